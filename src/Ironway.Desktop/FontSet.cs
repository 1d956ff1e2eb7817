using Raylib_cs;

namespace Ironway.Desktop;

/// <summary>
/// The UI fonts (DejaVu Sans and DejaVu Sans Bold from content/fonts) rasterised at a few sizes;
/// text is drawn with the nearest larger size scaled down, so it stays sharp from small labels
/// to big banners. A missing face falls back to the other, and both to Raylib's pixel font.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const float SpacingPerPixel = 0.02f;
    private static readonly int[] Sizes = { 20, 40, 80 };
    private readonly Font[] _regular, _bold;

    public FontSet()
    {
        var codepoints = Codepoints();
        _regular = Load(Find(RegularFile), codepoints);
        _bold = Load(Find(BoldFile), codepoints);
        _regular ??= _bold;
        _bold ??= _regular;
    }

    /// <summary>True when a TTF face was found; otherwise Raylib's pixel font stands in.</summary>
    public bool Loaded => _regular != null;

    private static Font[] Load(string path, int[] codepoints)
    {
        if (path == null) return null;
        var fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(fonts[i])) return null;
            Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        return fonts;
    }

    public static string Find(string fileName)
    {
        foreach (var dir in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var p = Path.Combine(dir, "content", "fonts", fileName);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public Font Pick(float size, bool bold = false)
    {
        var set = bold ? _bold : _regular;
        if (set == null) return Raylib.GetFontDefault();
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= size * 0.9f) return set[i];
        return set[^1];
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // dashes, quotes, bullet, ellipsis, euro, arrows, tick and crosses, star, the play mark of a video
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
                              0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2717, 0x2605, 0x25B6 });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_regular != null) foreach (var f in _regular) Raylib.UnloadFont(f);
        if (_bold != null && _bold != _regular) foreach (var f in _bold) Raylib.UnloadFont(f);
    }
}
