using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.Ads;

public partial class AdManager
{
    /// <summary>Seconds after the first scene beyond the start scene before the launch ad is tried.</summary>
    public const float LaunchAdDelay = 3f;
    /// <summary>Seconds between opening a follow link and its coins.</summary>
    public const float FollowRewardDelay = 2f;
    public const string RewardedText = " Rewarded ";

    private bool _listening;
    private bool _pendingFollowChecked;

    /// <summary>The mediation; none in a run without it (every call is then skipped).</summary>
    private AdController Controller => AdController.Instance;
    private Ad_Configs Configs => M_Ad_Configs ??= new Ad_Configs();
    private AdSettings Settings => Controller?.Settings ?? _fallbackSettings;
    private readonly AdSettings _fallbackSettings = new();

    public override void OnEnable()
    {
        var ctx = GameContext.Current;
        if (ctx.Services.Get<AdManager>() == null) ctx.Services.Set(this);
        if (!_listening)
        {
            _listening = true;
            ctx.Events.PageShown += OnPageShown;
            ctx.Events.ActionHappened += OnActionHappened;
            ctx.Runtime.SceneLoaded += OnSceneLoaded;
            // the screen stays lit while the game runs
            ctx.Platform.Screen?.KeepAwake(true);
        }
        if (!_pendingFollowChecked) { _pendingFollowChecked = true; PayPendingFollowCoins(); }
    }

    public override void OnDestroy()
    {
        var ctx = GameContext.Of(Runtime);
        if (_listening)
        {
            _listening = false;
            ctx.Events.PageShown -= OnPageShown;
            ctx.Events.ActionHappened -= OnActionHappened;
            Runtime.SceneLoaded -= OnSceneLoaded;
            ctx.Platform.Screen?.KeepAwake(false);
        }
        if (ctx.Services.Get<AdManager>() == this) ctx.Services.Remove<AdManager>();
    }

    // the pages and actions by their reported names, made with the manager: the first report of a kind in a process
    // (a race's start shows the first in-game page) makes no table of the runtime's own
    private readonly Dictionary<string, PageType> _pageNames = Enum.GetValues<PageType>().ToDictionary(v => v.ToString());
    private readonly Dictionary<string, Actiontype> _actionNames = Enum.GetValues<Actiontype>().ToDictionary(v => v.ToString());

    private void OnPageShown(PageReport r)
    {
        if (r.Page != null && _pageNames.TryGetValue(r.Page, out var page)) RunActions(page, r.Level, r.Coins);
    }

    private void OnActionHappened(ActionReport r)
    {
        if (r.Action != null && _actionNames.TryGetValue(r.Action, out var action)) RunActions(action, r.Level, r.Coins);
    }

    // ------------------------------------------------------------------ launch ad

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.buildIndex <= 0 || IsLaunchAdChecked) return;
        Loading?.SetActive(false);
        IsForceHideBannerAd = false;
        Invoke(nameof(CallForLaunchAd), LaunchAdDelay, CallForLaunchAd);
        IsLaunchAdChecked = true;
    }

    public void CallForLaunchAd() => RunActions(Actiontype.Launch_Ad, 1, 0);

    // ------------------------------------------------------------------ reports

    /// <summary>A page was opened.</summary>
    public void RunActions(PageType CurrentPage, int LvlNo, int score)
    {
        var c = Configs;
        IsShowBannerAd = (int)CurrentPage < c.M_Ad_BannerAtPage.Length && c.M_Ad_BannerAtPage[(int)CurrentPage].IsActive;
        switch (CurrentPage)
        {
            case PageType.Menu:
                if (ActionOn(Actiontype.Menu_Play)) RequestAd();
                if (c.IsMenuAdOn == 1 && !IsMenuAdShown && MenuAdTexture != null)
                {
                    IsForceHideBannerAd = true;
                    Popups?.OpenMenuAd();
                    IsMenuAdShown = true;
                }
                else IsForceHideBannerAd = false;
                break;
            case PageType.LvlSelection:
                if (ActionOn(Actiontype.LvlSelection_Play)) RequestAd();
                CountEntry(SaveKeys.LevelsPageNavigationCount);
                break;
            case PageType.Upgrade:
                if (ActionOn(Actiontype.Upgrade_Play)) RequestAd();
                CountEntry(SaveKeys.UpgradePageNavigationCount);
                break;
            case PageType.InGame:
                if (c.IsAdsOn == 1) RequestAd();
                IsForceHideBannerAd = false;
                break;
            case PageType.LCPage:
                CheckAndDisplayRateNSharePopUp(LvlNo);
                CheckAndDisplayLCpopUp(LvlNo);
                break;
            case PageType.LFPage:
                CheckAndDisplayLFpopUp(LvlNo);
                break;
        }
    }

    /// <summary>Something happened (a level won or failed, the launch ad).</summary>
    public void RunActions(Actiontype CurrentAction, int LvlNo, int score)
    {
        Runtime.Log.Debug("ads: " + CurrentAction + " level " + LvlNo + " score " + score);
        if (!RequestRwdFirstTime)
        {
            RequestRewardVideo();
            RequestRwdFirstTime = true;
        }
        if (!ActionOn(CurrentAction)) return;
        ShowAd();
        if (CurrentAction == Actiontype.Launch_Ad) Configs.M_Ad_ButtonAction[(int)Actiontype.Launch_Ad].IsActive = false;
    }

    private bool ActionOn(Actiontype a)
    {
        var list = Configs.M_Ad_ButtonAction;
        return (int)a < list.Length && list[(int)a].IsActive;
    }

    /// <summary>Reads a page's entry counter into <see cref="PageNavigateCount"/> and stores it one higher.</summary>
    private void CountEntry(string key)
    {
        GameContext.Current.Progress.Transaction(b =>
        {
            PageNavigateCount = b.GetInt(key, 1);
            b.SetInt(key, Progress.Saturate(PageNavigateCount, 1));
        });
    }

    // ------------------------------------------------------------------ interstitials

    /// <summary>Starts an interstitial request pass at the first network of the rotation.</summary>
    public void RequestAd()
    {
        var c = Configs;
        if (c.IsAdsOn != 1) return;
        try
        {
            var ctl = Controller;
            if (ctl == null) return;
            AdIndexAtRAdsList = 0;
            ctl.RequestInterstitialLoopCheckCount = 0;
            if (c.RotationAdsList.Count == 0) return;
            switch (c.RotationAdsList[0])
            {
                case 1: ctl.RequestAdmobInterstitial(); break;
                case 2: ctl.LoadTarvex_InterstitialAd(); break;
                case 3: ctl.RequestIronSourceInterstitialAd(); break;
            }
        }
        catch (Exception e) { Runtime.Log.Warn("ads: interstitial request failed: " + e.Message); }
    }

    /// <summary>The game clock the ad delay counts on: scaled, so it stands still while the game is paused.</summary>
    public float GameClock => Runtime.Time.time;

    /// <summary>Shows an interstitial, at most one per <see cref="Ad_Configs.AdDelay"/> seconds of game time.</summary>
    public void ShowAd()
    {
        var c = Configs;
        if (AdIndexAtRAdsList < 0 || c.RotationAdsList.Count == 0) return;
        float now = GameClock;
        if (now < c.LastAdShownTime + c.AdDelay)
        {
            RunNotices.Ad("held interstitial (delay)");
            return;
        }
        var ctl = Controller;
        if (ctl != null && AdIndexAtRAdsList < c.RotationAdsList.Count)
        {
            switch (c.RotationAdsList[AdIndexAtRAdsList])
            {
                case 1: ctl.ShowAdmobInterstitial(); break;
                case 2: ctl.Show_TarvexInterstitialAd(); break;
                case 3: ctl.ShowIronSourceInterstitialAd(); break;
            }
        }
        c.LastAdShownTime = now;
    }

    // ------------------------------------------------------------------ rewarded videos

    /// <summary>Starts a rewarded request pass at the first network of the rewarded rotation.</summary>
    public void RequestRewardVideo()
    {
        try
        {
            var ctl = Controller;
            if (ctl == null) return;
            ctl.RequestRewardedLoopCheckCount = 0;
            AdIndexAtVideoRAdsList = 0;
            var list = Configs.RotationVideoAdsList;
            if (list.Count == 0) return;
            switch (list[0])
            {
                case 1: ctl.RequestAdmobRewardedAd(); break;
                case 2: ctl.LoadTarvex_RewardedAd(); break;
            }
        }
        catch (Exception e) { Runtime.Log.Warn("ads: rewarded request failed: " + e.Message); }
    }

    /// <summary>
    /// A rewarded video has been asked of a network and has not ended yet (watched, closed, or not
    /// shown after all): a second ask meanwhile starts nothing.
    /// </summary>
    public bool VideoInProgress { get; private set; }

    /// <summary>
    /// Shows a rewarded video and answers <paramref name="SuccessCallback"/> at most once: true when
    /// it was watched to the end. A newer call replaces a callback not answered yet, unless a video
    /// is still in progress: then the first ask keeps the video and its answer, and the newer one
    /// hears at once that no video was shown for it. With no video (or before the run's first
    /// rewarded request) the player is told it is not available and the callback is not called.
    /// </summary>
    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        if (VideoInProgress)
        {
            RunNotices.Ad("refused rewarded: a video is in progress");
            Unanswered(SuccessCallback, shown: false);
            return;
        }
        RewardSuccessEvent = SuccessCallback;
        var ctl = Controller;
        var list = Configs.RotationVideoAdsList;
        if (ctl == null || AdIndexAtVideoRAdsList < 0 || AdIndexAtVideoRAdsList >= list.Count)
        {
            if (ctl != null) ctl.NotAvailable();
            else { RunNotices.Ad("not available rewarded"); ShowToast(AdController.NotAvailableMessage); VideoNotShown(); }
            return;
        }
        // set before the show: a network that cannot show answers at once and clears it again
        VideoInProgress = true;
        switch (list[AdIndexAtVideoRAdsList])
        {
            case 1: ctl.ShowAdmobRewardedAd(); break;
            case 2: ctl.Show_TarvexRewardedAd(); break;
            case 3: ctl.ShowIronSourceRewardedVideo(); break;
            default: ctl.NotAvailable(); break;
        }
    }

    /// <summary>
    /// The way the game's own buttons ask for a rewarded video: through the run's scheduler, or,
    /// in a run without one, straight to the "not available" message.
    /// </summary>
    public static void ShowRewardVideo(RewardVideoCallback callback)
    {
        var manager = instance;
        if (manager != null) { manager.ShowRewardVideoWithCallback(callback); return; }
        RunNotices.Ad("not available rewarded");
        Toast(AdController.NotAvailableMessage);
    }

    /// <summary>A rewarded video whose only reward is the message " Rewarded ".</summary>
    public void ShowRewardVideoAd() => ShowRewardVideoWithCallback(RewardedMessage);

    private void RewardedMessage(bool ok) { if (ok) ShowToast(RewardedText); }

    /// <summary>Real seconds a rewarded video closed before its reward waits for a late reward event before it counts as not finished.</summary>
    public const float UnansweredGrace = 0.5f;

    /// <summary>
    /// A rewarded video's callback will get no answer for now: the video was closed before its end
    /// without an answer (<c>shown</c> true), or none could be shown (false; the player was told). The
    /// callback stays waiting, as the networks' rules have it; what asked for it can say why nothing
    /// came and let the player ask again.
    /// </summary>
    public event Action<RewardVideoCallback, bool> RewardVideoUnanswered;

    /// <summary>
    /// The mediation's word that the video shown was closed and nothing answered it (network 1 closed
    /// before its reward). A reward event may still follow the close: only when none has answered
    /// within <see cref="UnansweredGrace"/> real seconds does the video count as not finished.
    /// </summary>
    public void VideoClosedUnanswered()
    {
        // the video is off the screen: a new ask may show the next one
        VideoInProgress = false;
        var waiting = RewardSuccessEvent;
        if (waiting == null) return;
        StartCoroutine(UnansweredAfterGrace(waiting));
    }

    /// <summary>The mediation's word that no video could be shown (the player was told): the waiting callback gets no answer for now.</summary>
    public void VideoNotShown()
    {
        VideoInProgress = false;
        Unanswered(RewardSuccessEvent, shown: false);
    }

    private IEnumerator<object> UnansweredAfterGrace(RewardVideoCallback waiting)
    {
        yield return new WaitForSecondsRealtime(UnansweredGrace);
        if (ReferenceEquals(RewardSuccessEvent, waiting)) Unanswered(waiting, shown: true);
    }

    private void Unanswered(RewardVideoCallback waiting, bool shown)
    {
        var listeners = RewardVideoUnanswered;
        if (listeners == null || waiting == null) return;
        try { listeners(waiting, shown); }
        catch (Exception e) { Runtime.Log.Warn("ads: an unanswered-video listener failed: " + e.GetType().Name + ": " + e.Message); }
    }

    /// <summary>
    /// The mediation's answer for the video being shown: calls and clears the waiting callback.
    /// An exception in the callback goes on to the mediation, which logs it.
    /// </summary>
    public void VideoWatchedSuccessfully(bool isRewarded)
    {
        VideoInProgress = false;
        var cb = RewardSuccessEvent;
        if (cb == null) return;
        RewardSuccessEvent = null;
        cb(isRewarded);
    }

    /// <summary>A short message through the game's toast (the ads' own when the run has none).</summary>
    public void ShowToast(string msg) => Toast(msg);

    /// <summary>A short message through the game's toast, or the ads' own when the run has none.</summary>
    public static void Toast(string msg)
    {
        var ctx = GameContext.Current;
        var toast = ctx.Services.Get<IToast>();
        if (toast != null) toast.ShowToast(msg);
        else FallbackToast.Show(ctx.Runtime, msg);
    }

    // ------------------------------------------------------------------ popups after a level

    private static IRewardPopups Popups => GameContext.Current.Services.Get<IRewardPopups>();

    /// <summary>The rate popup after the listed levels while the player has not rated, else the share popup after its levels. Always false.</summary>
    public bool CheckAndDisplayRateNSharePopUp(int LvlNo)
    {
        var c = Configs;
        bool online = isWifi_OR_Data_Availble();
        var prefs = Runtime.Prefs;
        if (online && c.RatingPopInLevels.Contains(LvlNo) && prefs.GetString(SaveKeys.IsRated, "false") == "false") Popups?.OpenRate();
        else if (online && c.SharingPopInLevels.Contains(LvlNo)) Popups?.OpenShare();
        return false;
    }

    /// <summary>After a completed level: the gift box after its levels, else the watch-to-unlock popup while nothing was unlocked that way.</summary>
    public void CheckAndDisplayLCpopUp(int LvlNo)
    {
        if (!isWifi_OR_Data_Availble()) return;
        var c = Configs;
        if (c.GiftPopInLevels.Contains(LvlNo)) { Popups?.OpenGiftBox(); return; }
        if (c.WatchToUnlockPopList_LC.Contains(LvlNo) && Runtime.Prefs.GetInt(SaveKeys.UpgradeSingleItemWatch, 0) == 0) Popups?.OpenWatchToUnlock();
    }

    /// <summary>After a failed level: the watch-to-unlock popup after its levels.</summary>
    public void CheckAndDisplayLFpopUp(int LvlNo)
    {
        if (!isWifi_OR_Data_Availble()) return;
        if (Configs.WatchToUnlockPopList_LF.Contains(LvlNo)) Popups?.OpenWatchToUnlock();
    }

    public bool isWifi_OR_Data_Availble() => GameContext.Current.Platform.Network?.IsReachable == true;

    public void ShowRatePopUp() => Popups?.OpenRate();
    public void ShowSharePopUp() => Popups?.OpenShare();
    public void ShowSocialBtns() => GameContext.Current.Services.Get<IServicePages>()?.ShowSocialBtns();
    public void HideSocialBtns() => GameContext.Current.Services.Get<IServicePages>()?.HideSocialBtns();
    public void ShowAchievements() => GameContext.Current.Services.Get<IServicePages>()?.ShowAchievements();
    public void ShowLeaderBoards() => GameContext.Current.Services.Get<IServicePages>()?.ShowLeaderBoards();

    // ------------------------------------------------------------------ links

    private bool Open(string url) => !string.IsNullOrEmpty(url) && GameContext.Current.Platform.Links?.Open(url) == true;

    /// <summary>The publisher's developer page in the store.</summary>
    public void ShowMoreGames() => Open(Settings.StoreUrl(m_publisher));

    /// <summary>The publisher's privacy policy.</summary>
    public void PrivayPolicyClick() => Open(Settings.PrivacyUrl(m_publisher));

    public void YoutubeSubscribe(int rewardCoins) => Follow(Settings.YoutubeUrl, SaveKeys.YoutubeUsed, rewardCoins);
    public void TwitterFollow(int rewardCoins) => Follow(Settings.TwitterUrl, SaveKeys.TwitterUsed, rewardCoins);
    public void FBLike(int rewardCoins) => Follow(Settings.FacebookUrl, SaveKeys.FacebookUsed, rewardCoins);
    public void InstagramFollow(int rewardCoins) => Follow(Settings.InstagramUrl, SaveKeys.InstagramUsed, rewardCoins);
    public void FacebookShare(int rewardCoins) { }

    /// <summary>
    /// Opens a social page, marks it used and promises its coins. The promise is saved with the
    /// mark in one transaction, so coins not yet paid when the game ends are paid at the next launch.
    /// </summary>
    private void Follow(string url, string usedKey, int rewardCoins)
    {
        Open(url);
        int coins = Math.Max(0, rewardCoins);
        GameContext.Current.Progress.Transaction(b =>
        {
            b.SetString(usedKey, "true");
            if (coins >= 1) b.AddCounter(SaveKeys.PendingFollowCoins, coins);
        });
        if (coins >= 1) StartCoroutine(AddCoinsWithDelay(FollowRewardDelay, coins, RewardDescType.Sharing));
    }

    /// <summary>
    /// A routine: waits, then credits the coins. A follow reward (<see cref="RewardDescType.Sharing"/>)
    /// takes its coins off the saved promise in the same transaction.
    /// </summary>
    public IEnumerator<object> AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc)
    {
        if (waitTime > 0) yield return new WaitForSeconds(waitTime);
        GameContext.Current.Progress.Transaction(b =>
        {
            if (TypeofDesc == RewardDescType.Sharing)
            {
                int pending = b.GetInt(SaveKeys.PendingFollowCoins);
                if (pending > 0) b.SetInt(SaveKeys.PendingFollowCoins, Math.Max(0, pending - coins));
            }
            b.AddCoins(coins, TypeofDesc == RewardDescType.Sharing ? CoinSource.SocialFollow : CoinSource.RewardPopup);
        });
    }

    /// <summary>Pays the follow coins a run promised and ended before paying.</summary>
    private void PayPendingFollowCoins()
    {
        GameContext.Current.Progress.Transaction(b =>
        {
            int pending = b.GetInt(SaveKeys.PendingFollowCoins);
            if (pending <= 0) return;
            b.SetInt(SaveKeys.PendingFollowCoins, 0);
            b.AddCoins(pending, CoinSource.SocialFollow);
        });
    }

    // ------------------------------------------------------------------ accepted and ignored

    public void CheckGoogleSignIn() { }
    public void SubmitScore(int score) { }
    public void UnlockAchievements(int LvlNo) { }
    public void CheckNDisplayReopenPopups() { }
    public void setNextInterstitialAdIndex() { }
    public void setNextVideoAdIndex() { }
    public void SetInterstitalAdInpages() { }
    public void SetBannerAdInpages() { }
    public void EnableParticlesCamera() { }
    public void DisableParticlesCamera() { }
    public void Request_Banner_Ad() { }
    public void CheckNShowBannerAd() { }
    public void hideBannerAd() { }
}
