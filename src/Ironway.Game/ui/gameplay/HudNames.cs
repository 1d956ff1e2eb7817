using Ironway.Game.Driving;
using Ironway.Game.World;

namespace Ironway.Game.Ui.Gameplay;

/// <summary>
/// The names of the driving HUD and the run's popups: what the HUD builder names its objects,
/// what the gameplay manager and the keyboard look up, and what input scripts and tests press.
/// The lists at the end say which of them each kind of run looks up.
/// </summary>
public static class HudNames
{
    public const string GamePlayUICanvas = "GamePlayUICanvas";

    // readouts
    public const string SpeedText = "SpeedText";
    public const string MaxSpeedText = "MaxSpeedText";
    public const string KMDist = "KM-Dist";
    public const string TimerText = "TimerText";
    public const string WarningText = "WarningText";
    public const string ReverseIndication = "ReverseIndication";
    /// <summary>The big 3-2-1 shown while the opening intro runs.</summary>
    public const string CountDown = "CountDown";
    public const string WarningReason = "WarningReason";
    public const string RunCoins = "RunCoins";
    public const string InfoStrip = "InfoStrip";
    public const string InfoLimit = "InfoLimit", InfoLimitDistance = "InfoLimitDistance";
    public const string InfoSignal = "InfoSignal", InfoSignalDistance = "InfoSignalDistance";
    public const string InfoStationDistance = "InfoStationDistance";
    public const string FrameTimes = "FrameTimes";

    // controls
    public const string Accelerometer = "Accelerometer";
    public const string DirectionChangeSlider = "DirectionChangeSlider";
    public const string Halt = "Halt";
    public const string Reverse = "Reverse";
    public const string Horn = "Horn";
    public const string Camera = "Camera";
    public const string Light = "Light";
    public const string Pause = "Pause";
    public const string FreeCoins = "FreeCoins";

    // popups
    public const string LevelComplete = "LevelComplete";
    public const string LevelFailed = "LevelFailed";
    public const string LevelCrashed = "LevelCrashed";
    public const string CrashResetAlert = "CrashResetAlert";
    public const string PausePopUp = "PausePopUp";
    public const string TutorialComplete = "TutorialComplete";
    public const string ExitCanvas = "ExitCanvas";
    public const string RateCanvas = "RateCanvas";
    public const string ShareCanvas = "ShareCanvas";
    public const string RateText = "RateText";
    public const string ShareText = "ShareText";
    public const string Sound = "Sound";
    public const string TimesUpText = "TimesUpText";
    public const string Retry = "Retry";
    public const string Home = "Home";
    public const string Next = "Next";
    public const string RetryLc = "Retry_lc";
    public const string LcHome = "LC_Home";
    public const string LcMoreGames = "MoreGames";
    public const string LcRewardVideo = "RewardVideo";
    public const string LcVideoMessage = "LC_VideoMessage";
    public const string Resume = "Resume";
    public const string PauseHome = "PauseHome";
    public const string PauseRetry = "PauseRetry";
    public const string ContinueCrash = "ReverseBtn";
    public const string CloseCrash = "CloseCrash";
    public const string CrashTimerBar = "CrashTimerBar";
    public const string CrashReason = "CrashReason";
    public const string PlayOn = "PlayOn";
    public const string ExitButton = "Exit";
    public const string ShareButton = "Share";
    public const string ShareCancel = "Cancel";

    // result fields
    public const string LF_Title = "LF_Title";
    public const string LF_Reason = "LF_Reason";
    public const string LF_Coins = "LF_Coins";
    public const string LF_Distance = "LF_Distance";
    /// <summary>The failed popup's line under the distance: the best distance, or "NEW BEST!".</summary>
    public const string LF_Best = "LF_Best";
    /// <summary>A race's result line: the entry fee and what the race paid.</summary>
    public const string LC_RaceMoney = "LC_RaceMoney", LF_RaceMoney = "LF_RaceMoney";
    public const string LF_TotalCoins = "LF_TotalCoins";
    public const string LC_RewardEarned = "LC_RewardEarned";
    public const string LC_TotalCoins = "LC_TotalCoins";
    public const string LC_XPEarned = "LC_XPEarned";
    public const string LC_Distance = "_LC_Distance";
    public const string LC_Star1 = "LC_Star1", LC_Star2 = "LC_Star2", LC_Star3 = "LC_Star3";

    // levels mode and multiplayer
    public const string AllStopsText = "AllStopsText";
    /// <summary>The level-complete popup's line saying what each star needs and what the run missed.</summary>
    public const string LC_StarReasons = "LC_StarReasons";
    public const string XPGained = "XPGained";
    public const string Star1 = "Star1", Star2 = "Star2", Star3 = "Star3";
    public const string ServerSearching = "ServerSearching";
    /// <summary>Shown while the autopilot drives.</summary>
    public const string AutopilotText = "AutopilotText";
    public const string MapPanel = "MapPanel";

    /// <summary>Looked up in every run.</summary>
    public static readonly string[] EveryRun =
    {
        Accelerometer, DirectionChangeSlider, WarningText, SpeedText, MaxSpeedText, Sound, RateText, ShareText,
        LevelComplete, LevelFailed, PausePopUp, GamePlayUICanvas, ExitCanvas, RateCanvas, ShareCanvas,
        LF_TotalCoins, LC_RewardEarned, RunNames.LevelData,
        // the keyboard's controls
        Halt, Reverse, Horn, Camera, Light, Pause,
    };

    /// <summary>Looked up outside multiplayer.</summary>
    public static readonly string[] SinglePlayer = { KMDist, LF_Coins, LF_Distance, LF_Title };

    /// <summary>Looked up in the levels mode.</summary>
    public static readonly string[] LevelsMode =
    {
        AllStopsText, XPGained, Star1, Star2, Star3, LC_Star1, LC_Star2, LC_Star3, LC_XPEarned, LC_Distance, LC_TotalCoins,
    };

    /// <summary>Looked up in multiplayer.</summary>
    public static readonly string[] Multiplayer = { ServerSearching, MapPanel, LC_TotalCoins };

    /// <summary>Looked up in the tutorial (the level numbered 1).</summary>
    public static readonly string[] Tutorial = { TutorialComplete };

    /// <summary>Used when the scene has them, and quietly left alone when it has not.</summary>
    public static readonly string[] WhenPresent = { LevelCrashed, CrashResetAlert, TimesUpText };

    /// <summary>Every name a run of this kind looks up and needs to find.</summary>
    public static IReadOnlyList<string> LookedUpIn(bool levelsMode, bool multiplayer, bool tutorial)
    {
        var names = new List<string>(EveryRun);
        if (!multiplayer) names.AddRange(SinglePlayer);
        if (levelsMode) names.AddRange(LevelsMode);
        if (multiplayer) names.AddRange(Multiplayer);
        if (tutorial) names.AddRange(Tutorial);
        return names.Distinct().ToList();
    }
}

/// <summary>The names of the other objects of a gameplay scene that the game finds by name.</summary>
public static class RunNames
{
    public const string LevelData = "LevelData";
    public const string LevelEnabler = "LevelEnabler";
    public const string LevelBuilder = "LevelBuilder";
    public const string LevelSelection = "LevelSelection";
    public const string GamePlayManager = "GamePlayManager";
    public const string TrainManager = "TrainManager";
    public const string TrainPosition = "TrainPosition";
    public const string PatternManager = "PatternManager";
    public const string MainCamera = "Main Camera";
    /// <summary>The crash view's anchor, when the scene has one.</summary>
    public const string LevelFailedCameraView = "LevelFailedCameraView";
    /// <summary>The opening intro's viewpoints: "Pos1", "Pos2", …</summary>
    public static string IntroViewpoint(int number) => number >= 1 && number <= IntroViewpoints.Length ? IntroViewpoints[number - 1] : "Pos" + number;
    private static readonly string[] IntroViewpoints = { "Pos1", "Pos2", "Pos3", "Pos4", "Pos5", "Pos6", "Pos7", "Pos8" };
    public const string Autopilot = "Autopilot";
}
