/*
 * Checks the motion and feedback of the game's UI pieces inside a running headless game: popup
 * slides, pops and fades, the once-per-scene scale-in, pressed driving controls, the pulsing
 * weight and the picture flip book. The popup tests mostly go through PopupWith, which builds a
 * closed popup holding one panel, and then drive it with Show and HideWithExit. Time passes only
 * through Frames and RunFor, so each test runs slightly longer than the animation it waits for
 * before it reads the settled value.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Ui.Effects;
using Ironway.Game.Ui.Gameplay;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

public class UiEffectTests
{
    /// <summary>A headless game with a popup of our own on its own canvas.</summary>
    private static (TestGame game, ButtonAnims popup, GameObject panel) PopupWith(params MoveUIBase[] anims)
    {
        // The panel's home is (100, 50), and the expected positions in the slide tests are counted
        // from there.
        var game = TestGame.Start().Drive();
        var canvas = new GameObject("TestPopup");
        canvas.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        // The canvas starts switched off, so the popup begins closed and nothing plays until a
        // test calls Show.
        canvas.AddComponent(new Canvas { enabled = false });
        var panel = new GameObject("TestPanel", canvas.transform);
        panel.AddComponent(new RectTransform { anchoredPosition = new Vector2(100, 50), sizeDelta = new Vector2(200, 100) });
        panel.AddComponent(new Image());
        foreach (var a in anims) panel.AddComponent(a);
        // The animator is added last, when its elements are already under the canvas, and one
        // frame then lets the new components start. The slide tests rely on that frame, as they
        // read the waiting position before Show.
        var popup = canvas.AddComponent(new ButtonAnims());
        game.Frames(1);
        return (game, popup, panel);
    }

    private static Vector2 At(GameObject go) => go.GetComponent<RectTransform>().anchoredPosition;

    /// <summary>
    /// No slide distance is set here, so the 1000 units are the component's default. From a home of
    /// 100 the panel waits at -900 on the left or 1100 on the right, and closing takes it back to
    /// the same place.
    /// </summary>
    [Theory]
    [InlineData(true, -1000)]    // waits to the left, slides right to home, leaves back to the left
    [InlineData(false, 1000)]
    public void A_sliding_element_waits_off_home_slides_home_on_open_and_leaves_one_unit_past_on_close(bool left, float waitDx)
    {
        var (game, popup, panel) = PopupWith(new MoveUIBase { xDir = true, left = left, time = 0.5f });
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the game when the test ends, even after a failed assertion.
        using var g = game;
        Assert.Equal(100 + waitDx, At(panel).X, 2);
        popup.Show();
        game.RunFor(0.6f);
        Assert.Equal(100f, At(panel).X, 2);
        popup.HideWithExit();
        game.RunFor(0.6f);
        Assert.Equal(100 + waitDx, At(panel).X, 2);
    }

    [Fact]
    public void A_vertical_slide_waits_above_or_below_as_set()
    {
        var (game, popup, panel) = PopupWith(new MoveUIBase { yDir = true, up = true, time = 0.3f, slideUnits = 200 });
        using var g = game;
        // Up means a larger Y: the home of 50 plus the 200 units set gives 250.
        Assert.Equal(250f, At(panel).Y, 2);
        popup.Show();
        game.RunFor(0.4f);
        Assert.Equal(50f, At(panel).Y, 2);
    }

    [Fact]
    public void An_element_that_pops_in_and_fades_grows_and_fades_in_without_sliding()
    {
        var (game, popup, panel) = PopupWith(new MoveUIBase { popup = true, alphaFade = true, _val = 0.5f, time = 0.5f });
        using var g = game;
        var image = panel.GetComponent<Image>();
        // The image is made clear before Show, so that the alpha read halfway can only come from
        // the fade.
        image.color = image.color with { a = 0 };
        var before = At(panel);
        popup.Show();
        game.RunFor(0.2f);
        // 0.2 s into a 0.5 s animation the scale must lie between its start of 0.5 and full size.
        // Reading it midway shows that it grows rather than jumps.
        Assert.InRange(panel.transform.localScale.X, 0.5f, 0.99f);
        Assert.InRange(image.color.a, 0.01f, 0.99f);
        game.RunFor(0.5f);
        Assert.Equal(1f, panel.transform.localScale.X, 3);
        Assert.Equal(1f, image.color.a, 3);
        Assert.Equal(before, At(panel));
    }

    [Fact]
    public void Popup_animations_run_while_the_game_is_frozen()
    {
        var (game, popup, panel) = PopupWith(new MoveUIBase { popup = true, _val = 0.6f, time = 0.3f, effectType = Ease.EaseOutBack });
        using var g = game;
        // Game time stops before the popup opens, so the animation can finish only if it runs on
        // time that ignores timeScale.
        game.Runtime.Time.timeScale = 0;
        popup.Show();
        // EaseOutBack swings past its target before it settles, so the scale is read only after
        // the full 0.3 s.
        game.RunFor(0.4f);
        Assert.Equal(1f, panel.transform.localScale.X, 3);
    }

    [Fact]
    public void The_popup_animator_starts_its_elements_itself_when_asked_to()
    {
        using var game = TestGame.Start().Drive();
        var canvas = new GameObject("AutoPopup");
        canvas.AddComponent(new Canvas());
        var child = new GameObject("AutoChild", canvas.transform);
        child.AddComponent(new RectTransform());
        child.AddComponent(new MoveUIBase { xDir = true, time = 0.2f });
        // Nobody calls Show here: the flag alone must make the animator gather the child and play
        // it. The child was given no position, so its home is 0.
        canvas.AddComponent(new ButtonAnims { mb_IsOnStart = true });
        game.RunFor(0.4f);
        Assert.Equal(0f, At(child).X, 2);
        Assert.Single(canvas.GetComponent<ButtonAnims>().Anims);
    }

    [Fact]
    public void The_once_per_scene_scale_in_animates_only_the_first_time()
    {
        using var game = TestGame.Start().Drive();
        var go = new GameObject("OnceScale");
        var anim = go.AddComponent(new ScaleTweenAnim { IsAnimOncePerSceneActive = true, AnimTime = 0.5f });
        game.Frames(1);
        // One frame into a 0.5 s animation the scale must still be small, which proves that the
        // first enable really played.
        Assert.True(go.transform.localScale.X < 0.5f, "the first enable grows from nothing");
        game.RunFor(0.6f);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        // Switching the object off and on enables the component again. A replay would show a small
        // scale after one frame and raise Animcount to 2.
        go.SetActive(false); go.SetActive(true);
        game.Frames(1);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        Assert.Equal(1, anim.Animcount);
    }

    [Fact]
    public void The_driving_controls_answer_a_press_and_spring_back()
    {
        using var game = TestGame.Start().Drive();
        // The second value is the scale at rest. A press adds 0.2 to it, so Halt goes from 1.2 to
        // 1.4 and Camera from 1 to 1.2.
        foreach (var (name, rest) in new[] { (HudNames.Halt, 1.2f), (HudNames.Horn, 1.2f), (HudNames.Reverse, 1.2f), (HudNames.Camera, 1f), (HudNames.Light, 1f) })
        {
            var go = game.Find(name);
            var image = go.GetComponent<Image>();
            var colour = image.color;
            Assert.Equal(rest, go.transform.localScale.X, 3);
            game.PointerDown(name);
            game.Frames(1);
            Assert.Equal(rest + 0.2f, go.transform.localScale.X, 3);
            // A drop in either red or green is enough, since the pressed tint need not darken both
            // channels.
            Assert.True(image.color.r < colour.r || image.color.g < colour.g, $"{name} should look pressed");
            game.PointerUp(name);
            game.RunFor(UIButtonClickAnimation.ReleaseSeconds + 0.05f);
            Assert.Equal(rest, go.transform.localScale.X, 3);
        }
    }

    [Fact]
    public void The_big_controls_keep_their_size_on_screen_at_their_resting_scale()
    {
        using var game = TestGame.Start().Drive();
        var halt = game.Find(HudNames.Halt);
        // What the player sees is the size times the scale. Halt rests at 1.2, so 150 units on
        // screen mean a sizeDelta of 125, and changing one calls for changing the other.
        var size = halt.GetComponent<RectTransform>().sizeDelta * halt.transform.localScale.X;
        Assert.Equal(150f, size.X, 2);
    }

    [Fact]
    public void Lights_and_reverse_stay_lit_while_on()
    {
        using var game = TestGame.Start().Drive();
        var light = game.Find(HudNames.Light).GetComponent<Image>();
        var off = light.color;
        game.Click(HudNames.Light);
        // The wait lets the press animation run out, so the colour compared is the lasting one and
        // not the pressed tint.
        game.RunFor(0.3f);
        Assert.NotEqual(off, light.color);
        game.Click(HudNames.Light);
        game.RunFor(0.3f);
        Assert.Equal(off, light.color);
    }

    /// <summary>
    /// The factor widens the swing and not the speed: as a speed, 3 at a quarter turn would reach
    /// the sine's low point and give 0, whereas the expected value is 1, the upper limit.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(1f, MathF.PI / 2, 1f)]
    [InlineData(1f, -MathF.PI / 2, 0f)]
    [InlineData(3f, MathF.PI / 2, 1f)]      // clamped
    public void The_ping_pong_swell_follows_the_sine_within_its_range(float factor, float time, float weight)
        => Assert.Equal(weight, pingPongScale.Weight(factor, time, 1f), 4);

    [Fact]
    public void A_flip_book_shows_each_picture_in_turn_and_stops_at_the_last_unless_looping()
    {
        using var game = TestGame.Start().Drive();
        var pics = Enumerable.Range(0, 3).Select(i => new Ironway.Engine.Render.Texture { name = "p" + i }).ToArray();
        var go = new GameObject("Flip");
        var image = go.AddComponent(new Image());
        var flip = go.AddComponent(new UIAnimation { _loading = pics, delay = 0.1f });
        game.Frames(1);
        flip.AnimateTexture();
        Assert.Same(pics[0], image.texture);
        // The waits end between two picture changes. With 0.1 s per picture, 0.15 s is one change
        // past the first picture.
        game.RunFor(0.15f);
        Assert.Same(pics[1], image.texture);
        game.RunFor(0.5f);
        Assert.Same(pics[2], image.texture);
        flip.loop = true;
        flip.AnimateTexture();
        // After the restart the pictures change at 0.1, 0.2 and 0.3 s, so at 0.35 s a looping book
        // is back at its first picture.
        game.RunFor(0.35f);
        Assert.Same(pics[0], image.texture);
    }
}
