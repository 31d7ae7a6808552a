/*
 * Checks that separators in formatted amounts come from the current language, not from the culture
 * of the machine. Each test pins the machine to en-US, builds a TestHost, points
 * Application.assetsPath at the repository's assets and only then sets the language. Disposing the
 * host ends the language's hold on number formatting.
 */
using CropSlide.Economy.Currencies;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;
using CropSlide.Tests.Levels;
using CropSlide.Tests.Runtime.Utility;

namespace CropSlide.Tests.Runtime.Language;

/// <summary>Amounts are grouped the way the player's language writes numbers, whatever the machine's culture.</summary>
[Collection("World")]
public sealed class LanguageNumbersTests
{
    [Theory]
    [InlineData("en", "50,000", "1,234.5", "1,234.50")]
    [InlineData("de", "50.000", "1.234,5", "1.234,50")]
    [InlineData("es", "50.000", "1.234,5", "1.234,50")]
    [InlineData("fr", "50\u00A0000", "1\u00A0234,5", "1\u00A0234,50")]
    [InlineData("ru", "50\u00A0000", "1\u00A0234,5", "1\u00A0234,50")]
    public void Amounts_follow_the_language_and_use_only_spaces_the_font_draws(string lang, string whole, string decimals, string money)
    {
        using var machine = new CultureScope("en-US");
        using var host = new TestHost();
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        LanguageMgr.curLanguageKey = lang;

        Assert.Equal(whole, Util.ToThousandsString(50000));
        Assert.Equal(decimals, Util.ToThousandDecimalsString(1234.5));
        Assert.Equal(money, Currency.FormatMoney(1234.5, 2, false));
        // 1234567 needs two group separators, so a narrow no-break space in either place would be
        // caught.
        Assert.DoesNotContain('\u202F', Util.ToThousandsString(1234567));
    }

    [Fact]
    public void A_fresh_world_gives_the_machine_its_culture_back()
    {
        using (new CultureScope("en-US"))
        {
            using (new TestHost())
            {
                Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
                LanguageMgr.curLanguageKey = "de";
                Assert.Equal("50.000", Util.ToThousandsString(50000));
            }
            // Only the inner scope has ended here, so the comma shows that disposing the host
            // restored the en-US culture set by the outer one.
            Assert.Equal("50,000", Util.ToThousandsString(50000));
        }
    }
}
