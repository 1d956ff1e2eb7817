using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironway.Cli;
using Ironway.Desktop;
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Raylib_cs;

namespace Ironway.Bench;

/// <summary>
/// The free-run view as the game draws it, at several moments of a drive along the line, side by
/// side with a plain Raylib program drawing the same frame: the renderer's draw calls of that frame
/// (meshes, model matrices, tints, view and projection) replayed with Raylib's default material and
/// shader through DrawMesh, with the same sign faces and falling rain or snow, between the same sky band and the same HUD drawn with Raylib's 2D calls
/// (the game draws those with Raylib's default shader too), so the ratio compares the scene's drawing. Reports frames/s of both, their ratio, the processor time a frame takes in
/// either (milliseconds of every thread of the process, the GL driver's too) and its ratio, and the triangles and draw calls per frame. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ironway.Bench -- draw</c>.
/// Options: --seconds S (each half of each moment, default 2), --at T1,T2,… (game seconds of the
/// drive, default 6,30,60,90,120,150,180,210), --msaa auto|on|off (default auto: the window's own choice),
/// --breakdown on (list what the triangles of each moment's frame belong to),
/// --shots DIR (also save a screenshot of each moment there, to compare looks before and after a change),
/// --piece N (start the free run on piece N instead of a random one), --weather rain|snow|none (that weather at
/// every moment), --opening on (first the time of each stepped and drawn frame of the run's first seconds, as a
/// player sees them: the opening camera sweep while the other track pieces are laid), --race N (the race on route N
/// instead of the free run: the view with both trains), --only TEXT (time only the moments whose name holds TEXT),
/// --plain pieces|whole (a large lamp-lit mesh the game draws in pieces at night: replayed in the same pieces, the default,
/// or whole, once, as a program that does not cut its meshes would draw it).
/// Without --piece, --race or --at, the moments also take in the pause popup over play, the night piece on its line
/// and at its lit station, and the race's countdown. The autopilot drives.
/// </summary>
public sealed class DrawBench : IBench
{
    public string Name => "draw";
    public string Description => "the free-run view drawn by the game vs the same frame in plain Raylib, at 1280x720 (needs a display)";

    private const int Rounds = 8;

    public int Run(string[] args)
    {
        float seconds = 2f;
        float[] moments = DefaultMoments;
        bool? msaa = null;
        string shots = null;
        bool breakdown = false;
        int piece = -1;
        string weather = null;
        bool opening = false;
        int race = -1;
        string only = null;
        bool whole = false;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--at": moments = args[i + 1].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--shots": shots = args[i + 1]; break;
                case "--breakdown": breakdown = args[i + 1] == "on"; break;
                case "--piece": piece = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--weather": weather = args[i + 1]; break;
                case "--opening": opening = args[i + 1] == "on"; break;
                case "--race": race = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--only": only = args[i + 1]; break;
                case "--plain": whole = args[i + 1] == "whole"; break;
                case "--msaa": msaa = args[i + 1] switch { "on" => true, "off" => false, _ => null }; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var problem = DesktopWindow.DisplayProblem();
        if (problem != null) { Console.Error.WriteLine("draw: " + problem); return 2; }

        using var platform = OpenWindow(msaa);
        var renderer = platform.Renderer;
        renderer.RecordFrame = true;
        var m = new Meter(platform, seconds, shots, breakdown, weather) { Only = only, Whole = whole };
        Console.WriteLine($"draw: the game's views at 1280x720, multisampling {(platform.Window.Multisampled ? "on" : "off")}, GL renderer {DesktopWindow.GlRendererName}");
        Console.WriteLine("   moment                    km  triangles  calls   lit   game fps  plain fps  ratio  game cpu plain cpu  ratio");

        bool custom = piece >= 0 || race >= 0 || moments != DefaultMoments;
        using (var session = Open(piece, race))
        {
            var rt = session.Runtime;
            if (opening) Opening(platform, rt);
            if (race >= 0 && moments == DefaultMoments) moments = new float[] { 3, 8, 14, 30, 45, 60 };
            foreach (float at in moments) m.Measure(rt, $"{(race >= 0 ? "race" : piece >= 0 ? $"piece {piece}" : "free run")} {at:0} s", r => r.Time.time >= at);
            if (!custom)
            {
                // a popup over play: the pause popup, once its opening tween is done
                m.Measure(rt, "pause popup", r => r.Time.time >= 225, r =>
                {
                    var pause = r.FindIncludingInactive(Ironway.Game.Ui.Gameplay.HudNames.Pause);
                    if (pause == null || !r.UI.Click(pause)) Console.WriteLine("draw: the pause button was not there");
                    for (int i = 0; i < 60; i++) r.Step(1f / 60f);
                });
            }
        }
        if (!custom)
        {
            // the night piece: on its line with the head lights, then stopped at its lit station
            using (var session = Open(Ironway.Game.Scenes.FreePieces.Night, -1))
            {
                var rt = session.Runtime;
                m.Measure(rt, "night line 30 s", r => r.Time.time >= 30);
                m.Measure(rt, "night station", r => Ironway.Game.Core.GlobalVariables.mGameState == Ironway.Game.Core.eGAME_STATE.Station || r.Time.time > 600,
                    r => { for (int i = 0; i < 120; i++) r.Step(1f / 60f); });
            }
            // the race's opening countdown, both trains at their start signals
            using (var session = Open(-1, 0))
                m.Measure(session.Runtime, "race countdown", r => r.Time.time >= 5.5f);
        }
        // what is left for the scene: the same window clearing and presenting, nothing drawn
        var clock = Stopwatch.StartNew();
        int empty = 0;
        while (clock.Elapsed.TotalSeconds < seconds) { Raylib.BeginDrawing(); Raylib.ClearBackground(new Raylib_cs.Color(207, 228, 242, 255)); Raylib.EndDrawing(); empty++; }
        Console.WriteLine($"  an empty frame: {empty / clock.Elapsed.TotalSeconds:0.0} frames/s");
        m.Summary();
        return 0;
    }

    private static readonly float[] DefaultMoments = { 6, 30, 60, 90, 120, 150, 180, 210 };

    /// <summary>The free run (on piece <paramref name="piece"/> when 0 or more) or the race on route <paramref name="race"/>, the autopilot driving.</summary>
    private static GameSession Open(int piece, int race)
    {
        var o = new Options { Headless = true, FixedDt = 1f / 60f, Scene = "FreeMode-Unlimited", Seed = 1, Mute = true };
        var session = new GameSession(o, new HeadlessFrontEnd());
        var rt = session.Runtime;
        rt.Prefs = new MemoryPreferenceStore();
        rt.Log.Sink = null;
        rt.App.screenWidth = 1280; rt.App.screenHeight = 720;
        session.Start();
        if (piece >= 0)
        {
            // the same scene, starting on the piece asked for
            rt.RegisterScene("FreeMode-Unlimited", 6, r => Ironway.Game.Scenes.FreeModeScene.Build(r, piece));
            rt.LoadScene("FreeMode-Unlimited");
        }
        if (race >= 0)
        {
            rt.RegisterScene("MultiPlayerMode", 8, r => Ironway.Game.Scenes.RaceScene.Build(r, race));
            rt.LoadScene("MultiPlayerMode");
        }
        DriveAlong(rt);
        return session;
    }

    /// <summary>Times the game's frame against the same frame in plain Raylib, one moment at a time.</summary>
    private sealed class Meter
    {
        private readonly DesktopPlatform _platform;
        private readonly float _seconds;
        private readonly string _shots, _weather;
        private readonly bool _breakdown;
        private readonly Raylib_cs.Material _material = Raylib.LoadMaterialDefault();
        private readonly Camera3D _camera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        private double _minGame = double.MaxValue, _minRatio = double.MaxValue, _sumRatio;
        private int _maxTris, _n, _frames;
        private long _bytes;
        private string _worst;

        /// <summary>Time only the moments whose name holds this (the others are stepped through).</summary>
        public string Only;
        /// <summary>The plain frame draws a mesh the game drew in pieces whole.</summary>
        public bool Whole;
        private readonly HashSet<uint> _wholeDrawn = new();

        public Meter(DesktopPlatform platform, float seconds, string shots, bool breakdown, string weather)
        {
            _platform = platform; _seconds = seconds; _shots = shots; _breakdown = breakdown; _weather = weather;
        }

        /// <summary>Steps <paramref name="rt"/> until <paramref name="reached"/> (then <paramref name="then"/>), and times that frame.</summary>
        public void Measure(Runtime rt, string label, Func<Runtime, bool> reached, Action<Runtime> then = null)
        {
            var renderer = _platform.Renderer;
            while (!reached(rt)) rt.Step(1f / 60f);
            then?.Invoke(rt);
            if (Only != null && !label.Contains(Only, StringComparison.OrdinalIgnoreCase)) return;
            if (_weather != null)
            {
                // the weather asked for, whatever the rolls gave
                foreach (var name in new[] { "Snow", "Rain" }) rt.FindIncludingInactive(name)?.SetActive(string.Equals(name, _weather, StringComparison.OrdinalIgnoreCase));
            }
            // warm up: uploads, sign text, JIT
            for (int i = 0; i < 20; i++) _platform.Draw(rt);
            int tris = renderer.TrianglesDrawn, calls = renderer.DrawCalls, lit = renderer.LitMeshes;
            if (_breakdown)
            {
                var groups = new Dictionary<string, (int calls, int tris, int lit, int lamps, int corners)>();
                foreach (var d in renderer.LastFrame.Draws)
                {
                    var key = d.Name ?? "";
                    int dash = key.IndexOf('-');
                    if (dash > 0) key = key[..dash] + (key.EndsWith("-far") ? " (far)" : "");
                    groups.TryGetValue(key, out var g);
                    groups[key] = (g.calls + 1, g.tris + d.Mesh.TriangleCount, g.lit + (d.Lamps != 0 ? 1 : 0), g.lamps + System.Numerics.BitOperations.PopCount((uint)d.Lamps),
                        g.corners + (d.LampsAtCorners ? 1 : 0));
                }
                foreach (var kv in groups.OrderByDescending(k => k.Value.tris).Take(24))
                    Console.WriteLine($"           {kv.Key,-24} {kv.Value.tris,8} triangles in {kv.Value.calls,3} calls{(kv.Value.lit > 0 ? $", {kv.Value.lit} lit by {kv.Value.lamps} lamps in all, {kv.Value.corners} of them at the corners" : "")}");
            }
            if (_shots != null)
            {
                Directory.CreateDirectory(_shots);
                _platform.Draw(rt, Path.Combine(_shots, $"view-{string.Concat(label.Select(c => char.IsLetterOrDigit(c) ? c : '-'))}.png"));
            }

            var frame = renderer.LastFrame;
            var draws = frame.Draws.ToArray();
            for (int i = 0; i < 10; i++) PlainFrame(renderer, _camera, frame, draws, _material, Whole ? _wholeDrawn : null);
            // the two take turns in short slices, so a busy machine slows both alike
            double gameSec = 0, plainSec = 0;
            // and the processor time of the whole process (the GL driver's threads too): the work a frame takes,
            // which a busy machine disturbs less than the wall clock
            TimeSpan gameCpu = default, plainCpu = default;
            int gameFrames = 0, plainFrames = 0;
            var sw = new Stopwatch();
            for (int round = 0; round < Rounds; round++)
            {
                var cpu0 = Environment.CpuUsage.TotalTime;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                while (sw.Elapsed.TotalSeconds < _seconds / Rounds) { _platform.Draw(rt); gameFrames++; }
                gameSec += sw.Elapsed.TotalSeconds;
                _bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                var cpu1 = Environment.CpuUsage.TotalTime;
                gameCpu += cpu1 - cpu0;
                sw.Restart();
                while (sw.Elapsed.TotalSeconds < _seconds / Rounds) { PlainFrame(renderer, _camera, frame, draws, _material, Whole ? _wholeDrawn : null); plainFrames++; }
                plainSec += sw.Elapsed.TotalSeconds;
                plainCpu += Environment.CpuUsage.TotalTime - cpu1;
            }
            _frames += gameFrames;
            double gameFps = gameFrames / gameSec, plainFps = plainFrames / plainSec;
            double ratio = gameFps / plainFps;
            float km = Ironway.Game.Driving.GamePlayManager.Instance?.InGameDistance ?? 0;
            double gameMs = gameCpu.TotalMilliseconds / gameFrames, plainMs = plainCpu.TotalMilliseconds / plainFrames;
            Console.WriteLine($"   {label,-24} {km,5:0.00} {tris,10} {calls,6} {lit,5} {gameFps,10:0.0} {plainFps,10:0.0} {ratio,6:0.00} {gameMs,8:0.0} {plainMs,8:0.0} {plainMs / gameMs,6:0.00}  {Ironway.Game.Core.GlobalVariables.mGameState}");
            if (ratio < _minRatio) _worst = label;
            _minGame = Math.Min(_minGame, gameFps); _minRatio = Math.Min(_minRatio, ratio); _sumRatio += ratio; _n++;
            _maxTris = Math.Max(_maxTris, tris);
        }

        public void Summary()
        {
            Raylib.UnloadMaterial(_material);
            Console.WriteLine($"  slowest {_minGame:0.0} game frames/s, ratio {_minRatio:0.00} at worst ({_worst}), {_sumRatio / Math.Max(1, _n):0.00} on average, at most {_maxTris} triangles a frame");
            Console.WriteLine($"  allocated {(double)_bytes / Math.Max(1, _frames):0.0} bytes per drawn frame (managed, renderer)");
        }
    }

    /// <summary>Frames of the opening, each stepped and drawn as the game does: how long they take, and the longest.</summary>
    private static void Opening(DesktopPlatform platform, Runtime rt, int frames = 300)
    {
        var ms = new double[frames];
        int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(1f / 60f);
            platform.Draw(rt);
            ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        var rest = ms.Skip(1).OrderBy(x => x).ToArray();
        int worst = Array.IndexOf(ms, ms.Skip(1).Max(), 1);
        Console.WriteLine(FormattableString.Invariant($"draw: opening, {frames} frames stepped and drawn: first {ms[0]:0.0} ms, then median {rest[rest.Length / 2]:0.0} ms, slowest {ms[worst]:0.0} ms (frame {worst}), {rest.Count(x => x > 1000.0 / 60)} over 1/60 s, {rest.Count(x => x > 1000.0 / 30)} over 1/30 s"));
        Console.WriteLine("draw: opening, slowest frames: " + string.Join(", ", ms.Select((x, k) => (x, k)).Skip(1).OrderByDescending(p => p.x).Take(6).Select(p => FormattableString.Invariant($"{p.k}: {p.x:0.0} ms"))));
        Console.WriteLine(FormattableString.Invariant($"draw: opening, {GC.CollectionCount(0) - gc0} collections ({GC.CollectionCount(2) - gc2} full), {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0.0} ms paused"));
    }

    private static DesktopPlatform OpenWindow(bool? msaa)
    {
        if (msaa is bool forced) Environment.SetEnvironmentVariable(DesktopWindow.MsaaVariable, forced ? "1" : "0");
        return new DesktopPlatform(1280, 720, vsync: false, msaa: true);
    }

    /// <summary>The autopilot drives: it keeps the limits, swipes each junction, stops at stations and signals.</summary>
    private static void DriveAlong(Runtime rt)
    {
        var pilot = rt.FindIncludingInactive(Ironway.Game.Ui.Gameplay.RunNames.Autopilot)?.GetComponent<Ironway.Game.Driving.Autopilot>();
        if (pilot != null) pilot.Driving = true;
    }

    /// <summary>The recorded frame through Raylib's own material and shader.</summary>
    private static void PlainFrame(RaylibRenderer renderer, Camera3D camera, FrameRecord frame, RecordedDraw[] draws, Raylib_cs.Material material, HashSet<uint> wholeDrawn)
    {
        wholeDrawn?.Clear();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(frame.SkyBottom);
        if (frame.SkyHeight > 0) Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), frame.SkyHeight, frame.SkyTop, frame.SkyBottom);
        Raylib.BeginMode3D(camera);
        Rlgl.SetMatrixProjection(frame.Projection);
        Rlgl.SetMatrixModelView(frame.View);
        // the same faces culled as in the game's frame (its view turns front faces clockwise)
        if (frame.BackfaceCulling) { Rlgl.SetCullFace(0); Rlgl.EnableBackfaceCulling(); } else Rlgl.DisableBackfaceCulling();
        bool depthWrite = true;
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            if (d.Transparent == depthWrite) { Rlgl.DrawRenderBatchActive(); if (d.Transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask(); depthWrite = !d.Transparent; }
            unsafe
            {
                material.Maps[0].Color = d.Tint;
                material.Maps[0].Texture = d.Texture;
            }
            if (wholeDrawn != null && d.IsPiece)
            {
                if (wholeDrawn.Add(d.Whole.VaoId)) Raylib.DrawMesh(d.Whole, material, d.Transform);
            }
            else Raylib.DrawMesh(d.Mesh, material, d.Transform);
        }
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(1);
        renderer.ReplayWeather(frame);
        for (int i = 0; i < frame.Quads.Count; i++) RaylibRenderer.DrawQuad(frame.Quads[i]);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        if (frame.Ui != null) renderer.DrawCommands(frame.Ui);
        Raylib.EndDrawing();
    }
}
