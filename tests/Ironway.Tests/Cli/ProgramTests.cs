/*
 * Runs the program in-process and judges it by exit code, error text and JSON report. Tests
 * typically write an input script into a temporary folder, pass a command line to Run, and parse
 * the report for speed, coins, events or frame count. Exit codes split the cases: 0 for a finished
 * run, 2 for a command line, path or script that is refused, 1 for a failure once the run is under
 * way. One test bypasses the command line and drives GameSession directly, to compare two front
 * ends. The preference folder carries state from one launch to the next, so the order of launches
 * inside a test matters. A small separate class checks which strings count as web links.
 */
using System.Text.Json;

namespace Ironway.Tests.Cli;

/// <summary>The program as a player or a script starts it: options, input scripts, the report.</summary>
[Collection(Support.ProcessWide.Name)] // swaps the console's error stream to read what the program says
public class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so cases never share
    /// scripts, reports or preferences. Runs inside one test do share them.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ironway-cli-").FullName;
    /// <summary>
    /// A failed delete is swallowed, so cleanup cannot turn a passing test into a failing one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    private string Write(string name, string text) { var p = Path.Combine(_dir, name); File.WriteAllText(p, text); return p; }

    private static (int code, string err) Run(params string[] args) => Support.ProgramMain.Run(args);

    /// <summary>
    /// The invariant culture keeps 29.5 from becoming "29,5" on a machine with a decimal comma. The
    /// preference folder is the same on each call, so a second run in one test starts from what the
    /// first one saved.
    /// </summary>
    private string[] Headless(float seconds, string script, string report, int seed = 1)
        => new[] { "--headless", "--scene", "FreeMode-Unlimited", "--fixed-dt", "0.0166666", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                   "--input", script, "--report", report, "--prefs", Path.Combine(_dir, "prefs"), "--seed", seed.ToString(), "--stable-report" };

    /// <summary>
    /// A line is a time in seconds, an action and its arguments, with times never going back. The
    /// checkpoints of the drive test sit around these times: 29.5 is just before the brake goes
    /// down, 39.5 just before it is let go, and 52 is well after the reverse key.
    /// </summary>
    private const string DriveScript = """
        # drive off at 60 % power (the line's limit of 60), brake to a stop, then reverse
        4.0  slider Accelerometer 0.6
        30.0 down Halt
        40.0 up Halt
        41.0 down Reverse
        41.3 up Reverse
        """;

    /// <summary>
    /// The program is not paused and resumed between checkpoints: each pass starts again at zero
    /// and replays the script up to its own time, so the three reports describe one drive only as
    /// long as runs are repeatable.
    /// </summary>
    [Fact]
    public void A_scripted_run_accelerates_holds_the_limit_brakes_to_a_stop_and_reverses()
    {
        var script = Write("drive.txt", DriveScript);
        var states = new List<(float t, double speed, string dir)>();
        // three checkpoints of one scripted drive, each a run of the program to that time
        foreach (var t in new[] { 29.5f, 39.5f, 52f })
        {
            // The time goes into the file name so that the three runs do not overwrite one
            // another's report.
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
        // Compared without a tolerance: the brake has to land on zero, not creep towards it.
        Assert.Equal(0, states[1].speed);                  // braked to a standstill
        Assert.Equal("reverse", states[2].dir);
        // Speed stays positive in reverse; the direction property alone tells which way the train
        // moves.
        Assert.True(states[2].speed > 5, $"reversing speed {states[2].speed}");
    }

    [Fact]
    public void Two_runs_with_the_same_seed_frame_time_and_input_give_the_same_report()
    {
        var script = Write("drive.txt", DriveScript);
        string a = Path.Combine(_dir, "a.json"), b = Path.Combine(_dir, "b.json");
        Assert.Equal(0, Run(Headless(45, script, a, seed: 7)).code);
        // The second run must start from an empty store like the first, or progress saved by run a
        // could show up in the totals of run b. The delete throws if the folder is missing, so it
        // also relies on the first run having created it.
        Directory.Delete(Path.Combine(_dir, "prefs"), true);
        Assert.Equal(0, Run(Headless(45, script, b, seed: 7)).code);
        // Compares bytes, not parsed values, so property order and number formatting must repeat
        // too. Anything that varies between runs, such as a measured time, has to stay out of a
        // stable report.
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
    }

    [Fact]
    public void Coins_earned_in_a_run_started_directly_in_a_scene_are_there_at_the_next_launch()
    {
        // hold the horn from well before the first crossing's horn zone until past it: +250 coins
        var script = Write("horn.txt", "4 slider Accelerometer 0.7\n10 down Horn\n48 up Horn\n");
        var first = Path.Combine(_dir, "first.json");
        // The 50 seconds leave room for the horn's release at 48. The folder "store" is new here,
        // so the total after this run is exactly what the run earned.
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
        // Same store, but no scene, script or earnings: three frames are enough to load the saved
        // total. The 250 must therefore come from disk, while the per-run count is back at 0.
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
    [InlineData("1 key W,A down\n", "input.txt:1: unknown key 'W,A'")]          // would read as a mix of two keys
    [InlineData("1 key 3 down\n", "input.txt:1: unknown key '3'")]
    [InlineData("5 key W down\n3 key W up\n", "input.txt:2: time 3 is before the time on line 1")]
    [InlineData("1 slider Accelerometer 1.5\n", "input.txt:1: slider 'Accelerometer' takes a value from 0 to 1, not 1.5")]
    [InlineData("1 slider Accelerometer -0.1\n", "input.txt:1: slider 'Accelerometer' takes a value from 0 to 1, not -0.1")]
    [InlineData("1 slider DirectionChangeSlider -1.5\n", "input.txt:1: slider 'DirectionChangeSlider' takes a value from -1 to 1")]
    [InlineData("1 drag -5 0 10 10 1\n", "input.txt:1: drag positions are pixels from the top left, not '-5'")]
    [InlineData("1 wheel\n", "input.txt:1: wheel takes: wheel NOTCHES")]
    [InlineData("1 wheel up\n", "input.txt:1: 'up' is not a number")]
    [InlineData("1 click Pa\u001b[2Jse\n", "input.txt:1: no UI element named 'Pa\\x1b[2Jse'")]   // a terminal escape is shown, not obeyed
    public void A_bad_script_line_is_one_clear_error_with_its_line_and_exit_code_2(string text, string message)
    {
        var script = Write("input.txt", text);
        var report = Path.Combine(_dir, "never.json");
        var (code, err) = Run("--headless", "--frames", "5", "--input", script, "--report", report, "--prefs", Path.Combine(_dir, "p"));
        Assert.Equal(2, code);
        // The message carries the script's full path; cutting the folder off lets the rows expect
        // "input.txt:1:" wherever the temporary folder lies.
        Assert.Contains(message, err.Replace(_dir + Path.DirectorySeparatorChar, ""));
        // Trim drops the final line end, so a one-line message splits into one piece. A line break
        // let through from the script text would make two.
        Assert.Single(err.Trim().Split('\n'));
        Assert.False(File.Exists(report), "a bad script must not start a run");
    }

    /// <summary>
    /// Rows hold only the options under test; some are bad by themselves, others only in
    /// combination, such as a level without the levels scene or a screenshot without a window.
    /// </summary>
    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--size", "12x")]
    [InlineData("--scene", "Atlantis")]
    [InlineData("--wibble")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--input", "missing-file.txt")]
    [InlineData("--fixed-dt", "1e-9")]          // would take years to reach the first second
    [InlineData("--fixed-dt", "0.5")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--prefs", "")]
    [InlineData("--level", "0")]
    [InlineData("--level", "11")]
    [InlineData("--level", "two")]
    [InlineData("--seconds", "1e40")]                                  // would run for ever
    [InlineData("--scene", "Game_levels", "--level", "+5")]
    [InlineData("--scene", "Game_levels", "--level", " 5")]
    [InlineData("--level", "3")]                                       // no levels scene to choose it in
    [InlineData("--scene", "FreeMode-Unlimited", "--level", "3")]
    [InlineData("--clock", "2027-13-01T10:00:00")]
    [InlineData("--clock", "2027-01-01 10:00")]
    [InlineData("--clock", "2027-01-01T10:00:00+25:00")]
    [InlineData("--clock", "tomorrow")]
    [InlineData("--clock", "9999-12-31T23:59:50")]                     // ran past the calendar's end ten seconds in
    [InlineData("--clock", "0001-01-01T00:00:00")]
    public void A_bad_command_line_is_one_clear_error_and_exit_code_2(params string[] args)
    {
        // Valid options are added after the bad ones, so "--frames ten" becomes "--frames ten
        // --headless --frames 2 --prefs ...". A later good value must not hide an earlier bad one.
        // The two frames also keep the run short if a bad value is wrongly accepted.
        var all = args.Concat(args.Contains("--headless") ? Array.Empty<string>() : new[] { "--headless" }).Concat(new[] { "--frames", "2", "--prefs", Path.Combine(_dir, "p") }).ToArray();
        var (code, err) = Run(all);
        Assert.Equal(2, code);
        Assert.StartsWith("ironway: ", err);
        Assert.Single(err.Trim().Split('\n'));
    }

    [Fact]
    public void A_report_whose_folder_went_away_during_the_run_is_one_line_and_exit_1_not_a_crash()
    {
        string folder = Path.Combine(_dir, "reports"), report = Path.Combine(folder, "r.json");
        // The folder has to exist at launch, or the report path would be refused up front with
        // code 2 and the late failure would never be reached.
        Directory.CreateDirectory(folder);
        // the platform is made after the start check: the folder goes away while the run is under way
        var desktop = new GameHost.Desktop { MakePlatform = (o, rt, front) => { Directory.Delete(folder, true); return GameHost.HeadlessPlatform(rt); } };
        var (code, err) = Support.ProgramMain.Run(new[] { "--headless", "--frames", "5", "--report", report, "--prefs", Path.Combine(_dir, "p") }, desktop);
        // Code 1, not 2: the command line was good and the run had begun.
        Assert.Equal(1, code);
        string line = Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith($"ironway: cannot write --report '{report}': ", line);
        // These two phrases belong to the handling of unforeseen exceptions. A report that cannot
        // be written is a foreseen failure and gets its own message.
        Assert.DoesNotContain("unexpected failure", line);
        Assert.DoesNotContain("crash report", line);
    }

    /// <summary>
    /// Attribute arguments must be constants, so names in braces stand for paths that exist only
    /// once the test runs; Fill puts them in. The /proc and /dev rows and the mkfifo command tie
    /// this test to Linux.
    /// </summary>
    [Theory]
    [InlineData("--report", "{dir}", "--report '{dir}' is a folder")]
    [InlineData("--report", "{dir}/", "is a folder")]
    [InlineData("--report", "", "--report needs a file name")]
    [InlineData("--report", "{file}/r.json", "which is a file, not a folder")]
    [InlineData("--report", "{file}/deeper/r.json", "which is a file, not a folder")]
    [InlineData("--report", "/proc/ironway-report.json", "cannot write --report")]     // a folder that takes no files
    [InlineData("--report", "{fifo}", "is not a regular file")]
    [InlineData("--report", "/dev/full", "cannot write --report '/dev/full'")]   // opens, then takes no byte
    [InlineData("--screenshot", "{dir}", "--screenshot '{dir}' is a folder")]
    [InlineData("--screenshot", "", "--screenshot needs a file name")]
    [InlineData("--screenshot", "{file}/shot.png", "which is a file, not a folder")]
    [InlineData("--screenshot", "/proc/ironway-shot.png", "cannot write --screenshot")]
    [InlineData("--screenshot", "{dir}/shot.jpg", "must end in .png")]
    [InlineData("--input", "{dir}", "is a folder, not a file")]
    [InlineData("--input", "/dev/zero", "input script '/dev/zero' is not a regular file")]
    [InlineData("--input", "{fifo}", "is not a regular file")]                        // reading it would wait for a writer
    [InlineData("--input", "/proc/self/mem", "cannot read input script '/proc/self/mem'")]
    [InlineData("--input", "{big}", "is larger than 1 MiB")]
    [InlineData("--input", "{binary}", "is not a text file")]
    [InlineData("--prefs", "{file}", "is a file; give a folder")]
    public void A_path_that_cannot_be_used_is_refused_in_one_line_before_the_run(string option, string value, string message)
    {
        string file = Write("plain.txt", "x");
        // Two characters, the limit's worth of x and a line end make the file three bytes too
        // long. It is a single comment line, so size is the only reason to refuse it.
        string big = Write("big.txt", "# " + new string('x', Ironway.Cli.Files.MaxScriptBytes) + "\n");
        string binary = Path.Combine(_dir, "binary.txt");
        // Starts like a script line, a time and a space, and then holds zero bytes, so only its
        // content gives it away as binary.
        File.WriteAllBytes(binary, new byte[] { (byte)'1', (byte)' ', 0, 0, 7 });
        string fifo = Path.Combine(_dir, "pipe");
        // Waiting for mkfifo to exit makes sure the pipe is there before the program looks at it.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        string Fill(string s) => s.Replace("{dir}", _dir).Replace("{file}", file).Replace("{fifo}", fifo).Replace("{big}", big).Replace("{binary}", binary);

        var report = Path.Combine(_dir, "never.json");
        // The order counts: the preference option and its value sit at positions 4 and 5, where
        // the --prefs row takes them out again. New entries belong at the end.
        var args = new List<string> { option, Fill(value), "--frames", "2", "--prefs", Path.Combine(_dir, "p") };
        if (option != "--screenshot") args.Add("--headless");           // a screenshot needs a window: this build has none
        // The --report rows bring their own value, so the default path is added only for the
        // others.
        if (option != "--report") args.AddRange(new[] { "--report", report });
        if (option == "--prefs") args.RemoveRange(4, 2);
        // a check that waits on a pipe must fail the test, not hang it
        var run = Task.Run(() => Run(args.ToArray()));
        // Wait gives false after 20 seconds instead of blocking, so reading the result below
        // cannot hang.
        Assert.True(run.Wait(TimeSpan.FromSeconds(20)), "the program hung");
        var (code, err) = run.Result;
        Assert.Equal(2, code);
        Assert.StartsWith("ironway: ", err);
        // The expected text may name a path as well, so it goes through the same replacement as
        // the option value.
        Assert.Contains(Fill(message), err);
        Assert.Single(err.Trim().Split('\n'));
        Assert.False(File.Exists(report), "nothing may run");
    }

    [Fact]
    public void A_script_that_starts_with_a_byte_order_mark_runs()
    {
        string script = Path.Combine(_dir, "bom.txt");
        // EF BB BF is the UTF-8 byte order mark. If it stayed in the text, the first word would no
        // longer read as the time 0.5 and the script would be refused.
        File.WriteAllBytes(script, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("0.5 slider Accelerometer 0.5\n")).ToArray());
        var report = Path.Combine(_dir, "bom.json");
        // Without --fixed-dt a second is 60 frames, so 60 frames run past the action at 0.5
        // seconds.
        var (code, err) = Run("--headless", "--scene", "FreeMode-Unlimited", "--frames", "60", "--input", script, "--report", report, "--prefs", Path.Combine(_dir, "p"));
        Assert.True(code == 0, err);
        Assert.True(File.Exists(report));
    }

    [Fact]
    public void A_long_name_with_control_characters_is_shown_escaped_and_cut_on_one_line()
    {
        var (code, err) = Run("--headless", "--frames", "1", "--scene", "Line\none\u001b[31m" + new string('x', 500) + "end", "--prefs", Path.Combine(_dir, "p"));
        Assert.Equal(2, code);
        Assert.Single(err.Trim().Split('\n'));
        Assert.Contains("'Line\\none\\x1b[31mxxx", err);
        // The cut is made in the middle: the start of the name, an ellipsis, then the last
        // characters up to "end" and the closing quote.
        Assert.Matches("…x+end'", err);
        Assert.DoesNotContain("\u001b", err);
        // The 500 x characters alone would break this limit, so it holds only if the name was
        // shortened.
        Assert.True(err.Length < 400, err);
    }

    [Fact]
    public void An_unexpected_failure_is_one_line_and_exit_code_1_after_writing_what_report_it_can()
    {
        var report = Path.Combine(_dir, "failed.json");
        // There is no --headless below, so the program opens this window. The 30 given here is the
        // frame count the report must show at the end, out of the 100 asked for.
        var desktop = new GameHost.Desktop { OpenWindow = _ => new Support.FailingWindow(30, "the GL context is gone\nsecond line") };
        // The variable belongs to the whole process, so it is put back in the finally block even
        // if the run throws. If it was unset, the null saved here removes it again.
        string oldState = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(_dir, "state"));   // its crash report stays in the test's folder
        int code; string err;
        try { (code, err) = Support.ProgramMain.Run(new[] { "--fixed-dt", "0.0166667", "--frames", "100", "--report", report, "--prefs", Path.Combine(_dir, "p") }, desktop); }
        finally { Environment.SetEnvironmentVariable("XDG_STATE_HOME", oldState); }
        Assert.Contains("(crash report: " + Path.Combine(_dir, "state", "ironway"), err.ToString());
        Assert.Equal(1, code);
        Assert.Single(err.ToString().Trim().Split('\n'));
        Assert.StartsWith("ironway: unexpected failure", err.ToString());
        // The exception message has a real line break; it must come out as a backslash and an n to
        // keep the error on one line.
        Assert.Contains("InvalidOperationException: the GL context is gone\\nsecond line", err.ToString());
        // The report is still valid JSON after the failure, with the frames completed and an extra
        // "failure" property.
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(30, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Contains("the GL context is gone", doc.RootElement.GetProperty("failure").GetString());
    }

    /// <summary>
    /// The count is the limit divided by the step, rounded to the nearest whole frame. 40 /
    /// 0.0166666 is 2400.01, where rounding up would give 2401; 50 / 0.0166667 is 2999.99, where
    /// rounding down would give 2999; 0.27 / 0.1 is 2.7, which gives 3.
    /// </summary>
    [Theory]
    [InlineData("40", null, 2400)]
    [InlineData("40", "0.0166666", 2400)]     // a step a hair short of 1/60 s
    [InlineData("50", "0.0166667", 3000)]
    [InlineData("1", "0.1", 10)]
    [InlineData("0.27", "0.1", 3)]            // the frame nearest the limit
    public void A_time_limit_runs_the_frames_that_reach_it(string seconds, string fixedDt, int frames)
    {
        var report = Path.Combine(_dir, "frames.json");
        var args = new List<string> { "--headless", "--seconds", seconds, "--report", report, "--prefs", Path.Combine(_dir, "p"), "--stable-report" };
        // A null row leaves the option out, which tests the default step of 1/60 second.
        if (fixedDt != null) args.AddRange(new[] { "--fixed-dt", fixedDt });
        Assert.Equal(0, Run(args.ToArray()).code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(frames, doc.RootElement.GetProperty("frames").GetInt32());
    }

    /// <summary>A window's keyboard as the desktop reads it: every key it knows, copied in before every frame (here none held).</summary>
    private sealed class IdleKeyboardWindow : Support.StandInWindow
    {
        /// <summary>
        /// Reports the keys as up under the Keyboard source before a frame. A key held by the
        /// script must survive this, which works only if the input keeps its sources apart.
        /// </summary>
        public override void PollInput(Ironway.Engine.Runtime rt)
        {
            foreach (var k in Enum.GetValues<Ironway.Engine.Input.Key>())
                if (k != Ironway.Engine.Input.Key.None) rt.Input.SetKey(k, false, Ironway.Engine.Input.KeySource.Keyboard);
        }
    }

    /// <summary>
    /// If the idle keyboard cleared the scripted Space key, the brake would let go in the window
    /// run and the train would still be moving at 26 seconds.
    /// </summary>
    [Fact]
    public void A_scripted_key_hold_lasts_in_a_window_as_it_does_headless()
    {
        // full power, then the brake held by the script's Space key from 20 s: stopped by 26 s
        var script = Ironway.Cli.InputScript.Parse("4 slider Accelerometer 1\n20 key Space down\n");
        string RunWith(IFrontEnd front)
        {
            // Both runs use the same options, Headless included, so the front end is the only
            // difference between them.
            var o = new Ironway.Cli.Options { Headless = true, FixedDt = 1f / 60f, Seconds = 26, StableReport = true };
            using var session = new GameSession(o, front, script);
            // Set before Start, so both sessions begin with an empty store in memory and neither
            // reads progress left by the other.
            session.Runtime.Prefs = new Ironway.Engine.Prefs.MemoryPreferenceStore();
            session.Runtime.Log.Sink = null;
            session.Start();
            session.Run();
            return session.BuildReport();
        }
        string window = RunWith(new IdleKeyboardWindow()), headless = RunWith(new HeadlessFrontEnd());
        using var doc = JsonDocument.Parse(window);
        // GetInt32 throws on a fractional number, so a small remaining speed fails here too.
        Assert.Equal(0, doc.RootElement.GetProperty("speed").GetInt32());
        Assert.Equal(headless, window);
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
        // Play begins about 3.5 seconds in, give or take three frames, which is why the driving
        // scripts first touch the power slider at 4.
        Assert.Contains(events, e => e.kind == "state" && e.value == "GamePlay" && Math.Abs(e.t - 3.5) < 0.05);
        Assert.Contains(events, e => e.kind == "state" && e.value == "Pause");
        Assert.Contains(events, e => e.kind == "popup" && e.value == "PausePopUp");
        // The resume at 11 seconds comes before the end at 12, so the run must not finish in the
        // paused state.
        Assert.Equal("GamePlay", doc.RootElement.GetProperty("state").GetString());
        // Checks only that the properties exist; frame time and allocation depend on the machine,
        // so no values are expected.
        foreach (var f in new[] { "speed", "distanceKm", "inGameCoins", "xp", "totalCoins", "frames", "gameTime", "frameMs", "allocatedBytesPerFrame" })
            Assert.True(doc.RootElement.TryGetProperty(f, out _), f);
    }
}

/// <summary>
/// A string passes only with an explicit http or https scheme: a bare host name is refused just
/// like a file path, a script or an empty string.
/// </summary>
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
