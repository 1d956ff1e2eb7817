using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EMesh = Ironway.Engine.Render.Mesh;
using ETexture = Ironway.Engine.Render.Texture;

namespace Ironway.Desktop;

/// <summary>The GPU copy of a game mesh, kept in <see cref="EMesh.GpuHandle"/> (made once a mesh, reused when uploaded again).</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public int Version;
    public int Context;
    /// <summary>The frame it was last drawn or listed for drawing.</summary>
    public int Used;
    /// <summary>Its place in the list of uploaded meshes, -1 when it has no GPU copy.</summary>
    public int Slot = -1;
    public WeakReference<EMesh> Owner;
    /// <summary>The longest edge of its triangles, in the mesh's own units: whether light taken at its corners is near enough to light taken per pixel.</summary>
    public float LongestEdge;
    /// <summary>The mesh cut into pieces for lamp light (made when first lit; empty: one piece is all it is), or null.</summary>
    public GpuPiece[] Pieces;
}

/// <summary>A piece of a large mesh on the GPU, with its bounds and longest edge in the mesh's own units.</summary>
internal struct GpuPiece
{
    public Raylib_cs.Mesh Mesh;
    public Vector3 Min, Max;
    public float LongestEdge;
}

/// <summary>The GPU copy of a game texture, kept in <see cref="ETexture.GpuHandle"/>.</summary>
internal sealed class GpuTexture
{
    public Texture2D Texture;
    public int Version;
    public int Context;
    public int Used;
    public int Slot = -1;
    public WeakReference<ETexture> Owner;
}

/// <summary>
/// Uploads meshes and textures once and again when their version grows, and frees the GPU copies
/// of those the game has let go of (each scene load builds its meshes anew) and of those nothing has
/// drawn or listed for drawing for a while (a track piece switched off: its renderers left the draw
/// list); those are uploaded again when they are next drawn, into the same handle. Only uploaded
/// copies are listed, so the lists are as long as what the GPU holds.
/// The resources of the window's GL context: one set a process, as the context is.
/// </summary>
internal static unsafe class GpuResources
{
    private static readonly List<GpuMesh> s_meshes = new(1024);
    private static readonly List<GpuTexture> s_textures = new(64);
    private static int s_frame;
    // handles made ahead and those of collected meshes, for the meshes first drawn during play: a mesh seen
    // for the first time (a piece's scenery made on a worker thread) costs the frame no allocation
    private static readonly Stack<GpuMesh> s_spareMeshes = new(SpareHandles);
    private static readonly Stack<GpuTexture> s_spareTextures = new(64);
    private const int SpareHandles = 2048;

    /// <summary>Makes the handles the first uploads of a run take (the window does it once it opens).</summary>
    public static void Prepare()
    {
        while (s_spareMeshes.Count < SpareHandles) s_spareMeshes.Push(new GpuMesh { Owner = new WeakReference<EMesh>(null) });
        while (s_spareTextures.Count < 64) s_spareTextures.Push(new GpuTexture { Owner = new WeakReference<ETexture>(null) });
    }

    private static GpuMesh NewMeshHandle(EMesh m)
    {
        var h = s_spareMeshes.Count > 0 ? s_spareMeshes.Pop() : new GpuMesh { Owner = new WeakReference<EMesh>(null) };
        h.Owner.SetTarget(m);
        return h;
    }
    // Raylib draws by index when the mesh's index pointer is set; the indices themselves live on the GPU
    private static readonly ushort* s_indexed = (ushort*)NativeMemory.Alloc(sizeof(ushort));

    /// <summary>Meshes and textures with a GPU copy now.</summary>
    public static int LiveMeshes => s_meshes.Count;
    public static int LiveTextures => s_textures.Count;

    /// <summary>Frames a GPU copy is kept without being drawn or listed.</summary>
    public const int KeepUnusedFrames = 600;

    /// <summary>A new frame: what is drawn or kept from now on counts as used in it.</summary>
    public static int BeginFrame() => ++s_frame;

    /// <summary>Keeps the GPU copy of a mesh that is listed for drawing (drawn or not this frame).</summary>
    public static void Keep(EMesh m)
    {
        if (m?.GpuHandle is GpuMesh h) h.Used = s_frame;
    }

    public static void Keep(ETexture t)
    {
        if (t?.GpuHandle is GpuTexture h) h.Used = s_frame;
    }

    /// <summary>The names of the meshes with a GPU copy, and how many of each (a benchmark's look at what grows).</summary>
    public static Dictionary<string, int> MeshNames()
    {
        var names = new Dictionary<string, int>();
        foreach (var h in s_meshes)
        {
            string n = h.Owner.TryGetTarget(out var m) ? m.name ?? "(no name)" : "(collected)";
            int dash = n.IndexOfAny(new[] { '-', '#' });
            if (dash > 0) n = n[..dash];
            names[n] = names.GetValueOrDefault(n) + 1;
        }
        return names;
    }

    /// <summary>
    /// Free the GPU copies whose meshes and textures have been collected, and those not drawn nor listed
    /// for more than <paramref name="unusedFrames"/> frames.
    /// </summary>
    public static void Sweep(int unusedFrames = int.MaxValue)
    {
        int ctx = DesktopWindow.ContextGeneration;
        for (int i = s_meshes.Count - 1; i >= 0; i--)
        {
            var h = s_meshes[i];
            bool alive = h.Owner.TryGetTarget(out _);
            if (alive && h.Context == ctx && s_frame - h.Used <= unusedFrames) continue;
            if (h.Context == ctx) UnloadMesh(h);
            h.Mesh = default;
            h.Pieces = null;
            h.Version = int.MinValue; // uploaded again when next drawn
            Unlist(s_meshes, i, static (x, slot) => x.Slot = slot);
            h.Slot = -1;
            if (!alive && s_spareMeshes.Count < SpareHandles) s_spareMeshes.Push(h);
        }
        for (int i = s_textures.Count - 1; i >= 0; i--)
        {
            var h = s_textures[i];
            bool alive = h.Owner.TryGetTarget(out _);
            if (alive && h.Context == ctx && s_frame - h.Used <= unusedFrames) continue;
            if (h.Context == ctx && h.Texture.Id != 0) Raylib.UnloadTexture(h.Texture);
            h.Texture = default;
            h.Version = int.MinValue;
            Unlist(s_textures, i, static (x, slot) => x.Slot = slot);
            h.Slot = -1;
            if (!alive && s_spareTextures.Count < 64) s_spareTextures.Push(h);
        }
    }

    // the last entry takes the place of the one that leaves
    private static void Unlist<T>(List<T> list, int i, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (i != last) { list[i] = list[last]; setSlot(list[i], i); }
        list.RemoveAt(last);
    }

    /// <summary>Forget everything (the GL context that held it is gone).</summary>
    public static void Forget()
    {
        foreach (var h in s_meshes) { h.Slot = -1; h.Mesh = default; h.Pieces = null; }
        foreach (var h in s_textures) { h.Slot = -1; h.Texture = default; }
        s_meshes.Clear();
        s_textures.Clear();
    }

    private static void UnloadMesh(GpuMesh h)
    {
        if (h.Pieces != null)
        {
            for (int i = 0; i < h.Pieces.Length; i++) if (h.Pieces[i].Mesh.VaoId != 0) Raylib.UnloadMesh(h.Pieces[i].Mesh);
            h.Pieces = null;
        }
        if (h.Mesh.VaoId == 0) return;
        h.Mesh.Indices = null; // not Raylib's to free: see s_indexed
        Raylib.UnloadMesh(h.Mesh);
        h.Mesh = default;
    }

    /// <summary>The uploaded mesh, or null when it has no whole triangle.</summary>
    public static GpuMesh Mesh(EMesh m)
    {
        var h = m.GpuHandle as GpuMesh;
        int ctx = DesktopWindow.ContextGeneration;
        if (h != null && h.Version == m.Version && h.Context == ctx) { h.Used = s_frame; return h.Mesh.VaoId == 0 ? null : h; }
        if (h == null) { h = NewMeshHandle(m); m.GpuHandle = h; }
        else if (h.Context == ctx) UnloadMesh(h);
        else { h.Mesh = default; h.Slot = -1; h.Pieces = null; } // its context is gone, and the list with it
        h.Version = m.Version;
        h.Context = ctx;
        h.Used = s_frame;
        h.Mesh = default;

        var indices = m.indices;
        int n = indices != null ? m.vertices.Length : m.vertices.Length / 3 * 3;
        int corners = indices != null ? indices.Length / 3 * 3 : n;
        if (n == 0 || corners == 0) { Unlisted(h); return null; }
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = corners / 3 };
        var colors = m.colors != null && m.colors.Length >= n ? m.colors : null;
        var uvs = m.uvs != null && m.uvs.Length >= n ? m.uvs : null;
        fixed (Vector3* v = m.vertices)
        fixed (uint* c = colors)
        fixed (Vector2* uv = uvs)
        fixed (ushort* ix = indices)
        {
            // the arrays stay the game's: point at them while uploading, then forget them
            rm.Vertices = (float*)v;
            rm.Colors = (byte*)c;
            rm.TexCoords = (float*)uv;
            rm.Indices = ix;
            Raylib.UploadMesh(ref rm, false);
            rm.Vertices = null;
            rm.Colors = null;
            rm.TexCoords = null;
            rm.Indices = indices != null ? s_indexed : null;
        }
        h.Mesh = rm;
        if (rm.VaoId == 0) { Unlisted(h); return null; }
        h.LongestEdge = LongestEdge(m, corners);
        if (h.Slot < 0) { h.Slot = s_meshes.Count; s_meshes.Add(h); }
        return h;
    }

    /// <summary>How long the pieces a mesh is cut into for lamp light are (at the least), and at most how many there are.</summary>
    // strips of 8 up to a 64-unit mesh (a platform, a stretch of ground): the lamps along it reach only the strips by them,
    // and a strip at the platform's end by the camera no lamp reaches pays for none
    public const float PieceSize = 8f;
    public const int MostPieces = 8;

    /// <summary>
    /// The pieces of an uploaded mesh for lamp light (see <see cref="MeshPieces"/>), uploaded when first asked for;
    /// empty when the mesh is small enough to stay whole.
    /// </summary>
    public static GpuPiece[] Pieces(EMesh m, GpuMesh h)
    {
        if (h.Pieces != null) return h.Pieces;
        var cut = MeshPieces.Split(m, PieceSize, MostPieces);
        if (cut == null) return h.Pieces = Array.Empty<GpuPiece>();
        var pieces = new GpuPiece[cut.Count];
        int n = 0;
        foreach (var p in cut)
        {
            var rm = new Raylib_cs.Mesh { VertexCount = p.Vertices.Length, TriangleCount = p.Vertices.Length / 3 };
            fixed (Vector3* v = p.Vertices)
            fixed (uint* c = p.Colors)
            fixed (Vector2* uv = p.Uvs)
            {
                rm.Vertices = (float*)v;
                rm.Colors = (byte*)c;
                rm.TexCoords = (float*)uv;
                Raylib.UploadMesh(ref rm, false);
                rm.Vertices = null; rm.Colors = null; rm.TexCoords = null;
            }
            if (rm.VaoId == 0) continue;
            float longest = 0f;
            for (int k = 0; k + 2 < p.Vertices.Length; k += 3)
            {
                Vector3 a = p.Vertices[k], b = p.Vertices[k + 1], c = p.Vertices[k + 2];
                longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
            }
            pieces[n++] = new GpuPiece { Mesh = rm, Min = p.Min, Max = p.Max, LongestEdge = MathF.Sqrt(longest) };
        }
        if (n < pieces.Length) Array.Resize(ref pieces, n);
        return h.Pieces = pieces;
    }

    private static float LongestEdge(EMesh m, int corners)
    {
        var v = m.vertices;
        float longest = 0f;
        for (int k = 0; k + 2 < corners; k += 3)
        {
            Vector3 a = v[m.Corner(k)], b = v[m.Corner(k + 1)], c = v[m.Corner(k + 2)];
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        return MathF.Sqrt(longest);
    }

    private static void Unlisted(GpuMesh h)
    {
        if (h.Slot < 0) return;
        int i = h.Slot;
        Unlist(s_meshes, i, static (x, slot) => x.Slot = slot);
        h.Slot = -1;
    }

    public static Texture2D Texture(ETexture t)
    {
        var h = t.GpuHandle as GpuTexture;
        int ctx = DesktopWindow.ContextGeneration;
        if (h != null && h.Version == t.Version && h.Context == ctx) { h.Used = s_frame; return h.Texture; }
        if (h == null) { h = s_spareTextures.Count > 0 ? s_spareTextures.Pop() : new GpuTexture { Owner = new WeakReference<ETexture>(null) }; h.Owner.SetTarget(t); t.GpuHandle = h; }
        else if (h.Context == ctx) { if (h.Texture.Id != 0) Raylib.UnloadTexture(h.Texture); }
        else h.Slot = -1;
        h.Version = t.Version;
        h.Context = ctx;
        h.Used = s_frame;
        h.Texture = default;
        if (t.rgba == null || t.width <= 0 || t.height <= 0 || t.rgba.Length < t.width * t.height * 4)
        {
            if (h.Slot >= 0) { Unlist(s_textures, h.Slot, static (x, slot) => x.Slot = slot); h.Slot = -1; }
            return default;
        }
        fixed (byte* p = t.rgba)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            h.Texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(h.Texture, TextureFilter.Bilinear);
        // pictures and sign faces: no bleeding from the opposite edge, unless made to scroll round
        Raylib.SetTextureWrap(h.Texture, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        if (h.Slot < 0) { h.Slot = s_textures.Count; s_textures.Add(h); }
        return h.Texture;
    }

    public static Raylib_cs.Color ToRaylib(Ironway.Engine.Color c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));
}
