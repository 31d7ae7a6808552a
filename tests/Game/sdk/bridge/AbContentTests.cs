/*
 * Checks how JSON contents fetched from the native side by name become typed values, feature flags
 * and test switches. A test fills `_contents`, `_allowGameFun` or `_testConfig`, and `Start` then
 * wires them into the fake native side and starts the phone bridge. The values are read back
 * through `SdkAb`, `Mgr`, `TestMgr` and `Sdk`. The test configuration has to be set before
 * `Start`, because start-up reads it, whereas a content may also be replaced later to imitate a
 * new delivery.
 */
using CropSlide.Sdk.Bridge;

namespace CropSlide.Tests.Sdk.Bridge;

using Sdk = CropSlide.Sdk.Bridge.Sdk;

/// <summary>Typed A/B reads, the flags derived from them, and the test switches, over contents the native side serves by name.</summary>
[Collection("World")]
public sealed class AbContentTests : BridgeWorld
{
    private readonly Dictionary<string, string?> _contents = new();
    private bool _allowGameFun = true;
    private string? _testConfig;

    /// <summary>
    /// Installs the answers before the bridge starts, since start-up already queries the native
    /// side. `clearCalls` false keeps the calls made during start-up, which the listener test needs
    /// to find the `AddAbListener` registration.
    /// </summary>
    private void Start(bool clearCalls = true)
    {
        // The lambdas capture the fields and not their values, so a content changed after `Start`
        // is what the next native query returns. An unknown content name gives null, and `Is` is
        // true only for "AllowGameFun" while the permission is on.
        Native.Answer("getString", a => (string)a[0]! switch
            {
                "AbContent" => _contents.GetValueOrDefault((string)a[1]!),
                "TestConfig" => _testConfig,
                _ => null,
            })
            .Answer("Is", a => (string)a[0]! == "AllowGameFun" && _allowGameFun);
        StartAndroid(clearCalls);
    }

    /// <summary>
    /// The first two rows share one content and differ only in the permission, so the second shows
    /// that the permission alone can veto the flag. `value_state` at 1 is enough although both gold
    /// switches are 0, and the string "1" counts as 1, but 2 does not. In the last row the value
    /// would qualify, yet the repeated member voids the whole object.
    /// </summary>
    [Theory]
    [InlineData("{\"lucky_gold_switch\":0,\"game_gold_switch\":0,\"value_state\":1}", true, true)]
    [InlineData("{\"lucky_gold_switch\":0,\"game_gold_switch\":0,\"value_state\":1}", false, false)]
    [InlineData("{\"wz_state\":\"1\"}", true, true)]
    [InlineData("{\"lucky_gold_switch\":2,\"game_gold_switch\":0}", true, false)]
    [InlineData("", true, false)]
    [InlineData("not json", true, false)]
    [InlineData("[1,2]", true, false)]
    [InlineData("{\"lucky_gold_switch\":{\"deep\":1},\"value_state\":true}", true, false)]
    [InlineData("{\"lucky_gold_switch\":1", true, false)]
    [InlineData("{\"game_gold_switch\":1,\"game_gold_switch\":1}", true, false)] // a member named twice is no content
    public void The_money_flag_needs_the_native_permission_and_one_eid_switch_at_1(string eid, bool allow, bool expected)
    {
        _contents["eid"] = eid;
        _allowGameFun = allow;

        Start();

        Assert.Equal(expected, SdkAb.AllowGameFun());
    }

    [Fact]
    public void The_money_flag_follows_each_eid_callback_and_start_up_registers_its_listener_once()
    {
        _contents["eid"] = "{}";
        Start(clearCalls: false);
        Assert.False(SdkAb.AllowGameFun());
        var eid = Native.LastProxy<AbAndroidCallbackImp>("AddAbListener");
        Assert.Equal("eid", eid.abName);
        Native.ClearCalls();

        // The recorded calls were cleared just before, so an `AddAbListener` seen here could only
        // come from this second start.
        SdkAb.OnGameInit();
        Assert.DoesNotContain(Native.Calls, c => c.StartsWith("AddAbListener", StringComparison.Ordinal));

        _contents["eid"] = "{\"game_gold_switch\":1}";
        // The content is replaced first, so that whatever reads it in response to the callback
        // finds the new text. `Frames` then lets the work set off by the callback run before the
        // flag is checked.
        Native.Fire(eid, "OnAbSuccess", "eid", false);
        Frames();

        Assert.True(SdkAb.AllowGameFun());
    }

    /// <summary>
    /// Presence decides, not value: a switch of 0 beats a state of 1 and gives false, while the
    /// state counts only when the switch is absent. Null stands for a native side with no such
    /// content, and the last row is valid JSON that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"audit_mode_switch\":0,\"audit_mode_state\":1}", false)]
    [InlineData("{\"audit_mode_state\":1}", true)]
    [InlineData("{\"audit_mode_switch\":1,\"audit_mode_state\":0}", true)]
    [InlineData("{}", false)]
    [InlineData(null, false)]
    [InlineData("\"audit\"", false)]
    public void Audit_mode_prefers_the_newer_switch_whenever_it_is_present(string? content, bool expected)
    {
        _contents["audit_mode"] = content;
        Start();

        Assert.Equal(expected, SdkAb.IsAuditMode());
    }

    /// <summary>
    /// Unlike audit mode, a switch of 0 does not hide the older member here: 0 with a state of 1
    /// still opens the prompt.
    /// </summary>
    [Theory]
    [InlineData("{\"fun_rate_switch\":1}", true)]
    [InlineData("{\"fun_rate_switch\":0,\"fun_rate_state\":1}", true)]
    [InlineData("{\"fun_rate_switch\":0}", false)]
    public void The_rating_prompt_is_open_when_either_member_is_1(string content, bool expected)
    {
        _contents["rate"] = content;
        Start();

        Assert.Equal(expected, SdkAb.IsRateOpen());
    }

    /// <summary>
    /// The default 5 appears in none of the contents, so a result of 5 can only be the fallback.
    /// The number 7 and the string "7" both convert, 7.5 is not rounded, and 99999999999 is beyond
    /// the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{\"k\":\"\"}", 5)]
    [InlineData("{\"k\":null}", 5)]
    [InlineData("{\"k\":7}", 7)]
    [InlineData("{\"k\":\"7\"}", 7)]
    [InlineData("{\"k\":7.5}", 5)]
    [InlineData("{\"k\":\"seven\"}", 5)]
    [InlineData("{\"k\":99999999999}", 5)]
    [InlineData("{\"k\":[1]}", 5)]
    [InlineData("{\"other\":1}", 5)]
    [InlineData("", 5)]
    [InlineData("<html>", 5)]
    public void Typed_reads_give_the_default_for_anything_missing_empty_or_unconvertible(string content, int expected)
    {
        _contents["ab_ad_interval"] = content;
        Start();

        Assert.Equal(expected, SdkAb.GetFunAb("ab_ad_interval", "k", 5));
    }

    [Fact]
    public void Unusable_content_is_reported_once_per_text_and_a_new_text_is_read_again()
    {
        _contents["ab_ad_interval"] = "not json";
        Start();

        // Five reads of the same bad text each give the default but leave a single warning, which
        // keeps a frequently polled content from flooding the log.
        for (var i = 0; i < 5; i++) Assert.Equal(4, SdkAb.GetFunAb("ab_ad_interval", "k", 4));
        Assert.Single(Lines(CropSlide.Engine.Core.LogLevel.Warning), l => l.Contains("ab_ad_interval"));

        // No callback and no restart come between the change and the read, so a remembered failure
        // must be tied to the text and not to the name.
        _contents["ab_ad_interval"] = "{\"k\":9}";
        Assert.Equal(9, SdkAb.GetFunAb("ab_ad_interval", "k", 4));
    }

    [Fact]
    public void Typed_reads_convert_to_the_asked_type()
    {
        // 12345678901 does not fit an int, so it proves the long path, and 1.25 is exact in
        // binary, so it can be compared without a tolerance.
        _contents["x"] = "{\"s\":\"text\",\"b\":true,\"d\":1.25,\"l\":12345678901}";
        Start();

        Assert.Equal("text", Mgr.Instance.GetAb("x", "s", ""));
        Assert.True(Mgr.Instance.GetAb("x", "b", false));
        Assert.Equal(1.25, Mgr.Instance.GetAb("x", "d", 0.0));
        Assert.Equal(12345678901L, Mgr.Instance.GetAb("x", "l", 0L));
        Assert.Equal(0, Mgr.Instance.GetAb("x", "s", 0));
    }

    [Fact]
    public void Huge_or_deeply_nested_content_is_refused_with_the_default()
    {
        // `2 << 20` is 2,097,152 padding characters. `k` itself is a valid 1, so getting 3 shows
        // that size alone refuses the content.
        _contents["big"] = "{\"k\":1,\"pad\":\"" + new string('x', 2 << 20) + "\"}";
        _contents["deep"] = new string('[', 200) + new string(']', 200);
        // The outer object plus 100 nested ones need 101 closing braces, so the text is well
        // formed.
        _contents["deepobj"] = "{\"k\":" + string.Concat(Enumerable.Repeat("{\"a\":", 100)) + "1" + new string('}', 101);
        Start();

        Assert.Equal(3, SdkAb.GetFunAb("big", "k", 3));
        Assert.Equal(3, SdkAb.GetFunAb("deep", "k", 3));
        Assert.Equal(3, SdkAb.GetFunAb("deepobj", "k", 3));
    }

    /// <summary>
    /// Either `log` or `engineLog` turns the log on. Only real booleans count: "yes" and 1 leave
    /// both switches off, as do a truncated object, an array and empty text.
    /// </summary>
    [Theory]
    [InlineData("{\"log\":true}", true, false)]
    [InlineData("{\"engineLog\":true}", true, false)]
    [InlineData("{\"log\":false,\"testmode\":true}", false, true)]
    [InlineData("{\"log\":\"yes\",\"testmode\":1}", false, false)]
    [InlineData("{\"log\":true", false, false)]
    [InlineData("[]", false, false)]
    [InlineData("", false, false)]
    public void The_test_switches_come_from_the_test_configuration_and_default_off(string config, bool log, bool test)
    {
        _testConfig = config;

        Start();

        Assert.Equal(log, Sdk.NeedLog());
        Assert.Equal(test, TestMgr.Instance.TestMode);
        // The log may have been requested under either key, so both are read and joined with an or
        // to match the expected value.
        Assert.Equal(log, TestMgr.Instance.GetTest("log", false) || TestMgr.Instance.GetTest(TestMgr.EngineLogKey, false));
        Assert.Equal("fallback", TestMgr.Instance.GetTest("missing", "fallback"));
    }

    /// <summary>
    /// Booleans cross to the native side as the strings "1" and "0". `Start` clears the earlier
    /// calls, so the two found here come from these setters.
    /// </summary>
    [Fact]
    public void Switching_the_log_tells_the_native_side()
    {
        Start();

        Sdk.SetNeedLog(true);
        Sdk.SetTestMode(false);

        Assert.True(Sdk.NeedLog());
        Assert.Contains("SetKeyVal(\"engineLog\",\"1\")", Native.Calls);
        Assert.Contains("SetKeyVal(\"testMode\",\"0\")", Native.Calls);
    }
}
