namespace Ironway.Game.Core;

/// <summary>
/// Notices of the running game that the run report and the HUD listen to, raised by whichever
/// folder shows the thing: a popup (by its scene-object name), a tutorial step (by its text) or an ad.
/// </summary>
public static class RunNotices
{
    public static void PopupShown(string name) => GameContext.Current.Run.PopupShown?.Invoke(name);
    public static void InstructionShown(string text) => GameContext.Current.Run.InstructionShown?.Invoke(text);
    /// <summary>Something for the run report: its kind ("achievement", "toast", …) and value.</summary>
    public static void Report(string kind, string value) => GameContext.Current.Run.Reported?.Invoke(kind, value);
    /// <summary>What the ads did ("request Admob interstitial", "shown Tarvex rewarded", "not available rewarded", …).</summary>
    public static void Ad(string what) => GameContext.Current.Run.AdHappened?.Invoke(what);
}
