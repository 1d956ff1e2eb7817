/*
 * Builds interface objects from code by stacking components on new GameObjects. Fixed-size
 * elements go through Rect and parent-filling ones through Fill, and the visible Image, Text or
 * Button is then added to that same object. UiLayout.Lay calls these builders row by row and keeps
 * the resulting objects by name, so handlers can be attached afterwards. The star texture is the
 * only state kept between calls: it is drawn in memory on first use and then shared by the stars.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;

namespace Ironway.Game.Ui;

/// <summary>Small builders for HUD and popup objects, so scene code reads like a layout.</summary>
public static class UiKit
{
    public static readonly Color Panel = new(0.08f, 0.11f, 0.16f, 0.78f);
    public static readonly Color PanelLight = new(0.16f, 0.2f, 0.27f, 0.9f);
    /// <summary>
    /// Also the colour of a lit star and of the highlight ring in PopupKeys, so changing it alters
    /// both.
    /// </summary>
    public static readonly Color Accent = Color.FromHex(0xFFB21E);
    public static readonly Color Good = Color.FromHex(0x3DDC84);
    public static readonly Color Danger = Color.FromHex(0xE5483B);
    public static readonly Color TextLight = new(0.96f, 0.97f, 1f);
    public static readonly Color TextDim = new(0.72f, 0.78f, 0.86f);

    /// <summary>
    /// Makes a parentless root stretched over the full anchor range. With shown false only the
    /// Canvas component is disabled and the object stays active, which is the hidden state
    /// ButtonAnims.Show reverses. PopupKeyStack compares the order given here to decide which popup
    /// takes the keys.
    /// </summary>
    public static GameObject Canvas(string name, int order, bool shown = true)
    {
        var go = new GameObject(name);
        go.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        go.AddComponent(new Canvas { sortingOrder = order, enabled = shown, keepReferenceWhole = true });
        return go;
    }

    /// <summary>A rectangle anchored at a point of its parent (0..1, origin bottom-left).</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent.transform);
        // Both anchors are the same point, so sizeDelta is the element's own size and does not
        // stretch with the parent.
        go.AddComponent(new RectTransform { anchorMin = anchor, anchorMax = anchor, pivot = pivot ?? new Vector2(0.5f, 0.5f), anchoredPosition = position, sizeDelta = size });
        return go;
    }

    /// <summary>A rectangle that fills its parent with a margin.</summary>
    public static GameObject Fill(GameObject parent, string name, float margin = 0)
    {
        var go = new GameObject(name, parent.transform);
        // With stretched anchors sizeDelta is added to the parent's size: margin 10 gives -20, so
        // a parent 200 wide yields a child 180 wide.
        go.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-2 * margin, -2 * margin) });
        return go;
    }

    public static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 12, bool raycast = false)
    {
        var go = Rect(parent, name, anchor, position, size);
        return go.AddComponent(new Image { color = color, cornerRadius = radius, raycastTarget = raycast });
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Rect(parent, name, anchor, position, size);
        return go.AddComponent(new Text { text = text, fontSize = fontSize, color = color, alignment = align, raycastTarget = false });
    }

    /// <summary>A filled label inside a parent, full size.</summary>
    public static Text Caption(GameObject parent, string name, string text, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Fill(parent, name);
        return go.AddComponent(new Text { text = text, fontSize = fontSize, color = color, alignment = align, raycastTarget = false });
    }

    /// <summary>
    /// The caption ignores raycasts, so the pointer hits the Image on the button's own object. That
    /// Image is also what PopupKeys outlines and KeyPress checks for opacity.
    /// </summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, float fontSize = 26)
    {
        var go = Rect(parent, name, anchor, position, size);
        // A quarter of the shorter side: a 200 by 60 button gets radius 15.
        go.AddComponent(new Image { color = color, cornerRadius = MathF.Min(size.X, size.Y) * 0.25f, raycastTarget = true });
        var b = go.AddComponent(new Button());
        // UiLayout passes null here and the action is added later, for example by
        // LaidPage.OnClick.
        if (onClick != null) b.onClick += onClick;
        if (!string.IsNullOrEmpty(caption)) Caption(go, name + "Label", caption, fontSize, TextLight);
        return b;
    }

    private static Engine.Render.Texture _star;

    /// <summary>A white five-pointed star with soft edges (tinted by the image colour), made once.</summary>
    public static Engine.Render.Texture StarPicture()
    {
        if (_star != null) return _star;
        const int n = 96, samples = 4;
        var px = new byte[n * n * 4];
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, alternate between outer radius 46.08 and inner radius
            // 19.2. The first is at (48, 3.92); the 2 added to the centre's y evens out the space
            // beyond the tips, as the star reaches less far on the opposite side.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = (i % 2 == 0 ? 0.48f : 0.2f) * n;
            pts[i] = new Vector2(n / 2f + r * MathF.Cos(a), n / 2f + 2 + r * MathF.Sin(a));
        }
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int inside = 0;
                // Tests 16 points spread evenly within the pixel; the share that falls inside
                // becomes its alpha, which softens the edges.
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                        if (Inside(pts, new Vector2(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples))) inside++;
                int o = (y * n + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                // Multiplying before the integer division keeps the fraction: 8 of 16 samples give
                // 127.
                px[o + 3] = (byte)(255 * inside / (samples * samples));
            }
        return _star = new Engine.Render.Texture { name = "Star", width = n, height = n, rgba = px };
    }

    /// <summary>
    /// Even-odd test: each edge crossed by a ray from p towards larger X flips the result, so an
    /// odd count means inside. The Y comparison comes first and rules out horizontal edges, which
    /// would otherwise divide by zero.
    /// </summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool c = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X) c = !c;
        return c;
    }

    /// <summary>A star picture: a dim socket that always shows and, named <paramref name="name"/>, the lit star over it.</summary>
    public static Image Star(GameObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var socket = Rect(parent, name + "Socket", anchor, position, new Vector2(size, size));
        socket.AddComponent(new Image { texture = StarPicture(), color = new Color(0.3f, 0.34f, 0.42f, 0.9f), raycastTarget = false });
        var lit = Fill(socket, name);
        // Starts disabled, leaving just the socket visible until the caller enables the returned
        // Image. That Image sits on a child filling the socket, so moving the whole star means
        // moving its parent.
        return lit.AddComponent(new Image { texture = StarPicture(), color = Accent, raycastTarget = false, enabled = false });
    }
}
