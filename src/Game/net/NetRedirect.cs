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
