using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;

namespace Ironway.Game.Content.Meshes;

/// <summary>
/// Things beside the line. Each model stands with its origin on the ground at its foot (the track's
/// formation level when placed next to a line) unless it says otherwise; the same seed gives the same shape.
/// </summary>
public static class SceneryMeshes
{
    /// <summary>
    /// Uniform value from a towards b, using up one draw of r per call. C# evaluates arguments from
    /// left to right, so the order of R calls inside one expression also fixes which value goes
    /// where.
    /// </summary>
    static float R(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    public static Mesh PineTree(float height = 8f, int seed = 0)
    {
        var r = new Random(seed);
        var b = new MeshBuilder(256);
        float trunk = height * 0.22f;
        // The trunk runs 0.3 past the foot of the lowest cone, so its top is hidden inside the
        // foliage. At height 8 the cone starts at 1.76 and the trunk ends at 2.06.
        b.Cylinder(Vector3.Zero, height * 0.035f, trunk + 0.3f, 6, Palette.Bark);
        int tiers = 3;
        float y = trunk, left = height - trunk;
        for (int i = 0; i < tiers; i++)
        {
            // The lower tiers take 45% of the height still left and the last takes the whole rest,
            // so the tip lands exactly on height. Each step up is 55% of a cone, which makes the
            // tiers overlap. At height 8 the cones start at 1.76, 3.30 and 4.47, and the last is
            // 3.53 tall.
            float h = i == tiers - 1 ? left : left * 0.45f;
            // The base radius shrinks from 24% to 19% to 14% of the height, varied by a tenth
            // either way. The first draw of this loop is also the one PineTreeFar uses for its
            // width.
            float rad = height * (0.24f - 0.05f * i) * R(r, 0.9f, 1.1f);
            // Matrices apply from left to right, so the cone turns about its own axis before it is
            // lifted. The random turn keeps the seven-sided tiers from lining up their edges.
            var place = Matrix4x4.CreateRotationY(R(r, 0, MathF.PI)) * Matrix4x4.CreateTranslation(0, y, 0);
            b.Cone(place, rad, h, 7, Palette.Vary(Palette.Pine, seed * 3 + i, 0.08f));
            y += h * 0.55f;
            left = height - y;
        }
        return b.Build("PineTree");
    }

    public static Mesh RoundTree(float height = 7f, int seed = 0)
    {
        var r = new Random(seed);
        var b = new MeshBuilder(512);
        // At height 7 the crown radius is 2.1 and trunkH is 3.85. The trunk is drawn up to 4.48
        // while the crown is centred at 5.43, so its top ends within the leaves.
        float crownR = height * 0.3f, trunkH = height - crownR * 1.5f;
        b.Frustum(Matrix4x4.Identity, height * 0.05f, height * 0.035f, trunkH + crownR * 0.3f, 6, Palette.Bark);
        // One tree in three, on average, gets the lighter leaves. This must stay the first draw,
        // because RoundTreeFar makes the same choice with its own first draw and would otherwise
        // switch colour with distance.
        var leaves = Palette.Vary(r.Next(3) == 0 ? Palette.LeavesLight : Palette.Leaves, seed, 0.07f);
        b.Sphere(Matrix4x4.CreateScale(crownR, crownR * 0.9f, crownR) * Matrix4x4.CreateTranslation(0, trunkH + crownR * 0.75f, 0), leaves, 0.12f, seed);
        int lumps = 2 + r.Next(2);
        for (int i = 0; i < lumps; i++)
        {
            // Two or three smaller balls sit around the crown at 0.55 of its radius. With sizes of
            // 0.5 to 0.7 they reach 1.05 to 1.25 crown radii from the trunk, which is why the far
            // crown is scaled by 1.2.
            float a = R(r, 0, MathF.Tau), d = crownR * 0.55f, s = crownR * R(r, 0.5f, 0.7f);
            b.Sphere(Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(MathF.Cos(a) * d, trunkH + crownR * R(r, 0.5f, 1f), MathF.Sin(a) * d),
                     Palette.Vary(leaves, seed + i + 1, 0.06f), 0.1f, seed + i);
        }
        return b.Build("RoundTree");
    }

    public static Mesh Bush(float size = 1.3f, int seed = 0)
    {
        var r = new Random(seed);
        var b = new MeshBuilder(256);
        var c = Palette.Vary(Palette.Leaves, seed + 11, 0.1f);
        b.Sphere(Matrix4x4.CreateScale(size, size * 0.7f, size) * Matrix4x4.CreateTranslation(0, size * 0.45f, 0), c, 0.15f, seed);
        b.Sphere(Matrix4x4.CreateScale(size * 0.6f) * Matrix4x4.CreateTranslation(size * R(r, 0.3f, 0.6f), size * 0.35f, size * R(r, -0.4f, 0.4f)), Palette.Vary(c, seed + 3, 0.06f), 0.15f, seed + 1);
        return b.Build("Bush");
    }

    public static Mesh Rock(float size = 1.5f, int seed = 0)
    {
        var b = new MeshBuilder(128);
        b.Sphere(RockPose(size, seed), Palette.Vary(Palette.Rock, seed, 0.08f), 0.25f, seed);
        return b.Build("Rock");
    }

    /// <summary>A rock's squash, turn and seat on the ground, drawn from its seed: the near and the far model share it.</summary>
    static Matrix4x4 RockPose(float size, int seed)
    {
        var r = new Random(seed);
        var scale = new Vector3(size * R(r, 0.8f, 1.2f), size * R(r, 0.45f, 0.7f), size * R(r, 0.7f, 1.1f));
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(R(r, 0, MathF.Tau)) * Matrix4x4.CreateTranslation(0, scale.Y * 0.5f, 0);
    }

    // ---- simpler models for far away: the same outline and colours, a tenth of the triangles ----

    /// <summary><see cref="PineTree"/> from afar: a thin trunk and two cones.</summary>
    public static Mesh PineTreeFar(float height = 8f, int seed = 0)
    {
        var r = new Random(seed);
        var b = new MeshBuilder(32);
        float trunk = height * 0.22f;
        // The end caps are left out because the ground and the lower cone hide them.
        b.Cylinder(Vector3.Zero, height * 0.035f, trunk + 0.3f, 4, Palette.Bark, caps: false);
        float rad = height * 0.24f * R(r, 0.9f, 1.1f);
        // This cone and the next stand in for the three near tiers. The first covers 0 to 55% of
        // the height above the trunk and the second 30% to 100%, so they overlap and the tip is
        // again at height. The colour keys are those of the two lowest near tiers.
        b.Cone(Matrix4x4.CreateTranslation(0, trunk, 0), rad, (height - trunk) * 0.55f, 5, Palette.Vary(Palette.Pine, seed * 3, 0.08f), cap: false);
        b.Cone(Matrix4x4.CreateTranslation(0, trunk + (height - trunk) * 0.3f, 0), rad * 0.8f, (height - trunk) * 0.7f, 5, Palette.Vary(Palette.Pine, seed * 3 + 1, 0.08f), cap: false);
        return b.Build("PineTreeFar");
    }

    /// <summary><see cref="RoundTree"/> from afar: a trunk and one crown a little wider than the near one's.</summary>
    public static Mesh RoundTreeFar(float height = 7f, int seed = 0)
    {
        var r = new Random(seed);
        var b = new MeshBuilder(32);
        float crownR = height * 0.3f, trunkH = height - crownR * 1.5f;
        b.Frustum(Matrix4x4.Identity, height * 0.05f, height * 0.035f, trunkH + crownR * 0.3f, 4, Palette.Bark, bottomCap: false, topCap: false);
        var leaves = Palette.Vary(r.Next(3) == 0 ? Palette.LeavesLight : Palette.Leaves, seed, 0.07f);
        b.Icosahedron(Matrix4x4.CreateScale(crownR * 1.2f, crownR * 1.05f, crownR * 1.2f) * Matrix4x4.CreateTranslation(0, trunkH + crownR * 0.8f, 0), leaves, 0.1f, seed);
        return b.Build("RoundTreeFar");
    }

    /// <summary><see cref="Bush"/> from afar.</summary>
    public static Mesh BushFar(float size = 1.3f, int seed = 0)
    {
        var b = new MeshBuilder(24);
        var c = Palette.Vary(Palette.Leaves, seed + 11, 0.1f);
        // One widened ball, shifted by 0.15 of the size towards +x, replaces the near model's
        // pair, whose second ball also lies on the +x side.
        b.Icosahedron(Matrix4x4.CreateScale(size * 1.15f, size * 0.75f, size * 1.15f) * Matrix4x4.CreateTranslation(size * 0.15f, size * 0.45f, 0), c, 0.12f, seed);
        return b.Build("BushFar");
    }

    /// <summary><see cref="Rock"/> from afar.</summary>
    public static Mesh RockFar(float size = 1.5f, int seed = 0)
    {
        var b = new MeshBuilder(24);
        b.Icosahedron(RockPose(size, seed), Palette.Vary(Palette.Rock, seed, 0.08f), 0.2f, seed);
        return b.Build("RockFar");
    }

    /// <summary><see cref="House"/> from afar: walls, roof, door and window panes flat on the walls.</summary>
    public static Mesh HouseFar(float width = 7f, float depth = 8f, float wallHeight = 3f, Color? wall = null, Color? roof = null, int seed = 0)
    {
        var b = new MeshBuilder(96);
        HouseShell(b, new Random(seed), width, depth, wallHeight, wall, roof);
        Pane(b, new Vector3(width * 0.2f, 1.25f, depth * 0.5f + 0.05f), Vector3.UnitZ, 1f, 2f, Palette.Wood.Scale(0.8f));
        foreach (var o in new[] { -width * 0.2f }) Pane(b, new Vector3(o, 1.8f, depth * 0.5f + 0.05f), Vector3.UnitZ, 1.25f, 1.35f, Palette.Glass);
        foreach (var o in new[] { -width * 0.22f, width * 0.22f }) Pane(b, new Vector3(o, 1.8f, -depth * 0.5f - 0.05f), -Vector3.UnitZ, 1.25f, 1.35f, Palette.Glass);
        foreach (var o in new[] { -depth * 0.22f, depth * 0.22f })
        {
            Pane(b, new Vector3(width * 0.5f + 0.05f, 1.8f, o), Vector3.UnitX, 1.25f, 1.35f, Palette.Glass);
            Pane(b, new Vector3(-width * 0.5f - 0.05f, 1.8f, o), -Vector3.UnitX, 1.25f, 1.35f, Palette.Glass);
        }
        return b.Build("HouseFar");
    }

    /// <summary>
    /// A house's plinth, walls and gable roof, the colours not given drawn from <paramref name="r"/>:
    /// the near and the far model share them. Returns the height of the eaves.
    /// </summary>
    static float HouseShell(MeshBuilder b, Random r, float width, float depth, float wallHeight, Color? wall, Color? roof)
    {
        var wc = wall ?? (r.Next(2) == 0 ? Palette.Wall : Palette.WallWarm);
        var rc = roof ?? (r.Next(3) == 0 ? Palette.RoofGrey : Palette.RoofRed);
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(width + 0.2f, 0.4f, depth + 0.2f), Palette.Stone, 0f, BoxFaces.NoBottom);
        b.Box(new Vector3(0, wallHeight * 0.5f + 0.2f, 0), new Vector3(width, wallHeight, depth), wc, 0f, BoxFaces.NoBottom);
        float top = wallHeight + 0.2f;
        b.GableRoof(Matrix4x4.CreateTranslation(0, top, 0), width, depth, width * 0.42f, 0.45f, rc, wc);
        return top;
    }

    /// <summary>A flat rectangle facing <paramref name="n"/> (an axis), centred on <paramref name="c"/>.</summary>
    static void Pane(MeshBuilder b, Vector3 c, Vector3 n, float w, float h, Color color)
    {
        // Only the z part of n is tested, so n must be plus or minus x or z; a vertical normal
        // would be handled as x. The pane's width runs along the other horizontal axis.
        var across = MathF.Abs(n.Z) > 0.5f ? Vector3.UnitX : Vector3.UnitZ;
        var u = across * (w * 0.5f); var v = Vector3.UnitY * (h * 0.5f);
        b.QuadFacing(c - u - v, c + u - v, c + u + v, c - u + v, n, color);
    }

    /// <summary>A house: walls with windows on all sides, a door on the +z front, a gable roof with its ridge along z, a chimney.</summary>
    public static Mesh House(float width = 7f, float depth = 8f, float wallHeight = 3f, Color? wall = null, Color? roof = null, int seed = 0)
    {
        var r = new Random(seed);
        var b = new MeshBuilder(512);
        float top = HouseShell(b, r, width, depth, wallHeight, wall, roof);
        // door and windows
        b.Box(new Vector3(width * 0.2f, 1.25f, depth * 0.5f + 0.02f), new Vector3(1f, 2.0f, 0.06f), Palette.Wood.Scale(0.8f));
        WindowsOn(b, Vector3.UnitZ, width, depth, 1.6f + 0.2f, new[] { -width * 0.2f });
        WindowsOn(b, -Vector3.UnitZ, width, depth, 1.6f + 0.2f, new[] { -width * 0.22f, width * 0.22f });
        WindowsOn(b, Vector3.UnitX, width, depth, 1.6f + 0.2f, new[] { -depth * 0.22f, depth * 0.22f });
        WindowsOn(b, -Vector3.UnitX, width, depth, 1.6f + 0.2f, new[] { -depth * 0.22f, depth * 0.22f });
        float cx = width * R(r, 0.1f, 0.25f), cz = depth * R(r, -0.3f, 0.3f);
        float roofAt = top + width * 0.42f * (1f - cx / (width * 0.5f));
        b.Box(new Vector3(cx, roofAt + 0.5f, cz), new Vector3(0.5f, 1.6f, 0.5f), Palette.Stone.Scale(0.85f));
        return b.Build("House");
    }

    /// <summary>Framed windows on the wall facing <paramref name="n"/> (an axis) at height y, at offsets along that wall.</summary>
    static void WindowsOn(MeshBuilder b, Vector3 n, float width, float depth, float y, float[] offsets)
    {
        bool onZ = MathF.Abs(n.Z) > 0.5f;
        // The distance from the centre to the wall is half the extent along n, while the offsets
        // run along the other extent. n must be a horizontal axis, as the test above treats
        // whatever isn't z as x.
        float face = (onZ ? depth : width) * 0.5f;
        foreach (var o in offsets)
        {
            var c = n * face + (onZ ? new Vector3(o, y, 0) : new Vector3(0, y, o));
            var frame = onZ ? new Vector3(1.25f, 1.35f, 0.05f) : new Vector3(0.05f, 1.35f, 1.25f);
            var pane = onZ ? new Vector3(1.0f, 1.1f, 0.05f) : new Vector3(0.05f, 1.1f, 1.0f);
            // The frame spans from 0.005 inside the wall to 0.045 outside, so no gap shows behind
            // it. The glass reaches 0.07 out, which puts it in front of the frame and leaves a
            // border of frame around it.
            b.Box(c + n * 0.02f, frame, Palette.WindowFrame);
            b.Box(c + n * 0.045f, pane, Palette.Glass);
        }
    }

    /// <summary>A flat-roofed block of <paramref name="floors"/> floors with rows of windows and a roof plant box.</summary>
    public static Mesh Building(float width = 14f, float depth = 10f, int floors = 4, Color? wall = null, int seed = 0)
    {
        var r = new Random(seed);
        var b = new MeshBuilder(2048);
        floors = Math.Max(1, floors);
        // A random colour is varied by the seed, but a colour from the caller is used exactly as
        // given and skips the draw, which moves the roof box for that seed.
        var wc = wall ?? Palette.Vary(r.Next(2) == 0 ? Palette.Concrete : Palette.WallWarm, seed, 0.06f);
        float floorH = 3.2f, h = floors * floorH + 0.6f;
        b.Box(new Vector3(0, h * 0.5f, 0), new Vector3(width, h, depth), wc, 0f, BoxFaces.NoBottom);
        b.Box(new Vector3(0, h + 0.25f, 0), new Vector3(width + 0.3f, 0.5f, depth + 0.3f), wc.Scale(0.85f), 0f, BoxFaces.NoBottom);
        // The box is 30% of the roof's size and shifts by at most 20%, so its edge stays within
        // 35% of the centre and can't overhang the walls.
        b.Box(new Vector3(width * R(r, -0.2f, 0.2f), h + 1.1f, depth * R(r, -0.2f, 0.2f)), new Vector3(width * 0.3f, 1.4f, depth * 0.3f), Palette.ConcreteDark, 0f, BoxFaces.NoBottom);
        for (int side = 0; side < 4; side++)
        {
            bool onZ = side < 2;
            var n = side switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX };
            float wallLen = onZ ? width : depth, face = (onZ ? depth : width) * 0.5f;
            // Rounds down so that a column has at least 2.6 of wall, with a minimum of one column.
            // A wall of 14 gets 5 columns and one of 10 gets 3, each window centred in its equal
            // share.
            int cols = Math.Max(1, (int)(wallLen / 2.6f));
            for (int f = 0; f < floors; f++)
                for (int c = 0; c < cols; c++)
                {
                    float o = -wallLen * 0.5f + wallLen * (c + 0.5f) / cols;
                    float y = f * floorH + 1.9f;
                    var at = n * (face + 0.03f) + (onZ ? new Vector3(o, y, 0) : new Vector3(0, y, o));
                    var size = onZ ? new Vector3(1.4f, 1.6f, 0.05f) : new Vector3(0.05f, 1.6f, 1.4f);
                    // A fixed pattern picks the brighter panes without using draws. With seed 0,
                    // four floors and five columns, the first side has three: columns 0 and 3 on
                    // the lowest floor (sums 0 and 9) and column 2 on the top floor (sum 27).
                    b.Box(at, size, (f * 7 + c * 3 + side + seed) % 9 == 0 ? Palette.Glass.Scale(1.6f) : Palette.Glass);
                }
        }
        return b.Build("Building");
    }

    /// <summary>
    /// A tunnel through a hill, origin on the rail top at the entrance; the line runs along +z from 0 to
    /// <paramref name="length"/> through an arched bore of <paramref name="width"/> and <paramref name="height"/>
    /// above the rail top. Stone portal faces at both ends, a grassy hill over the bore, a dark lining inside.
    /// </summary>
    public static Mesh Tunnel(float length = 60f, float width = 7f, float height = 6.5f, int seed = 0)
    {
        var b = new MeshBuilder(4096);
        var r = new Random(seed);
        // The arch is a half circle of radius hw standing on straight sides, and spring is where
        // it begins. The defaults give hw 3.5 and spring 3, with the crown at 6.5. The height must
        // be more than half the width, or the arch would begin below the rail top.
        float g = TrackMeshes.FormationLevel, hw = width * 0.5f, spring = height - hw;
        // The defaults give a hill 32 to each side and a nominal peak of 18.5. The hill stays
        // wider than wall plus wing, so the portal outline reaches the ground before the hill
        // ends. Limiting rampIn to 35% of the length keeps the two end slopes apart.
        float hillHalf = MathF.Max(32f, width * 4.5f), peak = height + MathF.Max(10f, length * 0.2f);
        float wallHalf = hw + 3.5f, wallTop = height + 2.2f, wing = 9f, rampIn = MathF.Min(14f, length * 0.35f);
        // across: even steps plus the wall and wing edges, so the portal outline is followed exactly
        var xsList = new List<float>();
        for (int i = 0; i <= 24; i++) xsList.Add(-hillHalf + 2 * hillHalf * i / 24);
        foreach (var e in new[] { wallHalf, wallHalf + wing, hw }) { xsList.Add(e); xsList.Add(-e); }
        xsList.Sort();
        // An added edge can coincide with an even step, as 16 does at the default width, and would
        // give a column of no width. Removing it leaves 29 positions from 31.
        var xs = xsList.Distinct().ToArray();
        int nx = xs.Length - 1, nz = Math.Max(4, (int)(length / 5f));
        float[] bumps = { R(r, 0, 6), R(r, 0, 6), R(r, 0, 6) };
        // The outline of the portal face: level across the wall, then a straight fall to the
        // ground over the wing. Both the hill's end rows and the portal faces take their top from
        // here, which is what makes them meet.
        float End(float x)
        {
            float ax = MathF.Abs(x);
            return ax <= wallHalf ? wallTop : MathF.Max(g, wallTop + (g - wallTop) * (ax - wallHalf) / wing);
        }
        // The full hill at x, with v running from 0 to 1 along the tunnel. The wobble is scaled by
        // the dome's shape, so it fades out towards the sides. Taking the larger of this and End
        // keeps the hill above the bore everywhere.
        float Full(float x, float v)
        {
            float u = MathF.Abs(x) / hillHalf;
            float shape = MathF.Pow(MathF.Max(0, 1 - u * u), 0.7f);
            float wobble = 0.12f * MathF.Sin(x * 0.21f + bumps[0]) + 0.1f * MathF.Sin(v * 5f + bumps[1]) * MathF.Cos(x * 0.13f + bumps[2]);
            float hgt = g + (peak - g) * shape * (1f + wobble * shape);
            return MathF.Max(hgt, End(x));
        }
        float Height(int i, float z)
        {
            float x = xs[i];
            // The outermost columns are pinned to the ground so the hill has a straight, level
            // foot.
            if (i == 0 || i == nx) return g;
            float d = MathF.Min(z, length - z), t = MathX.Clamp01(d / rampIn);
            // Eases the blend so the slope is flat at both ends: t is 0 at the portal, where the
            // height is exactly End, 0.5 at a distance of 7 with the default ramp of 14, and 1
            // from there on in.
            t = t * t * (3 - 2 * t);
            return End(x) + (Full(x, z / length) - End(x)) * t;
        }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float z0 = length * j / nz, z1 = length * (j + 1) / nz;
                float h00 = Height(i, z0), h10 = Height(i + 1, z0), h01 = Height(i, z1), h11 = Height(i + 1, z1);
                float avg = (h00 + h10 + h01 + h11) * 0.25f;
                // Cells stay grass up to 60% of the climb to the nominal peak and turn fully to
                // rock at 100%; at 80% the mix is half and half.
                var c = Color.Lerp(Palette.Grass, Palette.Rock, MathX.Clamp01(((avg - g) / (peak - g) - 0.6f) * 2.5f));
                // There are at most 30 columns, so a row factor of 31 gives each cell of one
                // tunnel its own key.
                c = Palette.Vary(c, seed * 977 + j * 31 + i, 0.06f);
                b.QuadFacing(new Vector3(xs[i], h00, z0), new Vector3(xs[i + 1], h10, z0), new Vector3(xs[i + 1], h11, z1), new Vector3(xs[i], h01, z1), Vector3.UnitY, c);
            }
        for (int end = 0; end < 2; end++)
        {
            float z = end == 0 ? 0f : length;
            var n = end == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            for (int i = 0; i < nx; i++)
            {
                float xa = xs[i], xb = xs[i + 1];
                bool inWall = MathF.Max(MathF.Abs(xa), MathF.Abs(xb)) <= wallHalf + 1e-3f;
                // columns over the bore are cut finer so the arch edge is followed closely
                int parts = (xb > -hw - 0.01f && xa < hw + 0.01f) ? 8 : 1;
                for (int p = 0; p < parts; p++)
                {
                    float x0 = xa + (xb - xa) * p / parts, x1 = xa + (xb - xa) * (p + 1) / parts;
                    // The slice is filled from the arch, or from the ground beside the bore, up to
                    // the portal outline.
                    float t0 = End(x0), t1 = End(x1), b0 = BoreTop(x0, hw, spring, g), b1 = BoreTop(x1, hw, spring, g);
                    // Beyond the wings the outline is at ground level and the slice has no height,
                    // so it is left out.
                    if (t0 - b0 < 1e-3f && t1 - b1 < 1e-3f) continue;
                    var c = inWall ? Palette.Vary(Palette.Stone, i * 13 + p + end * 101, 0.05f) : Palette.Vary(Palette.GrassDark, i * 7 + end, 0.05f);
                    // At the tip of a wing one side has no height. A triangle is used there, since
                    // a quad would have two corners in the same place.
                    if (t0 - b0 < 1e-3f) b.TriangleFacing(new Vector3(x0, b0, z), new Vector3(x1, b1, z), new Vector3(x1, t1, z), n, c);
                    else if (t1 - b1 < 1e-3f) b.TriangleFacing(new Vector3(x0, b0, z), new Vector3(x1, b1, z), new Vector3(x0, t0, z), n, c);
                    else b.QuadFacing(new Vector3(x0, b0, z), new Vector3(x1, b1, z), new Vector3(x1, t1, z), new Vector3(x0, t0, z), n, c);
                }
            }
            // coping along the top of the portal wall
            b.Box(new Vector3(0, wallTop + 0.15f, z + (end == 0 ? -0.2f : 0.2f)), new Vector3(wallHalf * 2 + 0.4f, 0.3f, 0.6f), Palette.Stone.Scale(0.85f));
            // a stone arch ring standing out from the face
            int seg = 12;
            float dz = end == 0 ? -0.4f : 0.4f;
            for (int k = 0; k < seg; k++)
            {
                float a0 = MathF.PI * k / seg, a1 = MathF.PI * (k + 1) / seg;
                Vector3 A(float a, float rad, float off) => new(MathF.Cos(a) * rad, spring + MathF.Sin(a) * rad, z + off);
                float out1 = hw + 0.8f;
                // Three strips make each segment of the ring: the front, 0.4 out from the face,
                // then the outer rim and the inner edge, which lead back to the face.
                b.QuadFacing(A(a0, hw, dz), A(a1, hw, dz), A(a1, out1, dz), A(a0, out1, dz), n, Palette.Stone.Scale(0.9f));
                b.QuadFacing(A(a0, out1, dz), A(a1, out1, dz), A(a1, out1, 0), A(a0, out1, 0), new Vector3(MathF.Cos(a0 + MathF.PI / seg * 0.5f), MathF.Sin(a0 + MathF.PI / seg * 0.5f), 0), Palette.Stone.Scale(0.8f));
                b.QuadFacing(A(a0, hw, dz), A(a1, hw, dz), A(a1, hw, 0), A(a0, hw, 0), new Vector3(-MathF.Cos(a0), -MathF.Sin(a0), 0), Palette.Stone.Scale(0.8f));
            }
            // Upright posts carry the ring down to the ground. They have its width of 0.8 and its
            // depth of 0.4, so the two read as one surround.
            for (int s = -1; s <= 1; s += 2)
                b.Box(new Vector3(s * (hw + 0.4f), (g + spring) * 0.5f, z + dz * 0.5f), new Vector3(0.8f, spring - g, 0.4f), Palette.Stone.Scale(0.9f));
        }
        // dark lining: walls and arch facing into the bore
        int arc = 12;
        var lining = Palette.Interior.Scale(1.8f);
        for (int s = -1; s <= 1; s += 2)
            b.QuadFacing(new Vector3(s * hw, g, 0), new Vector3(s * hw, g, length), new Vector3(s * hw, spring, length), new Vector3(s * hw, spring, 0), new Vector3(-s, 0, 0), lining);
        // The lining uses as many segments as the portal ring, so their edges coincide at the
        // bore. Change arc and seg together. Each segment is one flat strip over the whole length.
        for (int k = 0; k < arc; k++)
        {
            float a0 = MathF.PI * k / arc, a1 = MathF.PI * (k + 1) / arc;
            var p0 = new Vector3(MathF.Cos(a0) * hw, spring + MathF.Sin(a0) * hw, 0);
            var p1 = new Vector3(MathF.Cos(a1) * hw, spring + MathF.Sin(a1) * hw, 0);
            // Points from the middle of the segment to the centre of the arch, so the strip is
            // visible from inside the bore.
            var inward = -(p0 + p1) * 0.5f + new Vector3(0, spring, 0);
            b.QuadFacing(p0, p1, p1 + new Vector3(0, 0, length), p0 + new Vector3(0, 0, length), inward, Palette.Vary(lining, k, 0.1f));
        }
        return b.Build("Tunnel");
    }

    /// <summary>Height of the bottom of a portal column at x: the arch over the bore, the ground elsewhere.</summary>
    static float BoreTop(float x, float hw, float spring, float ground)
    {
        // Outside the bore a portal column stands on the ground. Inside, the height follows the
        // half circle: with hw 3.5 and spring 3 it is 6.5 at the centre and 5.8 at x = 2.1.
        if (MathF.Abs(x) >= hw) return ground;
        return spring + MathF.Sqrt(MathF.Max(0, hw * hw - x * x));
    }

    /// <summary>
    /// A bridge carrying the line along +z from 0 to <paramref name="length"/>, origin on the rail top at its
    /// start; the deck's top is at the formation level so the track lies on it. Piers go down
    /// <paramref name="height"/> below the deck.
    /// </summary>
    public static Mesh Bridge(float length = 42f, float width = 6.5f, float height = 9f, float pierSpacing = 14f)
    {
        var b = new MeshBuilder(1024);
        float top = TrackMeshes.FormationLevel, deck = 0.9f;
        b.Box(new Vector3(0, top - deck * 0.5f, length * 0.5f), new Vector3(width, deck, length), Palette.Concrete);
        b.Box(new Vector3(0, top - deck - 0.3f, length * 0.5f), new Vector3(width * 0.7f, 0.6f, length), Palette.ConcreteDark, 0f, BoxFaces.All & ~BoxFaces.PosY);
        // The spacing is a wish: the length is split into the nearest whole number of equal spans,
        // at least one. 42 at 14 gives 3 spans, and 50 gives 4 of 12.5.
        int spans = Math.Max(1, (int)MathF.Round(length / pierSpacing));
        for (int i = 0; i <= spans; i++)
        {
            float z = length * i / spans;
            bool abutment = i == 0 || i == spans;
            // The height counts from the top of the deck, so the deck's thickness is taken off
            // here and the feet end at top - height. It must be greater than deck.
            float pierH = height - deck;
            var size = abutment ? new Vector3(width + 0.6f, pierH, 2.2f) : new Vector3(width * 0.55f, pierH, 1.8f);
            // The end supports are 2.2 deep and move inwards by half of that, which puts their
            // outer faces flush with the ends of the bridge.
            float zc = i == 0 ? z + 1.1f : i == spans ? z - 1.1f : z;
            b.Box(new Vector3(0, top - deck - pierH * 0.5f, zc), size, abutment ? Palette.Stone : Palette.ConcreteDark, 0f, BoxFaces.NoBottom);
            if (!abutment) b.Box(new Vector3(0, top - deck - 0.3f, z), new Vector3(width * 0.8f, 0.6f, 2.2f), Palette.Concrete);
        }
        // parapets with posts and a top rail
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * (width * 0.5f - 0.1f);
            b.Box(new Vector3(x, top + 0.15f, length * 0.5f), new Vector3(0.25f, 0.3f, length), Palette.Concrete);
            // Posts stand every 2 from 0.5 and stop at least 0.4 before the end. A length of 42
            // gives 21, the last at 40.5. They rise from the parapet's top at 0.3 into the rail at
            // about 1.1.
            for (float z = 0.5f; z <= length - 0.4f; z += 2f)
                b.Box(new Vector3(x, top + 0.7f, z), new Vector3(0.08f, 0.8f, 0.08f), Palette.SteelDark);
            b.Box(new Vector3(x, top + 1.12f, length * 0.5f), new Vector3(0.1f, 0.08f, length), Palette.SteelDark);
            b.Box(new Vector3(x, top + 0.7f, length * 0.5f), new Vector3(0.05f, 0.05f, length), Palette.SteelDark);
        }
        return b.Build("Bridge");
    }

    /// <summary>A ring of low, hazy hills around the origin at about <paramref name="radius"/>, for the horizon.</summary>
    public static Mesh DistantHills(float radius = 700f, int count = 16, float height = 70f, int seed = 0)
    {
        var r = new Random(seed);
        var b = new MeshBuilder(count * 64);
        for (int i = 0; i < count; i++)
        {
            // Each hill has an equal share of the circle and strays by up to 0.3 of a share, so
            // neighbours can't change places. With 16 hills a share is 22.5 degrees and the shift
            // at most 6.75.
            float a = MathF.Tau * (i + R(r, -0.3f, 0.3f)) / count, d = radius * R(r, 0.9f, 1.1f);
            float rad = radius * MathF.Tau / count * R(r, 0.6f, 0.95f), h = height * R(r, 0.5f, 1.2f);
            var c = Palette.Vary(Palette.HillFar, seed * 53 + i, 0.08f);
            // The centre lies 2 below the formation level, so somewhat less than the upper half of
            // each ball shows above the ground.
            var place = Matrix4x4.CreateScale(rad, h, rad * R(r, 0.5f, 0.8f)) * Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * d, TrackMeshes.FormationLevel - 2f, MathF.Cos(a) * d);
            // the lower half of a jittered sphere sinks into the ground; keep only the dome visible
            b.Sphere(place, c, 0.18f, seed * 31 + i);
        }
        return b.Build("DistantHills");
    }

    /// <summary>A buffer stop at the end of a line: frame on the rails, red beam with two buffers facing -z. Origin on the rail top.</summary>
    public static Mesh BufferStop()
    {
        var b = new MeshBuilder(256);
        float g = TrackMeshes.Gauge * 0.5f;
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * g, 0.45f, 0.5f), new Vector3(0.2f, 0.9f, 1.6f), Palette.SteelDark, 0.03f);
            b.Wedge(Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(s * g, 0.75f, 1.9f), new Vector3(0.18f, 1.5f, 2.2f), Palette.SteelDark);
        }
        // The beam, buffers and signal disc follow TrainMeshes.BufferHeight, but the frames have
        // fixed heights, so check that they still meet if that value changes.
        b.Box(new Vector3(0, TrainMeshes.BufferHeight, 0), new Vector3(2.8f, 0.5f, 0.35f), Palette.SignRed, 0.04f);
        b.Box(new Vector3(0, TrainMeshes.BufferHeight, -0.18f), new Vector3(1.2f, 0.14f, 0.02f), Palette.White);
        for (int s = -1; s <= 1; s += 2)
        {
            var root = new Vector3(s * 0.95f, TrainMeshes.BufferHeight, -0.15f);
            // The stem starts just inside the beam and the head ends at z = -0.61. A vehicle
            // therefore touches the stop that far before the model's origin.
            b.CylinderBetween(root, root - new Vector3(0, 0, 0.4f), 0.1f, 8, Palette.SteelDark);
            b.CylinderBetween(root - new Vector3(0, 0, 0.4f), root - new Vector3(0, 0, 0.46f), 0.22f, 10, Palette.Steel);
        }
        b.CylinderBetween(new Vector3(0, TrainMeshes.BufferHeight + 0.25f, 0), new Vector3(0, TrainMeshes.BufferHeight + 0.75f, 0), 0.05f, 6, Palette.Steel);
        b.CylinderBetween(new Vector3(0, TrainMeshes.BufferHeight + 0.75f, 0.03f), new Vector3(0, TrainMeshes.BufferHeight + 0.75f, -0.03f), 0.16f, 10, Palette.SignRed);
        return b.Build("BufferStop");
    }

    /// <summary>A small road car facing +z, about 4.2 long, origin on the road under its middle.</summary>
    public static Mesh Car(Color paint)
    {
        var b = new MeshBuilder(512);
        // The wheel radius is also the height of the axles and the underside of the body, so the
        // tyres touch the road at y = 0 and the car rises with larger wheels.
        float wr = 0.32f;
        b.Box(new Vector3(0, wr + 0.3f, 0), new Vector3(1.75f, 0.6f, 4.2f), paint, 0.08f);
        b.Box(new Vector3(0, wr + 0.85f, -0.25f), new Vector3(1.55f, 0.55f, 2.1f), paint, 0.1f);
        // glass all round the cabin
        b.Box(new Vector3(0, wr + 0.87f, 0.83f), new Vector3(1.4f, 0.42f, 0.04f), Palette.Glass);
        b.Box(new Vector3(0, wr + 0.87f, -1.31f), new Vector3(1.4f, 0.42f, 0.04f), Palette.Glass);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * 0.785f, wr + 0.87f, -0.25f), new Vector3(0.02f, 0.4f, 1.9f), Palette.Glass);
            for (int e = -1; e <= 1; e += 2)
            {
                // The tyre reaches 0.93 from the middle and the body 0.875, so the wheel stands
                // out without a cut in the body. The hub ends 0.01 further out to stay visible on
                // the tyre.
                b.CylinderBetween(new Vector3(s * 0.75f, wr, e * 1.35f), new Vector3(s * 0.93f, wr, e * 1.35f), wr, 10, Palette.Black);
                b.CylinderBetween(new Vector3(s * 0.92f, wr, e * 1.35f), new Vector3(s * 0.94f, wr, e * 1.35f), wr * 0.55f, 8, Palette.Steel);
            }
            // The lamps are centred on the body's end faces, so half of their 0.02 thickness
            // shows: pale ones at the +z front, red at the back.
            b.Box(new Vector3(s * 0.6f, wr + 0.4f, 2.1f), new Vector3(0.3f, 0.14f, 0.02f), new Color(1f, 0.97f, 0.8f));
            b.Box(new Vector3(s * 0.6f, wr + 0.4f, -2.1f), new Vector3(0.3f, 0.14f, 0.02f), Palette.SignRed);
        }
        return b.Build("Car");
    }
}
