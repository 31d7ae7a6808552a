using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using CropSlide.Engine.Core;
using CropSlide.Net;
using CropSlide.Net.Encrypt;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Bridge;
using CropSlide.Tools.ApiServer;

namespace CropSlide.Tests.Net;

/// <summary>
/// Receives the data part of the /echo answers. Its field names must match the keys in Params,
/// because the server sends the parameters back under those names.
/// </summary>
public sealed class EchoData
{
    public int level;
    public string name = "";
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(ApiDataResponse<EchoData>))]
public sealed partial class EchoJson : System.Text.Json.Serialization.JsonSerializerContext
{
    public static EchoJson Game { get; } = new(CropSlide.Runtime.Data.GameJson.NewOptions());
}

[Collection("World")]
public sealed class NetClientTests : NetTestWorld
{
    /// <summary>
    /// The umlaut takes non-ASCII text through encoding, encryption and back. The insertion order,
    /// level before name, is part of what the payload check compares.
    /// </summary>
    private static readonly Dictionary<string, object?> Params = new() { ["level"] = 7, ["name"] = "Ährenfeld" };

    private List<(ApiResp<EchoData> resp, int thread)> Post(string path, IReadOnlyDictionary<string, object?>? parameter = null, int expected = 1)
    {
        var got = new List<(ApiResp<EchoData>, int)>();
        NetClient.PostWithUrl(path, parameter ?? Params, EchoJson.Game.ApiDataResponseEchoData, r => got.Add((r, Environment.CurrentManagedThreadId)));
        Until(() => got.Count >= expected);
        return got;
    }

    [Fact]
    public void A_request_passes_every_server_check_and_its_answer_reaches_the_main_thread_once()
    {
        var got = Post("/echo");
        Wait(0.2);

        var (resp, thread) = Assert.Single(got);
        Assert.Equal(MainThread, thread);
        Assert.True(resp.IsSuc(), resp.ToString());
        Assert.Equal(7, resp.data!.level);
        Assert.Equal("Ährenfeld", resp.data.name);

        var seen = Assert.Single(Server.requests);
        Assert.True(seen.verified, seen.failure);
        // The payload begins with the device header, every value as text, then the parameters in their order.
        var payload = seen.Payload;
        Assert.Equal(["basic", "level", "name"], payload.Select(p => p.Key));
        var basic = payload["basic"]!.AsObject();
        var header = JsonNode.Parse(DefaultProxy.TestHeader)!.AsObject();
        Assert.Equal(header.Select(p => p.Key), basic.Select(p => p.Key));
        Assert.Equal("100", (string)basic["version_code"]!);
        Assert.Equal("organic", (string)basic["media_source"]!);
        Assert.All(basic, p => Assert.Equal(System.Text.Json.JsonValueKind.String, p.Value!.GetValueKind()));
        Assert.InRange(Math.Abs(seen.skewMs), 0, 10_000);
    }

    [Fact]
    public void Each_request_travels_under_its_own_vector_drawn_from_the_alphabet()
    {
        for (var i = 0; i < 3; i++) Post("/echo");
        var ivs = Server.requests.Select(r => r.iv).ToList();
        Assert.All(Server.requests, r => Assert.True(r.verified, r.failure));
        Assert.Equal(3, ivs.Distinct().Count());
        Assert.All(ivs, iv => Assert.Matches("^[A-Za-z0-9]{16}$", iv));
    }

    [Fact]
    public void The_vector_is_not_the_general_generators_so_seeding_that_does_not_repeat_it()
    {
        EngineRandom.InitState(42);
        var first = AESHelper.GenerateIV(16);
        // Setting the same seed again replays the general generator. If GenerateIV drew from it,
        // both vectors would be equal.
        EngineRandom.InitState(42);
        var second = AESHelper.GenerateIV(16);
        Assert.NotEqual(first, second);

        // Uniform over the alphabet: 62 letters and digits, none missing in many draws, none far off its share.
        var counts = new Dictionary<char, int>();
        // 2000 vectors of 16 characters are 32,000 draws, so each of the 62 characters is expected
        // about 516 times. The bounds of 75 and 125 percent allow roughly 387 to 645, more than
        // five standard deviations either way, so chance alone will hardly fail this test.
        for (var i = 0; i < 2000; i++)
            foreach (var c in AESHelper.GenerateIV(16)) counts[c] = counts.GetValueOrDefault(c) + 1;
        // Set equality works both ways: a character that was not drawn fails, and so does one from
        // outside the alphabet.
        Assert.Equal(AESHelper.IvAlphabet.ToHashSet(), counts.Keys.ToHashSet());
        var share = 2000 * 16 / 62.0;
        Assert.All(counts.Values, n => Assert.InRange(n, share * 0.75, share * 1.25));
    }

    [Fact]
    public void The_header_becomes_text_members_ahead_of_the_parameters()
    {
        var basic = NetClient.ParseHeader("{\"version_code\":13,\"os\":2,\"net\":\"WIFI\",\"ok\":true}");
        var payload = NetClient.BuildPayload(basic, new Dictionary<string, object?> { ["b"] = 1, ["a"] = new[] { 2, 3 } });
        Assert.StartsWith("{\"basic\":{\"version_code\":\"13\",\"os\":\"2\"", payload);
        // Header values turn into text, with the boolean in JSON's lower-case spelling, while
        // parameters keep their own JSON types. Having b ahead of a shows that insertion order is
        // kept and the keys are not sorted.
        Assert.Equal("{\"basic\":{\"version_code\":\"13\",\"os\":\"2\",\"net\":\"WIFI\",\"ok\":\"true\"},\"b\":1,\"a\":[2,3]}", payload);
    }

    [Fact]
    public void The_signature_is_the_upper_case_md5_of_secret_body_secret_stamp_secret_and_moves_with_each_of_them()
    {
        NetSettings.SIGN_KEY = "abcdefghijklmno";
        const string body = "QUJD+/==";
        const string ts = "1700000000123";
        // Builds the expected digest independently of Sign: secret, body, secret, stamp, secret,
        // with nothing in between. Convert.ToHexString gives upper-case digits, and the comparison
        // is case-sensitive.
        var expected = Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes("abcdefghijklmno" + body + "abcdefghijklmno" + ts + "abcdefghijklmno")));
        var sign = NetClient.Sign(body, ts);
        Assert.Equal(expected, sign);
        Assert.Matches("^[0-9A-F]{32}$", sign);
        // From here on one input changes at a time, by a single character: first the body, then
        // the stamp, then the secret. Sign reads SIGN_KEY at the time of the call, so assigning
        // the setting is enough.
        Assert.NotEqual(sign, NetClient.Sign(body + "A", ts));
        Assert.NotEqual(sign, NetClient.Sign(body, "1700000000124"));
        NetSettings.SIGN_KEY = "abcdefghijklmnp";
        Assert.NotEqual(sign, NetClient.Sign(body, ts));
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", MD5Helper.CreateMD5(""));
    }

    [Fact]
    public void The_worked_example_of_the_network_notes_still_comes_out_of_the_code()
    {
        const string payload = "{\"basic\":{\"version_code\":\"13\",\"os\":\"2\"},\"level\":7}";
        Assert.Equal(payload, NetClient.BuildPayload(NetClient.ParseHeader("{\"version_code\":13,\"os\":2}"),
            new Dictionary<string, object?> { ["level"] = 7 }));
        var body = AESHelper.Encrypt(payload, "q3ZbT8xLm0PvR6sA");
        Assert.Equal("g6wXibcl4CdAYKxTdcHkMd7U0zf+JTPWGVv0Cd/Yobi5qfyE0cMhs7QJb6eSuKw0P4L/YogCduD7nGFxYf/gQw==", body);
        Assert.Equal("25668396C09D2B9B22F643524125D5F8", NetClient.Sign(body, "1766700000000"));
        var answer = NetClient.ReadAnswer(
            "\"RZvN6sKgwGE2O8G1I9u6G9rjvV5Zs+tIBCdmZ93svVRVmRKVTKp+reO0nGZCm7c9woE0w14tHcEUX+Q+RCLkwjCYmayNVyFoC9X7jb6RsfaYM34OWDJdlzLvjH9wBhz5jHcNfwZFTJH5oz/SpnOFkg==\"",
            EchoJson.Game.ApiDataResponseEchoData);
        Assert.True(answer.IsSuc());
        Assert.Equal(7, answer.data!.level);
    }

    [Fact]
    public void A_server_with_another_signing_secret_or_key_pair_rejects_the_request_and_the_caller_hears_its_status()
    {
        Server.signKey = "zzzzzzzzzzzzzzz";
        var bad = Post("/echo")[0].resp;
        Assert.Equal(400, bad.errCode);
        Assert.Equal("bad signature", Server.requests[^1].failure);

        Server.signKey = NetSettings.DefaultSignKey;
        using var other = RSA.Create(512);
        NetSettings.PUBLIC_KEY_RSA_XML = other.ToXmlString(false);
        var wrongKey = Post("/echo")[0].resp;
        Assert.Equal(400, wrongKey.errCode);
        Assert.StartsWith("the vector does not decrypt", Server.requests[^1].failure);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_in_double_quotes_reads_the_same_as_bare_base64(bool quoted)
    {
        Server.quoteAnswer = quoted;
        var resp = Post("/echo")[0].resp;
        Assert.True(resp.IsSuc(), resp.ToString());
        Assert.Equal("Ährenfeld", resp.data!.name);
    }

    [Theory]
    [InlineData(AnswerMode.ErrorCode, 3011L)]
    [InlineData(AnswerMode.CorruptBody, NetClient.ErrBrokenAnswer)]
    [InlineData(AnswerMode.NotEnvelope, NetClient.ErrBrokenAnswer)]
    [InlineData(AnswerMode.HttpError, 503L)]
    public void Errors_and_broken_answers_reach_the_caller_once_with_their_code(AnswerMode mode, long code)
    {
        Server.mode = mode;
        Server.httpStatus = 503;
        var got = Post("/echo");
        Wait(0.2);
        var (resp, thread) = Assert.Single(got);
        Assert.Equal(MainThread, thread);
        Assert.False(resp.IsSuc());
        Assert.Null(resp.data);
        Assert.Equal(code, resp.errCode);
        Assert.NotEmpty(resp.msg);
        if (mode == AnswerMode.ErrorCode) Assert.Equal("token expired", resp.msg);
        Assert.True(Server.requests[0].verified, Server.requests[0].failure);
    }

    [Fact]
    public void An_answer_of_the_wrong_type_is_a_broken_answer()
    {
        Server.Route("/echo", _ => JsonValue.Create("just text"));
        var resp = Post("/echo")[0].resp;
        Assert.False(resp.IsSuc());
        Assert.Equal(NetClient.ErrBrokenAnswer, resp.errCode);
    }

    [Theory]
    [InlineData(AnswerMode.NoAnswer, 0)]
    [InlineData(AnswerMode.Normal, 1.5)]
    public void A_silent_or_slow_server_times_out_and_a_late_answer_is_never_delivered(AnswerMode mode, double delaySeconds)
    {
        NetSettings.timeout = TimeSpan.FromSeconds(0.4);
        Server.mode = mode;
        Server.delay = TimeSpan.FromSeconds(delaySeconds);
        var got = Post("/echo");
        Wait(delaySeconds + 0.5);
        var (resp, _) = Assert.Single(got);
        Assert.False(resp.IsSuc());
        Assert.Equal(NetClient.ErrNoStatus, resp.errCode);
        Assert.Contains("no answer within 0.4 s", resp.msg);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "not http(s)")]
    [InlineData("javascript:1", "not http(s)")]
    [InlineData("//", "not http(s)")]
    [InlineData("", "without an address")]
    [InlineData("/loop", "more than 5 redirects")]
    public void A_redirect_the_client_cannot_follow_ends_in_one_callback_within_the_time_out(string target, string reason)
    {
        NetSettings.timeout = TimeSpan.FromSeconds(3);
        Server.Redirect("/echo", target == "/loop" ? "/echo" : target);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var got = Post("/echo");
        Assert.True(clock.Elapsed < NetSettings.timeout, $"answered after {clock.Elapsed}");
        Wait(0.2);
        var (resp, _) = Assert.Single(got);
        Assert.False(resp.IsSuc());
        Assert.Equal(NetClient.ErrNoStatus, resp.errCode);
        Assert.Contains(reason, resp.msg);
        Assert.Single(World.Logged, x => x.text.Contains("NetClient", StringComparison.Ordinal) && x.text.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_307_redirect_on_the_api_host_repeats_the_request_and_its_answer_arrives()
    {
        Server.Redirect("/old", "/echo", 307);
        var resp = Post("/old")[0].resp;
        Assert.True(resp.IsSuc(), resp.ToString());
        Assert.Equal("Ährenfeld", resp.data!.name);
    }

    [Theory]
    [InlineData(AnswerMode.Huge)]
    [InlineData(AnswerMode.Endless)]
    public void An_answer_over_the_cap_is_refused_while_it_arrives(AnswerMode mode)
    {
        NetSettings.timeout = TimeSpan.FromSeconds(8);
        Server.mode = mode;
        Server.hugeBytes = 64L * 1024 * 1024;
        var got = Post("/echo");
        Wait(0.3);
        var (resp, _) = Assert.Single(got);
        Assert.Equal(NetClient.ErrBrokenAnswer, resp.errCode);
        Assert.Contains("over the 1048576 byte limit", resp.msg);
        // The client stopped reading near the cap: what the server got out is bounded by the socket's buffers.
        Assert.InRange(Server.bulkSent, 0, 16L * 1024 * 1024);
    }

    [Fact]
    public void Nothing_listening_is_a_transport_failure_without_status()
    {
        NetSettings.apiHost = "http://127.0.0.1:1";
        var resp = Post("/echo")[0].resp;
        Assert.False(resp.IsSuc());
        Assert.Equal(NetClient.ErrNoStatus, resp.errCode);
    }

    [Fact]
    public void A_parameter_named_basic_fails_without_sending_and_a_throwing_callback_stays_inside_the_queue()
    {
        World.Log.ExpectError("Loom: a queued callback failed: InvalidOperationException: game code fails");
        var calls = 0;
        NetClient.PostWithUrl("/echo", new Dictionary<string, object?> { ["basic"] = 1 }, EchoJson.Game.ApiDataResponseEchoData, r =>
        {
            calls++;
            Assert.Equal(NetClient.ErrBrokenAnswer, r.errCode);
            throw new InvalidOperationException("game code fails");
        });
        Until(() => calls == 1);
        Wait(0.2);
        Assert.Equal(1, calls);
        Assert.Empty(Server.requests);
        Assert.Contains(World.Errors, e => e.Contains("game code fails", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Logs_carry_the_address_status_and_sizes_never_the_payload_the_answer_or_the_device_ids(bool testMode)
    {
        Util.IsLog = true;
        Util.IsTestMode = testMode;
        Server.Route("/echo", _ => new JsonObject { ["level"] = 1, ["name"] = "answer-secret" });
        Post("/echo", new Dictionary<string, object?> { ["level"] = 3, ["name"] = "payload-secret" });
        var lines = World.Logged.Select(l => l.text).Where(l => l.Contains(NetClient.Tag, StringComparison.Ordinal)).ToList();

        Assert.Contains(lines, l => l.Contains("requestUrl:" + Server.Url("/echo"), StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("HTTP 200", StringComparison.Ordinal));
        var header = JsonNode.Parse(DefaultProxy.TestHeader)!.AsObject();
        string[] ids = [(string)header["google_aid"]!, (string)header["uuid"]!, (string)header["android_id"]!, (string)header["idfv"]!];
        Assert.DoesNotContain(lines, l => ids.Any(id => l.Contains(id, StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("answer-secret", StringComparison.Ordinal));
        // Only a test build dumps the request, parameters included.
        Assert.Equal(testMode, lines.Any(l => l.Contains("payload-secret", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The marked codes are 3011 to 3013 and 4002. The code 3010 guards the lower edge of that run.
    /// </summary>
    [Theory]
    [InlineData(3011, true)]
    [InlineData(3012, true)]
    [InlineData(3013, true)]
    [InlineData(4002, true)]
    [InlineData(3010, false)]
    [InlineData(-1, false)]
    public void Marks_the_error_codes_that_need_handling(long code, bool marked) =>
        Assert.Equal(marked, NetClient.IsNeedHandleError(code));

    [Fact]
    public void Time_stamps_count_milliseconds_of_utc()
    {
        Assert.Equal(1_000L, NetClient.DateToTimeStampMill(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc)));
        var local = new DateTime(2026, 12, 25, 12, 0, 0, DateTimeKind.Local);
        // A local time is shifted to UTC before counting. The expected value is computed with the
        // machine's own offset, so the test holds in any time zone.
        Assert.Equal(new DateTimeOffset(local).ToUnixTimeMilliseconds(), NetClient.DateToTimeStampMill(local));
    }
}

[Collection("World")]
public sealed class NetClientWithoutBridgeTests
{
    [Fact]
    public void A_request_before_the_bridge_started_fails_once_on_the_main_thread_instead_of_throwing()
    {
        using var world = new TestHost();
        var got = new List<ApiResp<EchoData>>();
        NetClient.PostWithUrl("/echo", null, EchoJson.Game.ApiDataResponseEchoData, got.Add);
        world.RunUntil(() => got.Count > 0, 10);
        world.Step(5);
        var resp = Assert.Single(got);
        Assert.False(resp.IsSuc());
        Assert.Equal(NetClient.ErrBrokenAnswer, resp.errCode);
        Assert.Contains("Sdk.OnGameInit", resp.msg);
    }
}
