/*
 * Checks which numerical configuration the game ends up with: the packaged default, a delivered
 * A/B document, the copy stored in Prefs or a numbered variant, and which version gets pinned.
 * Tests set up the sources by replacing static delegates on EconomyBridge and seeding Prefs, then
 * let EconomyRig.Start make the choice, and read the outcome through CoreDataPresenter. The order
 * matters: the TestHost comes first because it resets the statics, then the sources, then Start.
 * Restart stands for a later run on the same Prefs. Errors that a case provokes must be declared
 * on host.Log, or disposing the host fails the test.
 */
using System.Text.Json.Nodes;
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Storage;

namespace CropSlide.Tests.Economy;

/// <summary>
/// EconomyBridge, Prefs and CoreDataPresenter.Instance are shared by the whole process, so these
/// tests can't run beside others that use them.
/// </summary>
[Collection("World")]
public sealed class CoreDataPresenterTests
{
    private const string Default = CoreDataPresenter.DefaultConfigName;

    /// <summary>The packaged default with its version numbers replaced and a marker to tell documents apart.</summary>
    private static string Doc(int version, int sub, int min, int marker) =>
        EconomyRig.Edited(Default, d =>
        {
            // The version numbers decide which document wins; lv_gold plays no part in that and
            // only shows afterwards which one did.
            d["version"] = version;
            d["subVersion"] = sub;
            d["minSubVersion"] = min;
            d["CropsHarvest"]!["lv_gold"] = marker;
        });

    /// <summary>
    /// Version 1 with marker 60: a test that reads 60 back got the build's own document.
    /// </summary>
    private static void PackagedDefault(int sub) =>
        EconomyRig.ServeMetas(new Dictionary<string, string> { [Default] = Doc(1, sub, 0, 60) });

    /// <summary>
    /// With null, each request gets back the caller's own default d, which stands for nothing
    /// delivered. Other servers and keys get d in either case.
    /// </summary>
    private static void Deliver(string? json) =>
        EconomyBridge.getFunAbString = (server, key, d) =>
            server == "ab_ad_interval" && key == "numerical_version" && json != null ? EconomyRig.Base64(json) : d;

    /// <summary>
    /// The dictionary is looked up at each call, so a test can change an entry after Start and have
    /// it seen at the next sync. A server without an entry answers with an empty text.
    /// </summary>
    private static void Content(Dictionary<string, string> byServer) =>
        EconomyBridge.getAbContent = name => byServer.GetValueOrDefault(name, "");

    private static CoreDataPresenter Core => CoreDataPresenter.Instance;

    /// <summary>
    /// Reads 0 while no version has been pinned, which is how the tests tell that a failed choice
    /// left no trace.
    /// </summary>
    private static int Pinned => Prefs.GetInt(SGameCoreAbManager.PlayCoreDataVersionKey);

    private static string Stored => Prefs.GetString(SGameCoreAbManager.AbGameCoreDataKey);

    [Fact]
    public void Reading_the_configuration_before_main_scene_entry_throws()
    {
        using var host = new TestHost();
        // Entering the main scene is what fixes the version, so this start stops short of it. Both
        // the parsed configuration and its raw text must refuse to be read until then.
        EconomyRig.Start(enterMainScene: false);
        var e = Assert.Throws<InvalidOperationException>(() => CoreDataPresenter.GameCoreConfig);
        // The message says that the main screen hasn't been entered and the numerical version
        // isn't settled, so the configuration may not be used.
        Assert.Equal("没进入主界面，还没确定数值版本，不允许调用数值配置", e.Message);
        Assert.Throws<InvalidOperationException>(() => CoreDataPresenter.GameCoreConfigOriginData);
        Assert.Equal(0, Pinned);
    }

    [Fact]
    public void Without_the_packaged_default_there_is_no_configuration()
    {
        using var host = new TestHost();
        // Each packaged text is empty here, and the hook has to be in place before Start reads it.
        EconomyBridge.loadJsonMetaText = _ => "";
        EconomyRig.Start();
        Assert.Throws<InvalidOperationException>(() => CoreDataPresenter.GameCoreConfig);
        Assert.Equal(0, Pinned);
        Assert.False(Core.isConfigReady);
        // The ledger still books; it only has no target to report progress against.
        RewardPresenter.Instance.Add(RewardItemType.Gold, 2L, 0);
        Assert.Equal(2, RewardPresenter.Instance.gold);
    }

    [Fact]
    public void First_run_without_A_B_text_uses_and_pins_the_packaged_default()
    {
        using var host = new TestHost();
        EconomyRig.Start();
        Assert.Equal(1, CoreDataPresenter.GameCoreConfig.version);
        // The raw text must equal the packaged file exactly, not a re-serialised form of it.
        Assert.Equal(EconomyRig.Packaged(Default), CoreDataPresenter.GameCoreConfigOriginData);
        Assert.Equal(1, Pinned);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_delivered_document_of_another_version_is_stored_pinned_and_used_from_the_next_start_on()
    {
        using var host = new TestHost();
        PackagedDefault(sub: 0);
        // Version 7 differs from the default's 1, and nothing is pinned yet. In that state another
        // version is welcome; once a version is pinned it is refused, as the revision test below
        // shows.
        var ab = Doc(7, 5, 0, 777);
        Deliver(ab);
        EconomyRig.Start();
        // The delivered document is already in force in the run that received it.
        Assert.Equal(7, CoreDataPresenter.GameCoreConfig.version);
        Assert.Equal(ab, CoreDataPresenter.GameCoreConfigOriginData);
        // Prefs keeps the document in its Base64 form, as it was delivered.
        Assert.Equal(EconomyRig.Base64(ab), Stored);
        Assert.Equal(7, Pinned);

        // Next start: nothing delivered; the stored document was already chosen at start-up.
        Deliver(null);
        EconomyRig.Restart();
        // Only Prefs can supply marker 777 now, since the packaged default carries 60.
        Assert.Equal(777, CoreDataPresenter.GameCoreConfig.CropsHarvest.lv_gold);
        Assert.Equal(7, Pinned);
    }

    [Theory]
    [InlineData(3, 3, 60)] // a new build at the stored revision takes over
    [InlineData(4, 3, 60)] // … and above it
    [InlineData(2, 3, 333)] // an older build keeps the stored revision
    public void Same_version_stored_document_competes_with_the_build_by_revision(int buildSub, int storedSub, int expectedMarker)
    {
        using var host = new TestHost();
        // The pin and both documents share version 1, so the revisions alone decide.
        Prefs.SetInt(SGameCoreAbManager.PlayCoreDataVersionKey, 1);
        Prefs.SetString(SGameCoreAbManager.AbGameCoreDataKey, EconomyRig.Base64(Doc(1, storedSub, 0, 333)));
        PackagedDefault(buildSub);
        EconomyRig.Start();
        Assert.Equal(expectedMarker, CoreDataPresenter.GameCoreConfig.CropsHarvest.lv_gold);
    }

    [Fact]
    public void A_player_pinned_to_an_A_B_version_keeps_its_stored_document_whatever_the_revisions()
    {
        using var host = new TestHost();
        Prefs.SetInt(SGameCoreAbManager.PlayCoreDataVersionKey, 7);
        Prefs.SetString(SGameCoreAbManager.AbGameCoreDataKey, EconomyRig.Base64(Doc(7, 0, 0, 444)));
        // Revision 9 would beat the stored 0 if revisions were compared, but the default is
        // version 1 and the player is pinned to 7, so the comparison doesn't apply.
        PackagedDefault(sub: 9);
        EconomyRig.Start();
        Assert.Equal(444, CoreDataPresenter.GameCoreConfig.CropsHarvest.lv_gold);
        Assert.Equal(7, CoreDataPresenter.GameCoreConfig.version);
    }

    [Fact]
    public void A_stored_document_of_another_version_than_the_pinned_one_is_not_used()
    {
        using var host = new TestHost();
        Prefs.SetInt(SGameCoreAbManager.PlayCoreDataVersionKey, 1);
        // Version 8 does not match pin 1, so its high revision 5 doesn't help and the default is
        // used.
        Prefs.SetString(SGameCoreAbManager.AbGameCoreDataKey, EconomyRig.Base64(Doc(8, 5, 0, 555)));
        EconomyRig.Start();
        Assert.Equal(1, CoreDataPresenter.GameCoreConfig.version);
    }

    /// <summary>
    /// A document gets in when its version equals the pin, its revision is above the current 1 and
    /// its minimum revision is not above 1. Row three passes with 1 = 1, 2 &gt; 1 and 0 &lt;= 1;
    /// row one fails because its minimum 2 is above 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 1, false)] // minimum revision above the current one
    [InlineData(1, 1, 0, 1, false)] // not newer
    [InlineData(1, 2, 0, 1, true)]
    [InlineData(1, 2, 1, 1, true)] // minimum equal to the current revision
    [InlineData(2, 5, 0, 1, false)] // another version than the pinned one
    public void Delivered_revisions_are_accepted_only_when_newer_and_reachable(int version, int sub, int min, int pinned, bool accepted)
    {
        using var host = new TestHost();
        host.Log.ExpectError("delivered A/B configuration");
        Prefs.SetInt(SGameCoreAbManager.PlayCoreDataVersionKey, pinned);
        PackagedDefault(sub: 1);
        Deliver(Doc(version, sub, min, 888));
        EconomyRig.Start();
        Assert.Equal(accepted ? 888 : 60, CoreDataPresenter.GameCoreConfig.CropsHarvest.lv_gold);
        // A refused document must not be stored either, or the next start would pick it up.
        Assert.Equal(accepted, Stored.Length > 0);
        // The pin holds in each row, because an accepted document has the pinned version anyway.
        Assert.Equal(pinned, Pinned);
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("bm90IGpzb24=")] // "not json"
    public void Corrupt_delivered_or_stored_text_is_logged_and_changes_nothing(string text)
    {
        using var host = new TestHost();
        host.Log.ExpectError("A/B configuration");
        // The first half sends the bad text as a delivery, for whatever key is asked.
        EconomyBridge.getFunAbString = (_, _, _) => text;
        EconomyRig.Start();
        Assert.Equal(1, CoreDataPresenter.GameCoreConfig.version);
        Assert.Equal("", Stored);
        Assert.NotEmpty(host.Errors);

        // A new host resets the statics, so the same text now arrives as the stored document
        // instead. Both hosts stay open to the end of the method and are disposed in reverse
        // order.
        using var again = new TestHost();
        again.Log.ExpectError("A/B configuration");
        Prefs.SetString(SGameCoreAbManager.AbGameCoreDataKey, text);
        EconomyRig.Start();
        Assert.Equal(1, CoreDataPresenter.GameCoreConfig.version);
        Assert.NotEmpty(again.Errors);
    }

    [Fact]
    public void A_delivered_document_that_fails_its_check_is_refused_and_names_the_member()
    {
        using var host = new TestHost();
        host.Log.ExpectError("delivered A/B configuration");
        Deliver(EconomyRig.Edited(Default, d =>
        {
            // The version and revision are set so that the missing member is what gets the
            // document refused; the error has to give its path, skinChip.offRatio.
            d["version"] = 1;
            d["subVersion"] = 4;
            d["skinChip"]!.AsObject().Remove("offRatio");
        }));
        EconomyRig.Start();
        Assert.Equal(60, CoreDataPresenter.GameCoreConfig.CropsHarvest.lv_gold);
        Assert.Equal("", Stored);
        Assert.Contains(host.Errors, e => e.Contains("delivered A/B configuration") && e.Contains("skinChip.offRatio") && e.Contains("missing"));
    }

    [Fact]
    public void Mode_1_without_the_variant_keeps_and_pins_the_default()
    {
        using var host = new TestHost();
        host.Log.ExpectError("Not Found Json File:game_core_config_7");
        Content(new() { ["ab_ad_interval"] = "{\"Mode\":1}" });
        // In mode 1 the A/B number names a packaged file: 7 asks for game_core_config_7, which
        // doesn't exist. The choice then falls back to the default and pins version 1, not 7.
        EconomyBridge.getFunAbInt = (server, key, d) => server == "ab_ad_interval" && key == "numerical_version" ? 7 : d;
        EconomyRig.Start();
        Assert.Equal(1, CoreDataPresenter.GameAbData.Mode);
        Assert.Equal(1, CoreDataPresenter.GameCoreConfig.version);
        Assert.Equal(1, Pinned);
        Assert.Contains(host.Errors, e => e.Contains("Not Found Json File:game_core_config_7"));
    }

    [Fact]
    public void Mode_1_loads_the_numbered_variant_pins_it_and_reloads_it_on_later_runs()
    {
        using var host = new TestHost();
        Content(new() { ["ab_ad_interval"] = "{\"Mode\":1}" });
        EconomyBridge.getFunAbInt = (_, key, d) => key == "numerical_version" ? 2 : d;
        EconomyRig.Start();
        Assert.Equal(2, CoreDataPresenter.GameCoreConfig.version);
        Assert.Equal(EconomyRig.Packaged("game_core_config_2"), CoreDataPresenter.GameCoreConfigOriginData);
        Assert.Equal(2, Pinned);

        // Later the A/B number changes; the pinned version holds.
        EconomyBridge.getFunAbInt = (_, key, d) => key == "numerical_version" ? 3 : d;
        // On the second run the pin, not the A/B number, names the variant to load: 2 stays
        // although 3 is now offered.
        EconomyRig.Restart();
        Assert.Equal(2, CoreDataPresenter.GameCoreConfig.version);
        Assert.Equal(2, Pinned);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_variant_that_fails_its_check_is_refused_and_the_default_stays()
    {
        using var host = new TestHost();
        host.Log.ExpectError("game_core_config_2");
        // The value "90" is a string where the configuration needs a number. The check refuses the
        // whole variant instead of converting it, and the error names both the file and the
        // member.
        EconomyRig.ServeMetas(new Dictionary<string, string>
        {
            ["game_core_config_2"] = EconomyRig.Edited("game_core_config_2", d => d["CropsHarvest"]!["lv_gold"] = "90"),
        });
        Content(new() { ["ab_ad_interval"] = "{\"Mode\":1}" });
        EconomyBridge.getFunAbInt = (_, key, d) => key == "numerical_version" ? 2 : d;
        EconomyRig.Start();
        Assert.Equal(1, CoreDataPresenter.GameCoreConfig.version);
        Assert.Equal(1, Pinned);
        Assert.Contains(host.Errors, e => e.Contains("game_core_config_2") && e.Contains("CropsHarvest.lv_gold"));
    }

    [Fact]
    public void Audit_mode_serves_the_packaged_default_while_it_is_on()
    {
        using var host = new TestHost();
        // Kept in a variable because the test changes the switch further down, and Content reads
        // it afresh.
        var content = new Dictionary<string, string> { ["audit_mode"] = "{\"audit_mode_switch\":1}" };
        Content(content);
        PackagedDefault(sub: 0);
        Deliver(Doc(7, 5, 0, 777));
        EconomyRig.Start();
        Assert.True(CoreDataPresenter.GameAbData.openAuditMode);
        Assert.Equal(60, CoreDataPresenter.GameCoreConfig.CropsHarvest.lv_gold);

        var updates = 0;
        // Registered after Start, so updates raised during start-up are not counted.
        Core.listener.OnAbUpdate(this, () => updates++);
        content["audit_mode"] = "{\"audit_mode_switch\":2}";
        // With the switch at 2 the audit mode ends. The sync must report one update and bring in
        // the delivered document that was held back until now.
        Core.SyncSdkGameData(false);
        Assert.Equal(1, updates);
        Assert.Equal(777, CoreDataPresenter.GameCoreConfig.CropsHarvest.lv_gold);
    }

    [Fact]
    public void Entering_the_main_scene_twice_gives_the_same_result()
    {
        using var host = new TestHost();
        PackagedDefault(sub: 0);
        Deliver(Doc(7, 5, 0, 777));
        EconomyRig.Start();
        // Start has already entered the scene once. This time the delivered document meets its own
        // stored copy, with the same version and revision, and the result must not fall back to
        // the default.
        CropSlide.Runtime.Core.SPlayer.instance.OnEnterMainScene();
        Assert.Equal(777, CoreDataPresenter.GameCoreConfig.CropsHarvest.lv_gold);
        Assert.Equal(7, Pinned);
    }

    [Fact]
    public void A_B_switches_take_matching_fields_skip_bad_values_and_later_servers_win()
    {
        using var host = new TestHost();
        host.Log.ExpectError("SdkAb->Failed Set AB")
            .ExpectError("SdkAb->GetAbContent Failed");
        // Values come in server by server. game_gold_switch is 5 from eid and then 7 from
        // audit_mode, so 7 stays. reward_level is refused as the string "4" and then taken as 6.0.
        // Neither 2.5 nor 1e12 fits an int, so those fields keep their 2.
        Content(new()
        {
            // openRate is a computed flag, not a switch: a member of that name is no field to set.
            ["eid"] = "{\"fun_rate_switch\":1,\"reward_level\":\"4\",\"game_gold_switch\":5,\"unknown\":1,\"openRate\":false}",
            ["ab_ad_interval"] = "{\"reward_level\":6.0,\"lucky_gold_state\":2.5,\"fun_rate_state\":1e12}",
            ["fun_rate_switch"] = "not json",
            ["audit_mode"] = "{\"game_gold_switch\":7}",
        });
        EconomyRig.Start();
        var ab = CoreDataPresenter.GameAbData;
        Assert.Equal(1, ab.fun_rate_switch);
        Assert.True(ab.openRate);
        Assert.Equal(6, ab.reward_level);
        Assert.Equal(7, ab.game_gold_switch);
        Assert.Equal(2, ab.lucky_gold_state);
        Assert.Contains(host.Errors, e => e == "SdkAb->Failed Set AB ServerName:eid, AB Key:reward_level, Value:\"4\", Value Type:String");
        Assert.Contains(host.Errors, e => e.Contains("SdkAb->Failed Set AB ServerName:ab_ad_interval, AB Key:lucky_gold_state"));
        Assert.Contains(host.Errors, e => e.Contains("SdkAb->Failed Set AB ServerName:ab_ad_interval, AB Key:fun_rate_state"));
        Assert.Equal(2, ab.fun_rate_state);
        Assert.DoesNotContain(host.Errors, e => e.Contains("openRate"));
        // Text that doesn't parse loses that server's content only; the other servers still count.
        Assert.Contains(host.Errors, e => e == "SdkAb->GetAbContent Failed AB ServerName:fun_rate_switch");
        Assert.StartsWith("{Mode=2,lucky_gold_switch=2,", ab.ToString());
        Assert.False(ab.ToString().EndsWith('}'));
    }

    [Fact]
    public void The_desktop_bridge_serves_the_economy_test_content()
    {
        using var host = new TestHost();
        EconomyRig.Start();
        // No test content is set here, so both the direct call and the game's switches read what
        // the desktop bridge itself serves.
        var content = JsonNode.Parse(CropSlide.Sdk.Bridge.Sdk.GetAbContent("ab_ad_interval"))!;
        Assert.Equal("2,3,6,1,5,4", (string?)content["choose_games_v3"]);
        Assert.Equal(1, CoreDataPresenter.GameAbData.game_gold_switch);
    }

    [Fact]
    public void Collect_targets_come_from_the_crops_harvest_table()
    {
        using var host = new TestHost();
        EconomyRig.Start();
        var config = CoreDataPresenter.GameCoreConfig;
        Assert.Equal(config.CropsHarvest.limit_diamondTotal, config.GetCollectTarget(RewardItemType.Diamond));
        Assert.Equal(config.CropsHarvest.limit_goldTotal, config.GetCollectTarget(RewardItemType.Gold));
        // Diamond and gold are compared with members of the table, cash with the plain number
        // 1000.
        Assert.Equal(1000.0, config.GetCollectTarget(RewardItemType.Cash));
        Assert.Same(config.CropsHarvest, config.GetCropsHarvestConfig());
    }
}
