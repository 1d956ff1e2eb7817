using Raylib_cs;

namespace Ironway.Desktop;

/// <summary>
/// The UI font (DejaVu Sans Bold from content/fonts) rasterised at a few sizes; text is drawn
/// with the nearest larger size scaled down, so it stays sharp from small labels to big banners.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    public const float SpacingPerPixel = 0.02f;
    private static readonly int[] Sizes = { 20, 40, 80 };
    private readonly Font[] _fonts = new Font[Sizes.Length];
    private readonly bool _loaded;

    public FontSet()
    {
        var path = Find();
        if (path == null) return;
        var codepoints = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            _fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
        }
        _loaded = Raylib.IsFontValid(_fonts[0]);
    }

    /// <summary>True when the TTF font was found; otherwise Raylib's pixel font stands in.</summary>
    public bool Loaded => _loaded;

    public static string Find()
    {
        foreach (var dir in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var p = Path.Combine(dir, "content", "fonts", FileName);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public Font Pick(float size)
    {
        if (!_loaded) return Raylib.GetFontDefault();
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= size * 0.9f) return _fonts[i];
        return _fonts[^1];
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // dashes, quotes, bullet, ellipsis, euro, arrows, tick and cross
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
                              0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717, 0x2605 });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!_loaded) return;
        for (int i = 0; i < _fonts.Length; i++) Raylib.UnloadFont(_fonts[i]);
    }
}
