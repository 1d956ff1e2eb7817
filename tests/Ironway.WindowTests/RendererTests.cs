/*
 * Small scenes are drawn through the real window and renderer, saved as screenshots and judged by
 * the colour or brightness of chosen pixels; where pixels cannot tell, the renderer's counters,
 * its recorded draws or the GPU handles are read. A typical test asks NoDisplay first, builds a
 * Runtime with SkyScene or NightScene, adds a camera, boxes and lamps, and gets the picture back
 * from Scenes.Shoot. The window, its renderer and the overlay are shared through the fixture, so a
 * test that changes the window size, the overlay or RecordFrame restores it in a finally block.
 * The mesh splitting test works on plain data and needs no window.
 */
using System.Numerics;
using Ironway.Desktop;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Xunit.Abstractions;
using EColor = Ironway.Engine.Color;

namespace Ironway.WindowTests;

/// <summary>Scenes drawn into the real window and judged by their pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererTests
{
    /// <summary>
    /// Fixed columns such as 164 and 476 fit a window of 640 by 360. With half the vertical view at
    /// 30 degrees, one unit at depth 5 covers 180 / (5 * 0.577) = 62.4 pixels, so x = 2.5 lands 156
    /// pixels from column 320. A change of the fixture's size moves what those fixed pixels look
    /// at.
    /// </summary>
    private const int W = WindowFixture.Width, H = WindowFixture.Height;
    private readonly WindowFixture _w;
    private readonly ITestOutputHelper _out;

    public RendererTests(WindowFixture w, ITestOutputHelper output) { _w = w; _out = output; }

    /// <summary>
    /// A null Platform means the fixture has no window. The calling test returns at once, so
    /// without a display it passes with nothing checked, and the reason is left in its output.
    /// </summary>
    private bool NoDisplay()
    {
        if (_w.Platform != null) return false;
        _out.WriteLine("skipped: " + DesktopWindow.DisplayProblem());
        return true;
    }

    /// <summary>
    /// The expected colours lie far apart, so a pixel within a few steps of one cannot be taken for
    /// another. The tests give both the objects and the assertions these same fields, which keeps
    /// the two in step.
    /// </summary>
    private static readonly EColor SkyTop = new(0.20f, 0.40f, 0.90f);
    private static readonly EColor SkyHorizon = new(0.85f, 0.90f, 0.95f);
    private static readonly EColor BoxRed = new(0.85f, 0.15f, 0.10f);
    private static readonly EColor BoxGreen = new(0.10f, 0.70f, 0.20f);
    private static readonly EColor PanelBlue = new(0.05f, 0.20f, 0.60f);

    /// <summary>
    /// Sets only the two sky colours; the caller adds the camera. A pixel that no mesh covers then
    /// has a known colour, which is how a test proves that something was not drawn.
    /// </summary>
    private Runtime SkyScene()
    {
        var rt = Scenes.NewRuntime();
        rt.RenderSettings.skyTop = SkyTop;
        rt.RenderSettings.skyHorizon = SkyHorizon;
        return rt;
    }

    /// <summary>
    /// Positions and sizes are window pixels counted from the top left. fill starts at 1, the whole
    /// shape, and a test of partial filling lowers it with a with expression.
    /// </summary>
    private static UIDrawCommand Cmd(UIDrawKind kind, float x, float y, float w, float h, EColor color)
        => new() { kind = kind, x = x, y = y, width = w, height = h, color = color, fill = 1f };

    [Fact]
    public void A_frame_shows_the_sky_the_scene_and_the_UI_in_the_screenshot()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        Scenes.AddBox(rt, Vector3.Zero, BoxRed, 1.5f);
        Scenes.AddBox(rt, new Vector3(2.5f, 0, 0), BoxGreen, 1f);
        // The overlay belongs to the shared renderer, so commands left by an earlier drawing are
        // cleared before these are added, and the finally block clears these in turn.
        var overlay = _w.Platform.Renderer.Overlay;
        overlay.Clear();
        overlay.Commands.Add(Cmd(UIDrawKind.Rect, 20, 20, 120, 60, PanelBlue));
        overlay.Commands.Add(Cmd(UIDrawKind.Rect, 200, 20, 100, 60, PanelBlue) with { cornerRadius = 20 });
        overlay.Commands.Add(Cmd(UIDrawKind.Image, 400, 20, 200, 40, EColor.Yellow) with { fill = 0.5f });
        overlay.Commands.Add(Cmd(UIDrawKind.Image, 400, 80, 80, 80, EColor.Red) with { fill = 0.25f, radialFill = true });
        overlay.Commands.Add(Cmd(UIDrawKind.Text, 20, 290, 300, 50, EColor.Black) with { text = "Ironway 42", fontSize = 36, alignment = TextAnchor.MiddleLeft, bold = true });
        // Two opaque texels, red on the left and blue on the right. The picture is drawn with a
        // white tint, so the texels' own colours reach the screen and a mirrored picture would
        // show up as swapped colours.
        var twoTone = new Texture { name = "two-tone", width = 2, height = 1, rgba = new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 } };
        overlay.Commands.Add(Cmd(UIDrawKind.Image, 520, 80, 60, 80, EColor.White) with { texture = twoTone, fill = 0.5f, verticalFill = true });
        overlay.Commands.Add(Cmd(UIDrawKind.Image, 520, 200, 100, 40, EColor.White) with { texture = twoTone });
        // The rectangle runs from x 20 to 220 but its clip ends at 120, so the checks below find
        // green at 60 and none at 180.
        overlay.Commands.Add(Cmd(UIDrawKind.Rect, 20, 100, 200, 60, BoxGreen) with { clip = true, clipX = 20, clipY = 100, clipWidth = 100, clipHeight = 60 });
        try
        {
            var px = Scenes.Shoot(_w, rt, "frame");
            Assert.Equal((W, H), (px.Width, px.Height));

            px.AssertColor(W / 2, 2, SkyTop, 10, "sky at the top");
            // Column 600 is clear of the boxes and the overlay, and four rows above the middle is
            // still close enough to the horizon for the horizon colour within the tolerance of 10.
            px.AssertColor(600, H / 2 - 4, SkyHorizon, 10, "sky at the horizon");
            px.AssertColor(W / 2, H / 2, BoxRed, 4, "box in the middle");
            // +x is to the right on screen: a mirrored view would put the green box on the left
            px.AssertColor(476, H / 2, BoxGreen, 4, "the box to the right");
            px.AssertColor(164, H / 2, SkyHorizon, 10, "nothing to the left");

            px.AssertColor(80, 50, PanelBlue, 3, "UI rectangle");
            px.AssertColor(250, 50, PanelBlue, 3, "rounded rectangle");
            // The corner's arc has its centre at (220, 40) and a radius of 20. Pixel (201, 21) is
            // about 27 from that centre, so it lies outside the arc although it is inside the
            // plain rectangle.
            Assert.True(px.Distance(201, 21, PanelBlue) > 40, "a rounded corner is cut off");
            px.AssertColor(450, 40, EColor.Yellow, 3, "filled half of the bar");
            Assert.True(px.Distance(570, 40, EColor.Yellow) > 40, "the empty half of the bar");
            // The image's centre is (440, 120) and a fill of 0.25 is one quarter turn. Of the
            // three pixels read, (465, 95) is in the top right quarter and must be red; the two in
            // the lower quarters must not be.
            px.AssertColor(465, 95, EColor.Red, 3, "radial fill turns clockwise from the top");
            Assert.True(px.Distance(415, 150, EColor.Red) > 40, "radial fill leaves the bottom left");
            Assert.True(px.Distance(465, 150, EColor.Red) > 40, "radial fill leaves the bottom right");
            // Half of the 80 pixel height is filled, rows 120 to 160, so row 150 shows the picture
            // and row 95 does not. Column 525 is in the picture's left half, hence red.
            px.AssertColor(525, 150, EColor.Red, 3, "vertical fill shows the bottom of the picture");
            Assert.True(px.Distance(525, 95, EColor.Red) > 40, "vertical fill hides the top");
            px.AssertColor(525, 220, EColor.Red, 3, "the picture's left texel on the left");
            px.AssertColor(615, 220, new EColor(0, 0, 1), 3, "the picture's right texel on the right");
            px.AssertColor(60, 130, BoxGreen, 3, "inside the clip rectangle");
            Assert.True(px.Distance(180, 130, BoxGreen) > 40, "clipped away");

            // Text is judged by an amount of dark pixels, not by exact glyphs. Brightness adds the
            // three channels up to 765, so below 150 is nearly black. Of the 15000 pixels in the
            // text's rectangle, fewer than 300 would mean missing text and more than 6000 a solid
            // block.
            int ink = 0;
            for (int y = 290; y < 340; y++)
                for (int x = 20; x < 320; x++)
                    if (px.Brightness(x, y) < 150) ink++;
            Assert.InRange(ink, 300, 6000);

            // a presented frame is drawn again to be saved: the same picture
            var again = Path.Combine(_w.Folder, "frame-again.png");
            _w.Platform.SaveScreenshot(again);
            var px2 = Pixels.Load(again);
            px2.AssertColor(W / 2, H / 2, BoxRed, 4, "box after saving the presented frame");
            px2.AssertColor(80, 50, PanelBlue, 3, "UI after saving the presented frame");
        }
        finally { overlay.Clear(); }
    }

    [Fact]
    public void The_games_canvases_are_drawn_over_the_scene()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        Scenes.AddBox(rt, Vector3.Zero, BoxRed, 3f);
        rt.BeginBuild();
        var canvasGo = new GameObject("HUD");
        canvasGo.AddComponent(new RectTransform());
        // The reference resolution equals the window size, so canvas units and screen pixels match
        // and the 80 by 40 panel covers that many pixels.
        canvasGo.AddComponent(new Canvas { referenceResolution = new Vector2(W, H) });
        var panel = new GameObject("Panel", canvasGo.transform);
        panel.AddComponent(new RectTransform { anchorMin = new Vector2(0.5f, 0.5f), anchorMax = new Vector2(0.5f, 0.5f), sizeDelta = new Vector2(80, 40) });
        panel.AddComponent(new Image { color = PanelBlue });
        var label = new GameObject("SpeedText", canvasGo.transform);
        // The anchors stretch the label over the canvas's full width along its bottom edge. A size
        // of 0 across adds nothing to that width, and the pivot at the bottom makes the 60 units
        // of height grow upwards.
        label.AddComponent(new RectTransform { anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0), pivot = new Vector2(0.5f, 0), sizeDelta = new Vector2(0, 60) });
        label.AddComponent(new Text { text = "88", fontSize = 48, color = EColor.Black, alignment = TextAnchor.MiddleCenter, bold = true });
        rt.EndBuild();

        var px = Scenes.Shoot(_w, rt, "canvas");
        var r = rt.UI.ScreenRect(panel);
        px.AssertColor((int)r.center.X, (int)r.center.Y, PanelBlue, 3, "the panel over the box");
        // The red box is about 133 pixels from centre to edge, so ten pixels past the panel's edge
        // is still on it. Finding red there shows that the panel covers its own rectangle and no
        // more.
        px.AssertColor((int)r.center.X, (int)r.yMax + 10, BoxRed, 4, "the box around the panel");
        var t = rt.UI.ScreenRect(label);
        int ink = 0;
        // The box's lower rows may lie behind the label, but its red adds up to about 280, above
        // the limit of 150, so only the black text counts as ink.
        for (int y = (int)t.y; y < (int)t.yMax; y++)
            for (int x = (int)t.x; x < (int)t.xMax; x++)
                if (px.Brightness(x, y) < 150) ink++;
        Assert.InRange(ink, 200, 4000);
    }

    [Fact]
    public void The_runtime_follows_the_window_size()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        Scenes.AddBox(rt, Vector3.Zero, BoxRed, 1.5f);
        try
        {
            Raylib_cs.Raylib.SetWindowSize(800, 300);
            // A window manager may apply the new size some frames later, so frames are polled and
            // drawn until it arrives, ten at most. The assertion after the loop reports a size
            // that never came.
            for (int i = 0; i < 10 && Raylib_cs.Raylib.GetScreenWidth() != 800; i++) { _w.Platform.PollInput(rt); _w.Platform.Draw(rt); }
            _w.Platform.PollInput(rt);
            Assert.Equal((800, 300), (rt.App.screenWidth, rt.App.screenHeight));
            var px = Scenes.Shoot(_w, rt, "resized");
            Assert.Equal((800, 300), (px.Width, px.Height));
            px.AssertColor(400, 150, BoxRed, 4, "the box stays in the middle of the wider window");
            // the projection follows the new aspect: the square face of the box stays square
            int left = 400, top = 150;
            while (left > 0 && px.Distance(left - 1, 150, BoxRed) < 10) left--;
            while (top > 0 && px.Distance(400, top - 1, BoxRed) < 10) top--;
            Assert.InRange((400 - left) / (float)(150 - top), 0.9f, 1.1f);
        }
        finally
        {
            // Later tests draw into this same window and count on its usual size, so it is
            // restored even when an assertion above has failed.
            Raylib_cs.Raylib.SetWindowSize(W, H);
            for (int i = 0; i < 10 && Raylib_cs.Raylib.GetScreenWidth() != W; i++) _w.Platform.Draw(rt);
        }
    }

    [Fact]
    public void Distant_geometry_fades_into_the_fog()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        // The fog's colour differs from the sky's on purpose: a box painted in full fog and a box
        // not drawn at all then give different pixels.
        var fog = new EColor(0.60f, 0.30f, 0.70f);
        rt.RenderSettings.fogColor = fog;
        rt.RenderSettings.fogStart = 10f;
        rt.RenderSettings.fogEnd = 50f;
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        Scenes.AddBox(rt, new Vector3(-2.5f, 0, 0), BoxRed, 1.5f);
        // halfway into the fog: its face 29.15 away at the pixel looked at
        Scenes.AddBox(rt, new Vector3(3f, 0, 25), BoxGreen, 2f);
        // wholly beyond the fog's end: not drawn at all
        Scenes.AddBox(rt, new Vector3(0, 0, 100), BoxGreen, 30f);
        // a ground of two huge triangles: its corners are deep in the fog, the part underfoot is not
        rt.BeginBuild();
        var ground = new GameObject("Ground");
        float g = 2000f;
        // Six vertices without an index list make two triangles, 4000 units on a side. Fog worked
        // out at the corners and blended between them would cover the whole ground, so the clear
        // pixel near the camera proves that fog is worked out per pixel.
        var verts = new[] { new Vector3(-g, -3, -g), new Vector3(-g, -3, g), new Vector3(g, -3, g), new Vector3(-g, -3, -g), new Vector3(g, -3, g), new Vector3(g, -3, -g) };
        var groundMesh = new Mesh { vertices = verts, colors = Enumerable.Repeat(Mesh.Pack(BoxGreen), 6).ToArray() };
        groundMesh.RecalculateBounds();
        ground.AddComponent(new MeshRenderer { mesh = groundMesh, material = new Material("ground", EColor.White) });
        rt.EndBuild();
        var px = Scenes.Shoot(_w, rt, "fog");
        px.AssertColor(W / 2, H / 2, SkyHorizon, 4, "the box beyond the fog's end is not drawn: the sky shows");
        // The ground is 3 units below the camera. Three rows under the horizon the line of sight
        // meets it about 300 units ahead, far past the fog's end at 50; two rows from the bottom
        // of the picture it meets it about 6 units away, before the fog starts at 10.
        px.AssertColor(W / 2, H / 2 + 3, fog, 4, "the ground hundreds of units ahead in full fog");
        // Column 351 meets the box's face 29 units deep and about 2.9 to the side, 29.15 in a
        // straight line. The fog's share is (29.15 - 10) / 40 = 0.48, which mixes green and fog to
        // about (0.34, 0.51, 0.44).
        px.AssertColor(351, H / 2, EColor.Lerp(BoxGreen, fog, (29.15f - 10f) / 40f), 6, "the box halfway into the fog");
        px.AssertColor(164, H / 2, BoxRed, 4, "near box before the fog starts");
        px.AssertColor(W / 2, H - 2, BoxGreen, 6, "the ground just ahead, clear of fog");
    }

    [Fact]
    public void At_night_lamps_glow_and_head_lights_brighten_what_is_ahead()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        rt.RenderSettings.night = 1f;
        var cam = Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        Scenes.AddBox(rt, new Vector3(-2.5f, 0, 0), EColor.White, 1.5f);
        Scenes.AddBox(rt, new Vector3(2.5f, 0, 0), EColor.White, 1.5f, new Material("lamp", EColor.White, emissive: true));
        Scenes.AddBox(rt, new Vector3(0, 0, 0), EColor.White, 1.5f);
        rt.BeginBuild();
        // The lamp stands at the camera and shines along +z, as a light without rotation does
        // here. Its narrow cone takes in the middle box and misses the two at x = -2.5 and 2.5, so
        // the left one shows what night alone does.
        var lamp = new GameObject("HeadLight");
        lamp.transform.localPosition = new Vector3(0, 0, -5);
        lamp.AddComponent(new Light { type = LightType.Spot, spotAngle = 24f, range = 40f, intensity = 1f });
        rt.EndBuild();

        var px = Scenes.Shoot(_w, rt, "night");
        int dark = px.Brightness(164, H / 2), lit = px.Brightness(W / 2, H / 2), glow = px.Brightness(476, H / 2);
        // Brightness is the sum of three channels, 765 for white. The unlit box must stay under
        // 255, a third of that, while the emissive one must keep more than 750, almost full white.
        Assert.True(dark < 3 * 255 / 3, $"unlit box at night is dark ({dark})");
        Assert.True(glow > 3 * 250, $"an emissive box keeps its colour at night ({glow})");
        Assert.True(lit > dark * 2, $"the box in the head light beam ({lit}) is much brighter than the one beside it ({dark})");
    }

    [Fact]
    public void Vertex_colours_are_tinted_by_the_material_and_a_changed_mesh_is_uploaded_again()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        var box = Scenes.AddBox(rt, Vector3.Zero, EColor.White, 1.5f, new Material("tint", new EColor(0.5f, 1f, 1f)));
        var px = Scenes.Shoot(_w, rt, "tint");
        px.AssertColor(W / 2, H / 2, new EColor(0.5f, 1f, 1f), 3, "white vertices times the material colour");

        // The colours are overwritten inside the array the mesh already holds, so no reference
        // changes. Raising Version is what tells the renderer to upload again. The expected red is
        // 0.2 * 0.5 = 0.1, so the material's tint must still apply to the new colours.
        var mesh = box.mesh;
        Array.Fill(mesh.colors, Mesh.Pack(new EColor(0.2f, 0.4f, 1f)));
        mesh.Version++;
        px = Scenes.Shoot(_w, rt, "tint-changed");
        px.AssertColor(W / 2, H / 2, new EColor(0.1f, 0.4f, 1f), 3, "new vertex colours after the version grew");
    }

    [Fact]
    public void A_textures_offset_scrolls_it_round_a_repeating_picture()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        // a 3 x 2 board showing a picture of two pixels, red then green, across it
        var pic = new Texture { name = "halves", width = 2, height = 1, repeat = true, rgba = new byte[] { 217, 38, 26, 255, 26, 179, 51, 255 } };
        var a = new Vector3(-1.5f, -1, 0); var b = new Vector3(1.5f, -1, 0); var c = new Vector3(1.5f, 1, 0); var d = new Vector3(-1.5f, 1, 0);
        Vector2 ua = new(0, 0), ub = new(1, 0), uc = new(1, 1), ud = new(0, 1);
        var board = new Mesh
        {
            name = "board",
            vertices = new[] { a, b, c, a, c, d, a, c, b, a, d, c },   // both faces, whichever way the culling goes
            uvs = new[] { ua, ub, uc, ua, uc, ud, ua, uc, ub, ua, ud, uc },
            colors = Enumerable.Repeat(Mesh.Pack(EColor.White), 12).ToArray(),
        };
        board.RecalculateBounds();
        rt.BeginBuild();
        var material = new Material("board", EColor.White) { mainTexture = pic };
        new GameObject("Board").AddComponent(new MeshRenderer { mesh = board, material = material });
        rt.EndBuild();
        // Pixels per world unit at the board's depth of 5. Each of the picture's two texels covers
        // 1.5 units of the 3 unit board, so 0.75 either side of the middle is a texel's centre,
        // where smooth filtering does not mix in the other colour.
        float unit = H / 2f / (5f * MathF.Tan(MathF.PI / 6));
        int left = (int)(W / 2 - 0.75f * unit), right = (int)(W / 2 + 0.75f * unit);
        var red = new EColor(217 / 255f, 38 / 255f, 26 / 255f);
        var green = new EColor(26 / 255f, 179 / 255f, 51 / 255f);

        var px = Scenes.Shoot(_w, rt, "uv-still");
        px.AssertColor(left, H / 2, red, 8, "the picture's first pixel on the left");
        px.AssertColor(right, H / 2, green, 8, "its second on the right");
        // At the two places looked at, u is 0.25 and 0.75. An offset of 0.5 makes them 0.75, the
        // green texel, and 1.25, which repeats round to 0.25, the red one. Without repeat on the
        // texture the right side would not come back to red.
        material.mainTextureOffset = new Vector2(0.5f, 0);
        px = Scenes.Shoot(_w, rt, "uv-half");
        px.AssertColor(left, H / 2, green, 8, "half a picture on: green comes round to the left");
        px.AssertColor(right, H / 2, red, 8, "and red, repeated, on the right");
    }

    [Fact]
    public void Meshes_out_of_view_or_beyond_their_layer_distance_are_not_drawn()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        var cam = Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        cam.layerCullDistances[5] = 3f;
        Scenes.AddBox(rt, new Vector3(-2.5f, 0, 0), BoxRed, 1.5f);
        Scenes.AddBox(rt, Vector3.Zero, BoxGreen, 1.5f, layer: 5);      // 4.25 away, layer limit 3
        Scenes.AddBox(rt, new Vector3(0, 0, -20), BoxGreen, 1.5f);        // behind the camera
        Scenes.AddBox(rt, new Vector3(60, 0, 0), BoxGreen, 1.5f);         // far off to the side
        var px = Scenes.Shoot(_w, rt, "culling");
        px.AssertColor(W / 2, H / 2, SkyHorizon, 10, "the layer-culled box is not drawn");
        px.AssertColor(164, H / 2, BoxRed, 4, "the visible box");
        // One draw for the red box, and three meshes culled for three reasons: the layer limit,
        // behind the camera, and off to the side. The counts catch a mesh that is submitted but
        // happens to leave no pixel.
        Assert.Equal(1, _w.Platform.Renderer.DrawCalls);
        Assert.Equal(3, _w.Platform.Renderer.MeshesCulled);
    }

    [Fact]
    public void A_mesh_is_culled_where_it_is_now_after_it_its_parent_or_its_mesh_changed()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        var box = Scenes.AddBox(rt, new Vector3(60, 0, 0), BoxRed, 1.5f);   // off to the side
        rt.BeginBuild();
        var holder = new GameObject("Holder");
        rt.EndBuild();
        // A single frame is drawn after each change in this test, so bounds that catch up one
        // frame late would fail it.
        Scenes.Shoot(_w, rt, "moved-away", frames: 1);
        Assert.Equal(0, _w.Platform.Renderer.DrawCalls);

        box.transform.localPosition = Vector3.Zero;                          // moved into view
        Scenes.Shoot(_w, rt, "moved-back", frames: 1).AssertColor(W / 2, H / 2, BoxRed, 4, "the box moved into view is drawn");

        box.transform.SetParent(holder.transform, false);
        holder.transform.localPosition = new Vector3(0, 0, -20);             // its parent takes it behind the camera
        Scenes.Shoot(_w, rt, "parent-moved", frames: 1);
        Assert.Equal(0, _w.Platform.Renderer.DrawCalls);

        // The 70 unit box centred 40 up and 40 ahead reaches down to y 5, with its front face 10
        // from the camera. That edge appears near row 24 of 360, so row 20 is just on the face.
        // With the earlier, small bounds the mesh would have been culled here.
        holder.transform.localPosition = new Vector3(0, 40, 40);             // high above the view, but a mesh
        box.mesh = Scenes.Box(70f, BoxGreen);                                // big enough to reach down into it
        Scenes.Shoot(_w, rt, "mesh-swapped", frames: 1).AssertColor(W / 2, 20, BoxGreen, 4, "the bigger mesh reaches the view");
        var small = Scenes.Box(1.5f, BoxRed);
        // The mesh object stays the same while its contents are replaced, so comparing references
        // would notice nothing. RecalculateBounds lets culling see the smaller box and Version++
        // has the new vertices uploaded. At 40 up and 45 ahead it is about 42 degrees above the
        // view's axis, outside the 30 degrees shown.
        box.mesh.vertices = small.vertices; box.mesh.indices = small.indices; box.mesh.colors = small.colors;
        box.mesh.RecalculateBounds(); box.mesh.Version++;                    // the same mesh made small in place
        Scenes.Shoot(_w, rt, "mesh-shrunk", frames: 1);
        Assert.Equal(0, _w.Platform.Renderer.DrawCalls);
    }

    [Fact]
    public void The_enabled_camera_with_the_highest_depth_draws_the_scene()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        // The boxes are 20 units apart and a camera sees only about 5 units to either side at
        // their depth, so the colour in the middle tells which camera drew. The disabled one has
        // the highest depth, so depth alone must not decide.
        Scenes.AddBox(rt, new Vector3(-20, 0, 0), BoxRed, 1.5f);
        Scenes.AddBox(rt, new Vector3(0, 0, 0), BoxGreen, 1.5f);
        Scenes.AddBox(rt, new Vector3(20, 0, 0), PanelBlue, 1.5f);
        Scenes.AddCamera(rt, new Vector3(-20, 0, -5), depth: 0);
        Scenes.AddCamera(rt, new Vector3(0, 0, -5), depth: 1);
        Scenes.AddCamera(rt, new Vector3(20, 0, -5), depth: 5).enabled = false;
        var px = Scenes.Shoot(_w, rt, "cameras");
        px.AssertColor(W / 2, H / 2, BoxGreen, 4, "the depth-1 camera's view");
    }

    [Fact]
    public void Sign_text_and_particles_are_drawn_in_the_world()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        rt.BeginBuild();
        var sign = new GameObject("Sign");
        sign.transform.localPosition = new Vector3(-1.5f, 0, 0);
        sign.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // face the camera
        sign.AddComponent(new WorldText { text = "80", height = 1.2f, color = EColor.Black, background = EColor.White });
        var sparks = new GameObject("Sparks");
        sparks.transform.localPosition = new Vector3(2f, -0.5f, 0);
        sparks.AddComponent(new ParticleEffect { loop = true, count = 60, size = 0.2f, speed = 2f, gravity = -2f, color = new EColor(1f, 0.3f, 0.1f) });
        rt.EndBuild();

        var px = Scenes.Shoot(_w, rt, "world");
        int white = 0, black = 0, orange = 0;
        for (int y = 100; y < 260; y++)
            for (int x = 0; x < W; x++)
            {
                // The sign is counted in the left half and the sparks in the right, so neither
                // adds to the other's count. The sky's red is at most 0.85 * 255 = 217, below the
                // limits for white and for orange. Orange is a loose test of red against blue, as
                // particles may blend with what is behind them.
                var p = px[x, y];
                if (x < W / 2 && p.R > 240 && p.G > 240 && p.B > 240) white++;
                if (x < W / 2 && p.R < 60 && p.G < 60 && p.B < 60) black++;
                if (x > W / 2 && p.R > 230 && p.B < 200 && p.R - p.B > 60) orange++;
            }
        Assert.True(white > 1000, $"the sign's face ({white} white pixels)");
        Assert.True(black > 300, $"the number on the sign ({black} dark pixels)");
        Assert.True(orange > 20, $"glowing particles ({orange} pixels)");
    }

    [Fact]
    public void The_GPU_copy_of_a_mesh_the_game_dropped_is_freed()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        var kept = Scenes.AddBox(rt, new Vector3(-2.5f, 0, 0), BoxRed, 1.5f);
        // The box is made and dropped in a method of its own, so no local here keeps its mesh
        // alive. Only the GPU handle comes back, and it must not lead to the mesh, or the
        // collection below would find the mesh still in use.
        var dropped = DrawAndDropABox(rt);
        _w.Platform.Draw(rt);               // the renderer's own lists let go of it too
        Assert.NotEqual(0u, dropped.Mesh.VaoId);
        // The first collection finds the unreachable mesh, the wait lets finalizers finish, and
        // the second collection takes what they released. Sweep comes after that, since the copy
        // can be freed only once its mesh is known to be gone. A vertex array id of 0 marks a
        // freed copy.
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        GpuResources.Sweep();
        Assert.Equal(0u, dropped.Mesh.VaoId);
        Assert.NotEqual(0u, ((GpuMesh)kept.mesh.GpuHandle).Mesh.VaoId);
        var px = Scenes.Shoot(_w, rt, "after-drop");
        px.AssertColor(164, H / 2, BoxRed, 4, "the box still in the scene is still drawn");
    }

    [Fact]
    public void A_switched_off_piece_gives_back_its_GPU_meshes_and_gets_them_again_when_switched_on()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        var kept = Scenes.AddBox(rt, new Vector3(-2.5f, 0, 0), BoxRed, 1.5f);
        rt.BeginBuild();
        var piece = new GameObject("Piece");
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject("Part" + i, piece.transform);
            part.transform.localPosition = new Vector3(0.8f * i, 0, 0);
            parts.Add(part.AddComponent(new MeshRenderer { mesh = Scenes.Box(0.7f, BoxGreen), material = new Material("part", EColor.White) }));
        }
        rt.EndBuild();
        for (int i = 0; i < 3; i++) _w.Platform.Draw(rt);
        // The handles are kept from before the switch, so the test can see the same objects lose
        // their GPU ids and, after the piece returns, get new ones. The Assert.Same below demands
        // that a handle is refilled and not replaced.
        var handles = parts.Select(p => (GpuMesh)p.mesh.GpuHandle).ToList();
        Assert.All(handles, h => Assert.NotEqual(0u, h.Mesh.VaoId));
        int live = GpuResources.LiveMeshes;

        piece.SetActive(false);
        // a sweep after the copies went unused long enough
        for (int i = 0; i < GpuResources.KeepUnusedFrames + 240; i++) _w.Platform.Draw(rt);
        Assert.All(handles, h => Assert.Equal(0u, h.Mesh.VaoId));
        Assert.True(GpuResources.LiveMeshes <= live - 3, $"{GpuResources.LiveMeshes} GPU meshes, {live} with the piece on");
        Assert.NotEqual(0u, ((GpuMesh)kept.mesh.GpuHandle).Mesh.VaoId);

        piece.SetActive(true);
        var px = Scenes.Shoot(_w, rt, "piece-back");
        Assert.All(parts.Zip(handles), p => Assert.Same(p.Second, p.First.mesh.GpuHandle));
        Assert.All(handles, h => Assert.NotEqual(0u, h.Mesh.VaoId));
        px.AssertColor(W / 2, H / 2, BoxGreen, 4, "the piece drawn again");
        px.AssertColor(164, H / 2, BoxRed, 4, "the box that stayed");
    }

    [Fact]
    public void At_night_only_what_a_lamp_reaches_takes_the_night_shader_and_the_rest_looks_the_same_dimmed()
    {
        if (NoDisplay()) return;
        var rt = NightScene();
        var near = Scenes.AddBox(rt, new Vector3(-2.5f, 0, 0), EColor.White, 1.5f);
        var far = Scenes.AddBox(rt, new Vector3(2.5f, 0, 0), EColor.White, 1.5f);
        // The emissive box is within the lamp's reach: its nearest point is about 2.1 away and the
        // range is 2.5. It still takes no lamp, since an emissive material keeps its colour
        // without light. The far box takes none because of distance, being more than 4 away.
        var glow = Scenes.AddBox(rt, new Vector3(-0.7f, 0, 0), EColor.White, 0.5f, new Material("lamp", EColor.White, emissive: true));
        near.mesh.name = "near"; far.mesh.name = "far"; glow.mesh.name = "glow";
        rt.BeginBuild();
        var lamp = new GameObject("Lamp");
        lamp.transform.localPosition = new Vector3(-2.5f, 0, -1.6f);
        lamp.AddComponent(new Light { type = LightType.Point, range = 2.5f, intensity = 1f });
        rt.EndBuild();
        var renderer = _w.Platform.Renderer;
        renderer.RecordFrame = true;
        try
        {
            var px = Scenes.Shoot(_w, rt, "night-per-mesh");
            // Recorded draws are looked up by mesh name, which is why the meshes are named above.
            // Single also fails when a mesh was drawn twice or not at all. Lamps holds one bit for
            // each lamp that lights the draw, so 0 means unlit.
            int Lamps(string name) => renderer.LastFrame.Draws.Single(d => d.Name == name).Lamps;
            Assert.NotEqual(0, Lamps("near"));
            Assert.Equal(0, Lamps("far"));
            Assert.Equal(0, Lamps("glow"));
            Assert.Equal(1, renderer.LitMeshes);
            // beyond a lamp's range the night shader only darkens: the daylight shader with the tint dimmed gives that colour
            px.AssertColor(476, H / 2, new EColor(0.2f, 0.2f, 0.2f), 3, "the box no lamp reaches, dimmed by night");
            Assert.True(px.Brightness(164, H / 2) > px.Brightness(476, H / 2) * 2, "the box by the lamp is lit");

            // the lamp moved away: the near box is drawn as the far one
            lamp.transform.localPosition = new Vector3(-40f, 0, -1.6f);
            px = Scenes.Shoot(_w, rt, "night-lamp-gone");
            Assert.Equal(0, Lamps("near"));
            px.AssertColor(164, H / 2, new EColor(0.2f, 0.2f, 0.2f), 3, "the box the lamp no longer reaches");
        }
        finally { renderer.RecordFrame = false; }
    }

    /// <summary>A night scene seen from 5 units before the origin, looking along +z.</summary>
    private Runtime NightScene()
    {
        var rt = SkyScene();
        rt.RenderSettings.night = 1f;
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        return rt;
    }

    /// <summary>
    /// Without a rotation the lamp shines along +z, away from the usual camera position. The object
    /// is returned so that a test can move, turn or destroy the lamp between two pictures;
    /// spotAngle matters only for spots.
    /// </summary>
    private static GameObject AddLamp(Runtime rt, Vector3 at, LightType type, float range, float intensity = 1f, float spotAngle = 40f)
    {
        rt.BeginBuild();
        var lamp = new GameObject("Lamp");
        lamp.transform.localPosition = at;
        lamp.AddComponent(new Light { type = type, range = range, intensity = intensity, spotAngle = spotAngle });
        rt.EndBuild();
        return lamp;
    }

    [Fact]
    public void A_mesh_of_small_triangles_takes_the_lamp_light_at_its_corners_and_a_large_one_per_pixel()
    {
        if (NoDisplay()) return;
        var rt = NightScene();
        // a point lamp of range 5 between them: edges up to a fifth of that are small beside it
        var small = Scenes.AddBox(rt, new Vector3(-1.2f, 0, 0), EColor.White, 0.5f);
        var large = Scenes.AddBox(rt, new Vector3(1.6f, 0, 0), EColor.White, 1.5f);
        small.mesh.name = "small"; large.mesh.name = "large";
        AddLamp(rt, new Vector3(0.2f, 0, -1.2f), LightType.Point, 5f);
        var renderer = _w.Platform.Renderer;
        renderer.RecordFrame = true;
        try
        {
            var px = Scenes.Shoot(_w, rt, "night-corners");
            RecordedDraw Draw(string name) => renderer.LastFrame.Draws.Single(d => d.Name == name);
            Assert.True(Draw("small").LampsAtCorners, "the small box at its corners");
            Assert.False(Draw("large").LampsAtCorners, "the large box per pixel");
            Assert.NotEqual(0, Draw("small").Lamps);
            Assert.Equal(1, renderer.CornerLitMeshes);
            // both lit well above what night alone leaves (0.2 of white)
            int dimmed = 3 * 51;
            // The offsets lead to the centres of the two front faces: x = -1.2 at depth 4.75 is 79
            // pixels to the left, and x = 1.6 at depth 4.25 is 117 to the right. Night leaves
            // white at 3 * 51 = 153, so each must be brighter than 306.
            Assert.True(px.Brightness(W / 2 - 79, H / 2) > dimmed * 2, $"the small box is lit ({px.Brightness(W / 2 - 79, H / 2)})");
            Assert.True(px.Brightness(W / 2 + 117, H / 2) > dimmed * 2, $"the large box is lit ({px.Brightness(W / 2 + 117, H / 2)})");
        }
        finally { renderer.RecordFrame = false; }
    }

    /// <summary>A box of one colour, stretched in its own units to that size (long faces, two triangles each).</summary>
    private static MeshRenderer AddLongBox(Runtime rt, Vector3 at, Vector3 size, string name)
    {
        var r = Scenes.AddBox(rt, at, EColor.White, 1f);
        var v = r.mesh.vertices;
        // The vertices are stretched, not the object's scale, so the mesh itself has long
        // triangles. The array is changed in place, and so the bounds must be worked out again for
        // culling and the version raised for the upload.
        for (int i = 0; i < v.Length; i++) v[i] *= size;
        r.mesh.RecalculateBounds();
        r.mesh.Version++;
        r.mesh.name = name;
        return r;
    }

    [Fact]
    public void A_long_mesh_a_lamp_reaches_is_drawn_in_pieces_and_only_the_piece_by_the_lamp_is_lit()
    {
        if (NoDisplay()) return;
        var rt = NightScene();
        // a wall 64 units long (pieces of 8 along it), its face 7.5 before the camera, a lamp of range 3 just before its left half
        AddLongBox(rt, new Vector3(0, 0, 3), new Vector3(64, 4, 1), "wall");
        // The lamp is 1 unit before the wall's face and reaches 3, so it lights a circle of radius
        // 2.83 about x = -3, ending at x = -0.17. The next piece starts at x = 0, just out of
        // reach, which leaves exactly one lit piece.
        AddLamp(rt, new Vector3(-3, 0, 1.5f), LightType.Point, 3f);
        var renderer = _w.Platform.Renderer;
        renderer.RecordFrame = true;
        try
        {
            var px = Scenes.Shoot(_w, rt, "night-pieces");
            var walls = renderer.LastFrame.Draws.Where(d => d.Name == "wall").ToList();
            Assert.True(walls.Count >= 2, $"the wall in pieces ({walls.Count} drawn)");
            Assert.Single(walls, d => d.Lamps != 0);
            Assert.Equal(1, renderer.LitMeshes);
            // the piece by the lamp lit per pixel, the next one as night alone leaves it, and no seam between them
            Assert.True(px.Brightness(W / 2 - W / 8, H / 2) > 3 * 51 * 2, $"the wall by the lamp is lit ({px.Brightness(W / 2 - W / 8, H / 2)})");
            px.AssertColor(W / 2 + W / 8, H / 2, new EColor(0.2f, 0.2f, 0.2f), 3, "the wall no lamp reaches, dimmed by night");
            // The middle column is x = 0, where the lit and the unlit piece meet. A crack between
            // them that lets something brighter through would stand out against the pixel three
            // columns to the left.
            for (int y = H / 2 - 20; y <= H / 2 + 20; y++)
                Assert.True(px.Brightness(W / 2, y) < px.Brightness(W / 2 - 3, y) + 6, $"no gap where the pieces meet (row {y})");

            // by day the wall is drawn whole
            rt.RenderSettings.night = 0f;
            Scenes.Shoot(_w, rt, "day-whole");
            Assert.Single(renderer.LastFrame.Draws, d => d.Name == "wall");
        }
        finally { renderer.RecordFrame = false; }
    }

    [Fact]
    public void A_mesh_cut_into_pieces_keeps_its_surface_colours_and_every_inner_edge_shared()
    {
        // a floor 100 by 6 of two triangles, its colour running from black at one end to white at the other
        var m = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 6), new Vector3(0, 0, 6) },
            indices = new ushort[] { 0, 2, 1, 0, 3, 2 },
            colors = new[] { 0xFF000000u, 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFF000000u },
        };
        // Cells of 16 would need more than six pieces for a length of 100, but the limit of 4
        // wins, so each cell becomes 25 long. A mesh not worth cutting gives null, as the small
        // box at the end shows.
        var pieces = MeshPieces.Split(m, 16f, 4);
        Assert.NotNull(pieces);
        Assert.Equal(4, pieces.Count);
        float area = 0;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        foreach (var p in pieces)
        {
            Assert.True(p.Max.X - p.Min.X <= 100f / 4 + 1e-3f, "a piece no longer than its cell");
            for (int k = 0; k < p.Vertices.Length; k += 3)
            {
                Vector3 a = p.Vertices[k], b = p.Vertices[k + 1], c = p.Vertices[k + 2];
                var n = Vector3.Cross(b - a, c - a);
                Assert.True(n.Y >= 0, "each piece of a triangle faces as the triangle did");
                area += n.Length() / 2;
                foreach (var (e0, e1) in new[] { (a, b), (b, c), (c, a) })
                {
                    // Neighbouring triangles run along a shared edge in opposite directions, so
                    // its ends are put in one order, by X and then by Z, before counting. The
                    // points are compared exactly: both triangles must get the very same cut
                    // point, or the edge would count as two open ones.
                    var key = e0.X < e1.X || (e0.X == e1.X && e0.Z < e1.Z) ? (e0, e1) : (e1, e0);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
                for (int j = 0; j < 3; j++)
                {
                    // the colour where the corner lies on the floor's gradient
                    var v = p.Vertices[k + j];
                    // Red, green and blue are equal in this gradient, so one byte is enough. At x
                    // = 25 the value is 63.75, cut to 63, and 62 to 64 is accepted, which allows
                    // for rounding in the split.
                    Assert.InRange((int)(p.Colors[k + j] & 0xFF), (int)(v.X / 100f * 255f) - 1, (int)(v.X / 100f * 255f) + 1);
                }
            }
        }
        Assert.Equal(600f, area, 0.05f);
        // an edge only one triangle has is on the floor's border: inside, the triangles meet corner to corner
        foreach (var ((e0, e1), count) in edges)
            if (count == 1) Assert.True(e0.Z == e1.Z && (e0.Z == 0 || e0.Z == 6) || e0.X == e1.X && (e0.X == 0 || e0.X == 100), $"an open edge inside the floor: {e0} to {e1}");
            else Assert.Equal(2, count);

        // a small mesh stays whole
        Assert.Null(MeshPieces.Split(Scenes.Box(4f, EColor.White), 16f, 4));
    }

    /// <summary>A white wall square to the view at z 0, <paramref name="cells"/> by <paramref name="cells"/> / 2 quads of two triangles over 8 by 4 units.</summary>
    private static Mesh Wall(int cells, string name)
    {
        // At least one row is kept, since 1 / 2 is 0 in whole numbers: Wall(1) is a single quad of
        // 8 by 4, and Wall(16) has 16 by 8 quads of 0.5 by 0.5. Indices are 16 bit, so the vertex
        // count, (nx + 1) * (ny + 1), must stay within 65536.
        int nx = cells, ny = Math.Max(1, cells / 2);
        var v = new List<Vector3>();
        var ix = new List<ushort>();
        for (int j = 0; j <= ny; j++)
            for (int i = 0; i <= nx; i++) v.Add(new Vector3(-4f + 8f * i / nx, -2f + 4f * j / ny, 0));
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                ushort bl = (ushort)(j * (nx + 1) + i), br = (ushort)(bl + 1), tl = (ushort)(bl + nx + 1), tr = (ushort)(tl + 1);
                // clockwise as the camera before it sees them
                ix.AddRange(new[] { bl, tl, tr, bl, tr, br });
            }
        var m = new Mesh { name = name, vertices = v.ToArray(), indices = ix.ToArray(), colors = Enumerable.Repeat(Mesh.Pack(EColor.White), v.Count).ToArray() };
        m.RecalculateBounds();
        return m;
    }

    [Fact]
    public void A_mesh_small_beside_a_point_lamp_but_not_a_spot_takes_the_point_at_its_corners_the_spot_per_pixel_and_looks_lit_per_pixel()
    {
        if (NoDisplay()) return;
        var rt = NightScene();
        // the same wall of small triangles (0.5 units: a fifth of the point lamp's range is 1.2, 0.03 of the spot's 0.6) and of two large ones
        var wall = Scenes.AddBox(rt, new Vector3(0, 0, 0), EColor.White, 1f);
        // A quad of the fine wall has sides of 0.5 and a diagonal of 0.71. The diagonal falls
        // between the two limits, under 1.2 for the point lamp and over 0.6 for the spot, so the
        // two lamps are treated differently on one mesh.
        var fine = Wall(16, "fine");
        var coarse = Wall(1, "coarse");
        wall.mesh = fine;
        AddLamp(rt, new Vector3(-1.5f, 0.3f, -1.5f), LightType.Point, 6f);
        AddLamp(rt, new Vector3(1.8f, 0, -3f), LightType.Spot, 20f, 1f, 30f);
        var renderer = _w.Platform.Renderer;
        renderer.RecordFrame = true;
        try
        {
            var split = Scenes.Shoot(_w, rt, "night-split");
            var d = renderer.LastFrame.Draws.Single(x => x.Name == "fine");
            Assert.Equal(2, System.Numerics.BitOperations.PopCount((uint)d.Lamps));
            Assert.True(d.PointsAtCorners && !d.LampsAtCorners, "the point lamp at the corners, the spot per pixel");
            wall.mesh = coarse;
            var pixel = Scenes.Shoot(_w, rt, "night-split-per-pixel");
            var c = renderer.LastFrame.Draws.Single(x => x.Name == "coarse");
            Assert.False(c.PointsAtCorners || c.LampsAtCorners, "the large triangles per pixel");
            // both pools show, and the two pictures agree wherever the wall is (a lamp lost or counted twice would not)
            Assert.True(split.Brightness(W / 2 - W / 6, H / 2) > 3 * 51 * 2, $"the point lamp's pool ({split.Brightness(W / 2 - W / 6, H / 2)})");
            Assert.True(split.Brightness(W / 2 + W / 5, H / 2) > 3 * 51 * 2, $"the spot's pool ({split.Brightness(W / 2 + W / 5, H / 2)})");
            int worst = 0;
            // The samples stay within about 3.4 units across and 1.2 up or down, inside the wall's
            // 4 and 2, so no background is compared. The largest difference is kept so that a
            // failure reports how far apart the two pictures are.
            for (int x = W / 2 - W / 3; x < W / 2 + W / 3; x += 7)
                for (int y = H / 2 - H / 5; y < H / 2 + H / 5; y += 7)
                    worst = Math.Max(worst, Math.Abs(split.Brightness(x, y) - pixel.Brightness(x, y)));
            Assert.True(worst <= 15, $"the wall differs by up to {worst} (of 765) between the two");
        }
        finally { renderer.RecordFrame = false; }
    }

    [Theory]
    [InlineData(false, true)]  // shining along the view: it lights the floor
    [InlineData(true, false)]  // shining away behind the camera: no pixel of its light shows, so no mesh pays for it
    public void A_lamp_whose_light_falls_wholly_outside_the_view_lights_nothing(bool away, bool lit)
    {
        if (NoDisplay()) return;
        var rt = NightScene();
        // a long floor under the camera (at z -5), from well behind it to far ahead; a spot just behind the camera
        AddLongBox(rt, new Vector3(0, -1.5f, 10), new Vector3(6, 0.2f, 40), "floor");
        var spot = AddLamp(rt, new Vector3(0, 0, -6), LightType.Spot, 12f, 1f, 40f);
        if (away) spot.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var renderer = _w.Platform.Renderer;
        renderer.RecordFrame = true;
        try
        {
            Scenes.Shoot(_w, rt, away ? "night-spot-away" : "night-spot-ahead");
            var floors = renderer.LastFrame.Draws.Where(d => d.Name == "floor").ToList();
            Assert.NotEmpty(floors);
            Assert.Equal(lit, floors.Any(d => d.Lamps != 0));
        }
        finally { renderer.RecordFrame = false; }
    }

    [Theory]
    [InlineData(false, true)]  // down and ahead: it lights the floor in view
    [InlineData(true, false)]  // down and back: only the floor behind the camera, which the view does not show
    public void A_spot_in_view_lights_no_piece_whose_part_in_view_lies_outside_its_cone(bool back, bool lit)
    {
        if (NoDisplay()) return;
        var rt = NightScene();
        // the floor's first piece runs from 5 behind the camera to 3 before it, and shows only its last half unit; the
        // spot 3 before the camera, where its box meets the view, looking down and back lights the floor 1.4 to 3.8 behind that
        AddLongBox(rt, new Vector3(0, -1.5f, 10), new Vector3(6, 0.2f, 40), "floor");
        var spot = AddLamp(rt, new Vector3(0, 0, -2), LightType.Spot, 8f, 1f, 30f);
        spot.transform.localRotation = MathX.LookRotation(Vector3.Normalize(new Vector3(0, -0.5f, back ? -1f : 1f)), Vector3.UnitY);
        var renderer = _w.Platform.Renderer;
        renderer.RecordFrame = true;
        try
        {
            Scenes.Shoot(_w, rt, back ? "night-spot-back" : "night-spot-down");
            var floors = renderer.LastFrame.Draws.Where(d => d.Name == "floor").ToList();
            Assert.True(floors.Count >= 2, $"the floor in pieces ({floors.Count} drawn)");
            Assert.Equal(lit, floors.Any(d => d.Lamps != 0));
        }
        finally { renderer.RecordFrame = false; }
    }

    /// <summary>
    /// Each lamp has intensity 0.6. Merged, they must look like a single lamp of 1.2 at the middle,
    /// which the second picture is drawn with. For the distant pair only the number of lamps is
    /// checked, and the early return still passes through the finally block.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1)]   // a pair of head lights: one lamp as bright as both
    [InlineData(6f, 2)]     // two lamps far apart stay two
    public void Spots_alike_and_side_by_side_light_as_one_lamp_at_their_middle_as_bright_as_both(float spacing, int lamps)
    {
        if (NoDisplay()) return;
        var rt = NightScene();
        var wall = Scenes.AddBox(rt, new Vector3(0, 0, 6), EColor.White, 8f);
        wall.mesh.name = "wall";
        var a = AddLamp(rt, new Vector3(-spacing / 2, 0, -1), LightType.Spot, 20f, 0.6f, 50f);
        var b = AddLamp(rt, new Vector3(spacing / 2, 0, -1), LightType.Spot, 20f, 0.6f, 50f);
        var renderer = _w.Platform.Renderer;
        renderer.RecordFrame = true;
        try
        {
            var pair = Scenes.Shoot(_w, rt, "night-pair-" + lamps);
            Assert.Equal(lamps, System.Numerics.BitOperations.PopCount((uint)renderer.LastFrame.Draws.Single(d => d.Name == "wall").Lamps));
            if (lamps != 1) return;
            // the one lamp they make: at their middle, twice as bright
            rt.Destroy(b);
            a.transform.localPosition = new Vector3(0, 0, -1);
            a.GetComponent<Light>().intensity = 1.2f;
            var one = Scenes.Shoot(_w, rt, "night-pair-as-one");
            // A grid over the whole window is compared, so a merged lamp in the wrong place, or of
            // the wrong strength, shows up at the edges of the pool as well as in its middle.
            for (int x = 40; x < W; x += 80)
                for (int y = 30; y < H; y += 60)
                    Assert.True(Math.Abs(pair.Brightness(x, y) - one.Brightness(x, y)) <= 6, $"pixel ({x},{y}): {pair.Brightness(x, y)} by the pair, {one.Brightness(x, y)} by one lamp");
        }
        finally { renderer.RecordFrame = false; }
    }

    [Fact]
    public void A_spot_lights_only_boxes_that_reach_into_its_cone()
    {
        if (NoDisplay()) return;
        var rt = NightScene();
        var ahead = Scenes.AddBox(rt, new Vector3(0, 0, 10), EColor.White, 1f);
        // a long box beside the cone: its bounding ball reaches in, the box does not
        var beside = Scenes.AddBox(rt, new Vector3(12, 0, 20), EColor.White, 1f);
        // Stretched to 40 long, the box runs from z 0 to 40 with its near side at x = 11.75. A
        // cone of 30 degrees, 15 to either side, is only 10.7 wide from its axis at z 40, so it
        // never touches the box, although a ball of radius 20 around the box would overlap it.
        beside.transform.localScale = new Vector3(0.5f, 0.5f, 40f);
        ahead.mesh.name = "ahead"; beside.mesh.name = "beside";
        AddLamp(rt, Vector3.Zero, LightType.Spot, 40f, 1f, 30f);
        var renderer = _w.Platform.Renderer;
        renderer.RecordFrame = true;
        try
        {
            Scenes.Shoot(_w, rt, "night-cone");
            int Lamps(string name) => renderer.LastFrame.Draws.Single(d => d.Name == name).Lamps;
            Assert.NotEqual(0, Lamps("ahead"));
            Assert.Equal(0, Lamps("beside"));
        }
        finally { renderer.RecordFrame = false; }
    }

    /// <summary>
    /// NoInlining keeps the box and its mesh in this method's own stack frame, which is gone on
    /// return; inlined, they could stay reachable in the caller. The frame drawn before Destroy is
    /// what creates the GPU copy whose handle is returned.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GpuMesh DrawAndDropABox(Runtime rt)
    {
        var box = Scenes.AddBox(rt, Vector3.Zero, BoxGreen, 1.5f);
        _w.Platform.Draw(rt);
        rt.Destroy(box.gameObject);
        return (GpuMesh)box.mesh.GpuHandle;
    }

    [Fact]
    public void Drawing_a_frame_allocates_nothing_once_warm()
    {
        if (NoDisplay()) return;
        var rt = SkyScene();
        rt.RenderSettings.night = 0.5f;
        Scenes.AddCamera(rt, new Vector3(0, 0, -5));
        // The scene mixes boxes, a sign, a lamp, particles, wrapped and outlined text, a radial
        // fill and a rotated rounded rectangle, with night at half strength, so many drawing paths
        // run while allocations are counted.
        for (int i = 0; i < 20; i++) Scenes.AddBox(rt, new Vector3(i - 10, 0, i), BoxRed, 0.8f);
        rt.BeginBuild();
        new GameObject("Sign").AddComponent(new WorldText { text = "60", background = EColor.White });
        new GameObject("Lamp").AddComponent(new Light());
        new GameObject("Sparks").AddComponent(new ParticleEffect { loop = true });
        rt.EndBuild();
        var overlay = _w.Platform.Renderer.Overlay;
        overlay.Clear();
        overlay.Commands.Add(Cmd(UIDrawKind.Text, 10, 10, 200, 40, EColor.White) with { text = "Speed 60 km/h and a longer line that wraps", fontSize = 22, outlineWidth = 1, outlineColor = EColor.Black });
        overlay.Commands.Add(Cmd(UIDrawKind.Image, 10, 60, 80, 80, EColor.Green) with { radialFill = true, fill = 0.6f });
        overlay.Commands.Add(Cmd(UIDrawKind.Rect, 10, 150, 80, 30, EColor.Gray) with { cornerRadius = 8, rotation = 15 });
        try
        {
            // The first frames may allocate while buffers grow and meshes are uploaded, so they
            // are left out of the count. The counter covers the calling thread only, and over the
            // next 30 frames even a single small object would fail the test.
            for (int i = 0; i < 5; i++) _w.Platform.Draw(rt);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++) _w.Platform.Draw(rt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, bytes);
        }
        finally { overlay.Clear(); }
    }
}
