using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Storage;
using CropSlide.Redeem;
using static CropSlide.Tests.Cashout.RedeemRig;

namespace CropSlide.Tests.Cashout;

[Collection("World")]
public sealed class XRedeemStateTests
{
    [Theory]
    [InlineData(2, false, false, 2)]
    [InlineData(3, false, false, 3)]
    [InlineData(7, false, false, 1)] // not a supported version
    [InlineData(0, false, false, 3)] // no A/B value: the default
    [InlineData(2, true, false, 1)] // chose a game under an earlier release
    [InlineData(3, false, true, 1)] // received the guide reward under an earlier release
    public void The_redeem_version_is_decided_once_from_the_AB_value_or_for_an_existing_player(int ab, bool choseGame, bool receivedGuide, int expected)
    {
        using var host = new TestHost();
        // What an earlier release saved: no version yet.
        var earlier = "{\"selectGameList\":[0," + (choseGame ? 2 : 0) + ",0],\"isReceiveGuideVal\":" + (receivedGuide ? "true" : "false") + "}";
        Prefs.SetString("__Option_XREDEEM.XRedeemData", Encode(earlier));
        Start(version: ab);

        Assert.Equal(expected, XRedeem.xRedeemVersion);
        Ab["change_pages_version"] = expected == 2 ? "3" : "2";
        Assert.Equal(expected, XRedeem.xRedeemVersion); // never decided again
        Restart();
        Assert.Equal(expected, XRedeem.xRedeemVersion);
    }

    [Fact]
    public void Asking_for_the_version_before_the_main_scene_answers_1_and_stores_nothing()
    {
        using var host = new TestHost();
        host.Log.ExpectError("没进入主界面，还没确定游戏币版本，不允许调用");
        Start(version: 2, enterMainScene: false);
        Assert.Equal(1, XRedeem.xRedeemVersion);
        Assert.Contains(host.Errors, e => e.Contains("没进入主界面，还没确定游戏币版本，不允许调用", StringComparison.Ordinal));
        Assert.Equal(0, XRedeem.data.version);
        CropSlide.Runtime.Core.SPlayer.instance.OnEnterMainScene();
        Assert.Equal(2, XRedeem.xRedeemVersion);
    }

    [Theory]
    [InlineData(1, "1,2,3,4,5,6,7,8,9", "1,2,3,4,5,6,7,8,9")]
    [InlineData(1, "5,5,2,9,12,0,4", "5,2,9,4")]
    [InlineData(1, "3,3,12,2", "1,2,3,4,5,6,7,8,9")] // fewer than three valid: the configuration's games
    [InlineData(2, "4,x,1,2", "1,2,3,4,5,6,7,8,9")] // a piece that is no number ends the list
    [InlineData(3, "6,1", "2,3,6,1,5,4")] // V3 falls back to its own default
    public void Available_games_come_from_the_AB_list_with_fallbacks(int version, string ab, string expected)
    {
        using var host = new TestHost();
        Start(version);
        Ab[version == 3 ? "choose_games_v3" : "choose_games"] = ab;
        Assert.Equal(expected, string.Join(",", XRedeem.AllRedeemGameTypes.Select(g => (int)g)));
        // A new player's defaults: the first three, last first.
        Assert.Equal(string.Join(",", expected.Split(',').Take(3).Reverse()), string.Join(",", XRedeem.DefaultGameType.Select(g => (int)g)));
    }

    [Theory]
    [InlineData(new[] { 0, 4, 0 }, "1,4,2")]
    [InlineData(new[] { 0, 0, 0 }, "1,2,3")]
    [InlineData(new[] { 2, 1, 3 }, "2,1,3")]
    [InlineData(new[] { 0, 1, 0 }, "2,1,3")]
    [InlineData(new[] { 2, 3, 0 }, "2,3,1")]
    public void V1_shows_the_chosen_games_with_empty_slots_filled_from_the_defaults(int[] stored, string expected)
    {
        using var host = new TestHost();
        Start(version: 1);
        Ab["choose_games"] = "1,2,3";
        stored.CopyTo(XRedeem.data.selectGameList, 0);
        Assert.Equal(expected, string.Join(",", XRedeem.GetGameList().Select(g => (int)g)));
    }

    [Fact]
    public void V2_lists_every_game_with_the_chosen_ones_first_and_V3_only_the_main_game()
    {
        using var host = new TestHost();
        Start(version: 2);
        Assert.Equal(2, XRedeem.xRedeemVersion); // decided before the first choice, else the player counts as an earlier release's
        XRedeem.SubmitSelection(RedeemGameType.CD);
        XRedeem.SubmitSelection(RedeemGameType.RB);
        XRedeem.SubmitSelection(RedeemGameType.LM);
        Assert.Equal("CD,RB,LM,ML,FF,LOL,PM,BS,CC", string.Join(",", XRedeem.GetGameShowList().Select(g => g.gameType)));
        Assert.Equal(9, XRedeem.GetSelectableGames().Count);

        using var v3 = new TestHost();
        Start(version: 3);
        Assert.Equal(new[] { RedeemGameType.FF }, XRedeem.GetGameList()); // nothing chosen yet
        Assert.Equal(ResultCode.Error, XRedeem.SetFirstSelectGame(RedeemGameType.Error));
        var changed = 0;
        XRedeem.listener.OnMainGameChanged(this, () => changed++);
        Assert.Equal(ResultCode.Ok, XRedeem.SetFirstSelectGame(RedeemGameType.PM));
        Assert.Equal(ResultCode.Ok, XRedeem.SetFirstSelectGame(RedeemGameType.PM));
        Assert.Equal((RedeemGameType.PM, 2, 2), (XRedeem.GetGameList().Single(), changed, XRedeem.GetGameSelectTimes(RedeemGameType.PM)));
        var entry = XRedeem.GetGameShowList().Single();
        Assert.Equal(("Pixel Meadow", 5), (entry.gameName, entry.sortIndex));
    }

    [Fact]
    public void Selection_fills_main_then_second_then_third_and_a_fourth_changes_nothing()
    {
        using var host = new TestHost();
        Start(version: 1);
        foreach (var g in new[] { RedeemGameType.LOL, RedeemGameType.ML, RedeemGameType.CC, RedeemGameType.FF })
            Assert.Equal(ResultCode.Ok, XRedeem.SubmitSelection(g));
        Assert.Equal(new[] { 1, 4, 8 }, XRedeem.selectGameList);
        Assert.Equal((RedeemGameType.LOL, RedeemGameType.ML, RedeemGameType.CC, 3), (XRedeem.firstSelectGame, XRedeem.secondSelectGame, XRedeem.thirdSelectGame, XRedeem.selectGameCount));
        Assert.Equal((1, 0), (XRedeem.GetGameSelectTimes(RedeemGameType.LOL), XRedeem.GetGameSelectTimes(RedeemGameType.ML)));
        Assert.False(XRedeem.HasSelectGame(RedeemGameType.FF));
        XRedeem.ClearSelectGameData_Test();
        Assert.False(XRedeem.HasSelectGame());
    }

    [Theory]
    [InlineData("  Jo\nhn  ", "John")]
    [InlineData("王小明\r\n", "王小明")]
    [InlineData("Zoë 🌾 Ω", "Zoë 🌾 Ω")]
    [InlineData("a\u2028b\tc", "abc")]
    [InlineData("\n\n", "")]
    public void Account_names_are_cleaned_and_kept_exactly_otherwise(string typed, string stored)
    {
        using var host = new TestHost(fileStore: true);
        Start();
        XRedeem.SetUserName(RedeemGameType.FF, "first");
        XRedeem.SetUserName(RedeemGameType.FF, typed);
        var expected = stored.Length == 0 ? "first" : stored; // a name that cleans to nothing is ignored
        Assert.Equal(expected, XRedeem.GetUserName(RedeemGameType.FF));
        host.Step(2);
        Restart();
        Assert.Equal(expected, XRedeem.GetUserName(RedeemGameType.FF));
    }

    [Fact]
    public void A_long_account_name_is_capped_without_cutting_a_character_in_half()
    {
        var name = string.Concat(Enumerable.Repeat("🌾", AccountName.MaxLength + 5));
        var clean = AccountName.Clean(name);
        Assert.Equal(AccountName.MaxLength * 2, clean.Length); // every kept emoji whole: two UTF-16 units each
        Assert.True(char.IsSurrogatePair(clean, clean.Length - 2));
        Assert.False(AccountName.IsValid(AccountName.Clean("ab\n")));
        Assert.True(AccountName.IsValid(AccountName.Clean("abc")));
    }

    [Theory]
    [InlineData("abc\u0301\u0302\u0303\u0304x", "abc\u0301\u0302x")]
    [InlineData("\u202Eevil\u202C name\u2066\u2069\u200E\u200F", "evil name")]
    [InlineData("Tiếng Việt", "Tiếng Việt")]
    [InlineData("❤\uFE0F 1\uFE0F\u20E3 👨\u200D👩\u200D👧", "❤\uFE0F 1\uFE0F\u20E3 👨\u200D👩\u200D👧")]
    public void Direction_formats_go_and_marks_beyond_two_on_a_character_are_dropped(string typed, string stored) =>
        Assert.Equal(stored, AccountName.Clean(typed));

    [Fact]
    public void A_name_of_endless_marks_is_capped_by_utf16_length_too_and_stays_small_in_the_order()
    {
        var marks = "abc" + new string('\u0301', 100_000);
        Assert.Equal("abc\u0301\u0301", AccountName.Clean(marks));

        // Emoji sequences of many units each: 64 visible characters would be 704 units.
        var families = string.Concat(Enumerable.Repeat("👨\u200D👩\u200D👧\u200D👦", AccountName.MaxLength));
        var clean = AccountName.Clean(families);
        Assert.InRange(clean.Length, AccountName.MaxUtf16Length - 11, AccountName.MaxUtf16Length);
        Assert.Equal(0, clean.Length % 11); // whole sequences only
        Assert.True(AccountName.IsValid(clean));
    }

    [Fact]
    public void A_name_an_earlier_build_stored_whole_is_cleaned_at_start_in_the_order_too_and_the_save_shrinks()
    {
        using var host = new TestHost(fileStore: true);
        var marks = "abc" + new string('\u0301', 100_000);
        var earlier = "{\"userInfos\":{\"" + (int)RedeemGameType.FF + "\":{\"userName\":\"" + marks + "\",\"selectTimes\":1}}," +
                      "\"cashOutRecords\":{\"k1\":{\"orderKey\":\"k1\",\"centerText\":\"" + marks + "\",\"redeemId\":1}}}";
        Prefs.SetString("__Option_XREDEEM.XRedeemData", Encode(earlier));
        Start();

        Assert.Equal("abc\u0301\u0301", XRedeem.GetUserName(RedeemGameType.FF));
        Assert.Equal("abc\u0301\u0301", Assert.Single(XRedeem.GetOrders()).centerText);
        host.Step(2);
        Assert.InRange(Prefs.GetString("__Option_XREDEEM.XRedeemData").Length, 1, 4000);
        Assert.Single(host.Logged, l => l.text.Contains("2 stored account names were cleaned", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_day_clears_the_daily_gift_flag_and_tells_the_screens()
    {
        using var host = new TestHost();
        Start(version: 3);
        var told = 0;
        XRedeem.listener.OnDailyDiamondChanged(this, () => told++);
        XRedeem.hasGetDailyDiamond = true;
        XRedeem.OnNewDay();
        Assert.Equal((false, 2), (XRedeem.hasGetDailyDiamond, told));
    }

    [Fact]
    public void A_balance_change_is_reported_once_in_the_next_frame()
    {
        using var host = new TestHost();
        Start();
        host.Step();
        var seen = 0;
        XRedeem.listener.OnRewardValueUpdate(this, () => seen++);
        Ledger.Add(RewardItemType.Gold, 5L, 0);
        Ledger.Add(RewardItemType.Diamond, 1L, 0);
        host.Step(3);
        Assert.Equal(1, seen);
    }
}
