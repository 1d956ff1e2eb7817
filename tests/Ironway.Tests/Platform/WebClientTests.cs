using System.Net;
using WebResponse = Ironway.Game.Platform.WebResponse;
using WebRequest = Ironway.Game.Platform.WebRequest;
using System.Net.Sockets;
using Ironway.Engine;
using Ironway.Game.Platform;
using Ironway.Platform;

namespace Ironway.Tests.Platform;

/// <summary>The desktop's web client against a small server on the loopback address.</summary>
public sealed class WebClientTests : IDisposable
{
    private readonly HttpListener _server = new();
    private readonly string _root;
    private readonly CancellationTokenSource _stop = new();
    private readonly string _data = Directory.CreateTempSubdirectory("ironway-web-").FullName;

    public WebClientTests()
    {
        int port = FreePort();
        _root = $"http://127.0.0.1:{port}/";
        _server.Prefixes.Add(_root);
        _server.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _server.Close();
        Directory.Delete(_data, true);
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            try { c = await _server.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                var res = c.Response;
                try
                {
                    switch (c.Request.Url!.AbsolutePath)
                    {
                        case "/ok": await Write(res, "hello"u8.ToArray()); break;
                        case "/big": await Write(res, new byte[5000]); break;
                        case "/big-chunked": res.SendChunked = true; await res.OutputStream.WriteAsync(new byte[5000]); break;
                        case "/slow": await Task.Delay(3000, _stop.Token); await Write(res, "late"u8.ToArray()); break;
                        case "/hop": res.StatusCode = 302; res.RedirectLocation = _root + "ok"; break;
                        case "/loop": res.StatusCode = 302; res.RedirectLocation = _root + "loop"; break;
                        default: res.StatusCode = 404; break;
                    }
                }
                catch (Exception) { }
                finally { try { res.Close(); } catch (Exception) { } }
            });
        }
    }

    private static async Task Write(HttpListenerResponse res, byte[] body)
    {
        res.ContentType = "text/plain";
        res.ContentLength64 = body.Length;
        await res.OutputStream.WriteAsync(body);
    }

    /// <summary>Asks for <paramref name="url"/> and steps the run until the answer arrives inside a frame.</summary>
    private WebResponse Fetch(string url, double timeoutSeconds = 15, long maxBytes = 1000, int redirects = 3)
    {
        var rt = new Runtime();
        var web = new HttpWebClient(rt, _data);
        WebResponse answer = null;
        int answers = 0, mainThread = Environment.CurrentManagedThreadId, answeredOn = 0;
        web.Get(new WebRequest(url, TimeSpan.FromSeconds(timeoutSeconds), maxBytes, redirects), r => { answer = r; answers++; answeredOn = Environment.CurrentManagedThreadId; });
        var until = DateTime.UtcNow.AddSeconds(30);
        while (answer == null && DateTime.UtcNow < until) { Thread.Sleep(5); rt.Step(1 / 60f); }
        rt.Step(1 / 60f);
        Assert.Equal(1, answers);
        Assert.Equal(mainThread, answeredOn);
        return answer;
    }

    [Fact]
    public void A_page_arrives_whole_on_the_main_thread_through_a_redirect()
    {
        var r = Fetch(_root + "hop");
        Assert.True(r.Ok, r.Error);
        Assert.Equal(200, r.Status);
        Assert.Equal("hello", System.Text.Encoding.UTF8.GetString(r.Body));
        Assert.StartsWith("text/plain", r.ContentType);
    }

    [Theory]
    [InlineData("missing", "HTTP 404")]
    [InlineData("big", "too large")]           // said by its length
    [InlineData("big-chunked", "too large")]   // found while reading
    [InlineData("loop", "too many redirects")]
    public void A_failed_request_says_why(string path, string error)
    {
        var r = Fetch(_root + path);
        Assert.False(r.Ok);
        Assert.Equal(error, r.Error);
        Assert.Empty(r.Body);
    }

    [Fact]
    public void A_server_slower_than_the_time_limit_is_a_timeout()
        => Assert.Equal("timeout", Fetch(_root + "slow", timeoutSeconds: 0.3).Error);

    [Theory]
    [InlineData("https://a.test/x", "http://a.test/y", "redirect from https to http refused")]
    [InlineData("http://a.test/x", "file:///etc/passwd", "redirect to file refused")]
    [InlineData("http://a.test/x", "https://b.test/y", null)]
    [InlineData("https://a.test/x", "https://b.test/y", null)]
    public void A_redirect_never_goes_from_https_to_http_nor_off_the_web(string from, string to, string refused)
        => Assert.Equal(refused, HttpWebClient.RedirectRefused(new Uri(from), new Uri(to)));

    [Fact]
    public void File_addresses_read_only_inside_the_games_data()
    {
        File.WriteAllText(Path.Combine(_data, "config.json"), "{}");
        var outside = Path.Combine(Path.GetTempPath(), "ironway-outside-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "secret");
        try
        {
            Assert.True(Fetch(new Uri(Path.Combine(_data, "config.json")).AbsoluteUri).Ok);
            Assert.Equal("outside the game's data", Fetch(new Uri(outside).AbsoluteUri).Error);
            Assert.Equal("outside the game's data", Fetch("file://" + _data + "/../" + Path.GetFileName(outside)).Error);
        }
        finally { File.Delete(outside); }
    }
}
