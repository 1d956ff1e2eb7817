using Ironway.Game.Core;
using Ironway.Engine;

namespace Ironway.Game.Ads;

/// <summary>
/// The mediation over the three ad networks: per network and ad kind a request, a show and an
/// is-available query, the requested and loaded flags, the request fall-through (the next network
/// of the preference order when a request fails) and the show fall-through (the first network that
/// has an ad ready). Every network's end-of-video signals become one
/// <see cref="AdManager.VideoWatchedSuccessfully"/> per video. Lives in the start scene for the
/// whole run. The networks themselves are behind the platform's ad network interfaces.
/// </summary>
public partial class AdController : Component
{
    public enum AdType { Admob = 0, Tarvex = 1, IronSource = 2 }

    /// <summary>The controller of the running game, or none.</summary>
    public static AdController Instance => GameContext.Current.Services.Get<AdController>();

    public string AdmobInterstialID;
    public string AdmobRewardedID;
    public string IronSourceID;
    public string TarvexGameID;
    public string Tarvex_Interstitial_PlacementID;
    public string Tarvex_Rewarded_PlacementID;
    public bool IsInterstitialAdRequested;
    public bool IsRewardAdRequested;
    public bool IsBannerAdRequested, IsAdmobBannerAdLoaded, IsShowingAdmobBannerAd, IsIronsourceBannerAdLoaded, IsShowingIronsourceBannerAd;
    public int possibleInterstitialRequestTypeCount = 2;
    public int possibleRewardedRequestTypeCount = 1;
    public int possibleBannerRequestTypeCount = 1;
    public int RequestInterstitialLoopCheckCount;
    public int RequestRewardedLoopCheckCount;
    public int RequestBannerLoopCheckCount;
    public AdType CurrentInterstitialAdType_Request = AdType.Admob;
    public AdType CurrentRewardAdType_Request = AdType.Admob;
    public AdType CurrentBannerAdType_Request = AdType.Admob;
    public readonly List<AdType> Interstital_Pref_Order = new() { AdType.Admob, AdType.IronSource };
    public readonly List<AdType> Rewarded_Pref_Order = new() { AdType.Admob, AdType.IronSource };
    public readonly List<AdType> Banner_Pref_Order = new() { AdType.Admob, AdType.IronSource };
    public bool IsVideoRewarded;
    /// <summary>A developer's switches: requests are skipped as if they failed, to try the fall-through. Off unless set.</summary>
    public bool InterstitalLoopRequestTest, RewardedLoopRequestTest, BannerLoopRequestTest;
    public bool IsAdMobTest;
    public bool IsInterstitialAdLoaded;
    public bool IsRewardedAdLoaded;
    public int RewardCheckCount;




}
