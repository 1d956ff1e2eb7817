namespace Ironway.Game.Ui.Gameplay;

/// <summary>
/// The names the gameplay scene's buttons report to the routers. A button's scene object may be
/// named otherwise (the pause popup's home button is "PauseHome" and reports "Home").
/// </summary>
public static class ButtonNames
{
    public const string CameraButton = "CameraButton";
    public const string Horn = "Horn";
    public const string InsOkButton = "InsOkButton";
    public const string PauseButton = "PauseButton";
    public const string Light = "Light";
    public const string ReverseBtn = "ReverseBtn";
    public const string CloseCrash = "CloseCrash";
    public const string TarvexBackButton = "TarvexBackButton";
    public const string Retry = "Retry";
    public const string RetryLc = "Retry_lc";
    public const string NextLevel = "NextLevel";
    public const string Home = "Home";
    public const string MoreGames = "MoreGames";
    public const string Share = "Share";
    public const string ShareFBBtn = "ShareFBBtn";
    public const string RewardVideo = "RewardVideo";
    public const string Resume = "Resume";
    public const string Sound = "Sound";
    public const string Halt = "Halt";
    public const string Exit = "Exit";
    public const string PlayOn = "PlayOn";
    public const string Cancel = "Cancel";
    public const string FreeCoins = "FreeCoins";
    public const string Homegg = "homegg";
    public const string TutorialContinue = "tutorialContinue";
}
