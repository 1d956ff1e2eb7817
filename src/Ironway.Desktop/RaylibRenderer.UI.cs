/*
 * Turns UI draw commands into Raylib calls and bakes sign text into textures. Each frame DrawUI
 * has the runtime fill one reused command list, and DrawCommands walks it in order, setting up
 * scissor and rotation before handing each command to the rectangle, image or text drawer. Text is
 * laid out first, with the layout measuring through FontMeasure and Measure, so line breaks and
 * drawing share one font, size and spacing. The layout, the UTF-8 buffer and the fan points are
 * scratch fields that the next use overwrites. TextTexture stands apart: the scene pass calls it
 * for signs, and its results stay in the _textTextures cache.
 */
using System.Numerics;
using System.Text;
using Ironway.Engine;
using Ironway.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ironway.Desktop;

public sealed unsafe partial class RaylibRenderer
{
    private const int RlTriangles = 0x0004;
    /// <summary>
    /// Signs are rasterised at this size, and DrawWorldTexts divides the texture's height by it to
    /// get world size, so changing it alters sharpness, not how large a sign stands.
    /// </summary>
    private const float TextLineHeight = 64f;

    private readonly FontSet _fonts;
    private readonly UIDrawList _ui = new();
    private readonly TextLayout _layout = new();
    private byte[] _utf8 = new byte[1024];
    private readonly Vector2[] _fan = new Vector2[8];

    /// <summary>Commands drawn over the game's UI every frame (frame counters, tool overlays); empty by default.</summary>
    public UIDrawList Overlay { get; } = new();

    private void DrawUI(Runtime rt, int w, int h)
    {
        rt.UI.BuildDrawList(w, h, _ui);
        if (RecordFrame) LastFrame.Ui = _ui;
        DrawCommands(_ui);
        if (Overlay.Commands.Count > 0) DrawCommands(Overlay);
    }

    /// <summary>Draw UI commands in order over whatever is on screen.</summary>
    public void DrawCommands(UIDrawList list)
    {
        var cmds = list.Commands;
        bool clipping = false;
        float cx0 = 0, cy0 = 0, cw = 0, ch = 0;
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            // A command with neither visible fill nor visible outline is dropped before the clip
            // test, so it cannot cause a scissor change.
            if (c.color.a <= 0 && (c.outlineWidth <= 0 || c.outlineColor.a <= 0)) continue;
            if (c.clip != clipping || (c.clip && (c.clipX != cx0 || c.clipY != cy0 || c.clipWidth != cw || c.clipHeight != ch)))
            {
                // scissor changes flush the batch, so only switch when the clip really changes
                if (clipping) Raylib.EndScissorMode();
                clipping = c.clip;
                cx0 = c.clipX; cy0 = c.clipY; cw = c.clipWidth; ch = c.clipHeight;
                if (clipping)
                {
                    // Edges round outward so partly covered pixels stay visible: clipX 10.6 with
                    // width 20.2 starts at 10 and ends at 31, giving a width of 21.
                    int x0 = (int)MathF.Floor(cx0), y0 = (int)MathF.Floor(cy0);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(cx0 + cw) - x0), Math.Max(0, (int)MathF.Ceiling(cy0 + ch) - y0));
                }
            }
            bool rotated = c.rotation != 0;
            if (rotated)
            {
                // UI rotation is counter-clockwise on screen, about the element's centre
                float cx = c.x + c.width * 0.5f, cy = c.y + c.height * 0.5f;
                // The matrix calls apply to a vertex in reverse order: centre to origin, turn,
                // then back. The scissor rectangle is not turned with the element.
                Rlgl.PushMatrix();
                Rlgl.Translatef(cx, cy, 0);
                Rlgl.Rotatef(-c.rotation, 0, 0, 1);
                Rlgl.Translatef(-cx, -cy, 0);
            }
            switch (c.kind)
            {
                case UIDrawKind.Rect: DrawRect(c); break;
                case UIDrawKind.Image: DrawImage(c); break;
                case UIDrawKind.Text: DrawText(c); break;
            }
            if (rotated) Rlgl.PopMatrix();
        }
        // Without this, a clip still open after the last command would also cut whatever is drawn
        // next.
        if (clipping) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Converts a corner radius in pixels to Raylib's 0 to 1 roundness, where 1 means a radius of
    /// half the shorter side. A 100 by 40 box with radius 10 gives 2 * 10 / 40 = 0.5; radius 30
    /// would give 1.5 and is capped at 1.
    /// </summary>
    private static float Roundness(in UIDrawCommand c)
    {
        float m = MathF.Min(c.width, c.height);
        return c.cornerRadius <= 0 || m <= 0 ? 0f : MathF.Min(1f, 2f * c.cornerRadius / m);
    }

    private static void DrawRect(in UIDrawCommand c)
    {
        var rec = new Rectangle(c.x, c.y, c.width, c.height);
        float round = Roundness(c);
        if (c.color.a > 0)
        {
            if (round > 0) Raylib.DrawRectangleRounded(rec, round, 8, GpuResources.ToRaylib(c.color));
            else Raylib.DrawRectangleRec(rec, GpuResources.ToRaylib(c.color));
        }
        DrawOutline(c, rec, round);
    }

    private static void DrawOutline(in UIDrawCommand c, Rectangle rec, float round)
    {
        if (c.outlineWidth <= 0 || c.outlineColor.a <= 0) return;
        Raylib.DrawRectangleRoundedLinesEx(rec, round, 8, c.outlineWidth, GpuResources.ToRaylib(c.outlineColor));
    }

    private void DrawImage(in UIDrawCommand c)
    {
        // The fill modes have an order: radial wins over vertical, and horizontal is what remains.
        // At a fill of 1 they all show the whole picture.
        float fill = Math.Clamp(c.fill, 0f, 1f);
        var tex = _white;
        if (c.texture != null)
        {
            var t = GpuResources.Texture(c.texture);
            // A texture that could not be uploaded has id 0; the white pixel then stands in,
            // giving a flat box in the tint colour.
            if (t.Id != 0) tex = t;
        }
        var tint = GpuResources.ToRaylib(c.color);
        var rec = new Rectangle(c.x, c.y, c.width, c.height);
        if (c.color.a > 0 && fill > 0)
        {
            if (c.radialFill && fill < 1f) DrawRadial(tex, c, fill, tint);
            else if (c.verticalFill && fill < 1f)
            {
                // vertical fill shows the bottom part of the picture
                var src = new Rectangle(0, tex.Height * (1f - fill), tex.Width, tex.Height * fill);
                // Source and target are cut by the same fraction, so the picture is revealed, not
                // squashed. With fill 0.25, y 100 and height 80, the strip starts at 160 and is 20
                // high.
                var dst = new Rectangle(c.x, c.y + c.height * (1f - fill), c.width, c.height * fill);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
            }
            else if (c.texture == null && fill >= 1f && c.cornerRadius > 0) Raylib.DrawRectangleRounded(rec, Roundness(c), 8, tint);
            else
            {
                // horizontal fill shows the left part of the picture
                var src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
                var dst = new Rectangle(c.x, c.y, c.width * fill, c.height);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
            }
        }
        // The outline follows the full rectangle, even when the fill is partial or zero.
        DrawOutline(c, rec, Roundness(c));
    }

    private void DrawRadial(Texture2D tex, in UIDrawCommand c, float fill, RColor tint)
    {
        int n = UIGeometry.RadialFan(c.x, c.y, c.width, c.height, fill, _fan);
        float cx = c.x + c.width * 0.5f, cy = c.y + c.height * 0.5f;
        // A zero width or height gives a zero scale instead of a division by zero.
        float iw = c.width > 0 ? 1f / c.width : 0, ih = c.height > 0 ? 1f / c.height : 0;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Neighbouring rim points share a triangle with the centre, so n points make n - 1
        // triangles and fewer than two draw nothing.
        for (int i = 0; i + 1 < n; i++)
        {
            // counter-clockwise in the y-down screen, whatever the culling state
            var a = _fan[i]; var b = _fan[i + 1];
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(cx, cy);
            // Texture coordinates come from the point's place in the rectangle, so the picture
            // stays still while the fill sweeps over it.
            Rlgl.TexCoord2f((b.X - c.x) * iw, (b.Y - c.y) * ih); Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f((a.X - c.x) * iw, (a.Y - c.y) * ih); Rlgl.Vertex2f(a.X, a.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in UIDrawCommand c)
    {
        var s = c.text;
        if (string.IsNullOrEmpty(s)) return;
        float size = c.fontSize > 0 ? c.fontSize : 14f;
        var font = _fonts.Pick(size, c.bold);
        float spacing = size * FontSet.SpacingPerPixel;
        var measure = new FontMeasure(this, font, size, spacing);
        _layout.Layout(s, c.width, ref measure);

        float lineH = size * TextLayout.LineSpacing;
        // The gap after the last line is not counted, so the block aligns by its visible height:
        // three lines of size 20 stepping by 24 take 72 - 4 = 68.
        float total = _layout.Count * lineH - (lineH - size);
        float y = c.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => c.y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => c.y + c.height - total,
            _ => c.y + (c.height - total) * 0.5f,
        };
        var color = GpuResources.ToRaylib(c.color);
        var outline = GpuResources.ToRaylib(c.outlineColor);
        bool hasOutline = c.outlineWidth > 0 && c.outlineColor.a > 0;
        // The step down sits in the loop header so that an empty line, skipped by continue, still
        // takes up its height.
        for (int li = 0; li < _layout.Count; li++, y += lineH)
        {
            var (start, length) = _layout[li];
            if (length == 0) continue;
            var span = s.AsSpan(start, length);
            float lw = Measure(font, span, size, spacing).X;
            float x = c.alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => c.x,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => c.x + c.width - lw,
                _ => c.x + (c.width - lw) * 0.5f,
            };
            // Measure has just used the same buffer, so the line is encoded before drawing and
            // nothing may call Utf8 until the draws below are done.
            fixed (byte* p = Utf8(span))
            {
                if (hasOutline)
                {
                    float o = c.outlineWidth;
                    // The outline is eight copies of the text, 45 degrees apart at the outline's
                    // width, drawn first so that the fill covers their middle.
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4f;
                        Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x + MathF.Cos(ang) * o, y + MathF.Sin(ang) * o), size, spacing, outline);
                    }
                }
                if (c.color.a > 0) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x, y), size, spacing, color);
            }
        }
    }

    /// <summary>The span as zero-terminated UTF-8 in a reused buffer.</summary>
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        // Sized for the worst case plus the terminator, so the encoding below cannot run out of
        // room.
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < need) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        // The buffer keeps older bytes: without the terminator, "hi" written after "hello" would
        // read as "hillo".
        _utf8[n] = 0;
        return _utf8;
    }

    private Vector2 Measure(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    private readonly struct FontMeasure : ITextMeasure
    {
        private readonly RaylibRenderer _r;
        private readonly Font _font;
        private readonly float _size, _spacing;
        public FontMeasure(RaylibRenderer r, Font font, float size, float spacing) { _r = r; _font = font; _size = size; _spacing = spacing; }
        public float Width(ReadOnlySpan<char> text) => _r.Measure(_font, text, _size, _spacing).X;
    }

    /// <summary>Sign text rendered once per distinct string and colours.</summary>
    private Texture2D TextTexture(Ironway.Engine.Render.WorldText t)
    {
        // The sign's height is not in the key, because DrawWorldTexts scales the quad; signs of
        // different heights share one texture.
        var key = (t.text, Ironway.Engine.Render.Mesh.Pack(t.color), Ironway.Engine.Render.Mesh.Pack(t.background));
        if (_textTextures.TryGetValue(key, out var tex)) return tex;
        if (_textTextures.Count >= 1024)
        {
            // signs whose text keeps changing: start the cache afresh rather than grow without end
            Rlgl.DrawRenderBatchActive();
            foreach (var kv in _textTextures) Raylib.UnloadTexture(kv.Value);
            _textTextures.Clear();
        }
        var font = _fonts.Pick(TextLineHeight, bold: true);
        float spacing = TextLineHeight * FontSet.SpacingPerPixel;
        var textImage = Raylib.ImageTextEx(font, t.text, TextLineHeight, spacing, GpuResources.ToRaylib(t.color));
        // 64 * 0.15 = 9.6, cut to 9 pixels of background on each side. The padding enlarges the
        // sign's quad and leaves the letters their size.
        int pad = (int)(TextLineHeight * 0.15f);
        var image = Raylib.GenImageColor(textImage.Width + pad * 2, textImage.Height + pad * 2, GpuResources.ToRaylib(t.background));
        Raylib.ImageDraw(ref image, textImage, new Rectangle(0, 0, textImage.Width, textImage.Height),
            new Rectangle(pad, pad, textImage.Width, textImage.Height), RColor.White);
        tex = Raylib.LoadTextureFromImage(image);
        // Trilinear filtering blends between mipmap levels, so they have to exist for distant
        // signs to be smoothed.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        // Both images are in main memory and are finished with after the upload; the texture lives
        // until the cache is emptied or the renderer disposed.
        Raylib.UnloadImage(textImage);
        Raylib.UnloadImage(image);
        _textTextures[key] = tex;
        return tex;
    }
}
