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
        LanguageMgr.curLanguageKey = "en";
    }
}
