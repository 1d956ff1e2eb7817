using System.Numerics;
using Raylib_cs;
using EMesh = Ironway.Engine.Render.Mesh;
using ETexture = Ironway.Engine.Render.Texture;

namespace Ironway.Desktop;

/// <summary>The GPU copy of a game mesh, kept in <see cref="EMesh.GpuHandle"/>.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public int Version;
    public int Context;
}

/// <summary>The GPU copy of a game texture, kept in <see cref="ETexture.GpuHandle"/>.</summary>
internal sealed class GpuTexture
{
    public Texture2D Texture;
    public int Version;
    public int Context;
}

/// <summary>
/// Uploads meshes and textures once and again when their version grows, and frees the GPU copies
/// of those the game has let go of (each scene load builds its meshes anew).
/// </summary>
internal static unsafe class GpuResources
{
    private static readonly List<(WeakReference<EMesh> owner, GpuMesh gpu)> s_meshes = new();
    private static readonly List<(WeakReference<ETexture> owner, GpuTexture gpu)> s_textures = new();

    public static int LiveMeshes => s_meshes.Count;
    public static int LiveTextures => s_textures.Count;

    /// <summary>Free the GPU copies whose meshes and textures have been collected.</summary>
    public static void Sweep()
    {
        int ctx = DesktopWindow.ContextGeneration;
        for (int i = s_meshes.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = s_meshes[i];
            if (owner.TryGetTarget(out _) && gpu.Context == ctx) continue;
            if (gpu.Context == ctx && gpu.Mesh.VaoId != 0) Raylib.UnloadMesh(gpu.Mesh);
            gpu.Mesh = default;
            s_meshes.RemoveAt(i);
        }
        for (int i = s_textures.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = s_textures[i];
            if (owner.TryGetTarget(out _) && gpu.Context == ctx) continue;
            if (gpu.Context == ctx && gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
            gpu.Texture = default;
            s_textures.RemoveAt(i);
        }
    }

    /// <summary>Forget everything (the GL context that held it is gone).</summary>
    public static void Forget()
    {
        s_meshes.Clear();
        s_textures.Clear();
    }

    /// <summary>The uploaded mesh, or null when it has no whole triangle.</summary>
    public static GpuMesh Mesh(EMesh m)
    {
        var h = m.GpuHandle as GpuMesh;
        int ctx = DesktopWindow.ContextGeneration;
        if (h != null && h.Version == m.Version && h.Context == ctx) return h.Mesh.VaoId == 0 ? null : h;
        if (h != null && h.Context == ctx && h.Mesh.VaoId != 0) Raylib.UnloadMesh(h.Mesh);
        if (h == null || h.Context != ctx) { h = new GpuMesh(); s_meshes.Add((new WeakReference<EMesh>(m), h)); }
        h.Version = m.Version;
        h.Context = ctx;
        h.Mesh = default;
        m.GpuHandle = h;

        var indices = m.indices;
        int n = indices != null ? m.vertices.Length : m.vertices.Length / 3 * 3;
        int corners = indices != null ? indices.Length / 3 * 3 : n;
        if (n == 0 || corners == 0) return null;
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = corners / 3 };
        var colors = m.colors != null && m.colors.Length >= n ? m.colors : null;
        var uvs = m.uvs != null && m.uvs.Length >= n ? m.uvs : null;
        fixed (Vector3* v = m.vertices)
        fixed (uint* c = colors)
        fixed (Vector2* uv = uvs)
        {
            // the arrays stay the game's: point at them while uploading, then forget them
            rm.Vertices = (float*)v;
            rm.Colors = (byte*)c;
            rm.TexCoords = (float*)uv;
            if (indices != null)
            {
                // Raylib draws by index when the mesh keeps an index array, and frees it with the mesh
                rm.Indices = (ushort*)Raylib.MemAlloc((uint)(corners * sizeof(ushort)));
                fixed (ushort* ix = indices) Buffer.MemoryCopy(ix, rm.Indices, corners * sizeof(ushort), corners * sizeof(ushort));
            }
            Raylib.UploadMesh(ref rm, false);
            rm.Vertices = null;
            rm.Colors = null;
            rm.TexCoords = null;
        }
        h.Mesh = rm;
        return rm.VaoId == 0 ? null : h;
    }

    public static Texture2D Texture(ETexture t)
    {
        var h = t.GpuHandle as GpuTexture;
        int ctx = DesktopWindow.ContextGeneration;
        if (h != null && h.Version == t.Version && h.Context == ctx) return h.Texture;
        if (h != null && h.Context == ctx && h.Texture.Id != 0) Raylib.UnloadTexture(h.Texture);
        if (h == null || h.Context != ctx) { h = new GpuTexture(); s_textures.Add((new WeakReference<ETexture>(t), h)); }
        h.Version = t.Version;
        h.Context = ctx;
        h.Texture = default;
        t.GpuHandle = h;
        if (t.rgba == null || t.width <= 0 || t.height <= 0 || t.rgba.Length < t.width * t.height * 4) return default;
        fixed (byte* p = t.rgba)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            h.Texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(h.Texture, TextureFilter.Bilinear);
        // pictures and sign faces: no bleeding from the opposite edge, unless made to scroll round
        Raylib.SetTextureWrap(h.Texture, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return h.Texture;
    }

    public static Raylib_cs.Color ToRaylib(Ironway.Engine.Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));
}
