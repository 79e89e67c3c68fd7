using System.Net;
using System.Net.Sockets;

namespace Voxiderm.Engine;

/// <summary>
/// What a web request came to: the body, or why there is none. An error status keeps the body the
/// server sent with it (as far as it could be read), since servers say there why they refused.
/// </summary>
public readonly record struct WebResponse(byte[]? body, int status, string? error)
{
    public bool ok => error == null && body != null;

    public static WebResponse Failed(string error, int status = 0, byte[]? body = null) => new(body, status, error);
}

/// <summary>
/// Web requests for routines, on one shared <see cref="HttpClient"/>. Awaited from a routine,
/// a request resumes it on the main thread. Every request has a time limit and reads at most the
/// body size its caller allows; only https addresses are asked, and http on this machine's own
/// loopback addresses (tests, a local service). Every failure (an error status, a timeout, a
/// reset, a body over the cap, no network, an address refused, a redirect to another host or from
/// https to http) is one outcome with its reason;
/// nothing is thrown at the caller except its own cancellation.
/// </summary>
public static class WebRequests
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    public const long SkinBodyCap = 1024 * 1024;
    private const int MaxRedirects = 5;

    // Redirects are followed by hand, so every address on the way is checked as the first one is.
    private static readonly HttpClient Shared = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    static WebRequests() => Shared.DefaultRequestHeaders.UserAgent.ParseAdd("Voxiderm/1.0");

    /// <summary>Whether an address may be asked: https, or http to a loopback address.</summary>
    public static bool IsAllowed(Uri uri, out string? why)
    {
        why = null;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))) return true;
        why = uri.Scheme == Uri.UriSchemeHttp ? "only https addresses are asked (http only on this machine)" : $"{uri.Scheme} addresses are not asked";
        return false;
    }

    /// <summary>
    /// Whether a redirect from <paramref name="from"/> may be followed: only to the same host, and
    /// never from https to http, so a service cannot hand the request (and what it brings back) to another.
    /// </summary>
    public static bool MayRedirect(Uri from, Uri to, out string? why)
    {
        why = null;
        if (!string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)) why = $"redirects to another host than {from.Host} are not followed";
        else if (from.Scheme == Uri.UriSchemeHttps && to.Scheme != Uri.UriSchemeHttps) why = "a redirect from https to http is not followed";
        return why == null;
    }

    /// <summary>
    /// A GET; <paramref name="timeout"/> (20 seconds when not given) bounds the whole request, body
    /// included, or, with <paramref name="idle"/>, each wait for the next bytes only: a large medium on
    /// a slow link that keeps sending is never cut off, one that stops is.
    /// </summary>
    public static Task<WebResponse> Get(string url, long maxBytes, CancellationToken cancel = default, TimeSpan? timeout = null, bool idle = false) =>
        Send(url, () => new HttpRequestMessage(HttpMethod.Get, url), maxBytes, cancel, timeout ?? Timeout, idle);

    /// <summary>A POST of a URL-encoded form.</summary>
    public static Task<WebResponse> PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, long maxBytes,
        CancellationToken cancel = default, TimeSpan? timeout = null)
    {
        var list = fields.ToList();
        return Send(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(list) }, maxBytes, cancel, timeout ?? Timeout, idle: false);
    }

    private static async Task<WebResponse> Send(string url, Func<HttpRequestMessage> make, long maxBytes, CancellationToken cancel, TimeSpan timeout, bool idle)
    {
        // A request never ends in the frame that began it, however fast it fails (a refused
        // connection can fail before its caller awaits it): what the caller shows for the wait
        // (a waiting message) is always shown before the outcome replaces it.
        await Task.Yield();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return WebResponse.Failed($"'{url}' is not a web address");
        if (!IsAllowed(uri, out var why)) return WebResponse.Failed(why!);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            var request = make();
            for (int hop = 0; ; hop++)
            {
                using var response = await Shared.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects) return WebResponse.Failed("too many redirects", status);
                    var next = location.IsAbsoluteUri ? location : new Uri(request.RequestUri!, location);
                    if (!IsAllowed(next, out why) || !MayRedirect(request.RequestUri!, next, out why)) return WebResponse.Failed($"redirected to {next}: {why}", status);
                    request = new HttpRequestMessage(HttpMethod.Get, next);
                    if (idle) limit.CancelAfter(timeout);
                    continue;
                }
                if (status >= 400)
                    return WebResponse.Failed($"the server answered {status} {response.ReasonPhrase}", status, await ErrorBody(response.Content, maxBytes, cancel, limit.Token).ConfigureAwait(false));
                if (response.Content.Headers.ContentLength > maxBytes) return WebResponse.Failed($"the answer is larger than {Size(maxBytes)}", status);
                if (idle) limit.CancelAfter(timeout);
                var body = await ReadCapped(response.Content, maxBytes, limit.Token, idle ? () => limit.CancelAfter(timeout) : null).ConfigureAwait(false);
                return body == null ? WebResponse.Failed($"the answer is larger than {Size(maxBytes)}", status) : new WebResponse(body, status, null);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return WebResponse.Failed(idle ? $"nothing arrived for {timeout.TotalSeconds:0.#} seconds" : $"no answer within {timeout.TotalSeconds:0.#} seconds");
        }
        catch (HttpRequestException e)
        {
            return WebResponse.Failed(e.InnerException is SocketException s ? $"the connection failed ({s.SocketErrorCode})" : $"the connection failed ({e.Message})");
        }
        catch (IOException e)
        {
            return WebResponse.Failed($"the connection broke off ({e.Message})");
        }
    }

    /// <summary>The body, or null once it grows past <paramref name="maxBytes"/>; <paramref name="arrived"/> hears of every part read.</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, long maxBytes, CancellationToken cancel, Action? arrived = null)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
            arrived?.Invoke();
        }
        return buffer.ToArray();
    }

    private static async Task<byte[]?> ErrorBody(HttpContent content, long maxBytes, CancellationToken cancel, CancellationToken limit)
    {
        try { return await ReadCapped(content, maxBytes, limit).ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or HttpRequestException || e is OperationCanceledException && !cancel.IsCancellationRequested)
        {
            return null;
        }
    }

    private static string Size(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024.0):0.#} MiB" : $"{bytes / 1024.0:0.#} KiB";
}
