/*
 * Lets the player pick a main game and then further games in one dialog. OnEnter builds a button
 * for the selectable games; the stage is not stored but read from the presenter's count of chosen
 * games, so submitting the main game turns the open dialog to its next stage. SelectGame changes
 * only local picks, Refresh paints them, and OnSubmit hands them to the presenter. The flags
 * _moving and _submitted hold back picks and submits during the animation and after the last
 * submit.
 */
using System.Globalization;
using System.Numerics;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The V1/V2 game choice ("选择游戏页面"): the main game first, then up to two more. The buttons live in "tabBox"
/// and move from the first stage's grid ("start_N") to the main game's place ("bigIconPos") and the row of the
/// others ("tab_N").
/// </summary>
public sealed class RedeemSelectGameDialog : RedeemsUIDialog
{
    public const string ComponentName = "选择游戏页面";
    public const string ButtonUrl = "ui://" + XRedeemHelper.commonPkg + "/选择游戏按钮";
    public const RedeemGameType None = 0;

    /// <summary>Where the main game's button pauses, enlarged, on its way to its place.</summary>
    public static readonly Vector2 MainPausePos = new(395, 400);

    /// <summary>Where the other buttons gather, hidden, before they spread to their places.</summary>
    public static readonly Vector2 OthersGatherPos = new(397, 284);

    /// <summary>Seconds from the first stage's submit (or from entering the next stage) to the end of the moves.</summary>
    public const float NextStageTime = 1f;

    public sealed class TabMeta
    {
        public UIComponent? button;
        public GameShowEntry? entry;
        public Vector2 startPos;
        public Vector2 endPos;
    }

    public readonly List<TabMeta> tabList = new();
    /// <summary>
    /// The first stage's local pick. It stays None when the dialog opens in the next stage, so the
    /// animation asks the presenter for the main game instead.
    /// </summary>
    private RedeemGameType _firstSelectGame = None;
    /// <summary>
    /// The next stage's picks. None is 0, the value of a new array's slots, so both start free
    /// without being filled.
    /// </summary>
    private readonly RedeemGameType[] _selectGameList = new RedeemGameType[2];
    private UIObject? _btnSubmit;
    private UIObject? _noThanks;
    private int _gameCount;
    private UIComponent? _tabBox;
    /// <summary>
    /// The end places in button order, kept apart from the buttons so that NextStageAnimation can
    /// hand them out again without a gap for the main game.
    /// </summary>
    private readonly List<Vector2> _endPosList = new();
    private UIObject? _bg;
    private UIObject? _title;
    private UIObject? _info;
    // Taps wait while the buttons move, so a quick second tap can't submit the next stage unseen.
    private bool _moving;
    private bool _submitted;

    public static bool isShowing => SDialogManager.instance.HasDialog<RedeemSelectGameDialog>();

    public static RedeemSelectGameDialog OpenDialog() => SDialogManager.instance.OpenDialog<RedeemSelectGameDialog>();

    private static XRedeemPresenter Redeem => XRedeemPresenter.Instance;

    /// <summary>The first stage lasts while the player has no chosen game.</summary>
    public static bool isFirstStage => Redeem.selectGameCount <= 0;

    public RedeemGameType firstSelectGame => _firstSelectGame;

    public IReadOnlyList<RedeemGameType> selectGameList => _selectGameList;

    public UIObject? btnSubmit => _btnSubmit;

    public UIObject? noThanks => _noThanks;

    public UIObject? background => _bg;

    protected override float modalLayerAlpha => 0.8f;

    protected override void OnInit() => SetContentWith(XRedeemHelper.commonPkg, ComponentName, FixMode.Center);

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        _btnSubmit = content.GetChild("btnSubmit");
        _tabBox = content.GetChild("tabBox") as UIComponent;
        _bg = content.GetChild("bg");
        _title = content.GetChild("m_title");
        _info = content.GetChild("m_info");
        _noThanks = content.GetChild("noThanks");

        var games = Redeem.GetSelectableGames();
        _gameCount = games.Count;
        // The end row has one place fewer, as the main game leaves it: 5 games give tabPos "4" and
        // startPos "5". Both pages are set before AddButton reads the places.
        RedeemScreenUtil.SetPage(_tabBox, "tabPos", Num(_gameCount - 1));
        RedeemScreenUtil.SetPage(_tabBox, "startPos", Num(_gameCount));
        SetBackgroundHeight(1350, 1160);
        for (var n = 1; n <= games.Count; n++) AddButton(n, games[n - 1]);

        Refresh();
        // With a main game already chosen, the buttons rest on the start grid for 0.7 s before
        // they move. Taps are locked from here on, about 1.7 s in all, until NextStageAnimation's
        // own timer frees them.
        if (!isFirstStage)
        {
            _moving = true;
            After(0.7f, NextStageAnimation);
        }
        UpdateNoThanks();
        RedeemEventTrack.OnChooseFirstDialogShow();
    }

    private void AddButton(int n, GameShowEntry entry)
    {
        if (_tabBox == null || UIPackage.CreateObjectFromURL(ButtonUrl) is not UIComponent btn) return;
        var game = entry.gameType;
        btn.name = game.ToString();
        RedeemScreenUtil.ShowGameIcon(btn.GetChild("icon"), game);
        ScreenUi.SetText(btn.GetChild("title"), ScreenUi.TextOrKey(entry.gameName));
        // With the pivot as anchor, xy is the button's centre, so it scales in place and its
        // targets must be centres too.
        btn.SetPivot(0.5f, 0.5f, true);
        // A missing "start_N" falls back to the zero point, and a missing "tab_N" to the button's
        // own start.
        var start = _tabBox.GetChild("start_" + n)?.xy ?? Vector2.Zero;
        var end = _tabBox.GetChild("tab_" + n)?.xy ?? start;
        btn.xy = start;
        btn.visible = true;
        _tabBox.AddChild(btn);
        btn.onClick += _ => SelectGame(game);
        tabList.Add(new TabMeta { button = btn, entry = entry, startPos = start, endPos = end });
        _endPosList.Add(end);
    }

    protected override void InitTouchListener()
    {
        AddButtonClick(_btnSubmit, OnSubmit);
        AddButtonClick(_noThanks, Close);
    }

    /// <summary>The main game must be chosen: Esc closes only the next stage.</summary>
    public override bool closeOnEscape => !isFirstStage && !_moving && base.closeOnEscape;

    /// <summary>
    /// A refusal while the buttons move in the next stage gives no tip here, only the first stage
    /// does.
    /// </summary>
    public override string? escapeRefusedTip => isFirstStage ? "keys_pick_game_first" : null;

    /// <summary>A tap on a game: the main pick toggles in the first stage; the next stage keeps two picks, a third replacing the second.</summary>
    public void SelectGame(RedeemGameType game)
    {
        if (_moving || _submitted) return;
        if (isFirstStage)
        {
            _firstSelectGame = _firstSelectGame == game ? None : game;
        }
        else if (!Redeem.HasSelectGame(game))
        {
            var slot = Array.IndexOf(_selectGameList, game);
            if (slot >= 0) _selectGameList[slot] = None;
            else
            {
                // The first free slot is filled. With picks [A, B], a tap on C shows the tip and
                // gives [A, C]; a tap on A then gives [None, C], and the next new pick goes into
                // the first slot.
                slot = Array.IndexOf(_selectGameList, None);
                if (slot < 0)
                {
                    ScreenUi.ShowTipKey("RedeemSelectGameTps");
                    slot = _selectGameList.Length - 1;
                }
                _selectGameList[slot] = game;
            }
        }
        Refresh();
    }

    private void Refresh()
    {
        var first = isFirstStage;
        foreach (var tab in tabList)
        {
            if (tab.entry == null) continue;
            var game = tab.entry.gameType;
            // A button is lit for a game already submitted, for the first stage's local pick, or
            // for one of the next stage's local picks.
            var on = Redeem.HasSelectGame(game)
                     || (first && _firstSelectGame != None && _firstSelectGame == game)
                     || (!first && Array.IndexOf(_selectGameList, game) >= 0);
            RedeemScreenUtil.SetPage(tab.button, "select", on ? "yes" : "no");
        }
        // The next stage may be submitted without a pick, so only a first stage with nothing
        // chosen sets the button off.
        RedeemScreenUtil.SetOff(_btnSubmit, first && _firstSelectGame == None);
    }

    private void OnSubmit()
    {
        if (_moving || _submitted) return;
        if (isFirstStage)
        {
            if (_firstSelectGame == None) return;
            // Submit before the calls below: Refresh and UpdateNoThanks read the stage from the
            // presenter, and the animation reads the main game from it.
            Redeem.SubmitSelection(_firstSelectGame);
            Refresh();
            _moving = true;
            NextStageAnimation();
            UpdateNoThanks();
            RedeemEventTrack.ChooseFirstGame(_firstSelectGame);
        }
        else
        {
            _submitted = true;
            // Free slots are skipped, so submitting with no picks just closes the dialog.
            foreach (var game in _selectGameList)
                if (game != None)
                    Redeem.SubmitSelection(game);
            Refresh();
            Close();
        }
        Redeem.OnChooseGameChanges();
    }

    private void UpdateNoThanks()
    {
        if (_noThanks == null) return;
        // Stop a fade still running on the button, or it would go on changing the alpha set below.
        UITween.Kill(_noThanks);
        if (isFirstStage)
        {
            _noThanks.visible = false;
            _noThanks.alpha = 0f;
            _noThanks.touchable = false;
            return;
        }
        _noThanks.visible = true;
        // The button fades in over 0.2 s and takes touches from 0.3 s, once it can be seen.
        _noThanks.touchable = false;
        tw.RunTween(_noThanks, tw.AlphaTo(0.2f, 1f));
        After(0.3f, () => _noThanks.touchable = true);
    }

    /// <summary>The main game's button goes to the top, the others spread below it.</summary>
    private void NextStageAnimation()
    {
        RedeemEventTrack.OnChooseNextDialogShow();
        SetBackgroundHeight(1300, 1160);
        // Times from here: the main button arrives at 0.6 s, the others spread from 0.7 s to 1 s,
        // and NextStageTime then unlocks taps. Change these together.
        var p = BigIconCentre();
        var main = Redeem.firstSelectGame;
        var next = 0;
        foreach (var tab in tabList)
        {
            var btn = tab.button;
            if (btn == null || tab.entry == null) continue;
            if (tab.entry.gameType == main)
            {
                btn.touchable = false;
                FadeTo(_bg, 0.3f);
                FadeTo(_title, 0.3f);
                FadeTo(_info, 0f);
                RedeemScreenUtil.SetPage(contentPane, "tab", "optional");
                // The two sequences run side by side: the button is largest at the pause point at
                // 0.3 s, back to full size at 0.5 s, and in place at 0.6 s.
                tw.RunTween(btn, tw.Sequence(tw.MoveTo(0.3f, MainPausePos), tw.MoveTo(0.3f, p)));
                tw.RunTween(btn, tw.Sequence(tw.ScaleTo(0.3f, 1.2f), tw.ScaleTo(0.2f, 1f)));
                // The panel and the title come back after the main button has landed; the info
                // text stays faded out.
                After(0.7f, () =>
                {
                    FadeTo(_bg, 1f);
                    FadeTo(_title, 1f);
                });
                continue;
            }
            // Places are dealt out anew without the main game: with A, B, C, D and main game B, A
            // takes the first place, C the second and D the third.
            var end = next < _endPosList.Count ? _endPosList[next] : tab.endPos;
            next++;
            // The jump to the gathering point is immediate, while the button fades out over 0.2 s.
            // The three delayed sequences then run together, so it moves, shrinks to 0.9 and
            // reappears at once.
            btn.xy = OthersGatherPos;
            tw.RunTween(btn, tw.AlphaTo(0.2f, 0f));
            tw.RunTween(btn, tw.Sequence(tw.Delay(0.7f), tw.MoveTo(0.3f, end)));
            tw.RunTween(btn, tw.Sequence(tw.Delay(0.7f), tw.ScaleTo(0.3f, 0.9f)));
            tw.RunTween(btn, tw.Sequence(tw.Delay(0.7f), tw.AlphaTo(0.3f, 1f)));
        }
        After(NextStageTime, () => _moving = false);
    }

    private Vector2 BigIconCentre()
    {
        var pos = _tabBox?.GetChild("bigIconPos");
        if (pos == null) return MainPausePos;
        // The button is anchored at its centre, so the centre is wanted whatever the anchor of
        // "bigIconPos". A 200 × 200 box at (100, 100) without anchor gives (200, 200); one
        // anchored by its middle at (200, 200) gives the same.
        var topLeft = pos.pivotAsAnchor ? pos.xy - new Vector2(pos.pivotX * pos.width, pos.pivotY * pos.height) : pos.xy;
        return topLeft + pos.size / 2f;
    }

    /// <summary>The panel's height by the number of games: <paramref name="many"/> for 7 to 9, <paramref name="some"/> for 3 to 6.</summary>
    private void SetBackgroundHeight(float many, float some)
    {
        // Counts outside 3 to 9 leave the height as it is.
        if (_bg == null) return;
        if (_gameCount is >= 7 and <= 9) _bg.height = many;
        else if (_gameCount is >= 3 and <= 6) _bg.height = some;
    }

    private static void FadeTo(UIObject? obj, float alpha)
    {
        if (obj != null) tw.RunTween(obj, tw.AlphaTo(0.1f, alpha));
    }

    /// <summary>
    /// The delay is a tween on the content pane; without a pane the action is not run.
    /// </summary>
    private void After(float seconds, Action action)
    {
        if (contentPane is { } content) tw.RunTween(content, tw.Sequence(tw.Delay(seconds), tw.Callback(action)));
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void OnClose()
    {
        RedeemInitMgr.CheckXRedeemGuide();
        // These are the local picks, with None for a slot left free.
        RedeemEventTrack.ChooseNextGame(_selectGameList[0], _selectGameList[1]);
    }

    protected override void OnExit()
    {
    }
}
