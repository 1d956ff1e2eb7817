/*
 * Checks the order in which canvases and elements draw and catch presses, and how a scroll view
 * clips, moves and shares the pointer with the buttons inside it. The draw order is read from the
 * commands returned by Draw, lowest first. The scroll tests build a ListView and drive it with
 * pointer samples or the normalized position. Layout y points up and screen y points down, so
 * scrolling further into the list raises anchoredPosition.Y and lowers the rows' screen y.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;

namespace Ironway.Tests.UI;

public class DrawOrderTests
{
    /// <summary>
    /// The text equals the name, so the draw list can be read back as a list of names.
    /// </summary>
    private static GameObject Named(GameObject parent, string name)
    {
        var go = UiFixture.Rect(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        go.AddComponent(new Text { text = name });
        return go;
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_elements_in_hierarchy_order()
    {
        var f = new UiFixture();
        var a = UiFixture.Canvas("A", order: 0);
        var a1 = Named(a, "a1");
        Named(a1, "a1child");
        var over = UiFixture.Canvas("N", parent: a);
        over.GetComponent<Canvas>().overrideSorting = true;
        over.GetComponent<Canvas>().sortingOrder = 5;
        Named(over, "n1");
        // M does not override sorting, so it keeps A's place among the canvases, but it draws
        // after A's own elements: m1 follows a2 although a2 is added later.
        var inner = UiFixture.Canvas("M", parent: a);
        Named(inner, "m1");
        Named(a, "a2");
        var b = UiFixture.Canvas("B", order: -1);
        Named(b, "b1");
        var tie = UiFixture.Canvas("Tie", order: 0); // same order as A, made later: above it
        Named(tie, "t1");

        var order = f.Draw().Select(c => c.text).ToArray();
        // Order -1 gives b1; order 0 gives A's elements, parent before child, then M and then Tie;
        // N's own 5 lifts n1 above them all.
        Assert.Equal(new[] { "b1", "a1", "a1child", "a2", "m1", "t1", "n1" }, order);

        b.GetComponent<Canvas>().sortingOrder = 10;
        Assert.Equal("b1", f.Draw()[^1].text);
    }

    [Fact]
    public void A_nested_canvas_with_its_own_order_catches_presses_above_its_parent()
    {
        var f = new UiFixture();
        var hud = UiFixture.Canvas("HUD", order: 0);
        var popup = UiFixture.Canvas("Popup", order: 3);
        var sheet = UiFixture.Box(popup, "Sheet", Vector2.Zero, new Vector2(600, 600)).AddComponent(new PointerProbe());
        var badge = UiFixture.Canvas("Badge", parent: hud);
        badge.GetComponent<Canvas>().overrideSorting = true;
        badge.GetComponent<Canvas>().sortingOrder = 7;
        var badgeProbe = UiFixture.Box(badge, "Dot", Vector2.Zero, new Vector2(50, 50)).AddComponent(new PointerProbe());
        f.Tap(640, 360);
        Assert.Equal(3, badgeProbe.Log.Count);
        Assert.Empty(sheet.Log);
    }
}

public class ScrollViewTests
{
    /// <summary>
    /// A 400 x 300 scroll view at the screen centre (x 440..840, y 210..510) over a list of ten
    /// 100-tall rows in a 1000-tall content, with a catch-all button on a canvas below.
    /// </summary>
    private sealed class ListView
    {
        public readonly UiFixture F = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly GameObject[] Rows = new GameObject[10];
        public readonly PointerProbe Below;

        public ListView(bool vertical = true, bool horizontal = false)
        {
            var under = UiFixture.Canvas("Under", order: -1);
            Below = UiFixture.Box(under, "Below", Vector2.Zero, new Vector2(1280, 720)).AddComponent(new PointerProbe());
            var c = UiFixture.Canvas("C");
            var view = UiFixture.Box(c, "ScrollView", Vector2.Zero, new Vector2(400, 300));
            var content = new GameObject("Content", view.transform);
            // Anchored to the top edge of the view with a top pivot, so anchoredPosition.Y is 0 at
            // the top of the list and 1000 - 300 = 700 at its end.
            Content = content.AddComponent(new RectTransform { anchorMin = new Vector2(0, 1), anchorMax = Vector2.One, pivot = new Vector2(0.5f, 1), sizeDelta = new Vector2(0, 1000) });
            for (int i = 0; i < Rows.Length; i++)
            {
                // Row i is centred 50 + 100 * i below the content's top. DrawnRows picks rows out
                // by the width of 380, against 400 for the view, so the two must change together.
                var row = UiFixture.Rect(content, "Row" + i, new Vector2(0.5f, 1), new Vector2(0, -50 - 100 * i), new Vector2(380, 100));
                row.AddComponent(new Image());
                row.AddComponent(new Button());
                Rows[i] = row;
            }
            Scroll = view.AddComponent(new ScrollRect { content = Content, vertical = vertical, horizontal = horizontal });
            F.Frame();
        }

    }

    private static List<UIDrawCommand> DrawnRows(ListView l) => l.F.Draw().Where(c => c.width == 380).ToList();

    [Fact]
    public void Rows_outside_the_viewport_are_left_out_and_the_rest_carry_the_clip()
    {
        var l = new ListView();
        var rows = DrawnRows(l);
        // Rows 0 to 2 fill y 210..510 exactly. Row 3 starts at 510, and touching the edge is not
        // enough to be drawn.
        Assert.Equal(new float[] { 210, 310, 410 }, rows.Select(r => r.y));
        Assert.All(rows, r => Assert.Equal(new UIRect(440, 210, 400, 300), r.clipRect));
        Assert.All(rows, r => Assert.True(r.clip));
        // the scroll view's own background is not clipped by itself
        Assert.False(l.F.Draw().First(c => c.width == 400).clip);

        // drag the list up by 150 px: rows 1..4 show, 1 and 4 cut by the clip
        l.F.Pointer(0, 640, 400, true);
        l.F.Pointer(0, 640, 300, true);
        l.F.Pointer(0, 640, 250, true);
        l.F.Pointer(0, 640, 250, false);
        Assert.Equal(150, l.Content.anchoredPosition.Y, 3);
        rows = DrawnRows(l);
        // Row 1 moves from 310 to 160 and still shows its last 50 px; row 0 now ends at 160 and
        // row 5 starts at 560, both outside.
        Assert.Equal(new float[] { 160, 260, 360, 460 }, rows.Select(r => r.y));
    }

    [Theory]
    [InlineData(300f, 0f, 1f)]       // pulling down at the top stays at the top
    [InlineData(-5000f, 700f, 0f)]   // pushing far up stops with the last row at the bottom
    [InlineData(-350f, 350f, 0.5f)]
    public void Dragging_is_clamped_to_the_content(float dragY, float contentY, float normalized)
    {
        // The content offset is -dragY held within 0..700, and the normalized position is 1 -
        // offset / 700: a drag of -350 gives 350 and 0.5.
        var l = new ListView();
        l.F.Pointer(0, 640, 400, true);
        l.F.Pointer(0, 700, 400 + dragY, true);
        l.F.Pointer(0, 700, 400 + dragY, false);
        Assert.Equal(contentY, l.Content.anchoredPosition.Y, 3);
        Assert.Equal(0, l.Content.anchoredPosition.X, 3);   // horizontal scrolling is off
        Assert.Equal(normalized, l.Scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Normalized_position_moves_the_content()
    {
        var l = new ListView();
        l.Scroll.verticalNormalizedPosition = 0;
        Assert.Equal(700, l.Content.anchoredPosition.Y, 3);
        // 1 is the top and 0 the bottom, so 0.75 gives (1 - 0.75) * 700 = 175; the 2 set next is
        // held at 1.
        l.Scroll.verticalNormalizedPosition = 0.75f;
        Assert.Equal(175, l.Content.anchoredPosition.Y, 3);
        l.Scroll.verticalNormalizedPosition = 2;
        Assert.Equal(0, l.Content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_tap_clicks_a_row_a_drag_does_not_and_clipped_rows_take_no_presses()
    {
        var l = new ListView();
        int clicked = -1;
        // Each closure needs its own copy k: a for loop has one i, which all the handlers would
        // read as 10 after the loop.
        for (int i = 0; i < l.Rows.Length; i++) { int k = i; l.Rows[i].GetComponent<Button>().onClick += () => clicked = k; }

        l.F.Tap(640, 340);
        Assert.Equal(1, clicked);

        clicked = -1;
        l.F.Pointer(0, 640, 340, true);
        Assert.True(l.Rows[1].GetComponent<Button>().isPressed);
        l.F.Pointer(0, 640, 320, true);  // past the drag threshold: the scroll view takes over
        Assert.False(l.Rows[1].GetComponent<Button>().isPressed);
        // The pointer returns to the row it pressed, yet no click may follow, because the scroll
        // view has taken the drag. The content is back at 0 too, which the position of row 4 below
        // relies on.
        l.F.Pointer(0, 640, 340, true);
        l.F.Pointer(0, 640, 340, false);
        Assert.Equal(-1, clicked);

        // row 4 lies below the viewport at y 610..710: the press falls to the canvas below
        l.F.Tap(640, 650);
        Assert.Equal(-1, clicked);
        Assert.Equal(3, l.Below.Log.Count);
    }
}
