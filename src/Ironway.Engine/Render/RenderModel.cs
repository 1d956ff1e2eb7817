using System.Numerics;

namespace Ironway.Engine.Render;

/// <summary>
/// Triangle geometry with one colour per vertex (flat shading baked in). Without
/// <see cref="indices"/> every three vertices are a triangle; with them, every three indices are
/// one (corners shared by the triangles of a face are stored once). Uploaded once by the renderer
/// and cached on the mesh.
/// </summary>
public sealed class Mesh
{
    public string name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>Corners of the triangles, three a triangle, into the vertex arrays; null: the vertices in order.</summary>
    public ushort[] indices;
    /// <summary>RGBA bytes packed as 0xAABBGGRR (the byte order GPUs read).</summary>
    public uint[] colors = Array.Empty<uint>();
    /// <summary>Optional texture coordinates (sign faces, pictures).</summary>
    public Vector2[] uvs;
    public Vector3 boundsMin, boundsMax;
    /// <summary>The renderer's handle after upload.</summary>
    public object GpuHandle;
    /// <summary>Grows when the data changes; the renderer re-uploads.</summary>
    public int Version;

    public int TriangleCount => indices != null ? indices.Length / 3 : vertices.Length / 3;

    /// <summary>Corner <paramref name="k"/> of the triangle list (through the indices when there are some).</summary>
    public int Corner(int k) => indices != null ? indices[k] : k;

    /// <summary>Number of triangle corners (three a triangle).</summary>
    public int CornerCount => indices != null ? indices.Length - indices.Length % 3 : vertices.Length - vertices.Length % 3;

    /// <summary>
    /// The same triangles with each distinct corner (position, colour, texture coordinate) stored once,
    /// or this mesh itself when it is indexed already or has more distinct corners than 16-bit indices reach.
    /// </summary>
    public Mesh Indexed()
    {
        if (indices != null) return this;
        int n = vertices.Length - vertices.Length % 3;
        var map = new Dictionary<(Vector3, uint, Vector2), ushort>(n / 2 + 1);
        var idx = new ushort[n];
        var v = new List<Vector3>(n / 2 + 1); var c = new List<uint>(n / 2 + 1); var uv = uvs != null ? new List<Vector2>(n / 2 + 1) : null;
        bool hasColors = colors != null && colors.Length >= n;
        for (int i = 0; i < n; i++)
        {
            var key = (vertices[i], hasColors ? colors[i] : 0xFFFFFFFFu, uv != null && i < uvs.Length ? uvs[i] : default);
            if (!map.TryGetValue(key, out var k))
            {
                if (v.Count >= ushort.MaxValue) return this;
                k = (ushort)v.Count;
                map.Add(key, k);
                v.Add(key.Item1); c.Add(key.Item2); uv?.Add(key.Item3);
            }
            idx[i] = k;
        }
        return new Mesh { name = name, vertices = v.ToArray(), colors = c.ToArray(), uvs = uv?.ToArray(), indices = idx, boundsMin = boundsMin, boundsMax = boundsMax };
    }

    /// <summary>Takes <paramref name="made"/>'s name, triangles and bounds as its own (the renderer uploads them anew).</summary>
    public void Take(Mesh made)
    {
        name = made.name ?? name;
        vertices = made.vertices;
        indices = made.indices;
        colors = made.colors;
        uvs = made.uvs;
        boundsMin = made.boundsMin; boundsMax = made.boundsMax;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        boundsMin = mn; boundsMax = mx;
    }

    public static uint Pack(Color c)
    {
        uint r = (uint)(MathX.Clamp01(c.r) * 255f + 0.5f), g = (uint)(MathX.Clamp01(c.g) * 255f + 0.5f);
        uint b = (uint)(MathX.Clamp01(c.b) * 255f + 0.5f), a = (uint)(MathX.Clamp01(c.a) * 255f + 0.5f);
        return r | (g << 8) | (b << 16) | (a << 24);
    }
}

/// <summary>RGBA8 pixels made by the game (sign faces, sky pictures, UI pictures).</summary>
public sealed class Texture
{
    public string name;
    public int width, height;
    public byte[] rgba;
    /// <summary>Repeats past its edges (a picture that scrolls) instead of stretching its edge pixels.</summary>
    public bool repeat;
    public object GpuHandle;
    public int Version;
}

/// <summary>Surface look: a tint multiplied with the vertex colours, an optional texture.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.White;
    public Texture mainTexture;
    /// <summary>Shifts the texture across the mesh, in texture widths and heights (a scrolling picture).</summary>
    public Vector2 mainTextureOffset;
    /// <summary>Drawn at full brightness whatever the light (lamps, indicators, screens).</summary>
    public bool emissive;
    public Material() { }
    public Material(string name, Color color, bool emissive = false) { this.name = name; this.color = color; this.emissive = emissive; }
    public Material Clone() => new() { name = name, color = color, mainTexture = mainTexture, mainTextureOffset = mainTextureOffset, emissive = emissive };
}

/// <summary>Draws a mesh with the object's world transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh mesh;
    public Material material;
    /// <summary>Static geometry never moves after the scene is built; the renderer may batch it.</summary>
    public bool isStatic;
    /// <summary>Simpler meshes for far away, nearest first: each is drawn instead of <see cref="mesh"/> from its distance on.</summary>
    public MeshLevel[] lods;
    /// <summary>The renderer's note of where the mesh lay in the world when it last looked, so that a still object costs it no sums.</summary>
    public WorldBounds worldBounds;
}

/// <summary>A mesh's box in the world (centre and half size), and the transform and mesh versions it was taken at.</summary>
public struct WorldBounds
{
    public Vector3 center, extent;
    public Mesh mesh;
    public int meshVersion, transformVersion;
}

/// <summary>A simpler model of a mesh and the distance (nearest point of its bounds from the camera) from which it is drawn.</summary>
public readonly record struct MeshLevel(Mesh mesh, float distance);

public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1500f;
    /// <summary>Far distance per layer (0 = the camera's far plane).</summary>
    public float[] layerCullDistances = new float[32];
    /// <summary>The enabled camera with the highest depth draws the scene.</summary>
    public float depth;
}

public enum LightType { Directional, Point, Spot }

public sealed class Light : Component
{
    public LightType type = LightType.Spot;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 40f;
    public float spotAngle = 40f;
}

/// <summary>A burst of small glowing particles (sparks, dust, steam) that fades out.</summary>
public sealed class ParticleEffect : Component
{
    public Color color = new(1f, 0.8f, 0.3f);
    public int count = 40;
    public float lifetime = 0.8f;
    public float speed = 6f;
    public float size = 0.15f;
    public float gravity = -9.8f;
    public bool loop;
    public float startTime = -1;
    public int seed;
    public override void OnEnable() { startTime = Runtime.Time.time; seed = Runtime.Random.Range(0, int.MaxValue); }
    public bool IsAlive(float now) => loop || now - startTime < lifetime;
}

/// <summary>Text drawn on a face in the world (sign numbers, station names).</summary>
public sealed class WorldText : Component
{
    public string text = "";
    public Color color = Color.Black;
    /// <summary>Height of a line of text, in world units.</summary>
    public float height = 0.5f;
    public Color background = Color.Clear;
}

/// <summary>Sky, fog and sun of the current scene.</summary>
public sealed class RenderSettings
{
    public Color skyTop = new(0.35f, 0.58f, 0.92f);
    public Color skyHorizon = new(0.80f, 0.89f, 0.97f);
    public Color fogColor = new(0.80f, 0.88f, 0.95f);
    public float fogStart = 150f;
    public float fogEnd = 900f;
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.35f));
    /// <summary>0 day … 1 night; head lights matter at night.</summary>
    public float night;
    public Texture skyTexture;
    public int Version;
}

public enum WeatherKind { Rain, Snow }

/// <summary>
/// Falling rain or snow around the camera: a fixed number of streaks or flakes in a box that
/// travels with the view, so its cost never depends on where the camera is.
/// </summary>
public sealed class WeatherEffect : Component
{
    public WeatherKind kind = WeatherKind.Rain;
    /// <summary>Streaks or flakes drawn.</summary>
    public int count = 700;
    /// <summary>Half the side of the box around the camera they fall in.</summary>
    public float radius = 40f;
    public float height = 30f;
    /// <summary>Units per second downward.</summary>
    public float fallSpeed = 24f;
    /// <summary>Length of a rain streak, size of a flake.</summary>
    public float size = 0.9f;
    public Color color = new(0.75f, 0.8f, 0.9f, 0.55f);
    /// <summary>Sideways drift, units per second.</summary>
    public System.Numerics.Vector3 wind = new(1.5f, 0, 0.5f);
    /// <summary>The fog closes in by this factor while it falls (1: as the sky has it).</summary>
    public float fogScale = 1f;
}
