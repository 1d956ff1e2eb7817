/*
 * Builds shapes with MeshBuilder and measures the finished meshes with MeshChecks, instead of
 * comparing stored vertex lists. Shape turns a name into one mesh, and the theories share it, so
 * the names in their rows must match its switch. The first tests cover closed surfaces, winding
 * and size; the later ones cover baked light, dropped triangles, the builder's transform, appended
 * meshes, texture coordinates, buffer growth and indexed output. A plain build stores three
 * vertices per triangle, which is why the tests find a triangle's data at t * 3.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;

namespace Ironway.Tests.Content;

public class MeshBuilderTests
{
    static readonly Color Paint = new(0.6f, 0.5f, 0.4f);

    /// <summary>
    /// Each row is a name known to Shape and the volume it should enclose; 0 means that only the
    /// sign is checked. For the bevelled box of 2 x 3 x 4 with bevel 0.3, the straight edge parts
    /// are 1.4, 2.4 and 3.4, so the edges lose 0.045 * 4 * 7.2 = 1.296 and the corners 0.18,
    /// leaving 22.524.
    /// </summary>
    public static TheoryData<string, float> ClosedShapes => new()
    {
        { "box", 2f * 3f * 4f },
        // each edge loses a prism of bevel²/2 along its straight part, each corner all but a bevel³/6 tetrahedron
        { "bevelled box", 24f - 0.045f * 4f * (1.4f + 2.4f + 3.4f) - 8f * 5f * 0.027f / 6f },
        { "turned box", 2f * 3f * 4f },
        { "mirrored box", 2f * 3f * 4f },
        { "cylinder", 0f },
        { "cone", 0f },
        { "cylinder between points", 0f },
        { "tube", 0f },
        { "sphere", 0f },
        { "squashed rock", 0f },
        { "prism", 0.5f * 2f * 1f * 3f },
        { "wedge", 0.5f * 2f * 1f * 3f },
        { "mirrored builder transform", 2f * 3f * 4f },
    };

    /// <summary>
    /// Each call uses a new builder, so no transform or geometry carries over from one shape to the
    /// next.
    /// </summary>
    static Mesh Shape(string name)
    {
        var b = new MeshBuilder();
        var size = new Vector3(2, 3, 4);
        switch (name)
        {
            case "box": b.Box(new Vector3(1, 2, 3), size, Paint); break;
            case "bevelled box": b.Box(new Vector3(1, 2, 3), size, Paint, 0.3f); break;
            case "turned box": b.Box(new Vector3(-2, 0, 5), size, Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -1.1f), Paint); break;
            // A scale of -1 on one axis turns the winding inside out. Unless the corner order is
            // swapped to match, the faces point inward and the signed volume comes out negative.
            case "mirrored box": b.Box(Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0), size, Paint); break;
            case "cylinder": b.Cylinder(new Vector3(0, 1, 0), 1.5f, 2f, 12, Paint); break;
            case "cone": b.Cone(new Vector3(2, 0, 2), 1f, 3f, 9, Paint); break;
            case "cylinder between points": b.CylinderBetween(new Vector3(1, 1, 1), new Vector3(-2, 3, 4), 0.4f, 7, Paint); break;
            case "tube": b.Tube(Matrix4x4.CreateTranslation(1, 1, 1), 1f, 0.6f, 0.3f, 16, Paint, Paint, Paint); break;
            case "sphere": b.Sphere(new Vector3(4, 4, 4), 2f, Paint); break;
            case "squashed rock": b.Sphere(Matrix4x4.CreateScale(2, 0.7f, 1.3f) * Matrix4x4.CreateTranslation(0, 1, 0), Paint, 0.25f, 9); break;
            case "prism": b.Prism(Matrix4x4.CreateTranslation(0, 0, 1), new Vector2[] { new(0, 0), new(2, 0), new(0, 1) }, 3f, Paint); break;
            case "wedge": b.Wedge(new Vector3(0, 0.5f, 0), new Vector3(3, 1, 2), Paint); break;
            // The transform acts on primitives added after it, so it has to be set before the box.
            case "mirrored builder transform": b.Transform = Matrix4x4.CreateScale(1, 1, -1); b.Box(Vector3.Zero, size, Paint); break;
        }
        return b.Build(name);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_primitives_are_sealed_and_wound_outward(string name, float expectedVolume)
    {
        var m = Shape(name);
        // The order matters: the volume sum means something only for whole triangles that form a
        // closed surface, so both are checked before it.
        Assert.Null(MeshChecks.Fault(m));
        Assert.Equal(0, MeshChecks.UnpairedEdges(m));
        float v = MeshChecks.SignedVolume(m);
        Assert.True(v > 0, $"{name} encloses {v}: faces point inward");
        // Compared to two decimals, since the volume is summed from rounded float corners.
        if (expectedVolume > 0) Assert.Equal(expectedVolume, v, 2);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("bevelled box")]
    [InlineData("turned box")]
    [InlineData("mirrored box")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("sphere")]
    [InlineData("wedge")]
    public void Every_face_of_a_convex_primitive_faces_away_from_its_middle(string name)
    {
        // In a convex shape an outward normal makes a positive dot product with the line from an
        // inner point to the face. The tube is not listed because its bore faces the middle, nor
        // the prism, whose bounds have their middle at (1, 0.5), right on its sloping side, where
        // the product is 0.
        var m = Shape(name);
        var mid = (m.boundsMin + m.boundsMax) * 0.5f;
        for (int t = 0; t < m.TriangleCount; t++)
            Assert.True(Vector3.Dot(MeshChecks.Normal(m, t), MeshChecks.Centroid(m, t) - mid) > 0, $"{name} triangle {t} faces inward");
    }

    [Fact]
    public void Primitive_sizes_match_what_was_asked()
    {
        var b = new MeshBuilder();
        // The position is the centre of the base, so a height of 2 from y = 1 ends at 3.
        b.Cylinder(new Vector3(0, 1, 0), 0.5f, 2f, 16, Paint);
        var m = b.Build();
        Assert.Equal(1f, m.boundsMin.Y, 4);
        Assert.Equal(3f, m.boundsMax.Y, 4);
        // One decimal only: a 16-sided ring need not have corners exactly on the x axis, so its
        // width can fall a little short of the diameter.
        Assert.Equal(1f, MeshChecks.Size(m).X, 1);

        b.Clear().Box(new Vector3(0, 0, 0), new Vector3(2, 3, 4), Paint, 0.4f);
        Assert.Equal(new Vector3(2, 3, 4), MeshChecks.Size(b.Build()));

        // a huge bevel is held below half the smallest side, so the box keeps its size and closes
        b.Clear().Box(Vector3.Zero, new Vector3(1, 1, 1), Paint, 5f);
        var big = b.Build();
        Assert.Equal(new Vector3(1, 1, 1), MeshChecks.Size(big));
        Assert.Equal(0, MeshChecks.UnpairedEdges(big));
    }

    [Fact]
    public void Gable_roof_slopes_up_to_a_ridge_and_faces_outward()
    {
        var b = new MeshBuilder();
        b.GableRoof(Matrix4x4.Identity, 6f, 8f, 2f, 0.5f, Paint, Paint);
        var m = b.Build();
        Assert.Null(MeshChecks.Fault(m));
        Assert.Equal(2f, m.boundsMax.Y, 4);
        // The overhang of 0.5 is added at both ends: 6 + 2 * 0.5 = 7 across and 8 + 2 * 0.5 = 9
        // along.
        Assert.Equal(7f, MeshChecks.Size(m).X, 3);
        Assert.Equal(9f, MeshChecks.Size(m).Z, 3);
        // the upper slopes face up and out; the gables face along z
        int up = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            // Normal returns a cross product whose length is twice the area, so it is normalized
            // before its parts are compared with fixed limits.
            var n = Vector3.Normalize(MeshChecks.Normal(m, t));
            var c = MeshChecks.Centroid(m, t);
            if (n.Y > 0.5f) { up++; Assert.True(Vector3.Dot(n, new Vector3(c.X, 0, 0)) >= 0, "an upper slope leans inward"); }
            if (MathF.Abs(n.Z) > 0.99f) Assert.True(n.Z * c.Z > 0, "a gable faces into the house");
        }
        // Two slopes of two triangles each. Without this count the loop would also pass on a roof
        // with no upper slopes.
        Assert.Equal(4, up);
    }

    [Fact]
    public void Baked_light_makes_a_top_face_brighter_than_a_side_and_a_shadowed_side_darkest()
    {
        // The light travels down and toward -x, so it falls on the top and the +x side, while the
        // -x side and the bottom are turned away from it.
        var b = new MeshBuilder { SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0f)) };
        b.Box(Vector3.Zero, Vector3.One, Color.White);
        var m = b.Build();
        // Takes the first triangle whose normal is within about 8 degrees of dir and reads the
        // colour of its first corner; the loop at the end shows that the other two corners match.
        float Face(Vector3 dir)
        {
            for (int t = 0; t < m.TriangleCount; t++)
                if (Vector3.Dot(Vector3.Normalize(MeshChecks.Normal(m, t)), dir) > 0.99f) return MeshChecks.Brightness(m.colors[t * 3]);
            throw new Exception($"no face toward {dir}");
        }
        float top = Face(Vector3.UnitY), lit = Face(Vector3.UnitX), away = Face(-Vector3.UnitX), bottom = Face(-Vector3.UnitY);
        Assert.True(top > lit, $"top {top} vs lit side {lit}");
        Assert.True(lit > away, $"lit side {lit} vs far side {away}");
        // Equality is allowed here, since neither of these two faces gets direct sun.
        Assert.True(away >= bottom, $"far side {away} vs bottom {bottom}");
        // both faces of a triangle pair share one colour, so faces read as flat
        for (int t = 0; t < m.TriangleCount; t++)
            Assert.True(m.colors[t * 3] == m.colors[t * 3 + 1] && m.colors[t * 3] == m.colors[t * 3 + 2]);
    }

    [Fact]
    public void Unshaded_builder_keeps_colours_exactly()
    {
        var c = new Color(0.2f, 0.7f, 0.9f);
        var b = new MeshBuilder { Shading = false };
        b.Sphere(Vector3.Zero, 1f, c);
        // Both sides are packed colours, so the rounding in Pack cannot cause a difference.
        Assert.All(b.Build().colors, x => Assert.Equal(Mesh.Pack(c), x));
    }

    [Fact]
    public void Zero_area_triangles_are_left_out()
    {
        var b = new MeshBuilder();
        // Three points on one line have no area, and the quad below has all its corners in one
        // point.
        b.Triangle(Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, Paint);
        b.Quad(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Paint);
        b.Box(Vector3.Zero, new Vector3(1, 0, 1), Paint);   // a flat box: only its two faces remain
        b.Cone(Vector3.Zero, 0f, 1f, 6, Paint);
        var m = b.Build();
        // Only the flat box adds triangles: its top and bottom, two each. Its four sides have no
        // height and the cone has no radius.
        Assert.Equal(4, m.TriangleCount);
        Assert.Null(MeshChecks.Fault(m));
    }

    [Fact]
    public void Transform_moves_later_primitives_and_clear_resets_it()
    {
        var b = new MeshBuilder();
        b.Transform = Matrix4x4.CreateTranslation(10, 0, 0);
        b.Box(Vector3.Zero, Vector3.One, Paint);
        // A unit box about the origin starts at x = -0.5, so moving it by 10 gives 9.5. The same
        // box at -0.5 after Clear shows that the transform went back to identity.
        Assert.Equal(9.5f, b.Build().boundsMin.X, 4);
        b.Clear();
        Assert.Equal(0, b.VertexCount);
        b.Box(Vector3.Zero, Vector3.One, Paint);
        Assert.Equal(-0.5f, b.Build().boundsMin.X, 4);
    }

    [Fact]
    public void Appending_a_mesh_moves_it_and_a_mirror_keeps_it_outward()
    {
        // The copies are moved apart, one up by 5 and one mirrored and shifted 20 along x, so no
        // edge of one can pair with an edge of the other and hide a gap.
        var src = Shape("cylinder");
        var b = new MeshBuilder();
        b.Append(src, Matrix4x4.CreateTranslation(0, 5, 0));
        b.Append(src, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(20, 0, 0));
        var m = b.Build();
        Assert.Equal(src.vertices.Length * 2, m.vertices.Length);
        // Appended vertices keep their order, so the first half of the result is the first copy.
        Assert.Equal(src.boundsMin.Y + 5, m.vertices.Take(src.vertices.Length).Min(v => v.Y), 4);
        Assert.Equal(0, MeshChecks.UnpairedEdges(m));
        // A mirrored copy wound the wrong way would count as negative volume and cancel the first,
        // giving 0 instead of twice the source.
        Assert.Equal(2 * MeshChecks.SignedVolume(src), MeshChecks.SignedVolume(m), 1);
        Assert.Equal(src.colors, m.colors.Take(src.colors.Length));
    }

    [Fact]
    public void Uvs_appear_only_when_asked_and_cover_every_vertex()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Paint);
        // With no textured primitive there is no uv array at all. Once a QuadUV is added, earlier
        // vertices must be filled in with zero so that the array matches the vertices in length.
        Assert.Null(b.Build().uvs);
        b.QuadUV(new Vector3(0, 0, 2), new Vector3(1, 0, 2), new Vector3(1, 1, 2), new Vector3(0, 1, 2), Paint,
                 new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        var m = b.Build();
        Assert.Equal(m.vertices.Length, m.uvs.Length);
        // The box comes first with 12 triangles, which is 36 vertices; from 36 on the vertices
        // belong to the quad, whose x and y were chosen equal to its uvs.
        Assert.All(m.uvs.Take(36), uv => Assert.Equal(Vector2.Zero, uv));
        // each corner keeps its own coordinate
        for (int i = 36; i < m.vertices.Length; i++)
            Assert.Equal(new Vector2(m.vertices[i].X, m.vertices[i].Y), m.uvs[i]);
    }

    [Fact]
    public void Buffers_grow_past_the_first_capacity_without_losing_triangles()
    {
        // Starting from a capacity of 1, the 500 boxes need 18,000 vertices, so the buffers must
        // grow many times. The last box is centred on x = 998 and ends at 998.5.
        var b = new MeshBuilder(1);
        for (int i = 0; i < 500; i++) b.Box(new Vector3(i * 2, 0, 0), Vector3.One, Paint);
        var m = b.Build();
        Assert.Equal(500 * 12, m.TriangleCount);
        Assert.Equal(998.5f, m.boundsMax.X, 3);
    }

    [Fact]
    public void An_indexed_build_holds_what_indexing_the_plain_build_gives_and_nothing_of_the_builds_before()
    {
        // One builder serves both rounds on purpose, so anything it keeps between builds can show
        // up in the second.
        var b = new MeshBuilder(16);
        for (int round = 0; round < 2; round++)
        {
            b.Clear();
            // the second build is smaller and has no texture: corners of the first must not show up in it
            if (round == 0)
            {
                b.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Paint);
                b.Sphere(Matrix4x4.CreateTranslation(0, 5, 0), Paint, 0.1f, 7);
                b.QuadUV(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0), Color.White, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
            }
            else b.Box(Vector3.Zero, Vector3.One, Paint);
            // Both results come from the same unchanged builder contents, so Build must leave them
            // in place for BuildIndexed. Order counts as well: vertices and indices are compared
            // one by one.
            var expected = b.Build("m").Indexed();
            var got = b.BuildIndexed("m");
            Assert.Equal(expected.vertices, got.vertices);
            Assert.Equal(expected.colors, got.colors);
            Assert.Equal(expected.uvs, got.uvs);
            Assert.Equal(expected.indices, got.indices);
            Assert.Equal((expected.boundsMin, expected.boundsMax), (got.boundsMin, got.boundsMax));
        }
    }
}
