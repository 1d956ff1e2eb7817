namespace Ironway.Game;

/// <summary>
/// The process-wide record every scene reads and writes. It is never saved: it takes its
/// defaults on first use and keeps its values across scene loads. <see cref="ResetToDefaults"/>
/// exists so a test or a fresh headless run can start from a clean process state.
/// </summary>
public static class GlobalVariables
{
    public static eGAME_STATE mGameState;
    public static eCURRENT_SCENE mCurrentScene;
    public static e_CAMERA_MODE mCameraMode;
    public static e_INSTRUCTION_TRIGGER mInsTrigger;
    public static e_INSTRUCTION_STATE mInsState;
    public static e_INSTRUCTION_STATE mInsSubState;
    public static string sSceneToBeLoaded;
    public static string sSoundsString;
    public static string sTotalUnlockedLevels;
    public static int iNextLevelToUnlock;
    public static int iCurrentLevel;
    public static int iTotalLevels;
    public static string sTotalTrainsUnlocked;
    public static int iTotalTrainsAvalaiable;
    public static int i_CurrentTrainSelected;
    public static int iMenuEnableIndex;
    public static bool isMultiPlayerMode;
    public static string sTotalStarsGained;
    public static string sStarsGainedInEachLevel;
    public static string loadScene;
    public static string _sSharingString;

    /// <summary>Fires whenever the run state changes (reports and tests listen).</summary>
    public static event Action<eGAME_STATE> GameStateChanged;

    static GlobalVariables() => ResetToDefaults();

    /// <summary>Move the run to another state (the one way code changes <see cref="mGameState"/>).</summary>
    public static void SetGameState(eGAME_STATE s)
    {
        if (mGameState == s) return;
        mGameState = s;
        GameStateChanged?.Invoke(s);
    }

    public static void ResetToDefaults()
    {
        mGameState = eGAME_STATE.InitialDelay;
        mCurrentScene = eCURRENT_SCENE.GamePlay;
        mCameraMode = e_CAMERA_MODE.FreeHandView;
        mInsTrigger = e_INSTRUCTION_TRIGGER.NoTrigger;
        mInsState = e_INSTRUCTION_STATE.NoInstruction;
        mInsSubState = e_INSTRUCTION_STATE.CameraFreeHandMode;
        sSceneToBeLoaded = "GameUI";
        sSoundsString = "CheckForSounds";
        sTotalUnlockedLevels = "UnloackedLevelsCount";
        iNextLevelToUnlock = 0;
        iCurrentLevel = 1;
        iTotalLevels = 10;
        sTotalTrainsUnlocked = "UnlockedTrainCount";
        iTotalTrainsAvalaiable = 5;
        i_CurrentTrainSelected = 0;
        iMenuEnableIndex = 0;
        isMultiPlayerMode = false;
        sTotalStarsGained = "TotalStarsGainedInAllLevels";
        sStarsGainedInEachLevel = "StarsGainedInEachLevel";
        loadScene = "FreeMode-Unlimited";
        _sSharingString = "DoneWithSharing";
    }
}

/// <summary>Handler registered for a menu-level state.</summary>
public delegate void CurrentState();

/// <summary>The small registry of menu-level states.</summary>
public static class GameStates
{
    public static GAME_STATE currentState;
    public static GAME_STATE previousState;
    public static CurrentState _currentState;
    public static Dictionary<GAME_STATE, CurrentState> States = new();

    /// <summary>Adds the pair unless the state already has a handler.</summary>
    public static void RegisterStates(GAME_STATE state, CurrentState handler)
    {
        States ??= new();
        States.TryAdd(state, handler);
    }

    /// <summary>Makes <paramref name="state"/> current and picks its handler; does not call it.</summary>
    public static void SetCurrentStateTO(GAME_STATE state)
    {
        previousState = currentState;
        currentState = state;
        _currentState = States != null && States.TryGetValue(state, out var h) ? h : null;
    }

    public static void Reset()
    {
        currentState = default; previousState = default; _currentState = null; States = new();
    }
}
