using System.Net;

namespace Zund.Framework;

/// <summary>
/// How the process talks HTTP, for requests and downloads alike: the default limits, one client made from them, and
/// one way of following redirects. The client keeps no cookies (no caller needs a session, and a server's cookie must
/// not reach the next address), follows no redirect by itself and decodes nothing on its own, so that every limit is
/// ours to apply.
/// </summary>
public static class HttpClientPolicy
{
    /// <summary>Redirects followed before the exchange fails.</summary>
    public const int RedirectLimit = 32;

    /// <summary>Seconds a request may take in all, body included.</summary>
    public const int RequestTimeoutSeconds = 30;

    /// <summary>Seconds a download may receive nothing.</summary>
    public const int IdleTimeoutSeconds = 30;

    /// <summary>Seconds one try of a download may take in all, however steadily bytes come.</summary>
    public const int DownloadTimeoutSeconds = 600;

    /// <summary>The largest request answer kept in memory.</summary>
    public const long MaxResponseLength = 16 << 20;

    /// <summary>The largest file a download of unknown length may bring.</summary>
    public const long MaxDownloadLength = 256L << 20;

    /// <summary>A connection not made by then fails, whatever the caller's own limit.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Connections are renewed after this, so an address that moves is looked up again.</summary>
    public static readonly TimeSpan ConnectionLifetime = TimeSpan.FromMinutes(5);

    /// <summary>The one client of the process, made from the rules above; it holds no state of its own between exchanges.</summary>
    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = ConnectTimeout,
        PooledConnectionLifetime = ConnectionLifetime,
    })
    {
        // Each caller sets its own deadline through its cancellation token.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Sends the request <paramref name="build"/> makes for each address, following at most <paramref name="redirectLimit"/>
    /// redirects (301, 302, 303, 307, 308 with a location): a 303, and a moved POST, continue as a GET without a body.
    /// A redirect to anything but http or https, or from https to plain http, is refused; the Authorization header
    /// does not follow a redirect to another origin. Throws <see cref="RedirectRefusedException"/> for a redirect it
    /// does not follow, and what the client throws.
    /// </summary>
    public static async Task<HttpExchange> SendAsync(HttpMethod method, Uri uri, byte[]? body, int redirectLimit,
        Func<HttpMethod, Uri, byte[]?, HttpRequestMessage> build, CancellationToken cancel)
    {
        var origin = uri;
        for (var redirects = 0; ; redirects++)
        {
            var request = build(method, uri, body);
            HttpResponseMessage response;
            try
            {
                if (!IsSameOrigin(origin, uri)) request.Headers.Authorization = null;
                response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            }
            catch
            {
                request.Dispose();
                throw;
            }
            var code = (int)response.StatusCode;
            var location = response.Headers.Location;
            if (code is not (301 or 302 or 303 or 307 or 308) || location == null) return new HttpExchange(request, response, uri);
            response.Dispose();
            request.Dispose();

            if (redirects >= redirectLimit) throw new RedirectRefusedException($"Redirect limit exceeded ({redirectLimit}) at '{uri}'.");
            var target = new Uri(uri, location);
            if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
                throw new RedirectRefusedException($"Redirect from '{uri}' to '{target}' refused: only http and https addresses are followed.");
            if (uri.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
                throw new RedirectRefusedException($"Redirect from '{uri}' to '{target}' refused: it leaves https for plain http.");
            uri = target;
            if (code == 303 || (code is 301 or 302 && method == HttpMethod.Post))
            {
                method = HttpMethod.Get;
                body = null;
            }
        }
    }

    private static bool IsSameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);
}
