/*
 * Runs the program headless against a loopback HTTP server and judges it by its exit code, its
 * error stream and its JSON report. The constructor gives the server one folder per behaviour,
 * each answering for the same document name, so a test picks a behaviour by the folder it puts in
 * the configuration address. Launch does the run and returns the parsed report, and Events picks
 * one kind of event out of it. The server and the temporary directory live as long as the test
 * class instance, and Dispose ends both.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Ironway.Tests.Support;

namespace Ironway.Tests.Ads;

/// <summary>
/// Launches of the program whose configuration document comes from a server on the loopback
/// address, up, down and misbehaving: the start scene always hands over to the menu by the 3 s
/// fallback, the shipped values stay in force, and the report and the log say why.
/// </summary>
[Collection(ProcessWide.Name)] // reads what the program writes to the console's error stream
public sealed class ConfigServerTests : IDisposable
{
    private const string Document = "com.ironway.traindriver.xml";
    private readonly LoopbackServer _server = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("ironway-config-").FullName;

    /// <summary>
    /// Internal because OutsideWaitTests feeds the same document through its own web client.
    /// </summary>
    internal static readonly string Good = ConfigDocumentTests.Doc("Addelay=\"\" AdIn=\"\"", "<IP On=\"1\"/>", "<Addelay Addelay=\"33\" AdStartLvl=\"0\"/>",
        ConfigDocumentTests.AdTypeOk, "<AdIn pages=\"0_0_0_0_1_1_0_0_0\" BannerAdPages=\"0\" AdsOn=\"1\" MenuAdOn=\"0\"/>");

    /// <summary>
    /// xUnit builds a new instance for every test case, so each starts with its own server and
    /// preferences. The store is closed again here, before a launch opens the same path.
    /// </summary>
    public ConfigServerTests()
    {
        // the welcome gift was claimed: nothing but the configuration holds the menu's opening
        using (var store = Ironway.Engine.Prefs.PreferenceStores.Open(Path.Combine(_dir, "prefs"))) store.SetInt(Ironway.Game.Core.SaveKeys.WelcomeGiftClaimed, 1);
        var good = Encoding.UTF8.GetBytes(Good);
        _server.Serve($"/good/{Document}", good);
        _server.Serve($"/wrongtype/{Document}", good, "image/png");
        // The wait has to outlast the program's own time limit, or the expected timeout would turn
        // into an applied document. The Stopping token lets the handler end without sitting out
        // the 20 s.
        _server.On($"/hang/{Document}", async c => { await Task.Delay(TimeSpan.FromSeconds(20), _server.Stopping); await LoopbackServer.Write(c.Response, good, "application/xml"); });
        // One byte every 20 ms means the connection is never idle for long, so only a limit on the
        // whole transfer can end it: each 100 bytes take at least 2 s.
        _server.On($"/trickle/{Document}", async c =>
        {
            // With the full length declared up front, the part received before the time limit
            // cannot pass for a complete body.
            c.Response.ContentLength64 = good.Length;
            for (int i = 0; i < good.Length; i++)
            {
                await c.Response.OutputStream.WriteAsync(good.AsMemory(i, 1), _server.Stopping);
                // Without a flush after each byte the output could be buffered and arrive in
                // larger pieces.
                await c.Response.OutputStream.FlushAsync(_server.Stopping);
                await Task.Delay(20, _server.Stopping);
            }
        });
        _server.On($"/e404/{Document}", c => { c.Response.StatusCode = 404; return Task.CompletedTask; });
        _server.On($"/e500/{Document}", c => { c.Response.StatusCode = 500; return Task.CompletedTask; });
        _server.On($"/huge/{Document}", async c =>
        {
            // Chunked sending carries no Content-Length, so the size cannot be refused from the
            // headers; the reader has to count what arrives.
            c.Response.SendChunked = true;
            var block = Encoding.UTF8.GetBytes(new string(' ', 64 * 1024));
            for (int i = 0; i < 10 * 16; i++) await c.Response.OutputStream.WriteAsync(block, _server.Stopping);   // 10 MiB
        });
        _server.Serve($"/garbage/{Document}", "{\"this\": \"is not XML\"}");
        // The raw string drops the indentation of its closing quotes, which puts the XML
        // declaration at the very first character, as XML requires. Entity b would expand to 100
        // characters and c names a local file; the expected result is that the document type alone
        // gets the document turned down.
        _server.Serve($"/doctype/{Document}", """
            <?xml version="1.0"?>
            <!DOCTYPE GameData [ <!ENTITY a "aaaaaaaaaa"> <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"> <!ENTITY c SYSTEM "file:///etc/passwd"> ]>
            <GameData Addelay=""><Addelay Addelay="&b;" AdStartLvl="&c;"/></GameData>
            """);
        // Well-formed XML with a familiar inner element but another root, which separates the "no
        // GameData" answer from "not XML".
        _server.Serve($"/notgamedata/{Document}", "<Settings Addelay=\"\"><Addelay Addelay=\"1\" AdStartLvl=\"0\"/></Settings>");
        // Redirects to its own address, so only the client's limit on redirects ends the request.
        _server.On($"/loop/{Document}", c => { c.Response.StatusCode = 302; c.Response.RedirectLocation = _server.Root + $"loop/{Document}"; return Task.CompletedTask; });
        _server.Serve("/geo/india", "{\"status\":\"success\",\"country\":\"India\"}", "application/json");
    }

    public void Dispose()
    {
        _server.Dispose();
        // A directory that cannot be deleted must not fail a test that has already passed.
        try { Directory.Delete(_dir, true); } catch { }
    }

    /// <summary>
    /// When the program wrote no report, the returned element is undefined and reading a property
    /// from it throws. Tests therefore assert the exit code first, with the error text as the
    /// message.
    /// </summary>
    private (int code, string err, JsonElement report) Launch(string configUrl, params string[] more)
    {
        var report = Path.Combine(_dir, "report.json");
        // A test may launch twice in the same directory; without this, a second run that wrote
        // nothing would be judged by the first run's report.
        File.Delete(report);
        // 3.6 s at this frame time is about 216 frames, which leaves 0.6 s after the 3 s fallback
        // for the menu to load and be recorded.
        var args = new[] { "--headless", "--fixed-dt", "0.0166667", "--seconds", "3.6", "--config-url", configUrl, "--report", report,
            "--prefs", Path.Combine(_dir, "prefs"), "--stable-report" }.Concat(more).ToArray();
        var (code, err) = Support.ProgramMain.Run(args, new GameHost.Desktop { MakePlatform = Ironway.Platform.RealPlatform.Create });
        if (!File.Exists(report)) return (code, err, default);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the JsonDocument, which is disposed on return and would leave the
        // original element unusable.
        return (code, err, doc.RootElement.Clone());
    }

    private static IEnumerable<(double t, string value)> Events(JsonElement report, string kind)
        => report.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("kind").GetString() == kind)
            .Select(e => (e.GetProperty("t").GetDouble(), e.GetProperty("value").GetString()));

    [Theory]
    [InlineData("good", "applied version 0", true)]
    [InlineData("wrongtype", "applied version 0", true)]     // the text decides, not the label on it
    [InlineData("down", "document failed: refused", false)]
    [InlineData("hang", "document failed: timeout", false)]
    [InlineData("trickle", "document failed: timeout", false)]
    [InlineData("e404", "document failed: HTTP 404", false)]
    [InlineData("e500", "document failed: HTTP 500", false)]
    [InlineData("huge", "document failed: too large", false)]
    [InlineData("garbage", "document failed: not XML", false)]
    [InlineData("doctype", "document failed: not XML", false)]  // no document type, no entity, nothing fetched
    [InlineData("notgamedata", "document failed: no GameData", false)]
    [InlineData("loop", "document failed: too many redirects", false)]
    public void The_start_scene_hands_over_to_the_menu_by_the_fallback_whatever_the_server_does(string folder, string said, bool applied)
    {
        // Nothing listens on the free port, so the connection is refused. Both forms end in a
        // slash because the document name is appended directly to the address.
        string url = folder == "down" ? $"http://127.0.0.1:{LoopbackServer.FreePort()}/" : _server.Root + folder + "/";
        var (code, err, report) = Launch(url);
        Assert.True(code == 0, err);
        var config = Events(report, "config").Select(e => e.value).ToList();
        // Single also demands that the run reports its configuration exactly once, with no retry
        // or second verdict.
        Assert.StartsWith(said, Assert.Single(config));
        var title = Events(report, "scene").First(e => e.value == "Title");
        // applied: the menu opens at once; else the menu's load starts at 3 s and takes a few frames
        Assert.InRange(title.t, applied ? 0 : 3.0, applied ? 0.5 : 3.3);
        var logged = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (applied) Assert.Empty(logged);
        else
        {
            var line = Assert.Single(logged);
            Assert.StartsWith($"warning: config: document {url}{Document} failed: ", line);
            // Cuts the common prefix off the expected text, so "document failed: HTTP 404" looks
            // for "HTTP 404" in the warning.
            Assert.Contains(said["document failed: ".Length..], line);
        }
    }

    [Fact]
    public void A_line_break_or_a_terminal_escape_in_the_document_never_reaches_the_console_as_one()
    {
        // XML lets an attribute carry a line break as a character reference: the picture's failure line repeated it raw
        _server.Serve($"/forged/{Document}", ConfigDocumentTests.Doc("", ConfigDocumentTests.AdTypeOk,
            $"<moregames IsMgOn=\"1\" mgImgLink1=\"{_server.Root}pic&#10;ironway: forged line&#9;&#13;\" mgLinkto1=\"x\"/>"));
        var (code, err, _) = Launch(_server.Root + "forged/");
        Assert.True(code == 0, err);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ironway: forged", StringComparison.Ordinal));
        // The split has already consumed the line feeds, so any control character still left here,
        // such as a raw tab or carriage return, came through unescaped.
        Assert.DoesNotContain(lines, l => l.Any(c => char.IsControl(c)));
        // The doubled backslashes stand for a printed backslash and a letter: the break appears as
        // two visible characters within one line.
        Assert.Contains(lines, l => l.Contains("pic\\nironway: forged line\\t\\r", StringComparison.Ordinal));
    }

    [Fact]
    public void A_slow_server_gives_equal_reports_for_equal_runs()
    {
        // The timeout falls at a varying wall-clock moment, yet the whole report text must match.
        // The second run also starts from the preferences the first one left behind.
        var first = Launch(_server.Root + "trickle/").report.GetRawText();
        Assert.Equal(first, Launch(_server.Root + "trickle/").report.GetRawText());
    }

    [Fact]
    public void A_device_in_the_listed_country_ignores_a_document_that_says_so()
    {
        var (code, err, report) = Launch(_server.Root + "good/", "--geo-url", _server.Root + "geo/india");
        Assert.True(code == 0, err);
        // The order matters: the location is known before the document is judged, and "applied"
        // must not appear at all.
        Assert.Equal(new[] { "location: in the listed country", "document ignored: the device is in the listed country" }, Events(report, "config").Select(e => e.value));
        Assert.Equal(1, _server.Hits("/geo/india"));
    }

    [Fact]
    public void A_run_started_in_a_scene_applies_the_document_and_never_opens_the_menu()
    {
        var (code, err, report) = Launch(_server.Root + "good/", "--scene", "TrainSelectionPage");
        Assert.True(code == 0, err);
        Assert.Equal(new[] { "applied version 0" }, Events(report, "config").Select(e => e.value));
        // The run lasts past the 3 s fallback, so a single scene event shows that the fallback
        // does not fire either.
        Assert.Equal(new[] { "TrainSelectionPage" }, Events(report, "scene").Select(e => e.value));
    }

    /// <summary>
    /// Every row must end with exit code 2 and one error line naming the option. The query row has
    /// an accepted scheme, but a document name appended to it would land inside the query instead
    /// of the path.
    /// </summary>
    [Theory]
    [InlineData("--config-url", "ftp://127.0.0.1/")]
    [InlineData("--config-url", "file:///etc/")]
    [InlineData("--config-url", "/etc/")]
    [InlineData("--config-url", "http://127.0.0.1/configs/?key=1")]
    [InlineData("--geo-url", "file:///etc/hostname")]
    public void Only_http_https_and_the_games_own_data_folder_are_read(string option, string value)
    {
        var args = new[] { "--headless", "--frames", "2", "--prefs", Path.Combine(_dir, "prefs"), option, value };
        var (code, err) = Support.ProgramMain.Run(args);
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"ironway: {option} '", line);
        Assert.Contains("refused", line);
    }
}
