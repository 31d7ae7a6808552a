using System.Globalization;
using System.Text;
using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Game.Dialogs;
using CropSlide.Game.Play;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Side;
using CropSlide.Startup;
using CropSlide.Tests.Levels;

namespace CropSlide.Tests.Startup;

/// <summary>
/// Every button of every dialog of the game, clicked through the pointer on the real game: each click must change
/// something a player sees or hears (a dialog opens or closes, a shown text, page or picture changes, a record or
/// setting is stored, a sound plays, the game quits). A log line alone counts for nothing.
/// </summary>
[Collection("World")]
public sealed class DialogButtonsTests
{
    // Frames a click is given to show its effect (fades and delayed steps included).
    private const int Settle = 60;

    /// <summary>A dialog as the game opens it: the redeem version ("" for the default), what brings it up, and which dialog to walk.</summary>
    public sealed record Case(string name, string? redeemScreen, Action open, Func<SDialog?> dialog, bool rewardLevel = false)
    {
        public override string ToString() => name;
    }

    private static T? Get<T>() where T : SDialog => SDialogManager.instance.GetDialog<T>();

    private static Case Plain<T>(params object?[] args) where T : SDialog, new() =>
        new(typeof(T).Name, null, () => SDialogManager.instance.OpenDialog<T>(args), Get<T>);

    private static Case Redeem<T>(int version, string screen, Action? open = null) where T : SDialog =>
        new(typeof(T).Name + " V" + version, version + ":" + screen, open ?? (() => { }), Get<T>);

    private static Case Rating(int stars) => new("EvaluateDialog after " + stars + " stars", null, () =>
    {
        var d = SDialogManager.instance.OpenDialog<EvaluateDialog>(1);
        d.contentPane!.GetChildByPath("star_node.star_gray" + stars)?.FireClick();
    }, Get<EvaluateDialog>);

    public static TheoryData<Case> Cases() => new()
    {
        Plain<PolicyTextDialog>(PolicyTextDialog.PrivacyPage),
        Plain<SettingDialog>(),
        Plain<HelpDialog>(),
        Plain<ResumeDialog>(),
        Plain<QuitDialog>(),
        Plain<EvaluateDialog>(1),
        Rating(3),
        Rating(5),
        Redeem<XRedeemDialog>(1, "home"),
        Redeem<XRedeemDialogV2>(2, "home"),
        Redeem<XRedeemDialogV3>(3, "home"),
        Redeem<SkinChipDialog>(1, "skin"),
        Redeem<SkinChipDialogV2>(2, "skin"),
        Redeem<SkinChipDialogV3>(3, "skin"),
        Redeem<DailyRewardDialogV3>(3, "gift"),
        Redeem<SkinChipRewardDialog>(3, "chips"),
        Redeem<RedeemSelectGameDialog>(1, "select"),
        Redeem<RedeemGuideRewardDialogs>(2, "home", () => SDialogManager.instance.OpenDialog<RedeemGuideRewardDialogs>()),
        new("ShopDialog", null, () => GameScreens.Open("shop"), Get<ShopDialog>),
        new("RewardDialog", null, CHRewardMgr.OpenRewardDialog, Get<RewardDialog>),
        new("ChestDialog", null, () =>
        {
            CHChestPresenter.Instance.OnChestInit();
            CHChestMgr.OpenChestDialog();
        }, Get<ChestDialog>, rewardLevel: true),
        Plain<AutoDialog>(),
        new("LevelMapDialog", null, () => GameScreens.Open("map"), Get<CropSlide.Game.Map.LevelMapDialog>),
        new("ReplayDoneDialog", null, () =>
        {
            GameManager.Instance!.StartReplay(LevelKind.Normal, 0);
            CropSlide.Game.Map.LevelStars.parOf = (_, _) => 2;
            CropSlide.Game.Map.CHStarPresenter.Instance.Record(LevelKind.Normal, 0, 3);
            SDialogManager.instance.OpenDialog<CropSlide.Game.Map.ReplayDoneDialog>();
        }, Get<CropSlide.Game.Map.ReplayDoneDialog>),
        Redeem<XRedeemInputDialog>(1, "home", () => SDialogManager.instance.OpenDialog<XRedeemInputDialog>(RedeemGameType.FF, GameOutType.Diamond, 1)),
        Redeem<XRedeemSuccessDialog>(2, "home", () => SDialogManager.instance.OpenDialog<XRedeemSuccessDialog>(RedeemGameType.FF, GameOutType.Diamond, 1)),
        Redeem<AccountInputDialogV3>(3, "home", () => SDialogManager.instance.OpenDialog<AccountInputDialogV3>(RedeemGameType.FF)),
        Redeem<SelectGameDialogV3>(3, "home", () => SDialogManager.instance.OpenDialog<SelectGameDialogV3>()),
        Redeem<XRedeemRuleDialog>(1, "home", () => SDialogManager.instance.OpenDialog<XRedeemRuleDialog>()),
        Redeem<XRedeemRuleDialog>(3, "home", () => SDialogManager.instance.OpenDialog<XRedeemRuleDialog>()),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_button_of_the_dialog_changes_something_a_player_sees_or_hears(Case c)
    {
        var faults = new List<string>();
        var walked = 0;
        // Each button on a fresh start of the game, so no click leans on what an earlier one did.
        for (var index = 0; ; index++)
        {
            using var host = new TestHost();
            var speakers = Start(host, c);
            var buttons = Buttons(c.dialog()!);
            if (index >= buttons.Count) break;
            var button = buttons[index];
            var centre = HeadlessTestHost<TestHost>.CentreOf(button);
            var hit = host.Root.HitTest(centre);
            if (hit == null || !Within(hit, button)) continue; // covered or scrolled away: no player reaches it there

            var before = Look(speakers);
            host.Step(Settle);
            var idle = Look(speakers);
            // What moves by itself meanwhile (a countdown, a running text) proves nothing.
            var noise = before.Keys.Union(idle.Keys).Where(k => before.GetValueOrDefault(k) != idle.GetValueOrDefault(k)).ToHashSet();

            host.Tap(button);
            host.Step(Settle);
            var after = Look(speakers);
            walked++;
            if (!idle.Keys.Union(after.Keys).Any(k => !noise.Contains(k) && idle.GetValueOrDefault(k) != after.GetValueOrDefault(k)))
                faults.Add(HeadlessTestHost<TestHost>.PathOf(button));
        }

        Assert.True(walked > 0, c.name + ": no button was reached");
        Assert.True(faults.Count == 0, c.name + ": buttons whose click changed nothing a player notices: " + string.Join(", ", faults));
    }

    /// <summary>The game started to its main screen (consent given before), and the case's dialog open and taking touches.</summary>
    internal static HeadlessAudioDevice Start(TestHost host, Case c, string? language = null, bool dialog = true)
    {
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        var speakers = new HeadlessAudioDevice();
        AudioOutput.Use(speakers);
        Prefs.SetInt(LoadingScene.EnterGameCountKey, 3);
        Prefs.SetInt(LoadingScene.EnterAgreeKey, 1);
        GameEntry.Boot(new GameOptions { startLevel = 2, startOnRewardLevel = c.rewardLevel, language = language });
        host.RunUntil(() => GameManager.Instance != null && XRedeemHelper.hasInit, 900);
        host.Step(30);
        // Only the walk opens dialogs: the guide's check waits.
        SPlayer.timer.RemoveTimer(RedeemInitMgr.GuideTimerKey);
        SDialogManager.instance.CloseAllDialog();
        host.Step(30);
        if (c.redeemScreen != null)
        {
            RedeemScreenShow.Request(c.redeemScreen);
            RedeemScreenShow.Poll();
        }
        c.open();
        if (!dialog) return speakers;
        for (var i = 0; i < 300 && c.dialog() is not { isOpen: true, touchable: true }; i++) host.Step();
        Assert.True(c.dialog() is { isOpen: true, touchable: true },
            c.name + " did not open; open: " + string.Join(", ", host.Root.children.OfType<SDialog>().Select(d => d.name + (d.touchable ? "" : " (untouchable)"))));
        host.Step(30);
        return speakers;
    }

    /// <summary>Every shown, touchable object of the dialog that takes clicks, in tree order.</summary>
    private static List<UIObject> Buttons(SDialog dialog)
    {
        var list = new List<UIObject>();
        Collect(dialog.contentPane!, list);
        return list;
    }

    private static void Collect(UIObject o, List<UIObject> into)
    {
        if (!o.isShown || o.isDisposed || !o.touchable) return;
        // The tab already chosen in a list of tabs has nothing left to do.
        var chosenTab = o is UIButton { selected: true } && o.container is UIList;
        if (!chosenTab && (o is UIButton { enabled: true } || (o.hasClickHandlers && o is not (UIText or UIList)))) into.Add(o);
        var inner = o switch
        {
            UIComponent com => com,
            UILoader { component: { } lc } => lc,
            _ => null,
        };
        if (inner == null || o is UIComboBox) return;
        for (var i = 0; inner.GetChildAt(i) is { } child; i++) Collect(child, into);
    }

    private static bool Within(UIObject o, UIObject ancestor)
    {
        for (UIObject? c = o; c != null; c = c.container)
            if (c == ancestor)
                return true;
        return false;
    }

    /// <summary>What a player can notice, as keyed values: the shown UI, the stored data, sounds played, quitting.</summary>
    private static Dictionary<string, string> Look(HeadlessAudioDevice speakers)
    {
        var look = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["sounds played"] = speakers.Played.Count.ToString(CultureInfo.InvariantCulture),
            ["quit"] = Application.isQuitRequested.ToString(),
        };
        // The clock's own record moves every second by itself.
        foreach (var (key, value) in Prefs.Store.Entries().Where(e => e.Key != "S_GameTimeData")) look["store " + key] = value;
        var root = UIRoot.inst;
        for (var i = 0; root.GetChildAt(i) is { } child; i++) Shown(child, i.ToString(CultureInfo.InvariantCulture) + ":" + child.name, look);
        return look;
    }

    private static void Shown(UIObject o, string path, Dictionary<string, string> look)
    {
        if (o.isDisposed || !o.isShown) return;
        var s = new StringBuilder(o.GetType().Name);
        if (o is UIText t) s.Append(" text=").Append(t.text);
        if (o is UILoader l) s.Append(" url=").Append(l.url);
        if (o is UIButton b) s.Append(" selected=").Append(b.selected).Append(" enabled=").Append(b.enabled).Append(" title=").Append(b.title);
        if (o.grayed) s.Append(" grayed");
        if (o is UIComponent com)
            // A button's own up/over/down look follows the pointer, not what the click did.
            foreach (var ctl in com.controllers.Where(k => !(o is UIButton && k.name == UIButton.StateController)))
                s.Append(' ').Append(ctl.name).Append('=').Append(ctl.selectedPage);
        look["ui " + path] = s.ToString();
        var inner = o switch
        {
            UIComponent c => c,
            UILoader { component: { } lc } => lc,
            _ => null,
        };
        if (inner == null) return;
        for (var i = 0; inner.GetChildAt(i) is { } child; i++)
            Shown(child, path + "/" + i.ToString(CultureInfo.InvariantCulture) + ":" + child.name, look);
    }
}
