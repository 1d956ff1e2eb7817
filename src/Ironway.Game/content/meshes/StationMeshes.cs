using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;

namespace Ironway.Game.Content.Meshes;

/// <summary>A platform with what stands on it, and where the name board and waiting people go.</summary>
public sealed class StationModel
{
    public Mesh mesh;
    /// <summary>Centre of the name board's blank face, a hair in front of it, for the station name text.</summary>
    public Vector3 nameBoardCentre;
    public Vector3 nameBoardNormal;
    /// <summary>Width and height of the blank face.</summary>
    public Vector2 nameBoardSize;
    /// <summary>Spots on the platform top where passengers can wait, spread along it.</summary>
    public Vector3[] waitingSpots;
    /// <summary>Where the lamp posts drawn into the platform stand (their feet, in the platform's frame).</summary>
    public Vector3[] lampFeet;
    public float length, width, height;
}

/// <summary>
/// Stations and people. A platform runs along z, centred on z=0; its track-side edge lies on x=0 and it
/// extends toward +x, so place it at <see cref="EdgeOffset"/> from the track centre (turn it half round for
/// the other side). Heights are above the rail top, like the track.
/// </summary>
public static class StationMeshes
{
    /// <summary>Distance from the track centre to the platform edge that clears a carriage.</summary>
    public const float EdgeOffset = TrainMeshes.Width * 0.5f + 0.12f;
    public const float PlatformHeight = 1.1f;

    /// <summary>Where across the platform (a share of its width from the track-side edge) its lamp posts stand: by the back edge, clear of the benches.</summary>
    public const float LampRow = 0.9f;

    public static StationModel Platform(float length = 60f, float width = 5f, float height = PlatformHeight, bool roof = true, int seed = 0)
    {
        var b = new MeshBuilder(2048);
        float bottom = TrackMeshes.FormationLevel, hl = length * 0.5f;
        // body and coping
        b.Box(new Vector3(width * 0.5f, (height + bottom) * 0.5f, 0), new Vector3(width, height - bottom, length), Palette.ConcreteDark, 0f, BoxFaces.NoBottom);
        b.Box(new Vector3(width * 0.5f, height + 0.04f, 0), new Vector3(width + 0.08f, 0.08f, length + 0.08f), Palette.Concrete, 0.02f);
        // safety line near the edge
        b.Box(new Vector3(0.45f, height + 0.085f, 0), new Vector3(0.22f, 0.012f, length - 0.2f), Palette.PlatformEdge);
        // paving joints for texture
        for (float z = -hl + 3f; z < hl - 1f; z += 3f)
            b.Box(new Vector3(width * 0.5f + 0.4f, height + 0.084f, z), new Vector3(width - 1.2f, 0.008f, 0.05f), Palette.ConcreteDark);
        // ramps at both ends
        for (int e = -1; e <= 1; e += 2)
        {
            var place = Matrix4x4.CreateRotationY(e > 0 ? 0 : MathF.PI) * Matrix4x4.CreateTranslation(width * 0.5f, (height + bottom) * 0.5f, e * (hl + 2f));
            b.Wedge(place, new Vector3(width, height - bottom, 4f), Palette.ConcreteDark);
        }

        float top = height + 0.08f;
        if (roof)
        {
            float roofLen = MathF.Min(length * 0.6f, 36f), postX = width * 0.62f, roofY = top + 3.1f;
            int posts = Math.Max(2, (int)(roofLen / 6f) + 1);
            for (int i = 0; i < posts; i++)
            {
                float z = -roofLen * 0.5f + roofLen * i / (posts - 1);
                b.Box(new Vector3(postX, top + 1.55f, z), new Vector3(0.18f, 3.1f, 0.18f), Palette.SteelDark, 0.02f);
                b.Box(new Vector3(postX, top + 0.05f, z), new Vector3(0.35f, 0.1f, 0.35f), Palette.Steel);
            }
            b.Box(new Vector3(postX, roofY - 0.1f, 0), new Vector3(0.25f, 0.2f, roofLen), Palette.SteelDark);
            // a shallow gable canopy with a fascia
            b.GableRoof(Matrix4x4.CreateTranslation(postX, roofY, 0), width * 0.95f, roofLen, 0.55f, 0.3f, Palette.RoofRed, Palette.White, 0.1f);
            // benches under the canopy, facing the track
            for (int i = 0; i < posts - 1; i += 2)
            {
                float z = -roofLen * 0.5f + roofLen * (i + 0.5f) / (posts - 1);
                Bench(b, new Vector3(width * 0.8f, top, z));
            }
        }
        else
        {
            for (int i = -1; i <= 1; i += 2) Bench(b, new Vector3(width * 0.8f, top, i * length * 0.2f));
        }

        // name board on two posts, its face toward the track
        float boardW = MathF.Min(4.5f, length * 0.3f), boardH = 0.8f, boardY = top + 2.3f, boardX = width * 0.35f;
        float bz = roof ? MathF.Min(length * 0.6f, 36f) * 0.5f + 3f : 0f;
        if (bz + boardW * 0.5f > hl) bz = 0f;
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(boardX + 0.05f, top + (boardY - top) * 0.5f, bz + s * (boardW * 0.5f - 0.2f)), new Vector3(0.1f, boardY - top, 0.1f), Palette.SteelDark);
        b.Box(new Vector3(boardX, boardY, bz), new Vector3(0.08f, boardH + 0.16f, boardW + 0.16f), Palette.Glass);
        b.Box(new Vector3(boardX - 0.045f, boardY, bz), new Vector3(0.012f, boardH, boardW), Palette.White);
        // lamps along the platform's back edge, their arms over it: the station view stands on the platform
        // between the train and the back edge looking along it, and a row nearer the track stood in its picture
        float covered = roof ? MathF.Min(length * 0.6f, 36f) * 0.5f + 1f : -1f;
        float lampX = width * LampRow;
        var lamps = new List<Vector3>();
        for (float z = -hl + 6f; z <= hl - 6f; z += 12f)
        {
            if (MathF.Abs(z - bz) < boardW || MathF.Abs(z) < covered) continue;
            b.CylinderBetween(new Vector3(lampX, top, z), new Vector3(lampX, top + 3.8f, z), 0.06f, 6, Palette.SteelDark);
            b.Box(new Vector3(lampX - 0.2f, top + 3.8f, z), new Vector3(0.5f, 0.12f, 0.25f), Palette.SteelDark);
            lamps.Add(new Vector3(lampX, top, z));
        }

        // waiting spots along the middle of the platform, a little away from the edge
        int spots = Math.Max(2, (int)(length / 3f));
        var rnd = new Random(seed);
        var wait = new Vector3[spots];
        for (int i = 0; i < spots; i++)
        {
            float z = -hl + 3f + (length - 6f) * (i + 0.5f) / spots + (float)(rnd.NextDouble() - 0.5) * 1.2f;
            wait[i] = new Vector3(1.4f + (float)rnd.NextDouble() * (width * 0.35f), top, z);
        }
        return new StationModel
        {
            mesh = b.Build("Platform"),
            nameBoardCentre = new Vector3(boardX - 0.06f, boardY, bz),
            nameBoardNormal = -Vector3.UnitX,
            nameBoardSize = new Vector2(boardW, boardH),
            waitingSpots = wait,
            lampFeet = lamps.ToArray(),
            length = length, width = width, height = height,
        };
    }

    /// <summary>A bench whose seat faces -x, standing at <paramref name="at"/>.</summary>
    public static void Bench(MeshBuilder b, Vector3 at)
    {
        b.Box(at + new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.06f, 1.8f), Palette.Wood, 0.015f);
        b.Box(at + new Vector3(0.22f, 0.75f, 0), new Vector3(0.06f, 0.35f, 1.8f), Palette.Wood, 0.015f);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(at + new Vector3(0, 0.21f, s * 0.75f), new Vector3(0.4f, 0.42f, 0.06f), Palette.SteelDark);
            b.Box(at + new Vector3(0.2f, 0.6f, s * 0.75f), new Vector3(0.05f, 0.4f, 0.06f), Palette.SteelDark);
        }
    }

    /// <summary>
    /// A low-poly person standing with the origin between the feet, facing +z: legs, body, arms, head and hair.
    /// </summary>
    public static Mesh Person(Color shirt, Color trousers, Color skin, Color hair, float height = 1.75f)
    {
        var b = new MeshBuilder(512);
        float k = height / 1.75f;
        b.Transform = Matrix4x4.CreateScale(k);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * 0.11f, 0.43f, 0), new Vector3(0.16f, 0.86f, 0.2f), trousers, 0.03f);
            b.Box(new Vector3(s * 0.11f, 0.04f, 0.04f), new Vector3(0.17f, 0.08f, 0.28f), Palette.Black, 0.02f);
            b.Box(new Vector3(s * 0.29f, 1.14f, 0), new Vector3(0.12f, 0.55f, 0.14f), shirt, 0.03f);
            b.Box(new Vector3(s * 0.29f, 0.82f, 0), new Vector3(0.1f, 0.12f, 0.11f), skin, 0.02f);
        }
        b.Box(new Vector3(0, 1.13f, 0), new Vector3(0.46f, 0.6f, 0.26f), shirt, 0.05f);
        b.Box(new Vector3(0, 1.45f, 0), new Vector3(0.12f, 0.08f, 0.12f), skin);
        b.Sphere(Matrix4x4.CreateScale(0.12f, 0.14f, 0.13f) * Matrix4x4.CreateTranslation(0, 1.6f, 0), skin);
        b.Sphere(Matrix4x4.CreateScale(0.125f, 0.08f, 0.135f) * Matrix4x4.CreateTranslation(0, 1.68f, -0.01f), hair);
        return b.Build("Passenger");
    }

    /// <summary><see cref="Person"/> from afar: legs, body with arms, and head as three blocks.</summary>
    public static Mesh PersonFar(Color shirt, Color trousers, Color skin, Color hair, float height = 1.75f)
    {
        var b = new MeshBuilder(48);
        b.Transform = Matrix4x4.CreateScale(height / 1.75f);
        b.Box(new Vector3(0, 0.43f, 0.01f), new Vector3(0.38f, 0.86f, 0.22f), trousers, 0f, BoxFaces.NoBottom);
        b.Box(new Vector3(0, 1.1f, 0), new Vector3(0.7f, 0.62f, 0.26f), shirt, 0f, BoxFaces.NoBottom);
        b.Box(new Vector3(0, 1.6f, 0), new Vector3(0.24f, 0.3f, 0.26f), skin);
        b.Box(new Vector3(0, 1.73f, -0.01f), new Vector3(0.25f, 0.08f, 0.27f), hair, 0f, BoxFaces.NoBottom);
        return b.Build("PassengerFar");
    }

    /// <summary>A passenger with colours picked from the palettes by <paramref name="seed"/>, height 1.6–1.9.</summary>
    public static Mesh Passenger(int seed) => Passenger(seed, far: false);

    /// <summary>The passenger of <paramref name="seed"/> as seen from afar (<see cref="PersonFar"/>).</summary>
    public static Mesh PassengerFar(int seed) => Passenger(seed, far: true);

    static Mesh Passenger(int seed, bool far)
    {
        var r = new Random(seed);
        Color shirt = Palette.Shirts[r.Next(Palette.Shirts.Length)], trousers = Palette.Trousers[r.Next(Palette.Trousers.Length)];
        Color skin = Palette.Skins[r.Next(Palette.Skins.Length)], hair = Palette.Hair[r.Next(Palette.Hair.Length)];
        float height = 1.6f + (float)r.NextDouble() * 0.3f;
        return far ? PersonFar(shirt, trousers, skin, hair, height) : Person(shirt, trousers, skin, hair, height);
    }
}
