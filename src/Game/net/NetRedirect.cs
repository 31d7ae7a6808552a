namespace CropSlide.Net;

/// <summary>
/// Redirects are followed by hand: the handler's own following throws on a Location it can't parse ("//") and stops
/// silently at one it won't follow (file:, javascript:), so each Location is checked here before a hop is made.
/// </summary>
internal static class NetRedirect
{
    public const int MaxRedirects = 5;

    /// <summary>Whether <paramref name="status"/> is a redirect that names where to go.</summary>
    public static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>
    /// The address the redirect in <paramref name="resp"/> points to, resolved against <paramref name="current"/>;
    /// null with the reason when it is missing or not an http(s) address with a host.
    /// </summary>
    public static Uri? Next(Uri current, HttpResponseMessage resp, out string why)
    {
        var location = resp.Headers.TryGetValues("Location", out var values) ? values.FirstOrDefault() : null;
        why = "";
        if (string.IsNullOrWhiteSpace(location))
        {
            why = $"HTTP {(int)resp.StatusCode} redirect without an address";
            return null;
        }
        if (Uri.TryCreate(current, location.Trim(), out var next) && next.IsAbsoluteUri && next.Scheme is "http" or "https" &&
            next.Host.Length > 0)
            return next;
        // The address itself is not logged: it may carry anything the server chose to put there.
        why = $"HTTP {(int)resp.StatusCode} redirect to an address that is not http(s)";
        return null;
    }

    /// <summary>The handler every client of the game uses: no automatic redirects, no decompression.</summary>
    public static SocketsHttpHandler Handler() => new()
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    };
}

/// <summary>Addresses as the log may show them.</summary>
public static class NetLogText
{
    /// <summary>
    /// Scheme, host, port and path of <paramref name="url"/>: a user and password before the host and the query's
    /// tokens stay out of the log.
    /// </summary>
    public static string Address(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Host.Length > 0)
        {
            var port = uri.IsDefaultPort ? "" : ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return uri.Scheme + "://" + uri.Host + port + uri.AbsolutePath;
        }
        // Not an address with a host: what comes before a query or a fragment, without anything up to an '@'.
        var cut = url.IndexOfAny(['?', '#']);
        var text = cut >= 0 ? url[..cut] : url;
        var at = text.LastIndexOf('@');
        return at >= 0 ? text[(at + 1)..] : text;
    }
}
