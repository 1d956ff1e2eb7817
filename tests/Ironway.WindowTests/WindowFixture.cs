using System.Numerics;
using Ironway.Desktop;
using Ironway.Engine;
using Ironway.Engine.Render;
using Raylib_cs;
using EColor = Ironway.Engine.Color;
using EMesh = Ironway.Engine.Render.Mesh;
using Material = Ironway.Engine.Render.Material;
using Camera = Ironway.Engine.Render.Camera;

namespace Ironway.WindowTests;

/// <summary>One real window for the whole test run (null when no display is reachable).</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640, Height = 360;
    public DesktopPlatform Platform { get; }
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "ironway-window-tests");

    /// <summary>
    /// Without a display the constructor returns early and Platform stays null, so a test has to
    /// check it before drawing. The folder is not created then either.
    /// </summary>
    public WindowFixture()
    {
        if (!DesktopWindow.DisplayAvailable) return;
        Directory.CreateDirectory(Folder);
        Platform = new DesktopPlatform(Width, Height, vsync: false);
    }

    public void Dispose() => Platform?.Dispose();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>Small scenes built in code, and a way to read the pixels of a saved frame.</summary>
public static class Scenes
{
    public static Runtime NewRuntime()
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        rt.LoadScene("test");
        rt.RenderSettings.fogStart = 1000f;
        rt.RenderSettings.fogEnd = 2000f;
        return rt;
    }

    /// <summary>A camera at <paramref name="position"/> looking along +z.</summary>
    public static Camera AddCamera(Runtime rt, Vector3 position, float depth = 0, string name = "Camera")
    {
        rt.BeginBuild();
        var go = new GameObject(name);
        go.transform.localPosition = position;
        var cam = go.AddComponent(new Camera { fieldOfView = 60f, depth = depth });
        rt.EndBuild();
        return cam;
    }

    /// <summary>A box of one colour, <paramref name="size"/> on each side, centred at <paramref name="position"/>.</summary>
    public static MeshRenderer AddBox(Runtime rt, Vector3 position, EColor color, float size = 1f, Material material = null, int layer = 0)
    {
        rt.BeginBuild();
        var go = new GameObject("Box") { layer = layer };
        go.transform.localPosition = position;
        var r = go.AddComponent(new MeshRenderer { mesh = Box(size, color), material = material ?? new Material("box", EColor.White) });
        rt.EndBuild();
        return r;
    }

    /// <summary>
    /// Builds the cube as 36 separate vertices, two triangles for each of six faces, with the same
    /// packed colour on all of them.
    /// </summary>
    public static EMesh Box(float size, EColor color)
    {
        float h = size * 0.5f;
        var c = new Vector3[8];
        // The bits of the index choose the signs: bit 0 for x, bit 1 for y, bit 2 for z. Corner 5
        // (binary 101) is therefore (h, -h, h).
        for (int i = 0; i < 8; i++) c[i] = new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h);
        // Four corners per face, listed around its edge. The order matters: (b - a) × (c - a)
        // points out of the cube on each face, so swapping two corners would turn that face inside
        // out.
        int[] quads = { 0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5 };
        var v = new List<Vector3>();
        for (int q = 0; q < 6; q++)
        {
            int a = quads[q * 4], b = quads[q * 4 + 1], cc = quads[q * 4 + 2], d = quads[q * 4 + 3];
            v.AddRange(new[] { c[a], c[b], c[cc], c[a], c[cc], c[d] });
        }
        var m = new EMesh { name = "box", vertices = v.ToArray(), colors = Enumerable.Repeat(EMesh.Pack(color), v.Count).ToArray() };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Draw a few frames (the first uploads everything), save the last one, and read it back.</summary>
    public static Pixels Shoot(WindowFixture w, Runtime rt, string name, int frames = 3)
    {
        var path = Path.Combine(w.Folder, name + ".png");
        // With the default of 3 this draws two unsaved frames, and the code below saves the third.
        // A count of 1 or less still draws and saves one.
        for (int i = 0; i < frames - 1; i++) { rt.Step(1f / 60f); w.Platform.Draw(rt); }
        rt.Step(1f / 60f);
        w.Platform.Draw(rt, path);
        return Pixels.Load(path);
    }
}

/// <summary>The pixels of a PNG.</summary>
public sealed class Pixels
{
    public int Width { get; }
    public int Height { get; }
    private readonly Raylib_cs.Color[] _data;

    private Pixels(int w, int h, Raylib_cs.Color[] data) { Width = w; Height = h; _data = data; }

    /// <summary>
    /// Copies the colours into a managed array so that both native buffers can be released before
    /// returning. The finally block frees the image even if the copy throws.
    /// </summary>
    public static unsafe Pixels Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var img = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(img);
            var data = new Raylib_cs.Color[img.Width * img.Height];
            for (int i = 0; i < data.Length; i++) data[i] = colors[i];
            Raylib.UnloadImageColors(colors);
            return new Pixels(img.Width, img.Height, data);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Rows are stored one after another, so at width 640 pixel (3, 2) is entry 1283. An x past the
    /// right edge is not caught here: (640, 0) reads the pixel at (0, 1).
    /// </summary>
    public Raylib_cs.Color this[int x, int y] => _data[y * Width + x];

    /// <summary>Largest channel difference between the pixel and the colour, 0..255.</summary>
    public int Distance(int x, int y, EColor expected)
    {
        var p = this[x, y];
        // Expected channels run 0..1 and are scaled to bytes before comparing, so 0.5 becomes 128.
        // Alpha is ignored.
        return Math.Max(Math.Abs(p.R - (int)MathF.Round(expected.r * 255)),
               Math.Max(Math.Abs(p.G - (int)MathF.Round(expected.g * 255)), Math.Abs(p.B - (int)MathF.Round(expected.b * 255))));
    }

    public void AssertColor(int x, int y, EColor expected, int tolerance, string what)
    {
        var p = this[x, y];
        Assert.True(Distance(x, y, expected) <= tolerance,
            $"{what}: pixel ({x},{y}) is ({p.R},{p.G},{p.B}), expected about ({expected.r * 255:0},{expected.g * 255:0},{expected.b * 255:0})");
    }

    /// <summary>
    /// A sum of three channels, 0..765, not an average.
    /// </summary>
    public int Brightness(int x, int y) { var p = this[x, y]; return p.R + p.G + p.B; }

    /// <summary>About how many pixels of the rectangle from (x0, y0) to (x1, y1) match: every other row and column is read, each counting for four.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> f)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2) for (int x = x0; x < x1; x += 2) if (f(this[x, y])) n++;
        return n * 4;
    }
}
