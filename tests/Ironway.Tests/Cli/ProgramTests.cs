using System.Text.Json;

namespace Ironway.Tests.Cli;

/// <summary>The program as a player or a script starts it: options, input scripts, the report.</summary>
[Collection(Support.ProcessWide.Name)] // swaps the console's error stream to read what the program says
public class ProgramTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironway-cli-").FullName;
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    private string Write(string name, string text) { var p = Path.Combine(_dir, name); File.WriteAllText(p, text); return p; }

    private (int code, string err) Run(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { return (GameHost.Main(args), err.ToString()); }
        finally { Console.SetError(old); }
    }

    private string[] Headless(float seconds, string script, string report, int seed = 1)
        => new[] { "--headless", "--fixed-dt", "0.0166666", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                   "--input", script, "--report", report, "--prefs", Path.Combine(_dir, "prefs"), "--seed", seed.ToString(), "--stable-report" };

    private const string DriveScript = """
        # drive off at 60 % power (the line's limit of 60), brake to a stop, then reverse
        4.0  slider Accelerometer 0.6
        30.0 down Halt
        40.0 up Halt
        41.0 down Reverse
        41.3 up Reverse
        """;

    [Fact]
    public void A_scripted_run_accelerates_holds_the_limit_brakes_to_a_stop_and_reverses()
    {
        var script = Write("drive.txt", DriveScript);
        var states = new List<(float t, double speed, string dir)>();
        // three checkpoints of one scripted drive, each a run of the program to that time
        foreach (var t in new[] { 29.5f, 39.5f, 52f })
        {
            var report = Path.Combine(_dir, $"r{t}.json");
            var (code, err) = Run(Headless(t, script, report));
            Assert.True(code == 0, err);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            Assert.Equal("FreeMode-Unlimited", r.GetProperty("scene").GetString());
            Assert.Equal("GamePlay", r.GetProperty("state").GetString());
            Assert.Equal(0, r.GetProperty("errors").GetInt32());
            states.Add((t, r.GetProperty("speed").GetDouble(), r.GetProperty("direction").GetString()));
            if (t == 52f) Assert.True(r.GetProperty("distanceKm").GetDouble() > 0.3);
        }
        Assert.InRange(states[0].speed, 56, 62);          // held at 60 % of the top speed of 100
        Assert.Equal(0, states[1].speed);                  // braked to a standstill
        Assert.Equal("reverse", states[2].dir);
        Assert.True(states[2].speed > 5, $"reversing speed {states[2].speed}");
    }

    [Fact]
    public void Two_runs_with_the_same_seed_frame_time_and_input_give_the_same_report()
    {
        var script = Write("drive.txt", DriveScript);
        string a = Path.Combine(_dir, "a.json"), b = Path.Combine(_dir, "b.json");
        Assert.Equal(0, Run(Headless(45, script, a, seed: 7)).code);
        Directory.Delete(Path.Combine(_dir, "prefs"), true);
        Assert.Equal(0, Run(Headless(45, script, b, seed: 7)).code);
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
    }

    [Fact]
    public void Coins_earned_in_a_run_started_directly_in_a_scene_are_there_at_the_next_launch()
    {
        // hold the horn from well before the first crossing's horn zone until past it: +250 coins
        var script = Write("horn.txt", "4 slider Accelerometer 0.7\n10 down Horn\n48 up Horn\n");
        var first = Path.Combine(_dir, "first.json");
        var (code, err) = Run("--headless", "--scene", "FreeMode-Unlimited", "--fixed-dt", "0.0166666", "--seconds", "50",
            "--input", script, "--report", first, "--prefs", Path.Combine(_dir, "store"), "--stable-report");
        Assert.True(code == 0, err);
        using (var doc = JsonDocument.Parse(File.ReadAllText(first)))
        {
            Assert.Equal(250, doc.RootElement.GetProperty("inGameCoins").GetInt32());
            Assert.Equal(250, doc.RootElement.GetProperty("totalCoins").GetInt32());
            Assert.EndsWith("prefs.db", doc.RootElement.GetProperty("prefs").GetString());
        }
        var second = Path.Combine(_dir, "second.json");
        Assert.Equal(0, Run("--headless", "--frames", "3", "--report", second, "--prefs", Path.Combine(_dir, "store")).code);
        using var again = JsonDocument.Parse(File.ReadAllText(second));
        Assert.Equal(250, again.RootElement.GetProperty("totalCoins").GetInt32());
        Assert.Equal(0, again.RootElement.GetProperty("inGameCoins").GetInt32());
    }

    [Theory]
    [InlineData("1.0 slider Accelerometer\n", "input.txt:1: slider takes: slider NAME VALUE")]
    [InlineData("# comment\n\n2.0 fly Away\n", "input.txt:3: unknown action 'fly'")]
    [InlineData("soon click Pause\n", "input.txt:1: 'soon' is not a time in seconds")]
    [InlineData("1 key Banana down\n", "input.txt:1: unknown key 'Banana'")]
    [InlineData("1 key W sideways\n", "input.txt:1: key takes down or up")]
    [InlineData("1 drag 0 0 10 10 0\n", "input.txt:1: drag needs a duration above 0 seconds")]
    [InlineData("1 click NoSuchButton\n", "input.txt:1: no UI element named 'NoSuchButton'")]
    [InlineData("1 slider Halt 1\n", "input.txt:1: 'Halt' is not a slider")]
    public void A_bad_script_line_is_one_clear_error_with_its_line_and_exit_code_2(string text, string message)
    {
        var script = Write("input.txt", text);
        var report = Path.Combine(_dir, "never.json");
        var (code, err) = Run("--headless", "--frames", "5", "--input", script, "--report", report, "--prefs", Path.Combine(_dir, "p"));
        Assert.Equal(2, code);
        Assert.Contains(message, err.Replace(_dir + Path.DirectorySeparatorChar, ""));
        Assert.Single(err.Trim().Split('\n'));
        Assert.False(File.Exists(report), "a bad script must not start a run");
    }

    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--size", "12x")]
    [InlineData("--scene", "Atlantis")]
    [InlineData("--wibble")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--input", "missing-file.txt")]
    public void A_bad_command_line_is_one_clear_error_and_exit_code_2(params string[] args)
    {
        var all = args.Concat(args.Contains("--headless") ? Array.Empty<string>() : new[] { "--headless" }).Concat(new[] { "--frames", "2", "--prefs", Path.Combine(_dir, "p") }).ToArray();
        var (code, err) = Run(all);
        Assert.Equal(2, code);
        Assert.StartsWith("ironway: ", err);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void The_report_lists_the_runs_events_with_their_times()
    {
        var script = Write("s.txt", "4 slider Accelerometer 1\n10 click Pause\n11 click Resume\n");
        var report = Path.Combine(_dir, "e.json");
        Assert.Equal(0, Run(Headless(12, script, report)).code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var events = doc.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => (t: e.GetProperty("t").GetDouble(), kind: e.GetProperty("kind").GetString(), value: e.GetProperty("value").GetString())).ToList();
        Assert.Equal(("scene", "FreeMode-Unlimited"), (events[0].kind, events[0].value));
        Assert.Contains(events, e => e.kind == "state" && e.value == "GamePlay" && Math.Abs(e.t - 3.5) < 0.05);
        Assert.Contains(events, e => e.kind == "state" && e.value == "Pause");
        Assert.Contains(events, e => e.kind == "popup" && e.value == "PausePopUp");
        Assert.Equal("GamePlay", doc.RootElement.GetProperty("state").GetString());
        foreach (var f in new[] { "speed", "distanceKm", "inGameCoins", "xp", "totalCoins", "frames", "gameTime", "frameMs", "allocatedBytesPerFrame" })
            Assert.True(doc.RootElement.TryGetProperty(f, out _), f);
    }
}

public class LinkTests
{
    [Theory]
    [InlineData("https://example.org/page?x=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("'; rm -rf ~; '", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened) => Assert.Equal(opened, Ironway.Links.IsWebLink(url, out _));
}
