using System.Diagnostics;
using Ironway.Cli;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Prefs;
using Ironway.Game;
using Ironway.Game.Scenes;
using System.Numerics;

namespace Ironway.Bench;

/// <summary>
/// The free run headless, driven by a script that obeys the line, so the run stays in play:
/// the mean update over the whole run from its first frame, the steady-state figures after a
/// warm-up, bytes allocated per frame, and the same run again with ten times the trigger
/// volumes on the line (inert extra ones spread along the track).
/// </summary>
public sealed class GameBench : IBench
{
    public string Name => "game";
    public string Description => "headless free run under an obedient driver: whole-run and steady update time, bytes per frame, 10x triggers";

    /// <summary>Frames left out of the steady-state figures (the countdown and the JIT's first seconds).</summary>
    public const int WarmUpFrames = 1800;

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 9000;
        if (args.Contains("probe")) return Probe(frames);
        var first = Drive(frames, 1);
        Print("line", first);
        var dense = Drive(frames, 10);
        Print("10x triggers", dense);
        Console.WriteLine($"game: steady update with 10x triggers / without: {dense.SteadyMeanUs / first.SteadyMeanUs:0.00}x (second run in the same process: JIT warm)");
        return 0;
    }

    public sealed record Result(int Frames, double BuildMs, double WholeMeanUs, double SteadyMeanUs, double SteadyP50Us, double SteadyP99Us,
        double WholeBytesPerFrame, double SteadyBytesPerFrame, int Gen0, int Triggers, int InPlayFrames, string States, string End);

    private static void Print(string label, Result r)
    {
        Console.WriteLine($"game [{label}]: {r.Triggers} trigger volumes; scene built in {r.BuildMs:0} ms");
        Console.WriteLine($"game [{label}]: whole run of {r.Frames} frames from its first: mean update {r.WholeMeanUs:0.0} us, {r.WholeBytesPerFrame:0.00} bytes allocated per frame");
        Console.WriteLine($"game [{label}]: steady (after {WarmUpFrames} frames): mean {r.SteadyMeanUs:0.0} us, p50 {r.SteadyP50Us:0.0} us, p99 {r.SteadyP99Us:0.0} us, {r.SteadyBytesPerFrame:0.00} bytes per frame, {r.Gen0} gen-0 collections");
        Console.WriteLine($"game [{label}]: in play {r.InPlayFrames} of {r.Frames} frames ({r.States}); {r.End}");
    }

    private static GameSession Open()
    {
        var o = new Options { Headless = true, FixedDt = 1f / 60f, Scene = SceneNames.FreeMode, Seed = 1 };
        var session = new GameSession(o, new HeadlessFrontEnd());
        session.Runtime.Prefs = new MemoryPreferenceStore();
        session.Runtime.Log.Sink = null;
        return session;
    }

    /// <summary>One run of <paramref name="frames"/> frames with <paramref name="triggerFactor"/> times the line's trigger volumes.</summary>
    public static Result Drive(int frames, int triggerFactor)
    {
        var build = Stopwatch.StartNew();
        using var session = Open();
        session.Start();
        var rt = session.Runtime;
        int triggers = AddInertTriggers(rt, triggerFactor);
        var driver = new ObedientDriver(rt);
        build.Stop();

        var ticks = new long[frames];
        var states = new Dictionary<eGAME_STATE, int>();
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        int gc0 = GC.CollectionCount(0);
        long a0 = GC.GetAllocatedBytesForCurrentThread(), aSteady = a0, aPrev = a0;
        for (int i = 0; i < frames; i++)
        {
            if (i == WarmUpFrames) { aSteady = GC.GetAllocatedBytesForCurrentThread(); gc0 = GC.CollectionCount(0); }
            driver.Frame();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(1f / 60f);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            if (ObedientDriver.Trace) { long a = GC.GetAllocatedBytesForCurrentThread(); if (a - aPrev > 0) Console.WriteLine($"frame {i}: {a - aPrev} B"); aPrev = GC.GetAllocatedBytesForCurrentThread(); }
            var s = GlobalVariables.mGameState;
            states[s] = states.GetValueOrDefault(s) + 1;
        }
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        double us = 1e6 / Stopwatch.Frequency;
        var steady = ticks.Skip(WarmUpFrames).Select(t => t * us).OrderBy(x => x).ToArray();
        var gm = GamePlayManager.Instance;
        int inPlay = states.GetValueOrDefault(eGAME_STATE.GamePlay) + states.GetValueOrDefault(eGAME_STATE.Station);
        return new Result(frames, build.Elapsed.TotalMilliseconds, ticks.Average() * us, steady.Average(), steady[steady.Length / 2], steady[(int)(steady.Length * 0.99)],
            (double)(a1 - a0) / frames, (double)(a1 - aSteady) / (frames - WarmUpFrames), GC.CollectionCount(0) - gc0, triggers, inPlay,
            string.Join(", ", states.OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value}")),
            $"at the end: state {GlobalVariables.mGameState}, {gm?.InGameDistance:0.00} km, coins {gm?.InGameCoins}, errors {rt.ErrorCount}");
    }

    /// <summary>
    /// Adds inert trigger volumes (no behaviour) spread evenly along the main line until there are
    /// <paramref name="factor"/> times as many trigger volumes as the scene has; returns the count.
    /// </summary>
    public static int AddInertTriggers(Runtime rt, int factor)
    {
        int existing = rt.FindObjectsOfType<Collider>().Count(c => c.isTrigger);
        int extra = existing * (factor - 1);
        if (extra <= 0) return existing;
        var line = new List<TrackSegment>();
        for (int i = 0; i < FreeModeScene.Line.Length; i++) line.Add(rt.FindIncludingInactive("Segment" + i).GetComponent<TrackSegment>());
        float total = line.Sum(s => s.length);
        rt.BeginBuild();
        for (int k = 0; k < extra; k++)
        {
            float d = (k + 0.5f) * total / extra;
            int i = 0;
            while (i < line.Count - 1 && d > line[i].length) { d -= line[i].length; i++; }
            line[i].Pose(MathF.Min(d, line[i].length), out var p, out var t);
            var go = new GameObject("InertVolume" + k);
            go.transform.position = p;
            go.transform.rotation = MathX.LookRotation(new Vector3(t.X, 0, t.Z), Vector3.UnitY);
            go.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 2, 0), size = new Vector3(4, 4, 2) });
        }
        rt.EndBuild();
        return existing + extra;
    }

    /// <summary>"probe": which types the steady frames allocate (sampled by the runtime's allocation events).</summary>
    private static int Probe(int frames)
    {
        using var session = Open();
        session.Start();
        var rt = session.Runtime;
        var driver = new ObedientDriver(rt);
        // "probe all": from the first frame on, to find first-time allocations
        int from = Environment.GetCommandLineArgs().Contains("all") ? 0 : WarmUpFrames;
        for (int i = 0; i < from; i++) { driver.Frame(); rt.Step(1f / 60f); }
        using var l = new AllocListener();
        for (int i = from; i < frames; i++) { driver.Frame(); rt.Step(1f / 60f); }
        foreach (var kv in l.Types.OrderByDescending(k => k.Value).Take(12)) Console.WriteLine($"{kv.Key}: {kv.Value}");
        return 0;
    }
}

sealed class AllocListener : System.Diagnostics.Tracing.EventListener
{
    public readonly Dictionary<string, int> Types = new();
    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource es)
    {
        if (es.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(es, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }
    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
        int i = e.PayloadNames.IndexOf("TypeName");
        var n = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (Types) Types[n] = Types.GetValueOrDefault(n) + 1;
    }
}
