using CropSlide.Economy.View;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;
using CropSlide.Game.Dialogs;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Tests.Startup;

/// <summary>
/// Every dialog of the game with keys alone: from its opening, the arrows and Tab reach every button a pointer can
/// press, and Esc (or Enter on one of its buttons) takes it away. A dialog that must be answered keeps Esc from
/// closing it and says why.
/// </summary>
[Collection("World")]
public sealed class DialogKeysTests
{
    private const int Settle = 60;

    private static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];

    // The first game choice must be made: Esc leaves it open, with a tip.
    private static readonly HashSet<string> MustBeAnswered = new(StringComparer.Ordinal) { "RedeemSelectGameDialog V1", "SelectGameDialogV3 V3" };

    // Screens of a reward with no close or back button: a button of theirs takes them away, Esc does not.
    private static readonly HashSet<string> LeftByTheirButtons = new(StringComparer.Ordinal) { "RewardDialog", "ChestDialog", "DailyRewardDialogV3 V3" };

    // Every dialog of the pointer's walk, and the test panels.
    public static TheoryData<DialogButtonsTests.Case> Cases()
    {
        var cases = DialogButtonsTests.Cases();
        cases.Add(Panel<TestDialog>());
        cases.Add(Panel<XRedeemTestModeDialog>());
        return cases;
    }

    private static DialogButtonsTests.Case Panel<T>() where T : SDialog, new() =>
        new(typeof(T).Name, null, () => SDialogManager.instance.OpenDialog<T>(), () => SDialogManager.instance.GetDialog<T>());

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_reach_every_button_of_the_dialog_and_take_it_away(DialogButtonsTests.Case c)
    {
        using var host = new TestHost();
        DialogButtonsTests.Start(host, c);
        var dialog = c.dialog()!;
        var root = host.Root;

        // The first key shows the focus, on a button of the dialog.
        host.TapKey(Key.Tab).Step(10);
        var first = root.keyFocus;
        Assert.True(first != null && Within(first, dialog), c.name + ": no focus in the dialog after a key, focus on " + Name(first));
        Assert.True(root.focusRingShown, c.name + ": the focus ring is not shown after a key");

        var pressable = Pressable(host, dialog);
        Assert.NotEmpty(pressable);

        // Arrows: every focus the arrows lead to from the first one, each move made with a real key.
        var byArrows = new HashSet<UIObject> { first! };
        var todo = new Queue<UIObject>(byArrows);
        while (todo.Count > 0)
        {
            var at = todo.Dequeue();
            foreach (var key in Arrows)
            {
                root.SetKeyFocus(at);
                host.TapKey(key);
                if (root.keyFocus is not { } next) continue;
                var hidden = OutOfView(next);
                Assert.True(hidden == null, c.name + ": the focus on " + Name(next) + " is scrolled out of its list " + hidden);
                if (byArrows.Add(next)) todo.Enqueue(next);
            }
        }
        // Tab: one round from the first focus.
        root.SetKeyFocus(first);
        var byTab = new HashSet<UIObject> { first! };
        for (var i = 0; i < pressable.Count + byArrows.Count + 2; i++)
        {
            host.TapKey(Key.Tab);
            if (root.keyFocus is { } f) byTab.Add(f);
        }
        var missedByArrows = pressable.Where(b => !Reached(b, byArrows)).Select(HeadlessTestHost<TestHost>.PathOf).ToList();
        var missedByTab = pressable.Where(b => !Reached(b, byTab)).Select(HeadlessTestHost<TestHost>.PathOf).ToList();
        Assert.True(missedByArrows.Count == 0, c.name + ": buttons the arrows never reach: " + string.Join(", ", missedByArrows));
        Assert.True(missedByTab.Count == 0, c.name + ": buttons Tab never reaches: " + string.Join(", ", missedByTab));

        // Leaving: Esc, else Enter on its buttons in Tab order until the dialog goes.
        root.SetKeyFocus(first);
        var tipsBefore = BigTips.countedCount;
        host.TapKey(Key.Escape).Step(5);
        var answered = MustBeAnswered.Contains(c.name);
        if (answered)
        {
            Assert.True(dialog.isOpen, c.name + ": Esc closed a dialog that must be answered");
            Assert.True(BigTips.countedCount > tipsBefore, c.name + ": Esc was refused without a tip saying why");
        }
        host.Step(Settle);
        if (!answered && !LeftByTheirButtons.Contains(c.name)) Assert.False(dialog.isOpen, c.name + ": Esc does not do what its close or back button does");
        if (dialog.isOpen) LeaveByEnter(host, dialog);
        Assert.False(dialog.isOpen, c.name + ": keys can't take the dialog away");
    }

    // Enter on the focus, Tab to the next button, Enter again, round after round until the dialog goes (a pick
    // in a list, then its confirmation). A screen a button opens over it is answered the same way first (its own
    // Esc could lead back here).
    private static void LeaveByEnter(TestHost host, SDialog dialog, int depth = 0)
    {
        for (var tries = 0; tries < 40 && dialog.isOpen; tries++)
        {
            if (!dialog.touchable) host.Step(Settle);
            host.TapKey(Key.Enter).Step(Settle);
            if (depth < 2 && SDialogManager.instance.topDialog is { } top && top != dialog) LeaveByEnter(host, top, depth + 1);
            host.TapKey(Key.Tab);
        }
    }

    /// <summary>What a pointer can press in the dialog: shown, touchable, taking clicks, and hit at its centre.</summary>
    private static List<UIObject> Pressable(TestHost host, SDialog dialog)
    {
        var all = new List<UIObject>();
        Collect(dialog.contentPane!, all);
        return all.Where(b =>
        {
            var hit = host.Root.HitTest(HeadlessTestHost<TestHost>.CentreOf(b));
            return hit != null && Within(hit, b);
        }).ToList();
    }

    private static void Collect(UIObject o, List<UIObject> into)
    {
        if (!o.isShown || o.isDisposed || !o.touchable) return;
        // The tab already chosen in a list of tabs has nothing left to do.
        var chosenTab = o is UIButton { selected: true } && o.container is UIList;
        if (!chosenTab && (o is UIButton { enabled: true } || o is UITextInput || (o.hasWiredClick && o is not UIList))) into.Add(o);
        var inner = o switch
        {
            UIComponent com => com,
            UILoader { component: { } lc } => lc,
            _ => null,
        };
        if (inner == null || o is UIComboBox) return;
        for (var i = 0; inner.GetChildAt(i) is { } child; i++) Collect(child, into);
    }

    // The list (and the box it shows there) of a row holding the focus that its list does not show whole; null when all in view.
    private static string? OutOfView(UIObject focus)
    {
        for (var o = focus; o.container != null; o = o.container)
        {
            if (o.parent is not UIList list) continue;
            var horizontal = list.layout == ListLayout.Horizontal;
            float from = horizontal ? o.x : o.y, size = horizontal ? o.width : o.height, view = horizontal ? list.width : list.height;
            // A row longer than the view shows from its start.
            var shown = size > view ? Math.Abs(from) < 1f : from >= -1f && from + size <= view + 1f;
            if (!shown) return Name(list) + " at " + from + " of " + view;
        }
        return null;
    }

    // A button counts as reached when the focus lands on it or on the row or box that holds it.
    private static bool Reached(UIObject button, HashSet<UIObject> focused)
    {
        for (UIObject? o = button; o != null; o = o.container)
            if (focused.Contains(o))
                return true;
        return false;
    }

    private static bool Within(UIObject o, UIObject ancestor)
    {
        for (UIObject? c = o; c != null; c = c.container)
            if (c == ancestor)
                return true;
        return false;
    }

    private static string Name(UIObject? o) => o == null ? "nothing" : HeadlessTestHost<TestHost>.PathOf(o);
}
