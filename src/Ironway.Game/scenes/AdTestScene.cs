/*
 * Builds a test screen for the ad scheduler and runs its controls. Build lays out the panels once
 * and adds one AdTestPage component, whose text fields it fills as it makes the labels; the
 * buttons call that component's methods. Reports go to AdManager with the level picked on the
 * page, while the network try talks to AdController directly and is finished by Update, which
 * waits for an ad or a deadline. Refresh rewrites the texts after a press and about four times a
 * second, so changes made by ads arriving later show up too.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Ui;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>
/// The ad test page: a button for every page and action report the scheduler hears, a rewarded
/// video that pays coins, the page-entry count, and a live readout of the scheduler and the
/// networks. A publisher opens it with --scene AdTest to see what a configuration document does;
/// no menu leads here.
/// </summary>
public static class AdTestScene
{
    public const int BuildIndex = 40;
    /// <summary>
    /// Used for both the button's caption and the payment in AdTestPage.Watch, so the two can't
    /// disagree.
    /// </summary>
    public const int VideoCoins = 50;
    public const string LevelText = "AdTestLevel", CoinsText = "AdTestCoins", PageCountText = "AdTestPageCount", Readout = "AdTestReadout";
    public const string WatchVideo = "AdTestWatchVideo", TryInterstitial = "AdTestTryInterstitial", LevelDown = "AdTestLevelDown", LevelUp = "AdTestLevelUp";
    /// <summary>
    /// The prefix keeps a page button and an action button apart even when both enums have a member
    /// of the same name.
    /// </summary>
    public static string PageButton(AdManager.PageType p) => "Page_" + p;
    public static string ActionButton(AdManager.Actiontype a) => "Action_" + a;

    /// <summary>
    /// Offsets from this anchor run right with positive x and down with negative y, which is why
    /// the y values in Build are negative.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1);
    private static readonly Color Back = Color.FromHex(0x0E1520), Card = new(0.12f, 0.16f, 0.23f, 0.95f);

    public static void Build(Runtime rt)
    {
        rt.RenderSettings.skyTop = Back;
        rt.RenderSettings.skyHorizon = Color.FromHex(0x1B2738);
        rt.RenderSettings.Version++;
        var canvas = Canvas("AdTestCanvas", 0);
        canvas.GetComponent<Canvas>().fitReference = true;
        canvas.AddComponent(new Image { color = Back, raycastTarget = false });
        var title = Label(canvas, "AdTestTitle", "AD TEST", TopLeft, new Vector2(150, -44), new Vector2(260, 56), 40, Accent, TextAnchor.MiddleLeft);
        title.bold = true;
        Label(canvas, "AdTestHint", "Send the scheduler page and action reports; see what the configuration does",
            TopLeft, new Vector2(660, -48), new Vector2(760, 40), 20, TextDim, TextAnchor.MiddleLeft);

        // Added before the controls because the button handlers capture it. Its text fields are
        // still null here and are set further down; Refresh skips the ones that are null.
        var page = canvas.AddComponent(new AdTestPage());

        var pages = Panel(canvas, "AdTestPages", new Vector2(30, -96), new Vector2(410, 404), "PAGES");
        var pageValues = Enum.GetValues<AdManager.PageType>();
        for (int i = 0; i < pageValues.Length; i++)
        {
            // Copied inside the loop body so each handler keeps its own value. A handler reading
            // pageValues[i] would see the shared i after the loop has ended, one past the last
            // entry.
            var p = pageValues[i];
            Grid(pages, PageButton(p), p.ToString(), i, () => page.Report(p));
        }
        var actions = Panel(canvas, "AdTestActions", new Vector2(456, -96), new Vector2(410, 404), "ACTIONS");
        var actionValues = Enum.GetValues<AdManager.Actiontype>();
        for (int i = 0; i < actionValues.Length; i++)
        {
            var a = actionValues[i];
            Grid(actions, ActionButton(a), a.ToString(), i, () => page.Report(a));
        }
        // past the rules: ask the networks in order and show the first interstitial that loads
        var tryIt = Grid(actions, TryInterstitial, "Try networks", actionValues.Length, page.TryNetworks);
        // A different tint sets this button apart from the reports around it; its index,
        // actionValues.Length, gives it the cell after the last action.
        tryIt.GetComponent<Image>().color = new Color(0.35f, 0.27f, 0.08f, 0.95f);

        // the level the page and action reports carry (the level played, from 0, as the game passes it)
        var level = Panel(canvas, "AdTestLevelPanel", new Vector2(30, -516), new Vector2(410, 170), "LEVEL REPORTED");
        Button(level, LevelDown, "-", TopLeft, new Vector2(60, -100), new Vector2(72, 60), PanelLight, () => page.Step(-1), 34);
        page.level = Label(level, LevelText, "", TopLeft, new Vector2(205, -100), new Vector2(200, 60), 30, TextLight);
        Button(level, LevelUp, "+", TopLeft, new Vector2(350, -100), new Vector2(72, 60), PanelLight, () => page.Step(1), 34);
        page.pageCount = Label(level, PageCountText, "", TopLeft, new Vector2(205, -148), new Vector2(380, 30), 20, TextDim);

        var video = Panel(canvas, "AdTestVideoPanel", new Vector2(456, -516), new Vector2(410, 170), "REWARDED VIDEO");
        Button(video, WatchVideo, "Watch for +" + VideoCoins.ToString(CultureInfo.InvariantCulture), TopLeft, new Vector2(205, -92), new Vector2(370, 60), Good, page.Watch, 26);
        page.coins = Label(video, CoinsText, "", TopLeft, new Vector2(205, -144), new Vector2(380, 34), 24, Accent);

        var state = Panel(canvas, "AdTestStatePanel", new Vector2(882, -96), new Vector2(368, 590), "SCHEDULER");
        var text = Label(state, Readout, "", TopLeft, new Vector2(184, -320), new Vector2(340, 520), 19, TextLight, TextAnchor.UpperLeft);
        page.readout = text;
    }

    private static GameObject Panel(GameObject canvas, string name, Vector2 topLeft, Vector2 size, string heading)
    {
        // Callers give the panel's top left corner, but Rect is handed the centre, so half the
        // size is added: the pages panel at (30, -96), sized 410 by 404, is centred at (235,
        // -298).
        var box = Rect(canvas, name, TopLeft, topLeft + new Vector2(size.X / 2, -size.Y / 2), size);
        box.AddComponent(new Image { color = Card, cornerRadius = 14, raycastTarget = false });
        var h = Label(box, name + "Heading", heading, TopLeft, new Vector2(size.X / 2, -26), new Vector2(size.X - 30, 32), 20, TextDim, TextAnchor.MiddleLeft);
        h.bold = true;
        return box;
    }

    /// <summary>A button in a two-column grid under a panel's heading.</summary>
    private static Button Grid(GameObject panel, string name, string caption, int index, Action onClick)
    {
        // Even indexes go left and odd ones right, with a new row every second button: index 3
        // gives x = 305, y = -140. A panel 404 high holds five such rows, so an eleventh button
        // would hang over its lower edge.
        float x = 105 + (index % 2) * 200, y = -76 - (index / 2) * 64;
        return Button(panel, name, caption, TopLeft, new Vector2(x, y), new Vector2(188, 52), PanelLight, onClick, 21);
    }
}

/// <summary>The ad test page's buttons and readout: every report goes straight to the run's scheduler.</summary>
public class AdTestPage : Component
{
    public Text level, coins, pageCount, readout;
    /// <summary>
    /// Counted from 0 and kept within 0 to 99 by Step; it is passed and displayed as it stands.
    /// </summary>
    public int levelNumber;
    private float _nextReadout;
    private readonly StringBuilder _sb = new();

    /// <summary>
    /// Looked up on each use and null in a run without a scheduler; a report then only refreshes
    /// the page.
    /// </summary>
    private static AdManager Scheduler => AdManager.instance;

    public override void Start() => Refresh();

    public void Step(int by) { levelNumber = Math.Clamp(levelNumber + by, 0, 99); Refresh(); }

    public void Report(AdManager.PageType p) { Scheduler?.RunActions(p, levelNumber, 0); Refresh(); }
    public void Report(AdManager.Actiontype a) { Scheduler?.RunActions(a, levelNumber, 0); Refresh(); }

    public void Watch() => AdManager.ShowRewardVideo(watched =>
    {
        // The answer comes through a callback, possibly after this component is destroyed, so
        // nothing is paid then, nor when the video was not watched.
        if (!watched || destroyed) return;
        GameContext.Of(Runtime).Progress.AddCoins(AdTestScene.VideoCoins, CoinSource.RewardPopup);
        Refresh();
    });

    /// <summary>
    /// The unscaled time at which the wait for an interstitial ends; negative while no try is
    /// running.
    /// </summary>
    private float _tryUntil = -1;

    /// <summary>Starts a request pass through the whole interstitial order and shows the first ad that arrives (within a few seconds).</summary>
    public void TryNetworks()
    {
        var ctl = AdController.Instance;
        if (ctl == null || ctl.Interstital_Pref_Order.Count == 0) return;
        // Reset before the first request so that the passes are counted from zero again, even when
        // an earlier try used them up.
        ctl.RequestInterstitialLoopCheckCount = 0;
        // Only the first network in the order is asked here. A type without a case sends no
        // request, yet the wait below still starts.
        switch (ctl.Interstital_Pref_Order[0])
        {
            case AdController.AdType.Admob: ctl.RequestAdmobInterstitial(); break;
            case AdController.AdType.Tarvex: ctl.LoadTarvex_InterstitialAd(); break;
            case AdController.AdType.IronSource: ctl.RequestIronSourceInterstitialAd(); break;
        }
        // Pressing again during a wait moves the deadline to six seconds from that press.
        _tryUntil = Time.unscaledTime + 6;
    }

    public override void Update()
    {
        if (_tryUntil >= 0)
        {
            var ctl = AdController.Instance;
            // Readiness is tested before the deadline, so an ad found on the last frame is still
            // shown, and one loaded before the press counts as well. The wait is cleared first so
            // that later frames don't show another.
            if (ctl != null && ctl.Interstital_Pref_Order.Exists(ctl.HasInterstitialReady)) { _tryUntil = -1; ctl.Show_NextPossible_InterstitialAd(); }
            else if (Time.unscaledTime > _tryUntil) { _tryUntil = -1; AdManager.Toast("No interstitial came from any network"); }
        }
        // Unscaled time keeps the readout running when the game's time scale is zero.
        if (Time.unscaledTime < _nextReadout) return;
        _nextReadout = Time.unscaledTime + 0.25f;
        Refresh();
    }

    private static string N(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private void Refresh()
    {
        if (level != null) level.text = "Level " + levelNumber.ToString(CultureInfo.InvariantCulture);
        var ctx = GameContext.Of(Runtime);
        if (coins != null) coins.text = "Coins: " + ctx.Progress.Coins.ToString(CultureInfo.InvariantCulture);
        var m = Scheduler;
        if (pageCount != null) pageCount.text = "Page entries counted: " + (m?.PageNavigateCount ?? 0).ToString(CultureInfo.InvariantCulture);
        if (readout == null) return;
        _sb.Clear();
        // The level, coins and page count are already written by now, so they stay current without
        // a scheduler.
        if (m == null) { readout.text = "No ad scheduler in this run"; return; }
        var c = m.M_Ad_Configs;
        var ctl = AdController.Instance;
        _sb.Append("Ads on: ").Append(c?.IsAdsOn == 1 ? "yes" : "no").Append("   delay ").Append(c?.AdDelay ?? 0).Append(" s\n");
        _sb.Append("AdIndexAtRAdsList: ").Append(m.AdIndexAtRAdsList).Append('\n');
        _sb.Append("AdIndexAtVideoRAdsList: ").Append(m.AdIndexAtVideoRAdsList).Append('\n');
        if (c != null)
        {
            // Seconds left before the delay since the last ad has passed: last shown at 40 with a
            // delay of 30 and the clock at 55 leaves 15.0. Zero or less reads as allowed; only the
            // delay is considered here.
            float clock = m.GameClock, next = c.LastAdShownTime + c.AdDelay - clock;
            _sb.Append("LastAdShownTime: ").Append(N(c.LastAdShownTime)).Append("  clock ").Append(N(clock)).Append('\n');
            _sb.Append(next > 0 ? "Next interstitial in " + N(next) + " s\n" : "Interstitial allowed now\n");
            _sb.Append("Rotation: ").Append(string.Join(" ", c.RotationAdsList)).Append("  video: ").Append(string.Join(" ", c.RotationVideoAdsList)).Append('\n');
        }
        if (ctl != null)
        {
            _sb.Append("\nInterstitial order: ").Append(string.Join(", ", ctl.Interstital_Pref_Order)).Append('\n');
            _sb.Append("Rewarded order: ").Append(string.Join(", ", ctl.Rewarded_Pref_Order)).Append('\n');
            _sb.Append("Passes: ").Append(ctl.RequestInterstitialLoopCheckCount).Append('/').Append(ctl.possibleInterstitialRequestTypeCount)
               .Append(" interstitial, ").Append(ctl.RequestRewardedLoopCheckCount).Append('/').Append(ctl.possibleRewardedRequestTypeCount).Append(" rewarded\n");
            _sb.Append("\nRequested: interstitial ").Append(YesNo(ctl.IsInterstitialAdRequested)).Append(", rewarded ").Append(YesNo(ctl.IsRewardAdRequested)).Append('\n');
            _sb.Append("Last asked: ").Append(ctl.CurrentInterstitialAdType_Request).Append(" / ").Append(ctl.CurrentRewardAdType_Request).Append('\n');
            // Goes through the whole enum, so networks missing from the preference orders are
            // listed too.
            foreach (var t in Enum.GetValues<AdController.AdType>())
                _sb.Append(t).Append(": interstitial ").Append(YesNo(ctl.HasInterstitialReady(t))).Append(", video ").Append(YesNo(ctl.HasVideoReady(t))).Append('\n');
        }
        _sb.Append("\nLaunch ad tried: ").Append(YesNo(m.IsLaunchAdChecked)).Append('\n');
        _sb.Append("First video asked: ").Append(YesNo(m.RequestRwdFirstTime));
        readout.text = _sb.ToString();
    }

    private static string YesNo(bool b) => b ? "yes" : "no";
}
