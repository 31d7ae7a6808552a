/*
 * Checks the label that stands in for the level header on a reward level, both what it says and
 * where it lies. The first test starts on a reward level, reads the label in one language, then
 * switches the same rig to a normal level and expects header and label to trade places. The second
 * walks through the shipped reward levels and projects each cell to the screen to see whether the
 * label hides it. Both step the host after a change before they read the display.
 */
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Runtime.Language;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GamePlay;

/// <summary>A reward level hides the level header; a label says what kind of level it is instead.</summary>
[Collection("World")]
public sealed class RewardLevelLabelTests
{
    [Theory]
    [InlineData("en", "Bonus level: open the chest!")]
    [InlineData("de", "Bonuslevel: Öffne die Truhe!")]
    [InlineData("es", "Nivel de premio: ¡abre el cofre!")]
    [InlineData("fr", "Niveau bonus : ouvre le coffre !")]
    [InlineData("ru", "Бонусный уровень: открой сундук!")]
    public void A_reward_level_is_labelled_in_place_of_the_hidden_header_and_a_normal_level_is_not(string lang, string text)
    {
        // The first array holds the normal levels and the second the reward levels, so SetLv can
        // later change kind within one rig.
        using var rig = new BoardRig(new[] { Draw("S#") }, new[] { Draw("S##") },
            new PlayOptions { startKind = LevelKind.Reward, startLevel = 0 });
        LanguageMgr.curLanguageKey = lang;
        rig.Host.Step(2);
        var hud = UIManager.Instance!;
        Assert.Equal(LevelKind.Reward, rig.Gm.lvKind);
        Assert.False(hud.progressTop_Label!.visible);
        var label = rig.Host.Find("RewardLvLabel");
        Assert.True(label.isShown);
        Assert.Equal(text, ((Engine.UI.UIComponent)label).GetChild("title")!.text);

        rig.Gm.SetLv(LevelKind.Normal, 0);
        rig.Host.Step(2);
        Assert.True(hud.progressTop_Label.visible);
        Assert.False(label.isShown);
        // The key is static and outlives the rig, so it goes back to English for the tests that
        // follow.
        LanguageMgr.curLanguageKey = "en";
    }

    [Fact]
    public void The_label_leaves_every_cell_of_every_shipped_reward_level_in_view()
    {
        using var rig = new BoardRig(options: new PlayOptions { startKind = LevelKind.Reward, startLevel = 0 });
        var hud = UIManager.Instance!;
        var map = rig.Map;
        var count = DataManager.Instance!.GetMapDataCount(LevelKind.Reward);
        // With no levels the loop below would run zero times and the test would pass without
        // checking anything.
        Assert.True(count > 0);
        var faults = new List<string>();
        for (var lv = 0; lv < count; lv++)
        {
            rig.Gm.SetLv(LevelKind.Reward, lv);
            rig.Host.Step(2);
            var label = rig.Host.Find("RewardLvLabel");
            Assert.True(label.isShown);
            // The label's two opposite corners in global coordinates, the space in which the
            // projected cell points are compared below.
            var a = label.LocalToGlobal(System.Numerics.Vector2.Zero);
            var b = label.LocalToGlobal(label.size);
            for (var r = 0; r < map.row; r++)
                for (var c = 0; c < map.col; c++)
                {
                    // A value of 0 means there is no cell here that the label could hide.
                    if (map.GetMapData(r, c) == 0) continue;
                    // The far edge of the cell's top face, where it comes nearest the top of the screen.
                    var far = map.GetBlockBottomPos(r, c) + new System.Numerics.Vector3(0, map.padding.Y, map.padding.Z / 2f);
                    var p = hud.GetRewardPos(CropSlide.Economy.Reward.RewardItemType.Diamond, far);
                    if (p.X > a.X && p.X < b.X && p.Y > a.Y && p.Y < b.Y)
                        faults.Add($"reward level {lv + 1}: the label covers cell ({r}, {c})");
                }
        }
        // Faults are gathered over all levels before failing, so one run names up to 20 covered
        // cells instead of just the first.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }
}
