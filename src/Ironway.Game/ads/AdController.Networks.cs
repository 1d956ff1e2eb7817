/*
 * Requests and shows interstitials and rewarded videos over three networks, which the log lines
 * call network 1 (Admob), 2 (Tarvex) and 3 (IronSource). A request sets a requested flag and a
 * network callback later clears it; a failed load on network 1 or 2 hands the turn to the next
 * network in the preference order, up to a limit of turns. A show uses the network asked for if it
 * has an ad ready, otherwise the first ready one in the order. Rewarded videos end in Deliver,
 * which answers AdManager, and then the next video is asked for. Awake must fill the ids before
 * anything is initialised or requested.
 */
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Platform;

namespace Ironway.Game.Ads;

public partial class AdController : ITarvexListener
{
    public const string NotAvailableMessage = "Reward Ad not available at this time";
    /// <summary>The test device network 1 is told about.</summary>
    public const string TestDevice = "SIMULATOR";

    /// <summary>The publisher's values (ad units, placements, links, how the simulated networks behave).</summary>
    public AdSettings Settings = new();

    /// <summary>
    /// Null until the first request and again after a close; each request puts a new object here,
    /// so callbacks must not assume it is still the ad that raised them.
    /// </summary>
    public IAdmobInterstitial AdmobInterstitialAd;
    public IAdmobRewarded AdmobRewardedAd;
    public object AdmobBannerView;

    /// <summary>
    /// Filled on first use through the Networks property; read that property rather than this
    /// field, which may still be null.
    /// </summary>
    private AdNetworks _networks;
    private bool _ironSourceSubscribed;

    private AdNetworks Networks
    {
        get
        {
            // The set is fetched once and kept. FillEmpty therefore runs a single time per
            // controller, with the Settings object held at that moment, so a different Settings
            // must be assigned before the first access to any network.
            if (_networks != null) return _networks;
            _networks = GameContext.Current.Platform.Ads;
            SimulatedNetwork.FillEmpty(_networks, Runtime, Settings);
            return _networks;
        }
    }

    private IAdmobNetwork Admob => Networks.Admob;
    private ITarvexNetwork Tarvex => Networks.Tarvex;
    private IIronSourceNetwork IronSource => Networks.IronSource;

    public override void Awake()
    {
        // Makes this controller the one that AdController.Instance returns.
        GameContext.Current.Services.Set(this);
        // Only null ids are filled, so a value assigned before Awake wins over the settings, and
        // an empty string counts as assigned. Later changes to Settings do not reach these fields.
        AdmobInterstialID ??= Settings.AdmobInterstitialId;
        AdmobRewardedID ??= Settings.AdmobRewardedId;
        IronSourceID ??= Settings.IronSourceAppKey;
        TarvexGameID ??= Settings.TarvexGameId;
        Tarvex_Interstitial_PlacementID ??= Settings.TarvexInterstitialPlacement;
        Tarvex_Rewarded_PlacementID ??= Settings.TarvexRewardedPlacement;
    }

    public override void OnDestroy()
    {
        // Removes the registration only while it is still this controller's, so destroying an old
        // controller does not unregister a newer one that has taken its place.
        if (GameContext.Current.Services.Get<AdController>() == this) GameContext.Current.Services.Remove<AdController>();
    }

    public override void Start()
    {
        // the request flags start clear: a request made before this first frame (the start-up asks
        // for the first rewarded video at once) is in flight and must not be forgotten here
        Admob.SetRequestConfiguration(new[] { TestDevice }, ChildDirectedTag.Unspecified);
        // The outcome is only logged; requests do not wait for it.
        Admob.Initialize(ok => Log("network 1: initialised " + (ok ? "" : "with a failure")));
    }

    /// <summary>Initialises network 2 with <see cref="TarvexGameID"/> (called when the configuration document names it).</summary>
    public void InitTarvexAds() => Tarvex.Initialize(TarvexGameID, false, this);

    /// <summary>Initialises network 3 with <see cref="IronSourceID"/> for both its ad units (called when the configuration document names it).</summary>
    public void InitIronsource()
    {
        var net = IronSource;
        // Guards against a second call: subscribing again would run each handler twice, and one
        // closed video would then be delivered twice. The handlers are attached before Init so
        // that events raised during it are heard.
        if (!_ironSourceSubscribed)
        {
            _ironSourceSubscribed = true;
            var e = net.Events;
            e.SdkInitializationCompleted += ISSdkInitializationCompletedEvent;
            e.InterstitialAdReady += InterstitialAdReadyEvent;
            e.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
            e.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
            e.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
            e.InterstitialAdClicked += InterstitialAdClickedEvent;
            e.InterstitialAdOpened += InterstitialAdOpenedEvent;
            e.InterstitialAdClosed += InterstitialAdClosedEvent;
            e.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
            e.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
            e.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
            e.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
            e.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
            e.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
            e.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
            e.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        }
        // One call per ad unit, both with the same app key. These run on every call of the method,
        // unlike the subscription above.
        net.Init(IronSourceID, IronSourceUnit.RewardedVideo);
        net.Init(IronSourceID, IronSourceUnit.Interstitial);
        net.ShouldTrackNetworkState(true);
    }

    /// <summary>Passes the game's pause to network 3.</summary>
    public void OnApplicationPause(bool isPaused) => IronSource.OnApplicationPause(isPaused);

    private void Log(string line) => Runtime.Log.Debug(line);
    private static void Report(string what) => RunNotices.Ad(what);

    // ================================================================== interstitials: requests

    // the handlers each new ad of the first network is given, made with the controller: a request (the first comes at
    // a run's or a race's start) makes no delegates of its own
    private readonly Action _onAdmobLoaded, _onAdmobOpened, _onAdmobClosed, _onRewardedLoaded, _onRewardedOpening, _onRewardEarned, _onRewardedClosed;
    private readonly Action<string> _onAdmobFailedToLoad, _onRewardedFailedToLoad, _onRewardedFailedToShow;

    public AdController()
    {
        // Field initialisers cannot refer to instance methods, so the delegates are bound here.
        // They must be set before the first request, because adding a null delegate to an event
        // attaches nothing.
        _onAdmobLoaded = Admob_HandleOnAdLoaded; _onAdmobFailedToLoad = Admob_HandleOnAdFailedToLoad;
        _onAdmobOpened = Admob_HandleOnAdOpened; _onAdmobClosed = Admob_HandleOnAdClosed;
        _onRewardedLoaded = HandleRewardedAdLoaded; _onRewardedFailedToLoad = HandleRewardedAdFailedToLoad;
        _onRewardedOpening = HandleRewardedAdOpening; _onRewardedFailedToShow = HandleRewardedAdFailedToShow;
        _onRewardEarned = HandleUserEarnedReward; _onRewardedClosed = HandleRewardedAdClosed;
    }

    /// <summary>
    /// Starts a load on network 1 and returns at once; the result comes through the handlers
    /// attached below.
    /// </summary>
    public void RequestAdmobInterstitial()
    {
        // The flag stays set after a successful load and is cleared by a show or a failure, so it
        // blocks both a second request in flight and one made while a loaded ad is waiting.
        if (IsInterstitialAdRequested || (AdmobInterstitialAd != null && AdmobInterstitialAd.IsLoaded())) return;
        if (InterstitalLoopRequestTest)
        {
            // The skipped request still records its network and uses up a turn. With the default
            // order and a limit of 2, network 1 raises the count from 0 to 1, network 3 to 2, and
            // the hand-over then stops; without the count the two would call each other endlessly.
            CurrentInterstitialAdType_Request = AdType.Admob;
            IsInterstitialAdRequested = false;
            RequestInterstitialLoopCheckCount++;
            Report("skipped Admob interstitial (test)");
            Request_NextPossible_InterstitialAd();
            return;
        }
        // The previous ad is released before its reference is overwritten below.
        AdmobInterstitialAd?.Destroy();
        CurrentInterstitialAdType_Request = AdType.Admob;
        IsInterstitialAdRequested = true;
        RequestInterstitialLoopCheckCount++;
        var ad = Admob.CreateInterstitial(AdmobInterstialID);
        // Handlers, flag and field are all in place before Load, so an answer arriving during the
        // call finds consistent state.
        ad.Loaded += _onAdmobLoaded;
        ad.FailedToLoad += _onAdmobFailedToLoad;
        ad.Opening += _onAdmobOpened;
        ad.Closed += _onAdmobClosed;
        AdmobInterstitialAd = ad;
        Report("request Admob interstitial");
        ad.Load();
    }

    public void LoadTarvex_InterstitialAd()
    {
        // Network 2 offers no readiness query here, so its own loaded flag, set by the load
        // callback, stands in the guard.
        if (IsInterstitialAdRequested || IsInterstitialAdLoaded) return;
        CurrentInterstitialAdType_Request = AdType.Tarvex;
        // Raised ahead of the test branch, so a real and a skipped request both cost exactly one
        // turn.
        RequestInterstitialLoopCheckCount++;
        if (InterstitalLoopRequestTest)
        {
            IsInterstitialAdRequested = false;
            Report("skipped Tarvex interstitial (test)");
            Request_NextPossible_InterstitialAd();
            return;
        }
        IsInterstitialAdRequested = true;
        Report("request Tarvex interstitial");
        // The answer comes to the OnTarvexAds callbacks, for which InitTarvexAds registers this
        // controller as listener.
        Tarvex.Load(Tarvex_Interstitial_PlacementID);
    }

    public void RequestIronSourceInterstitialAd()
    {
        // Readiness is asked of the network itself. An early return here uses no turn and hands
        // nothing on, so a pass that reaches a network with an ad ready ends there.
        if (IsInterstitialAdRequested || IronSource.IsInterstitialReady()) return;
        if (InterstitalLoopRequestTest)
        {
            CurrentInterstitialAdType_Request = AdType.IronSource;
            IsInterstitialAdRequested = false;
            RequestInterstitialLoopCheckCount++;
            Report("skipped IronSource interstitial (test)");
            Request_NextPossible_InterstitialAd();
            return;
        }
        RequestInterstitialLoopCheckCount++;
        IsInterstitialAdRequested = true;
        CurrentInterstitialAdType_Request = AdType.IronSource;
        Report("request IronSource interstitial");
        IronSource.LoadInterstitial();
    }

    /// <summary>Hands the pass's turn to the network after the latest one in the order, until every entry has had its turn.</summary>
    public void Request_NextPossible_InterstitialAd()
    {
        // The count is only raised in this class, so it has to be set back to zero for a new pass
        // to get its full number of turns. The empty-order check also prevents a modulo by zero
        // below.
        if (RequestInterstitialLoopCheckCount >= possibleInterstitialRequestTypeCount || Interstital_Pref_Order.Count == 0) return;
        // Wraps round the order: with Admob, IronSource, a failure of Admob gives (0 + 1) % 2 = 1,
        // IronSource, and one of IronSource gives 0, Admob. A network missing from the order has
        // index -1, which leads to the first entry.
        int i = (Interstital_Pref_Order.IndexOf(CurrentInterstitialAdType_Request) + 1) % Interstital_Pref_Order.Count;
        switch (Interstital_Pref_Order[i])
        {
            case AdType.IronSource: RequestIronSourceInterstitialAd(); break;
            case AdType.Tarvex: LoadTarvex_InterstitialAd(); break;
            case AdType.Admob: RequestAdmobInterstitial(); break;
        }
    }

    // ================================================================== interstitials: shows

    private bool HasInterstitial(AdType t) => t switch
    {
        AdType.Admob => AdmobInterstitialAd != null && AdmobInterstitialAd.IsLoaded(),
        AdType.Tarvex => IsInterstitialAdLoaded,
        AdType.IronSource => IronSource.IsInterstitialReady(),
        _ => false,
    };

    /// <summary>Whether a network has an interstitial ready to show.</summary>
    public bool HasInterstitialReady(AdType t) => HasInterstitial(t);
    /// <summary>Whether a network has a rewarded video ready to show.</summary>
    public bool HasVideoReady(AdType t) => HasVideo(t);

    /// <summary>
    /// Callers must have checked HasInterstitial first, since the network 1 branch uses the ad
    /// object without a null check.
    /// </summary>
    private void ShowInterstitialOf(AdType t)
    {
        // Cleared at the show rather than at the close, so the next interstitial can be requested
        // while this one is still on screen.
        IsInterstitialAdRequested = false;
        Report("shown " + t + " interstitial");
        switch (t)
        {
            case AdType.Admob: AdmobInterstitialAd.Show(); break;
            // The loaded flag is dropped before the show, so one load allows one show.
            case AdType.Tarvex: IsInterstitialAdLoaded = false; Tarvex.Show(Tarvex_Interstitial_PlacementID); break;
            case AdType.IronSource: IronSource.ShowInterstitial(); break;
        }
    }

    /// <summary>
    /// When this network has nothing ready, the whole order is tried from its start, whichever
    /// network was asked for.
    /// </summary>
    public void ShowAdmobInterstitial() { if (HasInterstitial(AdType.Admob)) ShowInterstitialOf(AdType.Admob); else Show_NextPossible_InterstitialAd(); }
    public void Show_TarvexInterstitialAd() { if (HasInterstitial(AdType.Tarvex)) ShowInterstitialOf(AdType.Tarvex); else Show_NextPossible_InterstitialAd(); }
    public void ShowIronSourceInterstitialAd() { if (HasInterstitial(AdType.IronSource)) ShowInterstitialOf(AdType.IronSource); else Show_NextPossible_InterstitialAd(); }
    public bool IsIronSourceInterstitialAdAvailable() => IronSource.IsInterstitialReady();

    /// <summary>Shows the first interstitial the order has ready; nothing when none has one.</summary>
    public void Show_NextPossible_InterstitialAd()
    {
        // The order decides, not the latest request. A network outside the order is not
        // considered: by default a loaded Tarvex ad is reached only through
        // Show_TarvexInterstitialAd.
        foreach (var t in Interstital_Pref_Order)
            if (HasInterstitial(t)) { ShowInterstitialOf(t); return; }
        Log("no interstitial ready in any network");
        Report("none interstitial");
    }

    // ================================================================== rewarded videos: requests

    public void RequestAdmobRewardedAd()
    {
        // Unlike the interstitial flag, this one is not cleared by a show but when the video
        // closes or fails to load, so no further rewarded request starts while a video is playing.
        if (IsRewardAdRequested || (AdmobRewardedAd != null && AdmobRewardedAd.IsLoaded())) return;
        if (RewardedLoopRequestTest)
        {
            CurrentRewardAdType_Request = AdType.Admob;
            IsRewardAdRequested = false;
            RequestRewardedLoopCheckCount++;
            Report("skipped Admob rewarded (test)");
            Request_NextPossible_RewardedAd();
            return;
        }
        // Releases the earlier video before a new one takes over the field.
        AdmobRewardedAd?.Destroy();
        CurrentRewardAdType_Request = AdType.Admob;
        IsRewardAdRequested = true;
        RequestRewardedLoopCheckCount++;
        var ad = Admob.CreateRewarded(AdmobRewardedID);
        ad.Loaded += _onRewardedLoaded;
        ad.FailedToLoad += _onRewardedFailedToLoad;
        ad.Opening += _onRewardedOpening;
        ad.FailedToShow += _onRewardedFailedToShow;
        ad.EarnedReward += _onRewardEarned;
        ad.Closed += _onRewardedClosed;
        AdmobRewardedAd = ad;
        Report("request Admob rewarded");
        ad.Load();
    }

    public void LoadTarvex_RewardedAd()
    {
        // The loaded flag covers a video that is waiting to be shown, the requested flag one that
        // is loading or playing.
        if (IsRewardAdRequested || IsRewardedAdLoaded) return;
        RequestRewardedLoopCheckCount++;
        if (RewardedLoopRequestTest)
        {
            CurrentRewardAdType_Request = AdType.Tarvex;
            IsRewardAdRequested = false;
            Report("skipped Tarvex rewarded (test)");
            Request_NextPossible_RewardedAd();
            return;
        }
        IsRewardAdRequested = true;
        CurrentRewardAdType_Request = AdType.Tarvex;
        Report("request Tarvex rewarded");
        Tarvex.Load(Tarvex_Rewarded_PlacementID);
    }

    /// <summary>Hands the rewarded pass's turn on; network 3 is never asked (it keeps its video loaded by itself).</summary>
    public void Request_NextPossible_RewardedAd()
    {
        // With the default limit of 1, the first request already brings the count to 1, so its
        // failure ends the pass without a hand-over.
        if (RequestRewardedLoopCheckCount >= possibleRewardedRequestTypeCount || Rewarded_Pref_Order.Count == 0) return;
        int i = (Rewarded_Pref_Order.IndexOf(CurrentRewardAdType_Request) + 1) % Rewarded_Pref_Order.Count;
        // An IronSource entry matches no case, so the pass stops there. With a limit of 2 and the
        // default order, a failed Admob request would land on index 1, IronSource, and request
        // nothing.
        switch (Rewarded_Pref_Order[i])
        {
            case AdType.Tarvex: LoadTarvex_RewardedAd(); break;
            case AdType.Admob: RequestAdmobRewardedAd(); break;
        }
    }

    // ================================================================== rewarded videos: shows

    private bool HasVideo(AdType t) => t switch
    {
        AdType.Admob => AdmobRewardedAd != null && AdmobRewardedAd.IsLoaded(),
        AdType.Tarvex => IsRewardedAdLoaded,
        AdType.IronSource => IronSource.IsRewardedVideoAvailable(),
        _ => false,
    };

    /// <summary>
    /// Needs HasVideo to have been true for the same network, and resets whatever that network's
    /// closing handler will read.
    /// </summary>
    private void ShowVideoOf(AdType t)
    {
        Report("shown " + t + " rewarded");
        switch (t)
        {
            // The counter pairs the reward and close signals of one video. It is reset at the show
            // and not at the request, because a reward can arrive after the close has already
            // asked for the next video.
            case AdType.Admob: RewardCheckCount = 0; AdmobRewardedAd.Show(); break;
            case AdType.Tarvex: IsRewardedAdLoaded = false; Tarvex.Show(Tarvex_Rewarded_PlacementID); break;
            // The close handler delivers this flag, so a true left by an earlier video would
            // reward one that was abandoned.
            case AdType.IronSource: IsVideoRewarded = false; IronSource.ShowRewardedVideo(); break;
        }
    }

    public void ShowAdmobRewardedAd() { if (HasVideo(AdType.Admob)) ShowVideoOf(AdType.Admob); else Show_NextPossible_RewardAd(); }
    public void Show_TarvexRewardedAd() { if (HasVideo(AdType.Tarvex)) ShowVideoOf(AdType.Tarvex); else Show_NextPossible_RewardAd(); }
    public void ShowIronSourceRewardedVideo() { if (HasVideo(AdType.IronSource)) ShowVideoOf(AdType.IronSource); else Show_NextPossible_RewardAd(); }
    public bool IsIronSourceRewardedVideoAvailable() => IronSource.IsRewardedVideoAvailable();

    /// <summary>Shows the first rewarded video the order has ready; the "not available" message when none has one.</summary>
    public void Show_NextPossible_RewardAd()
    {
        // Takes the first ready network in order; a Tarvex video is skipped here unless Tarvex has
        // been added to the order.
        foreach (var t in Rewarded_Pref_Order)
            if (HasVideo(t)) { ShowVideoOf(t); return; }
        NotAvailable();
    }

    /// <summary>No video to show: the player is told, and the waiting callback stays unanswered.</summary>
    internal void NotAvailable()
    {
        Report("not available rewarded");
        var manager = AdManager.instance;
        // Without a manager there is no waiting video to settle, so only the static toast is
        // shown.
        if (manager != null) { manager.ShowToast(NotAvailableMessage); manager.VideoNotShown(); }
        else AdManager.Toast(NotAvailableMessage);
    }

    /// <summary>A rewarded video asked for could not be shown after all: the player is told, and a new ask can start one.</summary>
    private void ShowFailed()
    {
        // Acts only while the manager has a video in progress; a missing manager makes the
        // comparison false, so nothing happens then.
        if (AdManager.instance?.VideoInProgress == true) NotAvailable();
    }

    // ================================================================== banners (not shown in this game)

    public void Request_NextPossible_BannerAd() { }
    public void Show_NextPossible_BannerAd() { }

    // ================================================================== outcome

    /// <summary>Answers the waiting callback; false when the callback threw (the exception is logged).</summary>
    private bool Deliver(AdType network, bool isRewarded)
    {
        Report("rewarded " + network + " " + (isRewarded ? "true" : "false"));
        try
        {
            // An exception in the game's callback must not escape into the network's event. With
            // no manager the call is skipped and the method still returns true.
            AdManager.instance?.VideoWatchedSuccessfully(isRewarded);
            return true;
        }
        catch (Exception e)
        {
            Runtime.Log.Warn("a rewarded-video callback failed (" + network + "): " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Callers clear the requested flag first; otherwise a request for the same kind would return
    /// at its guard.
    /// </summary>
    private static void NextVideo() => AdManager.instance?.RequestRewardVideo();

    // ------------------------------------------------------------------ network 1 interstitial

    public void Admob_HandleOnAdLoaded() { Log("network 1: interstitial loaded"); Report("loaded Admob interstitial"); }

    public void Admob_HandleOnAdFailedToLoad(string error)
    {
        Report("failed Admob interstitial: " + error);
        // Must come before the hand-over, because the next network's request returns at once while
        // the flag is set.
        IsInterstitialAdRequested = false;
        Request_NextPossible_InterstitialAd();
    }

    public void Admob_HandleOnAdOpened() => Log("network 1: interstitial opened");

    public void Admob_HandleOnAdClosed()
    {
        Report("closed Admob interstitial");
        // A set flag means another interstitial was requested during the show, and the field may
        // already hold that new ad. Destroying it here would throw away the load in progress.
        if (IsInterstitialAdRequested) return;
        AdmobInterstitialAd?.Destroy();
        AdmobInterstitialAd = null;
    }

    // ------------------------------------------------------------------ network 1 rewarded

    public void HandleRewardedAdLoaded() { Log("network 1: rewarded loaded"); Report("loaded Admob rewarded"); }

    public void HandleRewardedAdFailedToLoad(string error)
    {
        Report("failed Admob rewarded: " + error);
        // Cleared before the hand-over for the same reason as with interstitials: the next request
        // would be refused otherwise.
        IsRewardAdRequested = false;
        Request_NextPossible_RewardedAd();
    }

    public void HandleRewardedAdOpening() => Log("network 1: rewarded opening");
    public void HandleRewardedAdFailedToShow(string error)
    {
        Log("network 1: rewarded failed to show: " + error);
        ShowFailed();
    }

    /// <summary>
    /// Records the reward; it answers the manager itself only when the close came first.
    /// </summary>
    public void HandleUserEarnedReward()
    {
        IsVideoRewarded = true;
        // The test reads the count before raising it, so the second of the two signals delivers.
        // Reward then close: 0 here, 1 in the close handler, which delivers. Close then reward: 0
        // there, 1 here. A further signal sees 2 and delivers nothing, keeping it to one answer
        // per show.
        if (RewardCheckCount++ == 1) Deliver(AdType.Admob, true);
    }

    public void HandleRewardedAdClosed()
    {
        Report("closed Admob rewarded");
        // The flag and the ad object are cleared before NextVideo below, since either could make
        // the new request return early.
        IsRewardAdRequested = false;
        AdmobRewardedAd?.Destroy();
        AdmobRewardedAd = null;
        // closed first: the reward may still follow; if it does not, the video was closed before its end
        if (RewardCheckCount++ == 1) Deliver(AdType.Admob, IsVideoRewarded);
        else AdManager.instance?.VideoClosedUnanswered();
        // Runs whether or not the reward was delivered and even if the callback threw, as
        // Deliver's result is not used here.
        NextVideo();
    }

    // ------------------------------------------------------------------ network 2

    public void OnInitializationComplete() => Log("network 2: initialised");
    public void OnInitializationFailed(string error) => Log("network 2: initialisation failed: " + error);

    public void OnTarvexAdsAdLoaded(string placementId)
    {
        // Both ad kinds share this callback and are told apart by placement id; an id matching
        // neither is ignored. The requested flag stays set, because the ad is now waiting to be
        // shown.
        if (placementId == Tarvex_Interstitial_PlacementID) { IsInterstitialAdLoaded = true; Report("loaded Tarvex interstitial"); }
        else if (placementId == Tarvex_Rewarded_PlacementID) { IsRewardedAdLoaded = true; Report("loaded Tarvex rewarded"); }
    }

    public void OnTarvexAdsFailedToLoad(string placementId, string error)
    {
        // Each kind has its own flag and its own pass, so a failed interstitial does not disturb a
        // rewarded request.
        if (placementId == Tarvex_Interstitial_PlacementID)
        {
            Report("failed Tarvex interstitial: " + error);
            IsInterstitialAdRequested = false;
            Request_NextPossible_InterstitialAd();
        }
        else if (placementId == Tarvex_Rewarded_PlacementID)
        {
            Report("failed Tarvex rewarded: " + error);
            IsRewardAdRequested = false;
            Request_NextPossible_RewardedAd();
        }
    }

    public void OnTarvexAdsShowFailure(string placementId, string error)
    {
        Log("network 2: " + placementId + " failed to show: " + error);
        // Only a failed rewarded video concerns the player, who is waiting for an outcome; a
        // failed interstitial is just logged.
        if (placementId == Tarvex_Rewarded_PlacementID) ShowFailed();
    }
    public void OnTarvexAdsShowStart(string placementId) => Log("network 2: " + placementId + " started");
    public void OnTarvexAdsShowClick(string placementId) => Log("network 2: " + placementId + " clicked");

    public void OnTarvexAdsShowComplete(string placementId, TarvexCompletionState state)
    {
        // Any placement other than the rewarded one is treated as an interstitial, which has no
        // outcome to deliver.
        if (placementId != Tarvex_Rewarded_PlacementID) { Report("closed Tarvex interstitial"); return; }
        Report("closed Tarvex rewarded");
        // Anything but Completed is delivered as false, so the waiting callback is answered for a
        // video that was cut short too.
        Deliver(AdType.Tarvex, state == TarvexCompletionState.Completed);
        // Cleared after the delivery but before NextVideo: a request made inside the callback is
        // still refused, while the one that follows can go through.
        IsRewardAdRequested = false;
        NextVideo();
    }

    // ------------------------------------------------------------------ network 3

    public void ISSdkInitializationCompletedEvent() => Log("network 3: initialised");
    public void InterstitialAdReadyEvent() => Report("loaded IronSource interstitial");

    public void InterstitialAdLoadFailedEvent(string error)
    {
        Report("failed IronSource interstitial: " + error);
        // Frees the flag without handing the turn on; in the default order this network is the
        // last entry.
        IsInterstitialAdRequested = false;
    }

    public void InterstitialAdShowSucceededEvent() => Log("network 3: interstitial shown");
    public void InterstitialAdShowFailedEvent(string error) => Log("network 3: interstitial failed to show: " + error);
    public void InterstitialAdClickedEvent() => Log("network 3: interstitial clicked");
    public void InterstitialAdOpenedEvent() => Log("network 3: interstitial opened");
    public void InterstitialAdClosedEvent() => Report("closed IronSource interstitial");
    public void RewardedVideoAdOpenedEvent() { }
    public void RewardedVideoAdClickedEvent() { }
    /// <summary>
    /// Only the change to available is reported. Nothing is stored, because HasVideo asks the
    /// network directly.
    /// </summary>
    public void RewardedVideoAvailabilityChangedEvent(bool available) { if (available) Report("loaded IronSource rewarded"); }
    /// <summary>
    /// Just remembers the reward; the answer is given when the video closes.
    /// </summary>
    public void RewardedVideoAdRewardedEvent() => IsVideoRewarded = true;
    public void RewardedVideoAdShowFailedEvent(string error) => ShowFailed();
    public void RewardedVideoAdStartedEvent() { }
    public void RewardedVideoAdEndedEvent() { }

    public void RewardedVideoAdClosedEvent()
    {
        Report("closed IronSource rewarded");
        // when the callback fails here, the flag and the next request are left as they are
        if (!Deliver(AdType.IronSource, IsVideoRewarded)) return;
        IsRewardAdRequested = false;
        NextVideo();
    }
}
