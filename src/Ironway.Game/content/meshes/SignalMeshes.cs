using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;

namespace Ironway.Game.Content.Meshes;

/// <summary>A signal: the mast and head, two lamps whose material shows the aspect, and a semaphore arm.</summary>
public sealed class SignalModel
{
    public Mesh mast;
    /// <summary>Upper lamp (stop). Its mesh is plain white and unshaded: give it a red emissive material when lit.</summary>
    public MeshPart redLamp;
    /// <summary>Lower lamp (clear), white and unshaded like the red one.</summary>
    public MeshPart greenLamp;
    /// <summary>Pivots on the mast, pointing along +x; turn it about its local z by up to 45° to raise it.</summary>
    public MeshPart arm;
}

/// <summary>A speed-limit sign with a blank white disc for the number.</summary>
public sealed class SpeedSignModel
{
    public Mesh mesh;
    /// <summary>Middle of the white face, a hair in front of it.</summary>
    public Vector3 faceCentre;
    public Vector3 faceNormal;
    /// <summary>Radius of the white area inside the red ring.</summary>
    public float faceRadius;
}

/// <summary>A level crossing: road, posts and warning crosses in one mesh, and two booms that swing up.</summary>
public sealed class CrossingModel
{
    public Mesh mesh;
    /// <summary>
    /// The two boom arms (one each side of the line), lying down across the whole road along their local +z.
    /// Turn a boom by -90° about its local x axis to raise it.
    /// </summary>
    public MeshPart[] booms;
    public float roadWidth;
}

/// <summary>The post of a junction indicator and its three boards (left, straight, right).</summary>
public sealed class JunctionIndicatorModel
{
    public Mesh post;
    /// <summary>Boards with a white arrow on a dark plate; tint or light them through their material.</summary>
    public MeshPart left, straight, right;
}

/// <summary>
/// Lineside furniture. Each stands with its origin on the ground at its foot, or on the rail top for the
/// crossing, and faces -z: toward a train coming along +z. Seen by that driver, +x is on the left.
/// </summary>
public static class SignalMeshes
{
    public const float LampRadius = 0.17f;

    public static SignalModel Signal(float mastHeight = 6f)
    {
        var b = new MeshBuilder(512);
        b.Box(new Vector3(0, 0.15f, 0), new Vector3(0.7f, 0.3f, 0.7f), Palette.Concrete, 0.03f);
        b.Cylinder(new Vector3(0, 0.3f, 0), 0.11f, mastHeight - 0.3f, 8, Palette.Steel);
        b.Cone(new Vector3(0, mastHeight, 0), 0.14f, 0.25f, 8, Palette.Steel);
        // ladder up the back of the mast
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(s * 0.18f, mastHeight * 0.4f, 0.2f), new Vector3(0.03f, mastHeight * 0.7f, 0.03f), Palette.SteelDark);
        for (float y = 0.6f; y < mastHeight * 0.75f; y += 0.35f)
            b.Box(new Vector3(0, y, 0.2f), new Vector3(0.36f, 0.025f, 0.025f), Palette.SteelDark);
        // lamp head: a dark plate with a white border, two hooded lamps
        float headY = mastHeight - 1.2f;
        b.Box(new Vector3(0, headY, -0.16f), new Vector3(0.62f, 1.2f, 0.22f), Palette.Black, 0.05f);
        b.Box(new Vector3(0, headY, -0.05f), new Vector3(0.8f, 1.4f, 0.04f), Palette.White, 0.03f);
        var red = new Vector3(0, headY + 0.27f, -0.28f);
        var green = new Vector3(0, headY - 0.27f, -0.28f);
        foreach (var c in stackalloc Vector3[] { red, green })
        {
            // hood over each lamp
            b.Box(c + new Vector3(0, 0.2f, -0.12f), new Vector3(0.42f, 0.04f, 0.26f), Palette.Black);
            b.CylinderBetween(c + new Vector3(0, 0, 0.02f), c + new Vector3(0, 0, -0.005f), LampRadius + 0.04f, 12, Palette.SteelDark);
        }
        var armPivot = new Vector3(0.12f, mastHeight - 0.2f, -0.16f);
        b.Cylinder(armPivot + new Vector3(0, -0.08f, 0), 0.06f, 0.16f, 6, Palette.SteelDark);
        return new SignalModel
        {
            mast = b.Build("SignalMast"),
            redLamp = new MeshPart("LampRed", Lamp(LampRadius), red + new Vector3(0, 0, -0.01f)),
            greenLamp = new MeshPart("LampGreen", Lamp(LampRadius), green + new Vector3(0, 0, -0.01f)),
            arm = new MeshPart("SemaphoreArm", SemaphoreArm(), armPivot),
        };
    }

    /// <summary>A round lamp lens facing -z around its own centre: white and unshaded, so its material colour shows as it is.</summary>
    public static Mesh Lamp(float radius = LampRadius)
    {
        var b = new MeshBuilder(64) { Shading = false };
        b.CylinderBetween(new Vector3(0, 0, 0.02f), new Vector3(0, 0, -0.03f), radius, 14, Color.White);
        return b.Build("Lamp");
    }

    /// <summary>A semaphore arm from its pivot along +x: red blade with a white band, spectacle plate near the pivot.</summary>
    public static Mesh SemaphoreArm(float length = 1.6f)
    {
        var b = new MeshBuilder(128);
        b.Box(new Vector3(length * 0.5f + 0.1f, 0, -0.04f), new Vector3(length, 0.24f, 0.04f), Palette.SignRed);
        b.Box(new Vector3(length * 0.78f, 0, -0.065f), new Vector3(0.18f, 0.25f, 0.012f), Palette.White);
        b.Box(new Vector3(0, 0, -0.03f), new Vector3(0.28f, 0.28f, 0.05f), Palette.SteelDark, 0.03f);
        b.Box(new Vector3(-0.18f, -0.1f, -0.03f), new Vector3(0.14f, 0.5f, 0.04f), Palette.SteelDark);
        return b.Build("SemaphoreArm");
    }

    public static SpeedSignModel SpeedSign(float postHeight = 2.6f, float radius = 0.55f)
    {
        var b = new MeshBuilder(256);
        b.Cylinder(Vector3.Zero, 0.05f, postHeight, 6, Palette.Steel);
        var c = new Vector3(0, postHeight + radius - 0.1f, 0);
        b.CylinderBetween(c + new Vector3(0, 0, 0.04f), c + new Vector3(0, 0, -0.06f), 0.07f, 6, Palette.SteelDark);
        // red ring: a disc of the full radius, the white face laid over it
        b.CylinderBetween(c + new Vector3(0, 0, -0.06f), c + new Vector3(0, 0, -0.1f), radius, 20, Palette.SignRed);
        float inner = radius * 0.76f;
        b.CylinderBetween(c + new Vector3(0, 0, -0.1f), c + new Vector3(0, 0, -0.115f), inner, 20, Palette.White);
        return new SpeedSignModel
        {
            mesh = b.Build("SpeedSign"),
            faceCentre = c + new Vector3(0, 0, -0.125f),
            faceNormal = -Vector3.UnitZ,
            faceRadius = inner,
        };
    }

    /// <summary>
    /// A crossing for a road running along x over a track running along z, origin on the rail top at the
    /// crossing's middle. The road surface is laid level with the rail tops between the lines and ramps
    /// down to the formation level on both sides.
    /// </summary>
    public static CrossingModel Crossing(float roadWidth = 6f, float roadLength = 40f)
    {
        var b = new MeshBuilder(1024);
        float hw = roadWidth * 0.5f, hl = roadLength * 0.5f, deck = 2.8f, ramp = 6.5f, y0 = -0.03f, yg = TrackMeshes.FormationLevel + 0.02f;
        // deck between and beside the rails, with a gap for each rail head
        float g = TrackMeshes.Gauge * 0.5f, gap = 0.09f;
        DeckStrip(b, -deck, -g - gap, y0, hw, Palette.Asphalt);
        DeckStrip(b, -g + gap, g - gap, y0, hw, Palette.Asphalt.Scale(1.05f));
        DeckStrip(b, g + gap, deck, y0, hw, Palette.Asphalt);
        for (int s = -1; s <= 1; s += 2)
        {
            // ramp down and the road beyond
            float xa = s * deck, xb = s * ramp, xc = s * hl;
            RoadQuad(b, xa, y0, xb, yg, hw, Palette.Asphalt);
            RoadQuad(b, xb, yg, xc, yg, hw, Palette.Asphalt);
            // sides of the raised deck and ramp
            for (int e = -1; e <= 1; e += 2)
                b.QuadFacing(new Vector3(xa, y0, e * hw), new Vector3(xb, yg, e * hw), new Vector3(xb, yg - 0.3f, e * hw), new Vector3(xa, yg - 0.3f, e * hw), new Vector3(0, 0, e), Palette.ConcreteDark);
            // white edge lines on the outer road
            for (int e = -1; e <= 1; e += 2)
                b.Box(new Vector3((xb + xc) * 0.5f, yg + 0.012f, e * (hw - 0.25f)), new Vector3(MathF.Abs(xc - xb) - 0.5f, 0.01f, 0.12f), Palette.White);
            // stop line
            b.Box(new Vector3(s * (ramp + 1.2f), yg + 0.012f, -s * hw * 0.5f), new Vector3(0.3f, 0.01f, hw - 0.3f), Palette.White);
        }
        for (int e = -1; e <= 1; e += 2)
            b.QuadFacing(new Vector3(-deck, y0, e * hw), new Vector3(deck, y0, e * hw), new Vector3(deck, yg - 0.3f, e * hw), new Vector3(-deck, yg - 0.3f, e * hw), new Vector3(0, 0, e), Palette.ConcreteDark);

        // gate posts at opposite corners; each boom lies across its half of the road
        float postX = 4.6f, postZ = hw + 0.7f, pivotY = yg + 1.1f, boomLen = postZ + hw + 0.3f;
        var booms = new MeshPart[2];
        for (int s = -1; s <= 1; s += 2)
        {
            var foot = new Vector3(s * postX, yg, -s * postZ);
            b.Box(foot + new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.2f, 0.6f), Palette.Concrete);
            b.Box(foot + new Vector3(0, 0.75f, 0), new Vector3(0.35f, 1.3f, 0.35f), Palette.White, 0.04f);
            b.Box(foot + new Vector3(0, 1.3f, 0), new Vector3(0.4f, 0.3f, 0.4f), Palette.SteelDark, 0.04f);
            var rot = s > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            booms[(s + 1) / 2] = new MeshPart(s < 0 ? "BoomA" : "BoomB", Boom(boomLen), new Vector3(foot.X - s * 0.3f, pivotY, foot.Z), rot);
            // warning cross facing the road traffic coming toward the line on this side
            CrossSign(b, new Vector3(s * (ramp + 2.2f), yg, s * (hw + 1.2f)), s);
        }
        return new CrossingModel { mesh = b.Build("Crossing"), booms = booms, roadWidth = roadWidth };
    }

    static void DeckStrip(MeshBuilder b, float x0, float x1, float y, float hw, Color c)
    {
        b.QuadFacing(new Vector3(x0, y, -hw), new Vector3(x1, y, -hw), new Vector3(x1, y, hw), new Vector3(x0, y, hw), Vector3.UnitY, c);
    }

    static void RoadQuad(MeshBuilder b, float xa, float ya, float xb, float yb, float hw, Color c)
        => b.QuadFacing(new Vector3(xa, ya, -hw), new Vector3(xb, yb, -hw), new Vector3(xb, yb, hw), new Vector3(xa, ya, hw), Vector3.UnitY, c);

    /// <summary>A boom arm from its hinge along +z in red and white stripes, with a counterweight behind the hinge.</summary>
    public static Mesh Boom(float length = 6.2f)
    {
        var b = new MeshBuilder(256);
        int stripes = Math.Max(3, (int)MathF.Round(length / 0.8f));
        float seg = length / stripes;
        for (int i = 0; i < stripes; i++)
        {
            float taper = 1f - 0.35f * i / stripes;
            b.Box(new Vector3(0, 0, (i + 0.5f) * seg), new Vector3(0.1f, 0.16f * taper, seg), i % 2 == 0 ? Palette.SignRed : Palette.White);
        }
        b.Box(new Vector3(0, 0, -0.45f), new Vector3(0.22f, 0.3f, 0.55f), Palette.SteelDark, 0.03f);
        b.CylinderBetween(new Vector3(-0.16f, 0, 0), new Vector3(0.16f, 0, 0), 0.09f, 8, Palette.Steel);
        return b.Build("Boom");
    }

    /// <summary>A St Andrew's cross on a post, its face toward +x (side = 1) or -x (side = -1).</summary>
    static void CrossSign(MeshBuilder b, Vector3 foot, int side)
    {
        b.Cylinder(foot, 0.06f, 2.9f, 6, Palette.Steel);
        var c = foot + new Vector3(side * 0.07f, 2.6f, 0);
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI * 0.5f);
        for (int k = -1; k <= 1; k += 2)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k * MathF.PI * 0.25f) * face;
            b.Box(c + new Vector3(side * 0.01f * k, 0, 0), new Vector3(1.3f, 0.2f, 0.03f), rot, Palette.White);
            b.Box(c + new Vector3(side * (0.01f * k + 0.018f), 0, 0), new Vector3(1.1f, 0.08f, 0.01f), rot, Palette.SignRed);
        }
        // twin red flashers under the cross
        for (int k = -1; k <= 1; k += 2)
            b.CylinderBetween(foot + new Vector3(side * 0.05f, 1.9f, k * 0.3f), foot + new Vector3(side * 0.16f, 1.9f, k * 0.3f), 0.12f, 10, Palette.SignRed.Scale(0.7f));
        b.Box(foot + new Vector3(side * 0.03f, 1.9f, 0), new Vector3(0.06f, 0.32f, 0.9f), Palette.Black);
    }

    public static JunctionIndicatorModel JunctionIndicator(float height = 3.2f, float boardSize = 0.6f)
    {
        var b = new MeshBuilder(256);
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.2f, 0.5f), Palette.Concrete);
        b.Cylinder(new Vector3(0, 0.2f, 0), 0.07f, height - 0.2f, 8, Palette.Steel);
        float span = boardSize * 3.4f;
        b.Box(new Vector3(0, height, 0.02f), new Vector3(span, 0.12f, 0.12f), Palette.SteelDark);
        float pitch = boardSize * 1.15f, by = height + boardSize * 0.5f + 0.08f;
        // seen by the driver (looking +z) the left board sits at +x
        return new JunctionIndicatorModel
        {
            post = b.Build("JunctionPost"),
            left = new MeshPart("JunctionLeft", ArrowBoard(boardSize, 1), new Vector3(pitch, by, 0)),
            straight = new MeshPart("JunctionStraight", ArrowBoard(boardSize, 0), new Vector3(0, by, 0)),
            right = new MeshPart("JunctionRight", ArrowBoard(boardSize, -1), new Vector3(-pitch, by, 0)),
        };
    }

    /// <summary>
    /// A square board around its centre with a white arrow on its -z face: up for <paramref name="direction"/> 0,
    /// toward +x for 1 (the driver's left), toward -x for -1.
    /// </summary>
    public static Mesh ArrowBoard(float size, int direction)
    {
        var b = new MeshBuilder(64);
        b.Box(Vector3.Zero, new Vector3(size, size, 0.06f), Palette.Black, 0.02f);
        float z = -0.035f, s = size * 0.5f;
        var n = -Vector3.UnitZ;
        // arrow pointing up in a 2D frame, turned into place
        float ang = direction * MathF.PI * 0.5f;
        float cs = MathF.Cos(ang), sn = MathF.Sin(ang);
        // turning up (0,1) by +90° gives (-1,0); flip so that direction 1 points to +x
        Vector3 P(float x, float y) { float rx = x * cs + y * sn, ry = -x * sn + y * cs; return new Vector3(rx * s, ry * s, z); }
        b.QuadFacing(P(-0.13f, -0.6f), P(0.13f, -0.6f), P(0.13f, 0.05f), P(-0.13f, 0.05f), n, Palette.White);
        b.TriangleFacing(P(-0.5f, 0.05f), P(0.5f, 0.05f), P(0f, 0.75f), n, Palette.White);
        return b.Build("ArrowBoard");
    }
}
