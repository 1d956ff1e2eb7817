namespace Ironway.Game.Core;

/// <summary>
/// Every key the game saves progress and settings under, in one table. Code reads and writes the
/// store only through these names; a new saved value gets its constant here first.
/// </summary>
public static class SaveKeys
{
    // progress
    public const string TotalCoins = "totalCoins";
    public const string StationCount = "stationCount";
    public const string Distance = "distance";
    /// <summary>The free run's longest distance, in metres (shown on its failed popup).</summary>
    public const string BestFreeRunMetres = "BestFreeRunMetres";
    public const string UnlockTrain = "unlockTrain";
    /// <summary>The train last taken into a run, chosen again when the train page opens.</summary>
    public const string LastTrainChosen = "LastTrainChosen";
    public const string ShareRateCounter = "iShareRateCounter";
    public const string Trains = "TRAINS";
    public const string FirstLaunchWritten = "PlayerPref";
    public const string TutorialComplete = "TutorialComplete";
    public const string TotalLevelsToUnlock = "TotalLevelsToUnlock";
    public const string UnlockedLevels = "UnloackedLevelsCount";
    public const string UnlockedTrains = "UnlockedTrainCount";
    public const string TotalStars = "TotalStarsGainedInAllLevels";
    /// <summary>Prefix of a level's best rating: the prefix + the level's number from 1.</summary>
    public const string LevelStarsPrefix = "StarsGainedInEachLevel";
    public const string SharingDone = "DoneWithSharing";
    public const string VideosWatched = "videosWatched";
    public const string SessionCount = "SessionCount";
    public const string SoundsMuted = "CheckForSounds";

    // rewards and prompts
    public const string DailyGiftLastTime = "DailyGiftLastTime";
    public const string OfflineEarningsLastTime = "OfflineEarningsLastTime";
    /// <summary>The moment the game last ran (kept while it runs and at exit), for the offline earnings.</summary>
    public const string LastRunTime = "LastRunTime";
    /// <summary>1 once the welcome gift was claimed.</summary>
    public const string WelcomeGiftClaimed = "WelcomeGiftClaimed";
    /// <summary>Prefix of an item unlocked by a watched video: the prefix + the item's id.</summary>
    public const string UnlockedItemPrefix = "Sportbike_";
    public const string CurrentUpgradeIndex = "CurrentUpgradeIndex";
    public const string UpgradeSingleItemWatch = "UpgradeSingleItemWatch";
    public const string IsRated = "IsRated";
    public const string IsFBShared = "IsFBShared";
    public const string LastShownMGIndex = "LastShownMGIndex";

    // desktop settings
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string FullScreen = "FullScreen";
    public const string WindowX = "WindowX";
    public const string WindowY = "WindowY";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    public const string UiScale = "UiScale";
    public const string ColourBlindSafe = "ColourBlindSafe";
    public const string GamepadEnabled = "GamepadEnabled";
    /// <summary>Prefix of a driving control's binding: the prefix + control + slot (1 main, 2 second).</summary>
    public const string BindingPrefix = "Key";

    /// <summary>The key of an item unlocked by a watched video.</summary>
    public static string UnlockedItem(int id) => UnlockedItemPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A level's best-rating key (level numbered from 1).</summary>
    public static string LevelStars(int level) => LevelStarsPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
