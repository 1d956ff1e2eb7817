/*
 * Holds the shared colours for the game's models, along with two small data types: a train's
 * colour set and a separately moving mesh piece. Mesh builders read the static colours directly
 * and often pass them through Vary with a key made from the model's seed, so neighbouring models
 * differ slightly while a repeated seed gives the same tint. The near and far versions of a tree
 * or rock stay matched in this way, because both pass the same colour, key and amount. Livery and
 * MeshPart only carry values and do no drawing.
 */
using Ironway.Engine;
using Ironway.Engine.Render;
using System.Numerics;

namespace Ironway.Game.Content.Meshes;

/// <summary>The warm, sunny colours the models share.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.FromHex(0x6FA84A);
    public static readonly Color GrassDark = Color.FromHex(0x5C9440);
    public static readonly Color GrassDry = Color.FromHex(0x8DB358);
    public static readonly Color Ballast = Color.FromHex(0x8C857C);
    public static readonly Color BallastDark = Color.FromHex(0x6F6962);
    public static readonly Color Sleeper = Color.FromHex(0x6B4A32);
    public static readonly Color SleeperConcrete = Color.FromHex(0xA8A49C);
    public static readonly Color Rail = Color.FromHex(0x5E5650);
    public static readonly Color RailTop = Color.FromHex(0xD2D4D8);
    public static readonly Color Steel = Color.FromHex(0x4A4E55);
    public static readonly Color SteelDark = Color.FromHex(0x2E3136);
    /// <summary>
    /// Building multiplies this by 1.6 for about one window in nine, so a change here shifts both
    /// the plain and the brighter panes.
    /// </summary>
    public static readonly Color Glass = Color.FromHex(0x24344A);
    public static readonly Color Interior = Color.FromHex(0x1E1C1B);
    public static readonly Color Concrete = Color.FromHex(0xC9C2B4);
    public static readonly Color ConcreteDark = Color.FromHex(0x9E978A);
    public static readonly Color Stone = Color.FromHex(0x8E8A82);
    public static readonly Color Asphalt = Color.FromHex(0x4B4B4E);
    public static readonly Color PlatformEdge = Color.FromHex(0xF2D23C);
    public static readonly Color Wood = Color.FromHex(0x9A6A40);
    public static readonly Color Bark = Color.FromHex(0x6E4B30);
    public static readonly Color Pine = Color.FromHex(0x2F6B3A);
    public static readonly Color Leaves = Color.FromHex(0x4E9A3C);
    public static readonly Color LeavesLight = Color.FromHex(0x77B246);
    public static readonly Color Rock = Color.FromHex(0x8A857D);
    public static readonly Color RoofRed = Color.FromHex(0xB5523B);
    public static readonly Color RoofGrey = Color.FromHex(0x5F6670);
    public static readonly Color Wall = Color.FromHex(0xEBDDC3);
    public static readonly Color WallWarm = Color.FromHex(0xE3B98A);
    public static readonly Color WindowFrame = Color.FromHex(0xF4F1EA);
    /// <summary>
    /// Shared by the buffer stop's beam and disc and by the rear lamps of cars, so a new value
    /// recolours them all.
    /// </summary>
    public static readonly Color SignRed = Color.FromHex(0xD22B2B);
    public static readonly Color White = Color.FromHex(0xF7F7F5);
    public static readonly Color Black = Color.FromHex(0x1A1A1A);
    public static readonly Color HillFar = Color.FromHex(0x7E9E86);
    public static readonly Color Skin = Color.FromHex(0xE8B896);

    /// <summary>Shirt colours for waiting passengers.</summary>
    public static readonly Color[] Shirts =
    {
        Color.FromHex(0xD64545), Color.FromHex(0x3F7FD1), Color.FromHex(0x47A65A), Color.FromHex(0xE8C33A),
        Color.FromHex(0xF2F2F2), Color.FromHex(0x8A4FB8), Color.FromHex(0xE8843A), Color.FromHex(0x35A6A6),
    };
    /// <summary>
    /// Four entries against eight in Shirts, so an index drawn for one array can overrun the other;
    /// pick within each array's own Length. The readonly keyword fixes only the reference, and a
    /// write to an element would show everywhere.
    /// </summary>
    public static readonly Color[] Trousers =
    {
        Color.FromHex(0x2D3A55), Color.FromHex(0x3B3B3B), Color.FromHex(0x6B5A45), Color.FromHex(0x4A5A3A),
    };
    public static readonly Color[] Skins =
    {
        Color.FromHex(0xF1C9A5), Color.FromHex(0xE0AC83), Color.FromHex(0xB9835A), Color.FromHex(0x8A5A3C),
    };
    public static readonly Color[] Hair =
    {
        Color.FromHex(0x2A1E16), Color.FromHex(0x5A3A22), Color.FromHex(0xC9A25A), Color.FromHex(0x8C8C8C),
    };
    public static readonly Color[] CarPaints =
    {
        Color.FromHex(0xC8322D), Color.FromHex(0x2F62B5), Color.FromHex(0xE9E6DF), Color.FromHex(0x3C3C40),
        Color.FromHex(0xE3B22F), Color.FromHex(0x4B8B4F),
    };

    /// <summary>A colour nudged lighter or darker by up to <paramref name="amount"/>, the same for one key.</summary>
    public static Color Vary(Color c, int key, float amount)
    {
        // Relies on wrapping unsigned arithmetic: negative keys and products past 32 bits wrap
        // around instead of failing.
        uint h = (uint)key * 2654435761u;
        // The shifts fold high bits down because only the low 16 are read next, and in a bare
        // product those depend on nothing but the key's own low 16 bits.
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        // Maps 0..65535 onto -amount..+amount. Key 0 stays 0 through every step above, so it gives
        // the full darkening, t = -amount.
        float t = ((h & 0xFFFF) / 65535f * 2f - 1f) * amount;
        // Green and blue move less than red, so lighter results lean warm and darker ones cool.
        // With key 0 and amount 0.08 the factors are 0.92, 0.928 and 0.936. Clamping keeps bright
        // channels within 1, and alpha passes through unchanged.
        return new Color(MathX.Clamp01(c.r * (1 + t)), MathX.Clamp01(c.g * (1 + t * 0.9f)), MathX.Clamp01(c.b * (1 + t * 0.8f)), c.a);
    }
}

/// <summary>The colours of one train: body, stripe along the sides, roof, and the skirt and ends.</summary>
public readonly record struct Livery(string name, Color body, Color stripe, Color roof, Color trim)
{
    public static readonly Livery Red = new("Red", Color.FromHex(0xC9302C), Color.FromHex(0xF2E6D0), Color.FromHex(0x7A7F86), Color.FromHex(0x2E3136));
    public static readonly Livery Blue = new("Blue", Color.FromHex(0x2C5DB0), Color.FromHex(0xF2C230), Color.FromHex(0x8A9099), Color.FromHex(0x23262B));
    public static readonly Livery Green = new("Green", Color.FromHex(0x2F8A4C), Color.FromHex(0xF4EBD0), Color.FromHex(0x6E7378), Color.FromHex(0x2A2D30));
    public static readonly Livery Yellow = new("Yellow", Color.FromHex(0xEDBE2A), Color.FromHex(0x2E3A4F), Color.FromHex(0x7E838A), Color.FromHex(0x30343A));
    public static readonly Livery White = new("White", Color.FromHex(0xEFEFEA), Color.FromHex(0xD23A32), Color.FromHex(0x9AA0A6), Color.FromHex(0x3A3E44));

    /// <summary>The five liveries trains can wear, in order.</summary>
    public static readonly Livery[] All = { Red, Blue, Green, Yellow, White };
}

/// <summary>
/// A piece of a model that moves on its own (a door, a lamp, a boom). The mesh is built around its own
/// pivot; place it as a child at <see cref="position"/> with <see cref="rotation"/> in the model's space.
/// </summary>
public sealed class MeshPart
{
    public string name;
    public Mesh mesh;
    public Vector3 position;
    /// <summary>
    /// Starts as identity because a default Quaternion is all zeros, which is no valid rotation;
    /// the shorter constructor leaves this value in place.
    /// </summary>
    public Quaternion rotation = Quaternion.Identity;

    public MeshPart(string name, Mesh mesh, Vector3 position) { this.name = name; this.mesh = mesh; this.position = position; }
    /// <summary>
    /// The chained constructor runs first, then the given rotation replaces the identity.
    /// </summary>
    public MeshPart(string name, Mesh mesh, Vector3 position, Quaternion rotation) : this(name, mesh, position) { this.rotation = rotation; }
}
