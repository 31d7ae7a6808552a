using System.Numerics;
using CropSlide.Game.Level;
using CropSlide.Game.Play;

namespace CropSlide.Tests.GamePlay;

/// <summary>
/// The solver's plans played with the frame times a real window gives: short frames, a long one, a mix. The
/// controller samples a drag every 0.05 s of game time; a drag let go sooner (or sampled by a long frame before it
/// moved) was dropped, so the rest of a plan ran on a board it wasn't made for and led into dead ends.
/// </summary>
[Collection("World")]
public class BotFrameTimeTests
{
    // Frame times in seconds, used in turn from the press of each drag on.
    public static TheoryData<string, float[]> Patterns => new()
    {
        { "fast frames", [1f / 240f] },
        { "a long frame at the press", [0.06f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f] },
        { "a window's jitter", [1f / 60f, 1f / 75f, 1f / 50f, 1f / 144f, 1f / 60f, 0.021f, 1f / 90f] },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_plan_fed_as_quick_drags_clears_the_level_whatever_the_frame_times(string pattern, float[] steps)
    {
        using var rig = new BoardRig(options: new PlayOptions { startLevel = 23 });
        var gm = rig.Gm;
        rig.Tap().Settle();
        Assert.True(gm.bPlaying);
        var frame = 0;
        void Frame()
        {
            rig.Host.Backend.Step = steps[frame++ % steps.Length];
            rig.Host.Step();
        }

        var plan = new Queue<Swipe>();
        var planned = 0;
        for (var i = 0; i < 200 && !gm.bFill; i++)
        {
            // As the bot does: a fission is chance, so the plan is made again when the characters split.
            if (plan.Count == 0 || planned != gm.GetPlayerNum())
            {
                var next = gm.PlanFromHere();
                Assert.True(next is { Length: > 0 }, $"{pattern}: a dead end after {i} swipes");
                plan = new Queue<Swipe>(next!);
                planned = gm.GetPlayerNum();
            }
            var swipe = plan.Dequeue();
            var before = rig.Cells();
            var d = swipe switch
            {
                Swipe.Up => new Vector2(0, AutoPlayer.DragPixels),
                Swipe.Down => new Vector2(0, -AutoPlayer.DragPixels),
                Swipe.Right => new Vector2(AutoPlayer.DragPixels, 0),
                _ => new Vector2(-AutoPlayer.DragPixels, 0),
            };
            // As the bot drags: press, jump, hold two frames, release.
            frame = 0;
            rig.Host.Backend.Pointer = BoardRig.Centre;
            rig.Host.Backend.SetButton(0, true);
            Frame();
            rig.Host.Backend.Pointer = BoardRig.Centre + d;
            Frame();
            Frame();
            rig.Host.Backend.SetButton(0, false);
            Frame();
            rig.Settle();
            if (gm.bFill) break;
            // A skin ball on the way deals chips a moment later; that screen is no part of the board.
            rig.Host.Backend.Step = 1f / 60f;
            rig.Host.Step(60);
            if (CropSlide.Runtime.Dialog.SDialogManager.instance.topDialog != null)
            {
                CropSlide.Runtime.Dialog.SDialogManager.instance.CloseAllDialog();
                rig.Host.Step(30);
            }
            Assert.False(before.SequenceEqual(rig.Cells()), $"{pattern}: swipe {i + 1} ({swipe}) was not taken");
        }
        Assert.True(gm.bFill, $"{pattern}: the plan did not clear the level");
    }

    [Theory]
    [InlineData(20, 5)]
    [InlineData(90, 6)]
    public void The_bot_with_irregular_frame_times_plays_sixty_levels_without_a_dead_end(int startLevel, int seed)
    {
        using var rig = new BoardRig(options: new PlayOptions { startLevel = startLevel });
        var bot = rig.Gm.gameObject.AddComponent<AutoPlayer>();
        bot.skipEvery = 0;
        var rng = new Random(seed);
        var frames = 0;
        while (bot.finished.Count < 60 && !bot.stuck && frames++ < 150_000)
        {
            // Mostly a window's frames, now and then a hitch of up to an eighth of a second.
            rig.Host.Backend.Step = rng.Next(4) switch
            {
                0 => 1f / 240f,
                1 => 1f / 60f,
                2 => 1f / 45f,
                _ => 0.004f + (float)rng.NextDouble() * 0.12f,
            };
            rig.Host.Step();
        }
        var deadEnds = rig.Host.Logged.Where(l => l.text.Contains("no way to finish", StringComparison.Ordinal)).Select(l => l.text).ToList();
        Assert.False(bot.stuck, string.Join(" / ", deadEnds));
        Assert.Equal(60, bot.finished.Count);
        Assert.Equal(0, bot.restarts);
        Assert.Empty(deadEnds);
    }

    [Theory]
    [InlineData(27)]
    [InlineData(32)]
    [InlineData(43)]
    [InlineData(49)]
    public void A_swipe_the_board_never_got_is_planned_again_and_the_level_is_cleared_without_a_dead_end(int lv)
    {
        // Each of these levels, played without its first swipe, runs its plan into a dead end.
        using var rig = new BoardRig(options: new PlayOptions { startLevel = lv });
        var gm = rig.Gm;
        rig.Tap().Settle();
        Assert.True(gm.bPlaying);
        // Something of the display passes over the board as the bot presses: the press is the display's, no swipe.
        var cover = (CropSlide.Engine.UI.UIButton)CropSlide.Engine.UI.UIPackage.CreateObjectFromURL("ui://Common/GreenButton")!;
        rig.Host.Root.AddChild(cover);
        cover.SetXY(0, 0);
        cover.SetSize(rig.Host.Root.width, rig.Host.Root.height);
        var covered = 0;
        cover.onClick += _ => covered++;
        var bot = gm.gameObject.AddComponent<AutoPlayer>();
        bot.skipEvery = 0;
        rig.Host.RunUntil(() => covered > 0, 600);
        cover.RemoveFromParent();

        rig.Host.RunUntil(() => bot.finished.Count > 0 || bot.stuck || bot.restarts > 0, 60 * 60);
        var deadEnds = rig.Host.Logged.Where(l => l.text.Contains("no way to finish", StringComparison.Ordinal)).Select(l => l.text).ToList();
        Assert.Empty(deadEnds);
        Assert.Equal(0, bot.restarts);
        Assert.False(bot.stuck);
        Assert.Equal(lv, Assert.Single(bot.finished).lv);
    }
}
