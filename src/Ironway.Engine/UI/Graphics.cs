using Ironway.Engine.Render;

namespace Ironway.Engine.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle. With <see cref="raycastTarget"/> on it
/// also catches pointers for itself and the handlers on its parents.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Multiplied with <see cref="color"/> when drawn (buttons set it while pressed or disabled).</summary>
    internal Color _tint = Color.White;

    /// <summary>The colour as drawn: <see cref="color"/> times any state tint.</summary>
    public Color drawColor => Multiply(color, _tint);

    /// <summary>
    /// Fills in the kind-specific fields of a command whose rectangle, rotation and colour are set.
    /// <paramref name="pixelsPerUnit"/> converts canvas units to pixels. False draws nothing.
    /// </summary>
    internal abstract bool Describe(ref UIDrawCommand cmd, float pixelsPerUnit);

    internal static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture or a plain (optionally rounded) rectangle; a filled image shows part of itself.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null draws a plain rectangle in <see cref="Graphic.color"/>.</summary>
    public Texture texture;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0..1 of the image shown when <see cref="type"/> is Filled: from the left, from the bottom, or clockwise from the top.</summary>
    public float fillAmount = 1f;
    /// <summary>In canvas units.</summary>
    public float cornerRadius;
    /// <summary>Fit the picture inside the rectangle keeping its proportions, centred.</summary>
    public bool preserveAspect;
    public Color outlineColor = Color.Clear;
    /// <summary>In canvas units; 0 draws no outline.</summary>
    public float outlineWidth;

    /// <summary>Alias of <see cref="texture"/>, as sprite-based code names it.</summary>
    public Texture sprite { get => texture; set => texture = value; }

    internal override bool Describe(ref UIDrawCommand cmd, float ppu)
    {
        cmd.texture = texture;
        cmd.cornerRadius = cornerRadius * ppu;
        cmd.outlineColor = outlineColor;
        cmd.outlineWidth = outlineWidth * ppu;
        if (preserveAspect && texture != null && texture.width > 0 && texture.height > 0 && cmd.width > 0 && cmd.height > 0)
        {
            float aspect = texture.width / (float)texture.height;
            if (cmd.width / cmd.height > aspect)
            {
                float w = cmd.height * aspect;
                cmd.x += (cmd.width - w) * 0.5f; cmd.width = w;
            }
            else
            {
                float h = cmd.width / aspect;
                cmd.y += (cmd.height - h) * 0.5f; cmd.height = h;
            }
        }
        float fill = type == ImageType.Filled ? Math.Clamp(fillAmount, 0f, 1f) : 1f;
        if (type == ImageType.Filled && fill <= 0f && cmd.outlineWidth <= 0) return false;
        if (type == ImageType.Simple || fill >= 1f)
        {
            cmd.kind = texture == null ? UIDrawKind.Rect : UIDrawKind.Image;
            cmd.fill = 1f;
            return true;
        }
        cmd.kind = UIDrawKind.Image;
        cmd.fill = fill;
        switch (fillMethod)
        {
            case FillMethod.Radial360:
                cmd.radialFill = true;
                break;
            case FillMethod.Vertical when texture == null && cmd.rotation == 0f:
                // a plain rectangle filled from the bottom is just a shorter rectangle
                float h = cmd.height * fill;
                cmd.y += cmd.height - h; cmd.height = h;
                cmd.fill = 1f;
                cmd.kind = UIDrawKind.Rect;
                break;
            case FillMethod.Vertical:
                cmd.verticalFill = true;
                break;
        }
        return true;
    }
}

/// <summary>A text label laid out inside its element's rectangle.</summary>
public sealed class Text : Graphic
{
    /// <summary>The distance between two lines' tops, as a share of the type's size (the renderer lays lines so).</summary>
    public const float LineSpacing = 1.15f;

    public string text = "";
    /// <summary>In canvas units.</summary>
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;
    public Color outlineColor = Color.Black;
    /// <summary>In canvas units; 0 draws no outline.</summary>
    public float outlineWidth;

    internal override bool Describe(ref UIDrawCommand cmd, float ppu)
    {
        if (string.IsNullOrEmpty(text)) return false;
        cmd.kind = UIDrawKind.Text;
        cmd.text = text;
        cmd.fontSize = fontSize * ppu;
        cmd.alignment = alignment;
        cmd.bold = bold;
        cmd.outlineColor = outlineColor;
        cmd.outlineWidth = outlineWidth * ppu;
        return true;
    }
}
