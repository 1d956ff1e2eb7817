namespace Ironway.Game;

/// <summary>
/// Calls from the run to services that may not be present (the ad scheduler, the external
/// service entry point). Each is skipped while nobody listens.
/// </summary>
public static class GameHooks
{
    /// <summary>A page reports itself (page name, level, coins).</summary>
    public static Action<string, int, int> RunPageAction;
    /// <summary>Gameplay reports a win or a failure (action name, level, coins).</summary>
    public static Action<string, int, int> RunAction;
    public static Action<eBUTTON_CALL_STATE, string, eACHIEVEMENTS_STATE, eADS_STATE> ExternalCall;
}
