using Ironway.Game.Core;

namespace Ironway.Game.Menus;

/// <summary>
/// The names of the menu scenes' objects and the button names their routers switch on. A button
/// reports its router name, which several pages share ("BTN_BACK"); its object has a name of its
/// own, so that scripts and tests can press exactly that one.
/// </summary>
public static class MenuNames
{
    // ---- "GameUI": pages by number
    public const int MainMenu = 0, Settings = 1, ModeSelection = 3, Multiplayer = 4, LevelSelection = 5, Gift = 6;

    public const string UIHandler = "UIHandler";
    public const string MenuCanvas = "MenuCanvas";
    public const string MainMenuPage = "MainMenuPage", SettingsPage = "SettingsPage", ModeSelectionPage = "ModeSelectionPage",
        MultiplayerPage = "MultiplayerPage", LevelSelectionPage = "LevelSelectionPage", GiftPage = "GiftPage";
    public const string BgUI = "bgUI";
    public const string MenuCamera = "MenuCamera";
    public const string MenuTrain = "MenuTrain";
    public const string FadeOverlay = "FadeOverlay";

    // router names, as the pages' tables spell them
    public const string BTN_PLAY = "BTN_PLAY", BTN_SETTING = "BTN_SETTING", BTN_GIFT = "BTN_GIFT", BTN_MORE_GAMES = "BTN_MORE_GAMES",
        BTN_SIGN_IN = "BTN_SIGN_IN", BTN_RATEUS = "BTN_RATEUS", BTN_LEADERBOARD = "BTN_LEADERBOARD", BTN_ACHIEVEMENT = "BTN_ACHIEVEMENT",
        BTN_Levels = "BTN_Levels", BTN_LevelsStart = "BTN_LevelsStart", BTN_ENDLESS = "BTN_ENDLESS", BTN_MULTIPLAYER = "BTN_MULTIPLAYER",
        BTN_BACK = "BTN_BACK", BTN_SOUND = "BTN_SOUND", BTN_SHARE = "BTN_SHARE", BTN_Gift = "BTN_Gift";

    // main menu objects (named as their router names: each is on one page only)
    public const string MenuCoins = "MenuCoins", MenuTitle = "MenuTitle", MoreGamesTile = "MoreGamesTile";
    // mode selection objects
    public const string ModeCoins = "ModeCoins", ModeGift = "ModeGift", ModeBack = "ModeBack", LevelsStartCaption = "LevelsStartCaption";
    // settings objects
    public const string SettingsCoins = "SettingsCoins", SettingsBack = "SettingsBack", SettingsMoreGames = "SettingsMoreGames",
        BTN_SOUND_ON = "BTN_SOUND_ON", BTN_SOUND_OFF = "BTN_SOUND_OFF", Privacy = "BTN_PRIVACY";
    public const string MusicVolume = "MusicVolume", EffectsVolume = "EffectsVolume", FullScreen = "BTN_FULLSCREEN",
        UiScaleDown = "BTN_UISCALE_DOWN", UiScaleUp = "BTN_UISCALE_UP", UiScaleText = "UiScaleText",
        ColourBlind = "BTN_COLOURBLIND", Gamepad = "BTN_GAMEPAD", ResetKeys = "BTN_RESET_KEYS", KeyPrompt = "KeyPrompt";
    /// <summary>The button that rebinds a driving control: "Bind" + control + 1 (main key) or 2 (second key).</summary>
    public static string BindButton(DriveAction a, int slot) => "Bind" + a + slot;
    // multiplayer page
    public const string MultiplayerCoins = "MultiplayerCoins", MultiplayerBack = "MultiplayerBack", EntryFeeNotice = "EntryFeeNotice";
    public static string Route(int i) => "Route" + (i + 1);
    // level page
    public const string LevelCoins = "LevelCoins", LevelScroll = "LevelScroll", LevelStrip = "LevelStrip", LevelPlay = "play";
    public static string LevelEntry(int n) => "LevelEntry" + n;
    /// <summary>The control of level n (1-based), as the level page reads it: "Level" and the number.</summary>
    public static string LevelButton(int n) => "Level" + n;
    // gift page
    public const string GiftBack = "GiftBack", GiftText = "GiftText", GiftClaim = "GiftClaim";

    // ---- start, title and loading scenes
    public const string StartLoader = "AdManager", StartBar = "StartBar", TitleHandler = "TitlePage";
    public const string LoadingPage = "LoadingPage", ProgressBar = "ProgressBar", LoadingText = "LoadingText";

    // ---- "TrainSelectionPage"
    public const string TrainSelection = "TrainSelectionHandler", TrainSelectionUI = "TrainSelectionUI", TrainSelectionCamera = "TrainSelectionCamera";
    public const string BTN_LEFT_ARROW = "BTN_LEFT_ARROW", BTN_RIGHT_ARROW = "BTN_RIGHT_ARROW", BTN_BUY = "BTN_BUY",
        BTN_VideoUnlock = "BTN_VideoUnlock", TEX_LOCK = "TEX_LOCK", TrainCoins = "TrainCoins", TrainCost = "TrainCost",
        EnoughMoney = "enoughMoneyTxt", TrainBack = "TrainBack", VideoCaption = "VideoCaption";
    // the train page's Play is named as its router name: it is the only one in its scene
    public static string TrainInfo(int i) => "TEX_TRAIN_INFO" + i;
    public static string DisplayTrain(int i) => "SelectionTrain" + i;
}
