/*
 * Stands in for the three ad networks and the platform around them, so that ad tests decide by
 * hand when an ad fills, fails, opens, closes or pays its reward. The fakes record the calls they
 * get in public fields and raise callbacks when a test tells them to. AdRig.Start wires them into
 * a fresh Runtime, builds the persistent ad objects, adjusts their configuration and loads an
 * empty scene. A test then drives AdManager through M, moves time with Frames or RunFor, and reads
 * the fakes, AdEvents and Answers.
 */
using Ironway.Engine;
using Ironway.Engine.Prefs;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Platform;
using Ironway.Tests.Support;
using static Ironway.Game.Ads.AdController;

namespace Ironway.Tests.Ads;

/// <summary>Network 1 under the test's hand: each ad object waits for the test to fill, fail, close or reward it.</summary>
public sealed class FakeAdmob : IAdmobNetwork
{
    /// <summary>
    /// Keeps created ads in creation order and drops none, destroyed ones included, so Last() is
    /// the newest request and Single() also proves that no second ad was created.
    /// </summary>
    public readonly List<FakeAdmobAd> Ads = new();
    public IReadOnlyList<string> TestDevices;
    public ChildDirectedTag Child = (ChildDirectedTag)(-1);
    public int Initialised;
    public void SetRequestConfiguration(IReadOnlyList<string> ids, ChildDirectedTag tag) { TestDevices = ids; Child = tag; }
    /// <summary>
    /// Reports success before returning, so the caller's completion handler runs inside its own
    /// Initialize call.
    /// </summary>
    public void Initialize(Action<bool> completed) { Initialised++; completed(true); }
    public IAdmobInterstitial CreateInterstitial(string id) { var a = new FakeAdmobAd(id, false); Ads.Add(a); return a; }
    public IAdmobRewarded CreateRewarded(string id) { var a = new FakeAdmobAd(id, true); Ads.Add(a); return a; }
    /// <summary>
    /// Filtered anew at each enumeration, so a query held by a test also sees ads created later.
    /// </summary>
    public IEnumerable<FakeAdmobAd> Interstitials => Ads.Where(a => !a.Rewarded);
    public IEnumerable<FakeAdmobAd> Videos => Ads.Where(a => a.Rewarded);
}

public sealed class FakeAdmobAd(string id, bool rewarded) : IAdmobInterstitial, IAdmobRewarded
{
    public readonly bool Rewarded = rewarded;
    public int Loads, Shows;
    public bool IsLoadedNow, Destroyed;
    public string AdUnitId => id;
    public event Action Loaded, Opening, Closed, EarnedReward;
    public event Action<string> FailedToLoad, FailedToShow;
    public void Load() => Loads++;
    /// <summary>
    /// A destroyed ad counts as not loaded even after Fill, although IsLoadedNow itself stays true.
    /// </summary>
    public bool IsLoaded() => IsLoadedNow && !Destroyed;
    /// <summary>
    /// Uses up the load and raises Opening but not Closed: the ad stays open until the test calls
    /// Close. IsLoaded is not checked, so Shows also counts a call on an empty ad.
    /// </summary>
    public void Show() { Shows++; IsLoadedNow = false; Opening?.Invoke(); }
    public void Destroy() => Destroyed = true;
    /// <summary>
    /// The flag is set before the event, so a Loaded handler that asks IsLoaded at once gets true.
    /// </summary>
    public void Fill() { IsLoadedNow = true; Loaded?.Invoke(); }
    public void Fail() => FailedToLoad?.Invoke("no fill");
    public void Close() => Closed?.Invoke();
    public void Earn() => EarnedReward?.Invoke();
    public void ShowFailed() => FailedToShow?.Invoke("test");
}

/// <summary>Network 2 under the test's hand.</summary>
public sealed class FakeTarvex : ITarvexNetwork
{
    public ITarvexListener Listener;
    public string GameId;
    /// <summary>
    /// Null until Initialize runs, which keeps an uninitialised network apart from an explicit
    /// false.
    /// </summary>
    public bool? TestMode;
    public readonly List<string> Loads = new(), Shows = new();
    /// <summary>
    /// Stores the listener without calling it; a test plays the network's answers through Listener.
    /// </summary>
    public void Initialize(string gameId, bool testMode, ITarvexListener listener) { GameId = gameId; TestMode = testMode; Listener = listener; }
    public void Load(string placement) => Loads.Add(placement);
    public void Show(string placement) => Shows.Add(placement);
}

/// <summary>Network 3 under the test's hand.</summary>
public sealed class FakeIronSource : IIronSourceNetwork
{
    public IronSourceEvents Events { get; } = new();
    public bool InterstitialReady, VideoAvailable, Paused, Tracking;
    public int InterstitialLoads, InterstitialShows, VideoShows;
    public readonly List<(string key, IronSourceUnit unit)> Inits = new();
    public void Init(string appKey, IronSourceUnit unit) => Inits.Add((appKey, unit));
    public void LoadInterstitial() => InterstitialLoads++;
    public bool IsInterstitialReady() => InterstitialReady;
    /// <summary>
    /// Showing consumes the readiness, so a second show needs the test to set InterstitialReady
    /// again.
    /// </summary>
    public void ShowInterstitial() { InterstitialShows++; InterstitialReady = false; }
    public bool IsRewardedVideoAvailable() => VideoAvailable;
    public void ShowRewardedVideo() { VideoShows++; VideoAvailable = false; }
    public void OnApplicationPause(bool isPaused) => Paused = isPaused;
    public void ShouldTrackNetworkState(bool track) => Tracking = track;
}

public sealed class SetNetwork : INetworkStatus { public bool IsReachable { get; set; } = true; }
public sealed class HeldToasts : IToast { public readonly List<string> Shown = new(); public void ShowToast(string msg) => Shown.Add(msg); }
/// <summary>
/// Open answers true for any address, so callers take the path of a link that opened.
/// </summary>
public sealed class HeldLinks : ILinkOpener { public readonly List<string> Opened = new(); public bool Open(string url) { Opened.Add(url); return true; } }
public sealed class HeldScreen : IScreenControl
{
    /// <summary>
    /// Records repeats as well as changes, so a test can check the exact sequence of requests.
    /// </summary>
    public readonly List<bool> Asked = new();
    public bool FullScreen => false;
    public void KeepAwake(bool on) => Asked.Add(on);
    public void SetFullScreen(bool on) { }
}
public sealed class HeldPopups : IRewardPopups
{
    public readonly List<string> Opened = new();
    public void OpenRate() => Opened.Add("Rate");
    public void OpenShare() => Opened.Add("Share");
    public void OpenGiftBox() => Opened.Add("GiftBox");
    public void OpenWatchToUnlock() => Opened.Add("WatchToUnlock");
    public void OpenMenuAd() => Opened.Add("MenuAd");
}

/// <summary>
/// The scheduler and the mediation on their own in a run of two empty scenes (a start scene and a
/// menu at build index 1), with networks, toast, popups, links and screen the test can see.
/// </summary>
public sealed class AdRig
{
    public const float Dt = 1f / 60f;
    public Runtime Rt { get; }
    public AdManager M { get; private set; }
    public AdController C { get; private set; }
    public readonly FakeAdmob N1 = new();
    public readonly FakeTarvex N2 = new();
    public readonly FakeIronSource N3 = new();
    public readonly HeldToasts Toasts = new();
    public readonly HeldPopups Popups = new();
    public readonly HeldLinks Links = new();
    public readonly HeldScreen Screen = new();
    public readonly SetNetwork Network = new();
    public readonly List<string> AdEvents = new();
    public readonly List<bool> Answers = new();

    public Ad_Configs Configs => M.M_Ad_Configs;

    /// <summary>
    /// Prepares the run before the ad objects exist: Start calls AdsFixture.Persistent afterwards,
    /// so the networks and services are already in place when those objects come up.
    /// </summary>
    private AdRig(IPreferenceStore prefs, bool simulated)
    {
        Rt = new Runtime { RethrowExceptions = true };
        Rt.Log.Sink = null;
        Rt.MakeCurrent();
        if (prefs != null) Rt.Prefs = prefs;
        var ctx = GameContext.Of(Rt);
        ctx.Platform.Network = Network;
        ctx.Platform.Links = Links;
        ctx.Platform.Screen = Screen;
        // In a simulated run the platform keeps its own networks, and N1, N2 and N3 see no calls.
        if (!simulated) { ctx.Platform.Ads.Admob = N1; ctx.Platform.Ads.Tarvex = N2; ctx.Platform.Ads.IronSource = N3; }
        ctx.Services.Set<IToast>(Toasts);
        ctx.Services.Set<IRewardPopups>(Popups);
        ctx.Run.AdHappened += AdEvents.Add;
        Rt.RegisterScene("Start", 0, _ => { });
        Rt.RegisterScene("Menu", 1, _ => { });
        Rt.RegisterScene("Other", 2, _ => { });
    }

    /// <summary>
    /// A run whose configuration has the ads on with <paramref name="configure"/>'s changes; the
    /// preference orders follow the rotation lists as the start-up sets them. With
    /// <paramref name="simulated"/> the game's own networks are used instead of the fakes.
    /// </summary>
    public static AdRig Start(Action<Ad_Configs> configure = null, IPreferenceStore prefs = null, bool simulated = false, Action<Runtime> beforeAds = null)
    {
        // The order matters: beforeAds sees the run without the ad objects, configure sees their
        // configuration, and the steps after it use the values it set.
        var rig = new AdRig(prefs, simulated);
        beforeAds?.Invoke(rig.Rt);
        rig.M = AdsFixture.Persistent(rig.Rt);
        rig.C = AdController.Instance;
        var c = rig.Configs;
        c.IsAdsOn = 1;
        configure?.Invoke(c);
        // Puts the last ad a full delay in the past: with AdDelay 90 this is -90, so the first ad
        // is not held back. It follows configure because that may change AdDelay.
        c.LastAdShownTime = -c.AdDelay;
        rig.Orders();
        rig.Rt.LoadScene("Start");
        rig.Frames(1);
        return rig;
    }

    /// <summary>The controller's orders and pass limits from the configuration's rotation lists.</summary>
    public void Orders()
    {
        // Clears first, so a second call does not pile up entries. Codes 1 to 3 become AdType
        // values 0 to 2 and other codes are skipped. With both lists at 1, 2, 3 each order gets
        // three entries, and the limits are 3 for interstitials and 2 for rewarded videos.
        var c = Configs;
        C.Interstital_Pref_Order.Clear();
        C.Rewarded_Pref_Order.Clear();
        C.possibleInterstitialRequestTypeCount = C.possibleRewardedRequestTypeCount = 0;
        foreach (int code in c.RotationAdsList)
            if (code is >= 1 and <= 3) { C.Interstital_Pref_Order.Add((AdType)(code - 1)); C.possibleInterstitialRequestTypeCount++; }
        foreach (int code in c.RotationVideoAdsList)
        {
            if (code is < 1 or > 3) continue;
            C.Rewarded_Pref_Order.Add((AdType)(code - 1));
            // Network 3 stays in the order but does not raise the limit, since its videos are not
            // requested. A list holding just 3 gives a limit of 0.
            if (code != 3) C.possibleRewardedRequestTypeCount++;
        }
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Rt.Step(Dt); }
    /// <summary>
    /// Rounds to whole frames: 2.9 seconds become 174 steps. Truncating could lose a frame when the
    /// float quotient lands just under a whole number.
    /// </summary>
    public void RunFor(float seconds) { int n = (int)MathF.Round(seconds / Dt); Frames(n); }

    /// <summary>A rewarded video asked for with a callback that records its answers.</summary>
    public void AskVideo() => M.ShowRewardVideoWithCallback(Answers.Add);

    /// <summary>The Tarvex placement names in use.</summary>
    public string TarvexInterstitial => C.Tarvex_Interstitial_PlacementID;
    public string TarvexRewarded => C.Tarvex_Rewarded_PlacementID;
}
