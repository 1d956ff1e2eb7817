using System.Diagnostics;
using Ironway.Cli;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;
using System.Numerics;

namespace Ironway.Bench;

/// <summary>
/// The free run headless, driven by the game's autopilot (it obeys the line), so the run stays in play:
/// the mean update over the whole run from its first frame, the steady-state figures after a
/// warm-up, bytes allocated per frame, and the same run again with ten times the trigger
/// volumes on the line (inert extra ones spread along the track).
/// </summary>
public sealed class GameBench : IBench
{
    public string Name => "game";
    public string Description => "headless free run under the autopilot: whole-run and steady update time, bytes per frame, 10x triggers (free, race, saves, window [race], probe: one figure each)";

    /// <summary>Frames left out of the steady-state figures (the countdown and the JIT's first seconds).</summary>
    public const int WarmUpFrames = 1800;

    /// <summary>IRONWAY_BENCH_TRACE=1 lists each frame that allocates, with the banners and states it saw.</summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("IRONWAY_BENCH_TRACE") == "1";

    /// <summary>IRONWAY_BENCH_SLOW=MS lists each frame whose update took longer than MS milliseconds.</summary>
    private static readonly double SlowMs = double.TryParse(Environment.GetEnvironmentVariable("IRONWAY_BENCH_SLOW"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ms) ? ms : 0;

    /// <summary>IRONWAY_BENCH_TYPES=N samples the types allocated from frame N on (the runtime's allocation events, about one per 100 KB).</summary>
    private static readonly int TypesFrom = int.TryParse(Environment.GetEnvironmentVariable("IRONWAY_BENCH_TYPES"), out var tf) ? tf : -1;

    private static void StartAutopilot(Runtime rt)
        => rt.FindIncludingInactive(RunNames.Autopilot).GetComponent<Autopilot>().Driving = true;

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 9000;
        MakeMeshes = args.Contains("meshes");
        Console.WriteLine(MakeMeshes ? "game: render meshes made as in a window (on worker threads)" : "game: no render meshes made, as in the program's headless run (pass meshes to make them)");
        int entriesBefore = CastCacheWarmUp.TableEntries;
        CastCacheWarmUp.Ensure();
        Console.WriteLine($"game: the runtime's table of type-check answers: room for {entriesBefore} before the warm-up, {CastCacheWarmUp.TableEntries} after ({CastCacheWarmUp.TableBytes} B of tables made{(CastCacheWarmUp.ReachedFullSize ? ", full size reached" : "")})");
        if (args.Contains("probe")) return Probe(frames);
        if (args.Contains("window")) return Windowed(frames, args.Contains("race"));
        if (args.Contains("saves")) return Saves(frames);
        if (args.Contains("free")) { Print("line", Drive(frames, 1)); return 0; }
        int li = Array.IndexOf(args, "levels");
        if (li >= 0) { int lv = li + 1 < args.Length && int.TryParse(args[li + 1], out var l) ? l : 2; Print($"level {lv}", Drive(frames, 1, SceneNames.Game_levels, lv)); return 0; }
        if (args.Contains("race"))
        {
            Print("race", Drive(frames, 1, SceneNames.MultiPlayerMode));
            // "race again": a second race in the same process, its first-time costs (the runtime's caches, class set-up) paid by the first
            if (args.Contains("again")) Print("race again", Drive(frames, 1, SceneNames.MultiPlayerMode));
            return 0;
        }
        string game = null;
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--game") game = args[i + 1];
        var first = Drive(frames, 1);
        Print("line", first);
        var dense = Drive(frames, 10);
        Print("10x triggers", dense);
        // both again, now that the code is warm, so that neither pays for the JIT
        var lineWarm = Drive(frames, 1);
        var denseWarm = Drive(frames, 10);
        Console.WriteLine(FormattableString.Invariant($"game [warm]: steady mean {lineWarm.SteadyMeanUs:0.0} us (p50 {lineWarm.SteadyP50Us:0.0}) on the line, {denseWarm.SteadyMeanUs:0.0} us (p50 {denseWarm.SteadyP50Us:0.0}) with 10x triggers: {denseWarm.SteadyMeanUs / lineWarm.SteadyMeanUs:0.00}x; whole-run means {lineWarm.WholeMeanUs:0.0} and {denseWarm.WholeMeanUs:0.0} us"));
        // the same drive replayed by the program itself, in a process of its own: its start as a player gets it
        game ??= StartupBench.FindGame();
        if (game != null && File.Exists(game)) Replay(game, frames, first);
        else Console.WriteLine("game: no program build found for the replay (pass --game PATH to Ironway.dll)");
        return 0;
    }

    public sealed record Result(int Frames, double BuildMs, double WholeMeanUs, double SteadyMeanUs, double SteadyP50Us, double SteadyP99Us,
        double WholeBytesPerFrame, double SteadyBytesPerFrame, int Gen0, int Triggers, int InPlayFrames, string States, string End,
        double After300BytesPerFrame = 0, int AllocatingAfter300 = 0, int LargestAt = -1, long Largest = 0);

    private static void Print(string label, Result r)
    {
        Console.WriteLine($"game [{label}]: {r.Triggers} trigger volumes; scene built in {r.BuildMs:0} ms");
        Console.WriteLine($"game [{label}]: whole run of {r.Frames} frames from its first: mean update {r.WholeMeanUs:0.0} us, {r.WholeBytesPerFrame:0.00} bytes allocated per frame");
        Console.WriteLine($"game [{label}]: steady (after {WarmUpFrames} frames): mean {r.SteadyMeanUs:0.0} us, p50 {r.SteadyP50Us:0.0} us, p99 {r.SteadyP99Us:0.0} us, {r.SteadyBytesPerFrame:0.00} bytes per frame, {r.Gen0} gen-0 collections");
        Console.WriteLine($"game [{label}]: after the first 300 frames (as the program's report counts): {r.After300BytesPerFrame:0.00} bytes per frame, {r.AllocatingAfter300} frames allocated (the most, {r.Largest} B, in frame {r.LargestAt})");
        Console.WriteLine($"game [{label}]: in play {r.InPlayFrames} of {r.Frames} frames ({r.States}); {r.End}");
    }

    /// <summary>Make the render meshes a window draws (the program's headless run leaves them out).</summary>
    private static bool MakeMeshes;

    private static GameSession Open(string scene = SceneNames.FreeMode, int? level = null)
    {
        var o = new Options { Headless = true, FixedDt = 1f / 60f, Scene = scene, Seed = 1, Level = level };
        var session = new GameSession(o, new HeadlessFrontEnd());
        session.Runtime.Meshes.NothingDrawn = !MakeMeshes;
        session.Runtime.Prefs = new MemoryPreferenceStore();
        session.Runtime.Log.Sink = null;
        return session;
    }

    /// <summary>One run of <paramref name="frames"/> frames with <paramref name="triggerFactor"/> times the line's trigger volumes.</summary>
    public static Result Drive(int frames, int triggerFactor, string scene = SceneNames.FreeMode, int? level = null)
    {
        var build = Stopwatch.StartNew();
        using var session = Open(scene, level);
        session.Start();
        var rt = session.Runtime;
        int triggers = AddInertTriggers(rt, triggerFactor);
        StartAutopilot(rt);
        build.Stop();

        var ticks = new long[frames];
        var banners = new List<string>();
        if (Trace) { GamePlayManager.BannerShown += banners.Add; GlobalVariables.GameStateChanged += st => banners.Add("state " + st); }
        var states = new Dictionary<eGAME_STATE, int>();
        var path = new DrivenPath(rt);
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        int gc0 = GC.CollectionCount(0);
        AllocListener types = null;
        long aPrev = GC.GetAllocatedBytesForCurrentThread(), allocated = 0, allocatedSteady = 0, after300 = 0;
        int allocatingAfter300 = 0, largestAt = -1;
        long largest = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == WarmUpFrames) gc0 = GC.CollectionCount(0);
            if (i == TypesFrom) types = new AllocListener();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(1f / 60f);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            allocated += b1 - b0;
            if (i >= WarmUpFrames) allocatedSteady += b1 - b0;
            if (i >= 300) { after300 += b1 - b0; if (b1 > b0) allocatingAfter300++; if (b1 - b0 > largest) { largest = b1 - b0; largestAt = i; } }
            if (Trace && b1 - b0 > 0) Console.WriteLine($"frame {i}: {b1 - b0} B, {GlobalVariables.mGameState} {string.Join("|", banners)}");
            if (FrameMarks.Log.IsEnabled()) FrameMarks.Log.Frame(i, b1 - b0);
            banners.Clear();
            var s = GlobalVariables.mGameState;
            states[s] = states.GetValueOrDefault(s) + 1;
            path.Frame(i);
        }
        if (types != null)
        {
            Thread.Sleep(500);
            types.Dispose();
            foreach (var kv in types.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"sampled from frame {TypesFrom}: {kv.Key}: {kv.Value}");
        }
        double us = 1e6 / Stopwatch.Frequency;
        if (SlowMs > 0)
        {
            // which frames of the run cost the most (laying pieces, first-time paths), and how much of the run they are
            double slow = 0;
            for (int i = 0; i < frames; i++)
                if (ticks[i] * us > SlowMs * 1000) { slow += ticks[i] * us; Console.WriteLine(FormattableString.Invariant($"frame {i}: {ticks[i] * us / 1000:0.00} ms")); }
            Console.WriteLine(FormattableString.Invariant($"frames over {SlowMs} ms: {slow / 1000:0.0} ms of the run's {ticks.Sum() * us / 1000:0.0} ms"));
        }
        var steady = ticks.Skip(WarmUpFrames).Select(t => t * us).OrderBy(x => x).ToArray();
        var gm = GamePlayManager.Instance;
        int inPlay = states.GetValueOrDefault(eGAME_STATE.GamePlay) + states.GetValueOrDefault(eGAME_STATE.Station);
        return new Result(frames, build.Elapsed.TotalMilliseconds, ticks.Average() * us, steady.Average(), steady[steady.Length / 2], steady[(int)(steady.Length * 0.99)],
            (double)allocated / frames, (double)allocatedSteady / (frames - WarmUpFrames), GC.CollectionCount(0) - gc0, triggers, inPlay,
            string.Join(", ", states.OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value}")),
            $"at the end: state {GlobalVariables.mGameState}, {gm?.InGameDistance:0.00} km, coins {gm?.InGameCoins}, errors {rt.ErrorCount}; {path}",
            (double)after300 / Math.Max(1, frames - 300), allocatingAfter300, largestAt, largest);
    }

    /// <summary>
    /// The same drive by the program itself, headless with the autopilot, the same seed and frame
    /// time (the run is the same, frame for frame), read from the program's own report.
    /// </summary>
    private static void Replay(string game, int frames, Result inProcess)
    {
        var dir = Directory.CreateTempSubdirectory("ironway-game-bench-").FullName;
        try
        {
            var report = Path.Combine(dir, "report.json");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { game, "--headless", "--frames", frames.ToString(), "--fixed-dt", (1f / 60f).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                                      "--seed", "1", "--scene", "FreeMode-Unlimited", "--autopilot", "--report", report, "--prefs", Path.Combine(dir, "prefs") })
                psi.ArgumentList.Add(a);
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dir, "cache");
            using (var p = Process.Start(psi)!)
            {
                string err = p.StandardError.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode != 0) { Console.WriteLine($"game [program]: exit {p.ExitCode}: {err.Trim()}"); return; }
            }
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            var upd = r.GetProperty("frameMs").GetProperty("update");
            double km = r.GetProperty("distanceKm").GetDouble();
            int coins = r.GetProperty("inGameCoins").GetInt32();
            Console.WriteLine(FormattableString.Invariant($"game [program]: {frames} frames driven by the program itself (headless, --autopilot): mean update {upd.GetProperty("mean").GetDouble() * 1000:0.0} us over the whole run from its first frame (p50 {upd.GetProperty("p50").GetDouble() * 1000:0.0} us, p99 {upd.GetProperty("p99").GetDouble() * 1000:0.0} us), {r.GetProperty("allocatedBytesPerFrame").GetDouble():0.0} bytes per frame after the first 300"));
            Console.WriteLine(FormattableString.Invariant($"game [program]: at the end: state {r.GetProperty("state").GetString()}, {km:0.00} km, coins {coins}; {(inProcess.End.Contains($"{km:0.00} km, coins {coins},") ? "the same run as in the bench" : "NOT the run of the bench: " + inProcess.End)}"));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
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
        // along the main line of the piece the run starts on (the others are laid out later)
        var pm = PatternManager.Instance;
        var start = pm.Patterns[Math.Max(0, pm.startOverride)];
        var line = new List<TrackSegment>();
        for (var seg = start.firstSegment; seg != null; seg = seg == start.lastSegment ? null : seg.next.Find(n => n.name.StartsWith("Segment")))
            line.Add(seg);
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

    /// <summary>
    /// "window": the drive stepped and drawn in a 1280x720 window as the program does it (input read, sound
    /// played into the machine's device if it has one), with the bytes each part of a frame allocates after
    /// the first 300 frames: input, step, draw. "race" drives the race instead. Needs a display.
    /// </summary>
    private static int Windowed(int frames, bool race)
    {
        var problem = Ironway.Desktop.DesktopWindow.DisplayProblem();
        if (problem != null) { Console.Error.WriteLine("game: " + problem); return 2; }
        using var platform = new Ironway.Desktop.DesktopPlatform(1280, 720, vsync: false, msaa: false);
        var o = new Options { FixedDt = 1f / 60f, Scene = race ? SceneNames.MultiPlayerMode : SceneNames.FreeMode, Seed = 1, Mute = true, Autopilot = true };
        using var session = new GameSession(o, new HeadlessFrontEnd());
        var rt = session.Runtime;
        rt.Prefs = new MemoryPreferenceStore();
        rt.Log.Sink = null;
        rt.Audio.Backend = new Ironway.Desktop.Audio.RaylibAudioBackend(_ => { });
        session.Start();
        long input = 0, step = 0, draw = 0;
        int counted = 0, allocating = 0;
        var path = new DrivenPath(rt);
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            platform.PollInput(rt);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            rt.Step(1f / 60f);
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            platform.Draw(rt);
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            path.Frame(i);
            if (i < 300) continue;
            counted++;
            input += b1 - b0; step += b2 - b1; draw += b3 - b2;
            if (b3 > b0) allocating++;
            if (Trace && b3 > b0) Console.WriteLine($"frame {i}: input {b1 - b0} B, step {b2 - b1} B, draw {b3 - b2} B, {GlobalVariables.mGameState}");
        }
        double n = Math.Max(1, counted);
        Console.WriteLine(FormattableString.Invariant($"game [window{(race ? ", race" : "")}]: {counted} frames after the first 300: {(input + step + draw) / n:0.00} bytes per frame (input {input / n:0.00}, step {step / n:0.00}, draw {draw / n:0.00}); {allocating} frames allocated; state {GlobalVariables.mGameState}, {GamePlayManager.Instance?.InGameDistance:0.00} km; {path}"));
        return 0;
    }

    /// <summary>
    /// "saves": the drive with the durable store on disk, as the program keeps it: bytes allocated in the frames
    /// that saved nothing and in those that saved (per frame and per value written), after the first 300 frames,
    /// and the bytes the store itself allocates for each save (a value or a batch) over the whole run.
    /// </summary>
    private static int Saves(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("ironway-saves-bench-").FullName;
        try
        {
            var o = new Options { Headless = true, FixedDt = 1f / 60f, Scene = SceneNames.FreeMode, Seed = 1, Mute = true };
            using var session = new GameSession(o, new HeadlessFrontEnd());
            var rt = session.Runtime;
            rt.Meshes.NothingDrawn = true;
            var store = new CountingStore(PreferenceStores.Open(dir, w => Console.WriteLine("game: warning: " + w)));
            rt.Prefs = store;
            rt.Log.Sink = null;
            session.Start();
            StartAutopilot(rt);
            long quiet = 0, saving = 0, maxSaving = 0;
            int quietFrames = 0, savingFrames = 0, writes = 0, quietAllocating = 0;
            for (int i = 0; i < frames; i++)
            {
                int w0 = store.Writes;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                rt.Step(1f / 60f);
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (FrameMarks.Log.IsEnabled()) FrameMarks.Log.Frame(i, b);
                if (i < 300) continue;
                if (store.Writes == w0) { quiet += b; quietFrames++; if (b > 0) quietAllocating++; if (Trace && b > 0) Console.WriteLine($"frame {i}: {b} B without a save"); }
                else { saving += b; savingFrames++; writes += store.Writes - w0; maxSaving = Math.Max(maxSaving, b); if (Trace) Console.WriteLine($"frame {i}: {b} B, {store.Writes - w0} values saved"); }
            }
            Console.WriteLine(FormattableString.Invariant($"game [saves]: {store.Location}: {quietFrames} frames without a save: {(double)quiet / Math.Max(1, quietFrames):0.00} bytes per frame ({quietAllocating} of them allocated, {quiet} B in all); {savingFrames} frames saved {writes} values: {(double)saving / Math.Max(1, savingFrames):0} bytes per saving frame (at most {maxSaving}), {(double)saving / Math.Max(1, writes):0} per value; {(double)(quiet + saving) / Math.Max(1, quietFrames + savingFrames):0.00} bytes per frame in all"));
            Console.WriteLine(FormattableString.Invariant($"game [saves]: inside the store: {store.Saves} saves (a value or a batch), {(double)store.StoreBytes / Math.Max(1, store.Saves):0} bytes per save (from {(store.Saves > 0 ? store.MinStoreBytes : 0)} to {store.MaxStoreBytes})"));
            store.Dispose();
            return 0;
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>A store that counts the values written through it, and the bytes the store itself allocates for each save.</summary>
    private sealed class CountingStore(IPreferenceStore inner) : IPreferenceStore
    {
        public int Writes, Saves;
        public long StoreBytes, MaxStoreBytes, MinStoreBytes = long.MaxValue;
        private void Measured(long b0)
        {
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            Saves++; StoreBytes += b; MaxStoreBytes = Math.Max(MaxStoreBytes, b); MinStoreBytes = Math.Min(MinStoreBytes, b);
        }
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Writes++; long b0 = GC.GetAllocatedBytesForCurrentThread(); inner.SetInt(key, value); Measured(b0); }
        public void SetString(string key, string value) { Writes++; long b0 = GC.GetAllocatedBytesForCurrentThread(); inner.SetString(key, value); Measured(b0); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { Writes++; long b0 = GC.GetAllocatedBytesForCurrentThread(); inner.DeleteKey(key); Measured(b0); }
        public void SetMany(IReadOnlyList<KeyValuePair<string, object>> values) { Writes += values.Count; long b0 = GC.GetAllocatedBytesForCurrentThread(); inner.SetMany(values); Measured(b0); }
        public string Location => inner.Location;
        public void Dispose() => inner.Dispose();
    }

    /// <summary>"probe": which types the steady frames allocate (sampled by the runtime's allocation events).</summary>
    private static int Probe(int frames)
    {
        using var session = Open();
        session.Start();
        var rt = session.Runtime;
        StartAutopilot(rt);
        // "probe all": from the first frame on, to find first-time allocations
        int from = Environment.GetCommandLineArgs().Contains("all") ? 0 : WarmUpFrames;
        for (int i = 0; i < from; i++) rt.Step(1f / 60f);
        using var l = new AllocListener();
        for (int i = from; i < frames; i++) rt.Step(1f / 60f);
        foreach (var kv in l.Types.OrderByDescending(k => k.Value).Take(12)) Console.WriteLine($"{kv.Key}: {kv.Value}");
        return 0;
    }
}

/// <summary>
/// An event at the end of each frame of a drive (its number and the bytes it allocated on the game thread), written only
/// while a trace session listens (dotnet-trace with the provider "Ironway-Bench"): the trace tool gives each allocation
/// the frame it was made in.
/// </summary>
[System.Diagnostics.Tracing.EventSource(Name = "Ironway-Bench")]
sealed class FrameMarks : System.Diagnostics.Tracing.EventSource
{
    public static readonly FrameMarks Log = new();
    [System.Diagnostics.Tracing.Event(1, Level = System.Diagnostics.Tracing.EventLevel.Informational)]
    public void Frame(long frame, long bytes) => WriteEvent(1, frame, bytes);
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

/// <summary>
/// The way the player's engine went, measured from its world position frame by frame (the world's moves back
/// toward the origin left out), and the frame the run ended in. The game counts its distance only in a free run
/// (a race shows no kilometres), so this is what tells that a race drive moved at all.
/// </summary>
sealed class DrivenPath(Runtime rt)
{
    private Vector3? _last;
    private double _units;
    private int _endedAt = -1;
    private eGAME_STATE _end;

    public void Frame(int i)
    {
        var engine = GamePlayManager.Instance?._trainMovementScript?._EngineRigidBody?.transform;
        if (engine != null)
        {
            var p = engine.position + rt.OriginOffset;
            if (_last is Vector3 l) _units += Vector3.Distance(l, p);
            _last = p;
        }
        var st = GlobalVariables.mGameState;
        if (_endedAt < 0 && st is eGAME_STATE.LevelComplete or eGAME_STATE.LevelFailed or eGAME_STATE.Crash) { _endedAt = i; _end = st; }
    }

    /// <summary>Game units per kilometre, as the free run counts them.</summary>
    private const double UnitsPerKm = 500;

    public override string ToString() => FormattableString.Invariant(
        $"the engine drove {_units / UnitsPerKm:0.00} km{(_endedAt >= 0 ? $", {_end} at frame {_endedAt} ({_endedAt / 60.0:0.0} s)" : "")}");
}
