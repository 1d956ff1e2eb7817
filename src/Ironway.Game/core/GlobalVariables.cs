namespace Ironway.Game.Core;

/// <summary>
/// The record every scene reads and writes. It is never saved: it takes its defaults when the
/// game starts and keeps its values across scene loads. The values live in the running game's
/// <see cref="GameContext"/>; these properties reach them.
/// </summary>
public static class GlobalVariables
{
    private static GameContext.GlobalState S => GameContext.Current.Globals;

    public static eGAME_STATE mGameState { get => S.mGameState; set => S.mGameState = value; }
    public static eCURRENT_SCENE mCurrentScene { get => S.mCurrentScene; set => S.mCurrentScene = value; }
    public static e_CAMERA_MODE mCameraMode { get => S.mCameraMode; set => S.mCameraMode = value; }
    public static e_INSTRUCTION_TRIGGER mInsTrigger { get => S.mInsTrigger; set => S.mInsTrigger = value; }
    public static e_INSTRUCTION_STATE mInsState { get => S.mInsState; set => S.mInsState = value; }
    public static e_INSTRUCTION_STATE mInsSubState { get => S.mInsSubState; set => S.mInsSubState = value; }
    public static string sSceneToBeLoaded { get => S.sSceneToBeLoaded; set => S.sSceneToBeLoaded = value; }
    public static string sSoundsString { get => S.sSoundsString; set => S.sSoundsString = value; }
    public static string sTotalUnlockedLevels { get => S.sTotalUnlockedLevels; set => S.sTotalUnlockedLevels = value; }
    public static int iNextLevelToUnlock { get => S.iNextLevelToUnlock; set => S.iNextLevelToUnlock = value; }
    public static int iCurrentLevel { get => S.iCurrentLevel; set => S.iCurrentLevel = value; }
    public static int iTotalLevels { get => S.iTotalLevels; set => S.iTotalLevels = value; }
    public static string sTotalTrainsUnlocked { get => S.sTotalTrainsUnlocked; set => S.sTotalTrainsUnlocked = value; }
    public static int iTotalTrainsAvalaiable { get => S.iTotalTrainsAvalaiable; set => S.iTotalTrainsAvalaiable = value; }
    public static int i_CurrentTrainSelected { get => S.i_CurrentTrainSelected; set => S.i_CurrentTrainSelected = value; }
    public static int iMenuEnableIndex { get => S.iMenuEnableIndex; set => S.iMenuEnableIndex = value; }
    public static bool isMultiPlayerMode { get => S.isMultiPlayerMode; set => S.isMultiPlayerMode = value; }
    public static string sTotalStarsGained { get => S.sTotalStarsGained; set => S.sTotalStarsGained = value; }
    public static string sStarsGainedInEachLevel { get => S.sStarsGainedInEachLevel; set => S.sStarsGainedInEachLevel = value; }
    public static string loadScene { get => S.loadScene; set => S.loadScene = value; }
    public static string _sSharingString { get => S._sSharingString; set => S._sSharingString = value; }

    /// <summary>Fires whenever the run state changes (reports and tests listen).</summary>
    public static event Action<eGAME_STATE> GameStateChanged { add => S.GameStateChanged += value; remove => S.GameStateChanged -= value; }

    /// <summary>Move the run to another state (the one way code changes <see cref="mGameState"/>).</summary>
    public static void SetGameState(eGAME_STATE s)
    {
        var g = S;
        if (g.mGameState == s) return;
        g.mGameState = s;
        g.GameStateChanged?.Invoke(s);
    }
}

/// <summary>Handler registered for a menu-level state.</summary>
public delegate void CurrentState();

/// <summary>The small registry of menu-level states, kept in the running game's <see cref="GameContext"/>.</summary>
public static class GameStates
{
    private static GameContext.MenuState S => GameContext.Current.Menu;

    public static GAME_STATE currentState { get => S.currentState; set => S.currentState = value; }
    public static GAME_STATE previousState { get => S.previousState; set => S.previousState = value; }
    public static CurrentState _currentState { get => S._currentState; set => S._currentState = value; }
    public static Dictionary<GAME_STATE, CurrentState> States { get => S.States; set => S.States = value; }

    /// <summary>Adds the pair unless the state already has a handler.</summary>
    public static void RegisterStates(GAME_STATE state, CurrentState handler)
    {
        var m = S;
        m.States ??= new();
        m.States.TryAdd(state, handler);
    }

    /// <summary>Makes <paramref name="state"/> current and picks its handler; does not call it.</summary>
    public static void SetCurrentStateTO(GAME_STATE state)
    {
        var m = S;
        m.previousState = m.currentState;
        m.currentState = state;
        m._currentState = m.States != null && m.States.TryGetValue(state, out var h) ? h : null;
    }
}
