using System.Diagnostics;
using Ironway.Cli;
using Ironway.Engine.Prefs;
using Ironway.Game;

namespace Ironway.Bench;

/// <summary>The driving scene headless: engine steps per second with the train running, and managed bytes per steady frame.</summary>
public sealed class GameBench : IBench
{
    public string Name => "game";
    public string Description => "headless frames/s of the free run with the train driving, and bytes allocated per steady-state frame";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20000;
        var o = new Options { Headless = true, FixedDt = 1f / 60f, Scene = SceneNames.FreeMode, Seed = 1 };
        using var session = new GameSession(o, new HeadlessFrontEnd());
        session.Runtime.Prefs = new MemoryPreferenceStore();
        session.Runtime.Log.Sink = null;
        session.Start();
        var rt = session.Runtime;
        // past the opening sweep, then full power
        for (int i = 0; i < 300; i++) rt.Step(1f / 60f);
        rt.UI.SetSliderValue(rt.Find(HudNames.Accelerometer), 0.8f);
        // a driver that swipes every junction the right way, so the run goes on to the end of the line
        var swipe = rt.Find(HudNames.DirectionChangeSlider);
        var gm0 = Ironway.Game.GamePlayManager.Instance;
        rt.BeforeFrame += () =>
        {
            var d = gm0.mDirectionToChange;
            float want = d == Ironway.Game.eDIRECTION_TO_CHANGE.Left ? -1 : d == Ironway.Game.eDIRECTION_TO_CHANGE.Right ? 1 : 0;
            if (swipe.GetComponent<Ironway.Engine.UI.Slider>().value != want) rt.UI.SetSliderValue(swipe, want);
        };
        // warm up, then measure
        for (int i = 0; i < 600; i++) rt.Step(1f / 60f);
        // "probe": which types the steady frames allocate (sampled by the runtime's allocation events)
        if (args.Contains("probe"))
        {
            using var l = new AllocListener();
            for (int i = 0; i < 30000; i++) rt.Step(1f / 60f);
            foreach (var kv in l.Types.OrderByDescending(k => k.Value).Take(12)) Console.WriteLine($"{kv.Key}: {kv.Value}");
            return 0;
        }
        int triggers = 0;
        foreach (var c in rt.FindObjectsOfType<Ironway.Engine.Physics.Collider>()) if (c.isTrigger) triggers++;
        var movers = rt.FindObjectsOfType<Ironway.Game.AIWayPointMovement>();
        var moverStart = movers.Select(m => m.transform.position).ToList();
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Step(1f / 60f);
        sw.Stop();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        double fps = frames / sw.Elapsed.TotalSeconds;
        var gm = Ironway.Game.GamePlayManager.Instance;
        Console.WriteLine($"game: {frames} frames in {sw.Elapsed.TotalMilliseconds:0} ms = {fps:0} headless frames/s ({1e6 / fps:0.0} us per frame)");
        Console.WriteLine($"game: {(double)(a1 - a0) / frames:0.00} bytes allocated per steady-state frame, {GC.CollectionCount(0) - gc0} gen-0 collections");
        int moved = movers.Where((m, i) => System.Numerics.Vector3.Distance(m.transform.position, moverStart[i]) > 1).Count();
        Console.WriteLine($"game: {triggers} trigger volumes on the line, {moved} of {movers.Count} traffic trains ran during the measurement");
        Console.WriteLine($"game: state {Ironway.Game.GlobalVariables.mGameState}, speed {gm?._trainMovementScript?.m_fTrainSpeed}, distance {gm?.InGameDistance:0.00} km, errors {rt.ErrorCount}");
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
