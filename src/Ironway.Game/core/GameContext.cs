using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Platform;

namespace Ironway.Game.Core;

/// <summary>
/// Everything the game shares between its scenes and components, owned by one running game.
/// The classes the game's code talks to (<see cref="GlobalVariables"/>, <see cref="GameStates"/>,
/// <c>LevelEnabler</c>, <c>GamePlayManager</c>, …) keep their static members, and
/// each of them reads and writes the context of the game running on this thread. A runtime makes
/// its context on first use and keeps it for its life, so a new game starts from these defaults
/// and two games in one process never see each other's values.
/// </summary>
public sealed partial class GameContext
{
    /// <summary>The context of the game running on this thread.</summary>
    public static GameContext Current
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null || rt.OwnerThread != Environment.CurrentManagedThreadId) throw NoGame(rt);
            return Of(rt);
        }
    }

    /// <summary>The context of a given game.</summary>
    public static GameContext Of(Runtime runtime) => runtime.Context(static rt => new GameContext(rt));

    private static InvalidOperationException NoGame(Runtime seen)
    {
        var thread = Thread.CurrentThread;
        string who = string.IsNullOrEmpty(thread.Name) ? $"thread {thread.ManagedThreadId}" : $"thread {thread.ManagedThreadId} \"{thread.Name}\"";
        string why = seen == null ? "no game is current on " + who : $"{who} is not the game's thread ({seen.OwnerThread})";
        return new InvalidOperationException(
            $"{CallerOutside()} read the running game's state, but {why}: step, build in or MakeCurrent the game's Runtime on its own thread, and hand work from other threads to Runtime.Post");
    }

    /// <summary>The static that asked for the context (the first frame outside this class), for the message.</summary>
    private static string CallerOutside()
    {
        var frames = new System.Diagnostics.StackTrace(2, false).GetFrames();
        foreach (var f in frames)
        {
            var m = f.GetMethod();
            if (m?.DeclaringType == null || m.DeclaringType == typeof(GameContext) || !m.IsPublic) continue;
            string name = m.Name.StartsWith("get_", StringComparison.Ordinal) || m.Name.StartsWith("set_", StringComparison.Ordinal)
                || m.Name.StartsWith("add_", StringComparison.Ordinal) || m.Name.StartsWith("remove_", StringComparison.Ordinal)
                ? m.Name[(m.Name.IndexOf('_') + 1)..] : m.Name;
            return $"{m.DeclaringType.Name}.{name}";
        }
        return "GameContext.Current";
    }

    /// <summary>The game this context belongs to.</summary>
    public Runtime Runtime { get; }

    private GameContext(Runtime runtime)
    {
        Runtime = runtime;
        Events = new RunEvents(m => runtime.Log.Warn(m));
        Progress = new Progress(runtime, Events);
        runtime.SceneLoaded += scene => Events.RaiseSceneLoaded(scene.name);
    }

    /// <summary>What is outside the game (clock, web, screen, ads, …), set by the host; stand-ins until then.</summary>
    public Platform.GamePlatform Platform { get; set; } = Ironway.Game.Platform.GamePlatform.Fakes();
    /// <summary>The run's events, for as many listeners as care.</summary>
    public RunEvents Events { get; }
    /// <summary>The one owner of the saved coins and counters.</summary>
    public Progress Progress { get; }
    /// <summary>Services found by their type.</summary>
    public readonly ServiceRegistry Services = new();

    public readonly GlobalState Globals = new();
    public readonly MenuState Menu = new();
    public readonly DirectionState Direction = new();
    public readonly LevelSelectionState LevelSelection = new();
    public readonly LevelModeState LevelMode = new();
    public readonly PatternState Patterns = new();
    public readonly RunState Run = new();
    public readonly BrakeState Brake = new();
    public readonly CollisionState Collisions = new();
    public readonly ProgressState Unlocks = new();
    public readonly SoundState Sound = new();
    public readonly WorldState World = new();
    /// <summary>Scene objects already reported missing ("scene/name"), so each is reported once.</summary>
    public readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    /// <summary>The record of <see cref="GlobalVariables"/>: the run state, the choices made in the menus and the saved keys' names.</summary>
    public sealed class GlobalState
    {
        public eGAME_STATE mGameState = eGAME_STATE.InitialDelay;
        public eCURRENT_SCENE mCurrentScene = eCURRENT_SCENE.GamePlay;
        public e_CAMERA_MODE mCameraMode = e_CAMERA_MODE.FreeHandView;
        public e_INSTRUCTION_TRIGGER mInsTrigger = e_INSTRUCTION_TRIGGER.NoTrigger;
        public e_INSTRUCTION_STATE mInsState = e_INSTRUCTION_STATE.NoInstruction;
        public e_INSTRUCTION_STATE mInsSubState = e_INSTRUCTION_STATE.CameraFreeHandMode;
        public string sSceneToBeLoaded = SceneNames.GameUI;
        public string sSoundsString = SaveKeys.SoundsMuted;
        public string sTotalUnlockedLevels = SaveKeys.UnlockedLevels;
        public int iNextLevelToUnlock;
        public int iCurrentLevel = 1;
        public int iTotalLevels = 10;
        public string sTotalTrainsUnlocked = SaveKeys.UnlockedTrains;
        public int iTotalTrainsAvalaiable = 5;
        public int i_CurrentTrainSelected;
        public int iMenuEnableIndex;
        public bool isMultiPlayerMode;
        public string sTotalStarsGained = SaveKeys.TotalStars;
        public string sStarsGainedInEachLevel = SaveKeys.LevelStarsPrefix;
        public string loadScene = SceneNames.FreeMode;
        public string _sSharingString = SaveKeys.SharingDone;
        public Action<eGAME_STATE> GameStateChanged;
    }

    /// <summary>The registry of <see cref="GameStates"/>.</summary>
    public sealed class MenuState
    {
        public GAME_STATE currentState;
        public GAME_STATE previousState;
        public CurrentState _currentState;
        public Dictionary<GAME_STATE, CurrentState> States = new();
    }

    /// <summary>The direction of travel that <c>LevelEnabler</c> owns.</summary>
    public sealed class DirectionState
    {
        public int TrainDirection = 1;
        public bool ReverseDone;
    }

    /// <summary>The chosen level that <c>levelselectionNew</c> hands to the run.</summary>
    public sealed class LevelSelectionState
    {
        public int OpenLevelNUm;
    }

    /// <summary>The levels mode's flag and counters (<c>levelManager</c>).</summary>
    public sealed class LevelModeState
    {
        public bool LevelMode;
        public int stationsreached;
    }

    /// <summary>The track pieces being driven and ahead (<c>PatternManager</c>).</summary>
    public sealed class PatternState
    {
        public int currentPatternId;
        public int nextPatternId;
        public int previousPatternId;
    }

    /// <summary>The static values and events of <c>GamePlayManager</c>.</summary>
    public sealed class RunState
    {
        public bool goingSlow, goingSpeed, crowdSnd;
        public int normalDirectionDuration = 13;
        public bool InPlayArea;
        public Action<string> BannerShown;
        public Action<string> PopupShown;
        public Action<string> InstructionShown;
        public Action<int> CameraViewRequested;
        public Action<int> PatternEntered;
    }

    /// <summary>The reverse toggle's wait (<c>TrainBreakScript</c>).</summary>
    public sealed class BrakeState
    {
        public bool waitForbreak;
    }

    /// <summary>What the player's train last touched (<c>TrainCollisionHandler</c>).</summary>
    public sealed class CollisionState
    {
        public Collider finalStopCol;
        public Collider disabledCollider;
        public Collider AiMovingTrainCollider;
    }

    /// <summary>The events of <see cref="GameManager"/>.</summary>
    public sealed class ProgressState
    {
        public Action<int> TrainUnlocked;
        public Action<bool> EnoughMoneyNotice;
    }

    /// <summary>The global mute override of <see cref="SoundController"/>.</summary>
    public sealed class SoundState
    {
        public bool ForceMute;
    }

    /// <summary>The scenery's shared values: the scene's light list (<c>LightMapScript</c>).</summary>
    public sealed class WorldState
    {
        public readonly List<Engine.Color> lightmaps = new();
        public Scene lightScene;
    }
}
