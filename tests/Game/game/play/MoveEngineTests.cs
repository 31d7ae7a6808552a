/*
 * Plays small drawn levels through simulated pointer and keys, and checks how input becomes
 * swipes, how slides collect cells and finish a level, and what the player is told when data can't
 * be read. Input goes into the rig's host, a frame step lets the GameManager recognise it, and
 * Settle waits for the slide to end before cells and counts are compared. While a slide runs,
 * canClick is false and a new swipe waits in nextMousePos. Most tests tap first, because the first
 * press only starts the level.
 */
using System.Numerics;
using CropSlide.Engine.Inputs;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GamePlay;

[Collection("World")]
public class MoveEngineTests
{
    /// <summary>
    /// One map object serves several tests, so none of them may write to its layers. The character
    /// starts in the middle at (1, 1), with one free cell on every side.
    /// </summary>
    private static readonly Data_Map Open3 = Draw("###", "#S#", "###");

    /// <summary>
    /// The limits are exclusive, 5 pixels across and 10 up or down, and pointer Y grows upwards, so
    /// a positive dy leads to a higher row. A drag that is no swipe leaves the character at (1, 1).
    /// </summary>
    [Theory]
    [InlineData(6, 0, 1, 2)] // past 5 px horizontally
    [InlineData(4, 9, 1, 1)] // under both thresholds
    [InlineData(0, 8, 1, 1)] // 10 px vertically is not exceeded
    [InlineData(0, 11, 2, 1)]
    [InlineData(12, 12, 2, 1)] // a tie is vertical
    [InlineData(-12, -12, 0, 1)]
    public void A_drag_becomes_a_swipe_past_the_thresholds_and_a_tie_is_vertical(float dx, float dy, int row, int col)
    {
        using var rig = new BoardRig(new[] { Open3 });
        rig.Tap();
        rig.Drag(new Vector2(dx, dy)).Settle();
        Assert.Equal(new[] { (row, col) }, rig.Cells());
    }

    [Fact]
    public void The_first_press_only_starts_the_level()
    {
        using var rig = new BoardRig(new[] { Open3 });
        Assert.True(rig.Gm.bStart);
        Assert.False(rig.Gm.bPlaying);
        // The same drag is made twice: the first is used up by starting the level, and only the
        // second moves the character.
        rig.Drag(new Vector2(60, 0)).Settle();
        Assert.True(rig.Gm.bPlaying);
        Assert.Equal(new[] { (1, 1) }, rig.Cells());
        rig.Drag(new Vector2(60, 0)).Settle();
        Assert.Equal(new[] { (1, 1 + 1) }, rig.Cells());
    }

    [Fact]
    public void A_character_against_a_wall_re_enables_swiping_at_once()
    {
        using var rig = new BoardRig(new[] { Draw("#..", "S..") });
        rig.Tap();
        // No Settle follows, on purpose: swiping must be possible again as soon as the drag is
        // over, without waiting for a slide that never began.
        rig.Drag(new Vector2(60, 0));
        Assert.True(rig.Gm.canClick);
        Assert.Equal(new[] { (0, 0) }, rig.Cells());
        Assert.Empty(rig.Gm.player[0].moveBlock);
    }

    [Fact]
    public void A_swipe_made_while_sliding_is_queued_even_when_another_character_could_not_move()
    {
        // A stands at (0, 0) against a wall on its right; B slides the top row to the right.
        using var rig = new BoardRig(new[] { Draw("####", "#...", "S...") });
        var gm = rig.Gm;
        gm.CreatePlayer(2, 0, rig.Map.GetBlockBottomPos(2, 0), Vector3.Zero);
        rig.Tap();
        // The pointer is driven by hand because the button has to stay down across two swipes,
        // which a complete drag would not allow.
        var b = rig.Host.Backend;
        b.Pointer = BoardRig.Centre;
        b.SetButton(0, true);
        rig.Host.Step();
        b.Pointer = BoardRig.Centre + new Vector2(60, 0);
        rig.Host.Step(4); // recognised: B slides, A can't
        Assert.False(gm.canClick);
        b.Pointer = BoardRig.Centre + new Vector2(-40, 0);
        rig.Host.Step(); // sampled while sliding: stored, not resolved
        // The stored swipe is measured from the last recognised point, not from the centre: -40 -
        // 60 = -100.
        Assert.Equal(new Vector2(-100, 0), gm.nextMousePos);
        // Releasing the button does not drop the stored swipe. Once B has arrived it is carried
        // out: B returns to (2, 0), A stays at the left edge, and the store is cleared so that it
        // can't run twice.
        b.SetButton(0, false);
        rig.Settle();
        Assert.True(new[] { (0, 0), (2, 0) }.SequenceEqual(rig.Cells()), string.Join(" ", rig.Cells()));
        Assert.Equal(Vector2.Zero, gm.nextMousePos);
    }

    /// <summary>
    /// The later character is created either behind the first, at column 0, or ahead of it, at
    /// column 2. Both slide to column 3, and the one created last survives in both cases, so
    /// creation order decides and not who arrives first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_characters_swiped_into_one_wall_become_the_later_one(bool frontFirst)
    {
        using var rig = new BoardRig(new[] { Draw(frontFirst ? "##S#" : "S###") });
        var gm = rig.Gm;
        var other = frontFirst ? 0 : 2;
        gm.CreatePlayer(0, other, rig.Map.GetBlockBottomPos(0, other), Vector3.Zero);
        var later = gm.player[1].playerManager;
        rig.Tap();
        rig.Drag(new Vector2(60, 0)).Settle();
        Assert.Single(gm.player);
        Assert.Same(later, gm.player[0].playerManager);
        Assert.Equal((0, 3), (gm.player[0].row, gm.player[0].col));
    }

    [Fact]
    public void Collected_cells_are_not_counted_again_and_progress_is_a_fraction()
    {
        // Five cells can be collected and the start counts as the first, so the slide to the right
        // brings the count to 4. The bar works in percent: 4 / 5 gives 80.
        using var rig = new BoardRig(new[] { Draw("#...", "S###") });
        var gm = rig.Gm;
        rig.Tap();
        rig.Swipe(Swipe.Right).Settle();
        Assert.Equal(4, gm.curBlock);
        rig.Swipe(Swipe.Left).Settle();
        Assert.Equal(4, gm.curBlock);
        Assert.Equal(80, gm.hud!.game_progressBar!.value, 3);
    }

    [Fact]
    public void FinishCheck_corrects_a_count_that_ran_ahead_and_clears_only_when_no_cell_is_left()
    {
        using var rig = new BoardRig(new[] { Draw("#...", "S###") });
        var gm = rig.Gm;
        rig.Tap();
        rig.Swipe(Swipe.Right).Settle();
        // The count is forced to 5 while (1, 0) is still uncollected. The next finished slide must
        // recount to 4 and keep the level going; trusting the counter would clear it too early.
        gm.curBlock = gm.totalBlock; // ahead of the cells really collected
        rig.Swipe(Swipe.Left).Settle();
        Assert.Equal(4, gm.curBlock);
        Assert.True(gm.bPlaying);
        Assert.False(gm.bFill);

        // The character is back at (0, 0), so swiping up takes the last cell and the level really
        // ends.
        rig.Swipe(Swipe.Up);
        rig.Host.RunUntil(() => gm.bFill, 120);
        Assert.False(gm.bPlaying);
        Assert.Equal(gm.totalBlock, gm.curBlock);
        Assert.Equal(1, LevelProgress.FissionLv);
        Assert.Equal(1, CropSlide.Redeem.CropsHarvestPresenter.Instance.FissionLv); // kept in the presenter's record
    }

    [Fact]
    public void Keys_start_swipe_queue_and_are_ignored_while_a_dialog_is_open()
    {
        using var rig = new BoardRig(new[] { Draw("....#", "S####") });
        var gm = rig.Gm;
        rig.Key(Key.Right);
        Assert.True(gm.bPlaying);
        Assert.Equal(new[] { (0, 0) }, rig.Cells());

        rig.Key(Key.D); // slides to (0, 4)
        rig.Key(Key.GamepadLeft); // pressed while sliding: queued
        Assert.NotEqual(Vector2.Zero, gm.nextMousePos);
        rig.Settle();
        Assert.Equal(new[] { (0, 0) }, rig.Cells());

        // Stands for an open dialog. The flag is static, so it must go back to true before keys
        // work again.
        SPlayer.isRunning = false;
        rig.Key(Key.Right).Settle();
        Assert.Equal(new[] { (0, 0) }, rig.Cells());
        SPlayer.isRunning = true;
        rig.Key(Key.Right).Settle();
        Assert.Equal(new[] { (0, 4) }, rig.Cells());
    }

    [Fact]
    public void The_hint_key_points_at_the_next_swipe_of_a_solution()
    {
        // The start is in the upper row at (1, 0), and (0, 1) can be reached only by way of (1,
        // 1).
        using var rig = new BoardRig(new[] { Draw("S#", ".#") }); // the only way on is to the right
        rig.Tap();
        rig.Key(Key.H);
        var arrow = rig.Gm.hintArrow!;
        Assert.True(arrow.activeSelf);
        var start = rig.Gm.player[0].playerManager.transform.position;
        Assert.True(arrow.transform.position.X > start.X + 0.5f);
        // The display time is turned into frames at 60 a second, with two more as a margin for
        // rounding.
        rig.Host.Step((int)(GameManager.HintSeconds * 60) + 2);
        Assert.False(arrow.activeSelf);
    }

    [Fact]
    public void Following_the_hint_key_clears_the_level_and_every_hinted_swipe_moves_the_character()
    {
        // The character stands at the left wall: a plan that began with Left here used to be hinted, and moved nothing.
        using var rig = new BoardRig(new[] { Draw("##", "#.", "##", "S#", "##") });
        var gm = rig.Gm;
        var arrow = gm.hintArrow!;
        rig.Tap();
        for (var n = 0; !gm.bFill; n++)
        {
            // Ends the loop if the hints go round in circles; without a limit a bad plan would
            // hang the test.
            Assert.True(n < 12, "the hints do not clear the level");
            rig.Key(Key.H);
            Assert.True(arrow.activeSelf);
            var at = gm.player[0].playerManager.transform.position;
            var d = arrow.transform.position - at;
            // Reads the swipe back from where the arrow stands relative to the character: the
            // longer axis wins, X runs along the columns and positive Z towards higher rows.
            var swipe = Math.Abs(d.X) > Math.Abs(d.Z) ? d.X > 0 ? Swipe.Right : Swipe.Left : d.Z > 0 ? Swipe.Up : Swipe.Down;
            var before = rig.Cells();
            rig.Swipe(swipe).Settle();
            // The lists are compared by content, so this fails when a hinted swipe leaves the
            // character where it was.
            Assert.NotEqual(before, rig.Cells());
        }
    }

    [Fact]
    public void Restart_keeps_the_level_in_play_and_a_jump_waits_ready()
    {
        using var rig = new BoardRig(new[] { Draw("#..", "S##"), Draw("#S#") });
        var gm = rig.Gm;
        rig.Tap();
        rig.Swipe(Swipe.Right).Settle();
        gm.Resume();
        Assert.Equal(new[] { (0, 0) }, rig.Cells());
        // The start cell counts as collected from the outset, so a restarted level begins at 1 and
        // not at 0.
        Assert.Equal(1, gm.curBlock);
        rig.Swipe(Swipe.Right).Settle(); // no starting press needed
        Assert.Equal(new[] { (0, 2) }, rig.Cells());

        // Unlike a restart, choosing another level returns to the ready state, where the next
        // press starts play and moves nothing.
        gm.SetLv(LevelKind.Normal, 1);
        Assert.True(gm.bStart);
        Assert.False(gm.bPlaying);
        Assert.Equal(new[] { (0, 1) }, rig.Cells());
    }

    [Fact]
    public void A_missing_level_file_shows_a_message_and_the_scene_keeps_running()
    {
        using var rig = new BoardRig(loadLevels: false);
        rig.Host.Log.ExpectError("game_map_config is missing or empty");
        rig.Host.Log.ExpectError("no normal levels");
        // Tap and key reach a scene that has no level and no character; they must pass without an
        // exception.
        rig.Tap();
        rig.Key(Key.Right);
        rig.Host.Step(10);
        Assert.Equal(CropSlide.Runtime.Language.LanguageMgr.GetLanguageText("Error"), rig.Gm.hud!.error);
        Assert.True(rig.Gm.hud.deadEndShown);
        Assert.Empty(rig.Gm.player);
    }

    /// <summary>
    /// Three ways to spoil the text. The wrong type case keeps the JSON well formed: CropsHarvest
    /// becomes a string and its old object moves under "x". The replacement matches the exact
    /// spacing of the file, so after reformatting it would change nothing and the case would fail.
    /// </summary>
    public static TheoryData<string, Func<string, string>> BrokenConfigurations => new()
    {
        { "truncated", t => t[..100] },
        { "wrong type", t => t.Replace("\"CropsHarvest\": {", "\"CropsHarvest\": \"none\", \"x\": {") },
        { "empty", _ => "" },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigurations))]
    public void With_no_sound_numerical_configuration_the_window_says_so_and_the_game_stays_up(string damage, Func<string, string> spoil)
    {
        // The loader is wrapped before the scene starts, as the configuration is read while it
        // comes up. The former delegate is kept in a local, because calling the static field from
        // inside the lambda would call itself without end. Other files pass through unchanged.
        using var rig = new BoardRig(beforeScene: () =>
        {
            var real = CropSlide.Economy.EconomyBridge.loadJsonMetaText;
            CropSlide.Economy.EconomyBridge.loadJsonMetaText = name =>
                name.StartsWith(CropSlide.Economy.Config.CoreDataPresenter.DefaultConfigName, StringComparison.Ordinal) ? spoil(real(name)) : real(name);
        });
        // Each broken document is reported by the configuration's own check; this test is about what comes after.
        rig.Host.Log.ExpectError(CropSlide.Economy.Config.CoreDataPresenter.DefaultConfigName);
        rig.Host.Log.ExpectError("the numerical configuration can't be read");
        rig.Tap();
        rig.Key(Key.Right);
        rig.Host.Step(10);

        Assert.True(rig.Gm.hud!.error == "The game's settings could not be read.", damage);
        Assert.Empty(rig.Gm.player);
        Assert.Contains(rig.Host.Errors, e => e.StartsWith("the numerical configuration can't be read", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("en", "Tap to start", "Harvested!")]
    [InlineData("de", "Tippen zum Start", "Geerntet!")]
    [InlineData("es", "Toca para empezar", "¡Cosechado!")]
    [InlineData("fr", "Touche pour démarrer", "Récolté !")]
    [InlineData("ru", "Коснитесь для старта", "Урожай собран!")]
    public void The_ready_banner_says_the_first_touch_starts_the_level_the_clear_has_its_banner_and_the_help_names_the_hint_key(
        string language, string start, string cleared)
    {
        using var rig = new BoardRig(new[] { Draw("S###") });
        // The language is switched after the scene is built, so a frame has to pass before the
        // banner is drawn in the new words.
        CropSlide.Runtime.Language.LanguageMgr.curLanguageKey = language;
        rig.Host.Step();

        // Each banner fits the window, however long the language's words.
        void ShowsFitting(Func<string, bool> wanted)
        {
            // The start text is looked up by its beginning and the clear text as a whole. Single
            // also fails when a banner is drawn twice. The lambda is needed because a Func does
            // not convert to the Predicate that Single takes.
            var banner = Assert.Single(rig.Host.Backend.Canvas.Texts, t => wanted(t));
            var op = Assert.Single(rig.Host.Backend.Canvas.Ops, o => o.text == banner);
            Assert.InRange(op.bounds.x, 0f, 540f);
            Assert.InRange(op.bounds.xMax, 0f, 540f);
        }
        ShowsFitting(t => t.StartsWith(start, StringComparison.Ordinal));

        rig.Tap();
        Assert.DoesNotContain(rig.Host.Backend.Canvas.Texts, t => t.StartsWith(start, StringComparison.Ordinal));
        Assert.DoesNotContain(cleared, rig.Host.Backend.Canvas.Texts);

        rig.Swipe(Swipe.Right);
        // One swipe clears this row. The further frame is there because the banner has to be drawn
        // after bFill is set.
        rig.Host.RunUntil(() => rig.Gm.bFill, 120);
        rig.Host.Step();
        ShowsFitting(t => t == cleared);

        // The banner goes when the reward screen opens, so it never shows through that screen.
        rig.WaitForDialog<CropSlide.Game.Reward.RewardDialog>();
        rig.Host.Step();
        Assert.DoesNotContain(cleared, rig.Host.Backend.Canvas.Texts);

        // The help names the hint key in the same language.
        Assert.True(CropSlide.Runtime.Language.LanguageMgr.GetTextByKey("help_text", out var help));
        // The word boundaries demand a standalone H, so a word that merely contains the letter
        // does not pass.
        Assert.Matches(@"\bH\b", help);
    }
}
