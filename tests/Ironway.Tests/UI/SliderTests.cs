/*
 * Presses, drags and assigns values to a slider and checks the value, the fill and handle, and the
 * change events. Build makes a slider with a 400 px track and a range of 0 to 10, so 40 px are one
 * unit, and returns it with the fixture and the list that onValueChanged fills. Most tests start
 * there and then use pointer samples, the value property or the UI's scripted SetSliderValue.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;

namespace Ironway.Tests.UI;

public class SliderTests
{
    /// <summary>A 400-long slider from 0 to 10 centred on the screen, with a fill and a handle.</summary>
    private static (UiFixture f, Slider s, List<float> changes) Build(SliderDirection dir, bool whole = false)
    {
        var f = new UiFixture();
        var c = UiFixture.Canvas("C");
        // The long side follows the direction, so the track is 400 long in all four and the same
        // pixel distances apply.
        bool vertical = dir is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var go = UiFixture.Box(c, "Slider", Vector2.Zero, vertical ? new Vector2(40, 400) : new Vector2(400, 40));
        var fill = Stretched(go, "Fill");
        // The handle is placed by anchors inside this stretched area, so its anchor is a fraction
        // of the whole track.
        var area = Stretched(go, "HandleArea");
        var handle = UiFixture.Rect(area.gameObject, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(20, 20));
        var s = go.AddComponent(new Slider
        {
            direction = dir, minValue = 0, maxValue = 10, wholeNumbers = whole,
            fillRect = fill, handleRect = handle.GetComponent<RectTransform>(),
        });
        // Subscribed after the slider is set up, so the list holds what changes from here on and
        // not events from the initializer.
        var changes = new List<float>();
        s.onValueChanged += changes.Add;
        f.Frame();
        return (f, s, changes);
    }

    private static RectTransform Stretched(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.transform);
        return go.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
    }

    // the slider spans x 440..840 (horizontal) or y 160..560 (vertical) on the screen; the drag
    // moves 100 px right (horizontal) or down (vertical), then far past the right or bottom edge
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 540, 360, 2.5f, 5f, 10f)]
    [InlineData(SliderDirection.RightToLeft, 540, 360, 7.5f, 5f, 0f)]
    [InlineData(SliderDirection.BottomToTop, 640, 460, 2.5f, 0f, 0f)]
    [InlineData(SliderDirection.TopToBottom, 640, 460, 7.5f, 10f, 10f)]
    public void Pressing_and_dragging_map_the_pointer_to_the_value_in_each_direction(SliderDirection dir, float px, float py, float pressed, float dragged, float pastEnd)
    {
        var (f, s, changes) = Build(dir);
        bool vertical = dir is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // Pixels turn into values from the start of the direction: LeftToRight at x 540 is (540 -
        // 440) / 40 = 2.5, RightToLeft at the same point is (840 - 540) / 40 = 7.5.
        f.Pointer(0, px, py, true);
        Assert.Equal(pressed, s.value, 3);
        f.Pointer(0, vertical ? px : px + 100, vertical ? py + 100 : py, true);
        Assert.Equal(dragged, s.value, 3);
        f.Pointer(0, vertical ? px : 5000, vertical ? 5000 : py, true);
        Assert.Equal(pastEnd, s.value, 3);
        f.Pointer(0, vertical ? px : -5000, vertical ? -5000 : py, true);
        Assert.Equal(10 - pastEnd, s.value, 3);
        f.Pointer(0, px, py, false);
        // The release happens at the first press position, away from the last drag; the last event
        // must still match the value.
        Assert.Equal(changes[^1], s.value);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 0f, 0.25f, 1f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f, 0f, 1f, 1f)]
    [InlineData(SliderDirection.BottomToTop, 0f, 0f, 1f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0f, 0.75f, 1f, 1f)]
    public void The_fill_and_handle_follow_the_value(SliderDirection dir, float minX, float minY, float maxX, float maxY)
    {
        var (f, s, _) = Build(dir);
        s.value = 2.5f;
        Assert.Equal(new Vector2(minX, minY), s.fillRect.anchorMin);
        Assert.Equal(new Vector2(maxX, maxY), s.fillRect.anchorMax);
        bool vertical = dir is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // A value of 2.5 is 0.25 of the range, mirrored to 1 - 0.25 = 0.75 where the value starts
        // at the right or the top.
        float at = dir is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 0.75f : 0.25f;
        Assert.Equal(vertical ? new Vector2(0, at) : new Vector2(at, 0), s.handleRect.anchorMin);
        // and on the screen: the handle centre is a quarter of the way from the value's start
        var r = f.Rt.UI.ScreenRect(s.handleRect.gameObject);
        // Screen y grows downwards, so BottomToTop gives 560 - 100 = 460 and TopToBottom 160 + 100
        // = 260.
        var expected = dir switch
        {
            SliderDirection.LeftToRight => new Vector2(540, 360),
            SliderDirection.RightToLeft => new Vector2(740, 360),
            SliderDirection.BottomToTop => new Vector2(640, 460),
            _ => new Vector2(640, 260),
        };
        Assert.Equal(expected, r.center, new Vec2Near());
    }

    [Theory]
    [InlineData(false, 3.3f, 3.3f)]
    [InlineData(true, 3.3f, 3f)]
    [InlineData(true, 3.6f, 4f)]
    [InlineData(false, -2f, 0f)]
    [InlineData(true, 12.4f, 10f)]
    public void Values_set_in_code_are_clamped_and_rounded(bool whole, float set, float expected)
    {
        var (_, s, changes) = Build(SliderDirection.LeftToRight, whole);
        s.value = set;
        Assert.Equal(expected, s.value, 4);
        Assert.Equal(expected == 0 ? 0 : 1, changes.Count); // 0 was already the value: no event
    }

    [Fact]
    public void Whole_number_sliders_snap_while_dragged()
    {
        var (f, s, changes) = Build(SliderDirection.LeftToRight, whole: true);
        // 0.33 of the track is 3.3 and snaps to 3, 0.34 is 3.4 and also 3, 0.36 is 3.6 and snaps
        // to 4: three samples, two events.
        f.Pointer(0, 440 + 400 * 0.33f, 360, true);
        Assert.Equal(3f, s.value);
        f.Pointer(0, 440 + 400 * 0.34f, 360, true);  // still 3: no new event
        f.Pointer(0, 440 + 400 * 0.36f, 360, true);
        Assert.Equal(4f, s.value);
        Assert.Equal(new[] { 3f, 4f }, changes);
    }

    [Fact]
    public void The_range_set_after_the_value_in_an_initializer_still_holds_the_value()
    {
        var f = new UiFixture();
        var c = UiFixture.Canvas("C");
        var go = UiFixture.Box(c, "S", Vector2.Zero, new Vector2(300, 30));
        // Initializers run in written order, so value is set while maxValue still has its default;
        // 2.5 has to survive until the range ends at 3.
        var s = go.AddComponent(new Slider { value = 2.5f, maxValue = 3 });
        Assert.Equal(2.5f, s.value);
        Assert.Equal(2.5f / 3f, s.normalizedValue, 4);
    }

    [Fact]
    public void Scripted_values_notify_and_respect_interactable_and_visibility()
    {
        var (f, s, changes) = Build(SliderDirection.LeftToRight);
        Assert.True(f.Rt.UI.SetSliderValue(s.gameObject, 20));
        Assert.Equal(10, s.value);
        Assert.Equal(new[] { 10f }, changes);
        // a child of the slider finds it too (scripts may name the handle)
        Assert.True(f.Rt.UI.SetSliderValue(s.handleRect.gameObject, 4));
        Assert.Equal(4, s.value);

        s.interactable = false;
        Assert.False(f.Rt.UI.SetSliderValue(s.gameObject, 6));
        // x 800 would give (800 - 440) / 40 = 9, so an unchanged 4 shows that the press was
        // ignored.
        f.Pointer(0, 800, 360, true);
        f.Pointer(0, 800, 360, false);
        Assert.Equal(4, s.value);

        // Restored first, so that the disabled canvas is the sole reason for the refusal that
        // follows.
        s.interactable = true;
        s.GetComponentInParent<Canvas>().enabled = false;
        Assert.False(f.Rt.UI.SetSliderValue(s.gameObject, 6));
        Assert.Equal(4, s.value);
    }
}
