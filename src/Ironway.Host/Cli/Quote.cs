using System.Text;

namespace Ironway.Cli;

/// <summary>
/// Text from the command line, a script or the system, made safe for a one-line message:
/// control characters (and the invisible ones that reorder or break lines) are written as
/// escapes, and a long name is cut in the middle.
/// </summary>
public static class Quote
{
    /// <summary>Longest name shown whole; longer ones keep their start and end around "…".</summary>
    public const int MaxNameLength = Engine.ShownName.MaxLength;

    /// <summary>A name (file, option, scene, word of a script) for a message: escaped and cut.</summary>
    public static string Name(string s) => s == null ? "" : Engine.ShownName.Cut(Escape(s));

    /// <summary>A whole message: escaped so it stays one line, never cut.</summary>
    public static string Line(string s) => s == null ? "" : Escape(s);

    private static string Escape(string s)
    {
        int i = 0;
        while (i < s.Length && !NeedsEscape(s[i])) i++;
        if (i == s.Length) return s;
        var b = new StringBuilder(s.Length + 16).Append(s, 0, i);
        for (; i < s.Length; i++)
        {
            char c = s[i];
            if (!NeedsEscape(c)) { b.Append(c); continue; }
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\0': b.Append("\\0"); break;
                default:
                    if (c < 0x100) b.Append("\\x").Append(((int)c).ToString("x2"));
                    else b.Append("\\u").Append(((int)c).ToString("x4"));
                    break;
            }
        }
        return b.ToString();
    }

    private static bool NeedsEscape(char c)
        => char.IsControl(c)
           || c is '\u2028' or '\u2029'                      // line and paragraph separators
           || c is '\u200e' or '\u200f' or '\u061c'           // direction marks
           || c is >= '\u202a' and <= '\u202e'                // direction embeddings and overrides
           || c is >= '\u2066' and <= '\u2069';               // direction isolates
}
