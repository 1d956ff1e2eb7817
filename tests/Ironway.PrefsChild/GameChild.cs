/*
 * Runs a purchase or a level completion against a real preference store and stops after each save,
 * so that a parent process can kill it between two writes. Buy and Level open the store, wrap it
 * in a PausingStore and build just enough of the game on top. Both call Arm only after setup, so
 * that only the saves of the tested action pause. The parent drives it over stdin: one line after
 * "ready", then one after each "saved N".
 */
using Ironway;
using Ironway.Cli;
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Game.Core;
using Ironway.Game.Driving;

namespace Ironway.Tests.PrefsChild;

/// <summary>Saved progress changed through the game itself, pausing after every save so that a test can kill it there.</summary>
internal static class GameChild
{
    public static int Buy(string folder, int train, int price)
    {
        using var real = PreferenceStores.Open(folder, w => Console.Error.WriteLine("warning: " + w));
        var store = new PausingStore(real);
        var rt = new Runtime { RethrowExceptions = true, Prefs = store };
        rt.MakeCurrent();
        rt.RegisterScene("s", 0, r => new GameObject("GameManager").AddComponent(new GameManager()));
        rt.LoadScene("s");
        var gm = GameManager.Instance;
        store.Arm();
        gm.RequestToBuyTrain(price, train, GAME_STATE.TRAIN_SELECTION);
        Console.WriteLine("done");
        return 0;
    }

    public static int Level(string folder, int level, int xp)
    {
        using var real = PreferenceStores.Open(folder, w => Console.Error.WriteLine("warning: " + w));
        var store = new PausingStore(real);
        var o = new Options { Headless = true, FixedDt = 1f / 60, Scene = SceneNames.Game_levels, Level = level, StableReport = true };
        var session = new GameSession(o, new HeadlessFrontEnd());
        var rt = session.Runtime;
        rt.Prefs = store;
        rt.RethrowExceptions = true;
        rt.Log.Sink = null;
        rt.MakeCurrent();
        session.Start();
        // At most 600 steps of 1/60 s, ten seconds of game time; the loop ends earlier once the
        // level reaches GamePlay.
        for (int i = 0; i < 600 && GameContext.Of(rt).Globals.mGameState != eGAME_STATE.GamePlay; i++) rt.Step(1f / 60);
        rt.MakeCurrent();
        var gm = GamePlayManager.Instance;
        gm.mi_XPPoint = xp;
        // The stars are worked out from the XP set just above, so this has to come before the
        // completion that is under test.
        gm.calculateStarsCountInUpdate();
        GlobalVariables.SetGameState(eGAME_STATE.LevelComplete);
        store.Arm();
        gm.Levels_LevelCompleted();
        Console.WriteLine("done");
        return 0;
    }
}

/// <summary>Passes everything to the real store; once armed, says so after every save and waits for a line.</summary>
internal sealed class PausingStore(IPreferenceStore inner) : IPreferenceStore
{
    private bool _armed;
    private int _saves;

    public void Arm()
    {
        Console.WriteLine("ready");
        Console.ReadLine();
        _armed = true;
    }

    /// <summary>
    /// Called after the inner store has returned, so "saved N" is printed only for a write that
    /// went through. A SetMany counts as one save, however many keys it holds.
    /// </summary>
    private void Saved()
    {
        if (!_armed) return;
        Console.WriteLine("saved " + ++_saves);
        Console.ReadLine();
    }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { inner.SetInt(key, value); Saved(); }
    public void SetString(string key, string value) { inner.SetString(key, value); Saved(); }
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) { inner.DeleteKey(key); Saved(); }
    public void SetMany(IReadOnlyList<KeyValuePair<string, object>> values) { inner.SetMany(values); Saved(); }
    public string Location => inner.Location;
    /// <summary>
    /// Left empty because the wrapper does not own the inner store; Buy and Level dispose that
    /// through their own using.
    /// </summary>
    public void Dispose() { }
}
