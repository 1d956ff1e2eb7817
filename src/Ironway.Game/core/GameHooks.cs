namespace Ironway.Game.Core;

/// <summary>
/// Calls from the run to services that may not be present (the ad scheduler, the external
/// service entry point). Each is skipped while nobody listens. They belong to the running game.
/// </summary>
public static class GameHooks
{
    private static GameContext.HookState S => GameContext.Current.Hooks;

    /// <summary>A page reports itself (page name, level, coins).</summary>
    public static Action<string, int, int> RunPageAction { get => S.RunPageAction; set => S.RunPageAction = value; }
    /// <summary>Gameplay reports a win or a failure (action name, level, coins).</summary>
    public static Action<string, int, int> RunAction { get => S.RunAction; set => S.RunAction = value; }
    /// <summary>Opens the publisher's page in the store.</summary>
    public static Action ShowMoreGames { get => S.ShowMoreGames; set => S.ShowMoreGames = value; }
    public static Action<eBUTTON_CALL_STATE, string, eACHIEVEMENTS_STATE, eADS_STATE> ExternalCall { get => S.ExternalCall; set => S.ExternalCall = value; }
}
