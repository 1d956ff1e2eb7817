using Ironway.Engine.Render;
using Ironway.Game.Core;
using Ironway.Engine;
using Ironway.Engine.UI;

namespace Ironway.Game.Ads;

/// <summary>
/// The single entry point through which the game asks for advertising: pages and gameplay report
/// what happened, reward popups ask for rewarded videos, and the scheduler decides from the
/// configuration record what to request and show. Lives in the start scene and survives every
/// scene load. The start-up (loading bar, menu opening) is in AdManager.Startup.cs; the scheduling
/// of interstitials, rewarded videos, links and follow rewards in AdManager.Scheduler.cs.
/// </summary>
public partial class AdManager : Component
{
    public enum PageType { Menu = 0, LvlSelection = 1, Upgrade = 2, InGame = 3, LCPage = 4, LFPage = 5, Pause = 6, Settings = 7, Store = 8, Loading = 9 }
    public enum Actiontype { Launch_Ad = 0, Menu_Play = 1, LvlSelection_Play = 2, Upgrade_Play = 3, Lvl_Win = 4, Lvl_Fail = 5, Pause_Home = 6, Pause_Click = 7, LC_Next = 8 }
    public enum RewardType { WelcomeGift = 0, Coins = 1, DoubleCoins = 2, Resume = 3, WatchVideoAgain = 4, Gift = 5 }
    public enum RewardDescType { WelcomeGift = 0, WatchVideo = 1, Sharing = 2, Rating = 3, Notification = 4, Gift = 5, Other = 6 }
    public enum e_publisher { Kestrio = 0, Pavlune = 1 }
    public delegate void RewardVideoCallback(bool isRewarded);

    /// <summary>The scheduler of the running game, or none (a run started straight in a scene without it).</summary>
    public static AdManager instance => GameContext.Current.Services.Get<AdManager>();

    public e_publisher m_publisher;
    public float menuAdDelay = 1;
    public int PageNavigateCount;
    public int SessionCount;
    public int WelcomeGiftReward;
    public int RewardToWatchAnotherVideo;
    public int OfflineBonus_Hour = 200;
    public int DailyBonus = 1000;
    public Ad_Configs M_Ad_Configs;
    public GameObject Loading;
    public GameObject ParticlesCamera;
    public GameObject Upgrades_N_Camera;
    public Text LoadingTxt;
    public Image LoadingBar;
    public Texture MenuAdTexture;
    public Texture ExitAdTexture;
    public readonly List<Texture> MgImgList = new();
    public bool IsMenuLoaded;
    public bool IsMenuAdShown;
    public bool IsForceHideBannerAd;
    public int AdIndexAtRAdsList = -1;
    public int AdIndexAtVideoRAdsList = -1;
    public int AdIndexAtBannerAdsList = -1;
    public RewardVideoCallback RewardSuccessEvent;
    public bool IsShowBannerAd;
    public bool RequestRwdFirstTime;
    public Routine OpenMenuRoutine;
    public float DummyLoadingvalue;
    public float DummyLoadingPercentage;
    public float FinalLoadingPercentage;
    public bool IsLaunchAdChecked;
}
