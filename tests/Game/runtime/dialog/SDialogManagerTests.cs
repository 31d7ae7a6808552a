/*
 * Covers the life of a dialog in the manager: opening, stacking, closing, disposal and the
 * failures along the way, plus how open dialogs pause the game and its tweens. Closing has two
 * stages that the tests keep apart: Close at once ends the open state, the subscriptions and the
 * pause, while OnExit and disposal wait for the fade-out. Tests therefore assert some results
 * right after Close and others only after stepping time. Call order is read from the static
 * journal, which each new rig clears.
 */
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Tests.Runtime.Dialogs;

[Collection("World")]
public sealed class SDialogManagerTests : IDisposable
{
    private readonly DialogRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Open_reads_the_arguments_then_builds_in_order_and_a_second_open_returns_the_same_dialog_untouched()
    {
        var d = MessageTestDialog.OpenDialog(0.5f);

        // The argument has to be read first, because OnInit, OnEnter and InitTouchListener may
        // depend on it; here InitTouchListener uses it as the click interval.
        Assert.Equal(new[]
        {
            "MessageTestDialog.InitData(0.5)", "MessageTestDialog.OnInit", "MessageTestDialog.OnEnter",
            "MessageTestDialog.InitTouchListener",
        }, DialogJournal.Lines);
        Assert.Equal("MessageTestDialog", d.name);
        Assert.Equal("ui://Common/MessageDialog", d.contentPane!.resourceURL);
        Assert.True(d.isOpen && MessageTestDialog.isShowing);
        // Centred on the screen, scaling around its middle.
        Assert.Equal((_rig.Root.width - d.width) / 2f, d.x, 0);
        Assert.Equal((_rig.Root.height - d.height) / 2f, d.y, 0);
        Assert.Equal((0.5f, 0.5f), (d.pivotX, d.pivotY));

        // Since the dialog is already open, the new argument 9 is ignored. Another InitData call
        // would add a fifth journal line.
        var again = SDialogManager.instance.OpenDialog<MessageTestDialog>(9f);

        Assert.Same(d, again);
        Assert.Equal(4, DialogJournal.Lines.Count);
        Assert.Equal(1, SDialogManager.instance.dialogCount);
    }

    [Fact]
    public void Open_without_arguments_skips_InitData_and_a_full_dialog_fills_the_screen_and_follows_it()
    {
        var d = FullTestDialog.OpenDialog();

        // InitTouchListener is missing from the list because this dialog doesn't journal it.
        Assert.Equal(new[] { "FullTestDialog.OnInit", "FullTestDialog.OnEnter" }, DialogJournal.Lines);
        Assert.Equal((_rig.Root.width, _rig.Root.height), (d.width, d.height));

        _rig.Host.Backend.Width = 1080; // wider window: the root grows wider
        _rig.Host.Step();

        // Precision 0 compares the widths after rounding to whole units.
        Assert.Equal(_rig.Root.width, d.width, 0);
        Assert.Equal(_rig.Root.width, d.contentPane!.width, 0);
    }

    [Fact]
    public void Close_runs_once_then_the_dialog_exits_when_its_animation_ends_and_the_next_open_makes_a_new_one()
    {
        var d = MessageTestDialog.OpenDialog();
        var closes = 0;
        d.onClose.Add(() => closes++);
        _rig.Seconds(0.5f);
        // Drops the lines written while opening, so the lists below hold just what closing does.
        DialogJournal.Lines.Clear();

        d.Close();
        // The repeated call must neither journal a second OnClose nor raise the event again.
        d.Close();

        Assert.Equal(new[] { "MessageTestDialog.OnClose" }, DialogJournal.Lines);
        Assert.Equal(1, closes);
        Assert.Equal("onClose", d.onClose.name);
        Assert.False(d.isOpen || MessageTestDialog.isShowing);
        Assert.False(d.isDisposed); // still animating out

        _rig.Seconds(0.3f);

        Assert.True(d.isDisposed);
        // OnExit comes once the fade-out is over, which is why it was absent from the list checked
        // before the wait.
        Assert.Equal(new[] { "MessageTestDialog.OnClose", "MessageTestDialog.OnExit" }, DialogJournal.Lines);
        Assert.DoesNotContain(_rig.Root.children, c => c.name == SDialog.ModalLayerName);
        var next = MessageTestDialog.OpenDialog();
        Assert.NotSame(d, next);
    }

    [Fact]
    public void Stacked_dialogs_lie_above_each_other_and_the_game_runs_again_only_when_the_last_one_closes()
    {
        var changes = new List<bool>();
        // Records the running state at each change. Opening a second dialog or closing one of two
        // must not raise the event, so the whole test yields exactly false, then true.
        SPlayer.listener.OnRunningChange(this, () => changes.Add(SPlayer.isRunning));

        var a = MessageTestDialog.OpenDialog();
        var b = FullTestDialog.OpenDialog();

        // Later children lie above earlier ones. Each modal layer has to sit directly below its
        // own dialog in the stack, so that b's layer also covers a.
        var order = _rig.Root.children.ToList();
        Assert.True(order.IndexOf(a.modalLayer!) < order.IndexOf(a));
        Assert.True(order.IndexOf(a) < order.IndexOf(b.modalLayer!));
        Assert.True(order.IndexOf(b.modalLayer!) < order.IndexOf(b));
        Assert.Same(b, SDialogManager.instance.topDialog);
        Assert.False(SPlayer.isRunning);

        b.Close();
        Assert.False(SPlayer.isRunning);
        Assert.True(SDialogManager.instance.hasAnyDialog);

        // The game runs again at the Close call itself; no frame is stepped before the assertion.
        a.Close();
        Assert.True(SPlayer.isRunning);
        Assert.False(SDialogManager.instance.hasAnyDialog);
        Assert.Equal(new[] { false, true }, changes);
    }

    [Fact]
    public void Pausable_tweens_freeze_while_a_dialog_is_open_and_the_dialog_still_animates()
    {
        // The runtime steps the pausable tweens through this hook, only while the game runs.
        var stepped = 0f;
        SPlayer.runningTweenUpdate = dt => stepped += dt;
        _rig.Seconds(0.5f);
        // Half a second of steps should add about 0.5; the lower bound leaves room for a few
        // frames.
        Assert.True(stepped > 0.45f);

        var d = MessageTestDialog.OpenDialog();
        var frozenAt = stepped;
        _rig.Seconds(1f);

        // Exact equality is meant: a single step through the hook during the pause would change
        // the sum.
        Assert.Equal(frozenAt, stepped);
        Assert.Equal(1f, d.scaleX, 3); // its own pop-in ran on the UI clock
        Assert.Equal(1f, d.alpha, 3);
        Assert.Equal(0.7f, d.modalLayer!.alpha, 3);

        d.Close();
        _rig.Seconds(0.5f);
        // Of the 0.5 s stepped, more than 0.45 s must reach the hook, so the pause can't last
        // until the fade-out ends.
        Assert.True(stepped > frozenAt + 0.45f);
    }

    [Fact]
    public void Subscriptions_stop_at_close_even_while_the_close_animation_runs()
    {
        var d = MessageTestDialog.OpenDialog();
        // The dialog subscribed in OnEnter with itself as the owner, and that key is what lets
        // closing drop the subscription.
        FeedPresenter.Instance.listener.EmitEvent(FeedPresenter.EventType.Fed);
        Assert.Equal(1, d.fed);

        d.Close();
        FeedPresenter.Instance.listener.EmitEvent(FeedPresenter.EventType.Fed);

        // Proves the fade-out is still running, so the subscription was dropped by Close and not
        // by the later disposal.
        Assert.False(d.isDisposed);
        Assert.Equal(1, d.fed);
    }

    [Fact]
    public void A_dialog_taken_off_the_screen_without_close_exits_drops_its_subscriptions_and_unpauses()
    {
        var d = MessageTestDialog.OpenDialog();

        // Disposing directly skips Close and its animation, so the clean-up that Close would start
        // has to happen here: OnExit, unsubscribing, leaving the manager and unpausing.
        d.Dispose();
        FeedPresenter.Instance.listener.EmitEvent(FeedPresenter.EventType.Fed);

        Assert.Contains("MessageTestDialog.OnExit", DialogJournal.Lines);
        Assert.Equal(0, d.fed);
        Assert.False(MessageTestDialog.isShowing);
        Assert.True(SPlayer.isRunning);
        // The manager must have forgotten the disposed dialog, or this open would hand the dead
        // instance back.
        Assert.NotSame(d, MessageTestDialog.OpenDialog());
    }

    [Fact]
    public void Close_all_closes_every_dialog_and_closing_an_unknown_class_does_nothing()
    {
        MessageTestDialog.OpenDialog();
        FullTestDialog.OpenDialog();
        // No dialog of this class is open, so the two others must stay untouched.
        SDialogManager.instance.CloseDialog<LockedTestDialog>();
        Assert.Equal(2, SDialogManager.instance.dialogCount);

        SDialogManager.instance.CloseAllDialog();

        Assert.False(SDialogManager.instance.hasAnyDialog);
        Assert.True(SPlayer.isRunning);
        // The manager's count drops at once, but the dialogs stay children of the root until their
        // fade-out ends.
        _rig.Seconds(0.3f);
        Assert.DoesNotContain(_rig.Root.children, c => c is SDialog);
    }

    [Fact]
    public void A_missing_button_is_logged_with_the_dialog_and_content_and_the_dialog_still_opens()
    {
        // Declared before the open, since the message is logged while the dialog wires its
        // buttons.
        _rig.Host.Log.ExpectError("could not found button:LockedTestDialog");
        var d = LockedTestDialog.OpenDialog();

        Assert.True(d.isOpen);
        Assert.Contains("Dialog:AddButtonClick could not found button:LockedTestDialog, in:ui://Common/MessageDialog", _rig.Errors);
    }

    [Fact]
    public void A_dialog_that_fails_to_build_is_logged_and_taken_away_without_pausing_the_game()
    {
        _rig.Host.Log.ExpectError("Dialog:BrokenTestDialog could not open");
        // OnEnter throws, yet OpenDialog doesn't pass the exception on: it logs it and returns the
        // instance, already disposed.
        var d = BrokenTestDialog.OpenDialog();

        // The whole exception: its type, message and where it was thrown.
        var line = Assert.Single(_rig.Errors, e => e.StartsWith("Dialog:BrokenTestDialog could not open:", StringComparison.Ordinal));
        Assert.StartsWith("Dialog:BrokenTestDialog could not open: System.InvalidOperationException: no data for the view", line);
        // The method name comes from the stack trace, so logging just the message would fail here.
        Assert.Contains("BrokenTestDialog.OnEnter", line);
        Assert.True(d.isDisposed);
        Assert.False(BrokenTestDialog.isShowing);
        Assert.True(SPlayer.isRunning);
        _rig.Seconds(0.3f); // the modal layer fades out
        Assert.DoesNotContain(_rig.Root.children, c => c.name == SDialog.ModalLayerName || c is SDialog);
        // OnExit runs even after a failed OnEnter, so an OnExit must cope with a dialog that was
        // only partly built.
        Assert.Equal(new[] { "BrokenTestDialog.OnExit" }, DialogJournal.Lines);
    }

    [Fact]
    public void A_dialog_whose_exit_fails_is_logged_whole_and_still_goes_away()
    {
        _rig.Host.Log.ExpectError("Dialog:ExitFailTestDialog OnExit failed");
        var d = ExitFailTestDialog.OpenDialog();
        _rig.Seconds(0.5f);
        d.Close();
        // OnExit throws when the fade-out ends within this wait; disposal must go on regardless.
        _rig.Seconds(0.5f);

        Assert.True(d.isDisposed);
        Assert.False(ExitFailTestDialog.isShowing);
        var line = Assert.Single(_rig.Errors);
        Assert.StartsWith("Dialog:ExitFailTestDialog OnExit failed: System.InvalidOperationException: listener already gone", line);
        Assert.Contains("ExitFailTestDialog.OnExit", line);
    }

    [Fact]
    public void A_failing_close_handler_is_logged_whole_and_the_others_still_run()
    {
        _rig.Host.Log.ExpectError("Dialog:onClose handler failed");
        // The event is tested without a dialog. Its name matters because it becomes part of the
        // logged message.
        var onClose = new SDialogEvent("onClose");
        var ran = new List<string>();
        onClose.Add(() => ran.Add("first"));
        // A named method rather than a lambda, so that its name can be looked for in the logged
        // stack trace.
        onClose.Add(ThrowingHandler);
        onClose.Add(() => ran.Add("last"));

        onClose.Call();

        Assert.Equal(new[] { "first", "last" }, ran);
        var line = Assert.Single(_rig.Errors);
        Assert.StartsWith("Dialog:onClose handler failed: System.ArgumentException: no such reward", line);
        Assert.Contains(nameof(ThrowingHandler), line);
    }

    private static void ThrowingHandler() => throw new ArgumentException("no such reward");

    [Fact]
    public void The_shipped_dialog_package_loads_cleanly_with_the_parts_the_dialogs_use()
    {
        var pkg = UIPackage.AddPackage("Common");

        Assert.NotNull(pkg);
        var message = (UIComponent)pkg!.CreateObject("MessageDialog")!;
        // IsType demands the exact type, so a derived class at one of these paths would fail too.
        Assert.IsType<UIButton>(message.GetChildByPath("frame.closeButton"));
        Assert.IsType<UIText>(message.GetChildByPath("frame.title"));
        Assert.IsType<UIButton>(message.GetChildByPath("okButton"));
        Assert.NotNull(message.GetController("mode"));
        var back = (UIComponent)pkg.CreateObject("BackPanel")!;
        Assert.IsType<UIButton>(back.GetChildByPath("bg.closeButton"));
        Assert.IsType<UIButton>(back.GetChildByPath("backButton"));
        Assert.Empty(_rig.Errors);
    }
}

/// <summary>
/// Runs real tweens against dialogs, where RunTweenX starts a pausable tween and RunTween one that
/// goes on during a pause. The rig must exist before the tweens are registered, as registration
/// hooks them into the started runtime.
/// </summary>
[Collection("World")]
public sealed class SDialogTweenTests : IDisposable
{
    private readonly DialogRig _rig = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the rig's world is already up when
    /// this registers.
    /// </summary>
    public SDialogTweenTests() => TweenStartup.Register();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Pausable_tweens_stand_still_while_a_dialog_is_open_and_normal_ones_run_on()
    {
        var hud = new UIGraph();
        hud.SetSize(10, 10);
        _rig.Root.AddChild(hud);
        tw.RunTweenX(hud, tw.MoveBy(1f, 600, 0));
        _rig.Seconds(0.25f);
        var before = hud.x;
        // At an even pace, 0.25 s of the 1 s move covers 150 of the 600 units, or 10 per frame;
        // the range tolerates a few frames either way.
        Assert.InRange(before, 100f, 200f);

        var d = MessageTestDialog.OpenDialog();
        var title = d.names["frame"]!["title"]!;
        title.RunTween(tw.AlphaTo(0.5f, 0.2f));
        _rig.Seconds(0.6f);

        // The dialog was open for 0.6 s, longer than the title's 0.5 s fade, so that tween
        // finishes while the button's container sibling stays exactly where it was.
        Assert.Equal(before, hud.x);
        Assert.Equal(0.2f, title.asObject!.alpha, 3);

        d.Close();
        _rig.Seconds(1f);
        // The move resumes from where it stood and needs about 0.75 s more, so 1 s is enough to
        // reach 600.
        Assert.Equal(600f, hud.x, 1);
    }

    [Fact]
    public void Names_run_and_stop_the_tweens_of_their_owner_and_an_empty_node_runs_none()
    {
        var d = MessageTestDialog.OpenDialog();
        var ok = d.names["okButton"]!;

        ok.RunTween(tw.MoveBy(1f, 500, 0));
        ok.RunTweenX(tw.AlphaTo(1f, 0f));
        _rig.Seconds(0.2f);
        var x = ok.asObject!.x;
        ok.StopAllTween();
        // The alpha tween is pausable and stands still while the dialog is open. Closing lets the
        // game run again, so a tween that survived StopAllTween would now pull alpha towards 0 and
        // be noticed.
        SDialogManager.instance.CloseAllDialog();
        _rig.Seconds(0.5f);

        Assert.Equal(x, ok.asObject.x);
        Assert.Equal(1f, ok.asObject.alpha);
        // A node without an object returns null instead of a tween and doesn't throw.
        Assert.Null(d.names["missing"]!.RunTween(tw.MoveBy(1f, 5, 5)));
        Assert.Equal(0, tw.tweenXCount);
    }
}
