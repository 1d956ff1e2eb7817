/*
 * Gives the run, the menus and the calls to outside services a shared vocabulary of states.
 * GameContext holds the current run, scene, camera and instruction values, and GameStates keys its
 * page handlers by GAME_STATE. The zero member is what an unset field holds, and it is not the
 * "none" member in every enum.
 */
namespace Ironway.Game.Core;

/// <summary>
/// State of a run, passed to GameStateChanged; GAME_STATE is a separate type for pages. None is 12,
/// so an unset field reads as InitialDelay.
/// </summary>
public enum eGAME_STATE { InitialDelay = 0, GamePlay = 1, LevelComplete = 2, LevelFailed = 3, Pause = 4, Station = 5, Crash = 6, Instruction = 7, ExitPopUp = 8, Share = 9, Rate = 10, searchMultiplay = 11, None = 12 }

public enum eCURRENT_SCENE { Menu = 0, TrainSelection = 1, LevelSelection = 2, GamePlay = 3 }

public enum e_CAMERA_MODE { InitialView = 0, FreeHandView = 1, DriverView = 2, StationView = 3, CrashView = 4, LevelCompleteView = 5, BridgeView_1 = 6, TrainFullView = 7, FrontView = 8, BridgeView_2 = 9 }

public enum eTRIGGER_STATE
{
    None = 0, SpeedLimiter = 1, Horn = 2, HornGateClose = 3, DirectionChangeEnable = 4, StationStop = 5,
    DirectionChangeDisable = 6, AITrainStart = 7, AICarStart = 8, TrainSignalAlert = 9, TrainSignalAlertExit = 10,
    LeftTrainStationTrigger = 11, RightTrainStationTrigger = 12, StaticCameraEntry = 13, StaticCameraExit = 14,
    TunnelStaticCameraEntry = 15, TunnelStaticCameraExit = 16, TrainSignalAlertMP = 17, TrainSignalAlertExitMP = 18,
}

public enum eDIRECTION_TO_CHANGE { None = 0, Left = 1, Right = 2 }

public enum e_TRAIN_SIGNAL { Red = 0, Green = 1, Yellow = 2 }

/// <summary>
/// Types both mInsState and mInsSubState, which start as NoInstruction and CameraFreeHandMode.
/// </summary>
public enum e_INSTRUCTION_STATE
{
    NoInstruction = 0, Accelration = 1, Break = 2, CameraButton = 3, CameraFreeHandMode = 4, CameraDriverMode = 5,
    Horn = 6, ChangeDirection_Left = 7, ChangeDirection_Right = 8, Speed = 9, XpPoints = 10, TimeForLevels = 11,
    SpeedLimit = 12, ChangeDirection = 13, Signals = 14, Reverse = 15,
}

/// <summary>
/// NoTrigger is 6, so GlobalState has to assign it explicitly; an unset field would read as
/// SpeedTrigger.
/// </summary>
public enum e_INSTRUCTION_TRIGGER
{
    SpeedTrigger = 0, ChangeDirectionLeft_Trigger = 1, ChangeDirectionRight_Trigger = 2, HornTrigger = 3,
    StationStopTrigger = 4, AITrainSignalTrigger = 5, NoTrigger = 6,
}

/// <summary>
/// GameManager unlocks or sells a train only when passed TRAIN_SELECTION, and returns without
/// change otherwise.
/// </summary>
public enum GAME_STATE { MAIN_MENU, LOADING_PAGE, SETTINGS_PAGE, TRAIN_SELECTION, MODE_SELECTION, INGAME, PAUSE_PAGE, LEVEL_FAIL, LEVEL_COMPLETE }

public enum eBUTTON_CALL_STATE { None, SignIn, SignOut, MoreGames, ShareIt, ShowLeaderboard, ShowAchievement, SubmitScore, SubmitAchievement, Rateit, ShowFullScreenAds, ShowPopUpAds, Exit }

/// <summary>
/// Numbered differently from eGAME_STATE (LevelComplete is 3 here, 2 there), so map by name, not by
/// cast.
/// </summary>
public enum eADS_STATE { None = 0, Menu = 1, GamePlay = 2, LevelComplete = 3, LevelFailed = 4, Instruction = 5 }

public enum eACHIEVEMENTS_STATE
{
    /// <summary>
    /// Numbers follow from None = 0, so Achievement30 is 30; inserting a member midway shifts the
    /// later ones.
    /// </summary>
    None = 0, Achievement1, Achievement2, Achievement3, Achievement4, Achievement5, Achievement6, Achievement7, Achievement8, Achievement9, Achievement10,
    Achievement11, Achievement12, Achievement13, Achievement14, Achievement15, Achievement16, Achievement17, Achievement18, Achievement19, Achievement20,
    Achievement21, Achievement22, Achievement23, Achievement24, Achievement25, Achievement26, Achievement27, Achievement28, Achievement29, Achievement30,
}
