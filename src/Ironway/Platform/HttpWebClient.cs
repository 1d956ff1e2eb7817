using DecompressionMethods = System.Net.DecompressionMethods;
using WebRequest = Ironway.Game.Platform.WebRequest;
using WebResponse = Ironway.Game.Platform.WebResponse;
using Ironway.Engine;
using Ironway.Game.Platform;

namespace Ironway.Platform;

/// <summary>
/// The desktop's web client: GET over http(s) through one shared <see cref="HttpClient"/>, and
/// <c>file:</c> addresses inside the game's shipped data folder only. Each request keeps its own
/// time limit, size cap and number of redirects; a redirect from https to http is refused. The
/// answer is handed to the run through <see cref="Runtime.Post"/>, so it reaches the game inside a
/// frame on the main thread, exactly once.
/// </summary>
public sealed class HttpWebClient : IWebClient
{
    // one client for the whole program: redirects are followed here, one hop at a time, to check each
    private static readonly HttpClient Shared = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Runtime _runtime;
    private readonly string _dataRoot;
    private readonly Action<string> _log;

    /// <param name="dataRoot">The game's shipped data folder: the only place <c>file:</c> addresses may read.</param>
    public HttpWebClient(Runtime runtime, string dataRoot, Action<string> log = null)
    {
        _runtime = runtime;
        _dataRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataRoot));
        _log = log ?? (_ => { });
    }

    public void Get(WebRequest request, Action<WebResponse> done)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(done);
        // the game's own data is small and local: read now, answered at the top of the next frame all the same
        if (Uri.TryCreate(request.Url, UriKind.Absolute, out var address) && address.IsFile)
        {
            var local = ReadFile(address, request.MaxBytes);
            if (!local.Ok) _log($"web: {Shown(request.Url)}: {local.Error}");
            _runtime.Post(() => done(local));
            return;
        }
        _ = Task.Run(async () =>
        {
            WebResponse answer;
            try { answer = await Fetch(request).ConfigureAwait(false); }
            catch (Exception e) { answer = WebResponse.Failed("failed: " + e.GetType().Name); }
            if (!answer.Ok) _log($"web: {Shown(request.Url)}: {answer.Error}");
            _runtime.Post(() => done(answer));
        });
    }

    private async Task<WebResponse> Fetch(WebRequest request)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri)) return WebResponse.Failed("bad address");
        if (uri.IsFile) return ReadFile(uri, request.MaxBytes);
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return WebResponse.Failed("unsupported scheme " + uri.Scheme);

        using var cts = new CancellationTokenSource(request.Timeout);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = await Shared.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    if (hop >= request.MaxRedirects) return WebResponse.Failed("too many redirects", status);
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (RedirectRefused(uri, next) is { } why) return WebResponse.Failed(why, status);
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode) return WebResponse.Failed("HTTP " + status, status);
                if (response.Content.Headers.ContentLength > request.MaxBytes) return WebResponse.Failed("too large", status);
                var body = await ReadCapped(await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false), request.MaxBytes, cts.Token).ConfigureAwait(false);
                if (body == null) return WebResponse.Failed("too large", status);
                return new WebResponse(true, status, body, response.Content.Headers.ContentType?.ToString() ?? "", null);
            }
        }
        catch (OperationCanceledException) { return WebResponse.Failed("timeout"); }
        catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.ConnectionError) { return WebResponse.Failed("refused"); }
        catch (HttpRequestException e) { return WebResponse.Failed("failed: " + e.HttpRequestError); }
    }

    /// <summary>Why a redirect from <paramref name="from"/> to <paramref name="to"/> is not followed; null when it may be.</summary>
    public static string RedirectRefused(Uri from, Uri to)
    {
        if (to.Scheme != Uri.UriSchemeHttps && to.Scheme != Uri.UriSchemeHttp) return "redirect to " + to.Scheme + " refused";
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp) return "redirect from https to http refused";
        return null;
    }

    /// <summary>The whole body, or null once it passes <paramref name="max"/> bytes (reading stops there).</summary>
    private static async Task<byte[]> ReadCapped(Stream stream, long max, CancellationToken ct)
    {
        await using var _ = stream;
        var into = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            if (into.Length + n > max) return null;
            into.Write(buffer, 0, n);
        }
        return into.ToArray();
    }

    private WebResponse ReadFile(Uri uri, long max) => Host.Platform.ShippedDataFiles.Read(uri, _dataRoot, max);

    /// <summary>The address without its query, for the log (a query may carry keys).</summary>
    private static string Shown(string url)
    {
        int q = url.IndexOfAny(new[] { '?', '#' });
        return q < 0 ? url : url[..q];
    }
}
