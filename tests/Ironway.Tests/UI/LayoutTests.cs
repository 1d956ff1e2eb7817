/*
 * Checks how canvas layout turns anchors, pivots, offsets and sizes into screen pixels and draw
 * commands. A layout test builds a small tree under a canvas through UiFixture, then compares
 * ScreenRect results or the commands from Draw with values worked out by hand. Anchors and offsets
 * count upwards from the bottom-left, while screen rectangles count downwards from the top-left,
 * so vertical values flip. The expected numbers rest on a 1280 x 720 reference size, at which one
 * canvas unit is one pixel.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;

namespace Ironway.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A float third argument is an absolute tolerance, here a hundredth of a pixel; the integer
    /// third arguments in the tests below count decimal places instead.
    /// </summary>
    private static void AssertRect(UIRect r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.x, 0.01f);
        Assert.Equal(y, r.y, 0.01f);
        Assert.Equal(w, r.width, 0.01f);
        Assert.Equal(h, r.height, 0.01f);
    }

    // A: top-right corner, B: stretched with a 20-unit margin, C: bottom-left with a corner pivot,
    // D: a strip along the top of a centred 400 x 200 panel
    [Theory]
    [InlineData("A", 1280, 720, 1170, 20, 100, 50)]
    [InlineData("B", 1280, 720, 20, 20, 1240, 680)]
    [InlineData("C", 1280, 720, 30, 580, 200, 100)]
    [InlineData("D", 1280, 720, 440, 260, 400, 50)]
    [InlineData("A", 1920, 1080, 1755, 30, 150, 75)]
    [InlineData("B", 1920, 1080, 30, 30, 1860, 1020)]
    [InlineData("C", 1920, 1080, 45, 870, 300, 150)]
    [InlineData("D", 1920, 1080, 660, 390, 600, 75)]
    [InlineData("A", 800, 600, 720.614, 14.434, 72.169, 36.084)]
    [InlineData("B", 800, 600, 14.434, 14.434, 771.132, 571.132)]
    [InlineData("C", 800, 600, 21.651, 498.964, 144.338, 72.169)]
    [InlineData("D", 800, 600, 255.662, 227.831, 288.675, 36.084)]
    public void Anchors_place_elements_in_screen_pixels(string layout, int w, int h, float x, float y, float width, float height)
    {
        var f = new UiFixture(w, h);
        var canvas = UiFixture.Canvas("C");
        // At 1280 x 720, A has its right edge at 1280 - 10 = 1270, so x = 1170, and C's lower edge
        // is 40 up, so y = 720 - 40 - 100 = 580. At 800 x 600 offsets and sizes shrink by about
        // 0.7217 while anchors follow the real screen edges: A's x is 800 - 110 x 0.7217 = 720.6.
        GameObject e = layout switch
        {
            "A" => UiFixture.Rect(canvas, "e", Vector2.One, new Vector2(-10, -20), new Vector2(100, 50), Vector2.One),
            "B" => Stretch(canvas, 20),
            "C" => UiFixture.Rect(canvas, "e", Vector2.Zero, new Vector2(30, 40), new Vector2(200, 100), Vector2.Zero),
            _ => Strip(UiFixture.Rect(canvas, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200))),
        };
        f.Frame();
        AssertRect(f.Rt.UI.ScreenRect(e), x, y, width, height);
        // the draw list puts the element's graphic at the same place
        e.AddComponent(new Image());
        // Single also requires that the canvas and D's parent panel add no commands of their own.
        var cmd = f.Draw().Single();
        AssertRect(cmd.rect, x, y, width, height);
    }

    /// <summary>
    /// With the anchors on opposite corners, sizeDelta is added to the parent's size: a margin of
    /// 20 gives -40, so 1280 becomes 1240, and the centred pivot leaves 20 on each side.
    /// </summary>
    private static GameObject Stretch(GameObject parent, float margin)
    {
        var go = new GameObject("e", parent.transform);
        go.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-2 * margin, -2 * margin) });
        return go;
    }

    /// <summary>
    /// The anchors span the parent's top edge, so the width follows the panel and sizeDelta.y is
    /// the plain height. The pivot on the top edge makes the strip hang down from it: the panel
    /// starts at y = 260 and so does the strip.
    /// </summary>
    private static GameObject Strip(GameObject panel)
    {
        var go = new GameObject("e", panel.transform);
        go.AddComponent(new RectTransform { anchorMin = new Vector2(0, 1), anchorMax = Vector2.One, pivot = new Vector2(0.5f, 1), sizeDelta = new Vector2(0, 50) });
        return go;
    }

    /// <summary>
    /// The last row is sqrt(800 / 1280 x 600 / 720) = sqrt(0.625 x 0.8333) = 0.7217.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1.41421f)] // wide screens match width and height half-and-half
    [InlineData(800, 600, 0.72169f)]
    public void The_canvas_scale_is_the_geometric_mean_of_the_width_and_height_ratios(int w, int h, float scale)
    {
        Assert.Equal(scale, Canvas.ScaleFor(w, h, new Vector2(1280, 720), 0.5f), 4);
    }

    /// <summary>
    /// The expected scale is the smaller of the two ratios: 2560 x 1080 gives min(2, 1.5) = 1.5.
    /// Anything larger would leave one axis short of the reference.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1080, 1.5f)]    // half-and-half would give 1.73 and leave 624 units of height
    [InlineData(1024, 768, 0.8f)]     // and 1108 of width on a 4:3 screen
    [InlineData(2560, 720, 1f)]
    public void A_canvas_that_keeps_its_reference_whole_never_lays_out_in_less_than_it(int w, int h, float scale)
    {
        var c = new Canvas { keepReferenceWhole = true };
        float k = c.PlayerScale(w, h, 1f);
        Assert.Equal(scale, k, 4);
        // Dividing by the scale turns pixels into canvas units: 1024 x 768 at 0.8 lays out as 1280
        // x 960. The 0.01 allows for float rounding.
        Assert.True(w / k >= 1280 - 0.01f && h / k >= 720 - 0.01f);
    }

    [Fact]
    public void Scale_and_rotation_apply_about_the_pivot_and_reach_the_children()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas("C");
        // a 20 x 100 needle standing on its base at the screen centre
        var needle = UiFixture.Rect(canvas, "needle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 100), new Vector2(0.5f, 0));
        needle.AddComponent(new Image());
        // The tip is anchored to the middle of the needle's top edge, 100 units from the pivot, so
        // a quarter turn carries its centre from 100 above the base to 100 left of it: 640 - 100 =
        // 540.
        var tip = UiFixture.Rect(needle, "tip", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(10, 10));
        tip.AddComponent(new Image());
        needle.transform.localEulerAngles = new Vector3(0, 0, 90); // counter-clockwise: points left
        var panel = UiFixture.Rect(canvas, "panel", new Vector2(0, 0), Vector2.Zero, new Vector2(200, 100), Vector2.Zero);
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var inner = UiFixture.Rect(panel, "inner", new Vector2(1, 1), Vector2.Zero, new Vector2(40, 40), Vector2.One);
        f.Frame();

        // A parent is drawn before its child, so the needle comes first and the tip second. The
        // panel and inner have no Image and are checked through ScreenRect.
        var cmds = f.Draw();
        Assert.Equal(90, cmds[0].rotation, 3);
        Assert.Equal(new Vector2(590, 360), cmds[0].rect.center, new Vec2Near());   // centre swung 50 left of the base
        Assert.Equal(new Vector2(540, 360), cmds[1].rect.center, new Vec2Near());   // the tip follows
        AssertRect(f.Rt.UI.ScreenRect(panel), 0, 670, 100, 50);
        // Inner sits in the panel's top-right corner and inherits its half scale: 40 units become
        // 20 pixels, so x = 100 - 20 = 80.
        AssertRect(f.Rt.UI.ScreenRect(inner), 80, 670, 20, 20);
    }

    [Fact]
    public void Text_size_corner_radius_and_outline_scale_with_the_canvas()
    {
        // This screen gives a scale of 1.5, so the font size 30 becomes 45, the outline 2 becomes
        // 3 and the radius 10 becomes 15.
        var f = new UiFixture(1920, 1080);
        var canvas = UiFixture.Canvas("C");
        var label = UiFixture.Rect(canvas, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40));
        label.AddComponent(new Text { text = "60", fontSize = 30, alignment = TextAnchor.MiddleRight, outlineWidth = 2 });
        var box = UiFixture.Rect(canvas, "box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40));
        box.AddComponent(new Image { cornerRadius = 10 });
        f.Frame();
        var cmds = f.Draw();
        Assert.Equal(UIDrawKind.Text, cmds[0].kind);
        Assert.Equal(45, cmds[0].fontSize, 3);
        Assert.Equal(3, cmds[0].outlineWidth, 3);
        Assert.Equal(TextAnchor.MiddleRight, cmds[0].alignment);
        Assert.Equal(UIDrawKind.Rect, cmds[1].kind);
        Assert.Equal(15, cmds[1].cornerRadius, 3);
    }

    [Theory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0.3f, false, UIDrawKind.Rect, 1f, false, 100f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 0.3f, false, UIDrawKind.Image, 0.3f, false, 100f)]
    [InlineData(ImageType.Filled, FillMethod.Radial360, 0.3f, false, UIDrawKind.Image, 0.3f, true, 100f)]
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0.3f, false, UIDrawKind.Rect, 1f, false, 30f)]   // a plain box just gets shorter
    [InlineData(ImageType.Filled, FillMethod.Vertical, 0.3f, true, UIDrawKind.Image, 0.3f, false, 100f)]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, 2f, true, UIDrawKind.Image, 1f, false, 100f)]   // clamped
    public void Filled_images_describe_their_fill(ImageType type, FillMethod method, float amount, bool textured, UIDrawKind kind, float fill, bool radial, float height)
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas("C");
        var go = UiFixture.Rect(canvas, "bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        go.AddComponent(new Image { type = type, fillMethod = method, fillAmount = amount, texture = textured ? new Texture { width = 4, height = 4 } : null });
        var cmd = f.Draw().Single();
        Assert.Equal(kind, cmd.kind);
        Assert.Equal(fill, cmd.fill, 4);
        Assert.Equal(radial, cmd.radialFill);
        Assert.Equal(height, cmd.height, 3);
        // The box covers y 310 to 410. A vertical fill of 0.3 without a texture is drawn 30 high,
        // so its top moves down to 380; the other Filled rows keep the full height and carry the
        // fraction in fill.
        Assert.Equal(410f, cmd.y + cmd.height, 3); // the bottom edge stays put
        Assert.Equal(method == FillMethod.Vertical && textured, cmd.verticalFill);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_preserve_aspect_centres_the_picture()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas("C");
        var empty = UiFixture.Rect(canvas, "empty", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        empty.AddComponent(new Image { type = ImageType.Filled, fillAmount = 0 });
        var pic = UiFixture.Rect(canvas, "pic", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        pic.AddComponent(new Image { preserveAspect = true, texture = new Texture { width = 64, height = 64 } });
        // Single proves that the empty bar gave no command. The square picture takes the largest
        // square that fits in 200 x 100, which is 100 x 100, centred on 640, 360, hence 590, 310.
        var cmd = f.Draw().Single();
        AssertRect(cmd.rect, 590, 310, 100, 100);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors that rotation arithmetic has left slightly off the exact value.
/// </summary>
internal sealed class Vec2Near : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
    /// <summary>
    /// Vectors that compare equal must share a hash code, and near-equality can link vectors on
    /// either side of any rounding step, so a constant keeps the rule where a rounded hash would
    /// not.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
