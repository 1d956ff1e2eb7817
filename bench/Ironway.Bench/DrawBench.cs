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
/// (the game draws those with Raylib's default shader too), so the ratio compares the scene's drawing. Reports frames/s of both, their ratio, and the triangles
/// and draw calls per frame. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ironway.Bench -- draw</c>.
/// Options: --seconds S (each half of each moment, default 2), --at T1,T2,… (game seconds of the
/// drive, default 6,30,60,90,120,150,180,210), --msaa auto|on|off (default auto: the window's own choice),
/// --breakdown on (list what the triangles of each moment's frame belong to),
/// --shots DIR (also save a screenshot of each moment there, to compare looks before and after a change),
/// --piece N (start the free run on piece N instead of a random one), --weather rain|snow|none (that weather at
/// every moment), --opening on (first the time of each stepped and drawn frame of the run's first seconds, as a
/// player sees them: the opening camera sweep while the other track pieces are laid), --race N (the race on route N
/// instead of the free run: the view with both trains). The autopilot drives.
/// </summary>
public sealed class DrawBench : IBench
{
    public string Name => "draw";
    public string Description => "the free-run view drawn by the game vs the same frame in plain Raylib, at 1280x720 (needs a display)";

    private const int Rounds = 8;

    public int Run(string[] args)
    {
        float seconds = 2f;
        float[] moments = { 6, 30, 60, 90, 120, 150, 180, 210 };
        bool? msaa = null;
        string shots = null;
        bool breakdown = false;
        int piece = -1;
        string weather = null;
        bool opening = false;
        int race = -1;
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
                case "--msaa": msaa = args[i + 1] switch { "on" => true, "off" => false, _ => null }; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var problem = DesktopWindow.DisplayProblem();
        if (problem != null) { Console.Error.WriteLine("draw: " + problem); return 2; }

        using var platform = OpenWindow(msaa);
        var renderer = platform.Renderer;
        renderer.RecordFrame = true;

        var o = new Options { Headless = true, FixedDt = 1f / 60f, Scene = "FreeMode-Unlimited", Seed = 1, Mute = true };
        using var session = new GameSession(o, new HeadlessFrontEnd());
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
            if (moments.SequenceEqual(new float[] { 6, 30, 60, 90, 120, 150, 180, 210 })) moments = new float[] { 3, 8, 14, 30, 45, 60 };
        }
        DriveAlong(rt);
        if (opening) Opening(platform, rt);

        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        Console.WriteLine($"draw: the free-run view at 1280x720, multisampling {(platform.Window.Multisampled ? "on" : "off")}, GL renderer {DesktopWindow.GlRendererName}");
        Console.WriteLine("   game s   km  triangles  calls   game fps  plain fps  ratio");
        double minGame = double.MaxValue, minRatio = double.MaxValue, sumRatio = 0; int maxTris = 0, n = 0;
        long bytes = 0; int frames = 0;
        foreach (float at in moments)
        {
            while (rt.Time.time < at) rt.Step(1f / 60f);
            if (weather != null)
            {
                // the weather asked for, whatever the rolls gave
                foreach (var name in new[] { "Snow", "Rain" }) rt.FindIncludingInactive(name)?.SetActive(string.Equals(name, weather, StringComparison.OrdinalIgnoreCase));
            }
            // warm up: uploads, sign text, JIT
            for (int i = 0; i < 20; i++) platform.Draw(rt);
            int tris = renderer.TrianglesDrawn, calls = renderer.DrawCalls;
            if (breakdown)
            {
                var groups = new Dictionary<string, (int calls, int tris)>();
                foreach (var d in renderer.LastFrame.Draws)
                {
                    var key = d.Name ?? "";
                    int dash = key.IndexOf('-');
                    if (dash > 0) key = key[..dash] + (key.EndsWith("-far") ? " (far)" : "");
                    groups.TryGetValue(key, out var g);
                    groups[key] = (g.calls + 1, g.tris + d.Mesh.TriangleCount);
                }
                foreach (var kv in groups.OrderByDescending(k => k.Value.tris).Take(12)) Console.WriteLine($"           {kv.Key,-24} {kv.Value.tris,8} triangles in {kv.Value.calls,3} calls");
            }
            if (shots != null)
            {
                Directory.CreateDirectory(shots);
                platform.Draw(rt, Path.Combine(shots, $"view-{at:000}.png"));
            }

            var frame = renderer.LastFrame;
            var draws = frame.Draws.ToArray();
            for (int i = 0; i < 10; i++) PlainFrame(renderer, camera, frame, draws, material);
            // the two take turns in short slices, so a busy machine slows both alike
            double gameSec = 0, plainSec = 0;
            int gameFrames = 0, plainFrames = 0;
            var sw = new Stopwatch();
            for (int round = 0; round < Rounds; round++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                while (sw.Elapsed.TotalSeconds < seconds / Rounds) { platform.Draw(rt); gameFrames++; }
                gameSec += sw.Elapsed.TotalSeconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                sw.Restart();
                while (sw.Elapsed.TotalSeconds < seconds / Rounds) { PlainFrame(renderer, camera, frame, draws, material); plainFrames++; }
                plainSec += sw.Elapsed.TotalSeconds;
            }
            frames += gameFrames;
            double gameFps = gameFrames / gameSec, plainFps = plainFrames / plainSec;

            double ratio = gameFps / plainFps;
            float km = Ironway.Game.Driving.GamePlayManager.Instance?.InGameDistance ?? 0;
            Console.WriteLine($"  {at,7:0} {km,5:0.00} {tris,10} {calls,6} {gameFps,10:0.0} {plainFps,10:0.0} {ratio,6:0.00}  {Ironway.Game.Core.GlobalVariables.mGameState}");
            minGame = Math.Min(minGame, gameFps); minRatio = Math.Min(minRatio, ratio); sumRatio += ratio; n++;
            maxTris = Math.Max(maxTris, tris);
        }
        // what is left for the scene: the same window clearing and presenting, nothing drawn
        var clock = Stopwatch.StartNew();
        int empty = 0;
        while (clock.Elapsed.TotalSeconds < seconds) { Raylib.BeginDrawing(); Raylib.ClearBackground(new Raylib_cs.Color(207, 228, 242, 255)); Raylib.EndDrawing(); empty++; }
        Console.WriteLine($"  an empty frame: {empty / clock.Elapsed.TotalSeconds:0.0} frames/s");
        Raylib.UnloadMaterial(material);
        Console.WriteLine($"  slowest {minGame:0.0} game frames/s, ratio {minRatio:0.00} at worst, {sumRatio / Math.Max(1, n):0.00} on average, at most {maxTris} triangles a frame");
        Console.WriteLine($"  allocated {(double)bytes / Math.Max(1, frames):0.0} bytes per drawn frame (managed, renderer)");
        return 0;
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
    private static void PlainFrame(RaylibRenderer renderer, Camera3D camera, FrameRecord frame, RecordedDraw[] draws, Raylib_cs.Material material)
    {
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
            Raylib.DrawMesh(d.Mesh, material, d.Transform);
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
