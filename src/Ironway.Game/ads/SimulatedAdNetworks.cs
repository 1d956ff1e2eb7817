using Ironway.Engine;
using Ironway.Game.Platform;

namespace Ironway.Game.Ads;

/// <summary>
/// The game's own stand-ins for the three ad networks: nothing leaves the machine. Each draws
/// from a random stream of its own (derived from the run's seed, never the game's), answers a
/// load after its latency on the unscaled clock and hands every event to the game through
/// <see cref="Runtime.Post"/>, as a real network's callbacks would arrive. A show puts up an
/// <see cref="AdScreen"/>.
/// </summary>
public abstract class SimulatedNetwork
{
    protected readonly Runtime Rt;
    protected readonly GameRandom Random;
    public SimulatedNetworkSettings Settings;
    public AdScreenTimes Times;
    /// <summary>How the network names itself on its ads.</summary>
    public readonly string Label;

    protected SimulatedNetwork(Runtime rt, int seed, int stream, SimulatedNetworkSettings settings, AdScreenTimes times, string label)
    {
        Rt = rt;
        Random = new GameRandom(unchecked(seed * 7919 + stream * 104729 + 17));
        Settings = settings;
        Times = times;
        Label = label;
        for (int i = 0; i < LoadsMadeAhead; i++) _freeLoads.Push(new PendingLoad(this));
    }

    /// <summary>Fills the empty slots of <paramref name="ads"/> with simulated networks.</summary>
    public static void FillEmpty(AdNetworks ads, Runtime rt, AdSettings settings)
    {
        ads.Admob ??= new SimulatedAdmob(rt, ads.Seed, settings.Admob, settings.Times);
        ads.Tarvex ??= new SimulatedTarvex(rt, ads.Seed, settings.Tarvex, settings.Times, settings.TarvexRewardedPlacement);
        ads.IronSource ??= new SimulatedIronSource(rt, ads.Seed, settings.IronSource, settings.Times);
    }

    /// <summary>Draws a load's outcome now and answers it after the latency: null when an ad was found, else why not.</summary>
    protected void AnswerLoad(Action<string> answer) => AnswerLoad(answer, null);

    /// <summary>An ad object that hears its own load's answer (it needs no delegate for it).</summary>
    protected interface ILoadAnswer { void Answer(string error, int load); }

    /// <summary><see cref="AnswerLoad(Action{string})"/> for an ad object that hears the answer itself.</summary>
    /// <param name="load">Handed back with the answer: the ad object tells its own loads from those of its earlier use.</param>
    protected void AnswerLoad(ILoadAnswer target, int load) => AnswerLoad(null, target, load);

    private void AnswerLoad(Action<string> answer, ILoadAnswer target, int load = 0)
    {
        string error = Random.value < Settings.FailureRate ? "network error" : Random.value < Settings.FillRate ? null : "no fill";
        var pending = _freeLoads.Count > 0 ? _freeLoads.Pop() : new PendingLoad(this);
        pending.Answer = answer;
        pending.Target = target;
        pending.Load = load;
        pending.Error = error;
        Rt.Scheduler.Invoke(this, "load", MathF.Max(0, Settings.LoadSeconds), pending.Due, realtime: true);
    }

    /// <summary>Loads answered and free again; a few made with the network, so that a load and its answer make no delegates.</summary>
    private readonly Stack<PendingLoad> _freeLoads = new(LoadsMadeAhead);
    private const int LoadsMadeAhead = 4;

    /// <summary>A load waiting out its latency: due, its answer is posted to the game, which hears it at its next frame.</summary>
    private sealed class PendingLoad
    {
        public Action<string> Answer;
        public ILoadAnswer Target;
        public int Load;
        public string Error;
        public readonly Action Due;
        private readonly Action _deliver;
        private readonly SimulatedNetwork _net;

        public PendingLoad(SimulatedNetwork net)
        {
            _net = net;
            _deliver = Deliver;
            Due = () => net.Rt.Post(_deliver);
        }

        private void Deliver()
        {
            var answer = Answer;
            var target = Target;
            string error = Error;
            Answer = null;
            Target = null;
            Error = null;
            _net._freeLoads.Push(this);
            if (target != null) target.Answer(error, Load);
            else answer(error);
        }
    }

    /// <summary>Puts up a full-screen ad; false (nothing shown) while another one is up.</summary>
    protected bool Present(AdKind kind, Action<bool> ended)
    {
        if (AdScreen.IsShowing(Rt)) return false;
        AdScreen.Open(Rt, kind, Label, Times, watched => ended(watched));
        return true;
    }

    protected void Post(Action a) => Rt.Post(a);
}

/// <summary>Network 1: one ad object per load, events per object; a rewarded video's earned-reward and closed come in either order.</summary>
public sealed class SimulatedAdmob : SimulatedNetwork, IAdmobNetwork
{
    public IReadOnlyList<string> TestDevices { get; private set; } = Array.Empty<string>();
    public ChildDirectedTag ChildDirected { get; private set; }
    public bool Initialized { get; private set; }

    public SimulatedAdmob(Runtime rt, int seed, SimulatedNetworkSettings s, AdScreenTimes times)
        : base(rt, seed, 1, s, times, "network 1 (Admob)") => MakeSpares();

    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds, ChildDirectedTag childDirected)
    {
        TestDevices = testDeviceIds?.ToArray() ?? Array.Empty<string>();
        ChildDirected = childDirected;
    }

    public void Initialize(Action<bool> completed) => Post(() => { Initialized = true; completed?.Invoke(true); });
    public IAdmobInterstitial CreateInterstitial(string adUnitId) => Take(ref _spareInterstitial, adUnitId, rewarded: false);
    public IAdmobRewarded CreateRewarded(string adUnitId) => Take(ref _spareRewarded, adUnitId, rewarded: true);

    // One ad object per load, as the network hands them out; an ad of each kind that its holder destroyed is used
    // again for the next request of that kind (the game destroys its last ad before it asks for the next), and
    // one of each is made with the network: an ad request in play makes no object.
    private Ad _spareInterstitial, _spareRewarded;

    private Ad Take(ref Ad spare, string unit, bool rewarded)
    {
        var ad = spare != null && spare.Destroyed ? spare : new Ad(this, rewarded);
        spare = ad;
        ad.Begin(unit);
        return ad;
    }

    private void MakeSpares()
    {
        _spareInterstitial = new Ad(this, rewarded: false);
        _spareRewarded = new Ad(this, rewarded: true);
    }

    private sealed class Ad(SimulatedAdmob net, bool rewarded) : IAdmobInterstitial, IAdmobRewarded, ILoadAnswer
    {
        private bool _loading, _loaded, _destroyed = true;
        private string _unit;
        // which use of this object a load belongs to: the answer of a load asked before it was destroyed is not heard after
        private int _use;
        public string AdUnitId => _unit;
        public bool Destroyed => _destroyed;

        /// <summary>A fresh ad for <paramref name="unit"/>: nothing loaded, no listeners.</summary>
        public void Begin(string unit)
        {
            _use++;
            _unit = unit;
            _loading = _loaded = _destroyed = false;
            Loaded = Opening = Closed = EarnedReward = null;
            FailedToLoad = FailedToShow = null;
        }
        public event Action Loaded, Opening, Closed, EarnedReward;
        public event Action<string> FailedToLoad, FailedToShow;

        public void Load()
        {
            if (_destroyed || _loading || _loaded) return;
            _loading = true;
            net.AnswerLoad(this, _use);
        }

        void ILoadAnswer.Answer(string error, int load)
        {
            if (load != _use) return;
            _loading = false;
            if (_destroyed) return;
            if (error == null) { _loaded = true; Loaded?.Invoke(); }
            else FailedToLoad?.Invoke(error);
        }

        public bool IsLoaded() => _loaded && !_destroyed;

        public void Show()
        {
            if (!IsLoaded()) { if (rewarded) net.Post(() => FailedToShow?.Invoke("not loaded")); return; }
            _loaded = false;
            bool shown = net.Present(rewarded ? AdKind.RewardedVideo : AdKind.Interstitial, watched =>
            {
                if (!rewarded || !watched) { net.Post(() => Closed?.Invoke()); return; }
                // the two end-of-video events come in an order of the network's choosing
                if (net.Random.value < 0.5f) { net.Post(() => EarnedReward?.Invoke()); net.Post(() => Closed?.Invoke()); }
                else { net.Post(() => Closed?.Invoke()); net.Post(() => EarnedReward?.Invoke()); }
            });
            if (shown) net.Post(() => Opening?.Invoke());
            else if (rewarded) net.Post(() => FailedToShow?.Invoke("another ad is showing"));
        }

        public void Destroy() { _destroyed = true; _loaded = false; }
    }
}

/// <summary>Network 2: one listener for everything; loads and shows by placement name.</summary>
public sealed class SimulatedTarvex : SimulatedNetwork, ITarvexNetwork
{
    private ITarvexListener _listener;
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal), _loading = new(StringComparer.Ordinal);
    private readonly string _rewardedPlacement;
    public string GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool Initialized { get; private set; }

    public SimulatedTarvex(Runtime rt, int seed, SimulatedNetworkSettings s, AdScreenTimes times, string rewardedPlacement)
        : base(rt, seed, 2, s, times, "network 2 (Tarvex)") { _rewardedPlacement = rewardedPlacement; }

    public void Initialize(string gameId, bool testMode, ITarvexListener listener)
    {
        _listener = listener;
        GameId = gameId;
        TestMode = testMode;
        if (string.IsNullOrWhiteSpace(gameId)) { Post(() => _listener?.OnInitializationFailed("no game id")); return; }
        Post(() => { Initialized = true; _listener?.OnInitializationComplete(); });
    }

    public void Load(string placementId)
    {
        if (!Initialized) { Post(() => _listener?.OnTarvexAdsFailedToLoad(placementId, "not initialised")); return; }
        if (_loaded.Contains(placementId) || !_loading.Add(placementId)) return;
        AnswerLoad(error =>
        {
            _loading.Remove(placementId);
            if (error == null) { _loaded.Add(placementId); _listener?.OnTarvexAdsAdLoaded(placementId); }
            else _listener?.OnTarvexAdsFailedToLoad(placementId, error);
        });
    }

    public void Show(string placementId)
    {
        if (!_loaded.Remove(placementId)) { Post(() => _listener?.OnTarvexAdsShowFailure(placementId, "not ready")); return; }
        bool rewarded = placementId == _rewardedPlacement;
        bool shown = Present(rewarded ? AdKind.RewardedVideo : AdKind.Interstitial, watched =>
            Post(() => _listener?.OnTarvexAdsShowComplete(placementId, watched ? TarvexCompletionState.Completed : TarvexCompletionState.Skipped)));
        if (shown) Post(() => _listener?.OnTarvexAdsShowStart(placementId));
        else Post(() => _listener?.OnTarvexAdsShowFailure(placementId, "another ad is showing"));
    }
}

/// <summary>Network 3: loads interstitials on request and keeps a rewarded video loaded by itself.</summary>
public sealed class SimulatedIronSource : SimulatedNetwork, IIronSourceNetwork
{
    private bool _interstitialUnit, _rewardedUnit, _initReported;
    private bool _interstitialReady, _interstitialLoading, _videoAvailable, _videoLoading;
    public IronSourceEvents Events { get; } = new();
    public bool Paused { get; private set; }
    public bool TracksNetworkState { get; private set; }
    public string AppKey { get; private set; }

    public SimulatedIronSource(Runtime rt, int seed, SimulatedNetworkSettings s, AdScreenTimes times)
        : base(rt, seed, 3, s, times, "network 3 (IronSource)") { }

    public void Init(string appKey, IronSourceUnit unit)
    {
        AppKey = appKey;
        if (unit == IronSourceUnit.Interstitial) _interstitialUnit = true;
        else { _rewardedUnit = true; LoadVideo(); }
        if (_initReported) return;
        _initReported = true;
        Post(Events.RaiseSdkInitializationCompleted);
    }

    /// <summary>The rewarded video loads by itself, and loads again after a failure or a show.</summary>
    private void LoadVideo()
    {
        if (!_rewardedUnit || _videoAvailable || _videoLoading) return;
        _videoLoading = true;
        AnswerLoad(error =>
        {
            _videoLoading = false;
            if (error == null) { _videoAvailable = true; Events.RaiseRewardedVideoAvailabilityChanged(true); }
            else Rt.Scheduler.Invoke(this, "retry", MathF.Max(1, Settings.LoadSeconds * 2), LoadVideo, realtime: true);
        });
    }

    public void LoadInterstitial()
    {
        if (!_interstitialUnit) { Post(() => Events.RaiseInterstitialAdLoadFailed("not initialised")); return; }
        if (_interstitialReady || _interstitialLoading) return;
        _interstitialLoading = true;
        AnswerLoad(error =>
        {
            _interstitialLoading = false;
            if (error == null) { _interstitialReady = true; Events.RaiseInterstitialAdReady(); }
            else Events.RaiseInterstitialAdLoadFailed(error);
        });
    }

    public bool IsInterstitialReady() => _interstitialReady;
    public bool IsRewardedVideoAvailable() => _videoAvailable;

    public void ShowInterstitial()
    {
        if (!_interstitialReady) { Post(() => Events.RaiseInterstitialAdShowFailed("not ready")); return; }
        _interstitialReady = false;
        bool shown = Present(AdKind.Interstitial, _ => Post(Events.RaiseInterstitialAdClosed));
        if (!shown) { Post(() => Events.RaiseInterstitialAdShowFailed("another ad is showing")); return; }
        Post(Events.RaiseInterstitialAdOpened);
        Post(Events.RaiseInterstitialAdShowSucceeded);
    }

    public void ShowRewardedVideo()
    {
        if (!_videoAvailable) { Post(() => Events.RaiseRewardedVideoAdShowFailed("not available")); return; }
        bool shown = Present(AdKind.RewardedVideo, watched =>
        {
            if (watched) { Post(Events.RaiseRewardedVideoAdEnded); Post(Events.RaiseRewardedVideoAdRewarded); }
            Post(Events.RaiseRewardedVideoAdClosed);
            Post(LoadVideo);
        });
        if (!shown) { Post(() => Events.RaiseRewardedVideoAdShowFailed("another ad is showing")); return; }
        _videoAvailable = false;
        Post(() => Events.RaiseRewardedVideoAvailabilityChanged(false));
        Post(Events.RaiseRewardedVideoAdOpened);
        Post(Events.RaiseRewardedVideoAdStarted);
    }

    public void OnApplicationPause(bool isPaused) => Paused = isPaused;
    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;
}
