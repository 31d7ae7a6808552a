/*
 * Boots the game on a prefs file in which one of three records is damaged, then checks the
 * balances, the error log and the store. Prepare saves twice, so that the main file holds the bad
 * record while the backup holds either the good or the bad one, and reopens the store from disk.
 * BootToMainScene then runs the start-up that reads the records, and the assertions follow.
 * Expected errors have to be registered between those two calls.
 */
using System.Text;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Startup;
using CropSlide.Tests.Levels;

namespace CropSlide.Tests.Startup;

/// <summary>
/// A store whose checksum holds but one record inside is bad, started the way the player starts the game (the
/// loading scene's flushes included): the record comes from the backup when the backup's copy is good, else it is
/// kept aside and started fresh, with one line either way; the other records keep their values.
/// </summary>
[Collection("World")]
public sealed class RecordRestoreTests
{
    private const string RewardKey = "__Option_Reward.RewardData";
    private const string HarvestKey = "__Option_XREDEEM.CropsHarvestData";
    private const string RedeemKey = "__Option_XREDEEM.XRedeemData";

    /// <summary>
    /// These two must agree with the Gold and totalLv_normal values in the JSON below, because the
    /// assertions compare the presenters with them.
    /// </summary>
    private const long GoodGold = 81_400_000;
    private const int GoodLevel = 24;

    private const string GoodReward = """{"items":{"Gold":81400000,"Diamond":50000},"redeemCosts":{}}""";
    private const string GoodHarvest = """{"totalLv_normal":24,"totalLv_reward":3,"curLv":24,"fissionLv":0,"bNormalLv":1}""";
    /// <summary>
    /// Holds exactly one cash-out record, which is why an intact or restored record is expected to
    /// give an order count of 1.
    /// </summary>
    private const string GoodRedeem = """{"version":0,"selectGameList":[1,0,0],"cashOutRecords":{"a1":{"orderKey":"a1","orderKey2":"b1","redeemId":1,"createTime":1767000000,"rewardVal":10000,"gameType":1}},"userInfos":{}}""";

    /// <summary>
    /// Each text is well-formed JSON that doesn't fit its record: a wrong kind of value, a null, or
    /// a number out of range. 9223372036854775808 is one more than a long can hold. The bare null
    /// parses without an exception, so catching parse errors alone would not detect it.
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { "gold as text", RewardKey, """{"items":{"Gold":"abc"},"redeemCosts":{}}""" },
        { "above 2^63", RewardKey, """{"items":{"Gold":9223372036854775808},"redeemCosts":{}}""" },
        { "items as an array", RewardKey, """{"items":[1,2],"redeemCosts":{}}""" },
        { "null record", RewardKey, "null" },
        { "null items", RewardKey, """{"items":null}""" },
        { "level as text", HarvestKey, """{"totalLv_normal":"24","curLv":24}""" },
        { "null level record", HarvestKey, "null" },
        { "orders as an array", RedeemKey, """{"version":0,"cashOutRecords":[]}""" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_bad_record_is_taken_from_a_good_backup_after_the_start_up_flushes(string name, string key, string bad) =>
        Start(name, key, bad, backupGood: true);

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_bad_record_without_a_good_backup_is_kept_aside_and_started_fresh_with_one_line(string name, string key, string bad) =>
        Start(name, key, bad, backupGood: false);

    /// <summary>
    /// Unlike the damage above, this leaves the record in use, so the result is the same whatever
    /// the backup holds. Ruby stands between the two known kinds, so Diamond also shows that
    /// reading goes on after the dropped entry.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unknown_kind_drops_that_entry_only_and_the_other_balances_stay(bool backupGood)
    {
        using var host = Prepare(RewardKey, """{"items":{"Gold":81400000,"Ruby":5,"Diamond":50000},"redeemCosts":{}}""", backupGood);
        host.Log.ExpectError("unknown kind Ruby");
        BootToMainScene(host);

        Assert.Equal(GoodGold, RewardPresenter.Instance.goldAtom);
        Assert.Equal(50000, RewardPresenter.Instance.GetAtomCount(RewardItemType.Diamond));
        Assert.Equal(GoodLevel, CropsHarvestPresenter.Instance.TotalLv_Normal);
        Assert.Contains("unknown kind Ruby", Assert.Single(host.Errors));
    }

    private static void Start(string name, string key, string bad, bool backupGood)
    {
        using var host = Prepare(key, bad, backupGood);
        host.Log.ExpectError($"record {key} can't be read");
        // The log line names the backup by its full path, built from this one.
        var file = Prefs.Store.FilePath!;
        BootToMainScene(host);

        var restored = backupGood;
        // Only the damaged record may fall back to zero, and only without a good backup. With
        // RewardKey damaged and no good backup, gold is 0 while the level stays 24 and the order
        // count 1.
        Assert.Equal(key == RewardKey && !restored ? 0 : GoodGold, RewardPresenter.Instance.goldAtom);
        Assert.Equal(key == HarvestKey && !restored ? 0 : GoodLevel, CropsHarvestPresenter.Instance.TotalLv_Normal);
        Assert.Equal(key == RedeemKey && !restored ? 0 : 1, XRedeemPresenter.Instance.GetOrders().Count);
        var line = Assert.Single(host.Errors);
        Assert.Contains(key, line);
        Assert.Contains(restored ? "taken from the backup " + file + ".bak" : "starting fresh", line);
        // The bad text is kept unchanged under its own key in both outcomes, even when the backup
        // supplied the record.
        Assert.Equal(B64(bad), Prefs.GetString(key + ".corrupt"));

        // Once the main scene took every record, flushes rotate the backup again.
        Assert.False(Prefs.Store.BackupHeld, name);
        // The key holds what this start settled on, so the next start reads it without a word.
        host.Step(2);
        Assert.NotEqual(B64(bad), Prefs.GetString(key));
    }

    /// <summary>
    /// The caller owns the returned host and disposes it.
    /// </summary>
    private static TestHost Prepare(string key, string bad, bool backupGood)
    {
        var host = new TestHost(fileStore: true);
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        // A player who has started before and already agreed, so the boot can reach the main scene
        // without input.
        Prefs.SetInt(LoadingScene.EnterGameCountKey, 4);
        Prefs.SetInt(LoadingScene.EnterAgreeKey, 1);
        foreach (var k in new[] { RewardKey, HarvestKey, RedeemKey }) Prefs.SetString(k, B64(Good(k)));
        // Decides what the backup will hold, since the first save becomes the backup when the
        // second one is written.
        if (!backupGood) Prefs.SetString(key, B64(bad));
        Assert.True(Prefs.Save());
        // The store's checksum holds; only the record inside is bad.
        Prefs.SetString(key, B64(bad));
        // Without a good backup the key already holds the bad text, so this is the only value that
        // differs between the two saves.
        Prefs.SetInt("touch", 1);
        Assert.True(Prefs.Save());
        // Opened anew from disk, so the boot works from the saved file and not from the store
        // object that wrote it.
        Prefs.Use(PrefsStore.Open(Prefs.Store.FilePath!));
        return host;
    }

    private static void BootToMainScene(TestHost host)
    {
        GameEntry.Boot(new GameOptions());
        // Waits for at most 720 steps; the assertion after it makes a boot that never got there
        // fail here and not in a later check.
        host.RunUntil(() => GameManager.Instance != null, 60 * 12);
        Assert.NotNull(GameManager.Instance);
        host.Step(3);
    }

    /// <summary>
    /// Any key other than the first two gets the redeem record, so a new key needs an arm of its
    /// own.
    /// </summary>
    private static string Good(string key) => key switch
    {
        RewardKey => GoodReward,
        HarvestKey => GoodHarvest,
        _ => GoodRedeem,
    };

    private static string B64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

}
