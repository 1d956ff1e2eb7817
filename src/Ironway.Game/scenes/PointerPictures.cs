using System.Numerics;
using Ironway.Engine.Render;

namespace Ironway.Game.Scenes;

/// <summary>
/// The tutorial's pointers, drawn once in white with a dark outline (tinted by the image colour):
/// a pointing hand, the hand pressing, the hand swiping, and a thick arrow. Every picture points
/// up with its tip at <see cref="Tip"/>, so one pivot serves them all and a rotation turns them.
/// </summary>
public static class PointerPictures
{
    public const int Size = 128;
    /// <summary>The pointing tip, as a pivot (0..1 from the bottom-left of the picture).</summary>
    public static readonly Vector2 Tip = new(54f / Size, 1f - 4f / Size);

    private static Texture _hand, _handDown, _swipe, _arrow;

    public static Texture Hand() => _hand ??= Make("Hand", HandShape);
    public static Texture HandDown() => _handDown ??= Make("HandDown", p => MathF.Min(HandShape(p), Ripple(p)));
    public static Texture Swipe() => _swipe ??= Make("HandSwipe", p => MathF.Min(HandShape(p), MotionLines(p)));
    public static Texture Arrow() => _arrow ??= Make("Arrow", ArrowShape, new Vector3(1f, 0.7f, 0.12f));

    private const float Outline = 5f;
    private static readonly Vector3 Ink = new(0.09f, 0.1f, 0.13f);

    private static Texture Make(string name, Func<Vector2, float> shape, Vector3? paint = null)
    {
        var inside = paint ?? Vector3.One;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0, 1);
                float fill = Math.Clamp(0.5f - (d + Outline), 0, 1);
                var c = Vector3.Lerp(Ink, inside, fill);
                int o = (y * Size + x) * 4;
                px[o] = (byte)(c.X * 255); px[o + 1] = (byte)(c.Y * 255); px[o + 2] = (byte)(c.Z * 255);
                px[o + 3] = (byte)(255 * cover);
            }
        return new Texture { name = name, width = Size, height = Size, rgba = px };
    }

    // signed distances in pixels (y down), negative inside

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float HandShape(Vector2 p)
    {
        float d = Capsule(p, new Vector2(54, 17), new Vector2(54, 72), 12);             // the pointing finger
        d = MathF.Min(d, RoundBox(p, new Vector2(70, 94), new Vector2(29, 22), 13));    // palm
        d = MathF.Min(d, Capsule(p, new Vector2(74, 70), new Vector2(74, 78), 10));    // folded fingers
        d = MathF.Min(d, Capsule(p, new Vector2(90, 73), new Vector2(90, 81), 9.5f));
        d = MathF.Min(d, Capsule(p, new Vector2(104, 79), new Vector2(104, 86), 8.5f));
        d = MathF.Min(d, Capsule(p, new Vector2(43, 98), new Vector2(30, 78), 9.5f));   // thumb
        d = MathF.Min(d, RoundBox(p, new Vector2(70, 120), new Vector2(25, 6), 3));     // cuff
        return d;
    }

    /// <summary>A broken ring round the fingertip: the press.</summary>
    private static float Ripple(Vector2 p)
    {
        var c = new Vector2(54, 16);
        float ring = MathF.Abs(Vector2.Distance(p, c) - 13) - 2.5f;
        // only the upper half of the ring, clear of the finger
        return p.Y < 12 ? ring : float.MaxValue;
    }

    private static float MotionLines(Vector2 p)
    {
        float d = Capsule(p, new Vector2(8, 40), new Vector2(28, 40), 3);
        d = MathF.Min(d, Capsule(p, new Vector2(12, 54), new Vector2(30, 54), 3));
        d = MathF.Min(d, Capsule(p, new Vector2(82, 36), new Vector2(118, 36), 3));
        return MathF.Min(d, Capsule(p, new Vector2(88, 50), new Vector2(116, 50), 3));
    }

    private static readonly Vector2[] ArrowOutline =
    {
        new(54, 4), new(92, 50), new(67, 50), new(67, 122), new(41, 122), new(41, 50), new(16, 50),
    };

    private static float ArrowShape(Vector2 p)
    {
        var poly = ArrowOutline;
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j]; var b = poly[i];
            var pa = p - a; var ba = b - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
            best = MathF.Min(best, (pa - ba * h).Length());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    }
}
