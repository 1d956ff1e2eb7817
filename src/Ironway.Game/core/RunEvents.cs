namespace Ironway.Game.Core;

/// <summary>A page reported itself: "Menu", "LvlSelection", "Upgrade", "InGame", "LCPage", "LFPage", …</summary>
public readonly record struct PageReport(string Page, int Level, int Coins);
/// <summary>Something the run did: "Lvl_Win", "Lvl_Fail".</summary>
public readonly record struct ActionReport(string Action, int Level, int Coins);
/// <summary>The balance moved from <paramref name="Before"/> to <paramref name="After"/>.</summary>
public readonly record struct CoinsChange(int Before, int After, CoinSource Source);
/// <summary>A run began: its mode (the scene's name) and level (from 0; -1 for none).</summary>
public readonly record struct RunStart(string Mode, int Level);
/// <summary>A run ended: mode, level, whether it was won, and why.</summary>
public readonly record struct RunEnd(string Mode, int Level, bool Won, string Reason);
/// <summary>A button asked for a service outside the game (privacy page, full-screen ad, …).</summary>
public readonly record struct ExternalRequest(eBUTTON_CALL_STATE Call, string Text, eACHIEVEMENTS_STATE Achievement, eADS_STATE Ads);

/// <summary>
/// What happens in a run, for as many listeners as care (ads, analytics, achievements, popups).
/// Each event has one sender, which calls its Raise method; a listener that throws is logged and
/// the others still hear the event.
/// </summary>
public sealed class RunEvents
{
    private readonly Action<string> _log;

    public RunEvents(Action<string> log) { _log = log ?? (_ => { }); }

    public event Action<PageReport> PageShown;
    public event Action<ActionReport> ActionHappened;
    public event Action<CoinsChange> CoinsChanged;
    public event Action<RunStart> RunStarted;
    public event Action<RunEnd> RunEnded;
    public event Action<string> SceneLoaded;
    public event Action<ExternalRequest> ExternalRequested;
    public event Action MoreGamesRequested;
    /// <summary>The program is about to end, however it ends normally (the window closed, a quit, a signal to end): the last moment to save.</summary>
    public event Action Closing;

    public void RaisePageShown(PageReport report) => Raise(PageShown, report, nameof(PageShown));
    public void RaiseActionHappened(ActionReport report) => Raise(ActionHappened, report, nameof(ActionHappened));
    public void RaiseCoinsChanged(CoinsChange change) => Raise(CoinsChanged, change, nameof(CoinsChanged));
    public void RaiseRunStarted(RunStart start) => Raise(RunStarted, start, nameof(RunStarted));
    public void RaiseRunEnded(RunEnd end) => Raise(RunEnded, end, nameof(RunEnded));
    public void RaiseSceneLoaded(string scene) => Raise(SceneLoaded, scene, nameof(SceneLoaded));
    public void RaiseExternalRequested(ExternalRequest request) => Raise(ExternalRequested, request, nameof(ExternalRequested));

    public void RaiseMoreGamesRequested() => Raise(MoreGamesRequested, nameof(MoreGamesRequested));
    public void RaiseClosing() => Raise(Closing, nameof(Closing));

    private void Raise(Action listeners, string name)
    {
        if (listeners == null) return;
        // walked in place: an event raised in play (a coin, a page) allocates no list of its listeners
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            try { listener(); }
            catch (Exception e) { Failed(name, listener, e); }
        }
    }

    private void Raise<T>(Action<T> listeners, T value, string name)
    {
        if (listeners == null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
        {
            try { listener(value); }
            catch (Exception e) { Failed(name, listener, e); }
        }
    }

    private void Failed(string name, Delegate listener, Exception e)
        => _log($"a {name} listener ({listener.Method.DeclaringType?.Name}.{listener.Method.Name}) failed: {e.GetType().Name}: {e.Message}");
}
