using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;

namespace Ironway.Game.Content.Meshes;

/// <summary>A passenger carriage: the body, four sliding doors, and where its two bogies go.</summary>
public sealed class CarriageModel
{
    public Mesh body;
    /// <summary>LeftFront, LeftBack, RightFront, RightBack. Front is +z; left is +x (facing +z with +y up, +x lies to the left).</summary>
    public MeshPart[] doors;
    /// <summary>How far each door moves from closed to open, in the carriage's space (along the side).</summary>
    public Vector3[] doorOpenOffsets;
    /// <summary>Bogie origins (at rail top) under the body, front first.</summary>
    public Vector3[] bogiePositions;
    public float length;
}

/// <summary>An engine body with its bogie origins and where its head lamps shine from.</summary>
public sealed class EngineModel
{
    public Mesh body;
    public Vector3[] bogiePositions;
    /// <summary>Centres of the two front lamp lenses, facing +z.</summary>
    public Vector3[] headLampPositions;
    public float length;
}

/// <summary>
/// Rail vehicles. Every body stands with its origin on the rail top under its middle, +z forward,
/// +y up, and <c>length</c> measured over the buffers. Wheels turn about their local x axis.
/// </summary>
public static class TrainMeshes
{
    public const float Width = 3.0f;
    public const float Height = 3.8f;
    /// <summary>Underside of the body sides; the underframe hangs below it.</summary>
    public const float BodyBottom = 1.05f;
    public const float EaveHeight = 3.35f;
    public const float BufferHeight = 0.95f;
    public const float BufferLength = 0.35f;
    public const float DoorWidth = 1.3f;
    public const float DoorBottom = 1.15f;
    public const float DoorHeight = 2.05f;
    public const float DefaultWheelRadius = 0.5f;
    public const float BogieWheelbase = 2.5f;

    static readonly Vector2[] RoofProfile =
    {
        new(Width * 0.5f, 0f), new(Width * 0.46f, 0.25f), new(Width * 0.3f, Height - EaveHeight),
        new(-Width * 0.3f, Height - EaveHeight), new(-Width * 0.46f, 0.25f), new(-Width * 0.5f, 0f),
    };

    /// <summary>Where the door openings' centres lie along the body (front first).</summary>
    public static float DoorCentreZ(float length, bool front)
    {
        float shell = length - 2 * BufferLength;
        return (front ? 1 : -1) * (shell * 0.5f - 2.0f);
    }

    public static CarriageModel Carriage(Livery livery, float length = 20f)
    {
        length = MathF.Max(length, 9f);
        var b = new MeshBuilder(2048);
        float shell = length - 2 * BufferLength, hs = shell * 0.5f;
        Shell(b, livery, -hs, hs);
        Roof(b, livery, -hs, hs);
        EndDetails(b, livery, hs, length * 0.5f, true);
        EndDetails(b, livery, -hs, -length * 0.5f, false);

        float zf = DoorCentreZ(length, true), zb = DoorCentreZ(length, false);
        float hw = Width * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (hw + 0.01f);
            var outward = new Vector3(side, 0, 0);
            // stripes above and below the windows, broken at the doors
            SideBand(b, side, 1.78f, 1.92f, -hs, hs, zf, zb, livery.stripe);
            SideBand(b, side, 3.08f, 3.14f, -hs, hs, zf, zb, livery.stripe);
            // door openings: dark recesses the door slabs cover when shut
            SideQuad(b, x, outward, DoorBottom, DoorBottom + DoorHeight, zf - DoorWidth * 0.5f, zf + DoorWidth * 0.5f, Palette.Interior);
            SideQuad(b, x, outward, DoorBottom, DoorBottom + DoorHeight, zb - DoorWidth * 0.5f, zb + DoorWidth * 0.5f, Palette.Interior);
            // windows between and beyond the doors, sized to fill the space evenly
            WindowRow(b, side, zb + DoorWidth * 0.5f + 0.5f, zf - DoorWidth * 0.5f - 0.5f, 1.25f);
            WindowRow(b, side, zf + DoorWidth * 0.5f + 0.4f, hs - 0.5f, 1.25f);
            WindowRow(b, side, -hs + 0.5f, zb - DoorWidth * 0.5f - 0.4f, 1.25f);
        }
        Underframe(b, livery, -hs + 1f, hs - 1f);

        var doors = new MeshPart[4];
        var offsets = new Vector3[4];
        string[] names = { "DoorLeftFront", "DoorLeftBack", "DoorRightFront", "DoorRightBack" };
        for (int i = 0; i < 4; i++)
        {
            int side = i < 2 ? 1 : -1;
            bool front = i % 2 == 0;
            float z = front ? zf : zb;
            doors[i] = new MeshPart(names[i], Door(livery, side), new Vector3(side * (hw + 0.045f), DoorBottom + DoorHeight * 0.5f, z));
            // doors slide toward the middle of the carriage, over the wall
            offsets[i] = new Vector3(0, 0, front ? -DoorWidth : DoorWidth);
        }
        float bogieZ = hs - 3.0f;
        return new CarriageModel
        {
            body = b.Build("Carriage"),
            doors = doors,
            doorOpenOffsets = offsets,
            bogiePositions = new[] { new Vector3(0, 0, bogieZ), new Vector3(0, 0, -bogieZ) },
            length = length,
        };
    }

    /// <summary>A sliding door slab around its own centre, its outer face toward <paramref name="side"/> (+1 the +x side, -1 the -x side).</summary>
    public static Mesh Door(Livery livery, int side)
    {
        var b = new MeshBuilder(64);
        b.Box(Vector3.Zero, new Vector3(0.06f, DoorHeight, DoorWidth), livery.body.Scale(0.92f));
        float x = side * 0.035f;
        b.Box(new Vector3(x, DoorHeight * 0.18f, 0), new Vector3(0.012f, DoorHeight * 0.42f, DoorWidth * 0.7f), Palette.Glass);
        b.Box(new Vector3(x, -DoorHeight * 0.28f, 0), new Vector3(0.012f, 0.12f, DoorWidth), livery.stripe);
        return b.Build("Door");
    }

    public static EngineModel Engine(Livery livery, float length = 17f, bool electric = false)
    {
        length = MathF.Max(length, 10f);
        var b = new MeshBuilder(2048);
        float shell = length - 2 * BufferLength, hs = shell * 0.5f, hw = Width * 0.5f;
        float cabFront = hs - 1.5f;           // windscreen foot
        float screenTop = cabFront - 0.7f;    // where the raked windscreen meets the roof
        float noseTop = 2.35f;

        // long body behind the windscreen
        Shell(b, livery, -hs, screenTop);
        Roof(b, livery, -hs, screenTop);
        // cab block from the windscreen's top back edge to its foot, under the raked glass
        b.Box(new Vector3(0, (BodyBottom + noseTop) * 0.5f, (screenTop + cabFront) * 0.5f), new Vector3(Width, noseTop - BodyBottom, cabFront - screenTop), livery.body);
        var wedge = new Vector3(Width, EaveHeight - noseTop, cabFront - screenTop);
        b.Wedge(new Vector3(0, noseTop + wedge.Y * 0.5f, screenTop + wedge.Z * 0.5f), wedge, livery.body);
        // windscreen panes laid on the slope, a hair proud of it
        var slopeN = Vector3.Normalize(new Vector3(0, wedge.Z, wedge.Y));
        for (int pane = -1; pane <= 1; pane += 2)
        {
            float x0 = pane * 0.08f, x1 = pane * (hw - 0.18f);
            Vector3 S(float x, float t) => new Vector3(x, EaveHeight - wedge.Y * t, screenTop + wedge.Z * t) + slopeN * 0.02f;
            b.QuadFacing(S(x0, 0.12f), S(x1, 0.12f), S(x1, 0.88f), S(x0, 0.88f), slopeN, Palette.Glass);
        }
        // nose in front of the cab: lower block with a sloped bonnet
        float noseLen = hs - cabFront;
        b.Box(new Vector3(0, (BodyBottom + 1.95f) * 0.5f, cabFront + noseLen * 0.5f), new Vector3(Width - 0.1f, 1.95f - BodyBottom, noseLen), livery.body, 0.08f);
        b.Wedge(new Vector3(0, (1.95f + noseTop) * 0.5f, cabFront + noseLen * 0.5f), new Vector3(Width - 0.1f, noseTop - 1.95f, noseLen), livery.body);
        // nose stripe and head lamps
        b.Box(new Vector3(0, 1.55f, hs + 0.015f), new Vector3(Width - 0.3f, 0.22f, 0.03f), livery.stripe);
        var lamps = new Vector3[2];
        for (int s = -1; s <= 1; s += 2)
        {
            var c = new Vector3(s * 0.95f, 1.78f, hs);
            b.CylinderBetween(c - new Vector3(0, 0, 0.05f), c + new Vector3(0, 0, 0.12f), 0.17f, 10, livery.trim);
            b.CylinderBetween(c + new Vector3(0, 0, 0.12f), c + new Vector3(0, 0, 0.14f), 0.12f, 10, new Color(1f, 0.97f, 0.82f));
            lamps[(s + 1) / 2] = c + new Vector3(0, 0, 0.14f);
        }
        // top lamp over the windscreen
        b.CylinderBetween(new Vector3(0, EaveHeight + 0.1f, screenTop - 0.1f), new Vector3(0, EaveHeight + 0.1f, screenTop + 0.08f), 0.12f, 8, livery.trim);

        // sides: livery stripe the full length, cab side windows, grilles
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (hw + 0.02f);
            var outward = new Vector3(side, 0, 0);
            SideBand(b, side, 1.55f, 1.85f, -hs + 0.1f, cabFront, float.NaN, float.NaN, livery.stripe);
            // cab side window and door line
            SideQuad(b, x, outward, 2.25f, 3.1f, screenTop - 1.3f, screenTop - 0.25f, Palette.Glass);
            SideQuad(b, x, outward, 1.9f, 3.1f, screenTop - 1.45f, screenTop - 1.38f, livery.trim);
            SideQuad(b, x, outward, 1.9f, 3.1f, screenTop - 0.17f, screenTop - 0.1f, livery.trim);
            // engine-room grilles
            float g0 = -hs + 1.2f, g1 = screenTop - 2.2f;
            int grilles = Math.Max(1, (int)((g1 - g0) / 2.2f));
            float gw = (g1 - g0) / grilles;
            for (int i = 0; i < grilles; i++)
                SideQuad(b, x, outward, 2.2f, 3.05f, g0 + i * gw + 0.2f, g0 + (i + 1) * gw - 0.2f, Color.Lerp(livery.trim, livery.body, 0.25f));
        }
        // roof details
        if (electric)
        {
            Pantograph(b, -hs * 0.45f, livery.trim);
            b.Box(new Vector3(0, EaveHeight + 0.5f, -hs * 0.1f), new Vector3(1.2f, 0.18f, 3f), Palette.Steel, 0.04f);
        }
        else
        {
            b.Box(new Vector3(0, EaveHeight + 0.46f, -hs * 0.35f), new Vector3(1.6f, 0.14f, hs * 0.9f), Palette.SteelDark, 0.04f);
            for (int f = 0; f < 2; f++)
                b.Cylinder(new Vector3(0, EaveHeight + 0.5f, -hs * 0.55f + f * 1.6f), 0.55f, 0.12f, 12, Palette.Steel);
            b.Cylinder(new Vector3(0.5f, EaveHeight + 0.42f, screenTop - 1.6f), 0.14f, 0.45f, 8, Palette.SteelDark);
        }
        // horns
        for (int s = -1; s <= 1; s += 2)
            b.CylinderBetween(new Vector3(s * 0.3f, EaveHeight + 0.5f, screenTop - 0.9f), new Vector3(s * 0.3f, EaveHeight + 0.5f, screenTop - 0.4f), 0.06f, 6, Palette.Steel);

        EndDetails(b, livery, hs, length * 0.5f, true, gangway: false);
        EndDetails(b, livery, -hs, -length * 0.5f, false);
        Underframe(b, livery, -hs + 1.5f, hs - 1.5f);
        float bogieZ = hs - 3.2f;
        return new EngineModel
        {
            body = b.Build(electric ? "ElectricEngine" : "DieselEngine"),
            bogiePositions = new[] { new Vector3(0, 0, bogieZ), new Vector3(0, 0, -bogieZ) },
            headLampPositions = lamps,
            length = length,
        };
    }

    /// <summary>
    /// One wheel of <paramref name="radius"/>, centred on its axle at the origin, turning about x: a rim
    /// ring, a hub and six spokes, so that the turning shows.
    /// </summary>
    public static Mesh Wheel(float radius = DefaultWheelRadius, float thickness = 0.14f, Color? spokes = null)
    {
        var b = new MeshBuilder(256);
        var spokeColour = spokes ?? Palette.Steel;
        float rin = radius * 0.8f;
        // the rim's flats touch the given radius, so the wheel rests exactly on the rail
        const int sides = 20;
        float outer = radius / MathF.Cos(MathF.PI / sides);
        var toX = MeshBuilder.AlignY(new Vector3(-thickness * 0.5f, 0, 0), Vector3.UnitX);
        b.Tube(toX, outer, rin, thickness, sides, Palette.SteelDark, Palette.Steel, Color.Lerp(Palette.Steel, Palette.White, 0.35f));
        var hubPlace = MeshBuilder.AlignY(new Vector3(-thickness * 0.6f, 0, 0), Vector3.UnitX);
        b.Frustum(hubPlace, radius * 0.26f, radius * 0.26f, thickness * 1.2f, 10, Palette.SignRed.Scale(0.7f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var dir = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            float mid = (radius * 0.24f + rin) * 0.5f, len = rin - radius * 0.24f + 0.02f;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
            b.Box(dir * mid, new Vector3(thickness * 0.6f, radius * 0.1f, len), rot, spokeColour);
        }
        return b.Build("Wheel");
    }

    /// <summary>Where the four wheels sit in a bogie: both rails (+x first) of the front axle, then the back axle.</summary>
    public static Vector3[] BogieWheelPositions(float wheelRadius = DefaultWheelRadius)
    {
        float g = TrackMeshes.Gauge * 0.5f, a = BogieWheelbase * 0.5f;
        return new[] { new Vector3(g, wheelRadius, a), new Vector3(-g, wheelRadius, a), new Vector3(g, wheelRadius, -a), new Vector3(-g, wheelRadius, -a) };
    }

    /// <summary>A bogie frame around its origin on the rail top: side frames outside the wheels, bolster, axle boxes, springs and axles.</summary>
    public static Mesh Bogie(float wheelRadius = DefaultWheelRadius, Color? frame = null)
    {
        var b = new MeshBuilder(512);
        var c = frame ?? Palette.SteelDark;
        float a = BogieWheelbase * 0.5f, fx = TrackMeshes.Gauge * 0.5f + 0.26f, y = wheelRadius;
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * fx, y + 0.05f, 0), new Vector3(0.14f, 0.3f, BogieWheelbase + 0.9f), c, 0.03f);
            b.Box(new Vector3(s * fx, y + 0.22f, 0), new Vector3(0.16f, 0.12f, 1.2f), c.Scale(1.15f));
            for (int e = -1; e <= 1; e += 2)
            {
                b.Box(new Vector3(s * fx, y, e * a), new Vector3(0.24f, 0.26f, 0.3f), Palette.Steel, 0.03f);
                b.Cylinder(new Vector3(s * fx, y + 0.2f, e * a * 0.45f), 0.09f, BodyBottom - 0.25f - (y + 0.2f), 8, Palette.SignRed.Scale(0.55f));
            }
        }
        b.Box(new Vector3(0, y + 0.1f, 0), new Vector3(fx * 2f, 0.26f, 0.55f), c, 0.03f);
        for (int e = -1; e <= 1; e += 2)
            b.CylinderBetween(new Vector3(-fx, y, e * a), new Vector3(fx, y, e * a), 0.08f, 8, Palette.Steel);
        return b.Build("Bogie");
    }

    /// <summary>
    /// A whole engine in one static mesh (bogies and wheels included), for trains that only pass by;
    /// <paramref name="far"/>: the model for seeing from afar, with plain discs for wheels and flat bogie frames.
    /// </summary>
    public static Mesh TrafficEngine(Livery livery, float length = 17f, bool electric = false, bool far = false)
    {
        var engine = Engine(livery, length, electric);
        var b = new MeshBuilder(8192);
        b.Append(engine.body, Matrix4x4.Identity);
        AppendRunningGear(b, engine.bogiePositions, far);
        return b.BuildIndexed(far ? "TrafficEngine-far" : "TrafficEngine");
    }

    /// <summary>Bogies and wheels under a static vehicle mesh: the full models, or for far away a side frame and eight-sided discs.</summary>
    public static void AppendRunningGear(MeshBuilder b, Vector3[] bogiePositions, bool far)
    {
        var wheels = BogieWheelPositions();
        if (!far)
        {
            var bogie = Bogie();
            var wheel = Wheel();
            foreach (var bp in bogiePositions)
            {
                b.Append(bogie, Matrix4x4.CreateTranslation(bp));
                foreach (var wp in wheels) b.Append(wheel, Matrix4x4.CreateTranslation(bp + wp));
            }
            return;
        }
        float fx = TrackMeshes.Gauge * 0.5f + 0.26f, y = DefaultWheelRadius, t = 0.07f;
        foreach (var bp in bogiePositions)
        {
            for (int s = -1; s <= 1; s += 2)
                b.Box(bp + new Vector3(s * fx, y + 0.05f, 0), new Vector3(0.14f, 0.3f, BogieWheelbase + 0.9f), Palette.SteelDark);
            foreach (var wp in wheels)
                b.CylinderBetween(bp + wp - new Vector3(t, 0, 0), bp + wp + new Vector3(t, 0, 0), DefaultWheelRadius, 8, Palette.SteelDark);
        }
    }

    // ---- shared pieces ----

    static void Shell(MeshBuilder b, Livery livery, float z0, float z1)
    {
        b.Box(new Vector3(0, (BodyBottom + EaveHeight) * 0.5f, (z0 + z1) * 0.5f), new Vector3(Width, EaveHeight - BodyBottom, z1 - z0), livery.body, 0.05f);
    }

    static void Roof(MeshBuilder b, Livery livery, float z0, float z1)
    {
        b.Prism(Matrix4x4.CreateTranslation(0, EaveHeight, (z0 + z1) * 0.5f), RoofProfile, z1 - z0, livery.roof);
        // a rain strip where the roof meets the sides
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(s * (Width * 0.5f - 0.01f), EaveHeight + 0.02f, (z0 + z1) * 0.5f), new Vector3(0.05f, 0.05f, z1 - z0 - 0.1f), livery.trim);
    }

    static void SideQuad(MeshBuilder b, float x, Vector3 outward, float y0, float y1, float z0, float z1, Color c)
        => b.QuadFacing(new Vector3(x, y0, z0), new Vector3(x, y0, z1), new Vector3(x, y1, z1), new Vector3(x, y1, z0), outward, c);

    /// <summary>A horizontal band on one side from z0 to z1, left open over the door openings at zf and zb.</summary>
    static void SideBand(MeshBuilder b, int side, float y0, float y1, float z0, float z1, float zf, float zb, Color c)
    {
        float x = side * (Width * 0.5f + 0.012f);
        var outward = new Vector3(side, 0, 0);
        if (float.IsNaN(zf)) { SideQuad(b, x, outward, y0, y1, z0, z1, c); return; }
        float h = DoorWidth * 0.5f + 0.05f;
        SideQuad(b, x, outward, y0, y1, z0, zb - h, c);
        SideQuad(b, x, outward, y0, y1, zb + h, zf - h, c);
        SideQuad(b, x, outward, y0, y1, zf + h, z1, c);
    }

    /// <summary>Evenly spaced window panes with light frames between z0 and z1.</summary>
    static void WindowRow(MeshBuilder b, int side, float z0, float z1, float target)
    {
        float span = z1 - z0;
        if (span < 0.6f) return;
        int n = Math.Max(1, (int)MathF.Round(span / (target + 0.3f)));
        float pitch = span / n;
        float x = side * (Width * 0.5f + 0.022f), xf = side * (Width * 0.5f + 0.015f);
        var outward = new Vector3(side, 0, 0);
        for (int i = 0; i < n; i++)
        {
            float a = z0 + i * pitch + 0.15f, c = z0 + (i + 1) * pitch - 0.15f;
            SideQuad(b, xf, outward, 2.02f, 3.0f, a - 0.05f, c + 0.05f, Palette.WindowFrame);
            SideQuad(b, x, outward, 2.07f, 2.95f, a, c, Palette.Glass);
        }
    }

    /// <summary>End wall details: gangway, buffers with round plates, coupler; <paramref name="zEnd"/> is the buffer face.</summary>
    static void EndDetails(MeshBuilder b, Livery livery, float zShell, float zEnd, bool front, bool gangway = true)
    {
        float dir = front ? 1 : -1;
        // headstock beam under the end wall
        b.Box(new Vector3(0, BufferHeight, zShell - dir * 0.1f), new Vector3(Width - 0.2f, 0.36f, 0.24f), livery.trim);
        for (int s = -1; s <= 1; s += 2)
        {
            var root = new Vector3(s * 0.95f, BufferHeight, zShell);
            var tip = new Vector3(s * 0.95f, BufferHeight, zEnd - dir * 0.05f);
            b.CylinderBetween(root, tip, 0.1f, 8, Palette.SteelDark);
            b.CylinderBetween(tip, new Vector3(tip.X, tip.Y, zEnd), 0.2f, 10, Palette.Steel);
        }
        b.Box(new Vector3(0, BufferHeight, zShell + dir * BufferLength * 0.45f), new Vector3(0.22f, 0.18f, BufferLength * 0.9f), Palette.SteelDark);
        // gangway doorway on the end wall
        if (gangway) b.Box(new Vector3(0, 2.2f, zShell + dir * 0.01f), new Vector3(0.9f, 2.0f, 0.03f), livery.trim);
    }

    static void Underframe(MeshBuilder b, Livery livery, float z0, float z1)
    {
        b.Box(new Vector3(0, BodyBottom - 0.15f, (z0 + z1) * 0.5f), new Vector3(Width - 0.3f, 0.3f, z1 - z0), livery.trim);
        // tanks and boxes between the bogies
        float mid = (z0 + z1) * 0.5f;
        b.Box(new Vector3(0, BodyBottom - 0.5f, mid), new Vector3(Width * 0.6f, 0.5f, MathF.Min(4f, (z1 - z0) * 0.3f)), Palette.SteelDark, 0.06f);
    }

    static void Pantograph(MeshBuilder b, float z, Color c)
    {
        float y0 = EaveHeight + 0.45f;
        b.Box(new Vector3(0, y0, z), new Vector3(1.4f, 0.08f, 1.2f), c);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Cylinder(new Vector3(s * 0.6f, EaveHeight + 0.3f, z), 0.07f, 0.15f, 6, Palette.White);
            var knee = new Vector3(s * 0.45f, y0 + 0.55f, z - 0.7f);
            b.CylinderBetween(new Vector3(s * 0.45f, y0, z + 0.4f), knee, 0.035f, 5, Palette.Steel);
            b.CylinderBetween(knee, new Vector3(s * 0.45f, y0 + 1.1f, z), 0.03f, 5, Palette.Steel);
        }
        b.Box(new Vector3(0, y0 + 1.12f, z), new Vector3(1.8f, 0.05f, 0.12f), Palette.Steel);
    }
}
