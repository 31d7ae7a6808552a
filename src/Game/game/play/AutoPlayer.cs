using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Redeem;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Game.Play;

/// <summary>
/// A bot that plays the game: it asks the solver for a plan from where the characters stand and feeds each swipe as
/// a pointer drag through the engine's input, so the controller sees exactly what a player's mouse would give. It
/// waits while a slide runs and re-plans when the plan is used up or the characters changed. On the reward, chest
/// and skip screens it clicks their buttons through the same input, taking turns between the choices, and now and
/// then it pays for a skip.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Pointer travel of one drag in pixels; past every threshold of a swipe.</summary>
    public const float DragPixels = 40f;

    private readonly Queue<Swipe> _plan = new();
    private Data_Map? _planned;
    private int _plannedPlayers;

    /// <summary>Swipes fed in the current level.</summary>
    public int swipesThisLevel { get; private set; }

    /// <summary>Swipes fed in every level played so far, in order: kind, index, swipes.</summary>
    public List<(LevelKind kind, int lv, int swipes)> finished { get; } = new();

    /// <summary>
    /// Set when the solver found no plan for a level and a restart can't help (none from the level's start, or a dead
    /// end again after one); the bot then leaves it alone. From a dead end mid-level it first restarts the level
    /// through the replay button, as a player would, once per level.
    /// </summary>
    public bool stuck { get; private set; }

    /// <summary>Levels the bot restarted from a dead end.</summary>
    public int restarts { get; private set; }

    // The restart of a dead end: 1 asked (the replay button clicked), 2 its dialog seen, 0 none under way.
    private int _restartStep;
    private int _restartWaited;
    private bool _restartedThisLevel;

    /// <summary>Frames the bot waits for the restart's dialog before it gives the level up.</summary>
    public const int RestartWaitFrames = 300;

    /// <summary>Whether the bot clicks through the reward, chest and skip screens (false: they wait for the player).</summary>
    public bool playScreens = true;

    /// <summary>Every how many levels the bot asks for a skip (0: never).</summary>
    public int skipEvery = 7;

    /// <summary>Frames between two clicks on a screen, so each one is seen on its own.</summary>
    public const int ClickGapFrames = 20;

    /// <summary>Seconds the bot looks at a screen before its first click there (a player reads it, too).</summary>
    public float screenDwell = 1.5f;

    private int _clickWait;
    private float _dwell;
    private SDialog? _looking;
    private int _choice;
    private bool _skipAsked;

    /// <summary>Buttons clicked on the screens, in order (dialog class and button name).</summary>
    public List<string> clicks { get; } = new();

    // What the bot may press on each screen, in turn.
    private static readonly Dictionary<string, string[]> Choices = new()
    {
        ["RewardDialog"] = new[] { "FreeBtn", "ADBtn", "NoThanksBtn" },
        ["ChestDialog"] = new[] { "OpenBtn", "ADBtn", "ClaimBtn", "ContinueBtn" },
        ["AutoDialog"] = new[] { "ADBtn", "DiamondBtn", "GoldBtn", "NoThanksBtn" },
        ["SkinChipRewardDialog"] = new[] { "m_btnFree", "m_btnVideo", "noThanks" },
        // The first-time redeem choice can't be dismissed: a game, then confirm; the account waits for later.
        ["SelectGameDialogV3"] = Enum.GetNames<CropSlide.Redeem.RedeemGameType>().Append("btnConfirm").ToArray(),
        ["AccountInputDialogV3"] = new[] { "btnSubmitLater" },
        // Asked for only by the bot's own restart from a dead end.
        ["ResumeDialog"] = new[] { "YesBtn" },
        // V1/V2: the main game first, then more games, a submit or "no thanks".
        ["RedeemSelectGameDialog"] = Enum.GetNames<CropSlide.Redeem.RedeemGameType>().Append("btnSubmit").Append("noThanks").ToArray(),
    };

    protected override void OnUpdate()
    {
        var gm = GameManager.Instance;
        var host = EngineHost.Current;
        if (gm?.mapData == null || host == null || host.PendingInjectedFrames > 0) return;
        if (_clickWait > 0)
        {
            _clickWait--;
            return;
        }
        // The first level's guide lets the board play under it and goes at the next press there.
        if (SDialogManager.instance.topDialog is { } dialog and not CropSlide.Game.Dialogs.GuideDialog)
        {
            if (_restartStep == 1 && dialog is CropSlide.Game.Dialogs.ResumeDialog) _restartStep = 2;
            if (playScreens) PressOn(host, dialog);
            return;
        }
        if (_restartStep == 2)
        {
            // The level stands at its start again: a fresh plan from there.
            _restartStep = 0;
            _plan.Clear();
            _plannedPlayers = 0;
        }
        else if (_restartStep == 1)
        {
            // At a dead end the display has announced, the replay button restarts without its dialog.
            if (gm.curBlock == 1 && !gm.deadEnd)
            {
                _restartStep = 0;
                _plan.Clear();
                _plannedPlayers = 0;
                return;
            }
            // The replay button's dialog never came: the bot gives the level up as before.
            if (++_restartWaited < RestartWaitFrames) return;
            _restartStep = 0;
            stuck = true;
            Log.Warning($"autoplay: no plan for {gm.lvKind.ToString().ToLowerInvariant()} level {gm.mapData.lv + 1}; the restart did not come");
            return;
        }
        if (!ReferenceEquals(gm.mapData, _planned) || (gm.bStart && !gm.bPlaying && swipesThisLevel > 0)) NewLevel(gm);
        if (gm.bFill || stuck) return;
        if (_fed > 0)
        {
            if (--_fed > 0) return;
            if (gm.bPlaying && gm.canClick && gm.PlayerCanMove() && !gm.mouseDown && gm.curBlock == _fedBlock && Cells(gm) == _fedCells)
            {
                // The controller didn't take the drag (pressed on the display, say): the rest of the plan was for a
                // board that never came, so it is planned again from where the characters stand.
                swipesThisLevel--;
                lostSwipes++;
                _plan.Clear();
                Log.Info($"autoplay: a swipe was not taken on {gm.lvKind.ToString().ToLowerInvariant()} level {gm.mapData!.lv + 1}; planning again");
                return;
            }
        }
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        if (!gm.bPlaying)
        {
            if (gm.bStart) Tap(host, centre);
            return;
        }
        if (!gm.canClick || gm.mouseDown || !gm.PlayerCanMove()) return;
        if (!_skipAsked && skipEvery > 0 && finished.Count % skipEvery == skipEvery - 1 && swipesThisLevel > 0
            && gm.hud?.gameView?.GetChild("AutoBtn") is { } autoBtn && Clickable(autoBtn))
        {
            _skipAsked = true;
            Click(host, autoBtn, "Main.AutoBtn");
            return;
        }
        if (_plan.Count == 0 || _plannedPlayers != gm.GetPlayerNum())
        {
            _plan.Clear();
            var plan = gm.PlanFromHere();
            if (plan == null || plan.Length == 0)
            {
                if (plan != null) return;
                var level = $"{gm.lvKind.ToString().ToLowerInvariant()} level {gm.mapData.lv + 1}";
                // A dead end away from the level's start is left by a restart; one at the start (or after a restart) would
                // only repeat.
                if (playScreens && gm.curBlock > 1 && !_restartedThisLevel
                    && gm.hud?.gameView?.GetChild("ReplayBtn") is { } replay && Clickable(replay))
                {
                    Log.Info($"autoplay: no way to finish {level} from here; restarting it");
                    _restartedThisLevel = true;
                    _restartStep = 1;
                    _restartWaited = 0;
                    restarts++;
                    Click(host, replay, "Main.ReplayBtn");
                    return;
                }
                stuck = true;
                Log.Warning($"autoplay: no plan for {level}");
                return;
            }
            foreach (var s in plan) _plan.Enqueue(s);
            _plannedPlayers = gm.GetPlayerNum();
        }
        _fedBlock = gm.curBlock;
        _fedCells = Cells(gm);
        // Looked at one frame after the drag's last input, once the controller has read the release.
        _fed = 2;
        Drag(host, centre, _plan.Dequeue());
        swipesThisLevel++;
    }

    /// <summary>Swipes fed that the controller did not take (each one planned again).</summary>
    public int lostSwipes { get; private set; }

    private int _fed;
    private int _fedBlock;
    private string _fedCells = "";

    private static string Cells(GameManager gm) => string.Join(";", gm.player.Select(p => p.row + "," + p.col));

    private void NewLevel(GameManager gm)
    {
        if (_planned != null)
        {
            finished.Add((_wasKind, _planned.lv, swipesThisLevel));
            Log.Info($"autoplay: {_wasKind.ToString().ToLowerInvariant()} level {_planned.lv + 1} cleared in {swipesThisLevel} swipes");
        }
        _planned = gm.mapData;
        _wasKind = gm.lvKind;
        _plan.Clear();
        _plannedPlayers = 0;
        swipesThisLevel = 0;
        stuck = false;
        _skipAsked = false;
        _restartedThisLevel = false;
        _restartStep = 0;
        _fed = 0;
    }

    // One click on the top screen: the next of its choices that can be pressed now.
    private void PressOn(EngineHost host, SDialog dialog)
    {
        if (!dialog.isOpen || !dialog.touchable || dialog.contentPane == null) return;
        if (!ReferenceEquals(dialog, _looking))
        {
            _looking = dialog;
            _dwell = screenDwell;
        }
        if (_dwell > 0f)
        {
            _dwell -= Time.unscaledDeltaTime;
            return;
        }
        // The redeem guides are followed as a player does: a tap on what they point at.
        var pointed = dialog switch
        {
            CropSlide.Redeem.Screens.RedeemGuideDialog g => g.target,
            CropSlide.Redeem.Screens.SkinChipGuideDialog s => s.button,
            _ => null,
        };
        if (dialog is CropSlide.Redeem.Screens.RedeemGuideDialog or CropSlide.Redeem.Screens.SkinChipGuideDialog)
        {
            if (pointed is { isDisposed: false }) Click(host, pointed, dialog.name + "." + pointed.name);
            return;
        }
        if (!Choices.TryGetValue(dialog.name, out var names))
        {
            host.InjectInput(i => i.SetKey(Key.Escape, true));
            host.InjectInput(i => i.SetKey(Key.Escape, false));
            _clickWait = ClickGapFrames;
            return;
        }
        var found = new List<UIObject>();
        Collect(dialog.contentPane, names, found);
        if (found.Count == 0) return;
        // Taking turns: each screen gets a different choice from the one before it, the first that can be pressed.
        found.Sort((a, b) => Array.IndexOf(names, a.name) - Array.IndexOf(names, b.name));
        var pick = found[_choice++ % found.Count];
        Click(host, pick, dialog.name + "." + pick.name);
    }

    private static void Collect(UIComponent com, string[] names, List<UIObject> into)
    {
        foreach (var child in com.children)
        {
            if (!child.visible || !child.touchable) continue;
            if (child is UIButton && Array.IndexOf(names, child.name) >= 0 && !child.grayed) into.Add(child);
            else if (child is UIComponent inner) Collect(inner, names, into);
        }
    }

    private static bool Clickable(UIObject obj)
    {
        for (UIObject? o = obj; o != null; o = o.parent)
            if (!o.visible || !o.touchable)
                return false;
        return obj.onStage;
    }

    private void Click(EngineHost host, UIObject button, string label)
    {
        var centre = button.LocalToGlobal(new Vector2(button.width / 2f, button.height / 2f));
        var scale = UIRoot.inst.contentScale;
        var at = new Vector2(centre.X * scale, Screen.height - centre.Y * scale);
        Tap(host, at);
        clicks.Add(label);
        _clickWait = ClickGapFrames;
    }

    private LevelKind _wasKind;

    private static void Tap(EngineHost host, Vector2 at)
    {
        host.InjectInput(i => { i.PointerPosition = at; i.SetButton(0, true); });
        host.InjectInput(i => { i.PointerPosition = at; i.SetButton(0, false); });
    }

    // Press, jump the whole way, hold still until the controller has sampled it, release.
    private static void Drag(EngineHost host, Vector2 from, Swipe s)
    {
        var d = s switch
        {
            Swipe.Up => new Vector2(0, DragPixels),
            Swipe.Down => new Vector2(0, -DragPixels),
            Swipe.Right => new Vector2(DragPixels, 0),
            _ => new Vector2(-DragPixels, 0),
        };
        var to = from + d;
        host.InjectInput(i => { i.PointerPosition = from; i.SetButton(0, true); });
        for (var k = 0; k < 3; k++) host.InjectInput(i => { i.PointerPosition = to; i.SetButton(0, true); });
        host.InjectInput(i => { i.PointerPosition = to; i.SetButton(0, false); });
    }
}
