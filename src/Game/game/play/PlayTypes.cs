using CropSlide.Engine.Scenes;
using CropSlide.Game.Level;

namespace CropSlide.Game.Play;

/// <summary>One pool registration of the map: a pool id and the variants shown for it.</summary>
public sealed class FloorPrefab
{
    /// <summary>Pool id: a top code, a bottom code, or an edge decoration id −100 … −104.</summary>
    public int id;

    /// <summary>The variants of the pool, picked by index or at random.</summary>
    public List<SceneTemplate> prefab = new();
}

/// <summary>One character skin: its pool id (also the skin id) and its template.</summary>
public sealed class PlayerPrefab
{
    public int id;

    public SceneTemplate? prefab;
}

/// <summary>The strongest feedback earned since the last stop.</summary>
public enum VibrateType
{
    None = 0,
    Short = 1,
    Long = 2,
    Finish = 3,
}

/// <summary>One cell of a pending slide, with the objects it held when the swipe was resolved.</summary>
public sealed class MoveBolckData
{
    public int row;
    public int col;
    public SceneObject? topObj;
    public SceneObject? bottomObj;
}

/// <summary>The controller's record of one character: skin, cell (during a slide already the end cell) and pending cells.</summary>
public sealed class PlayerData : IBoardPiece
{
    public PlayerData(PlayerManager playerManager, int id, int row, int col)
    {
        this.playerManager = playerManager;
        this.id = id;
        this.row = row;
        this.col = col;
    }

    /// <summary>Skin id, also the pool id of the character's object.</summary>
    public int id;

    public int row { get; set; }

    public int col { get; set; }

    public PlayerManager playerManager;

    /// <summary>Cells of the current slide still to be collected, in order of travel.</summary>
    public List<MoveBolckData> moveBlock = new();

    public bool sliding => moveBlock.Count > 0;
}
