namespace Ironway.Engine;

/// <summary>A long name (a file, a folder, a word from outside) as a one-line message shows it: cut in the middle.</summary>
public static class ShownName
{
    /// <summary>Longest name shown whole; longer ones keep their start and end around "…".</summary>
    public const int MaxLength = 100;

    /// <summary><paramref name="s"/> (already escaped for one line) cut to at most <see cref="MaxLength"/> characters, its start and end kept.</summary>
    public static string Cut(string s)
    {
        if (s == null) return "";
        if (s.Length <= MaxLength) return s;
        int head = MaxLength * 2 / 3, tail = MaxLength - head - 1;
        if (char.IsHighSurrogate(s[head - 1])) head--;
        if (char.IsLowSurrogate(s[s.Length - tail])) tail--;
        return s[..head] + "…" + s[^tail..];
    }
}
