namespace Ironway.Game;

/// <summary>The levels-mode flag shared by the menus and the track builder.</summary>
public static class levelManager
{
    /// <summary>True only in the levels mode.</summary>
    public static bool LevelMode;
}

/// <summary>The track piece being driven and the one ahead (free mode).</summary>
public static class PatternManager
{
    public static int currentPatternId;
    public static int nextPatternId;
}
