using Ironway.Cli;
using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.Prefs;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Scenes;
using Ironway.Game.World;

namespace Ironway.Tests.Support;

/// <summary>
/// Tests that change something the whole process shares run here, one at a time and apart from
/// the rest. Every game keeps its state in its own runtime, so only process-wide things belong
/// here: the console's error stream the program writes to.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}

/// <summary>The whole game, headless, stepped at a fixed frame time, with saved progress in memory.</summary>
public sealed class TestGame : IDisposable
{
    public const float Dt = 1f / 60f;
    public GameSession Session { get; }
    public Runtime Runtime => Session.Runtime;
    public IPreferenceStore Prefs => Runtime.Prefs;

    private TestGame(GameSession s) { Session = s; }

    public static TestGame Start(string scene = SceneNames.FreeMode, int seed = 1, IPreferenceStore prefs = null, Action<Runtime> beforeScene = null)
    {
        var o = new Options { Headless = true, FixedDt = Dt, Scene = scene, Seed = seed, StableReport = true };
        var s = new GameSession(o, new HeadlessFrontEnd());
        s.Runtime.Prefs = prefs ?? new MemoryPreferenceStore();
        s.Runtime.RethrowExceptions = true;
        s.Runtime.Log.Sink = null;
        s.Runtime.MakeCurrent();
        beforeScene?.Invoke(s.Runtime);
        s.Start();
        return new TestGame(s);
    }

    /// <summary>A run on a line of its own (straight by default) with test content along it.</summary>
    public static TestGame StartWith(Action<Ironway.Game.Scenes.RunScene> content, Ironway.Game.Scenes.FreeModeScene.Stretch[] line = null, float trainAt = 90, IPreferenceStore prefs = null, int levelNumber = 0)
    {
        line ??= new[] { new Ironway.Game.Scenes.FreeModeScene.Stretch(2500) };
        return Start("Test-Run", prefs: prefs, beforeScene: rt =>
            rt.RegisterScene("Test-Run", 99, r => Ironway.Game.Scenes.RunScene.Build(r, line, content, trainAt, levelNumber)));
    }

    /// <summary>The free run's scene under a test name, starting on <paramref name="piece"/> instead of a random piece.</summary>
    public static TestGame StartFreeRun(int piece = Ironway.Game.Scenes.FreePieces.Countryside, int seed = 1)
        => Start("Test-FreeRun", seed, beforeScene: rt =>
            rt.RegisterScene("Test-FreeRun", 98, r => Ironway.Game.Scenes.FreeModeScene.Build(r, piece)));

    public void RunFor(float seconds)
    {
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) Runtime.Step(Dt);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Runtime.Step(Dt); }

    /// <summary>Step until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int n = (int)(maxSeconds / Dt);
        for (int i = 0; i < n; i++) { if (condition()) return true; Runtime.Step(Dt); }
        return condition();
    }

    public GameObject Find(string name) => Runtime.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}'");
    public void SetSlider(string name, float v) => Runtime.UI.SetSliderValue(Find(name), v);
    public void PointerDown(string name) => Runtime.UI.PointerDown(Find(name));
    public void PointerUp(string name) => Runtime.UI.PointerUp(Find(name));
    public void Click(string name) => Runtime.UI.Click(Find(name));
    public void Key(Key k, bool down) => Runtime.Input.SetKey(k, down);
    public string Text(string name) => Find(name).GetComponent<Text>().text;

    // these read this game's own state even when another game stepped last on this thread
    public GamePlayManager Manager { get { Runtime.MakeCurrent(); return GamePlayManager.Instance; } }
    public TrainMovementScript PlayerTrain => Manager._trainMovementScript;
    public eGAME_STATE State => GameContext.Of(Runtime).Globals.mGameState;

    /// <summary>Past the opening camera sweep, driving.</summary>
    public TestGame Drive()
    {
        if (!RunUntil(() => State == eGAME_STATE.GamePlay, 6)) throw new InvalidOperationException("the run never started");
        return this;
    }

    public void Dispose() => Session.Dispose();
}
