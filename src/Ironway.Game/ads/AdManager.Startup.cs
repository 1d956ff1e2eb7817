using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Ads;

/// <summary>
/// What a run's ad objects start from: the settings, where the document and the lookup are, the seed
/// their draws derive from, and the record in force until a document is applied (the shipped one unless given).
/// </summary>
public sealed record AdStartup(PublisherSettings Settings, string DocumentFolder, string GeoService, int Seed, bool OpensMenu, Ad_Configs Configs = null);

public partial class AdManager
{
    /// <summary>The scene object holding the scheduler, the mediation and the configuration reader.</summary>
    public const string ObjectName = "AdManager";
    /// <summary>How long the start scene waits for the configuration document before it opens the menu all the same.</summary>
    public const float MenuFallbackSeconds = 3f;
    /// <summary>How far the bar creeps by itself each frame, and the range of the point it creeps to.</summary>
    public const float DummyStep = 0.001f, DummyMin = 0.3f, DummyMax = 0.7f;

    /// <summary>The publisher's settings: links, network ids (the shipped file, unless a test gives others).</summary>
    public PublisherSettings Publisher;
    /// <summary>False when the run began in a scene of its own (--scene): the menu is then never requested.</summary>
    public bool OpensMenu = true;
    /// <summary>The loading bar's own random stream, so the game's one stream is left for the track and weather.</summary>
    public GameRandom StartRandom = new(1);
    private int _shownPercent = -1;
    private double _loadingShownAt;

    /// <summary>
    /// Makes the objects that live for the whole run: the scheduler, the mediation and the
    /// configuration reader on one object kept across scene loads, registered in the run's services
    /// (so <see cref="instance"/>, <see cref="AdController.Instance"/> and <see cref="XMLReader.Instance"/> find them).
    /// A run that starts in the start scene opens the menu from it; one that starts elsewhere does not.
    /// </summary>
    public static AdManager CreatePersistent(Runtime rt, AdStartup start)
    {
        var settings = start.Settings ?? PublisherSettings.Shipped();
        var services = GameContext.Of(rt).Services;
        // ad objects made before the run started (a test's, made here too) are the run's: they take the
        // start-up's values, rather than a second set being made beside them
        if (services.Get<AdManager>() is { gameObject: { IsDestroyed: false } } made) return Adopt(rt, made, start, settings);
        rt.BeginBuild();
        try
        {
            var go = new GameObject(ObjectName);
            var ads = new AdManager { M_Ad_Configs = start.Configs ?? Ad_Configs.Shipped() };
            ads.Publisher = settings;
            ads.m_publisher = settings.Publisher;
            ads.OpensMenu = start.OpensMenu;
            ads.StartRandom = new GameRandom(unchecked(start.Seed * 7919 + 0x10AD));
            var n = settings.Networks;
            var mediation = new AdController
            {
                Settings = new AdSettings(settings),
                AdmobInterstialID = n.Admob.InterstitialId,
                AdmobRewardedID = n.Admob.RewardedId,
                TarvexGameID = n.Tarvex.GameId,
                Tarvex_Interstitial_PlacementID = n.Tarvex.InterstitialPlacement,
                Tarvex_Rewarded_PlacementID = n.Tarvex.RewardedPlacement,
                IronSourceID = n.IronSource.AppKey,
            };
            services.Set(ads);
            services.Set(mediation);
            go.AddComponent(ads);
            go.AddComponent(mediation);
            AddReader(rt, go, start, settings);
            rt.DontDestroyOnLoad(go);
            return ads;
        }
        finally { rt.EndBuild(); }
    }

    private static AdManager Adopt(Runtime rt, AdManager ads, AdStartup start, PublisherSettings settings)
    {
        ads.Publisher = settings;
        ads.m_publisher = settings.Publisher;
        ads.OpensMenu = start.OpensMenu;
        ads.StartRandom = new GameRandom(unchecked(start.Seed * 7919 + 0x10AD));
        if (GameContext.Of(rt).Services.Get<XMLReader>() != null) return ads;
        rt.BeginBuild();
        try { AddReader(rt, ads.gameObject, start, settings); }
        finally { rt.EndBuild(); }
        return ads;
    }

    private static void AddReader(Runtime rt, GameObject go, AdStartup start, PublisherSettings settings)
    {
        var reader = new XMLReader { GiftRandom = XMLReader.GiftStream(start.Seed) };
        GameContext.Of(rt).Services.Set(reader);
        go.AddComponent(reader);
        reader.DataHandlerRef = new DataHandler(GameContext.Of(rt).Platform.Web, reader)
        {
            xmlUrl = start.DocumentFolder ?? "",
            geoUrl = start.GeoService ?? "",
            packageIdentifier = settings.PackageIdentifier,
        };
    }

    /// <summary>The start scene hands over its loading screen: the panel, the percentage text and the bar.</summary>
    public void UseLoadingScreen(GameObject loading, Text loadingText, Image loadingBar)
    {
        Loading = loading;
        LoadingTxt = loadingText;
        LoadingBar = loadingBar;
        _shownPercent = -1;
    }

    public override void Awake()
    {
        var c = M_Ad_Configs;
        if (!Runtime.Prefs.HasKey(SaveKeys.ConfigVersion)) c.CurrentVersion = "0";
        Runtime.Log.Enabled = c.IsDebugOn == 1;
        c.LastAdShownTime = -c.AdDelay;
        // until the document arrives, interstitials and rewarded videos use network 1 only
        IsMenuLoaded = false;
        IsMenuAdShown = false;
        c.RotationAdsList.Clear(); c.RotationAdsList.Add(1);
        c.RotationVideoAdsList.Clear(); c.RotationVideoAdsList.Add(1);
        Upgrades_N_Camera?.SetActive(false);
    }

    public override void Start()
    {
        Runtime.App.sleepTimeout = -1;
        // a rewarded video asked for before this first frame is asked for again under the orders set here, not lost
        bool videoAsked = AdIndexAtVideoRAdsList >= 0;
        SetInitialAdIndex();
        if (videoAsked) RequestRewardVideo();
        DummyLoadingvalue = StartRandom.Range(DummyMin, DummyMax);
        DummyLoadingPercentage = 0;
        FinalLoadingPercentage = 0;
        Show(Loading, true);
        _loadingShownAt = Time.timeAsDouble;
        LoadFirstScene();
        var prefs = Runtime.Prefs;
        SessionCount = Math.Max(0, prefs.GetInt(SaveKeys.SessionCount));
        prefs.SetInt(SaveKeys.SessionCount, SessionCount + 1);
        gameObject.name = ObjectName;
    }

    /// <summary>The bar creeps by itself up to a random point; the real progress takes over past it.</summary>
    public override void Update()
    {
        if (FinalLoadingPercentage >= DummyLoadingvalue || DummyLoadingPercentage >= DummyLoadingvalue) return;
        DummyLoadingPercentage += DummyStep;
        ShowProgress(DummyLoadingPercentage);
    }

    private void ShowProgress(float value)
    {
        if (LoadingBar != null && !LoadingBar.destroyed) LoadingBar.fillAmount = value;
        if (LoadingTxt == null || LoadingTxt.destroyed) return;
        // a sum of thousandths drifts just under a whole percent: the bar at 0.06 reads 6 %, not 5 %
        int percent = (int)MathF.Floor(value * 100 + 1e-3f);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        LoadingTxt.text = "Loading " + percent + "%";
    }

    private static void Show(GameObject go, bool on)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(on);
    }

    /// <summary>Rebuilds the mediation's preference orders from the three rotation lists.</summary>
    public void SetInitialAdIndex()
    {
        var c = M_Ad_Configs;
        var m = AdController.Instance;
        IsForceHideBannerAd = true;
        AdIndexAtRAdsList = AdIndexAtVideoRAdsList = AdIndexAtBannerAdsList = -1;
        c.LastAdShownTime = -c.AdDelay;
        if (m == null) return;
        m.possibleInterstitialRequestTypeCount = m.possibleRewardedRequestTypeCount = m.possibleBannerRequestTypeCount = 0;
        m.Interstital_Pref_Order.Clear();
        m.Rewarded_Pref_Order.Clear();
        m.Banner_Pref_Order.Clear();
        foreach (int code in c.RotationAdsList)
        {
            if (Network(code) is not { } t) continue;
            m.Interstital_Pref_Order.Add(t);
            m.possibleInterstitialRequestTypeCount++;
        }
        foreach (int code in c.RotationVideoAdsList)
        {
            if (Network(code) is not { } t) continue;
            m.Rewarded_Pref_Order.Add(t);
            // network 3 keeps its rewarded video loaded by itself: listed, never requested
            if (t != AdController.AdType.IronSource) m.possibleRewardedRequestTypeCount++;
        }
        foreach (int code in c.RotationBannerAdsList)
        {
            if (Network(code) is not { } t || t == AdController.AdType.Tarvex) continue;
            m.Banner_Pref_Order.Add(t);
            m.possibleBannerRequestTypeCount++;
        }
        if (c.RotationBannerAdsList.Count > 0) AdIndexAtBannerAdsList = 0;
    }

    /// <summary>The network a document code names: 1, 2, 3; null for any other code.</summary>
    public static AdController.AdType? Network(int code) => code switch
    {
        1 => AdController.AdType.Admob,
        2 => AdController.AdType.Tarvex,
        3 => AdController.AdType.IronSource,
        _ => null,
    };

    /// <summary>Opens the menu scene: at once once the configuration was applied, else after the 3 s fallback; once per run.</summary>
    public void LoadFirstScene()
    {
        Show(Loading, false);
        if (IsMenuLoaded || !OpensMenu) return;
        Show(Loading, true);
        bool applied = XMLReader.Instance?.IsXmlDataLoaded == true;
        // the fallback counts from the loading screen's first showing: a later call does not start it again
        float wait = applied ? 0 : (float)Math.Max(0, MenuFallbackSeconds - (Time.timeAsDouble - _loadingShownAt));
        RestartMenuOpening(wait, false);
    }

    /// <summary>Replaces the pending menu opening with one after <paramref name="waitTime"/> seconds.</summary>
    public void RestartMenuOpening(float waitTime, bool IsFromXml)
    {
        if (!OpensMenu) return;
        OpenMenuRoutine?.Stop();
        OpenMenuRoutine = StartCoroutine(OpenMenuScene(waitTime, IsFromXml));
    }

    /// <summary>A routine: waits, then requests the menu scene unless it already was.</summary>
    public IEnumerator<object> OpenMenuScene(float waitTime, bool IsFromXml)
    {
        if (waitTime > 0) yield return new WaitForSeconds(waitTime);
        if (IsMenuLoaded || !OpensMenu) yield break;
        // the welcome gift of a first launch holds the menu until it is closed
        while (GameContext.Current.Services.Get<IRewardGates>()?.HoldsMenuOpening == true) yield return null;
        if (IsMenuLoaded) yield break;
        StartCoroutine(LoadScene());
        IsMenuLoaded = true;
    }

    /// <summary>A routine: loads the scene at build index 1 in the background, the bar showing the real progress once it passes the creeping one.</summary>
    public IEnumerator<object> LoadScene()
    {
        yield return null;
        var load = Runtime.LoadSceneAsync(Runtime.SceneNameAt(1) ?? "#1");
        while (!load.isDone)
        {
            FinalLoadingPercentage = load.progress;
            if (FinalLoadingPercentage > DummyLoadingvalue) ShowProgress(FinalLoadingPercentage);
            yield return null;
        }
    }
}
