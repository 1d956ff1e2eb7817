/*
 * Rasterises four menu icons in code and hands each out as a texture. Reading a picture's property
 * the first time runs its Lazy, which calls Draw with that picture's shape function; later reads
 * return the same Texture object. Draw calls the function at nine points per pixel and turns the
 * answers into RGBA bytes. The shape functions work in unit coordinates with y growing downwards,
 * so they don't depend on the pixel size.
 */
using System.Numerics;
using Ironway.Engine.Render;

namespace Ironway.Game.Scenes;

/// <summary>The menus' small pictures, drawn once in code: a star, a padlock, a coin and a gift box (white, tinted by the image colour).</summary>
public static class MenuArt
{
    private const int Size = 96, Samples = 3;

    /// <summary>
    /// Deferring Draw matters here: static initialisers run in textual order, and StarPoints is
    /// filled further down.
    /// </summary>
    private static readonly Lazy<Texture> s_star = new(() => Draw("menu-star", StarShape));
    private static readonly Lazy<Texture> s_lock = new(() => Draw("menu-lock", LockShape));
    private static readonly Lazy<Texture> s_coin = new(() => Draw("menu-coin", CoinShape));
    private static readonly Lazy<Texture> s_gift = new(() => Draw("menu-gift", GiftShape));

    public static Texture Star => s_star.Value;
    public static Texture Lock => s_lock.Value;
    public static Texture Coin => s_coin.Value;
    public static Texture Gift => s_gift.Value;

    /// <summary>Paints a shape given as coverage 0..1 of a point (0..1 across, 0 at the top), with soft edges.</summary>
    private static Texture Draw(string name, Func<Vector2, float> shape)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float a = 0, lum = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / Size, (y + (sy + 0.5f) / Samples) / Size);
                        float v = shape(p);
                        // The shape's value is a brightness, not partial coverage: anything above
                        // 0 counts as a fully covered sample, so 0.25 gives opaque dark grey.
                        if (v > 0) { a += 1; lum += v; }
                    }
                int o = (y * Size + x) * 4;
                float n = Samples * Samples;
                // Brightness is averaged over covered samples only, so edges fade through alpha
                // without darkening. With 3 of 9 samples at 1, the pixel gets grey 255 and alpha
                // 85. The test avoids dividing by zero on empty pixels.
                byte l = (byte)(a > 0 ? 255 * lum / a : 255);
                px[o] = px[o + 1] = px[o + 2] = l;
                px[o + 3] = (byte)(255 * a / n);
            }
        return new Texture { name = name, width = Size, height = Size, rgba = px };
    }

    private static readonly Vector2[] StarPoints = MakeStar();

    private static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and steps 36 degrees;
            // point 0 lands at (0.5, 0.06).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            pts[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.54f + r * MathF.Sin(a));
        }
        return pts;
    }

    private static float StarShape(Vector2 p) => Inside(StarPoints, p) ? 1 : 0;

    private static float LockShape(Vector2 p)
    {
        // body: a rounded box with a dark keyhole; shackle: a ring above it
        bool body = p.X > 0.2f && p.X < 0.8f && p.Y > 0.45f && p.Y < 0.9f;
        var c = new Vector2(0.5f, 0.45f);
        float d = Vector2.Distance(p, c);
        // Reaches slightly below the body's top edge at 0.45, so no gap shows between them.
        bool shackle = p.Y < 0.47f && d > 0.17f && d < 0.26f;
        if (!body && !shackle) return 0;
        bool hole = Vector2.Distance(p, new Vector2(0.5f, 0.63f)) < 0.06f || MathF.Abs(p.X - 0.5f) < 0.025f && p.Y > 0.63f && p.Y < 0.78f;
        return body && hole ? 0.25f : 1;
    }

    private static float CoinShape(Vector2 p)
    {
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.46f) return 0;
        return d > 0.36f ? 0.8f : 1f;
    }

    private static float GiftShape(Vector2 p)
    {
        bool box = p.X > 0.14f && p.X < 0.86f && p.Y > 0.4f && p.Y < 0.9f;
        bool lid = p.X > 0.08f && p.X < 0.92f && p.Y > 0.3f && p.Y < 0.42f;
        bool bowL = Vector2.Distance(p, new Vector2(0.38f, 0.2f)) < 0.11f;
        bool bowR = Vector2.Distance(p, new Vector2(0.62f, 0.2f)) < 0.11f;
        if (!box && !lid && !bowL && !bowR) return 0;
        bool ribbon = MathF.Abs(p.X - 0.5f) < 0.06f;
        // The box test wins where box and lid overlap (y 0.4 to 0.42). The ribbon shows only on
        // the box, as lid and bow are already at full brightness.
        return box && !ribbon ? 0.75f : 1f;
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool c = false;
        // Even-odd test: each edge crossed to the right of the point flips the result. Starting j
        // at the last vertex closes the outline, and the first condition skips horizontal edges,
        // so the divisor is never zero.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X) c = !c;
        return c;
    }
}
