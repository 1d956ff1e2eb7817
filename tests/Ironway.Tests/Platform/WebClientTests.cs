/*
 * Tests HttpWebClient against a local server whose routes each provoke one outcome: a plain page,
 * a body over the limit, a slow answer, a redirect or a redirect loop. Fetch is the common path:
 * it starts a request, steps a Runtime until the callback has run, and checks that this happened
 * once and on the calling thread. File addresses and the redirect rule are tested without the
 * server.
 */
using System.Net;
using WebResponse = Ironway.Game.Platform.WebResponse;
using WebRequest = Ironway.Game.Platform.WebRequest;
using Ironway.Engine;
using Ironway.Game.Platform;
using Ironway.Platform;
using Ironway.Tests.Support;

namespace Ironway.Tests.Platform;

/// <summary>The desktop's web client against a small server on the loopback address.</summary>
public sealed class WebClientTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly string _root;
    private readonly string _data = Directory.CreateTempSubdirectory("ironway-web-").FullName;

    public WebClientTests()
    {
        _root = _server.Root;
        _server.Serve("/ok", "hello"u8.ToArray(), "text/plain");
        _server.Serve("/big", new byte[5000], "text/plain");
        // A chunked answer carries no length up front, so the limit of 1000 bytes can be noticed
        // only while the 5000 are being read.
        _server.On("/big-chunked", async c => { c.Response.SendChunked = true; await c.Response.OutputStream.WriteAsync(new byte[5000]); });
        // Ten times slower than the 0.3 s limit its test sets; the token ends the wait when the
        // server stops.
        _server.On("/slow", async c => { await Task.Delay(3000, _server.Stopping); await LoopbackServer.Write(c.Response, "late"u8.ToArray(), "text/plain"); });
        _server.On("/hop", c => Redirect(c, _root + "ok"));
        // Points back at itself, so any redirect allowance, here 3, runs out.
        _server.On("/loop", c => Redirect(c, _root + "loop"));
    }

    private static Task Redirect(HttpListenerContext c, string to)
    {
        c.Response.StatusCode = 302;
        c.Response.RedirectLocation = to;
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_data, true);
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
        // The callback is delivered from within Step, so the loop has to keep stepping. Its 30 s
        // guard is longer than the default 15 s request limit, which lets a timeout arrive as an
        // answer.
        while (answer == null && DateTime.UtcNow < until) { Thread.Sleep(5); rt.Step(1 / 60f); }
        // One frame more, so that a second callback would show up in the count.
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

    /// <summary>
    /// Rows pair a route with the exact error text; each failure must also leave the body empty
    /// rather than hand over a partial page.
    /// </summary>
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

    /// <summary>
    /// A null in the last column means the redirect is allowed: moving up to https or to another
    /// host is accepted, while leaving https or the web is refused.
    /// </summary>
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
        // Placed in the temp folder, the parent of _data, so that the last check can reach it
        // through "..".
        var outside = Path.Combine(Path.GetTempPath(), "ironway-outside-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "secret");
        try
        {
            Assert.True(Fetch(new Uri(Path.Combine(_data, "config.json")).AbsoluteUri).Ok);
            Assert.Equal("outside the game's data", Fetch(new Uri(outside).AbsoluteUri).Error);
            // This address begins with the data folder yet ends at the outside file, so a
            // comparison of prefixes alone would let it through.
            Assert.Equal("outside the game's data", Fetch("file://" + _data + "/../" + Path.GetFileName(outside)).Error);
        }
        finally { File.Delete(outside); }
    }
}
