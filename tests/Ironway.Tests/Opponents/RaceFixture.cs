using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Opponents;
using Ironway.Game.Scenes;
using Ironway.Game.World;
using Ironway.Tests.Support;
using S = Ironway.Game.Scenes.FreeModeScene.Stretch;

namespace Ironway.Tests.Opponents;

/// <summary>
/// A small race on one straight line: the player's train (placed by the run) and, ahead of it,
/// the opponent's train, both with race handlers; a race manager with the opponent's level and
/// the race's junction lists. Volumes are added along the line by the test.
/// </summary>
internal sealed class Race : IDisposable
{
    public const float PlayerAt = 90, OpponentAt = 320;

    public TestGame Game { get; private set; }
    public RunScene Run { get; private set; }
    public TrainMultiPlayerManager Manager { get; private set; }
    public ThemesManager Themes { get; private set; }
    public TrainMovementScript Opponent { get; private set; }
    public TrainCollisionMultiPlayerHandler OpponentHandler { get; private set; }
    public TrainMovementScript Player { get; private set; }
    public TrainCollisionMultiPlayerHandler PlayerHandler { get; private set; }
    public GamePlayManager Gm => Game.Manager;

    public static Race Start(int level = 4, Action<RunScene> content = null, S[] line = null, float opponentAt = OpponentAt, bool opponentIsAI = true)
    {
        var race = new Race();
        race.Game = TestGame.StartWith(run =>
        {
            race.Run = run;
            GlobalVariables.isMultiPlayerMode = true;
            levelManager.LevelMode = false;
            var root = TrainTemplates.Build(0);
            root.name = "OpponentTrain";
            root.transform.position = run.PointAt(opponentAt);
            var engine = root.GetComponentInChildren<TrainMovementScript>(true);
            engine.GetComponent<TrainCollisionHandler>().enabled = false;
            engine.enabled = true;
            race.Opponent = engine;
            race.OpponentHandler = engine.gameObject.AddComponent(new TrainCollisionMultiPlayerHandler { isAI = opponentIsAI, _trainMovementScript = engine });
            race.Manager = new GameObject("MultiPlayerManager").AddComponent(new TrainMultiPlayerManager { inteligenceLevel = level, newPlayerObject = root });
            race.Themes = new GameObject("Themes").AddComponent(new ThemesManager());
            content?.Invoke(run);
        }, line ?? new[] { new S(2500) }, PlayerAt);
        // the run places the player's train in its first frame: it becomes the second race train
        race.Game.Frames(1);
        race.Player = race.Game.PlayerTrain;
        race.Player.GetComponent<TrainCollisionHandler>().enabled = false;
        race.PlayerHandler = race.Player.gameObject.AddComponent(new TrainCollisionMultiPlayerHandler { _trainMovementScript = race.Player });
        race.Manager.newPlayerObject2 = race.Player.transform.parent.gameObject;
        return race;
    }

    public Race Drive() { Game.Drive(); return this; }

    /// <summary>The front of a train's engine along the line.</summary>
    public static float Front(TrainMovementScript train) => train.transform.position.Z + TrainTemplates.EngineLength / 2;

    /// <summary>
    /// A race signal whose alert volume lies <paramref name="alertLead"/> before the mast at
    /// <paramref name="distance"/>, red for <paramref name="redSeconds"/> once a train reaches it.
    /// </summary>
    public static SignalParts RaceSignal(RunScene run, float distance, float redSeconds, float alertLead = 150, string name = "RaceSignal")
    {
        var s = SignalTemplates.TrafficSignal(run, distance, alertLead: alertLead, name: name);
        s.Root.GetComponent<TriggerPropertiesForTrain>().mTriggerState = eTRIGGER_STATE.TrainSignalAlertMP;
        s.Exit.GetComponent<TriggerPropertiesForTrain>().mTriggerState = eTRIGGER_STATE.TrainSignalAlertExitMP;
        s.Handler.multiplayerSignalTime = redSeconds;
        return s;
    }

    /// <summary>A volume off the line (no train reaches it) for handing to a handler directly.</summary>
    public static TriggerPropertiesForTrain Volume(RunScene run, eTRIGGER_STATE kind, string name = "Volume")
    {
        var t = run.Trigger(name, 10, kind);
        t.transform.position += new System.Numerics.Vector3(500, 0, 0);
        return t;
    }

    public void Dispose() => Game.Dispose();
}
