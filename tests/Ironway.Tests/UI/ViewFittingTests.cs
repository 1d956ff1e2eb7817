/*
 * Tests three components that fit pictures to the view: UVMapping scrolls a texture,
 * SpriteScaleController stretches a picture over the canvas and PositionController puts an element
 * in a corner. Each test makes a UiFixture first, adds the component to a fresh object and steps
 * frames of 1/60 s, so 60 frames are one second. The expected numbers follow from the view of 1280
 * x 720 units.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Game.Ui.Effects;

namespace Ironway.Tests.UI;

public class ViewFittingTests
{
    [Fact]
    public void A_scrolling_picture_moves_on_its_switched_on_axes_wraps_and_leaves_the_shared_material_alone()
    {
        var f = new UiFixture();
        var shared = new Material("Belt", Color.White) { mainTexture = new Texture { name = "belt" } };
        var go = new GameObject("Belt");
        var r = go.AddComponent(new MeshRenderer { material = shared });
        // The Y speed is large but its axis is off, so any movement in Y would show that the
        // switch was ignored.
        var uv = go.AddComponent(new UVMapping { mb_XAxis = true, mb_YAxis = false, mf_XSpeed = 0.3f, mf_YSpeed = 5f });
        for (int i = 0; i < 60; i++) f.Frame();
        Assert.NotSame(shared, r.material);
        // The renderer must have been given a material of its own; scrolling the shared one would
        // move each object that uses it.
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset);
        Assert.Equal(0.3f, r.material.mainTextureOffset.X, 2);
        Assert.Equal(0f, r.material.mainTextureOffset.Y);
        // past a whole picture it starts over instead of growing without end
        for (int i = 0; i < 180; i++) f.Frame();
        // Four seconds at 0.3 make 1.2, which wraps to 0.2.
        Assert.Equal(0.2f, r.material.mainTextureOffset.X, 2);
        uv.mb_YAxis = true; uv.mf_YSpeed = -0.25f;
        for (int i = 0; i < 60; i++) f.Frame();
        // Scrolling backwards wraps as well: one second at -0.25 from 0 ends at 0.75, not below
        // zero.
        Assert.Equal(0.75f, r.material.mainTextureOffset.Y, 2);
    }

    /// <summary>
    /// The picture is 200 x 100, so filling the view takes scales of 6.4 and 7.2. With a single
    /// direction the other axis keeps its scale of 1.
    /// </summary>
    [Theory]
    [InlineData(StretchDirection.Both, 1280f, 720f)]
    [InlineData(StretchDirection.Horizontal, 1280f, 100f)]
    [InlineData(StretchDirection.Vertical, 200f, 720f)]
    public void A_picture_is_stretched_over_the_view_one_frame_after_it_starts(StretchDirection direction, float width, float height)
    {
        var f = new UiFixture(1920, 1080);   // the canvas lays out 1280 x 720 units on it
        var canvas = UiFixture.Canvas("C");
        var pic = UiFixture.Rect(canvas, "Backdrop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        pic.AddComponent(new SpriteScaleController { stretchDirection = direction, ratio = new Vector2(0.5f, 0.5f), offset = new Vector2(640, 360) });
        f.Frame();
        // The first frame must leave the scale alone; the stretch comes with the second.
        Assert.Equal(Vector3.One, pic.transform.localScale);
        f.Frame();
        var s = pic.transform.localScale;
        Assert.Equal(width, 200 * s.X, 1);
        Assert.Equal(height, 100 * s.Y, 1);
        // once only: a later change of size is left as it is
        pic.transform.localScale = Vector3.One;
        f.Frame();
        Assert.Equal(Vector3.One, pic.transform.localScale);
    }

    /// <summary>
    /// Half the gap is 10 and half the shown size is 100 x 25, so the centre lies 110 and 35 in
    /// from the edges. From the far edges that is 1280 - 110 = 1170 and 720 - 35 = 685.
    /// </summary>
    [Theory]
    [InlineData(PositionController.Side.Left, PositionController.Edge.Top, 110, 685)]
    [InlineData(PositionController.Side.Right, PositionController.Edge.Top, 1170, 685)]
    [InlineData(PositionController.Side.Left, PositionController.Edge.Bottom, 110, 35)]
    [InlineData(PositionController.Side.Right, PositionController.Edge.Bottom, 1170, 35)]
    public void An_element_is_put_in_its_corner_half_the_gap_in_from_both_edges(PositionController.Side side, PositionController.Edge edge, float x, float y)
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas("C");
        var e = UiFixture.Rect(canvas, "Badge", new Vector2(0.5f, 0.5f), new Vector2(33, 44), new Vector2(100, 25));
        e.transform.localScale = new Vector3(2, 2, 1);      // it stands 200 x 50 on the screen
        e.AddComponent(new PositionController { side = side, edge = edge, gap = 20 });
        f.Frame();
        // its centre, from the bottom left of the 1280 x 720 view
        var rect = e.GetComponent<Ironway.Engine.UI.RectTransform>();
        // Adding the anchor's place in the view to the offset gives the same centre whichever
        // anchor the component uses, as long as the pivot stays in the middle.
        var centre = rect.anchorMin * new Vector2(1280, 720) + rect.anchoredPosition;
        Assert.Equal(x, centre.X, 1);
        Assert.Equal(y, centre.Y, 1);
    }
}
