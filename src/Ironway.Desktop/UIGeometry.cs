using System.Numerics;

namespace Ironway.Desktop;

/// <summary>Measures the width of a run of text in pixels.</summary>
internal interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text);
}

/// <summary>
/// Breaks a text into lines: at each newline, and between words where a line would be wider
/// than the box (a single word wider than the box stays on its own line).
/// </summary>
internal sealed class TextLayout
{
    public const float LineSpacing = Ironway.Engine.UI.Text.LineSpacing;
    private readonly List<(int start, int length)> _lines = new(8);

    public int Count => _lines.Count;
    public (int start, int length) this[int i] => _lines[i];

    public void Layout<TMeasure>(string text, float maxWidth, ref TMeasure measure) where TMeasure : struct, ITextMeasure
    {
        _lines.Clear();
        int pos = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', pos);
            int end = nl < 0 ? text.Length : nl;
            int paraEnd = end > pos && text[end - 1] == '\r' ? end - 1 : end;
            Wrap(text, pos, paraEnd, maxWidth, ref measure);
            if (nl < 0) break;
            pos = nl + 1;
        }
    }

    private void Wrap<TMeasure>(string text, int start, int end, float maxWidth, ref TMeasure measure) where TMeasure : struct, ITextMeasure
    {
        if (maxWidth <= 0 || end - start == 0 || measure.Width(text.AsSpan(start, end - start)) <= maxWidth)
        {
            _lines.Add((start, end - start));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
            if (lineStart >= end) break;
            int fit = -1;          // end of the last word that fits
            int scan = lineStart;
            while (scan < end)
            {
                int wordEnd = text.IndexOf(' ', scan, end - scan);
                if (wordEnd < 0) wordEnd = end;
                if (fit >= 0 && measure.Width(text.AsSpan(lineStart, wordEnd - lineStart)) > maxWidth) break;
                fit = wordEnd;
                scan = wordEnd + 1;
                if (wordEnd == end) break;
            }
            _lines.Add((lineStart, fit - lineStart));
            lineStart = fit;
        }
    }
}

internal static class UIGeometry
{
    /// <summary>
    /// The border points of a radially filled box: the fill starts at the top middle and turns
    /// clockwise on screen (y down). Triangles (centre, p[i], p[i+1]) cover the filled part.
    /// Returns the number of points written (at most 7).
    /// </summary>
    public static int RadialFan(float x, float y, float w, float h, float fill, Span<Vector2> points)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        float hw = w * 0.5f, hh = h * 0.5f;
        var c = new Vector2(x + hw, y + hh);
        float sweep = fill * MathF.PI * 2f;
        int n = 0;
        points[n++] = OnBorder(c, hw, hh, 0f);
        if (fill <= 0f || hw <= 0 || hh <= 0) return n;
        // corners in turning order: top-right, bottom-right, bottom-left, top-left
        float a0 = MathF.Atan2(hw, hh);
        Span<float> corners = stackalloc float[] { a0, MathF.PI - a0, MathF.PI + a0, 2f * MathF.PI - a0 };
        for (int i = 0; i < 4; i++)
            if (corners[i] < sweep) points[n++] = OnBorder(c, hw, hh, corners[i]);
        points[n++] = OnBorder(c, hw, hh, sweep);
        return n;
    }

    /// <summary>Where the ray from the centre at this turn (0 = straight up, clockwise on screen) meets the border.</summary>
    private static Vector2 OnBorder(Vector2 c, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }
}
