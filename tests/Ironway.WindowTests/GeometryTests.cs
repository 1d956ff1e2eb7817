/*
 * Checks the camera matrices, frustum test, world bounds, horizon row, radial fill, text wrapping,
 * key map and particle motion by calling them directly and comparing with values worked out by
 * hand. Points are transformed as row vectors, so the view matrix is multiplied by the projection
 * in that order, and an unturned camera looks along +z with +y up. The tests share just two
 * read-only matrices, so they can run in any order and without a display.
 */
using System.Numerics;
using Ironway.Desktop;
using Ironway.Engine.Input;
using Ironway.Engine.Render;

namespace Ironway.WindowTests;

/// <summary>The renderer's maths and layout, which need no window.</summary>
public sealed class GeometryTests
{
    private static readonly Matrix4x4 View = RenderMath.View(new Vector3(0, 0, -5), Quaternion.Identity);
    /// <summary>
    /// Seen from z = -5, the near distance 0.3 and far distance 100 put those planes at z = -4.7
    /// and z = 95.
    /// </summary>
    private static readonly Matrix4x4 ViewProj = View * RenderMath.Perspective(60f, 16f / 9f, 0.3f, 100f);

    /// <summary>
    /// At z = 0, five units ahead, the view reaches about 2.9 up and 5.1 sideways from its axis.
    /// The box at x = 4.5 with half size 1 spans 3.5 to 5.5, so it straddles the edge and has to be
    /// kept. The box at z = -10 with half size 6 reaches z = -4, just past the near plane.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]   // behind the camera
    [InlineData(0f, 0f, -10f, 6f, true)]      // behind, but big enough to reach in front
    [InlineData(40f, 0f, 0f, 1f, false)]      // far to the right
    [InlineData(0f, 40f, 0f, 1f, false)]      // far above
    [InlineData(0f, 0f, 120f, 1f, false)]     // beyond the far plane
    [InlineData(4.5f, 0f, 0f, 1f, true)]      // near the right edge
    public void The_frustum_keeps_boxes_that_touch_the_view(float x, float y, float z, float half, bool visible)
    {
        var f = Frustum.FromViewProjection(ViewProj);
        Assert.Equal(visible, f.Intersects(new Vector3(x, y, z), new Vector3(half)));
    }

    [Fact]
    public void The_camera_sees_its_right_on_the_right_and_its_up_at_the_top()
    {
        // a camera turned to look along +x: its right is -z
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var vp = RenderMath.View(Vector3.Zero, rot) * RenderMath.Perspective(60f, 1f, 0.3f, 100f);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rot);
        Assert.Equal(0f, right.X, 3);
        // The point is 10 ahead, 2 to the right and 1 up. With a 60 degree square view that gives
        // about 0.35 across and 0.17 up after the division by W, so a mirrored or upside-down
        // matrix turns a sign and fails.
        var c = Vector4.Transform(new Vector4(10f * Vector3.Transform(Vector3.UnitZ, rot) + 2f * right + Vector3.UnitY, 1f), vp);
        Assert.True(c.W > 0, "a point ahead is in front of the camera");
        Assert.True(c.X / c.W > 0.1f, "a point to the camera's right lands right of centre");
        Assert.True(c.Y / c.W > 0.05f, "a point above lands above centre");
        // Depth is accepted over -1 to 1, the OpenGL clip range, not 0 to 1.
        Assert.InRange(c.Z / c.W, -1f, 1f);
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        // Scale comes first, then rotation, then the move. Half sizes (1, 1, 3) double to (2, 2,
        // 6), and the quarter turn swaps x and z to give (6, 2, 2).
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        RenderMath.TransformBounds(new Vector3(-1, -1, -3), new Vector3(1, 1, 3), world, out var center, out var extent);
        Assert.Equal(10f, center.X, 3);
        Assert.Equal(6f, extent.X, 3);   // the long z side now lies along x
        Assert.Equal(2f, extent.Y, 3);
        Assert.Equal(2f, extent.Z, 3);
    }

    /// <summary>
    /// For the level case compareTo is the exact row; for the tilted ones it is the screen edge the
    /// horizon must stay inside. A tilt of 20 degrees moves it by 180 * tan 20 / tan 30, about 113
    /// rows, to near row 67 or 293 of 360.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f)]       // level: the middle of the screen
    [InlineData(-20f, 0f)]       // looking down: the horizon rises above the middle
    [InlineData(20f, 360f)]      // looking up: it sinks below
    public void The_horizon_row_follows_the_camera_pitch(float pitchUpDegrees, float compareTo)
    {
        // A positive turn about +x tips +z downwards, so the angle is negated to make positive
        // pitch look up.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchUpDegrees * MathF.PI / 180f);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var vp = RenderMath.View(Vector3.Zero, rot) * RenderMath.Perspective(60f, 16f / 9f, 0.3f, 100f);
        float y = RenderMath.HorizonY(vp, fwd, 360);
        if (pitchUpDegrees == 0) Assert.Equal(compareTo, y, 1);
        else if (pitchUpDegrees < 0) Assert.True(y < 180 && y > compareTo, $"horizon at {y}");
        else Assert.True(y > 180 && y < compareTo, $"horizon at {y}");
    }

    [Theory]
    [InlineData(0.25f)] [InlineData(0.5f)] [InlineData(0.75f)] [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_the_box(float fill)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = UIGeometry.RadialFan(10, 20, 80, 40, fill, pts);
        var c = new Vector2(50, 40);
        float area = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            // Neighbouring outline points and the box centre form one triangle, whose area is half
            // the cross product. The sum should be fill times 3200, so a fill of 0.25 covers 800.
            var a = pts[i] - c; var b = pts[i + 1] - c;
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        Assert.Equal(fill * 80 * 40, area, 1);
        Assert.Equal(new Vector2(50, 20), pts[0]);     // starts at the top middle
    }

    /// <summary>
    /// The area test alone would accept a quarter in the wrong place or turning the wrong way; this
    /// one pins the points, clockwise from the top middle through the corner to the middle of the
    /// right side.
    /// </summary>
    [Fact]
    public void A_quarter_radial_fill_is_the_top_right_quarter()
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = UIGeometry.RadialFan(0, 0, 100, 50, 0.25f, pts);
        Assert.Equal(3, n);
        var expected = new[] { new Vector2(50, 0), new Vector2(100, 0), new Vector2(100, 25) };
        for (int i = 0; i < n; i++) Assert.True(Vector2.Distance(expected[i], pts[i]) < 1e-3f, $"point {i}: {pts[i]}");
    }

    /// <summary>
    /// One point is still returned, the start, but a triangle needs two neighbouring points, so
    /// nothing is drawn.
    /// </summary>
    [Fact]
    public void An_empty_radial_fill_has_no_triangles()
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        Assert.Equal(1, UIGeometry.RadialFan(0, 0, 10, 10, 0f, pts));
    }

    /// <summary>
    /// Ten units per character makes the wrapping cases countable by hand: "Level Complete" is 140
    /// wide and breaks at 100, while "a bb" is 40 and adding " ccc" makes 80, over the limit of 60.
    /// </summary>
    private struct Monospace : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text) => text.Length * 10f;
    }

    [Theory]
    [InlineData("Level Complete", 0f, new[] { "Level Complete" })]              // no box width: no wrapping
    [InlineData("Level Complete", 200f, new[] { "Level Complete" })]            // fits
    [InlineData("Level Complete", 100f, new[] { "Level", "Complete" })]
    [InlineData("a bb ccc dddd", 60f, new[] { "a bb", "ccc", "dddd" })]
    [InlineData("Extraordinarily", 50f, new[] { "Extraordinarily" })]           // one long word stays whole
    [InlineData("Coins\n120", 200f, new[] { "Coins", "120" })]
    [InlineData("one\r\n\ntwo", 200f, new[] { "one", "", "two" })]
    [InlineData("go  far away", 40f, new[] { "go", "far", "away" })]            // doubled spaces do not make empty lines
    public void Text_breaks_at_newlines_and_wraps_between_words(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        var m = new Monospace();
        layout.Layout(text, width, ref m);
        var lines = new List<string>();
        // Lines come back as start and length within the original text. TrimEnd drops trailing
        // white space, a carriage return included, so the test does not care whether the layout
        // counts it into the line.
        for (int i = 0; i < layout.Count; i++) lines.Add(text.Substring(layout[i].start, layout[i].length).TrimEnd());
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Every_game_key_has_one_physical_key()
    {
        var mapped = DesktopInput.KeyMap.Select(k => k.key).ToList();
        var wanted = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        // No key but None may lack a mapping. The two counts below then rule out a game key listed
        // twice and a physical key shared by two entries.
        Assert.Empty(wanted.Except(mapped));
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        Assert.Equal(DesktopInput.KeyMap.Length, DesktopInput.KeyMap.Select(k => k.raylib).Distinct().Count());
    }

    /// <summary>
    /// The burst lives from time 1 to 2: it is sampled at 1.4 inside that span, then at 2.1 and 0.9
    /// on either side, where Sample must return false. Equal seeds must give equal positions and
    /// sizes, another seed a different position.
    /// </summary>
    [Fact]
    public void A_particle_burst_is_the_same_for_the_same_seed_and_time()
    {
        var a = new ParticleEffect { seed = 7, startTime = 1f, lifetime = 1f };
        var b = new ParticleEffect { seed = 7, startTime = 1f, lifetime = 1f };
        var other = new ParticleEffect { seed = 8, startTime = 1f, lifetime = 1f };
        Assert.True(ParticleMotion.Sample(a, 3, 1.4f, Vector3.Zero, out var pa, out var sa, out _));
        Assert.True(ParticleMotion.Sample(b, 3, 1.4f, Vector3.Zero, out var pb, out var sb, out _));
        ParticleMotion.Sample(other, 3, 1.4f, Vector3.Zero, out var po, out _, out _);
        Assert.Equal(pa, pb);
        Assert.Equal(sa, sb);
        Assert.NotEqual(pa, po);
        Assert.False(ParticleMotion.Sample(a, 3, 2.1f, Vector3.Zero, out _, out _, out _), "a burst is over after its lifetime");
        Assert.False(ParticleMotion.Sample(a, 3, 0.9f, Vector3.Zero, out _, out _, out _), "nothing before it starts");
    }
}
