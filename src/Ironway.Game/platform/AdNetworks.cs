namespace Ironway.Game.Platform;

/// <summary>
/// The ad networks a run may show ads through, one property each. A slot left empty is filled
/// by the ad mediation with the game's own simulated network, whose random draws come from a
/// stream of its own derived from <see cref="Seed"/>.
/// </summary>
public sealed class AdNetworks
{
    public IAdmobNetwork Admob;
    public ITarvexNetwork Tarvex;
    public IIronSourceNetwork IronSource;
    /// <summary>The run's seed (--seed), from which each simulated network derives its own random stream.</summary>
    public int Seed = 1;
}

// ---------------------------------------------------------------- network 1

/// <summary>How network 1 is told to treat the player as a child.</summary>
public enum ChildDirectedTag { Unspecified, True, False }

/// <summary>
/// Network 1: a request configuration, an initialisation that reports its completion, and one ad
/// object per ad unit for interstitials and rewarded videos.
/// </summary>
public interface IAdmobNetwork
{
    void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds, ChildDirectedTag childDirected);
    void Initialize(Action<bool> completed);
    IAdmobInterstitial CreateInterstitial(string adUnitId);
    IAdmobRewarded CreateRewarded(string adUnitId);
}

/// <summary>One ad of network 1: load it, ask whether it is loaded, show it, destroy it. Its events come on the game's main thread.</summary>
public interface IAdmobAd
{
    string AdUnitId { get; }
    event Action Loaded;
    event Action<string> FailedToLoad;
    event Action Opening;
    event Action Closed;
    void Load();
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IAdmobInterstitial : IAdmobAd { }

/// <summary>A rewarded video of network 1: earned-reward and closed arrive in either order.</summary>
public interface IAdmobRewarded : IAdmobAd
{
    event Action<string> FailedToShow;
    event Action EarnedReward;
}

// ---------------------------------------------------------------- network 2

/// <summary>How a network 2 ad ended.</summary>
public enum TarvexCompletionState { Completed, Skipped, Unknown }

/// <summary>What network 2 tells the game; every call on the game's main thread.</summary>
public interface ITarvexListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error);
    void OnTarvexAdsAdLoaded(string placementId);
    void OnTarvexAdsFailedToLoad(string placementId, string error);
    void OnTarvexAdsShowFailure(string placementId, string error);
    void OnTarvexAdsShowStart(string placementId);
    void OnTarvexAdsShowClick(string placementId);
    void OnTarvexAdsShowComplete(string placementId, TarvexCompletionState state);
}

/// <summary>Network 2: initialised with a game id, a test-mode flag and a listener; loads and shows by placement name.</summary>
public interface ITarvexNetwork
{
    void Initialize(string gameId, bool testMode, ITarvexListener listener);
    void Load(string placementId);
    void Show(string placementId);
}

// ---------------------------------------------------------------- network 3

/// <summary>The ad units network 3 is initialised for.</summary>
public enum IronSourceUnit { RewardedVideo, Interstitial }

/// <summary>Network 3's events, raised on the game's main thread.</summary>
public sealed class IronSourceEvents
{
    public event Action SdkInitializationCompleted;
    public event Action InterstitialAdReady;
    public event Action<string> InterstitialAdLoadFailed;
    public event Action InterstitialAdShowSucceeded;
    public event Action<string> InterstitialAdShowFailed;
    public event Action InterstitialAdClicked;
    public event Action InterstitialAdOpened;
    public event Action InterstitialAdClosed;
    public event Action RewardedVideoAdOpened;
    public event Action RewardedVideoAdClicked;
    public event Action RewardedVideoAdClosed;
    public event Action<bool> RewardedVideoAvailabilityChanged;
    public event Action RewardedVideoAdRewarded;
    public event Action<string> RewardedVideoAdShowFailed;
    public event Action RewardedVideoAdStarted;
    public event Action RewardedVideoAdEnded;

    public void RaiseSdkInitializationCompleted() => SdkInitializationCompleted?.Invoke();
    public void RaiseInterstitialAdReady() => InterstitialAdReady?.Invoke();
    public void RaiseInterstitialAdLoadFailed(string error) => InterstitialAdLoadFailed?.Invoke(error);
    public void RaiseInterstitialAdShowSucceeded() => InterstitialAdShowSucceeded?.Invoke();
    public void RaiseInterstitialAdShowFailed(string error) => InterstitialAdShowFailed?.Invoke(error);
    public void RaiseInterstitialAdClicked() => InterstitialAdClicked?.Invoke();
    public void RaiseInterstitialAdOpened() => InterstitialAdOpened?.Invoke();
    public void RaiseInterstitialAdClosed() => InterstitialAdClosed?.Invoke();
    public void RaiseRewardedVideoAdOpened() => RewardedVideoAdOpened?.Invoke();
    public void RaiseRewardedVideoAdClicked() => RewardedVideoAdClicked?.Invoke();
    public void RaiseRewardedVideoAdClosed() => RewardedVideoAdClosed?.Invoke();
    public void RaiseRewardedVideoAvailabilityChanged(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);
    public void RaiseRewardedVideoAdRewarded() => RewardedVideoAdRewarded?.Invoke();
    public void RaiseRewardedVideoAdShowFailed(string error) => RewardedVideoAdShowFailed?.Invoke(error);
    public void RaiseRewardedVideoAdStarted() => RewardedVideoAdStarted?.Invoke();
    public void RaiseRewardedVideoAdEnded() => RewardedVideoAdEnded?.Invoke();
}

/// <summary>
/// Network 3: initialised with an application key per ad unit; loads interstitials on request and
/// keeps a rewarded video loaded by itself; told when the game pauses; can track the network state.
/// </summary>
public interface IIronSourceNetwork
{
    IronSourceEvents Events { get; }
    void Init(string appKey, IronSourceUnit unit);
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();
    void OnApplicationPause(bool isPaused);
    void ShouldTrackNetworkState(bool track);
}
