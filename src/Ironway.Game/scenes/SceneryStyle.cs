using Ironway.Engine;

namespace Ironway.Game.Scenes;

/// <summary>
/// The character of the land beside a track piece: grass colours, the mix of trees, bushes,
/// houses (or town blocks) and rocks, how densely they stand and how far out, and the hills.
/// </summary>
public sealed class SceneryStyle
{
    public Color GrassA = Color.FromHex(0x6FA84A), GrassB = Color.FromHex(0x86B957);
    public Color HillA = Color.FromHex(0x7FA77A), HillB = Color.FromHex(0x93B486);
    /// <summary>Relative shares of pines, round trees, bushes, houses and rocks.</summary>
    public float Pine = 0.5f, Round = 0.32f, Bush = 0.08f, House = 0.05f, Rock = 0.05f;
    /// <summary>Houses near the line are town blocks of several floors.</summary>
    public bool Buildings;
    /// <summary>Distance along the line between rows of two things.</summary>
    public float Step = 6f;
    /// <summary>Farthest from the line a thing stands.</summary>
    public float MaxOffset = 130f;
    /// <summary>Scale of the hills' height and of their distance from the line.</summary>
    public float HillHeight = 1f, HillDistance = 1f;

    // the shares the placement code was first written for: pine, round, bush, house, rock
    private static readonly float[] BaseEdges = { 0f, 0.5f, 0.82f, 0.9f, 0.95f, 1f };

    /// <summary>Maps a uniform draw onto the placement's buckets so that each kind gets its share.</summary>
    public float Pick(float u)
    {
        Span<float> w = stackalloc float[] { Pine, Round, Bush, House, Rock };
        float total = 0; foreach (var x in w) total += MathF.Max(0, x);
        if (total <= 0) return u;
        float acc = 0;
        for (int k = 0; k < 5; k++)
        {
            float share = MathF.Max(0, w[k]) / total;
            if (share > 0 && (u < acc + share || k == 4))
            {
                float frac = Math.Clamp((u - acc) / share, 0f, 0.9999f);
                return BaseEdges[k] + frac * (BaseEdges[k + 1] - BaseEdges[k]);
            }
            acc += share;
        }
        return u;
    }

    public static readonly SceneryStyle Countryside = new();

    public static readonly SceneryStyle Town = new()
    {
        GrassA = Color.FromHex(0x7FA45A), GrassB = Color.FromHex(0x94AE6A),
        Pine = 0.12f, Round = 0.36f, Bush = 0.12f, House = 0.35f, Rock = 0.05f, Buildings = true, Step = 11f, MaxOffset = 105f,
    };

    public static readonly SceneryStyle Mountain = new()
    {
        GrassA = Color.FromHex(0x6E9250), GrassB = Color.FromHex(0x8A9A6A),
        HillA = Color.FromHex(0x8C9488), HillB = Color.FromHex(0x9FA89A),
        Pine = 0.62f, Round = 0.06f, Bush = 0.06f, House = 0.02f, Rock = 0.24f, Step = 6.5f,
        HillHeight = 2.6f, HillDistance = 0.9f,
    };

    public static readonly SceneryStyle River = new()
    {
        GrassA = Color.FromHex(0x78AE4E), GrassB = Color.FromHex(0x9CC265),
        Pine = 0.25f, Round = 0.5f, Bush = 0.15f, House = 0.06f, Rock = 0.04f, Step = 7.5f,
    };

    public static readonly SceneryStyle Night = new()
    {
        GrassA = Color.FromHex(0x5E9A44), GrassB = Color.FromHex(0x6FA84A),
        Pine = 0.45f, Round = 0.3f, Bush = 0.08f, House = 0.12f, Rock = 0.05f, Step = 7f,
    };
}
