using System.Diagnostics;
using System.Globalization;
using Ironway.Cli;
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;

namespace Ironway.Bench;

/// <summary>
/// The free run headless under the autopilot for a long drive (30 minutes of game time by default):
/// update time and bytes allocated per frame over a minute near the start and over the last minute,
/// managed memory after 2 minutes and at the end, and what the world holds (trigger shapes, the draw
/// list, scene objects) at both, so that growth with the distance driven shows.
/// <c>dotnet run -c Release --project bench/Ironway.Bench -- endless [minutes]</c>
/// </summary>
public sealed class EndlessBench : IBench
{
    public string Name => "endless";
    public string Description => "a long free run under the autopilot: per-frame time, bytes and memory near the start and at the end";

    private sealed record Window(double MeanUs, double P99Us, double BytesPerFrame, int Colliders, int Drawn, int Objects, long Memory, float Km);

    public int Run(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 30;
        var o = new Options { Headless = true, FixedDt = 1f / 60f, Scene = SceneNames.FreeMode, Seed = 1, Mute = true };
        using var session = new GameSession(o, new HeadlessFrontEnd());
        var rt = session.Runtime;
        rt.Prefs = new MemoryPreferenceStore();
        rt.Log.Sink = null;
        session.Start();
        rt.FindIncludingInactive(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;
        int total = (int)(minutes * 3600);
        var early = Measure(rt, from: 3600, frames: 3600);       // the second minute
        // by the second minute of a drive in real time the worker threads have long made the pieces' meshes:
        // this run is faster than real time, so wait for them before counting what the world holds
        rt.Meshes.Finish();
        long memory2 = GC.GetTotalMemory(true);
        early = early with { Memory = memory2 };
        while (rt.Time.frameCount < total - 3600) rt.Step(1f / 60f);
        var late = Measure(rt, from: total - 3600, frames: 3600); // the last minute
        late = late with { Memory = GC.GetTotalMemory(true) };
        var pm = PatternManager.Instance;
        Console.WriteLine(FormattableString.Invariant($"endless: {minutes:0} minutes of game time, {late.Km:0.0} km, {pm.PiecesPlaced} pieces laid, state {GlobalVariables.mGameState}, coins {GamePlayManager.Instance.InGameCoins}, errors {rt.ErrorCount}"));
        Print("minute 2", early);
        Print($"minute {minutes:0}", late);
        Console.WriteLine(FormattableString.Invariant($"endless: update {late.MeanUs / early.MeanUs:0.00}x, memory {100.0 * late.Memory / early.Memory:0.0} % of the second minute's"));
        return 0;
    }

    private static void Print(string label, Window w) => Console.WriteLine(FormattableString.Invariant(
        $"endless [{label}]: update mean {w.MeanUs:0.0} us, p99 {w.P99Us:0.0} us, {w.BytesPerFrame:0.00} bytes per frame; {w.Colliders} shapes, {w.Drawn} renderers in the draw list, {w.Objects} scene objects; {w.Memory / 1048576.0:0.0} MiB managed"));

    private static Window Measure(Runtime rt, int from, int frames)
    {
        while (rt.Time.frameCount < from) rt.Step(1f / 60f);
        var ticks = new long[frames];
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(1f / 60f);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        var us = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(x => x).ToArray();
        return new Window(us.Average(), us[(int)(us.Length * 0.99)], (double)bytes / frames, rt.Physics.ColliderCount, rt.Draw.Renderers.Count,
            rt.ActiveScene.Objects.Count, 0, GamePlayManager.Instance?.InGameDistance ?? 0);
    }
}
