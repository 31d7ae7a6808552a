using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Game.Level;

namespace CropSlide.Game.Play;

/// <summary>
/// The map of the game scene: turns one level into a grid of pooled blocks (top objects, floor tiles and edge
/// decorations), keeps the level's layers while it is played, and frames the map with the camera. Main thread only.
/// </summary>
public sealed partial class MapManager : Component
{
    /// <summary>The one map of the scene, set when it is created.</summary>
    public static MapManager? Instance { get; private set; }

    public Transform? cameraObj;
    public Transform? mapRoot;
    public List<FloorPrefab> floorPrefab = new();
    public List<FloorPrefab> bottomFloorPrefab = new();
    public Transform? topDecorate;
    public Transform? bottomDecorate;
    public Vector3 midPos = Vector3.Zero;
    public Vector3 padding = Vector3.One;
    public Vector3 wallScale = Vector3.One;
    public Vector3 roadScale = Vector3.One;
    public Vector3 cameraOffset = Vector3.Zero;
    public Vector3 cameraBasicWH = new(4.1f, 0f, 6.5f);

    /// <summary>
    /// The camera fit (see <see cref="CameraInit"/>) the scenery was laid out at: the scenery scales with the camera's
    /// distance, so it frames every board the way it frames that one. 0 keeps the scenery at its size.
    /// </summary>
    public float decorateFit;
    public bool openCameraAngle = true;
    public float cameraAngle = 60f;
    public bool topEmptyActive = true;
    public bool bottomEmptyActive;

    /// <summary>The level in play: its codes, what is collected and the rules of a swipe. Replaced by every build.</summary>
    public Board board { get; private set; } = Board.Empty;

    public int row => board.row;
    public int col => board.col;

    /// <summary>Cells whose floor code is non-zero.</summary>
    public int totalBlock => board.totalBlock;

    /// <summary>The floor layer of the board, read as [row, col].</summary>
    public BoardLayer mapData => board.floorLayer;

    /// <summary>The top layer of the board, read and written as [row, col].</summary>
    public BoardLayer top_mapData => board.topLayer;

    public SceneObject?[,] block_top = new SceneObject?[0, 0];
    public SceneObject?[,] block_bottom = new SceneObject?[0, 0];
    public Vector3 topDecorate_offset;
    public Vector3 bottomDecorate_offset;

    private readonly List<Pop> _pops = new();

    protected override void OnCreate()
    {
        Instance = this;
        // Taken once: where the scene put the scenery, pulled in by half the usual gap.
        if (topDecorate != null) topDecorate_offset = topDecorate.position - new Vector3(0, 0, 2.5f);
        if (bottomDecorate != null) bottomDecorate_offset = bottomDecorate.position + new Vector3(0, 0, 2.5f);
        CreatePuffs();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Registers every entry of <see cref="floorPrefab"/>, then of <see cref="bottomFloorPrefab"/>, as a pool under <see cref="mapRoot"/>.</summary>
    public void OnInit()
    {
        foreach (var p in floorPrefab) PoolManager.Instance.OnInit(p.id, p.prefab, mapRoot);
        foreach (var p in bottomFloorPrefab) PoolManager.Instance.OnInit(p.id, p.prefab, mapRoot);
    }

    /// <summary>Builds the level, places the first character on its start cell and returns <see cref="totalBlock"/>.</summary>
    public int ResetGame(Data_Map data_map)
    {
        EndGrows();
        board = new Board(data_map);
        block_top = new SceneObject?[row, col];
        block_bottom = new SceneObject?[row, col];
        _pops.Clear();
        ClearPuffs();
        CreateMap(data_map);

        int r = data_map.mapStartRow, c = data_map.mapStartCol;
        var dir = StartFacing(r, c);
        GameManager.Instance?.CreatePlayer(r, c, GetBlockBottomPos(r, c), dir);
        return totalBlock;
    }

    /// <summary>The facing of a character placed on (r, c): toward its first floor neighbour (below, above, left, right), else zero.</summary>
    public Vector3 StartFacing(int r, int c) => board.Facing(r, c) is { } s ? GameManager.Direction(s) : Vector3.Zero;

    private void CreateMap(Data_Map data)
    {
        var origin = new Vector3(midPos.X - padding.X * (col - 1) / 2f, midPos.Y, midPos.Z);
        var pool = PoolManager.Instance;
        for (var r = 0; r < row; r++)
            for (var c = 0; c < col; c++)
            {
                var i = r * col + c;
                var top = board.Top(r, c);
                var floor = board.Floor(r, c) != LevelCodes.NoFloor;
                var scale = floor ? roadScale : wallScale;

                var x = origin.X + padding.X * c;
                var z = origin.Z + padding.Z * r;
                var topObj = pool.Create(top, new Vector3(x, origin.Y + padding.Y, z), scale, -1);
                block_top[r, c] = topObj;
                // A floor cell hidden from the start is never collected: it stays out of the count.
                var hidden = topEmptyActive && top == LevelCodes.TopEmpty;
                if (hidden) board.SetCollected(r, c, true);
                if (topObj != null)
                {
                    if (hidden) topObj.SetActive(false);
                    else topObj.transform.localRotation = Quaternion.Identity;
                }

                if (board.Floor(r, c) != LevelCodes.Floor) continue;
                var floorPos = new Vector3(x, origin.Y, z);
                var bottomCode = data.mapType_Bottom[i];
                var tile = pool.Create(bottomCode, floorPos, scale, -1);
                block_bottom[r, c] = tile;
                if (tile != null)
                {
                    if (bottomEmptyActive && bottomCode == LevelCodes.BottomEmpty) tile.SetActive(false);
                    else tile.transform.localRotation = Quaternion.Identity;
                }

                var (id, variant, angle) = EdgeDecoration(IsEdge(r + 1, c), IsEdge(r - 1, c), IsEdge(r, c - 1), IsEdge(r, c + 1));
                var edge = pool.Create(id, floorPos, scale, variant);
                if (edge != null) edge.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
            }

        if (topDecorate != null) topDecorate.position = topDecorate_offset + new Vector3(0, 0, origin.Z + padding.Z * (row - 1));
        if (bottomDecorate != null) bottomDecorate.position = bottomDecorate_offset + new Vector3(0, 0, origin.Z);
        CameraInit(origin.X - padding.Z * 0.5f, origin.Z, origin.Z + padding.Z * (row - 1));
    }

    private bool IsEdge(int r, int c) => !board.Inside(r, c) || board.Floor(r, c) == LevelCodes.NoFloor;

    /// <summary>
    /// The edge decoration of a floor cell from its edge sides (front: row + 1, back: row − 1, left: column − 1,
    /// right: column + 1): pool id −100 − n for n edges, the variant (for two edges 1 when opposite, 0 in a
    /// corner; otherwise −1, random) and the turn about the vertical axis in degrees.
    /// </summary>
    public static (int id, int variant, float angle) EdgeDecoration(bool front, bool back, bool left, bool right)
    {
        var n = (front ? 1 : 0) + (back ? 1 : 0) + (left ? 1 : 0) + (right ? 1 : 0);
        var id = -100 - n;
        switch (n)
        {
            case 1:
                return (id, -1, front ? 0 : right ? 90 : back ? 180 : 270);
            case 2:
                if (front && back) return (id, 1, 90);
                if (left && right) return (id, 1, 0);
                if (front && right) return (id, 0, 0);
                if (back && right) return (id, 0, 90);
                if (back && left) return (id, 0, 180);
                return (id, 0, 270); // front and left
            case 3:
                return (id, -1, !back ? 0 : !left ? 90 : !front ? 180 : 270);
            default:
                return (id, -1, 0);
        }
    }

    private bool Inside(int r, int c) => board.Inside(r, c);

    /// <summary>Floor code of the cell; −1 outside the grid.</summary>
    public int GetMapData(int _row, int _col) => board.Floor(_row, _col);

    /// <summary>Top code of the cell; −1 outside the grid.</summary>
    public int GetMapTopData(int _row, int _col) => board.Top(_row, _col);

    /// <summary>The cell's top object; null outside the grid.</summary>
    public SceneObject? GetBlockTop(int _row, int _col) => Inside(_row, _col) ? block_top[_row, _col] : null;

    /// <summary>The cell's floor tile; null outside the grid and on cells without floor.</summary>
    public SceneObject? GetBlockBottom(int _row, int _col) => Inside(_row, _col) ? block_bottom[_row, _col] : null;

    /// <summary>World position of the cell's floor tile; the zero vector outside the grid or without a tile.</summary>
    public Vector3 GetBlockBottomPos(int _row, int _col) => GetBlockBottom(_row, _col)?.transform.position ?? Vector3.Zero;

    /// <summary>
    /// How far down the window (pixels from its top) the board's floor reaches through the main camera, or null
    /// without a camera or a board.
    /// </summary>
    public float? BoardLowestScreenY()
    {
        var cam = Camera.main;
        if (cam == null || board.row == 0) return null;
        float? lowest = null;
        for (var r = 0; r < board.row; r++)
            for (var c = 0; c < board.col; c++)
            {
                if (GetBlockBottom(r, c) is not { } tile) continue;
                var p = tile.transform.position;
                for (var k = 0; k < 4; k++)
                {
                    // The tile's four top corners; the screen's y grows upwards.
                    var corner = p + new Vector3(k < 2 ? -0.5f : 0.5f, 0f, k % 2 == 0 ? -0.5f : 0.5f);
                    var fromTop = Screen.height - cam.WorldToScreenPoint(corner).Y;
                    if (lowest == null || fromTop > lowest) lowest = fromTop;
                }
            }
        return lowest;
    }

    /// <summary>Whether the cell's top object is showing (false outside the grid).</summary>
    public bool IsBlockTopActive(int _row, int _col) => GetBlockTop(_row, _col) is { activeSelf: true };

    /// <summary>Shows or hides the cell's top object, and with it whether the board counts the cell as collected; ignored outside the grid.</summary>
    public void SetBlockTopActive(int _row, int _col, bool bActive)
    {
        board.SetCollected(_row, _col, !bActive);
        GetBlockTop(_row, _col)?.SetActive(bActive);
    }

    /// <summary>Hides a collected cell's top object and lets a copy of it shrink away where it stood.</summary>
    public void HarvestTop(int _row, int _col)
    {
        board.SetCollected(_row, _col, true);
        var obj = GetBlockTop(_row, _col);
        if (obj is not { activeSelf: true }) return;
        EndGrow(obj);
        obj.SetActive(false);
        var code = board.Top(_row, _col);
        var variant = int.TryParse(obj.name, out var v) ? v : -1;
        var ghost = PoolManager.Instance.Create(code, obj.transform.position, obj.transform.localScale, variant);
        if (ghost == null) return;
        ghost.transform.localRotation = obj.transform.localRotation;
        _pops.Add(new Pop { obj = ghost, code = code, scale = obj.transform.localScale });
        Puff(obj.transform.position, _row, _col, HarvestCrumbs, 1f);
    }

    /// <summary>
    /// Takes back the harvest of a cell: it is to be collected again, and its top object shows and grows back to
    /// its size in <see cref="GrowSeconds"/>. A prop that paid when it was collected comes back as the plain cover,
    /// so collecting the cell again pays nothing.
    /// </summary>
    public void RegrowTop(int _row, int _col)
    {
        if (!Inside(_row, _col)) return;
        if (board.Top(_row, _col) is LevelCodes.GoldBall or LevelCodes.DiamondBall or LevelCodes.SkinBall)
            SetBlock_Top(_row, _col, LevelCodes.Cover, LevelCodes.Cover);
        board.SetCollected(_row, _col, false);
        var obj = GetBlockTop(_row, _col);
        if (obj == null) return;
        obj.SetActive(true);
        for (var i = 0; i < _grows.Count; i++)
            if (_grows[i].obj == obj) return;
        var scale = obj.transform.localScale;
        obj.transform.localScale = scale * 0.001f;
        _grows.Add(new Grow { obj = obj, scale = scale });
    }

    /// <summary>Seconds a crop taken back by an undo takes to grow back.</summary>
    public const float GrowSeconds = 0.15f;

    private readonly List<Grow> _grows = new();

    private struct Grow
    {
        public SceneObject obj;
        public Vector3 scale;
        public float t;
    }

    // Every crop growing back takes its size at once (the level is rebuilt, or harvested again).
    private void EndGrows()
    {
        foreach (var g in _grows) g.obj.transform.localScale = g.scale;
        _grows.Clear();
    }

    private void EndGrow(SceneObject obj)
    {
        for (var i = 0; i < _grows.Count; i++)
        {
            if (_grows[i].obj != obj) continue;
            obj.transform.localScale = _grows[i].scale;
            _grows.RemoveAt(i);
            return;
        }
    }

    private void UpdateGrows(float dt)
    {
        for (var i = _grows.Count - 1; i >= 0; i--)
        {
            var g = _grows[i];
            g.t += dt;
            if (g.t < GrowSeconds && g.obj.activeSelf)
            {
                g.obj.transform.localScale = g.scale * Math.Max(0.001f, g.t / GrowSeconds);
                _grows[i] = g;
                continue;
            }
            g.obj.transform.localScale = g.scale;
            _grows.RemoveAt(i);
        }
    }

    /// <summary>Replaces what stands on a cell: the old object goes back to its pool, a random variant of pool <paramref name="prefabID"/> takes its place.</summary>
    public void SetBlock_Top(int curRow, int curCol, int ID, int prefabID)
    {
        if (!Inside(curRow, curCol)) return;
        var old = block_top[curRow, curCol];
        var pos = old?.transform.position ?? Vector3.Zero;
        var scale = old?.transform.localScale ?? Vector3.One;
        PoolManager.Instance.Remove(board.Top(curRow, curCol), old);
        board.SetTop(curRow, curCol, ID);
        var obj = PoolManager.Instance.Create(prefabID, pos, scale, -1);
        block_top[curRow, curCol] = obj;
        // The new object shows, so the cell is to be collected again, unless it is the hidden empty code.
        var hidden = topEmptyActive && ID == LevelCodes.TopEmpty;
        board.SetCollected(curRow, curCol, hidden);
        if (obj != null && hidden) obj.SetActive(false);
    }

    /// <summary>Cells with r &lt; <paramref name="_row"/> and c &lt; <paramref name="_col"/> whose floor code is 1 and whose top object is showing (not collected).</summary>
    public int GetTopActiveNum(int _row, int _col) => board.LeftIn(_row, _col);

    /// <summary>Places the camera so the map fits: a wider or deeper map raises it in proportion; then aims it.</summary>
    public void CameraInit(float mapLeftSize, float mapBottomSize, float mapTopSize)
    {
        if (cameraObj == null) return;
        var byWidth = Math.Abs(mapLeftSize) < 1e-6f ? float.PositiveInfinity : cameraBasicWH.X / Math.Abs(mapLeftSize);
        var halfDepth = Math.Abs((mapTopSize - mapBottomSize) / 2f);
        var byDepth = halfDepth < 1e-6f ? float.PositiveInfinity : cameraBasicWH.Z / halfDepth;
        var m = Math.Min(byWidth, byDepth);
        // A single cell has no size to fit: keep the basic height.
        if (float.IsInfinity(m) || m <= 0f || float.IsNaN(m)) m = 1f;
        cameraObj.position = new Vector3(cameraOffset.X, cameraOffset.Y / m, cameraOffset.Z + mapBottomSize);
        if (decorateFit > 0f)
        {
            var k = new Vector3(decorateFit / m);
            if (topDecorate != null) topDecorate.localScale = k;
            if (bottomDecorate != null) bottomDecorate.localScale = k;
        }
        CameraLookAt();
        if (openCameraAngle) SetCameraAngle(cameraAngle);
    }

    /// <summary>The centre of the map: <see cref="midPos"/> moved half the map's depth.</summary>
    public Vector3 MapCentre => midPos + new Vector3(0, 0, padding.Z * (row - 1) / 2f);

    /// <summary>Turns the camera to the map centre.</summary>
    public void CameraLookAt() => cameraObj?.LookAt(MapCentre);

    /// <summary>Moves the camera in depth so its line of sight to the map centre is inclined by <paramref name="angle"/> degrees, then aims it.</summary>
    public void SetCameraAngle(float angle)
    {
        if (cameraObj == null) return;
        var p = cameraObj.position;
        var tan = MathF.Tan(angle * 0.017453292f);
        if (Math.Abs(tan) > 1e-6f) cameraObj.position = new Vector3(p.X, p.Y, MapCentre.Z - Math.Abs(p.Y - midPos.Y) / tan);
        CameraLookAt();
    }

    protected override void OnUpdate()
    {
        // Harvested crops shrink away with a little overshoot, then go back to their pool.
        var dt = Time.deltaTime;
        UpdatePuffs(dt);
        UpdateGrows(dt);
        for (var i = _pops.Count - 1; i >= 0; i--)
        {
            var p = _pops[i];
            p.t += dt;
            var k = Math.Clamp(p.t / PopSeconds, 0f, 1f);
            if (p.obj.activeSelf && k < 1f)
            {
                var s = k < 0.3f ? 1f + 0.25f * (k / 0.3f) : 1.25f * (1f - (k - 0.3f) / 0.7f);
                p.obj.transform.localScale = p.scale * Math.Max(0.001f, s);
                p.obj.transform.localPosition += new Vector3(0, dt * 0.8f, 0);
                _pops[i] = p;
                continue;
            }
            p.obj.transform.localScale = p.scale;
            PoolManager.Instance.Remove(p.code, p.obj);
            _pops.RemoveAt(i);
        }
    }

    private const float PopSeconds = 0.22f;

    private struct Pop
    {
        public SceneObject obj;
        public int code;
        public Vector3 scale;
        public float t;
    }
}
