using System.Numerics;
using Ironway.Engine.Render;

namespace Ironway.Tests.Content;

/// <summary>Geometry measurements shared by the mesh tests.</summary>
static class MeshChecks
{
    public static Vector3 Normal(Mesh m, int tri)
    {
        var a = m.vertices[tri * 3]; var b = m.vertices[tri * 3 + 1]; var c = m.vertices[tri * 3 + 2];
        return Vector3.Cross(b - a, c - a);
    }

    public static Vector3 Centroid(Mesh m, int tri) => (m.vertices[tri * 3] + m.vertices[tri * 3 + 1] + m.vertices[tri * 3 + 2]) / 3f;

    /// <summary>Volume enclosed by a closed mesh; positive when every face is wound counter-clockwise from outside.</summary>
    public static float SignedVolume(Mesh m)
    {
        double v = 0;
        for (int i = 0; i + 2 < m.vertices.Length; i += 3)
            v += Vector3.Dot(m.vertices[i], Vector3.Cross(m.vertices[i + 1], m.vertices[i + 2]));
        return (float)(v / 6.0);
    }

    /// <summary>
    /// Directed edges that have no partner running the other way: zero for a closed surface with consistent
    /// winding. Corners closer than about 1e-4 count as the same point.
    /// </summary>
    public static int UnpairedEdges(Mesh m)
    {
        var count = new Dictionary<(long, long, long, long, long, long), int>();
        (long, long, long) K(Vector3 p) => ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
        for (int i = 0; i + 2 < m.vertices.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                var a = K(m.vertices[i + e]); var b = K(m.vertices[i + (e + 1) % 3]);
                var key = (a.Item1, a.Item2, a.Item3, b.Item1, b.Item2, b.Item3);
                var rev = (b.Item1, b.Item2, b.Item3, a.Item1, a.Item2, a.Item3);
                if (count.TryGetValue(rev, out int n) && n > 0) count[rev] = n - 1;
                else count[key] = count.GetValueOrDefault(key) + 1;
            }
        return count.Values.Sum();
    }

    /// <summary>Every structural promise a mesh makes to the renderer; returns the first fault found, or null.</summary>
    public static string Fault(Mesh m)
    {
        if (m.indices != null)
        {
            // an indexed mesh: whole triangles of corners that exist, then the same checks on its triangles
            if (m.indices.Length == 0 || m.indices.Length % 3 != 0) return $"{m.indices.Length} indices is not whole triangles";
            foreach (var i in m.indices) if (i >= m.vertices.Length) return $"index {i} past {m.vertices.Length} vertices";
            if (m.colors.Length != m.vertices.Length) return $"{m.colors.Length} colours for {m.vertices.Length} vertices";
            m = Unindexed(m);
        }
        if (m.vertices.Length == 0) return "no triangles";
        if (m.vertices.Length % 3 != 0) return $"{m.vertices.Length} vertices is not whole triangles";
        if (m.colors.Length != m.vertices.Length) return $"{m.colors.Length} colours for {m.vertices.Length} vertices";
        if (m.uvs != null && m.uvs.Length != m.vertices.Length) return $"{m.uvs.Length} uvs for {m.vertices.Length} vertices";
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        for (int i = 0; i < m.vertices.Length; i++)
        {
            var v = m.vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return $"vertex {i} is {v}";
            mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v);
        }
        for (int t = 0; t < m.TriangleCount; t++)
        {
            float area = Normal(m, t).Length() * 0.5f;
            if (!(area > 1e-7f)) return $"triangle {t} has area {area} at {Centroid(m, t)}";
        }
        if (m.boundsMin != mn || m.boundsMax != mx) return $"bounds {m.boundsMin}..{m.boundsMax}, vertices span {mn}..{mx}";
        return null;
    }

    public static Vector3 Size(Mesh m) => m.boundsMax - m.boundsMin;

    /// <summary>The triangles of an indexed mesh as three corners each.</summary>
    public static Mesh Unindexed(Mesh m)
    {
        if (m.indices == null) return m;
        var idx = m.indices;
        return new Mesh
        {
            name = m.name,
            vertices = idx.Select(i => m.vertices[i]).ToArray(),
            colors = idx.Select(i => m.colors[i]).ToArray(),
            uvs = m.uvs == null ? null : idx.Select(i => m.uvs[i]).ToArray(),
            boundsMin = m.boundsMin, boundsMax = m.boundsMax,
        };
    }

    public static (byte r, byte g, byte b) Rgb(uint packed) => ((byte)(packed & 255), (byte)((packed >> 8) & 255), (byte)((packed >> 16) & 255));

    public static float Brightness(uint packed) { var (r, g, b) = Rgb(packed); return r + g + b; }
}
