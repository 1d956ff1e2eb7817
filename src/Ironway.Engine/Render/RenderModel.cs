using System.Numerics;

namespace Ironway.Engine.Render;

/// <summary>
/// Triangle geometry with one colour per vertex (flat shading baked in). No index buffer:
/// every three vertices are a triangle. Uploaded once by the renderer and cached on the mesh.
/// </summary>
public sealed class Mesh
{
    public string name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>RGBA bytes packed as 0xAABBGGRR (the byte order GPUs read).</summary>
    public uint[] colors = Array.Empty<uint>();
    /// <summary>Optional texture coordinates (sign faces, pictures).</summary>
    public Vector2[] uvs;
    public Vector3 boundsMin, boundsMax;
    /// <summary>The renderer's handle after upload.</summary>
    public object GpuHandle;
    /// <summary>Grows when the data changes; the renderer re-uploads.</summary>
    public int Version;

    public int TriangleCount => vertices.Length / 3;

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
    public object GpuHandle;
    public int Version;
}

/// <summary>Surface look: a tint multiplied with the vertex colours, an optional texture.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.White;
    public Texture mainTexture;
    /// <summary>Drawn at full brightness whatever the light (lamps, indicators, screens).</summary>
    public bool emissive;
    public Material() { }
    public Material(string name, Color color, bool emissive = false) { this.name = name; this.color = color; this.emissive = emissive; }
    public Material Clone() => new() { name = name, color = color, mainTexture = mainTexture, emissive = emissive };
}

/// <summary>Draws a mesh with the object's world transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh mesh;
    public Material material;
    /// <summary>Static geometry never moves after the scene is built; the renderer may batch it.</summary>
    public bool isStatic;
}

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
