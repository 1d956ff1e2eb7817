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
    public const string UnlockTrain = "unlockTrain";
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

    // configuration
    /// <summary>Only tested for presence at start (never written): without it the record's version is "0".</summary>
    public const string ConfigVersion = "Version";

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

    /// <summary>A level's best-rating key (level numbered from 1).</summary>
    public static string LevelStars(int level) => LevelStarsPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
