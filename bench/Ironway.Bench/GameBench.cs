using System.Diagnostics;
using Ironway.Cli;
using Ironway.Engine.Prefs;

namespace Ironway.Bench;

/// <summary>The driving scene headless: engine steps per second with the train running, and managed bytes per steady frame.</summary>
public sealed class GameBench : IBench
{
    public string Name => "game";
    public string Description => "headless frames/s of the free run with the train driving, and bytes allocated per steady-state frame";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20000;
        var o = new Options { Headless = true, FixedDt = 1f / 60f, Scene = "FreeMode-Unlimited", Seed = 1 };
        using var session = new GameSession(o, new HeadlessFrontEnd());
        session.Runtime.Prefs = new MemoryPreferenceStore();
        session.Runtime.Log.Sink = null;
        session.Start();
        var rt = session.Runtime;
        // past the opening sweep, then full power
        for (int i = 0; i < 300; i++) rt.Step(1f / 60f);
        rt.UI.SetSliderValue(rt.Find("Accelerometer"), 0.8f);
        // warm up, then measure; the line is long enough for the whole run at this power
        for (int i = 0; i < 600; i++) rt.Step(1f / 60f);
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
        Console.WriteLine($"game: state {Ironway.Game.GlobalVariables.mGameState}, speed {gm?._trainMovementScript?.m_fTrainSpeed}, distance {gm?.InGameDistance:0.00} km, errors {rt.ErrorCount}");
        return 0;
    }
}
