using System.Numerics;
using EMesh = Ironway.Engine.Render.Mesh;

namespace Ironway.Desktop;

/// <summary>
/// A large mesh cut into pieces across the longer of its own x and z, each piece the parts of the triangles that
/// lie in one cell: at night only the pieces a lamp reaches pay for its light. A triangle crossing a cell's edge
/// is cut there, the new corner's colour and texture coordinate taken along the triangle's edge, so the pieces
/// show what the whole mesh shows. A cut point is worked out from the edge's two ends in the same order whichever
/// triangle the edge belongs to, so the triangles on either side of an edge meet at the very same points (no
/// cracks between pieces).
/// </summary>
internal static class MeshPieces
{
    /// <summary>One piece: its triangles (three corners each, no indices), and colours and texture coordinates when the mesh has them.</summary>
    public sealed class Piece
    {
        public Vector3[] Vertices;
        public uint[] Colors;
        public Vector2[] Uvs;
        public Vector3 Min, Max;
    }

    private struct Corner
    {
        public Vector3 P;
        public Vector4 C;
        public Vector2 T;
    }

    /// <summary>
    /// The mesh in strips about <paramref name="cell"/> long across its longer side (at most <paramref name="most"/> of them),
    /// or null when it would stay one piece.
    /// </summary>
    public static List<Piece> Split(EMesh m, float cell, int most)
    {
        int corners = m.CornerCount;
        if (corners < 3) return null;
        var v = m.vertices;
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        for (int k = 0; k < corners; k++) { var p = v[m.Corner(k)]; mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        // strips across its longer side: the ground and the track along the line, a platform, a coach
        // (cells across both sides too would cost more draw calls than the light they save)
        bool alongX = mx.X - mn.X >= mx.Z - mn.Z;
        int nx = alongX ? Math.Clamp((int)MathF.Ceiling((mx.X - mn.X) / cell), 1, most) : 1;
        int nz = alongX ? 1 : Math.Clamp((int)MathF.Ceiling((mx.Z - mn.Z) / cell), 1, most);
        if (nx * nz == 1) return null;
        var grid = new Grid(mn, (mx.X - mn.X) / nx, (mx.Z - mn.Z) / nz, nx, nz);
        bool colored = m.colors != null && m.colors.Length >= v.Length, textured = m.uvs != null && m.uvs.Length >= v.Length;

        var cells = new List<Corner>[nx * nz];
        var poly = new List<Corner>(8);
        var work = new Polys();
        for (int k = 0; k + 2 < corners; k += 3)
        {
            poly.Clear();
            for (int j = 0; j < 3; j++)
            {
                int i = m.Corner(k + j);
                poly.Add(new Corner { P = v[i], C = colored ? Unpack(m.colors[i]) : Vector4.One, T = textured ? m.uvs[i] : Vector2.Zero });
            }
            // into columns across x, each column into cells across z
            foreach (var column in work.Cut(poly, 0, grid.X0, grid.Dx, nx, 0))
                foreach (var piece in work.Cut(column.Poly, 2, grid.Z0, grid.Dz, nz, 1))
                {
                    int c = column.Index * nz + piece.Index;
                    var list = cells[c] ??= new List<Corner>();
                    var p = piece.Poly;
                    for (int j = 1; j + 1 < p.Count; j++) { list.Add(p[0]); list.Add(p[j]); list.Add(p[j + 1]); }
                }
        }

        var pieces = new List<Piece>();
        foreach (var list in cells)
        {
            if (list == null || list.Count < 3) continue;
            var piece = new Piece { Vertices = new Vector3[list.Count], Colors = colored ? new uint[list.Count] : null, Uvs = textured ? new Vector2[list.Count] : null };
            var pmn = new Vector3(float.MaxValue); var pmx = new Vector3(float.MinValue);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                piece.Vertices[i] = c.P;
                if (colored) piece.Colors[i] = Pack(c.C);
                if (textured) piece.Uvs[i] = c.T;
                pmn = Vector3.Min(pmn, c.P); pmx = Vector3.Max(pmx, c.P);
            }
            piece.Min = pmn; piece.Max = pmx;
            pieces.Add(piece);
        }
        return pieces.Count > 1 ? pieces : null;
    }

    private readonly record struct Grid(Vector3 Min, float Dx, float Dz, int Nx, int Nz)
    {
        public float X0 => Min.X;
        public float Z0 => Min.Z;
    }

    private readonly record struct Part(int Index, List<Corner> Poly);

    /// <summary>Cuts convex polygons along one axis at cell edges; the lists are reused at each level.</summary>
    private sealed class Polys
    {
        private readonly List<Part>[] _out = { new(), new() };
        private readonly List<List<Corner>>[] _pool = { new(), new() };
        private readonly int[] _used = new int[2];

        private List<Corner> Take(int level)
        {
            var pool = _pool[level];
            if (_used[level] == pool.Count) pool.Add(new List<Corner>(8));
            var l = pool[_used[level]++];
            l.Clear();
            return l;
        }

        /// <summary>The parts of <paramref name="poly"/> in each cell along <paramref name="axis"/> (0 x, 2 z), cells <paramref name="size"/> wide from <paramref name="origin"/>.</summary>
        public List<Part> Cut(List<Corner> poly, int axis, float origin, float size, int count, int level)
        {
            var parts = _out[level];
            parts.Clear();
            _used[level] = 0;
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var c in poly) { float a = Axis(c.P, axis); lo = MathF.Min(lo, a); hi = MathF.Max(hi, a); }
            int first = Cell(lo, origin, size, count), last = Cell(hi, origin, size, count);
            var rest = poly;
            for (int i = first; i < last && rest.Count >= 3; i++)
            {
                float at = origin + (i + 1) * size;
                var below = Take(level); var above = Take(level);
                Halve(rest, axis, at, below, above);
                if (below.Count >= 3) parts.Add(new Part(i, below));
                rest = above;
            }
            if (rest.Count >= 3) parts.Add(new Part(last, rest));
            return parts;
        }

        private static int Cell(float a, float origin, float size, int count) => Math.Clamp((int)MathF.Floor((a - origin) / size), 0, count - 1);
    }

    private static float Axis(Vector3 p, int axis) => axis == 0 ? p.X : p.Z;

    /// <summary>The parts of a convex polygon either side of the plane where the axis is <paramref name="at"/>.</summary>
    private static void Halve(List<Corner> poly, int axis, float at, List<Corner> below, List<Corner> above)
    {
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % n];
            float da = Axis(a.P, axis) - at, db = Axis(b.P, axis) - at;
            if (da <= 0) below.Add(a);
            if (da >= 0) above.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0))
            {
                var x = da < 0 ? Cross(a, b, axis, at) : Cross(b, a, axis, at);
                below.Add(x); above.Add(x);
            }
        }
    }

    /// <summary>Where the edge from <paramref name="low"/> (below the plane) to <paramref name="high"/> crosses it.</summary>
    private static Corner Cross(in Corner low, in Corner high, int axis, float at)
    {
        float t = (at - Axis(low.P, axis)) / (Axis(high.P, axis) - Axis(low.P, axis));
        var p = Vector3.Lerp(low.P, high.P, t);
        if (axis == 0) p.X = at; else p.Z = at;
        return new Corner { P = p, C = Vector4.Lerp(low.C, high.C, t), T = Vector2.Lerp(low.T, high.T, t) };
    }

    private static Vector4 Unpack(uint c) => new(c & 0xFF, (c >> 8) & 0xFF, (c >> 16) & 0xFF, c >> 24);

    private static uint Pack(Vector4 c)
    {
        static uint B(float x) => (uint)Math.Clamp((int)MathF.Round(x), 0, 255);
        return B(c.X) | (B(c.Y) << 8) | (B(c.Z) << 16) | (B(c.W) << 24);
    }
}
