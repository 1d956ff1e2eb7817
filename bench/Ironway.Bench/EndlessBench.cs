using System.Diagnostics;
using System.Globalization;
using Ironway.Cli;
using Ironway.Desktop;
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;

namespace Ironway.Bench;

/// <summary>
/// The free run under the autopilot for a long drive (30 minutes of game time by default):
/// update time and bytes allocated per frame over a minute near the start and over the last minute,
/// managed memory and the process's resident memory after 2 minutes and at the end, and what the world
/// holds (trigger shapes, the draw list, scene objects) at both, so that growth with the distance driven shows.
/// Headless first; with <c>--window</c> (needs a display) the same drive is also stepped and drawn in a
/// 1280x720 window as the program does, with the GPU copies of meshes and textures at each checkpoint.
/// <c>dotnet run -c Release --project bench/Ironway.Bench -- endless [minutes] [--window] [--window-only] [--draw-every N]</c>
/// (--draw-every N draws only every Nth stepped frame, for a long drive on a slow GL).
/// </summary>
public sealed class EndlessBench : IBench
{
    public string Name => "endless";
    public string Description => "a long free run under the autopilot: per-frame time, bytes and memory near the start and at the end (--window: also drawn)";

    private sealed record Window(double MeanUs, double P99Us, double BytesPerFrame, int Colliders, int Drawn, int Objects, long Memory, long Resident,
        int GpuMeshes, int GpuTextures, float Km, int MaxDrawn);

    public int Run(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 30;
        bool window = args.Contains("--window") || args.Contains("--window-only");
        int at = Array.IndexOf(args, "--draw-every");
        int drawEvery = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var every) && every > 0 ? every : 1;
        if (!args.Contains("--window-only")) Drive(minutes, null);
        if (!window) return 0;
        var problem = DesktopWindow.DisplayProblem();
        if (problem != null) { Console.Error.WriteLine("endless: " + problem); return 2; }
        using var platform = new DesktopPlatform(1280, 720, vsync: false, msaa: false);
        Drive(minutes, platform, drawEvery);
        return 0;
    }

    private static void Drive(double minutes, DesktopPlatform platform, int drawEvery = 1)
    {
        string what = platform == null ? "headless" : "window";
        var o = new Options { Headless = platform == null, FixedDt = 1f / 60f, Scene = SceneNames.FreeMode, Seed = 1, Mute = true };
        using var session = new GameSession(o, new HeadlessFrontEnd());
        var rt = session.Runtime;
        rt.Meshes.NothingDrawn = platform == null;
        rt.Prefs = new MemoryPreferenceStore();
        rt.Log.Sink = null;
        rt.App.screenWidth = 1280; rt.App.screenHeight = 720;
        session.Start();
        rt.FindIncludingInactive(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
        int total = (int)(minutes * 3600);
        int maxDrawn = 0;
        void Frame()
        {
            rt.Step(1f / 60f);
            if (platform != null && rt.Time.frameCount % drawEvery == 0) platform.Draw(rt);
            maxDrawn = Math.Max(maxDrawn, rt.Draw.Renderers.Count);
        }
        var early = Measure(rt, Frame, from: 3600, frames: 3600);       // the second minute
        // by the second minute of a drive in real time the worker threads have long made the pieces' meshes:
        // this run is faster than real time, so wait for them before counting what the world holds
        rt.Meshes.Finish();
        early = early with { Memory = GC.GetTotalMemory(true), Resident = Resident(), MaxDrawn = maxDrawn };
        var checkpoints = new List<(double minute, Window w)>();
        for (double next = 5; next < minutes - 1; next += 5)
        {
            while (rt.Time.frameCount < next * 3600) Frame();
            if (platform != null && Environment.GetEnvironmentVariable("IRONWAY_BENCH_TRACE") == "1")
                Console.WriteLine($"minute {next}: " + string.Join(", ", GpuResources.MeshNames().OrderByDescending(k => k.Value).Take(15).Select(k => $"{k.Key} {k.Value}")));
            checkpoints.Add((next, Snapshot(rt) with { Memory = GC.GetTotalMemory(false), Resident = Resident(), MaxDrawn = maxDrawn }));
        }
        var late = Measure(rt, Frame, from: total - 3600, frames: 3600); // the last minute
        late = late with { Memory = GC.GetTotalMemory(true), Resident = Resident(), MaxDrawn = maxDrawn };
        var pm = PatternManager.Instance;
        if (platform != null) Console.WriteLine($"endless [window]: a frame drawn every {drawEvery} stepped");
        Console.WriteLine(FormattableString.Invariant($"endless [{what}]: {minutes:0} minutes of game time, {late.Km:0.0} km, {pm.PiecesPlaced} pieces laid, state {GlobalVariables.mGameState}, coins {GamePlayManager.Instance.InGameCoins}, errors {rt.ErrorCount}"));
        Print(what, "minute 2", early);
        foreach (var (minute, w) in checkpoints) Print(what, $"minute {minute:0}", w, timed: false);
        Print(what, $"minute {minutes:0}", late);
        Console.WriteLine(FormattableString.Invariant($"endless [{what}]: update {late.MeanUs / early.MeanUs:0.00}x, managed memory {100.0 * late.Memory / early.Memory:0.0} %, resident {100.0 * late.Resident / early.Resident:0.0} % of the second minute's"));
    }

    private static void Print(string what, string label, Window w, bool timed = true)
    {
        string time = timed ? FormattableString.Invariant($"{(what == "window" ? "step and draw" : "update")} mean {w.MeanUs:0.0} us, p99 {w.P99Us:0.0} us, {w.BytesPerFrame:0.00} bytes per frame; ") : "";
        string gpu = what == "window" ? FormattableString.Invariant($"; GPU copies of {w.GpuMeshes} meshes and {w.GpuTextures} textures") : "";
        Console.WriteLine(FormattableString.Invariant(
            $"endless [{what}, {label}]: {time}{w.Colliders} shapes, {w.Drawn} renderers in the draw list (at most {w.MaxDrawn} so far), {w.Objects} scene objects; {w.Memory / 1048576.0:0.0} MiB managed, {w.Resident / 1048576.0:0.0} MiB resident{gpu}"));
    }

    private static Window Snapshot(Runtime rt) => new(0, 0, 0, rt.Physics.ColliderCount, rt.Draw.Renderers.Count, rt.ActiveScene.Objects.Count, 0, 0,
        GpuResources.LiveMeshes, GpuResources.LiveTextures, GamePlayManager.Instance?.InGameDistance ?? 0, 0);

    private static Window Measure(Runtime rt, Action frame, int from, int frames)
    {
        while (rt.Time.frameCount < from) frame();
        var ticks = new long[frames];
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        var us = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(x => x).ToArray();
        return Snapshot(rt) with { MeanUs = us.Average(), P99Us = us[(int)(us.Length * 0.99)], BytesPerFrame = (double)bytes / frames };
    }

    /// <summary>The process's resident memory (what the machine gives it: managed heap, native buffers, the GL driver's copies).</summary>
    private static long Resident()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }
}
