using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Ironway.Tests.Support;

/// <summary>
/// A small HTTP server on 127.0.0.1 for tests: each path answers through its handler, every
/// request is counted, and closing the server ends every answer still under way (a handler that
/// waits must wait on <see cref="Stopping"/>).
/// It stands for the outside world: it runs on the thread pool, beside the game and never in it, and
/// touches no game object, context or forwarding static; the game hears it only through its web client,
/// whose answers come back into the frame through <c>Runtime.Post</c>.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);

    /// <summary>The server's root, "http://127.0.0.1:PORT/".</summary>
    public string Root { get; }
    public CancellationToken Stopping => _stop.Token;

    public LoopbackServer()
    {
        int port = FreePort();
        Root = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(Root);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>A port nothing listens on (a connection to it is refused).</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void On(string path, Func<HttpListenerContext, Task> handler) => _routes[path] = handler;

    /// <summary>Answers <paramref name="path"/> with <paramref name="body"/> and a content type.</summary>
    public void Serve(string path, byte[] body, string contentType = "application/xml")
        => On(path, c => Write(c.Response, body, contentType));

    public void Serve(string path, string body, string contentType = "application/xml")
        => Serve(path, System.Text.Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>How many requests reached <paramref name="path"/>.</summary>
    public int Hits(string path) => _hits.TryGetValue(path, out int n) ? n : 0;

    public static async Task Write(HttpListenerResponse res, byte[] body, string contentType)
    {
        res.ContentType = contentType;
        res.ContentLength64 = body.Length;
        await res.OutputStream.WriteAsync(body);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            try { c = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                string path = c.Request.Url!.AbsolutePath;
                _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                try
                {
                    if (_routes.TryGetValue(path, out var handler)) await handler(c);
                    else c.Response.StatusCode = 404;
                }
                catch (Exception) { }
                finally { try { c.Response.Close(); } catch (Exception) { } }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Close(); } catch (Exception) { }
    }
}
