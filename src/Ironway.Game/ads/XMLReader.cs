using System.Globalization;
using System.Xml;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Game.Core;

namespace Ironway.Game.Ads;

/// <summary>
/// The configuration reader of the start scene (kept across scene loads): at start it has its
/// <see cref="DataHandler"/> look the device up and fetch the document, applies the document's ten
/// sections in order to the scheduler's <see cref="Ad_Configs"/> and the mediation, then opens the
/// menu at once, and fetches the more-games pictures one after the other. A section that is not
/// well formed stops the application there: what earlier sections applied stays, and the menu
/// opens through the 3 s fallback.
/// </summary>
public partial class XMLReader : Component
{
    public const string Root = "GameData", IpElement = "IP";
    /// <summary>The version section: its element, its root gate and its attribute share the name.</summary>
    public const string VersionSection = "Version";
    /// <summary>Most more-games picture links read.</summary>
    public const int MaxMoreGames = 10;
    /// <summary>Coin values one gift amount in the document turns into.</summary>
    public const int GiftCoinValues = 20;
    /// <summary>The largest gift amount a document may name: more would pay out of all proportion, less would take coins.</summary>
    public const int MaxGiftCoins = 1_000_000;

    /// <summary>The reader of the running game, or none.</summary>
    public static XMLReader Instance => GameContext.Current.Services.Get<XMLReader>();

    public XmlElement MainNode;
    /// <summary>A document was applied whole in this run.</summary>
    public bool IsXmlDataLoaded;
    public DataHandler DataHandlerRef;
    public XmlElement MoreGamesNode;
    public int NextMGIndex;

    /// <summary>What the configuration did, one line each (the run report's <c>config</c> events).</summary>
    public event Action<string> Reported;

    /// <summary>The gift coin draws' own random stream, so the game's one stream (track, weather) is left as it was.</summary>
    public GameRandom GiftRandom = new(1);

    private int _waiting;
    /// <summary>Requests and picture decodes under way; with fixed frame times the program holds the frame until they answer.</summary>
    public int Waiting => _waiting;
    /// <summary>How many of those have answered so far (the answer handed to the game).</summary>
    public long Answered { get; private set; }
    internal void BeginWait() => _waiting++;
    internal void EndWait() { if (_waiting > 0) { _waiting--; Answered++; } }

    /// <summary>A random stream of its own for the gift coin draws, derived from the run's seed.</summary>
    public static GameRandom GiftStream(int seed) => new(unchecked(seed * 1_000_003 + 0x4A1F7));

    public override void Start()
    {
        IsXmlDataLoaded = false;
        StartCoroutine(LoadAllCommonXMLNew());
    }

    /// <summary>Waits a frame, downloads the document and applies it; then opens the menu at once.</summary>
    public IEnumerator<object> LoadAllCommonXMLNew()
    {
        yield return null;
        DataHandlerRef ??= new DataHandler(GameContext.Current.Platform.Web, this);
        bool loaded = false;
        XmlDocument doc = null;
        DataHandlerRef.LoadData(d => { doc = d; loaded = true; });
        while (!loaded) yield return null;
        if (doc == null) yield break;
        MainNode = doc.DocumentElement;
        string stopped = ReadAllCommonXmlData();
        if (stopped != null)
        {
            Report("stopped at " + stopped);
            Runtime.Log.Warn("config: document " + ConfigLocations.Shown(DataHandlerRef.xmlData) + " applied only in part: " + stopped);
            yield break;
        }
        IsXmlDataLoaded = true;
        Report("applied" + (Config?.CurrentVersion is { Length: > 0 } v ? " version " + v : ""));
        AdManager.instance?.LoadFirstScene();
    }

    private Ad_Configs Config => AdManager.instance?.M_Ad_Configs;

    /// <summary>
    /// Applies <see cref="MainNode"/>'s sections 1 to 10 in order. Returns null when every section
    /// applied, else which section stopped it and why ("step 5 (AdType): no AdType element").
    /// </summary>
    public string ReadAllCommonXmlData()
    {
        var ads = AdManager.instance;
        var c = ads?.M_Ad_Configs;
        if (c == null || MainNode == null) return "step 0: no configuration record";
        var steps = new (string name, Func<XmlElement, Ad_Configs, string> apply)[]
        {
            ("Addelay", ApplyAdDelay), (VersionSection, ApplyVersion), ("PopUpLvls", ApplyPopUps), ("WatchToUnlockPop", ApplyWatchToUnlock),
            ("AdType", ApplyAdType), ("AdIn", ApplyAdIn), ("Debug", ApplyDebug), ("TarvexAds", ApplyTarvex), ("IsAds", ApplyIronSource),
            ("moregames", ApplyMoreGames),
        };
        for (int i = 0; i < steps.Length; i++)
        {
            string why;
            try { why = steps[i].apply(MainNode, c); }
            catch (Exception e) when (e is not OutOfMemoryException) { why = e.GetType().Name + ": " + e.Message; }
            if (why != null) return $"step {i + 1} ({steps[i].name}): {why}";
        }
        return null;
    }

    // ------------------------------------------------------------------ the sections

    /// <summary>Whether a gated section is read: the root carries an attribute with its name.</summary>
    private static bool Gated(XmlElement root, string name) => root.HasAttribute(name);

    private static string ApplyAdDelay(XmlElement root, Ad_Configs c)
    {
        if (!Gated(root, "Addelay")) return null;
        if (root["Addelay"] is not { } e) return "no Addelay element";
        if (!Int(e, "Addelay", out int delay, out var why) || !Int(e, "AdStartLvl", out int start, out why)) return why;
        c.AdDelay = delay;
        c.LastAdShownTime = -delay;
        c.AdStartFromlvl = start;
        return null;
    }

    private static string ApplyVersion(XmlElement root, Ad_Configs c)
    {
        if (!Gated(root, VersionSection)) return null;
        if (root[VersionSection] is not { } e) return "no Version element";
        if (!e.HasAttribute(VersionSection)) return "no \"Version\" attribute";
        c.CurrentVersion = e.GetAttribute(VersionSection);
        return null;
    }

    private string ApplyPopUps(XmlElement root, Ad_Configs c)
    {
        if (!Gated(root, "PopUpLvls")) return null;
        if (root["PopUpLvls"] is not { } e) return "no PopUpLvls element";
        if (!IntList(e, "RateInLvls", out var rate, out var why) || !IntList(e, "ShareInLvls", out var share, out why)) return why;
        List<int> gift = null;
        if (e.HasAttribute("GiftInLvls") && !IntList(e, "GiftInLvls", out gift, out why)) return why;
        int coins = 0;
        bool hasCoins = e.HasAttribute("GiftCoins");
        if (gift != null && !hasCoins) return "\"GiftCoins\" is needed with \"GiftInLvls\"";
        if (hasCoins)
        {
            if (!Int(e, "GiftCoins", out coins, out why)) return why;
            if (coins < 0 || coins > MaxGiftCoins) return $"\"GiftCoins\" {coins} is outside 0 to {MaxGiftCoins}";
        }
        Replace(c.RatingPopInLevels, rate);
        Replace(c.SharingPopInLevels, share);
        if (gift != null) c.GiftPopInLevels.AddRange(gift);
        if (hasCoins)
            for (int i = 0; i < GiftCoinValues; i++) c.GiftBoxCoinsList.Add(coins + 100 * GiftRandom.Range(1, 10));
        return null;
    }

    private static string ApplyWatchToUnlock(XmlElement root, Ad_Configs c)
    {
        if (!Gated(root, "WatchToUnlockPop") || root["WatchToUnlockPop"] is not { } e) return null;
        if (!IntList(e, "LCCount", out var lc, out var why) || !IntList(e, "LFCount", out var lf, out why)) return why;
        c.WatchToUnlockPopList_LC.AddRange(lc);
        c.WatchToUnlockPopList_LF.AddRange(lf);
        return null;
    }

    private static string ApplyAdType(XmlElement root, Ad_Configs c)
    {
        if (root["AdType"] is not { } e) return "no AdType element";
        if (!IntList(e, "RotationType", out var rot, out var why) || !IntList(e, "RotationRewardType", out var video, out why)) return why;
        List<int> banner = null, priority = null;
        if (e.HasAttribute("RotationBannerType") && !IntList(e, "RotationBannerType", out banner, out why)) return why;
        if (e.HasAttribute("AdPriority") && !IntList(e, "AdPriority", out priority, out why)) return why;
        Replace(c.RotationAdsList, rot);
        Replace(c.RotationVideoAdsList, video);
        if (banner != null) Replace(c.RotationBannerAdsList, banner);
        if (priority != null) Replace(c.AdPriorityList, priority);
        if (AdManager.instance is { } ads)
        {
            // a document that comes after the first rewarded video was asked for must not leave the run without one
            bool videoAsked = ads.AdIndexAtVideoRAdsList >= 0;
            ads.SetInitialAdIndex();
            if (videoAsked) ads.RequestRewardVideo();
        }
        return null;
    }

    private static string ApplyAdIn(XmlElement root, Ad_Configs c)
    {
        if (!Gated(root, "AdIn")) return null;
        if (root["AdIn"] is not { } e) return "no AdIn element";
        if (!IntList(e, "pages", out var pages, out var why) || !IntList(e, "BannerAdPages", out var banners, out why)) return why;
        if (pages.Count > c.M_Ad_ButtonAction.Length) return $"\"pages\" has {pages.Count} flags for {c.M_Ad_ButtonAction.Length} actions";
        if (banners.Count > c.M_Ad_BannerAtPage.Length) return $"\"BannerAdPages\" has {banners.Count} flags for {c.M_Ad_BannerAtPage.Length} pages";
        if (!Int(e, "AdsOn", out int adsOn, out why) || !Int(e, "MenuAdOn", out int menuAdOn, out why)) return why;
        for (int i = 0; i < pages.Count; i++) c.M_Ad_ButtonAction[i].IsActive = pages[i] == 1;
        for (int i = 0; i < banners.Count; i++) c.M_Ad_BannerAtPage[i].IsActive = banners[i] == 1;
        c.IsAdsOn = adsOn;
        c.IsMenuAdOn = menuAdOn;
        // with no ads or no house ad there is nothing to wait for: the menu opens now
        if (c.IsMenuAdOn == 0 || c.IsAdsOn == 0) AdManager.instance?.RestartMenuOpening(0, true);
        return null;
    }

    private string ApplyDebug(XmlElement root, Ad_Configs c)
    {
        if (root["Debug"] is not { } e) return null;
        if (!Int(e, "IsOn", out int on, out var why)) return why;
        c.IsDebugOn = on;
        Runtime.Log.Enabled = on == 1;
        return null;
    }

    private static string ApplyTarvex(XmlElement root, Ad_Configs c)
        => StartNetwork(root["TarvexAds"], (m, id) => { m.TarvexGameID = id; m.InitTarvexAds(); });

    private static string ApplyIronSource(XmlElement root, Ad_Configs c)
        => StartNetwork(root["IsAds"], (m, id) => { m.IronSourceID = id; m.InitIronsource(); });

    /// <summary>A network's section: its "ID" goes to the mediation, which starts the network with it.</summary>
    private static string StartNetwork(XmlElement e, Action<AdController, string> start)
    {
        if (e == null) return null;
        if (!e.HasAttribute("ID")) return "no \"ID\"";
        if (AdController.Instance is { } mediation) start(mediation, e.GetAttribute("ID"));
        return null;
    }

    private string ApplyMoreGames(XmlElement root, Ad_Configs c)
    {
        if (root["moregames"] is not { } e) return null;
        MoreGamesNode = e;
        int on = 0;
        if (e.HasAttribute("IsMgOn") && !Int(e, "IsMgOn", out on, out var why)) return why;
        var pictures = AdManager.instance?.MgImgList;
        c.MgImgLinkList.Clear();
        c.MgLinkToList.Clear();
        pictures?.Clear();
        if (on != 1) return null;
        for (int i = 1; i <= MaxMoreGames; i++)
            if (e.HasAttribute("mgImgLink" + i)) c.MgImgLinkList.Add(e.GetAttribute("mgImgLink" + i));
        if (c.MgImgLinkList.Count == 0) return "\"IsMgOn\" is 1 with no picture link";
        for (int i = 1; i <= c.MgImgLinkList.Count; i++)
            if (e.HasAttribute("mgLinkto" + i)) c.MgLinkToList.Add(e.GetAttribute("mgLinkto" + i));
        if (pictures != null)
            for (int i = 0; i < c.MgImgLinkList.Count; i++) pictures.Add(null);
        StartCoroutine(DownloadImg(c.MgImgLinkList[0], 0));
        return null;
    }

    // ------------------------------------------------------------------ values

    /// <summary>A whole number: optional sign and decimal digits, nothing else.</summary>
    public static bool TryInt(string text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// A list of whole numbers joined by '_' ("2_5_10"): every token must be a number, so an empty
    /// text, two underscores in a row or one at either end make the list invalid.
    /// </summary>
    public static bool TryIntList(string text, out List<int> values)
    {
        values = new List<int>();
        if (text == null) return false;
        foreach (var token in text.Split('_'))
        {
            if (!TryInt(token, out int v)) { values = null; return false; }
            values.Add(v);
        }
        return true;
    }

    private static bool Int(XmlElement e, string name, out int value, out string why)
    {
        value = 0;
        why = null;
        if (!e.HasAttribute(name)) { why = $"no \"{name}\""; return false; }
        if (TryInt(e.GetAttribute(name), out value)) return true;
        why = $"\"{name}\" is not a whole number";
        return false;
    }

    private static bool IntList(XmlElement e, string name, out List<int> values, out string why)
    {
        values = null;
        why = null;
        if (!e.HasAttribute(name)) { why = $"no \"{name}\""; return false; }
        if (TryIntList(e.GetAttribute(name), out values)) return true;
        why = $"\"{name}\" is not a list of whole numbers joined by '_'";
        return false;
    }

    private static void Replace(List<int> list, List<int> values) { list.Clear(); list.AddRange(values); }

    // ------------------------------------------------------------------ report and log

    internal void Report(string line) => Reported?.Invoke(line);

    /// <summary>A failed request: one log line naming the location and the reason, and a report line.</summary>
    internal void Failed(string what, string url, string reason)
    {
        Runtime.Log.Warn($"config: {what} {ConfigLocations.Shown(url)} failed: {reason}");
        Report($"{what} failed: {reason}");
    }

    internal void Log(string line) => Runtime.Log.Debug("config: " + line);
}
