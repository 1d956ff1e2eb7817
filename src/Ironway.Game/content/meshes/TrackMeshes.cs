using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;

namespace Ironway.Game.Content.Meshes;

/// <summary>
/// Ballast, sleepers and rails swept along a centre line (a function from distance to the point there and
/// the direction the line runs), and grass strips beside it. The centre line is
/// the top of the rails: trains stand on it, and everything else of the line lies below it.
/// Across the line, "x" offsets are measured along cross(+y, tangent): +x for a line running along +z.
/// </summary>
public static class TrackMeshes
{
    /// <summary>Distance between the centres of the two rail heads.</summary>
    public const float Gauge = 1.5f;
    public const float RailHeight = 0.18f;
    public const float RailHeadWidth = 0.14f;
    public const float SleeperSpacing = 0.7f;
    public const float SleeperLength = 2.6f;
    public const float SleeperWidth = 0.26f;
    public const float SleeperHeight = 0.16f;
    /// <summary>Height of the ballast's top below the rail top (negative: below).</summary>
    public const float BallastTop = -0.30f;
    /// <summary>Height of the ground the line is laid on, below the rail top (negative: below).</summary>
    public const float FormationLevel = -0.72f;
    public const float BallastTopHalfWidth = 1.7f;
    public const float BallastFootHalfWidth = 2.6f;

    /// <summary>Longest and shortest step between samples; curves are cut finer until each step turns less than MaxTurnDegrees.</summary>
    const float MaxStep = 2f, MinStep = 0.2f, MaxTurnDegrees = 1.5f;

    // I-shaped rail, counter-clockwise, centred on the rail; the bottom edge (0-1) lies on the sleepers and is not drawn.
    static readonly Vector2[] RailProfile =
    {
        new(-0.10f, -0.18f), new(0.10f, -0.18f), new(0.10f, -0.15f), new(0.02f, -0.15f), new(0.02f, -0.05f),
        new(0.07f, -0.05f), new(0.07f, 0f), new(-0.07f, 0f), new(-0.07f, -0.05f), new(-0.02f, -0.05f),
        new(-0.02f, -0.15f), new(-0.10f, -0.15f),
    };
    const int RailTopEdge = 6;

    /// <summary>A straight centre line from <paramref name="start"/> heading <paramref name="headingDegrees"/> (0 = +z, 90 = +x) with a rise per unit.</summary>
    public static Func<float, (Vector3 position, Vector3 tangent)> Straight(Vector3 start, float headingDegrees = 0f, float grade = 0f)
    {
        float h = headingDegrees * MathX.Deg2Rad;
        var t = Vector3.Normalize(new Vector3(MathF.Sin(h), grade, MathF.Cos(h)));
        var flat = new Vector3(MathF.Sin(h), grade, MathF.Cos(h));
        return s => (start + flat * s, t);
    }

    /// <summary>The centre line of a track segment, in the segment's own space.</summary>
    /// A copy of its shape is followed, so the line can be read on a worker thread.
    public static Func<float, (Vector3 position, Vector3 tangent)> Along(TrackSegment segment)
    {
        var shape = new TrackShape(segment.localStart, segment.startHeading, segment.length, segment.turnRadius, segment.rise, Matrix4x4.Identity);
        return s => { shape.LocalPose(s, out var p, out var t); return (p, t); };
    }

    /// <summary>Distances along the line where it is sampled: every MaxStep on straights, finer on curves.</summary>
    public static List<float> Stations(Func<float, (Vector3 position, Vector3 tangent)> path, float length)
    {
        var list = new List<float>(Math.Max(2, (int)(length / MaxStep) + 2)) { 0f };
        if (length <= 0f) return list;
        float cosMax = MathF.Cos(MaxTurnDegrees * MathX.Deg2Rad);
        float s = 0f;
        var t0 = Vector3.Normalize(path(0f).tangent);
        while (s < length - 1e-4f)
        {
            float step = MathF.Min(MaxStep, length - s);
            Vector3 t1;
            while (true)
            {
                t1 = Vector3.Normalize(path(s + step).tangent);
                if (step <= MinStep || Vector3.Dot(t0, t1) >= cosMax) break;
                step *= 0.5f;
            }
            s += step;
            if (length - s < MinStep * 0.5f) s = length;
            list.Add(s);
            t0 = t1;
        }
        return list;
    }

    /// <summary>Right, up and forward at one point of the line; up stays as close to +y as the slope lets it.</summary>
    public static void Frame(Vector3 tangent, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        forward = Vector3.Normalize(tangent);
        right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
        up = Vector3.Cross(forward, right);
    }

    /// <summary>
    /// The permanent way: a trapezoid ballast bed, sleepers every <see cref="SleeperSpacing"/>, and two I-profile
    /// rails <see cref="Gauge"/> apart with polished tops. Pass a builder to reuse its buffers.
    /// </summary>
    /// Only the part from <paramref name="from"/> to <paramref name="to"/> along the line is built (the same
    /// triangles as there in the whole), so a long line can be cut into blocks.
    public static Mesh Track(Func<float, (Vector3 position, Vector3 tangent)> path, float length, bool concreteSleepers = false, MeshBuilder builder = null,
        float from = 0f, float to = float.PositiveInfinity, bool indexed = false)
    {
        var b = builder?.Clear() ?? new MeshBuilder(4096);
        var st = Stations(path, length);
        bool InRange(int i) => st[i] >= from - 1e-3f && st[i + 1] <= to + 1e-3f;
        int n = st.Count;
        var pos = new Vector3[n]; var right = new Vector3[n]; var up = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var (p, t) = path(st[i]);
            Frame(t, out right[i], out up[i], out _);
            pos[i] = p;
        }
        Vector3 At(int i, float x, float y) => pos[i] + right[i] * x + up[i] * y;

        // ballast: right slope, top, left slope (counter-clockwise seen from ahead)
        Span<Vector2> ballast = stackalloc Vector2[]
        {
            new(BallastFootHalfWidth, FormationLevel), new(BallastTopHalfWidth, BallastTop),
            new(-BallastTopHalfWidth, BallastTop), new(-BallastFootHalfWidth, FormationLevel),
        };
        for (int i = 0; i + 1 < n; i++)
        {
            if (!InRange(i)) continue;
            var shade = Palette.Vary(Palette.Ballast, i, 0.04f);
            for (int e = 0; e < 3; e++)
            {
                var p = ballast[e]; var q = ballast[e + 1];
                var c = e == 1 ? shade : Palette.Vary(Palette.BallastDark, i + 7, 0.04f);
                b.Quad(At(i + 1, p.X, p.Y), At(i, p.X, p.Y), At(i, q.X, q.Y), At(i + 1, q.X, q.Y), c);
            }
        }

        // sleepers, each a box in the line's local frame at its distance
        int count = Math.Max(0, (int)MathF.Floor((length - 1e-3f) / SleeperSpacing + 0.5f));
        var sleeperColour = concreteSleepers ? Palette.SleeperConcrete : Palette.Sleeper;
        var size = new Vector3(SleeperLength, SleeperHeight, SleeperWidth);
        for (int k = 0; k < count; k++)
        {
            float s = (k + 0.5f) * SleeperSpacing;
            if (s > length) break;
            if (s < from || s >= to) continue;
            var (p, t) = path(s);
            Frame(t, out var r, out var u, out var f);
            var c = p + u * (-RailHeight - SleeperHeight * 0.5f);
            var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, c.X, c.Y, c.Z, 1);
            b.Box(m, size, Palette.Vary(sleeperColour, k, concreteSleepers ? 0.03f : 0.08f), 0f, BoxFaces.NoBottom);
        }

        // rails
        for (int side = -1; side <= 1; side += 2)
        {
            float x0 = side * Gauge * 0.5f;
            for (int i = 0; i + 1 < n; i++)
                if (InRange(i))
                for (int e = 1; e < RailProfile.Length; e++)
                {
                    var p = RailProfile[e]; var q = RailProfile[(e + 1) % RailProfile.Length];
                    var c = e == RailTopEdge ? Palette.RailTop : Palette.Rail;
                    b.Quad(At(i + 1, x0 + p.X, p.Y), At(i, x0 + p.X, p.Y), At(i, x0 + q.X, q.Y), At(i + 1, x0 + q.X, q.Y), c);
                }
        }
        return indexed ? b.BuildIndexed("Track") : b.Build("Track");
    }

    /// <summary>Shortest step between the samples of the far models.</summary>
    const float FarStep = 8f;

    /// <summary>The samples from <paramref name="from"/> to <paramref name="to"/> at least <see cref="FarStep"/> apart, both ends kept.</summary>
    static List<float> Coarse(List<float> stations, float from, float to, float length)
    {
        var st = new List<float>();
        foreach (var s in stations)
        {
            if (s < from - 1e-3f || s > to + 1e-3f) continue;
            if (st.Count == 0 || s - st[^1] >= FarStep) st.Add(s);
        }
        float end = MathF.Min(to, length);
        if (st.Count > 0 && st[^1] < end - 1e-3f)
        {
            if (st.Count > 1 && end - st[^1] < FarStep * 0.5f) st[^1] = end; else st.Add(end);
        }
        return st;
    }

    /// <summary>
    /// <see cref="Track"/> as seen from afar, from <paramref name="from"/> to <paramref name="to"/>: the ballast
    /// sampled every few metres, the sleepers as one band in their mixed colour, each rail a polished strip.
    /// </summary>
    public static Mesh TrackFar(Func<float, (Vector3 position, Vector3 tangent)> path, float length, bool concreteSleepers = false,
        float from = 0f, float to = float.PositiveInfinity, MeshBuilder builder = null, bool indexed = false)
    {
        var b = builder?.Clear() ?? new MeshBuilder(512);
        var st = Coarse(Stations(path, length), from, to, length);
        if (st.Count < 2) return indexed ? b.BuildIndexed("TrackFar") : b.Build("TrackFar");
        Span<Vector2> ballast = stackalloc Vector2[]
        {
            new(BallastFootHalfWidth, FormationLevel), new(BallastTopHalfWidth, BallastTop),
            new(-BallastTopHalfWidth, BallastTop), new(-BallastFootHalfWidth, FormationLevel),
        };
        var sleeper = Color.Lerp(Palette.Ballast, concreteSleepers ? Palette.SleeperConcrete : Palette.Sleeper, SleeperWidth / SleeperSpacing);
        float sleeperTop = -RailHeight, half = SleeperLength * 0.5f;
        for (int i = 0; i + 1 < st.Count; i++)
        {
            var (p0, t0) = path(st[i]); var (p1, t1) = path(st[i + 1]);
            Frame(t0, out var r0, out var u0, out _); Frame(t1, out var r1, out var u1, out _);
            Vector3 A(float x, float y) => p0 + r0 * x + u0 * y;
            Vector3 B(float x, float y) => p1 + r1 * x + u1 * y;
            for (int e = 0; e < 3; e++)
            {
                var p = ballast[e]; var q = ballast[e + 1];
                var c = e == 1 ? Palette.Ballast : Palette.BallastDark;
                b.Quad(B(p.X, p.Y), A(p.X, p.Y), A(q.X, q.Y), B(q.X, q.Y), c);
            }
            b.Quad(B(half, sleeperTop), A(half, sleeperTop), A(-half, sleeperTop), B(-half, sleeperTop), sleeper);
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * Gauge * 0.5f, w = 0.07f;
                b.Quad(B(x + w, 0), A(x + w, 0), A(x - w, 0), B(x - w, 0), Palette.RailTop);
                // the outer side of the rail, dark
                float xo = x + side * w;
                if (side > 0) b.Quad(B(xo, sleeperTop), A(xo, sleeperTop), A(xo, 0), B(xo, 0), Palette.Rail);
                else b.Quad(A(xo, sleeperTop), B(xo, sleeperTop), B(xo, 0), A(xo, 0), Palette.Rail);
            }
        }
        return indexed ? b.BuildIndexed("TrackFar") : b.Build("TrackFar");
    }

    /// <summary>
    /// Grass on both sides of the line, from the ballast's foot out to <paramref name="width"/>, at the
    /// formation level, in bands whose colour varies a little from patch to patch.
    /// </summary>
    /// With <paramref name="coarse"/>, for far away: the line sampled every few metres, each patch keeping the colour it has there.
    public static Mesh Ground(Func<float, (Vector3 position, Vector3 tangent)> path, float length, float width = 30f, int seed = 0, MeshBuilder builder = null,
        float from = 0f, float to = float.PositiveInfinity, bool coarse = false, bool indexed = false)
    {
        var b = builder?.Clear() ?? new MeshBuilder(1024);
        var st = Stations(path, length);
        if (coarse) st = Coarse(st, from, to, length);
        // bands get wider away from the line
        Span<float> edges = stackalloc float[] { 0f, 0.12f, 0.3f, 0.6f, 1f };
        // on the inside of a bend the strip stops short of the bend's centre, so it never folds over itself
        for (int i = 0; i + 1 < st.Count; i++)
        {
            if (st[i] < from - 1e-3f || st[i + 1] > to + 1e-3f) continue;
            var (p0, t0) = path(st[i]); var (p1, t1) = path(st[i + 1]);
            Frame(t0, out var r0, out var u0, out _); Frame(t1, out var r1, out var u1, out _);
            float ds = st[i + 1] - st[i];
            float turn = Vector3.Dot(Vector3.Cross(Vector3.Normalize(t0), Vector3.Normalize(t1)), u0);
            // a positive turn about up bends the line toward its +x side, where the bend's centre lies
            int innerSide = turn > 0 ? 1 : -1;
            float k = MathF.Abs(turn) / MathF.Max(ds, 1e-4f);
            float innerLimit = k > 1e-5f ? MathF.Max(0f, 0.85f / k - BallastFootHalfWidth) : float.MaxValue;
            for (int side = -1; side <= 1; side += 2)
                for (int band = 0; band + 1 < edges.Length; band++)
                {
                    float reach = side == innerSide ? MathF.Min(width, innerLimit) : width;
                    float xa = side * (BallastFootHalfWidth + edges[band] * reach);
                    float xb = side * (BallastFootHalfWidth + edges[band + 1] * reach);
                    float lo = MathF.Min(xa, xb), hi = MathF.Max(xa, xb);
                    if (hi - lo < 1e-3f) continue;
                    int key = seed * 7919 + (int)(st[i] / 5f) * 31 + band * 5 + (side + 1);
                    var baseC = (key & 7) == 0 ? Color.Lerp(Palette.Grass, Palette.GrassDark, 0.6f) : (key % 11 == 0 ? Color.Lerp(Palette.Grass, Palette.GrassDry, 0.5f) : Palette.Grass);
                    var c = Palette.Vary(baseC, key, 0.035f);
                    b.Quad(p0 + r0 * lo + u0 * FormationLevel, p1 + r1 * lo + u1 * FormationLevel,
                           p1 + r1 * hi + u1 * FormationLevel, p0 + r0 * hi + u0 * FormationLevel, c);
                }
        }
        return indexed ? b.BuildIndexed("Ground") : b.Build("Ground");
    }
}
