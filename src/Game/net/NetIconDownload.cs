using CropSlide.Engine.UI;

namespace CropSlide.Net;

/// <summary>What one picture download gave: the checked bytes and size, or the reason it was refused.</summary>
internal sealed record NetIconDownloaded(byte[]? bytes, int width, int height, string error);

/// <summary>Downloads one picture off the main thread and checks it against the caps before anyone sees it.</summary>
internal static class NetIconDownload
{
    private static readonly HttpClient s_http = new(NetRedirect.Handler())
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Whether the address is an absolute http(s) address; otherwise why not.</summary>
    public static bool IsWebAddress(string url, out string why)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0)
        {
            why = "";
            return true;
        }
        why = "not an http(s) address";
        return false;
    }

    /// <summary>Starts the download; the task never faults, a failure is its <see cref="NetIconDownloaded.error"/>.</summary>
    public static Task<NetIconDownloaded> Start(string url) =>
        FetchAsync(url, NetSettings.downloadMaxBytes, NetSettings.maxPictureWidth, NetSettings.maxPictureHeight, NetSettings.timeout);

    private static async Task<NetIconDownloaded> FetchAsync(string url, long maxBytes, int maxWidth, int maxHeight, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            var uri = new Uri(url);
            var resp = await s_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            for (var hops = 0; NetRedirect.IsRedirect((int)resp.StatusCode); hops++)
            {
                var next = NetRedirect.Next(uri, resp, out var why);
                resp.Dispose();
                if (next == null) return Refused(why);
                if (hops == NetRedirect.MaxRedirects) return Refused($"more than {NetRedirect.MaxRedirects} redirects");
                uri = next;
                resp = await s_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            }
            // Disposed on every way out from here.
            using var answer = resp;
            var status = (int)resp.StatusCode;
            if (!resp.IsSuccessStatusCode) return Refused($"HTTP {status} {resp.ReasonPhrase}");
            if (resp.Content.Headers.ContentLength > maxBytes) return Refused($"{resp.Content.Headers.ContentLength} bytes is over the {maxBytes} byte limit");

            await using var stream = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes) return Refused($"over the {maxBytes} byte limit");
            }
            var bytes = buffer.ToArray();
            if (!PictureFile.TryReadHeader(bytes, out _, out var w, out var h)) return Refused("not a PNG or JPEG picture");
            if (w > maxWidth || h > maxHeight) return Refused($"{w}x{h} is over the {maxWidth}x{maxHeight} limit");
            if (!PictureFile.IsIntact(bytes)) return Refused("the picture is damaged or incomplete");
            return new NetIconDownloaded(bytes, w, h, "");
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return Refused($"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or OperationCanceledException)
        {
            return Refused(e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever else the transport throws is one refused download, never a fault of the task the manager reads.
            return Refused(e.GetType().Name + ": " + e.Message);
        }
    }

    private static NetIconDownloaded Refused(string why) => new(null, 0, 0, why);
}
