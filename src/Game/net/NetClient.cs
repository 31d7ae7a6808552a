using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using CropSlide.Engine.Core;
using CropSlide.Net.Encrypt;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Net;

/// <summary>
/// The client of the game's HTTP API: each request is a JSON payload led by the device header, AES-encrypted under a
/// fresh vector that travels RSA-encrypted, and signed; the answer is an encrypted envelope. Call from the main
/// thread; the callback runs once, on the main thread (through <see cref="Loom"/>), whatever the outcome.
/// </summary>
public static class NetClient
{
    public const string Tag = "NetClient";

    /// <summary><see cref="ApiResp{T}.errCode"/> of an answer that is no readable envelope, or of a request that could not be made.</summary>
    public const long ErrBrokenAnswer = -1;

    /// <summary><see cref="ApiResp{T}.errCode"/> of a transport failure without an HTTP status (no answer, time-out).</summary>
    public const long ErrNoStatus = 0;

    public const string VersionHeader = "s-encode-v1";
    public const string VersionValue = "s0514";
    public const string RsaHeader = "s-encode-rsa";
    public const string SignHeader = "s-encode-sign";
    public const string TimestampHeader = "s-encode-timestamp";
    public const string FormField = "request_data";

    /// <summary>Members of the device header that identify the device or the player; never written to a log.</summary>
    private static readonly HashSet<string> DeviceIds = new(StringComparer.Ordinal)
    {
        "google_aid", "uuid", "android_id", "imei", "imsi", "idfv", "idfa", "gaid", "oaid", "device_id",
    };

    private static readonly HashSet<long> HandledErrors = [3011, 3012, 3013, 4002];

    private static readonly HttpClient s_http = new(NetRedirect.Handler())
    {
        // Each request has its own time-out (NetSettings.timeout).
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Sends <paramref name="parameter"/> (after the device header) to <paramref name="url"/> on the API host;
    /// <paramref name="resp"/> gets the answer, an API error, a broken answer (-1) or a transport failure (the HTTP
    /// status, 0 when there was none) exactly once on the main thread; <paramref name="answer"/> reads the answer's envelope.
    /// </summary>
    public static void PostWithUrl<T>(string url, IReadOnlyDictionary<string, object?>? parameter,
        JsonTypeInfo<ApiDataResponse<T>> answer, Action<ApiResp<T>>? resp)
    {
        // The answer comes back through the queue; without its object nothing would ever step it.
        Loom.Initialize();
        Request request;
        try
        {
            request = Prepare(url, parameter);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning(Util.ToLogMessage(Tag, "error:" + e.Message));
            Deliver(resp, new ApiResp<T> { errCode = ErrBrokenAnswer, msg = e.Message });
            return;
        }
        _ = SendAsync(request, answer, resp);
    }

    /// <summary>The date in UTC as milliseconds since 1970-01-01.</summary>
    public static long DateToTimeStampMill(DateTime date) =>
        (long)(date.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>The API's host name from the native side.</summary>
    public static string GetApiHost() => Sdk.Bridge.Sdk.GetHost();

    /// <summary>The device header as a map whose values are all text (numbers and switches as their JSON text).</summary>
    public static Dictionary<string, string> GetBasicDict() => ParseHeader(Sdk.Bridge.Sdk.GetHeader());

    /// <summary>JSON text parsed into <typeparamref name="T"/>; throws <see cref="JsonException"/> on bad text.</summary>
    public static T Covert<T>(string response, JsonTypeInfo<T> type) =>
        GameJson.Deserialize(response, type) ?? throw new JsonException("the answer is null");

    /// <summary>The error codes callers give their own handling.</summary>
    public static bool IsNeedHandleError(long errCode) => HandledErrors.Contains(errCode);

    internal static Dictionary<string, string> ParseHeader(string header)
    {
        var basic = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(header)) return basic;
        try
        {
            using var doc = JsonDocument.Parse(header);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                basic[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.Null => "",
                    _ => p.Value.GetRawText(),
                };
            }
        }
        catch (JsonException e)
        {
            Log.Warning(Util.ToLogMessage(Tag, "the device header is no JSON object: " + e.Message));
        }
        return basic;
    }

    /// <summary>The payload text: "basic" first, then the parameters in their order.</summary>
    internal static string BuildPayload(IReadOnlyDictionary<string, string> basic, IReadOnlyDictionary<string, object?>? parameter)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartObject("basic");
            foreach (var (k, v) in basic) w.WriteString(k, v);
            w.WriteEndObject();
            if (parameter != null)
            {
                foreach (var (k, v) in parameter)
                {
                    if (k == "basic") throw new ArgumentException("the parameter name 'basic' is taken by the device header");
                    w.WritePropertyName(k);
                    if (v == null) w.WriteNullValue();
                    // A value of a type without a compiled mapping is refused (NotSupportedException): the request is not made.
                    else JsonSerializer.Serialize(w, v, v.GetType(), NetJson.Game);
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Signature over the secret, the Base64 body and the time stamp.</summary>
    internal static string Sign(string body, string ts)
    {
        var key = NetSettings.SIGN_KEY;
        return MD5Helper.CreateMD5(key + body + key + ts + key);
    }

    /// <summary>Decrypts and reads an answer body; a body that is no envelope gives <see cref="ErrBrokenAnswer"/>.</summary>
    internal static ApiResp<T> ReadAnswer<T>(string responseBody, JsonTypeInfo<ApiDataResponse<T>> answer)
    {
        var result = new ApiResp<T>();
        try
        {
            var text = responseBody.Replace("\"", "", StringComparison.Ordinal);
            var plain = AESHelper.Decrypt(text, NetSettings.KERLO_AES_INITVECTOR);
            var envelope = Covert(plain, answer);
            result.isResponseSuccess = envelope.IsOK();
            if (result.isResponseSuccess)
            {
                result.data = envelope.response_data;
            }
            else
            {
                result.errCode = envelope.error_code;
                result.msg = envelope.error ?? "";
            }
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or ArgumentException or NotSupportedException)
        {
            result.isResponseSuccess = false;
            result.data = default;
            result.errCode = ErrBrokenAnswer;
            result.msg = e.Message;
        }
        return result;
    }

    internal sealed record Request(Uri uri, string body, string rsa, string sign, string ts, int payloadBytes, string dump);

    internal static Request Prepare(string url, IReadOnlyDictionary<string, object?>? parameter)
    {
        var host = NetSettings.apiHost;
        var full = host != null ? host.TrimEnd('/') + url : "https://" + GetApiHost() + url;
        if (!Uri.TryCreate(full, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ArgumentException("not an http(s) address: " + NetLogText.Address(full));
        Util.LogDebug(Tag, "requestUrl:" + NetLogText.Address(full));

        var basic = GetBasicDict();
        var payload = BuildPayload(basic, parameter);
        var payloadBytes = Encoding.UTF8.GetByteCount(payload);
        Util.LogDebug(Tag, "requestData: " + payloadBytes + " bytes");

        var iv = AESHelper.GenerateIV(16);
        var body = AESHelper.Encrypt(payload, iv);
        var rsa = RSAHelper.Encrypt(iv, NetSettings.PUBLIC_KEY_RSA_XML);
        var ts = DateToTimeStampMill(DateTime.UtcNow).ToString(CultureInfo.InvariantCulture);
        var sign = Sign(body, ts);
        // The request dump is for test builds only, and even there without the device's identifiers.
        var dump = Util.IsTestMode ? Dump(full, ts, sign, body, basic, parameter) : "";
        return new Request(uri, body, rsa, sign, ts, payloadBytes, dump);
    }

    private static string Dump(string full, string ts, string sign, string body, Dictionary<string, string> basic,
        IReadOnlyDictionary<string, object?>? parameter)
    {
        var redacted = basic.ToDictionary(p => p.Key, p => DeviceIds.Contains(p.Key) && p.Value.Length > 0 ? "***" : p.Value);
        return $"POST {NetLogText.Address(full)} {VersionHeader}={VersionValue} {SignHeader}={sign} {TimestampHeader}={ts} {FormField}=<{body.Length} chars> " +
               "payload:" + BuildPayload(redacted, parameter);
    }

    private static async Task SendAsync<T>(Request request, JsonTypeInfo<ApiDataResponse<T>> type, Action<ApiResp<T>>? resp)
    {
        ApiResp<T> result;
        using var cts = new CancellationTokenSource(NetSettings.timeout);
        try
        {
            if (request.dump.Length > 0) Log.Info(Util.ToLogMessage(Tag, "request:" + request.dump));
            var uri = request.uri;
            var post = true;
            var answer = await Send(request, uri, post, cts.Token).ConfigureAwait(false);
            string? refused = null;
            for (var hops = 0; NetRedirect.IsRedirect((int)answer.StatusCode); hops++)
            {
                var next = NetRedirect.Next(uri, answer, out var why);
                // A 307 or 308 repeats the request as it was; the others are followed with a GET, as browsers do.
                post = post && (int)answer.StatusCode is 307 or 308;
                answer.Dispose();
                if (next == null || hops == NetRedirect.MaxRedirects)
                {
                    refused = next == null ? why : $"more than {NetRedirect.MaxRedirects} redirects";
                    break;
                }
                uri = next;
                answer = await Send(request, uri, post, cts.Token).ConfigureAwait(false);
            }
            if (refused != null)
            {
                result = TransportFailure<T>(ErrNoStatus, refused);
            }
            else
            {
                using (answer)
                {
                    var status = (int)answer.StatusCode;
                    if (!answer.IsSuccessStatusCode)
                    {
                        result = TransportFailure<T>(status, $"HTTP {status} {answer.ReasonPhrase}");
                    }
                    else if (await ReadCapped(answer, cts.Token).ConfigureAwait(false) is not { } text)
                    {
                        result = TransportFailure<T>(ErrBrokenAnswer, $"the answer is over the {NetSettings.answerMaxBytes} byte limit");
                    }
                    else
                    {
                        result = ReadAnswer(text, type);
                        if (Util.IsLog)
                        {
                            Util.LogDebug(Tag, "answer: HTTP " + status + ", " + text.Length + " chars, " +
                                               (result.isResponseSuccess ? "success" : "error " + result.errCode));
                        }
                    }
                }
            }
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            result = TransportFailure<T>(ErrNoStatus, $"no answer within {NetSettings.timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            result = TransportFailure<T>(e.StatusCode is { } s ? (int)s : ErrNoStatus, e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or OperationCanceledException)
        {
            result = TransportFailure<T>(ErrNoStatus, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Anything else the transport throws still ends in the one callback.
            result = TransportFailure<T>(ErrNoStatus, e.GetType().Name + ": " + e.Message);
        }
        Deliver(resp, result);
    }

    /// <summary>One hop of the request: its headers always, its form only as a POST; the answer's headers read.</summary>
    private static async Task<HttpResponseMessage> Send(Request request, Uri uri, bool post, CancellationToken token)
    {
        using var message = new HttpRequestMessage(post ? HttpMethod.Post : HttpMethod.Get, uri);
        if (post) message.Content = new FormUrlEncodedContent([new KeyValuePair<string, string>(FormField, request.body)]);
        message.Headers.TryAddWithoutValidation(VersionHeader, VersionValue);
        message.Headers.TryAddWithoutValidation(RsaHeader, request.rsa);
        message.Headers.TryAddWithoutValidation(SignHeader, request.sign);
        message.Headers.TryAddWithoutValidation(TimestampHeader, request.ts);
        return await s_http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
    }

    /// <summary>
    /// The answer's body as text, or null once it is over <see cref="NetSettings.answerMaxBytes"/>: the length it
    /// claims is checked first, then every byte as it arrives, so an endless answer stops at the cap.
    /// </summary>
    private static async Task<string?> ReadCapped(HttpResponseMessage answer, CancellationToken token)
    {
        var cap = NetSettings.answerMaxBytes;
        if (answer.Content.Headers.ContentLength > cap) return null;
        await using var stream = await answer.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static ApiResp<T> TransportFailure<T>(long code, string message)
    {
        Log.Warning(Util.ToLogMessage(Tag, "error:" + message));
        return new ApiResp<T> { errCode = code, msg = message };
    }

    private static void Deliver<T>(Action<ApiResp<T>>? resp, ApiResp<T> result)
    {
        if (resp == null) return;
        // A callback queued after the game ended is dropped with the queue.
        Loom.QueueOnMainThread(() => resp(result));
    }
}
