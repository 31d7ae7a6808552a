using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Web;
using CropSlide.Net;

namespace CropSlide.Tools.ApiServer;

/// <summary>How the server answers API requests that passed its checks.</summary>
public enum AnswerMode
{
    /// <summary>The encrypted envelope with "success" and the route's data.</summary>
    Normal,

    /// <summary>The encrypted envelope with "fail", <see cref="ApiServer.errorCode"/> and <see cref="ApiServer.errorText"/>.</summary>
    ErrorCode,

    /// <summary>Base64 that does not decrypt under the answer key.</summary>
    CorruptBody,

    /// <summary>Encrypted text that is no envelope.</summary>
    NotEnvelope,

    /// <summary>The HTTP status <see cref="ApiServer.httpStatus"/> with no body.</summary>
    HttpError,

    /// <summary>Holds the connection open and never answers.</summary>
    NoAnswer,

    /// <summary>A 200 answer of <see cref="ApiServer.hugeBytes"/> bytes of Base64 letters, its length announced.</summary>
    Huge,

    /// <summary>A 200 answer sent in chunks that never ends.</summary>
    Endless,
}

/// <summary>One API request as the server saw it.</summary>
public sealed record ReceivedRequest(string path, bool verified, string failure, string iv, string payload, long skewMs)
{
    public JsonObject Payload => JsonNode.Parse(payload)!.AsObject();
}

/// <summary>
/// A local HTTP server on the loopback address that speaks the server side of the game's API: it decrypts each
/// request's vector with its RSA private key, decrypts the body, checks the signature and the time stamp, and answers
/// in the encrypted envelope, or as <see cref="mode"/> says. It also serves pictures by path. Thread-safe.
/// </summary>
public sealed class ApiServer : IDisposable
{
    /// <summary>How far a request's time stamp may be from the server's clock.</summary>
    public static readonly TimeSpan MaxSkew = TimeSpan.FromMinutes(5);

    private readonly HttpListener _listener;
    private readonly RSA _rsa;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Func<JsonObject, JsonNode?>> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Served> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ReceivedRequest> _requests = new();
    private readonly Task _loop;

    private sealed record Served(byte[] bytes, string contentType, int stallAfter, string? redirectTo, int redirectStatus = 302);

    /// <summary>Starts on a free loopback port with a fresh key pair (or <paramref name="rsa"/>) and the deployment's shared keys.</summary>
    public ApiServer(RSA? rsa = null, int port = 0)
    {
        _rsa = rsa ?? RSA.Create(512);
        _listener = StartListener(port, out var bound);
        this.port = bound;
        _routes["/echo"] = p =>
        {
            var echo = new JsonObject();
            foreach (var (k, v) in p)
                if (k != "basic") echo[k] = v?.DeepClone();
            return echo;
        };
        _loop = Task.Run(ListenAsync);
    }

    public int port { get; }

    /// <summary>"http://127.0.0.1:port", the value for the game's API host setting.</summary>
    public string baseUrl => "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);

    /// <summary>The public half of the server's key, in the XML form of the game's setting.</summary>
    public string publicKeyXml => _rsa.ToXmlString(false);

    public string aesKey { get; set; } = NetSettings.DefaultAesKey;
    public string answerIv { get; set; } = NetSettings.DefaultAesInitVector;
    public string signKey { get; set; } = NetSettings.DefaultSignKey;

    public AnswerMode mode { get; set; } = AnswerMode.Normal;

    /// <summary>Waits this long before answering (API requests and pictures).</summary>
    public TimeSpan delay { get; set; } = TimeSpan.Zero;

    public long errorCode { get; set; } = 3011;
    public string errorText { get; set; } = "token expired";
    public int httpStatus { get; set; } = 500;

    /// <summary>Length of the answer in <see cref="AnswerMode.Huge"/>.</summary>
    public long hugeBytes { get; set; } = 2L * 1024 * 1024;

    /// <summary>Bytes sent so far in <see cref="AnswerMode.Huge"/> and <see cref="AnswerMode.Endless"/> answers.</summary>
    public long bulkSent => Interlocked.Read(ref _bulkSent);

    private long _bulkSent;

    /// <summary>Whether the answer's Base64 text is wrapped in double quotes, as a JSON string.</summary>
    public bool quoteAnswer { get; set; } = true;

    /// <summary>Every API request received, in arrival order.</summary>
    public IReadOnlyList<ReceivedRequest> requests => _requests.ToArray();

    /// <summary>Sets the data a path answers with: a function of the decrypted payload.</summary>
    public void Route(string path, Func<JsonObject, JsonNode?> handler) => _routes[path] = handler;

    /// <summary>
    /// Serves <paramref name="bytes"/> at <paramref name="path"/> (GET). With <paramref name="stallAfter"/> &gt;= 0 it sends
    /// that many bytes of the promised length and then holds the connection until the server stops.
    /// </summary>
    public void Serve(string path, byte[] bytes, string contentType = "image/png", int stallAfter = -1) =>
        _files[path] = new Served(bytes, contentType, stallAfter, null);

    /// <summary>
    /// Answers requests for <paramref name="path"/> (GET and POST) with a redirect (<paramref name="status"/>) to <paramref name="target"/>; a target
    /// beginning with one "/" is on this server, anything else goes out as written.
    /// </summary>
    public void Redirect(string path, string target, int status = 302) => _files[path] = new Served([], "", -1, target, status);

    /// <summary>Requests for <paramref name="path"/> so far (API and pictures).</summary>
    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    /// <summary>The address of a path on this server.</summary>
    public string Url(string path) => baseUrl + path;

    private static HttpListener StartListener(int port, out int bound)
    {
        for (var attempt = 0; ; attempt++)
        {
            var p = port;
            if (p == 0)
            {
                // Another process may take the port between this probe and the listener; then try another.
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                p = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
            }
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{p}/");
            try
            {
                listener.Start();
                bound = p;
                return listener;
            }
            catch (HttpListenerException) when (port == 0 && attempt < 20)
            {
                listener.Close();
            }
        }
    }

    private async Task ListenAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => HandleAsync(ctx));
        }
    }

    private async Task HandleAsync(HttpListenerContext ctx)
    {
        var res = ctx.Response;
        try
        {
            var path = ctx.Request.Url?.AbsolutePath ?? "/";
            _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (delay > TimeSpan.Zero) await Task.Delay(delay, _stop.Token).ConfigureAwait(false);
            if (ctx.Request.HttpMethod == "GET" || (_files.TryGetValue(path, out var served) && served.redirectTo != null))
            {
                await ServeFileAsync(path, res).ConfigureAwait(false);
                return;
            }
            var form = await new StreamReader(ctx.Request.InputStream, Encoding.UTF8).ReadToEndAsync(_stop.Token).ConfigureAwait(false);
            var body = HttpUtility.ParseQueryString(form)[NetClient.FormField] ?? "";
            if (path == "/plain")
            {
                // The same exchange with no encryption, signature or envelope: what the bench sets the API against.
                await WriteAsync(res, 200, "application/json", Encoding.UTF8.GetBytes(body)).ConfigureAwait(false);
                return;
            }
            var received = Check(path, ctx.Request.Headers, body);
            _requests.Enqueue(received);
            if (!received.verified)
            {
                await WriteAsync(res, 400, "text/plain", Encoding.UTF8.GetBytes(received.failure)).ConfigureAwait(false);
                return;
            }
            await AnswerAsync(path, received, res).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            res.Abort();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away.
        }
    }

    /// <summary>Every check of the server's side, in order; the first failure is the answer.</summary>
    private ReceivedRequest Check(string path, System.Collections.Specialized.NameValueCollection headers, string body)
    {
        var version = headers[NetClient.VersionHeader];
        var rsaText = headers[NetClient.RsaHeader];
        var sign = headers[NetClient.SignHeader];
        var tsText = headers[NetClient.TimestampHeader];
        if (version != NetClient.VersionValue) return Rejected(path, "bad or missing " + NetClient.VersionHeader);
        if (string.IsNullOrEmpty(rsaText) || string.IsNullOrEmpty(sign) || string.IsNullOrEmpty(tsText) || body.Length == 0)
            return Rejected(path, "a header or the form field is missing");

        string iv;
        try
        {
            iv = Encoding.UTF8.GetString(_rsa.Decrypt(Convert.FromBase64String(rsaText), RSAEncryptionPadding.Pkcs1));
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return Rejected(path, "the vector does not decrypt: " + e.Message);
        }
        if (iv.Length != 16 || iv.Any(c => !char.IsAsciiLetterOrDigit(c))) return Rejected(path, "the vector is not 16 letters or digits");

        var expected = Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(signKey + body + signKey + tsText + signKey)));
        if (!string.Equals(expected, sign, StringComparison.Ordinal)) return Rejected(path, "bad signature");
        if (!long.TryParse(tsText, NumberStyles.None, CultureInfo.InvariantCulture, out var ts)) return Rejected(path, "bad time stamp");
        var skew = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - ts;
        if (Math.Abs(skew) > MaxSkew.TotalMilliseconds) return Rejected(path, "time stamp too far from the server's clock");

        string payload;
        try
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(aesKey);
            payload = Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(body), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return Rejected(path, "the body does not decrypt: " + e.Message);
        }
        try
        {
            using var doc = JsonDocument.Parse(payload);
            var first = doc.RootElement.EnumerateObject().FirstOrDefault();
            if (first.Name != "basic" || first.Value.ValueKind != JsonValueKind.Object) return Rejected(path, "the payload does not begin with \"basic\"");
            if (first.Value.EnumerateObject().Any(p => p.Value.ValueKind != JsonValueKind.String)) return Rejected(path, "a header value is not a string");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return Rejected(path, "the payload is no JSON object: " + e.Message);
        }
        return new ReceivedRequest(path, true, "", iv, payload, skew);
    }

    private static ReceivedRequest Rejected(string path, string why) => new(path, false, why, "", "", 0);

    private async Task AnswerAsync(string path, ReceivedRequest received, HttpListenerResponse res)
    {
        switch (mode)
        {
            case AnswerMode.NoAnswer:
                await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false);
                return;
            case AnswerMode.HttpError:
                await WriteAsync(res, httpStatus, "text/plain", []).ConfigureAwait(false);
                return;
            case AnswerMode.Huge:
            case AnswerMode.Endless:
                await BulkAsync(res).ConfigureAwait(false);
                return;
            case AnswerMode.CorruptBody:
                await WriteAsync(res, 200, "application/json", Encoding.ASCII.GetBytes("\"" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(37)) + "\"")).ConfigureAwait(false);
                return;
        }
        string envelope;
        if (mode == AnswerMode.NotEnvelope)
        {
            envelope = "<html>maintenance</html>";
        }
        else
        {
            var answer = new JsonObject { ["unix_ms"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() };
            if (mode == AnswerMode.ErrorCode || !_routes.TryGetValue(path, out var route))
            {
                answer["status"] = "fail";
                answer["error"] = mode == AnswerMode.ErrorCode ? errorText : "no such path " + path;
                answer["error_code"] = mode == AnswerMode.ErrorCode ? errorCode : 4040;
            }
            else
            {
                answer["status"] = "success";
                answer["response_data"] = route(received.Payload);
            }
            envelope = answer.ToJsonString();
        }
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(aesKey);
        var text = Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(envelope), Encoding.UTF8.GetBytes(answerIv), PaddingMode.PKCS7));
        if (quoteAnswer) text = "\"" + text + "\"";
        await WriteAsync(res, 200, "application/json", Encoding.ASCII.GetBytes(text)).ConfigureAwait(false);
    }

    private async Task BulkAsync(HttpListenerResponse res)
    {
        res.StatusCode = 200;
        res.ContentType = "application/json";
        if (mode == AnswerMode.Huge) res.ContentLength64 = hugeBytes;
        else res.SendChunked = true;
        var block = Encoding.ASCII.GetBytes(new string('A', 65536));
        for (long left = mode == AnswerMode.Huge ? hugeBytes : long.MaxValue; left > 0; left -= block.Length)
        {
            var n = (int)Math.Min(left, block.Length);
            await res.OutputStream.WriteAsync(block.AsMemory(0, n), _stop.Token).ConfigureAwait(false);
            Interlocked.Add(ref _bulkSent, n);
        }
        res.Close();
    }

    private async Task ServeFileAsync(string path, HttpListenerResponse res)
    {
        if (!_files.TryGetValue(path, out var file))
        {
            await WriteAsync(res, 404, "text/plain", "not found"u8.ToArray()).ConfigureAwait(false);
            return;
        }
        if (file.redirectTo != null)
        {
            res.StatusCode = file.redirectStatus;
            var local = file.redirectTo.StartsWith('/') && !file.redirectTo.StartsWith("//", StringComparison.Ordinal);
            res.Headers["Location"] = local ? baseUrl + file.redirectTo : file.redirectTo;
            res.Close();
            return;
        }
        if (file.stallAfter < 0)
        {
            await WriteAsync(res, 200, file.contentType, file.bytes).ConfigureAwait(false);
            return;
        }
        res.StatusCode = 200;
        res.ContentType = file.contentType;
        res.ContentLength64 = file.bytes.Length;
        await res.OutputStream.WriteAsync(file.bytes.AsMemory(0, Math.Min(file.stallAfter, file.bytes.Length)), _stop.Token).ConfigureAwait(false);
        await res.OutputStream.FlushAsync(_stop.Token).ConfigureAwait(false);
        await Task.Delay(Timeout.Infinite, _stop.Token).ConfigureAwait(false);
    }

    private static async Task WriteAsync(HttpListenerResponse res, int status, string contentType, byte[] bytes)
    {
        res.StatusCode = status;
        res.ContentType = contentType;
        res.ContentLength64 = bytes.Length;
        await res.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        res.Close();
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _rsa.Dispose();
        _stop.Dispose();
    }
}
