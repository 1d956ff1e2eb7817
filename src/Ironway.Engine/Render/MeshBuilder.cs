using System.Numerics;

namespace Ironway.Engine.Render;

/// <summary>
/// Builds flat-shaded triangle meshes in code. Every triangle gets one colour: its base colour lit
/// by one sun direction plus a soft sky tint, baked into the vertex colours, so the renderer needs
/// no lighting shader.
///
/// Winding: front faces are counter-clockwise seen from outside, i.e. the face normal
/// <c>cross(b - a, c - a)</c> points out of the solid (the OpenGL and Raylib default), so the
/// renderer may cull back faces. Placements whose matrix mirrors (negative determinant) are
/// re-wound automatically.
///
/// All primitives take a placement matrix (or position/rotation/scale) and are also moved by
/// <see cref="Transform"/>, which applies to everything added after it is set. The builder keeps
/// its buffers between <see cref="Clear"/> calls and allocates nothing per triangle.
/// </summary>
public sealed class MeshBuilder
{
    Vector3[] _v;
    uint[] _c;
    Vector2[] _uv;
    int _count;

    /// <summary>The direction sunlight travels (pointing down for a sun above).</summary>
    public Vector3 SunDirection = DefaultSun;
    /// <summary>Light every face gets, whatever its direction.</summary>
    public float Ambient = 0.5f;
    /// <summary>Extra light a face turned straight at the sun gets.</summary>
    public float Diffuse = 0.55f;
    /// <summary>Colour of the light from the sky, strongest on upward faces.</summary>
    public Color SkyTint = new(0.72f, 0.84f, 1f);
    /// <summary>How much sky light is added (0 = none).</summary>
    public float SkyAmount = 0.12f;
    /// <summary>When false colours are stored as given (lamps, emissive boards).</summary>
    public bool Shading = true;
    /// <summary>Applied after each primitive's own placement.</summary>
    public Matrix4x4 Transform = Matrix4x4.Identity;

    public static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.35f));

    public MeshBuilder(int triangleCapacity = 256)
    {
        int n = Math.Max(3, triangleCapacity * 3);
        _v = new Vector3[n];
        _c = new uint[n];
    }

    public int VertexCount => _count;
    public int TriangleCount => _count / 3;

    /// <summary>Forget all triangles; keeps the buffers and the settings.</summary>
    public MeshBuilder Clear()
    {
        _count = 0;
        _uv = null;
        Transform = Matrix4x4.Identity;
        return this;
    }

    /// <summary>The lit colour a face with unit normal <paramref name="n"/> gets.</summary>
    public Color Shade(Color c, Vector3 n)
    {
        if (!Shading) return c;
        float lambert = MathF.Max(0f, -Vector3.Dot(n, SunDirection));
        float k = Ambient + Diffuse * lambert;
        float sky = SkyAmount * (0.5f + 0.5f * n.Y);
        return new Color(c.r * (k + SkyTint.r * sky), c.g * (k + SkyTint.g * sky), c.b * (k + SkyTint.b * sky), c.a);
    }

    void Reserve(int extra)
    {
        int need = _count + extra;
        if (need <= _v.Length) return;
        int n = Math.Max(need, _v.Length * 2);
        Array.Resize(ref _v, n);
        Array.Resize(ref _c, n);
        if (_uv != null) Array.Resize(ref _uv, n);
    }

    // ---- triangles and quads (already in builder space: only Transform applies) ----

    /// <summary>One triangle, counter-clockwise seen from its front.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var m = Transform;
        if (!m.IsIdentity) { a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); c = Vector3.Transform(c, m); if (m.GetDeterminant() < 0) (b, c) = (c, b); }
        Emit(a, b, c, color);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from its front; one colour for both halves.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var m = Transform;
        if (!m.IsIdentity)
        {
            a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); c = Vector3.Transform(c, m); d = Vector3.Transform(d, m);
            if (m.GetDeterminant() < 0) { (a, d) = (d, a); (b, c) = (c, b); }
        }
        EmitQuad(a, b, c, d, color);
    }

    /// <summary>A quad with texture coordinates (sign faces, pictures); uvs of other triangles are zero.</summary>
    public void QuadUV(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        if (_uv == null) _uv = new Vector2[_v.Length];
        int start = _count;
        Quad(a, b, c, d, color);
        if (_count - start == 6)
        {
            bool flipped = !Transform.IsIdentity && Transform.GetDeterminant() < 0;
            if (flipped) { (uvA, uvD) = (uvD, uvA); (uvB, uvC) = (uvC, uvB); }
            _uv[start] = uvA; _uv[start + 1] = uvB; _uv[start + 2] = uvC;
            _uv[start + 3] = uvA; _uv[start + 4] = uvC; _uv[start + 5] = uvD;
        }
    }

    /// <summary>Adds a triangle with final coordinates; skips zero-area triangles.</summary>
    void Emit(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (!(len > 1e-9f)) return;
        uint packed = Mesh.Pack(Shade(color, n / len));
        Reserve(3);
        int i = _count;
        _v[i] = a; _v[i + 1] = b; _v[i + 2] = c;
        _c[i] = _c[i + 1] = _c[i + 2] = packed;
        _count = i + 3;
    }

    void EmitQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n1 = Vector3.Cross(b - a, c - a);
        var n2 = Vector3.Cross(c - a, d - a);
        var n = n1 + n2;
        float len = n.Length();
        if (!(len > 1e-9f)) return;
        uint packed = Mesh.Pack(Shade(color, n / len));
        Reserve(6);
        int i = _count;
        if (n1.LengthSquared() > 1e-18f)
        {
            _v[i] = a; _v[i + 1] = b; _v[i + 2] = c;
            _c[i] = _c[i + 1] = _c[i + 2] = packed; i += 3;
        }
        if (n2.LengthSquared() > 1e-18f)
        {
            _v[i] = a; _v[i + 1] = c; _v[i + 2] = d;
            _c[i] = _c[i + 1] = _c[i + 2] = packed; i += 3;
        }
        _count = i;
    }

    /// <summary>Triangle wound so that its normal faces along <paramref name="outward"/>.</summary>
    void EmitFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, c) = (c, b);
        Emit(a, b, c, color);
    }

    void EmitQuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a), outward) < 0) { (b, d) = (d, b); }
        EmitQuad(a, b, c, d, color);
    }

    /// <summary>A flat quad wound so that its front faces along <paramref name="outward"/>, whatever order the corners come in (as a loop).</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        var m = Transform;
        if (!m.IsIdentity)
        {
            a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); c = Vector3.Transform(c, m); d = Vector3.Transform(d, m);
            outward = Vector3.TransformNormal(outward, m);
        }
        EmitQuadFacing(a, b, c, d, outward, color);
    }

    /// <summary>A triangle wound so that its front faces along <paramref name="outward"/>.</summary>
    public void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var m = Transform;
        if (!m.IsIdentity)
        {
            a = Vector3.Transform(a, m); b = Vector3.Transform(b, m); c = Vector3.Transform(c, m);
            outward = Vector3.TransformNormal(outward, m);
        }
        EmitFacing(a, b, c, outward, color);
    }

    Matrix4x4 Place(in Matrix4x4 local) => Transform.IsIdentity ? local : local * Transform;

    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    // ---- boxes ----

    /// <summary>An axis-aligned box around <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, float bevel = 0f, BoxFaces faces = BoxFaces.All)
        => Box(Matrix4x4.CreateTranslation(center), size, color, bevel, faces);

    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color, float bevel = 0f)
        => Box(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), size, color, bevel);

    /// <summary>
    /// A box of <paramref name="size"/> centred on the placement's origin. A bevel cuts every edge by that width
    /// (held below half the smallest side); <paramref name="faces"/> leaves hidden faces out of plain boxes only.
    /// </summary>
    public void Box(Matrix4x4 placement, Vector3 size, Color color, float bevel = 0f, BoxFaces faces = BoxFaces.All)
    {
        var m = Place(placement);
        var h = size * 0.5f;
        bevel = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        if (bevel <= 0f)
        {
            Span<Vector3> p = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
                p[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), m);
            bool flip = m.GetDeterminant() < 0;
            // corner index bits: x=1, y=2, z=4; each face listed counter-clockwise from outside
            if ((faces & BoxFaces.PosX) != 0) Q(p[1], p[3], p[7], p[5], flip, color);
            if ((faces & BoxFaces.NegX) != 0) Q(p[0], p[4], p[6], p[2], flip, color);
            if ((faces & BoxFaces.PosY) != 0) Q(p[2], p[6], p[7], p[3], flip, color);
            if ((faces & BoxFaces.NegY) != 0) Q(p[0], p[1], p[5], p[4], flip, color);
            if ((faces & BoxFaces.PosZ) != 0) Q(p[4], p[5], p[7], p[6], flip, color);
            if ((faces & BoxFaces.NegZ) != 0) Q(p[0], p[2], p[3], p[1], flip, color);
            return;
        }
        BevelBox(m, h, bevel, color);
    }

    void Q(Vector3 a, Vector3 b, Vector3 c, Vector3 d, bool flip, Color color)
    {
        if (flip) EmitQuad(a, d, c, b, color); else EmitQuad(a, b, c, d, color);
    }

    void BevelBox(Matrix4x4 m, Vector3 h, float b, Color color)
    {
        var inner = h - new Vector3(b);
        var centre = Vector3.Transform(Vector3.Zero, m);
        // point on the surface: axis a is at the full half-size, others at the inner size times sign
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                // face
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                Vector3 F(float du, float dv)
                {
                    Vector3 q = default;
                    q = Set(q, axis, s * h.Get(axis)); q = Set(q, u, du * inner.Get(u)); q = Set(q, v, dv * inner.Get(v));
                    return P(q.X, q.Y, q.Z);
                }
                var a = F(-1, -1); var bb = F(1, -1); var c = F(1, 1); var d = F(-1, 1);
                EmitQuadFacing(a, bb, c, d, (a + c) * 0.5f - centre, color);
            }
        // edges: along each axis, for each sign pair of the other two
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            for (int su = -1; su <= 1; su += 2)
                for (int sv = -1; sv <= 1; sv += 2)
                {
                    Vector3 E(float along, bool onU)
                    {
                        Vector3 q = default;
                        q = Set(q, axis, along * inner.Get(axis));
                        q = Set(q, u, su * (onU ? h.Get(u) : inner.Get(u)));
                        q = Set(q, v, sv * (onU ? inner.Get(v) : h.Get(v)));
                        return P(q.X, q.Y, q.Z);
                    }
                    var a = E(-1, true); var bb = E(1, true); var c = E(1, false); var d = E(-1, false);
                    EmitQuadFacing(a, bb, c, d, (a + c) * 0.5f - centre, color);
                }
        }
        // corners
        for (int i = 0; i < 8; i++)
        {
            float sx = (i & 1) != 0 ? 1 : -1, sy = (i & 2) != 0 ? 1 : -1, sz = (i & 4) != 0 ? 1 : -1;
            var a = P(sx * h.X, sy * inner.Y, sz * inner.Z);
            var bb = P(sx * inner.X, sy * h.Y, sz * inner.Z);
            var c = P(sx * inner.X, sy * inner.Y, sz * h.Z);
            EmitFacing(a, bb, c, (a + bb + c) / 3f - centre, color);
        }
    }

    static Vector3 Set(Vector3 q, int axis, float value)
    {
        if (axis == 0) q.X = value; else if (axis == 1) q.Y = value; else q.Z = value;
        return q;
    }

    // ---- round shapes ----

    /// <summary>A cylinder standing on <paramref name="baseCenter"/> along +y.</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, int sides, Color color, bool caps = true)
        => Frustum(Matrix4x4.CreateTranslation(baseCenter), radius, radius, height, sides, color, caps, caps);

    /// <summary>A cylinder from <paramref name="from"/> to <paramref name="to"/> (posts, axles, buffers, pipes).</summary>
    public void CylinderBetween(Vector3 from, Vector3 to, float radius, int sides, Color color, bool caps = true)
    {
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-6f) return;
        Frustum(AlignY(from, axis / len), radius, radius, len, sides, color, caps, caps);
    }

    /// <summary>A cone standing on <paramref name="baseCenter"/> along +y, with a base cap.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int sides, Color color, bool cap = true)
        => Frustum(Matrix4x4.CreateTranslation(baseCenter), radius, 0f, height, sides, color, cap, false);

    public void Cone(Matrix4x4 placement, float radius, float height, int sides, Color color, bool cap = true)
        => Frustum(placement, radius, 0f, height, sides, color, cap, false);

    /// <summary>
    /// A truncated cone in placement space: base circle of <paramref name="bottomRadius"/> at y=0, top circle at
    /// y=<paramref name="height"/>. A radius of 0 closes to a point (no cap there). First side faces +z.
    /// </summary>
    public void Frustum(Matrix4x4 placement, float bottomRadius, float topRadius, float height, int sides, Color color, bool bottomCap = true, bool topCap = true)
    {
        sides = Math.Max(3, sides);
        var m = Place(placement);
        bool flip = m.GetDeterminant() < 0;
        Reserve(sides * 12);
        var b0 = Vector3.Transform(Vector3.Zero, m);
        var t0 = Vector3.Transform(new Vector3(0, height, 0), m);
        float step = MathF.Tau / sides;
        // start half a step off so that the first side faces +z
        float ang0 = -step * 0.5f;
        var pb = Vector3.Transform(new Vector3(MathF.Sin(ang0) * bottomRadius, 0, MathF.Cos(ang0) * bottomRadius), m);
        var pt = Vector3.Transform(new Vector3(MathF.Sin(ang0) * topRadius, height, MathF.Cos(ang0) * topRadius), m);
        for (int i = 1; i <= sides; i++)
        {
            float ang = ang0 + step * i;
            float sn = MathF.Sin(ang), cs = MathF.Cos(ang);
            var nb = Vector3.Transform(new Vector3(sn * bottomRadius, 0, cs * bottomRadius), m);
            var nt = Vector3.Transform(new Vector3(sn * topRadius, height, cs * topRadius), m);
            // side: going round +y counter-clockwise seen from above means decreasing angle here (x=sin, z=cos)
            if (topRadius <= 0f) { if (flip) Emit(pb, t0, nb, color); else Emit(pb, nb, t0, color); }
            else if (bottomRadius <= 0f) { if (flip) Emit(b0, pt, nt, color); else Emit(b0, nt, pt, color); }
            else Q(pb, nb, nt, pt, flip, color);
            if (bottomCap && bottomRadius > 0f) { if (flip) Emit(b0, pb, nb, color); else Emit(b0, nb, pb, color); }
            if (topCap && topRadius > 0f) { if (flip) Emit(t0, nt, pt, color); else Emit(t0, pt, nt, color); }
            pb = nb; pt = nt;
        }
    }

    /// <summary>A tube (ring) along +y: outer and inner walls and both annular ends.</summary>
    public void Tube(Matrix4x4 placement, float outerRadius, float innerRadius, float height, int sides, Color outer, Color inner, Color ends)
    {
        sides = Math.Max(3, sides);
        var m = Place(placement);
        bool flip = m.GetDeterminant() < 0;
        float step = MathF.Tau / sides, ang0 = -step * 0.5f;
        Vector3 P(float r, float y, float a) => Vector3.Transform(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r), m);
        for (int i = 0; i < sides; i++)
        {
            float a = ang0 + step * i, b = a + step;
            Q(P(outerRadius, 0, a), P(outerRadius, 0, b), P(outerRadius, height, b), P(outerRadius, height, a), flip, outer);
            Q(P(innerRadius, 0, b), P(innerRadius, 0, a), P(innerRadius, height, a), P(innerRadius, height, b), flip, inner);
            Q(P(innerRadius, height, a), P(innerRadius, height, b), P(outerRadius, height, b), P(outerRadius, height, a), !flip, ends);
            Q(P(innerRadius, 0, a), P(innerRadius, 0, b), P(outerRadius, 0, b), P(outerRadius, 0, a), flip, ends);
        }
    }

    static readonly Vector3[] IcoBase = BuildIcoVertices();
    static readonly int[] IcoFaces =
    {
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    };

    static Vector3[] BuildIcoVertices()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new[]
        {
            new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
            new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
            new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        return v;
    }

    public void Sphere(Vector3 center, float radius, Color color, float jitter = 0f, int seed = 0)
        => Sphere(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(center), color, jitter, seed);

    /// <summary>
    /// A unit icosphere (one subdivision, 80 faces) in placement space; scale the placement for size or
    /// squash. <paramref name="jitter"/> moves each corner in or out by up to that fraction of the radius,
    /// the same for faces sharing it (rocks, bushes), repeatably for one seed.
    /// </summary>
    public void Sphere(Matrix4x4 placement, Color color, float jitter = 0f, int seed = 0)
    {
        Span<Vector3> mid = stackalloc Vector3[12 + 30];
        Span<int> edgeKey = stackalloc int[30];
        for (int i = 0; i < 12; i++) mid[i] = IcoBase[i];
        int edges = 0;
        int Mid(int a, int b, Span<Vector3> pts, Span<int> keys, ref int count)
        {
            int key = a < b ? a * 16 + b : b * 16 + a;
            for (int k = 0; k < count; k++) if (keys[k] == key) return 12 + k;
            keys[count] = key;
            pts[12 + count] = Vector3.Normalize(pts[a] + pts[b]);
            return 12 + count++;
        }
        Span<int> tri = stackalloc int[80 * 3];
        for (int f = 0; f < 20; f++)
        {
            int a = IcoFaces[f * 3], b = IcoFaces[f * 3 + 1], c = IcoFaces[f * 3 + 2];
            int ab = Mid(a, b, mid, edgeKey, ref edges), bc = Mid(b, c, mid, edgeKey, ref edges), ca = Mid(c, a, mid, edgeKey, ref edges);
            int o = f * 12;
            tri[o] = a; tri[o + 1] = ab; tri[o + 2] = ca;
            tri[o + 3] = b; tri[o + 4] = bc; tri[o + 5] = ab;
            tri[o + 6] = c; tri[o + 7] = ca; tri[o + 8] = bc;
            tri[o + 9] = ab; tri[o + 10] = bc; tri[o + 11] = ca;
        }
        Jittered(mid, tri, placement, color, jitter, seed);
    }

    /// <summary>A unit icosahedron (20 faces) in placement space: a sphere for far away, squashed and jittered like <see cref="Sphere(Matrix4x4, Color, float, int)"/>.</summary>
    public void Icosahedron(Matrix4x4 placement, Color color, float jitter = 0f, int seed = 0)
        => Jittered(IcoBase, IcoFaces, placement, color, jitter, seed);

    /// <summary>
    /// A closed unit shape (corners on the unit sphere, faces as corner triples) in placement space, each corner
    /// moved in or out by up to <paramref name="jitter"/> of the radius, repeatably for one seed; faces turn
    /// round where the placement mirrors them.
    /// </summary>
    void Jittered(ReadOnlySpan<Vector3> corners, ReadOnlySpan<int> faces, Matrix4x4 placement, Color color, float jitter, int seed)
    {
        var m = Place(placement);
        bool flip = m.GetDeterminant() < 0;
        Span<Vector3> world = stackalloc Vector3[corners.Length];
        uint state = (uint)seed * 2654435761u + 12345u;
        for (int i = 0; i < corners.Length; i++)
        {
            float r = 1f;
            if (jitter != 0f)
            {
                state ^= state << 13; state ^= state >> 17; state ^= state << 5;
                r += jitter * ((state & 0xFFFF) / 32767.5f - 1f);
            }
            world[i] = Vector3.Transform(corners[i] * r, m);
        }
        Reserve(faces.Length);
        for (int t = 0; t + 2 < faces.Length; t += 3)
        {
            var a = world[faces[t]]; var b = world[faces[t + 1]]; var c = world[faces[t + 2]];
            if (flip) Emit(a, c, b, color); else Emit(a, b, c, color);
        }
    }

    // ---- prisms and roofs ----

    /// <summary>
    /// A prism: the polygon <paramref name="profile"/> in the placement's x-y plane (counter-clockwise seen
    /// from +z), pushed from z=-length/2 to +length/2. Caps are fanned, so a convex profile is best when capped.
    /// </summary>
    public void Prism(Matrix4x4 placement, ReadOnlySpan<Vector2> profile, float length, Color color, bool caps = true)
    {
        int n = profile.Length;
        if (n < 3) return;
        var m = Place(placement);
        bool flip = m.GetDeterminant() < 0;
        float hz = length * 0.5f;
        Reserve(n * 12);
        for (int i = 0; i < n; i++)
        {
            var p = profile[i]; var q = profile[(i + 1) % n];
            var a = Vector3.Transform(new Vector3(p.X, p.Y, hz), m);
            var b = Vector3.Transform(new Vector3(p.X, p.Y, -hz), m);
            var c = Vector3.Transform(new Vector3(q.X, q.Y, -hz), m);
            var d = Vector3.Transform(new Vector3(q.X, q.Y, hz), m);
            Q(a, b, c, d, flip, color);
        }
        if (!caps) return;
        var f0 = Vector3.Transform(new Vector3(profile[0].X, profile[0].Y, hz), m);
        var k0 = Vector3.Transform(new Vector3(profile[0].X, profile[0].Y, -hz), m);
        for (int i = 1; i < n - 1; i++)
        {
            var f1 = Vector3.Transform(new Vector3(profile[i].X, profile[i].Y, hz), m);
            var f2 = Vector3.Transform(new Vector3(profile[i + 1].X, profile[i + 1].Y, hz), m);
            var k1 = Vector3.Transform(new Vector3(profile[i].X, profile[i].Y, -hz), m);
            var k2 = Vector3.Transform(new Vector3(profile[i + 1].X, profile[i + 1].Y, -hz), m);
            if (flip) { Emit(f0, f2, f1, color); Emit(k0, k1, k2, color); }
            else { Emit(f0, f1, f2, color); Emit(k0, k2, k1, color); }
        }
    }

    /// <summary>
    /// A wedge in placement space: a box of <paramref name="size"/> centred on the origin whose top slopes
    /// from full height at -z down to the bottom at +z (noses, ramps, roof lights).
    /// </summary>
    public void Wedge(Matrix4x4 placement, Vector3 size, Color color)
    {
        var m = Place(placement);
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        var inside = P(0, -h.Y / 3f, -h.Z / 3f);
        var bl = P(-h.X, -h.Y, -h.Z); var br = P(h.X, -h.Y, -h.Z);
        var fl = P(-h.X, -h.Y, h.Z); var fr = P(h.X, -h.Y, h.Z);
        var tl = P(-h.X, h.Y, -h.Z); var tr = P(h.X, h.Y, -h.Z);
        EmitQuadFacing(bl, br, fr, fl, (bl + fr) * 0.5f - inside, color);   // bottom
        EmitQuadFacing(bl, tl, tr, br, (bl + tr) * 0.5f - inside, color);   // back
        EmitQuadFacing(tl, fl, fr, tr, (tl + fr) * 0.5f - inside, color);   // slope
        EmitFacing(bl, fl, tl, (bl + fl + tl) / 3f - inside, color);        // left side
        EmitFacing(br, tr, fr, (br + fr + tr) / 3f - inside, color);        // right side
    }

    public void Wedge(Vector3 center, Vector3 size, Color color) => Wedge(Matrix4x4.CreateTranslation(center), size, color);

    /// <summary>
    /// A gable roof in placement space: eaves at y=0 spanning <paramref name="width"/> across x, the ridge at
    /// y=<paramref name="height"/> along z over <paramref name="length"/>; <paramref name="overhang"/> widens and
    /// lengthens the slopes. Slopes and gable ends can have their own colours; gables take <paramref name="gable"/>.
    /// </summary>
    public void GableRoof(Matrix4x4 placement, float width, float length, float height, float overhang, Color roof, Color gable, float thickness = 0.12f)
    {
        var m = Place(placement);
        bool flip = m.GetDeterminant() < 0;
        float hw = width * 0.5f, hl = length * 0.5f, ol = hl + overhang;
        float slope = height / hw;
        float ew = hw + overhang, ey = -overhang * slope;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        var ridgeF = P(0, height, ol); var ridgeB = P(0, height, -ol);
        // slopes: right (+x) and left (-x)
        Q(P(ew, ey, ol), P(ew, ey, -ol), ridgeB, ridgeF, flip, roof);
        Q(P(-ew, ey, -ol), P(-ew, ey, ol), ridgeF, ridgeB, flip, roof);
        // undersides of the slopes, a little lower, so the roof reads as a slab from below
        var t = new Vector3(0, -thickness, 0);
        Q(P(ew, ey, -ol) + t, P(ew, ey, ol) + t, ridgeF + t, ridgeB + t, flip, gable.Scale(0.8f));
        Q(P(-ew, ey, ol) + t, P(-ew, ey, -ol) + t, ridgeB + t, ridgeF + t, flip, gable.Scale(0.8f));
        // eave edges
        Q(P(ew, ey, ol) + t, P(ew, ey, -ol) + t, P(ew, ey, -ol), P(ew, ey, ol), flip, roof.Scale(0.85f));
        Q(P(-ew, ey, -ol) + t, P(-ew, ey, ol) + t, P(-ew, ey, ol), P(-ew, ey, -ol), flip, roof.Scale(0.85f));
        // gable triangles at the wall line
        if (flip) { Emit(P(-hw, 0, hl), P(0, height, hl), P(hw, 0, hl), gable); Emit(P(hw, 0, -hl), P(0, height, -hl), P(-hw, 0, -hl), gable); }
        else { Emit(P(-hw, 0, hl), P(hw, 0, hl), P(0, height, hl), gable); Emit(P(hw, 0, -hl), P(-hw, 0, -hl), P(0, height, -hl), gable); }
    }

    // ---- other meshes ----

    /// <summary>
    /// Appends a finished mesh moved by <paramref name="placement"/> (and <see cref="Transform"/>). Its colours
    /// are kept as baked, so turn it only about the vertical axis if the light should stay right.
    /// </summary>
    public void Append(Mesh mesh, Matrix4x4 placement)
    {
        if (mesh == null || mesh.vertices.Length == 0) return;
        var m = Place(placement);
        bool flip = m.GetDeterminant() < 0;
        int n = mesh.CornerCount;
        Reserve(n);
        if (mesh.uvs != null && _uv == null) _uv = new Vector2[_v.Length];
        for (int i = 0; i < n; i += 3)
        {
            int j = _count + i;
            int a = mesh.Corner(i), b = mesh.Corner(flip ? i + 2 : i + 1), c = mesh.Corner(flip ? i + 1 : i + 2);
            _v[j] = Vector3.Transform(mesh.vertices[a], m);
            _v[j + 1] = Vector3.Transform(mesh.vertices[b], m);
            _v[j + 2] = Vector3.Transform(mesh.vertices[c], m);
            _c[j] = mesh.colors[a]; _c[j + 1] = mesh.colors[b]; _c[j + 2] = mesh.colors[c];
            if (_uv != null)
            {
                if (mesh.uvs != null) { _uv[j] = mesh.uvs[a]; _uv[j + 1] = mesh.uvs[b]; _uv[j + 2] = mesh.uvs[c]; }
                else _uv[j] = _uv[j + 1] = _uv[j + 2] = default;
            }
        }
        _count += n;
    }

    public void Append(Mesh mesh, Vector3 position, Quaternion rotation)
        => Append(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    /// <summary>Like <see cref="Build"/>, with each distinct corner stored once and the triangles as indices (see <see cref="Mesh.Indexed"/>).</summary>
    /// <summary>
    /// The same as <see cref="Build"/> followed by <see cref="Mesh.Indexed"/>, made straight from the builder's
    /// buffers: only the mesh's own arrays are allocated (the corner table is the thread's, kept for its next build).
    /// </summary>
    public Mesh BuildIndexed(string name = null)
    {
        int n = _count - _count % 3;
        var map = t_corners ??= new Dictionary<(Vector3, uint, Vector2), ushort>(1024);
        map.Clear();
        if (t_cornerOf == null || t_cornerOf.Length < _count) t_cornerOf = new int[Math.Max(_count, 256)];
        var cornerOf = t_cornerOf;
        var idx = new ushort[n];
        int unique = 0;
        for (int i = 0; i < n; i++)
        {
            var key = (_v[i], _c[i], _uv != null ? _uv[i] : default);
            if (!map.TryGetValue(key, out var k))
            {
                // more corners than 16-bit indices reach: the triangles as they are
                if (unique >= ushort.MaxValue) return Build(name);
                k = (ushort)unique;
                map.Add(key, k);
                cornerOf[unique++] = i;
            }
            idx[i] = k;
        }
        var v = new Vector3[unique];
        var c = new uint[unique];
        var uv = _uv != null ? new Vector2[unique] : null;
        for (int u = 0; u < unique; u++)
        {
            int i = cornerOf[u];
            v[u] = _v[i]; c[u] = _c[i];
            if (uv != null) uv[u] = _uv[i];
        }
        var mesh = new Mesh { name = name, vertices = v, colors = c, uvs = uv, indices = idx };
        // the bounds of everything added, as the unindexed mesh has them
        if (_count == 0) mesh.boundsMin = mesh.boundsMax = Vector3.Zero;
        else
        {
            var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
            for (int i = 0; i < _count; i++) { mn = Vector3.Min(mn, _v[i]); mx = Vector3.Max(mx, _v[i]); }
            mesh.boundsMin = mn; mesh.boundsMax = mx;
        }
        return mesh;
    }

    // the corner table of an indexed build: one for each thread that builds, kept for its next build
    [ThreadStatic] private static Dictionary<(Vector3, uint, Vector2), ushort> t_corners;
    [ThreadStatic] private static int[] t_cornerOf;

    /// <summary>A new mesh of everything added so far, with bounds. The builder keeps its content.</summary>
    public Mesh Build(string name = null)
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = _v.AsSpan(0, _count).ToArray(),
            colors = _c.AsSpan(0, _count).ToArray(),
            uvs = _uv?.AsSpan(0, _count).ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A rotation matrix taking +y to <paramref name="dir"/> (unit), then moved to <paramref name="origin"/>.</summary>
    public static Matrix4x4 AlignY(Vector3 origin, Vector3 dir)
    {
        var up = Vector3.UnitY;
        float d = Vector3.Dot(up, dir);
        Quaternion q;
        if (d > 0.99999f) q = Quaternion.Identity;
        else if (d < -0.99999f) q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        else q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(up, dir)), MathF.Acos(d));
        return Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(origin);
    }
}

/// <summary>Which faces of a plain box to emit (hidden faces can be left out).</summary>
[Flags]
public enum BoxFaces
{
    PosX = 1, NegX = 2, PosY = 4, NegY = 8, PosZ = 16, NegZ = 32,
    All = 63,
    /// <summary>Everything but the bottom (boxes standing on the ground).</summary>
    NoBottom = All & ~NegY,
}

static class Vector3Axis
{
    public static float Get(this Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
