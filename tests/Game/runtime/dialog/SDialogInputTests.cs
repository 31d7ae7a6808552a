/*
 * Drives dialogs by simulated taps, clicks and the Escape key to pin down when they accept input.
 * Each test opens a dialog through its static OpenDialog, steps the headless world by frames,
 * sends input through the rig and reads the dialog's counters or open state. How long a test steps
 * decides what it sees, because a dialog ignores input until its pop-in has ended and again once
 * it is closing. The rig turns seconds into frames at 60 per second, rounded up.
 */
using System.Numerics;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Tests.Runtime.Dialogs;

/// <summary>
/// The dialogs, root and player are reached through statics, so these tests share a collection,
/// which xUnit doesn't run in parallel with itself.
/// </summary>
[Collection("World")]
public sealed class SDialogInputTests : IDisposable
{
    private readonly DialogRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Works once OnInit has set the content, and for content that has an "okButton"; on other
    /// content the cast yields null or throws.
    /// </summary>
    private UIButton Ok(SDialog d) => (UIButton)d.contentPane!.GetChild("okButton")!;

    [Fact]
    public void The_dialog_takes_no_touch_while_it_pops_in_and_takes_them_after()
    {
        var d = MessageTestDialog.OpenDialog();

        // The tap itself takes a frame for the press and one for the release, both still inside
        // the pop-in.
        _rig.Tap(Ok(d));
        Assert.Equal(0, d.okClicks);

        _rig.Seconds(0.4f);
        _rig.Tap(Ok(d));
        Assert.Equal(1, d.okClicks);
    }

    [Fact]
    public void The_modal_layer_takes_touches_outside_the_dialog_and_nothing_under_it_is_reached()
    {
        var hud = (UIButton)UIPackage.CreateObjectFromURL("ui://Common/GreenButton")!;
        _rig.Root.AddChild(hud);
        hud.SetXY(20, 20);
        var hudClicks = 0;
        hud.onClick += _ => hudClicks++;
        // This first tap proves the button can be reached, so an unchanged count later means the
        // modal layer blocked it.
        _rig.Tap(hud);
        Assert.Equal(1, hudClicks);

        var d = MessageTestDialog.OpenDialog();
        _rig.Seconds(0.5f);
        _rig.Tap(hud);

        Assert.Equal(1, hudClicks);
        Assert.Equal(1, d.outsideTouches);
        // HitTest wants root coordinates, so the button's centre goes from local to global and
        // then into the root's space.
        Assert.Same(d.modalLayer, _rig.Root.HitTest(UIRoot.inst.GlobalToLocal(hud.LocalToGlobal(hud.size / 2f))));
        // A tap on the dialog's own panel is not an outside tap.
        _rig.Tap(d.LocalToGlobal(new Vector2(30, d.height - 40)));
        Assert.Equal(1, d.outsideTouches);
        Assert.Equal(1, hudClicks);
    }

    [Fact]
    public void The_frame_close_button_closes_and_a_closing_dialog_takes_no_more_touches()
    {
        var d = MessageTestDialog.OpenDialog();
        _rig.Seconds(0.5f);
        var ok = Ok(d);

        _rig.Tap((UIObject)d.contentPane!.GetChildByPath("frame.closeButton")!);
        Assert.False(d.isOpen);
        _rig.Tap(ok);

        Assert.Equal(0, d.okClicks);
        // The tap on the closing dialog must not fall through and be counted as an outside touch
        // either.
        Assert.Equal(0, d.outsideTouches);
        _rig.Seconds(0.3f);
        Assert.True(SPlayer.isRunning);
    }

    [Fact]
    public void A_dialog_closed_while_it_pops_in_never_takes_touches_and_fades_out_steadily()
    {
        var d = SlowCloseTestDialog.OpenDialog();
        // Six frames are 0.1 s, still within the pop-in. The fade-out lasts 1 s, so the 40 frames
        // sampled below run past the pop-in's end but stop before the dialog is disposed.
        _rig.Host.Step(6);

        d.Close();
        var alphas = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            _rig.Host.Step();
            alphas.Add(d.alpha);
        }

        // Past the end of the pop-in: the pop-in neither made it touchable nor pulled its alpha back up.
        Assert.False(d.touchable);
        for (var i = 1; i < alphas.Count; i++) Assert.True(alphas[i] <= alphas[i - 1] + 1e-4f, $"alpha rose at frame {i}: {alphas[i - 1]} -> {alphas[i]}");
        _rig.Seconds(1f);
        Assert.True(d.isDisposed);
    }

    [Theory]
    // The first click comes 0.5 s into the game, inside the interval: it still counts.
    [InlineData(1.0f, 0.3f, 1)]
    [InlineData(1.0f, 1.1f, 2)]
    [InlineData(0.5f, 0.3f, 1)]
    [InlineData(0.5f, 0.6f, 2)]
    [InlineData(0f, 0.05f, 2)]
    public void Click_interval_drops_clicks_that_come_too_soon(float interval, float gap, int expected)
    {
        var d = MessageTestDialog.OpenDialog(interval);
        _rig.Seconds(0.45f);

        // FireClick skips the touch path, so the gap between the clicks is exactly the stepped
        // time; a tap would add its own frames. With interval 1 and gap 0.3 the second click is
        // dropped; with gap 1.1 it counts.
        Ok(d).FireClick();
        _rig.Seconds(gap);
        Ok(d).FireClick();

        Assert.Equal(expected, d.okClicks);
    }

    [Fact]
    public void Escape_closes_the_top_dialog_only_then_the_one_under_it()
    {
        var a = MessageTestDialog.OpenDialog();
        var b = FullTestDialog.OpenDialog();
        _rig.Seconds(0.5f);

        _rig.Escape();
        Assert.False(b.isOpen);
        Assert.True(a.isOpen);

        // The test steps no extra time for b's fade-out, so a must become the top dialog as soon
        // as b is closed.
        _rig.Escape();
        Assert.False(a.isOpen);
        Assert.True(SPlayer.isRunning);
    }

    [Fact]
    public void Escape_leaves_a_dialog_that_must_be_answered_and_everything_under_it()
    {
        // The locked dialog wires a button its content lacks.
        _rig.Host.Log.ExpectError("could not found button:LockedTestDialog");
        var a = MessageTestDialog.OpenDialog();
        var locked = LockedTestDialog.OpenDialog();
        _rig.Seconds(0.5f);

        // Escape stops at the top dialog: when that one refuses, the key isn't passed down to a.
        _rig.Escape();

        Assert.True(locked.isOpen);
        Assert.True(a.isOpen);
    }

    [Fact]
    public void Escape_waits_for_the_pop_in_and_does_nothing_without_a_dialog()
    {
        _rig.Escape(); // nothing open: no error, nothing happens
        var d = FullTestDialog.OpenDialog();
        _rig.Host.Step(5);

        _rig.Escape();
        Assert.True(d.isOpen);

        _rig.Seconds(0.4f);
        _rig.Escape();
        Assert.False(d.isOpen);
        Assert.Empty(_rig.Errors);
    }
}
