/*
 * Plays forty levels through the real start-up and screens with the autoplay bot, and checks after
 * each one that the saved ledger equals the one in memory. The loop advances the host frame by
 * frame and watches the bot's list of finished levels; each new entry triggers the comparison. At
 * the end it checks that the run met reward levels, used the listed buttons and logged no errors.
 */
using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Game.Play;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Data;

namespace CropSlide.Tests.GamePlay;

/// <summary>
/// The test boots the game into static instances, so it shares the collection that keeps such tests
/// from running in parallel.
/// </summary>
[Collection("World")]
public class FullLoopTests
{
    // What the store holds for the ledger: the record as the next start would read it.
    private static Dictionary<RewardItemType, long> StoredLedger()
    {
        // Goes around the presenter: it looks up the record's storage name, reads the Base64 text
        // from Prefs and decodes it to UTF-8 JSON. A balance that was never saved therefore shows
        // up as a difference.
        var name = SDataManager.instance.GetOption(CropSlide.Economy.EconomyJson.Game.RewardData).name;
        var json = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(Prefs.GetString(name)));
        return GameJson.Deserialize(json, CropSlide.Economy.EconomyJson.Game.RewardData)!.items;
    }

    [Fact]
    public void Forty_levels_played_through_the_screens_keep_the_store_on_the_ledger_and_take_every_path()
    {
        using var host = new TestHost(step: 1f / 30f);
        // The path is set before Boot, so that starting the game already finds the repository's
        // assets.
        Application.assetsPath = Path.Combine(CropSlide.Tests.Levels.LevelFixtures.RepoRoot(), "assets");
        CropSlide.Startup.GameEntry.Boot(new CropSlide.Startup.GameOptions { autoplay = true });
        host.RunUntil(() => GameManager.Instance != null, 600);
        var bot = GameManager.Instance!.gameObject.GetComponent<AutoPlayer>()!;
        var ledger = RewardPresenter.Instance;
        var rewardLevels = 0;
        var checkedLevels = 0;
        long lastGold = 0, lastDiamond = 0;
        var frames = 0;
        while (bot.finished.Count < 40)
        {
            host.Step();
            Assert.False(bot.stuck, "the bot found no plan");
            // The limit stops a run that hangs without the bot reporting itself stuck. At 1/30 s a
            // frame it is 2000 s of game time.
            Assert.True(++frames < 60_000, $"{bot.finished.Count} levels in {frames} frames");
            if (bot.finished.Count == checkedLevels) continue;
            checkedLevels = bot.finished.Count;
            if (bot.finished[^1].kind == LevelKind.Reward) rewardLevels++;
            // A level was left: one frame later the store holds exactly the ledger.
            host.Step();
            var stored = StoredLedger();
            var gold = ledger.GetAtomCount(RewardItemType.Gold);
            var diamond = ledger.GetAtomCount(RewardItemType.Diamond);
            // A reward type missing from the stored record counts as 0, which matches a ledger
            // that has none of it.
            Assert.Equal(gold, stored.GetValueOrDefault(RewardItemType.Gold));
            Assert.Equal(diamond, stored.GetValueOrDefault(RewardItemType.Diamond));
            // A balance falls only when a skip was paid with it, and by no more than its price.
            Assert.True(lastGold - gold <= CHAutoPresenter.autoGoldNum * RewardPresenter.AtomsPerUnit, $"gold {lastGold} -> {gold}");
            Assert.True(lastDiamond - diamond <= CHAutoPresenter.autoDiamondNum * RewardPresenter.AtomsPerUnit, $"diamonds {lastDiamond} -> {diamond}");
            // These are the balances the next finished level is measured against. A gain makes the
            // difference negative and passes; just a fall greater than one skip's price fails.
            lastGold = gold;
            lastDiamond = diamond;
        }
        Assert.True(rewardLevels >= 4, $"{rewardLevels} reward levels in 40");
        Assert.True(lastGold > 0 && lastDiamond > 0);
        // Reward levels do not advance the counter of normal levels: with 5 of them among the 40,
        // it must read 35.
        Assert.Equal(40 - rewardLevels, CropsHarvestPresenter.Instance.TotalLv_Normal);
        // Each of these buttons must have been clicked at least once, so the run cannot pass by
        // taking the same way out of every screen.
        foreach (var path in new[] { "RewardDialog.FreeBtn", "RewardDialog.NoThanksBtn", "RewardDialog.ADBtn", "ChestDialog.OpenBtn", "ChestDialog.ClaimBtn", "Main.AutoBtn" })
            Assert.Contains(path, bot.clicks);
        Assert.Empty(host.Errors);
    }
}
