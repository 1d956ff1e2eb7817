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

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float dist = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float radius = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return dist + radius >= 0f;
    }
}
