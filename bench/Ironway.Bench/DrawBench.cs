using System.Diagnostics;
using System.Numerics;
using Ironway.Desktop;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Raylib_cs;
using EColor = Ironway.Engine.Color;
using EMesh = Ironway.Engine.Render.Mesh;
using Material = Ironway.Engine.Render.Material;
using Light = Ironway.Engine.Render.Light;

namespace Ironway.Bench;

/// <summary>
/// Frames per second of the renderer on a track-sized scene (merged meshes, about 100k triangles,
/// a HUD), side by side with a bare Raylib loop drawing the same meshes, and managed bytes per frame.
/// Needs a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ironway.Bench -- draw</c>.
/// Options: --seconds S (each half, default 4), --meshes N (default 40), --triangles T (total, default 100000),
/// --night F (0 day .. 1 night, default 0.3: head lights on), --msaa on|off (default on).
/// </summary>
public sealed class DrawBench : IBench
{
    public string Name => "draw";
    public string Description => "renderer vs plain Raylib on ~100k triangles at 1280x720 (needs a display)";

    public int Run(string[] args)
    {
        float seconds = 4f, night = 0.3f; int meshes = 40; int triangles = 100_000; bool msaa = true;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--meshes": meshes = int.Parse(args[i + 1]); break;
                case "--triangles": triangles = int.Parse(args[i + 1]); break;
                case "--night": night = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--msaa": msaa = args[i + 1] != "off"; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var problem = DesktopWindow.DisplayProblem();
        if (problem != null) { Console.Error.WriteLine("draw: " + problem); return 2; }

        using var platform = new DesktopPlatform(1280, 720, vsync: false, msaa: msaa);
        var rt = BuildScene(meshes, triangles / meshes, out var renderers);
        rt.RenderSettings.night = night;
        AddHud(platform.Renderer.Overlay);

        // warm up: uploads, text textures, JIT
        for (int i = 0; i < 30; i++) { rt.Step(1f / 60f); platform.Draw(rt); }
        int drawCalls = platform.Renderer.DrawCalls, tris = platform.Renderer.TrianglesDrawn;

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int engineFrames = 0;
        while (sw.Elapsed.TotalSeconds < seconds) { platform.Draw(rt); engineFrames++; }
        double engineSec = sw.Elapsed.TotalSeconds;
        long engineBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        // the same meshes through Raylib's own default material and camera, nothing else
        var material = Raylib.LoadMaterialDefault();
        var cam = rt.FindObjectOfType<Ironway.Engine.Render.Camera>();
        var camPos = cam.transform.position;
        var camera = new Camera3D(camPos, camPos + cam.transform.forward, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective);
        var gpu = new Raylib_cs.Mesh[renderers.Count];
        var xf = new Matrix4x4[renderers.Count];
        for (int i = 0; i < gpu.Length; i++)
        {
            gpu[i] = ((GpuMesh)renderers[i].mesh.GpuHandle).Mesh;
            xf[i] = Matrix4x4.Transpose(renderers[i].transform.WorldMatrix);
        }
        for (int i = 0; i < 30; i++) PlainFrame(camera, gpu, xf, material);
        sw.Restart();
        int plainFrames = 0;
        while (sw.Elapsed.TotalSeconds < seconds) { PlainFrame(camera, gpu, xf, material); plainFrames++; }
        double plainSec = sw.Elapsed.TotalSeconds;

        double engineFps = engineFrames / engineSec, plainFps = plainFrames / plainSec;
        Console.WriteLine($"draw: {meshes} meshes, {tris} triangles drawn in {drawCalls} draw calls, 1280x720, multisampling {(platform.Window.Multisampled ? "on" : "off")}");
        Console.WriteLine($"  renderer      {engineFps,8:0.0} fps  {1000.0 / engineFps,7:0.00} ms/frame  (sky, fog shader, lights, culling, HUD)");
        Console.WriteLine($"  plain raylib  {plainFps,8:0.0} fps  {1000.0 / plainFps,7:0.00} ms/frame  (DrawMesh, default material)");
        Console.WriteLine($"  ratio         {engineFps / plainFps,8:0.00}  (renderer fps / plain fps)");
        Console.WriteLine($"  allocated     {(double)engineBytes / engineFrames,8:0.0} bytes/frame (managed, renderer)");
        return 0;
    }

    private static void PlainFrame(Camera3D camera, Raylib_cs.Mesh[] meshes, Matrix4x4[] xf, Raylib_cs.Material material)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(200, 225, 245, 255));
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < meshes.Length; i++) Raylib.DrawMesh(meshes[i], material, xf[i]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>Pieces of "track" one after another ahead of the camera, each one merged mesh of boxes.</summary>
    private static Runtime BuildScene(int meshCount, int trianglesPerMesh, out List<MeshRenderer> renderers)
    {
        var rt = new Runtime();
        rt.LoadScene("bench");
        rt.RenderSettings.fogStart = 150f;
        rt.RenderSettings.fogEnd = 600f;
        var rng = new Random(1);
        renderers = new List<MeshRenderer>();
        rt.BeginBuild();
        var camGo = new GameObject("Camera");
        camGo.transform.localPosition = new Vector3(0, 4, -10);
        camGo.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
        camGo.AddComponent(new Ironway.Engine.Render.Camera { farClipPlane = 1000f });
        var lamp = new GameObject("HeadLight");
        lamp.transform.localPosition = new Vector3(0, 2, -8);
        lamp.AddComponent(new Light { type = LightType.Spot, range = 60f });
        for (int m = 0; m < meshCount; m++)
        {
            var go = new GameObject("Piece" + m);
            go.transform.localPosition = new Vector3(0, 0, m * 20f);
            renderers.Add(go.AddComponent(new MeshRenderer { mesh = MergedBoxes(rng, trianglesPerMesh), material = new Material("piece", EColor.White), isStatic = true }));
        }
        rt.EndBuild();
        return rt;
    }

    private static EMesh MergedBoxes(Random rng, int triangles)
    {
        int boxes = Math.Max(1, triangles / 12);
        var v = new Vector3[boxes * 36];
        var c = new uint[boxes * 36];
        var sun = Vector3.Normalize(new Vector3(0.4f, 0.8f, -0.35f));
        int k = 0;
        for (int b = 0; b < boxes; b++)
        {
            var center = new Vector3((float)(rng.NextDouble() * 30 - 15), (float)(rng.NextDouble() * 4), (float)(rng.NextDouble() * 20));
            var half = new Vector3(0.2f + (float)rng.NextDouble(), 0.1f + (float)rng.NextDouble() * 0.8f, 0.2f + (float)rng.NextDouble());
            var baseColor = new EColor(0.3f + 0.6f * (float)rng.NextDouble(), 0.3f + 0.5f * (float)rng.NextDouble(), 0.2f + 0.4f * (float)rng.NextDouble());
            for (int face = 0; face < 6; face++)
            {
                int axis = face / 2; float sign = face % 2 == 0 ? -1 : 1;
                var n = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
                var u = axis == 0 ? Vector3.UnitY : axis == 1 ? Vector3.UnitZ : Vector3.UnitX;
                var w = Vector3.Cross(n, u);
                float shade = 0.55f + 0.45f * MathF.Max(0, Vector3.Dot(n, sun));
                uint col = EMesh.Pack(new EColor(baseColor.r * shade, baseColor.g * shade, baseColor.b * shade));
                Vector3 P(float a, float bb) => center + half * (n + u * a + w * bb);
                var p0 = P(-1, -1); var p1 = P(1, -1); var p2 = P(1, 1); var p3 = P(-1, 1);
                v[k] = p0; v[k + 1] = p1; v[k + 2] = p2; v[k + 3] = p0; v[k + 4] = p2; v[k + 5] = p3;
                for (int j = 0; j < 6; j++) c[k + j] = col;
                k += 6;
            }
        }
        var mesh = new EMesh { name = "merged", vertices = v, colors = c };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void AddHud(UIDrawList hud)
    {
        hud.Clear();
        var panel = new EColor(0f, 0f, 0f, 0.5f);
        hud.Commands.Add(new UIDrawCommand { kind = UIDrawKind.Rect, x = 20, y = 20, width = 260, height = 90, color = panel, cornerRadius = 12 });
        hud.Commands.Add(new UIDrawCommand { kind = UIDrawKind.Text, x = 30, y = 25, width = 240, height = 40, color = EColor.White, text = "Speed 84", fontSize = 32, alignment = TextAnchor.MiddleLeft });
        hud.Commands.Add(new UIDrawCommand { kind = UIDrawKind.Text, x = 30, y = 65, width = 240, height = 40, color = EColor.Yellow, text = "Coins 1250", fontSize = 24, alignment = TextAnchor.MiddleLeft });
        hud.Commands.Add(new UIDrawCommand { kind = UIDrawKind.Image, x = 1100, y = 540, width = 150, height = 150, color = new EColor(0.2f, 0.8f, 0.3f), fill = 0.7f, radialFill = true });
        hud.Commands.Add(new UIDrawCommand { kind = UIDrawKind.Rect, x = 440, y = 660, width = 400, height = 30, color = new EColor(0.1f, 0.1f, 0.1f, 0.7f), cornerRadius = 15, outlineColor = EColor.White, outlineWidth = 2 });
        hud.Commands.Add(new UIDrawCommand { kind = UIDrawKind.Image, x = 445, y = 665, width = 390, height = 20, color = new EColor(1f, 0.6f, 0.1f), fill = 0.45f });
    }
}
