using System.Globalization;
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;

namespace CropSlide.Game.Map;

/// <summary>
/// The level map: the statistics header over every normal and reward level as a tile (number, stars, best count;
/// the current level marked, later ones locked). A cleared tile replays its level, the current one goes back to it.
/// Every tile is made when the map opens; while it scrolls (wheel, drag, arrow keys, Home and End, eased toward
/// where it was sent) only the tiles in view are shown, and a frame allocates nothing.
/// </summary>
public sealed class LevelMapDialog : SDialogX<LevelMapDialog>
{
    public const string PackageName = "LevelMap";
    public const string ComponentName = "Map";
    public const string TileUrl = "ui://LevelMap/Tile";
    public const string SectionUrl = "ui://LevelMap/Section";

    public const int Columns = 5;
    public const float TileWidth = 184f, TileHeight = 210f, Gap = 20f;
    public const float RowStep = TileHeight + Gap;
    public const float SectionHeight = 90f, SectionGap = 40f, EndRoom = 60f;

    /// <summary>How quickly the view closes on where it was sent, per second (an exponential ease).</summary>
    public const float Ease = 14f;

    /// <summary>Drag distance after which a press no longer clicks a tile.</summary>
    public const float DragThreshold = 12f;

    private readonly List<UIObject> _tiles = new();
    private readonly List<(LevelKind kind, int lv, TileState state)> _levels = new();
    private float[] _top = Array.Empty<float>();
    private readonly List<(UIObject section, float top)> _sections = new();
    private UIComponent? _grid;
    private UIComponent? _content;
    private float _scroll, _target, _contentHeight, _drag;
    private int _normalCount;

    /// <summary>Every tile, normal levels first, then the reward levels.</summary>
    public IReadOnlyList<UIObject> tiles => _tiles;

    /// <summary>The scroll offset now and where it is going, in design units.</summary>
    public float scrollPos => _scroll;

    public float scrollTarget => _target;

    /// <summary>The largest scroll offset.</summary>
    public float maxScroll => Math.Max(0f, _contentHeight - (_grid?.height ?? 0f));

    /// <summary>Tiles shown now (those in view or just beside it).</summary>
    public int shownTiles
    {
        get
        {
            var n = 0;
            foreach (var t in _tiles)
                if (t.visible)
                    n++;
            return n;
        }
    }

    /// <summary>The tile of level <paramref name="lv"/> of <paramref name="kind"/>, or null.</summary>
    public UIObject? Tile(LevelKind kind, int lv)
    {
        var i = kind == LevelKind.Normal ? lv : _normalCount + lv;
        return lv >= 0 && i < _tiles.Count && (kind == LevelKind.Reward || lv < _normalCount) ? _tiles[i] : null;
    }

    /// <summary>What the tile of level <paramref name="lv"/> of <paramref name="kind"/> shows; Locked for a level the map doesn't hold.</summary>
    public TileState StateOf(LevelKind kind, int lv)
    {
        var i = kind == LevelKind.Normal ? lv : _normalCount + lv;
        return lv >= 0 && i < _levels.Count && _levels[i].kind == kind ? _levels[i].state : TileState.Locked;
    }

    protected override void OnInit()
    {
        SetContentWith(PackageName, ComponentName, FixMode.Full);
        _grid = contentPane?.GetChild("grid") as UIComponent;
        if (_grid == null) return;
        _content = new UIComponent { name = "content", opaque = false };
        _grid.AddChild(_content);
        _grid.onMouseWheel += e =>
        {
            SendTo(_target - e.wheel * RowStep);
            e.StopPropagation();
        };
        _grid.onTouchBegin += _ => _drag = 0f;
        _grid.onTouchMove += e =>
        {
            _drag += e.delta.Length();
            // A drag moves the view with the pointer, at once.
            _target = _scroll = Math.Clamp(_scroll - e.delta.Y, 0f, maxScroll);
            Place();
            if (_drag > DragThreshold) UIRoot.inst.CancelClick();
        };
        _grid.sizeChanged += _ =>
        {
            _target = Math.Clamp(_target, 0f, maxScroll);
            _scroll = Math.Clamp(_scroll, 0f, maxScroll);
            Place();
        };
    }

    protected override void OnEnter()
    {
        Build();
        FillStats();
        // The current level starts in the middle of the view.
        var current = _levels.FindIndex(l => l.state == TileState.Current);
        if (current >= 0 && _grid != null) _target = _scroll = Math.Clamp(_top[current] + TileHeight / 2f - _grid.height / 2f, 0f, maxScroll);
        Place();
        SPlayer.listener.OnUpdate(this, Tick);
    }

    protected override void InitTouchListener()
    {
        SetEscapeButton(AddButtonClick("CloseBtn", Leave));
        AddButtonClick("DailyBtn", PlayDaily);
    }

    // Today's daily field, played from here as from the main screen's sun; back to it when it is being played.
    private void PlayDaily()
    {
        Leave();
        if (GameManager.Instance is { daily: null } gm) gm.PlayDaily();
    }

    protected override void OnExit()
    {
    }

    private void Leave()
    {
        SPlayer.isRunning = true;
        Close();
    }

    private void Build()
    {
        if (_content == null) return;
        var dm = DataManager.Instance;
        _normalCount = dm?.GetMapDataCount(LevelKind.Normal) ?? 0;
        var rewardCount = dm?.GetMapDataCount(LevelKind.Reward) ?? 0;
        var stars = SPlayer.HasPresenter(typeof(CHStarPresenter)) ? CHStarPresenter.Instance : null;
        var harvest = CropsHarvestPresenter.Instance;
        var bestFormat = LanguageMgr.GetLanguageText("map_best");
        _top = new float[_normalCount + rewardCount];
        var y = 0f;
        foreach (var (kind, count, key) in new[] { (LevelKind.Normal, _normalCount, "map_section_levels"), (LevelKind.Reward, rewardCount, "map_section_bonus") })
        {
            if (count == 0) continue;
            if (UIPackage.CreateObjectFromURL(SectionUrl) is UIComponent section)
            {
                LanguageMgr.SetText(section.GetChild("title") as UIText, key);
                section.SetXY(0, y);
                _content.AddChild(section);
                _sections.Add((section, y));
            }
            y += SectionHeight;
            var cleared = kind == LevelKind.Normal ? harvest.TotalLv_Normal : harvest.TotalLv_Reward;
            for (var lv = 0; lv < count; lv++)
            {
                var best = stars?.Best(kind, lv) ?? 0;
                var state = LevelMapModel.State(kind, lv, cleared, best, harvest.LvKind, harvest.CurLv);
                var index = _levels.Count;
                _levels.Add((kind, lv, state));
                var top = y + lv / Columns * RowStep;
                _top[index] = top;
                // A tile that can't be made stays an empty one, so every level keeps its place.
                var tile = UIPackage.CreateObjectFromURL(TileUrl) as UIComponent ?? new UIComponent();
                tile.name = (kind == LevelKind.Normal ? "n" : "r") + (lv + 1).ToString(CultureInfo.InvariantCulture);
                tile.SetXY(lv % Columns * (TileWidth + Gap), top);
                if (tile.GetChild("num") is { } num) num.text = (lv + 1).ToString(CultureInfo.InvariantCulture);
                if (tile.GetController("state") is { } sc) sc.selectedIndex = (int)state;
                if (tile.GetController("stars") is { } st) st.selectedIndex = Math.Clamp(stars?.Stars(kind, lv) ?? 0, 0, 3);
                if (tile.GetChild("best") is { } b)
                    b.text = best > 0 ? bestFormat.Replace("{n}", best.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : "";
                // Laid out now with the window's font measure, so a tile scrolled into view for the first time
                // costs its frame no layout.
                for (var k = 0; tile.GetChildAt(k) is { } part; k++)
                    if (part is UIText text)
                        _ = text.textWidth;
                // A locked tile takes no touch: a press on it goes to the field under it, which scrolls.
                tile.touchable = state != TileState.Locked;
                tile.onClick += _ => OnTile(index);
                _content.AddChild(tile);
                _tiles.Add(tile);
            }
            y += (count + Columns - 1) / Columns * RowStep - Gap + SectionGap;
        }
        _contentHeight = y - SectionGap + EndRoom;
        _content.SetSize(_grid?.width ?? 0f, _contentHeight);
    }

    private void FillStats()
    {
        var harvest = CropsHarvestPresenter.Instance;
        var stars = SPlayer.HasPresenter(typeof(CHStarPresenter)) ? CHStarPresenter.Instance : null;
        SetStat("statCleared", "map_stat_cleared", ((long)harvest.TotalLv_Normal + harvest.TotalLv_Reward).ToString(CultureInfo.InvariantCulture));
        SetStat("statStars", "map_stat_stars", (stars?.TotalStars ?? 0).ToString(CultureInfo.InvariantCulture));
        SetStat("statSwipes", "map_stat_swipes", (stars?.TotalSwipes ?? 0).ToString(CultureInfo.InvariantCulture));
        SetStat("statTime", "map_stat_time", LevelMapModel.PlayTime(SPlayer.totalPlayTime));
        int streak;
        try
        {
            streak = Math.Max(0, CHStarPresenter.dailyStreak());
        }
        catch (Exception e)
        {
            Log.Warning($"{CHStarPresenter.Tag}: the daily streak can't be read ({e.Message})");
            streak = 0;
        }
        SetStat("statStreak", "map_stat_streak", streak.ToString(CultureInfo.InvariantCulture));
    }

    private void SetStat(string box, string labelKey, string value)
    {
        if (contentPane?.GetChild(box) is not UIComponent c) return;
        if (c.GetChild("value") is { } v) v.text = value;
        LanguageMgr.SetText(c.GetChild("label") as UIText, labelKey);
    }

    /// <summary>The text a statistic of the header shows (tests and window checks).</summary>
    public string StatText(string box) => (contentPane?.GetChild(box) as UIComponent)?.GetChild("value")?.text ?? "";

    private void OnTile(int index)
    {
        if ((uint)index >= (uint)_levels.Count) return;
        var (kind, lv, state) = _levels[index];
        var gm = GameManager.Instance;
        switch (state)
        {
            case TileState.Current:
                Leave();
                gm?.EndReplay();
                break;
            case TileState.Cleared:
                Leave();
                gm?.StartReplay(kind, lv);
                break;
        }
    }

    // The ringed tile's row stays whole in the view, with a row's gap to the edge when there is room.
    private void KeepInView(UIObject tile)
    {
        if (_grid == null) return;
        if (tile.y - Gap < _target) SendTo(tile.y - Gap);
        else if (tile.y + TileHeight + Gap > _target + _grid.height) SendTo(tile.y + TileHeight + Gap - _grid.height);
    }

    /// <summary>Sends the view to offset <paramref name="to"/> (clamped); it eases there over the next frames.</summary>
    public void SendTo(float to) => _target = Math.Clamp(to, 0f, maxScroll);

    private void Tick()
    {
        if (!isOpen || _grid == null) return;
        // With the ring on a tile the arrows walk the tiles and the view follows the ringed one; else they scroll.
        var ringed = UIRoot.inst.focusRingShown ? UIRoot.inst.keyFocus : null;
        if (ringed != null && ringed.parent == _content) KeepInView(ringed);
        else if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S) || Input.GetKeyDown(Key.GamepadDown)) SendTo(_target + RowStep);
        else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W) || Input.GetKeyDown(Key.GamepadUp)) SendTo(_target - RowStep);
        else if (Input.GetKeyDown(Key.Home)) SendTo(0f);
        else if (Input.GetKeyDown(Key.End)) SendTo(maxScroll);
        if (_scroll == _target) return;
        var k = 1f - MathF.Exp(-Ease * Math.Max(0f, Time.unscaledDeltaTime));
        _scroll += (_target - _scroll) * k;
        if (MathF.Abs(_target - _scroll) < 0.5f) _scroll = _target;
        Place();
    }

    // The field moves as one; a tile away from the view is hidden, so it is neither drawn nor hit.
    private void Place()
    {
        if (_content == null || _grid == null) return;
        var y = MathF.Round(-_scroll);
        if (_content.y != y) _content.y = y;
        var from = _scroll - RowStep;
        var to = _scroll + _grid.height + RowStep;
        for (var i = 0; i < _tiles.Count; i++)
        {
            var t = _tiles[i];
            var shown = t.y + TileHeight > from && t.y < to;
            if (t.visible != shown) t.visible = shown;
        }
        foreach (var (section, top) in _sections)
        {
            var shown = top + SectionHeight > from && top < to;
            if (section.visible != shown) section.visible = shown;
        }
    }
}
