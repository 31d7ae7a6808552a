using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;
using CropSlide.Game.Dialogs;
using CropSlide.Game.Play;
using CropSlide.Runtime.Dialog;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GamePlay;

/// <summary>
/// The main screen's buttons with keys: the arrows swipe the board until Tab gives the buttons the focus; then they
/// move it, until a swipe key, Esc or the pointer gives them back to the board.
/// </summary>
[Collection("World")]
public sealed class HudKeysTests
{
    // Past the first level, so no guide is up; a wide open field so any swipe moves the character.
    private static BoardRig NewRig() =>
        new(new[] { Draw("S###", "####", "####"), Draw("#S##", "####", "####") }, options: new PlayOptions { startLevel = 1 });

    private static string FocusName() => UIRoot.inst.keyFocus is { } f ? HeadlessTestHost<TestHost>.PathOf(f) : "nothing";

    [Fact]
    public void Arrows_swipe_until_Tab_and_then_move_between_the_buttons_until_a_swipe_key_or_Esc()
    {
        using var rig = NewRig();
        var root = UIRoot.inst;
        // The first key starts the level, the next one swipes.
        rig.Key(Key.Right);
        var start = rig.Cells();
        rig.Key(Key.Right).Settle();
        Assert.NotEqual(start, rig.Cells());
        Assert.Null(root.keyFocus);

        rig.Key(Key.Tab);
        var first = root.keyFocus;
        Assert.True(first != null && first.parent == UIManager.Instance!.gameView, "Tab did not reach the main screen's buttons: " + FocusName());
        Assert.True(root.focusRingShown);
        var before = rig.Cells();
        rig.Key(Key.Down).Settle();
        Assert.Equal(before, rig.Cells()); // the arrow moved the focus, not the character
        Assert.NotEqual(first, root.keyFocus);

        // WASD still swipes, and gives the arrows back to the board.
        rig.Key(Key.A).Settle();
        Assert.NotEqual(before, rig.Cells());
        Assert.False(root.screenFocusClaimed);
        Assert.False(root.focusRingShown);
        before = rig.Cells();
        rig.Key(Key.Right).Settle();
        Assert.NotEqual(before, rig.Cells());

        // Esc first gives the arrows back; only the next one asks whether to quit.
        rig.Key(Key.Tab);
        Assert.True(root.screenFocusClaimed);
        rig.Key(Key.Escape).Host.Step(30);
        Assert.False(SDialogManager.instance.hasAnyDialog);
        Assert.False(root.screenFocusClaimed);
        rig.Key(Key.Escape);
        rig.WaitForDialog<QuitDialog>();
    }

    [Fact]
    public void Tab_reaches_every_button_of_the_main_screen_and_Enter_presses_it_as_a_click_does()
    {
        using var rig = NewRig();
        var root = UIRoot.inst;
        var hud = UIManager.Instance!.gameView!;
        rig.Key(Key.Tab);
        var seen = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            seen.Add(root.keyFocus!.name);
            rig.Key(Key.Tab);
        }
        foreach (var name in new[] { "SettingBtn", "ShopBtn", "HelpBtn", "ReplayBtn" })
            if (hud.GetChild(name) is { isShown: true, touchable: true })
                Assert.Contains(name, seen);

        while (root.keyFocus!.name != "HelpBtn") rig.Key(Key.Tab);
        rig.Key(Key.Enter);
        rig.WaitForDialog<HelpDialog>();
        // Back from the dialog, the focus is where it was.
        rig.Key(Key.Escape).Host.Step(60);
        Assert.False(SDialogManager.instance.hasAnyDialog);
        Assert.Equal("HelpBtn", root.keyFocus?.name);

        // The pointer hides the ring and gives the arrows back.
        rig.Host.PointerAt(10, 10).Step();
        rig.Host.PointerAt(200, 300).Step();
        Assert.False(root.focusRingShown);
    }
}
