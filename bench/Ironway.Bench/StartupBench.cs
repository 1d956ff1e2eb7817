using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Ironway.Bench;

/// <summary>
/// Time from launching the real program to its first drawn frame, beside a plain Raylib program
/// that opens the same window and draws one empty frame. The game is launched with
/// <c>--first-frame-stamp</c> and prints the wall clock at its first frame; the bench compares
/// it with its own clock at launch. The game runs twice per round: with an empty sound cache
/// (the first start on a machine) and with the cache the first run left.
/// Needs a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ironway.Bench -- startup</c>.
/// Options: --runs N (rounds, default 5), --scene NAME (launch straight into that scene, e.g. FreeMode-Unlimited), --game [LABEL=]PATH (the program's dll, default the ready-to-run
/// build run-game.sh publishes, else this tree's Release build; run ./run-game.sh once first; give it more than once to compare builds, launched in turn in every round so they share the machine's load).
/// </summary>
public sealed class StartupBench : IBench
{
    public string Name => "startup";
    public string Description => "seconds from launch to the first drawn frame, game vs plain Raylib (needs a display)";

    private const string StampPrefix = "first frame at ";

    public int Run(string[] args)
    {
        if (args.Contains("--plain")) return PlainFrame();
        int runs = 5;
        string scene = null;
        var games = new List<(string label, string path)>();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--scene": scene = args[i + 1]; break;
                case "--game":
                    {
                        var v = args[i + 1];
                        int eq = v.IndexOf('=');
                        games.Add(eq > 0 ? (v[..eq], v[(eq + 1)..]) : ("game", v));
                        break;
                    }
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup needs a display (run it under xvfb-run -a)");
            return 2;
        }
        if (games.Count == 0)
        {
            var found = FindGame();
            bool published = found != null && found.Contains(Path.Combine(".build", "game"));
            games.Add((published ? "game (ready-to-run, from run-game.sh)" : "game (Release build)", found));
        }
        foreach (var (label, path) in games)
            if (path == null || !File.Exists(path)) { Console.Error.WriteLine($"cannot find {label}'s Ironway.dll (build it, or pass --game PATH)"); return 2; }
        var self = typeof(StartupBench).Assembly.Location;

        var cold = games.Select(_ => new List<double>()).ToList();
        var warm = games.Select(_ => new List<double>()).ToList();
        var plain = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            for (int g = 0; g < games.Count; g++)
            {
                var scratch = Directory.CreateTempSubdirectory("ironway-startup-").FullName;
                try
                {
                    var env = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(scratch, "cache") };
                    var gameArgs = new List<string> { games[g].path, "--frames", "1", "--first-frame-stamp", "--prefs", Path.Combine(scratch, "prefs") };
                    if (scene != null) gameArgs.AddRange(new[] { "--scene", scene });
                    cold[g].Add(FirstFrame(gameArgs.ToArray(), env));
                    warm[g].Add(FirstFrame(gameArgs.ToArray(), env));
                }
                finally { try { Directory.Delete(scratch, true); } catch (IOException) { } }
            }
            plain.Add(FirstFrame(new[] { self, Name, "--plain" }, new Dictionary<string, string>()));
        }
        Console.WriteLine($"startup: {runs} rounds, launch to first drawn frame of {scene ?? "a plain launch (the start scene)"} (median, min-max):");
        for (int g = 0; g < games.Count; g++)
        {
            Report($"{games[g].label}, empty sound cache", cold[g]);
            Report($"{games[g].label}, sound cache filled", warm[g]);
        }
        Report("plain Raylib window", plain);
        for (int g = 0; g < games.Count; g++)
            Console.WriteLine($"startup: {games[g].label} / plain Raylib: {Median(cold[g]) / Median(plain):0.00}x (empty cache), {Median(warm[g]) / Median(plain):0.00}x (filled cache)");
        return 0;
    }

    private static void Report(string what, List<double> s)
        => Console.WriteLine(FormattableString.Invariant($"  {what,-52} {Median(s):0.000} s  ({s.Min():0.000}-{s.Max():0.000})"));

    private static double Median(List<double> s) { var o = s.OrderBy(x => x).ToList(); return o[o.Count / 2]; }

    /// <summary>Launches <c>dotnet ARGS</c> and returns the seconds until it printed its first-frame stamp.</summary>
    private static double FirstFrame(string[] args, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        double stamp = double.NaN;
        double launched = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            int at = line.IndexOf(StampPrefix, StringComparison.Ordinal);
            if (at >= 0 && double.TryParse(line.AsSpan(at + StampPrefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) stamp = v;
        }
        if (!p.WaitForExit(30000)) p.Kill(true);
        if (double.IsNaN(stamp)) throw new InvalidOperationException($"no first-frame stamp from: dotnet {string.Join(' ', args)}");
        return (stamp - launched) / 1000.0;
    }

    /// <summary>The reference: a Raylib window of the game's size and one empty drawn frame.</summary>
    private static int PlainFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "plain");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.Out.WriteLine(FormattableString.Invariant($"{StampPrefix}{(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds:0.000}"));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The program as a player launches it: the ready-to-run build <c>run-game.sh</c> publishes into
    /// <c>.build/game</c> when there is one, else this tree's Release build (compiled on first use).
    /// </summary>
    internal static string FindGame()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ironway.slnx")))
            {
                var published = Path.Combine(d.FullName, ".build", "game", "Ironway.dll");
                return File.Exists(published) ? published : Path.Combine(d.FullName, "src", "Ironway", "bin", "Release", "net10.0", "Ironway.dll");
            }
        return null;
    }
}
