using System.Numerics;

namespace Ironway.Desktop;

/// <summary>
/// Camera and culling maths in System.Numerics' row-vector convention (v' = v * M).
/// The scene is left-handed like the engine's transforms (+x right, +y up, +z forward);
/// GL eye space looks down -z, so the view matrix flips z on the way in.
/// </summary>
internal static class RenderMath
{
    /// <summary>World to GL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inv);
        return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>OpenGL perspective (clip z from -w to w), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>Raylib keeps matrices in the column-vector layout: the transpose of System.Numerics'.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>The axis-aligned box around a local box moved by <paramref name="world"/>.</summary>
    public static void TransformBounds(Vector3 min, Vector3 max, in Matrix4x4 world, out Vector3 center, out Vector3 extent)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        center = Vector3.Transform(c, world);
        extent = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
    }

    /// <summary>Distance from a point to the nearest point of a box (0 inside).</summary>
    public static float DistanceToBox(Vector3 p, Vector3 center, Vector3 extent)
    {
        var d = Vector3.Max(Vector3.Abs(p - center) - extent, Vector3.Zero);
        return d.Length();
    }

    /// <summary>Screen row of the horizon (y down), for the sky gradient; may lie off screen.</summary>
    public static float HorizonY(in Matrix4x4 viewProj, Vector3 forward, int screenHeight)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-8f) return forward.Y > 0 ? screenHeight * 4f : -screenHeight * 3f;
        flat = Vector3.Normalize(flat);
        var clip = Vector4.Transform(new Vector4(flat, 0f), viewProj);
        if (clip.W <= 1e-6f) return forward.Y > 0 ? screenHeight * 4f : -screenHeight * 3f;
        float ndcY = clip.Y / clip.W;
        return (1f - ndcY) * 0.5f * screenHeight;
    }
}

/// <summary>The six planes of a view-projection, for box tests.</summary>
internal struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { _l = c3 + c0, _r = c3 - c0, _b = c3 + c1, _t = c3 - c1, _n = c3 + c2, _f = c3 - c2 };
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(Vector3 center, Vector3 extent)
        => Inside(_l, center, extent) && Inside(_r, center, extent) && Inside(_b, center, extent)
        && Inside(_t, center, extent) && Inside(_n, center, extent) && Inside(_f, center, extent);

    /// <summary>
    /// Narrows a box to the box round its part inside the frustum; false when none of it is inside. The part is clipped
    /// face by face against the six planes, with the frustum's corners that lie in the box.
    /// </summary>
    public readonly bool Clip(ref Vector3 min, ref Vector3 max)
    {
        Span<Vector4> planes = stackalloc Vector4[] { _l, _r, _b, _t, _n, _f };
        Span<Vector3> a = stackalloc Vector3[16];
        Span<Vector3> b = stackalloc Vector3[16];
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (int face = 0; face < 6; face++)
        {
            // the face's four corners, in order round it
            int axis = face >> 1, u = (axis + 1) % 3, v = (axis + 2) % 3;
            float at = (face & 1) == 0 ? min[axis] : max[axis];
            int n = 4;
            for (int k = 0; k < 4; k++)
            {
                var c = Vector3.Zero;
                c[axis] = at;
                c[u] = k == 1 || k == 2 ? max[u] : min[u];
                c[v] = k >= 2 ? max[v] : min[v];
                a[k] = c;
            }
            for (int pl = 0; pl < 6 && n > 0; pl++)
            {
                var p = planes[pl];
                int m = 0;
                for (int k = 0; k < n; k++)
                {
                    var s = a[k]; var e = a[(k + 1) % n];
                    float ds = p.X * s.X + p.Y * s.Y + p.Z * s.Z + p.W, de = p.X * e.X + p.Y * e.Y + p.Z * e.Z + p.W;
                    if (ds >= 0f) b[m++] = s;
                    if ((ds >= 0f) != (de >= 0f)) b[m++] = s + (e - s) * (ds / (ds - de));
                }
                n = m;
                b[..n].CopyTo(a);
            }
            for (int k = 0; k < n; k++) { lo = Vector3.Min(lo, a[k]); hi = Vector3.Max(hi, a[k]); }
        }
        // the frustum's corners (three planes meet at each) inside the box
        for (int k = 0; k < 8; k++)
        {
            var c = Meet(planes[(k & 1) == 0 ? 0 : 1], planes[(k & 2) == 0 ? 2 : 3], planes[(k & 4) == 0 ? 4 : 5]);
            if (c.X >= min.X && c.Y >= min.Y && c.Z >= min.Z && c.X <= max.X && c.Y <= max.Y && c.Z <= max.Z) { lo = Vector3.Min(lo, c); hi = Vector3.Max(hi, c); }
        }
        if (!(lo.X <= hi.X)) return false;
        min = lo; max = hi;
        return true;

        static Vector3 Meet(Vector4 p1, Vector4 p2, Vector4 p3)
        {
            Vector3 n1 = new(p1.X, p1.Y, p1.Z), n2 = new(p2.X, p2.Y, p2.Z), n3 = new(p3.X, p3.Y, p3.Z);
            var c23 = Vector3.Cross(n2, n3);
            return -(p1.W * c23 + p2.W * Vector3.Cross(n3, n1) + p3.W * Vector3.Cross(n1, n2)) / Vector3.Dot(n1, c23);
        }
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float dist = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float radius = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return dist + radius >= 0f;
    }
}
