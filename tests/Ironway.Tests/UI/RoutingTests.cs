/*
 * Sends taps, drags and scripted calls through a running UI and checks which element answers. Each
 * test builds canvases and boxes on a UiFixture, attaches a PointerProbe or a control, and then
 * feeds pointer samples or calls the UI's PointerDown, PointerUp and Click directly. The probe's
 * Log of "down", "up" and "click" is the main evidence, and it grows over the whole test, so later
 * assertions count on earlier presses. Boxes are placed relative to the screen centre at (640,
 * 360).
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;

namespace Ironway.Tests.UI;

public class RoutingTests
{
    [Fact]
    public void A_press_goes_to_the_canvas_with_the_higher_sorting_order_whatever_the_creation_order()
    {
        var f = new UiFixture();
        // Created first but sorted higher, so creation order and sorting order disagree and a
        // router that went by age would pick the wrong canvas.
        var top = UiFixture.Canvas("Top", order: 5);
        var topBox = UiFixture.Box(top, "TopBox", Vector2.Zero, new Vector2(200, 200));
        var topProbe = topBox.AddComponent(new PointerProbe());
        var bottom = UiFixture.Canvas("Bottom", order: 0);
        var bottomBox = UiFixture.Box(bottom, "BottomBox", Vector2.Zero, new Vector2(400, 400));
        var bottomProbe = bottomBox.AddComponent(new PointerProbe());

        f.Tap(640, 360);
        Assert.Equal(new[] { "down", "up", "click" }, topProbe.Log);
        Assert.Empty(bottomProbe.Log);

        f.Tap(640, 200); // outside the top box, inside the bottom one
        Assert.Equal(new[] { "down", "up", "click" }, bottomProbe.Log);
        // the draw list agrees: the lower canvas first
        Assert.Equal(400, f.Draw()[0].width);
    }

    [Fact]
    public void Within_a_canvas_later_siblings_and_children_are_on_top_and_the_handler_can_sit_on_a_parent()
    {
        var f = new UiFixture();
        var c = UiFixture.Canvas("C");
        var first = UiFixture.Box(c, "First", Vector2.Zero, new Vector2(300, 300));
        var firstProbe = first.AddComponent(new PointerProbe());
        var second = UiFixture.Box(c, "Second", new Vector2(100, 0), new Vector2(300, 300));
        var secondProbe = second.AddComponent(new PointerProbe());
        // an icon over the second box that has no handler of its own: its parent handles the press
        var icon = UiFixture.Box(second, "Icon", Vector2.Zero, new Vector2(50, 50));
        // a label on top that does not catch pointers
        UiFixture.Box(c, "Label", Vector2.Zero, new Vector2(1280, 720), raycast: false);

        // First covers x 490..790 and Second x 590..890, so 700 is in both, yet left of the icon's
        // 715..765. The label is the last sibling and fills the screen, so the press gets through
        // because the label was made with raycast off.
        f.Tap(700, 360); // overlap of both boxes
        Assert.Empty(firstProbe.Log);
        Assert.Equal(new[] { "down", "up", "click" }, secondProbe.Log);
        Assert.Equal(icon, f.Rt.UI.Raycast(new Vector2(740, 360)));
        f.Tap(740, 360);
        // The icon is what the pointer hit, but the probe sits on its parent: the event keeps the
        // hit object apart from the object that handles it.
        Assert.Same(icon, secondProbe.Last.pointerPressRaycast);
        f.Tap(520, 360); // only the first box
        Assert.Equal(new[] { "down", "up", "click" }, firstProbe.Log);
    }

    [Theory]
    [InlineData("canvas disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("nested canvas disabled")]
    public void A_hidden_element_takes_no_input_and_draws_nothing(string how)
    {
        var f = new UiFixture();
        var under = UiFixture.Canvas("Under", order: 0);
        var underProbe = UiFixture.Box(under, "UnderBox", Vector2.Zero, new Vector2(600, 600)).AddComponent(new PointerProbe());
        var popup = UiFixture.Canvas("Popup", order: 10);
        var panel = UiFixture.Rect(popup, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 500));
        var inner = UiFixture.Canvas("Inner", parent: panel);
        var button = UiFixture.Box(inner, "Button", Vector2.Zero, new Vector2(200, 200));
        var probe = button.AddComponent(new PointerProbe());
        f.Frame();
        // Baseline before hiding: one command for UnderBox and one for Button. Without it, the
        // single command expected at the end could also come from a button that was not drawn in
        // the first place.
        Assert.Equal(2, f.Draw().Count);

        switch (how)
        {
            case "canvas disabled": popup.GetComponent<Canvas>().enabled = false; break;
            case "object inactive": button.SetActive(false); break;
            case "parent inactive": panel.SetActive(false); break;
            case "nested canvas disabled": inner.GetComponent<Canvas>().enabled = false; break;
        }
        f.Tap(640, 360);
        Assert.Empty(probe.Log);
        Assert.Equal(new[] { "down", "up", "click" }, underProbe.Log); // the press falls through
        Assert.Single(f.Draw());
        Assert.False(f.Rt.UI.Click(button));
        Assert.Empty(probe.Log);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_button()
    {
        var f = new UiFixture();
        var c = UiFixture.Canvas("C");
        var go = UiFixture.Box(c, "Ok", Vector2.Zero, new Vector2(200, 100));
        var button = go.AddComponent(new Button());
        int clicks = 0;
        button.onClick += () => clicks++;
        UiFixture.Box(c, "Other", new Vector2(400, 0), new Vector2(200, 100));

        f.Pointer(0, 640, 360, true);
        Assert.True(button.isPressed);
        Assert.Equal(button.pressedTint, go.GetComponent<Image>().drawColor);
        f.Pointer(0, 640, 100, true);  // slide off
        f.Pointer(0, 640, 100, false);
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);
        Assert.Equal(Color.White, go.GetComponent<Image>().drawColor);

        // x 1040 is the centre of Other, which has no button, so the release over Ok belongs to a
        // press that did not start there.
        f.Pointer(0, 1040, 360, true);  // press elsewhere, release over the button
        f.Pointer(0, 640, 360, true);
        f.Pointer(0, 640, 360, false);
        Assert.Equal(0, clicks);

        // Returning is enough for a click, and the release at (660, 370) does not have to match
        // the press at (640, 360).
        f.Pointer(0, 640, 360, true);  // slide off and back
        f.Pointer(0, 640, 100, true);
        f.Pointer(0, 660, 370, true);
        f.Pointer(0, 660, 370, false);
        Assert.Equal(1, clicks);

        button.interactable = false;
        f.Tap(640, 360);
        // Click still returns true for a button that is not interactable, so the result tells that
        // the element was reached, not that onClick ran.
        Assert.True(f.Rt.UI.Click(go));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Two_fingers_hold_the_accelerator_while_the_other_works_the_brake()
    {
        var f = new UiFixture();
        var c = UiFixture.Canvas("HUD");
        var accel = UiFixture.Box(c, "Accelerometer", new Vector2(-400, 0), new Vector2(40, 400));
        var slider = accel.AddComponent(new Slider { direction = SliderDirection.BottomToTop, maxValue = 3 });
        var brake = UiFixture.Box(c, "Halt", new Vector2(400, 0), new Vector2(150, 150)).AddComponent(new PointerProbe());

        // The slider covers y 160..560 with a range of 0 to 3, so the value is (560 - y) / 400 *
        // 3: y 360 gives 1.5 and y 260 gives 2.25.
        f.Pointer(0, 240, 560, true);       // bottom of the slider
        Assert.Equal(0, slider.value, 3);
        f.Pointer(0, 240, 360, true);       // drag to the middle
        Assert.Equal(1.5f, slider.value, 3);

        f.Pointer(1, 1040, 360, true);      // second finger on the brake
        Assert.Equal(new[] { "down" }, brake.Log);
        Assert.Equal(1, brake.Last.pointerId);
        // Both samples are set before one Frame call, so the move of finger 0 and the release of
        // finger 1 must be handled in the same pass without mixing their state.
        f.Rt.Input.SetPointer(0, new Vector2(240, 260), true);   // both fingers in one frame
        f.Rt.Input.SetPointer(1, new Vector2(1040, 360), false);
        f.Frame();
        Assert.Equal(new[] { "down", "up", "click" }, brake.Log);
        Assert.Equal(2.25f, slider.value, 3);
        f.Pointer(0, 240, 160, true);       // the first finger still drags after the second let go
        Assert.Equal(3f, slider.value, 3);
        f.Pointer(0, 240, 160, false);
        Assert.Equal(3, brake.Log.Count);
    }

    [Fact]
    public void Scripted_presses_reach_the_element_even_when_it_is_covered()
    {
        var f = new UiFixture();
        var c = UiFixture.Canvas("HUD");
        var halt = UiFixture.Box(c, "Halt", Vector2.Zero, new Vector2(150, 150));
        var probe = halt.AddComponent(new PointerProbe());
        var cover = UiFixture.Canvas("Cover", order: 9);
        // Fills the screen on a higher canvas, so a press routed by position would end up in
        // coverProbe instead of probe.
        var coverProbe = UiFixture.Box(cover, "Sheet", Vector2.Zero, new Vector2(1280, 720)).AddComponent(new PointerProbe());
        f.Frame();

        Assert.True(f.Rt.UI.PointerDown(halt));
        Assert.Equal(new[] { "down" }, probe.Log);
        // The scripted call is given no position, so the event reports the centre of the element.
        Assert.Equal(new Vector2(640, 360), probe.Last.position);
        f.Frame();
        f.Frame();
        Assert.Single(probe.Log); // held across frames
        Assert.True(f.Rt.UI.PointerUp(halt));
        Assert.Equal(new[] { "down", "up", "click" }, probe.Log);

        Assert.True(f.Rt.UI.Click(halt));
        Assert.Equal(6, probe.Log.Count);
        Assert.Empty(coverProbe.Log);

        // an up with no down before it still releases, without a click
        Assert.True(f.Rt.UI.PointerUp(halt));
        Assert.Equal("up", probe.Log[^1]);
        Assert.Equal(7, probe.Log.Count);
    }

    [Fact]
    public void Scripted_and_real_presses_can_be_held_together()
    {
        var f = new UiFixture();
        var c = UiFixture.Canvas("HUD");
        var a = UiFixture.Box(c, "A", new Vector2(-300, 0), new Vector2(100, 100));
        var b = UiFixture.Box(c, "B", new Vector2(300, 0), new Vector2(100, 100));
        var pa = a.AddComponent(new PointerProbe());
        var pb = b.AddComponent(new PointerProbe());
        f.Rt.UI.PointerDown(a);
        f.Rt.UI.PointerDown(b);
        // Two scripted holds need different pointer ids; with a shared id, releasing A could end
        // the hold on B.
        Assert.NotEqual(pa.Last.pointerId, pb.Last.pointerId);
        // This press lands between A (x 290..390) and B (x 890..990) and is not released, so a
        // real pointer is down while both scripted holds end.
        f.Pointer(0, 640, 360, true);
        f.Rt.UI.PointerUp(a);
        Assert.Equal(new[] { "down", "up", "click" }, pa.Log);
        Assert.Equal(new[] { "down" }, pb.Log);
        f.Rt.UI.PointerUp(b);
        Assert.Equal(3, pb.Log.Count);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_press_still_works()
    {
        var f = new UiFixture();
        f.Rt.RethrowExceptions = false;
        var c = UiFixture.Canvas("C");
        var go = UiFixture.Box(c, "B", Vector2.Zero, new Vector2(100, 100));
        int n = 0;
        var b = go.AddComponent(new Button());
        // The counter goes up before the throw, so n reaches 2 only if the second press got
        // through, while the error count stays at 1.
        b.onClick += () => { n++; if (n == 1) throw new InvalidOperationException("boom"); };
        f.Tap(640, 360);
        f.Tap(640, 360);
        Assert.Equal(2, n);
        Assert.Equal(1, f.Rt.ErrorCount);
    }
}
