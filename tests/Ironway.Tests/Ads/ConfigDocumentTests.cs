/*
 * Feeds configuration documents to a launched game and checks which settings they change, where a
 * bad one stops and when the menu opens. Launch starts a game on a ScriptedWeb, which answers
 * requests from fields the test filled in, and collects the reader's reports. The test then steps
 * the game, mostly through Settle until no request is waiting, and compares the configuration with
 * Ad_Configs.Shipped or another launch. Sections are applied in numbered steps, so a document that
 * stops keeps the earlier ones.
 */
using System.Text;
using Ironway.Engine;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Platform;
using Ironway.Tests.Support;

namespace Ironway.Tests.Ads;

/// <summary>A web that answers the document, the location lookup and pictures from the test, in the next frame, and counts what was asked.</summary>
internal sealed class ScriptedWeb(Runtime rt) : IWebClient
{
    /// <summary>
    /// Compared as plain text with the requested address; no request leaves the process.
    /// </summary>
    public const string GeoUrl = "http://geo.test/json";
    /// <summary>
    /// While this is null, a request for a document gets a 404.
    /// </summary>
    public string Document;
    /// <summary>
    /// The lookup fails unless a test supplies an answer, which the reader treats as being outside
    /// the listed country.
    /// </summary>
    public WebResponse Geo = WebResponse.Failed("refused");
    public readonly Dictionary<string, byte[]> Pictures = new(StringComparer.Ordinal);
    public readonly List<string> Asked = new();

    public int AskedFor(string url) => Asked.Count(u => u == url);

    /// <summary>
    /// Picks the answer by address: anything ending in .xml gets the document, then the lookup
    /// address, then the pictures, and the rest a 404. The request is logged first, so failed ones
    /// count in AskedFor too.
    /// </summary>
    public void Get(WebRequest request, Action<WebResponse> done)
    {
        Asked.Add(request.Url);
        WebResponse answer;
        if (request.Url.EndsWith(".xml", StringComparison.Ordinal))
            answer = Document == null ? WebResponse.Failed("HTTP 404", 404) : Ok(Encoding.UTF8.GetBytes(Document), "application/xml");
        else if (request.Url == GeoUrl) answer = Geo;
        else if (Pictures.TryGetValue(request.Url, out var bytes)) answer = Ok(bytes, "image/bmp");
        else answer = WebResponse.Failed("HTTP 404", 404);
        // Posted instead of called here, so done does not run inside Get and the caller has
        // finished its own step before the answer comes.
        rt.Post(() => done(answer));
    }

    public static WebResponse Ok(byte[] body, string type) => new(true, 200, body, type, null);
}

/// <summary>The configuration document's sections, gates, lists and failures, applied to the record of a launch.</summary>
public class ConfigDocumentTests
{
    private const string Quiet = "Test-Quiet";
    /// <summary>
    /// The smallest AdType section that lets the reader go on; without one a document stops at step
    /// 5.
    /// </summary>
    internal const string AdTypeOk = "<AdType RotationType=\"1\" RotationRewardType=\"1\"/>";

    /// <summary>
    /// The root attributes are the gates that switch sections on, and the elements are joined in
    /// the order given.
    /// </summary>
    internal static string Doc(string rootAttributes, params string[] elements)
        => $"<?xml version=\"1.0\"?><GameData {rootAttributes}>{string.Concat(elements)}</GameData>";

    /// <summary>A launch whose web serves <paramref name="document"/>; in a scene of its own unless <paramref name="scene"/> says otherwise.</summary>
    internal static (TestGame game, ScriptedWeb web, List<string> report) Launch(string document, string scene = Quiet, bool lookup = false,
        WebResponse geo = null, int seed = 1, Action<ScriptedWeb> setUp = null)
    {
        // Assigned inside the callback, because the web needs the Runtime that TestGame.Start
        // creates. The caller owns the returned game and has to dispose it.
        ScriptedWeb web = null;
        var game = TestGame.Start(scene, seed: seed, prefs: GiftClaimed(), beforeScene: rt =>
        {
            // An almost empty scene, so the launch has no menu to open and the tests see the
            // document's effects alone.
            rt.RegisterScene(Quiet, 97, _ => new GameObject("Nothing"));
            web = new ScriptedWeb(rt) { Document = document };
            if (geo != null) web.Geo = geo;
            setUp?.Invoke(web);
            GameContext.Of(rt).Platform.Web = web;
        });
        var reader = Reader(game);
        // The lookup address and the report handler are set once the reader exists, before the
        // caller steps the game and answers come in.
        if (lookup) reader.DataHandlerRef.geoUrl = ScriptedWeb.GeoUrl;
        var report = new List<string>();
        reader.Reported += report.Add;
        return (game, web, report);
    }

    /// <summary>A store whose welcome gift was claimed: nothing holds the menu's opening.</summary>
    internal static Ironway.Engine.Prefs.MemoryPreferenceStore GiftClaimed()
    {
        var p = new Ironway.Engine.Prefs.MemoryPreferenceStore();
        p.SetInt(SaveKeys.WelcomeGiftClaimed, 1);
        return p;
    }

    /// <summary>
    /// Fetched from the game's own services and not from a static instance, so two games can run
    /// side by side in one test.
    /// </summary>
    internal static XMLReader Reader(TestGame game) => GameContext.Of(game.Runtime).Services.Get<XMLReader>();
    internal static Ad_Configs Config(TestGame game) => GameContext.Of(game.Runtime).Services.Get<AdManager>().M_Ad_Configs;

    /// <summary>Steps until nothing is asked of the outside any more (pictures decode on another thread).</summary>
    internal static void Settle(TestGame game, double wallSeconds = 20)
    {
        // Gives up after a limit in real time, because decoding on another thread does not follow
        // game time. Running out of time throws nothing; the assertions after it then see an
        // unfinished state.
        var reader = Reader(game);
        var until = DateTime.UtcNow.AddSeconds(wallSeconds);
        // Asks for three idle frames in a row, since one answer can start the next request and
        // leave a single frame looking idle between them.
        int quiet = 0;
        // Stepped before the first check, so requests have started and an untouched queue is not
        // taken for a finished one.
        game.Frames(4);
        while (quiet < 3 && DateTime.UtcNow < until)
        {
            game.Frames(1);
            bool idle = reader.Waiting == 0 && game.Runtime.PostedCount == 0;
            quiet = idle ? quiet + 1 : 0;
            // Gives the decoding thread time to work instead of using up frames while it runs.
            if (!idle) Thread.Sleep(2);
        }
    }

    /// <summary>Every value a section may change, in one line.</summary>
    private static string Summary(Ad_Configs c) => string.Join(" | ",
        c.AdDelay, c.AdStartFromlvl, c.CurrentVersion, L(c.RatingPopInLevels), L(c.SharingPopInLevels), L(c.GiftPopInLevels), c.GiftBoxCoinsList.Count,
        L(c.WatchToUnlockPopList_LC), L(c.WatchToUnlockPopList_LF), Flags(c), c.IsAdsOn, c.IsMenuAdOn);

    private static string L(List<int> l) => string.Join("_", l);
    /// <summary>
    /// Writes one digit per entry, actions before the slash and banner pages after it, such as
    /// 000011000 for the shipped actions.
    /// </summary>
    private static string Flags(Ad_Configs c)
        => string.Concat(c.M_Ad_ButtonAction.Select(a => a.IsActive ? '1' : '0')) + "/" + string.Concat(c.M_Ad_BannerAtPage.Select(a => a.IsActive ? '1' : '0'));

    /// <summary>
    /// Runs a launch of its own per document, so the summaries compared below share no state.
    /// </summary>
    private static string SummaryAfter(string document)
    {
        var (game, _, _) = Launch(document);
        using (game) { Settle(game); return Summary(Config(game)); }
    }

    /// <summary>
    /// Each row runs three launches. Without the gate the section must leave the baseline
    /// untouched, and with it the same section must change something. The gate counts by its
    /// presence: its value is empty here.
    /// </summary>
    [Theory]
    [InlineData("Addelay", "<Addelay Addelay=\"5\" AdStartLvl=\"2\"/>")]
    [InlineData("Version", "<Version Version=\"9\"/>")]
    [InlineData("PopUpLvls", "<PopUpLvls RateInLvls=\"9\" ShareInLvls=\"9\" GiftInLvls=\"9\" GiftCoins=\"10\"/>")]
    [InlineData("WatchToUnlockPop", "<WatchToUnlockPop LCCount=\"9\" LFCount=\"9\"/>")]
    [InlineData("AdIn", "<AdIn pages=\"1_1_1_1_1_1_1_1_1\" BannerAdPages=\"1_1\" AdsOn=\"0\" MenuAdOn=\"1\"/>")]
    public void A_gated_section_is_read_only_when_the_root_carries_its_name(string gate, string element)
    {
        string baseline = SummaryAfter(Doc("", AdTypeOk));
        Assert.Equal(baseline, SummaryAfter(Doc("", element, AdTypeOk)));
        Assert.NotEqual(baseline, SummaryAfter(Doc(gate + "=\"\"", element, AdTypeOk)));
    }

    /// <summary>
    /// The rating list becomes just 3, while the gift list keeps its shipped levels and gains 3 at
    /// the end. The amount 50 yields values from 150 to 950 in steps of 100, that is 50 plus 100 to
    /// 900, added after the shipped coin values.
    /// </summary>
    [Fact]
    public void Rate_levels_are_replaced_gift_levels_appended_and_one_gift_amount_gives_twenty_coin_values()
    {
        string doc = Doc("PopUpLvls=\"\"", "<PopUpLvls RateInLvls=\"3\" ShareInLvls=\"4\" GiftInLvls=\"3\" GiftCoins=\"50\"/>", AdTypeOk);
        List<int> CoinsWith(int seed)
        {
            var (game, _, report) = Launch(doc, seed: seed);
            using (game)
            {
                Settle(game);
                var c = Config(game);
                var shipped = Ad_Configs.Shipped();
                Assert.Equal(new[] { 3 }, c.RatingPopInLevels);
                Assert.Equal(new[] { 4 }, c.SharingPopInLevels);
                Assert.Equal(shipped.GiftPopInLevels.Append(3), c.GiftPopInLevels);
                Assert.Equal(shipped.GiftBoxCoinsList, c.GiftBoxCoinsList.Take(shipped.GiftBoxCoinsList.Count));
                var drawn = c.GiftBoxCoinsList.Skip(shipped.GiftBoxCoinsList.Count).ToList();
                Assert.Equal(XMLReader.GiftCoinValues, drawn.Count);
                Assert.All(drawn, v => Assert.True(v >= 150 && v <= 950 && (v - 50) % 100 == 0, v.ToString()));
                Assert.True(Reader(game).IsXmlDataLoaded);
                Assert.StartsWith("applied", report.Last());
                return drawn;
            }
        }
        var first = CoinsWith(7);
        Assert.Equal(first, CoinsWith(7));                 // the draws follow the seed
        // Guards against a draw that gives the same value each time, which the range check above
        // would accept.
        Assert.True(first.Distinct().Count() > 1);
    }

    /// <summary>
    /// Both launches use the same seed, so their next random numbers agree only if the gift draws
    /// took nothing from the shared stream. Drawing from it would shift later random events in the
    /// game whenever a document has gifts.
    /// </summary>
    [Fact]
    public void The_gift_draws_leave_the_games_own_random_stream_alone()
    {
        var (plain, _, _) = Launch(Doc("", AdTypeOk));
        var (gifts, _, _) = Launch(Doc("PopUpLvls=\"\"", "<PopUpLvls RateInLvls=\"3\" ShareInLvls=\"4\" GiftInLvls=\"3\" GiftCoins=\"50\"/>", AdTypeOk));
        using (plain) using (gifts)
        {
            Settle(plain);
            Settle(gifts);
            Assert.Equal(plain.Runtime.Random.NextULong(), gifts.Runtime.Random.NextULong());
        }
    }

    /// <summary>
    /// The first six rows break the rate list: a doubled, trailing or leading separator, an empty
    /// list, a letter and a fraction. The last amount does not even fit a 32-bit integer. In the
    /// gift rows the rate list itself is valid, yet it must not be applied, so the section is
    /// checked whole before it changes anything.
    /// </summary>
    [Theory]
    [InlineData("RateInLvls=\"2__5\" ShareInLvls=\"4\"")]
    [InlineData("RateInLvls=\"2_5_\" ShareInLvls=\"4\"")]
    [InlineData("RateInLvls=\"_2_5\" ShareInLvls=\"4\"")]
    [InlineData("RateInLvls=\"\" ShareInLvls=\"4\"")]
    [InlineData("RateInLvls=\"2_x\" ShareInLvls=\"4\"")]
    [InlineData("RateInLvls=\"2.5\" ShareInLvls=\"4\"")]
    [InlineData("ShareInLvls=\"4\"")]                                               // required
    [InlineData("RateInLvls=\"3\" ShareInLvls=\"4\" GiftInLvls=\"3\"")]            // a gift level needs its amount
    [InlineData("RateInLvls=\"3\" ShareInLvls=\"4\" GiftInLvls=\"3\" GiftCoins=\"-50\"")]       // would take coins
    [InlineData("RateInLvls=\"3\" ShareInLvls=\"4\" GiftInLvls=\"3\" GiftCoins=\"1000001\"")]  // out of all proportion
    [InlineData("RateInLvls=\"3\" ShareInLvls=\"4\" GiftInLvls=\"3\" GiftCoins=\"99999999999\"")]
    public void A_bad_popup_section_stops_the_document_there_and_keeps_what_came_before(string attributes)
    {
        var (game, _, report) = Launch(Doc("Addelay=\"\" PopUpLvls=\"\" AdIn=\"\"", "<Addelay Addelay=\"5\" AdStartLvl=\"1\"/>",
            $"<PopUpLvls {attributes}/>", AdTypeOk, "<AdIn pages=\"1\" BannerAdPages=\"1\" AdsOn=\"0\" MenuAdOn=\"0\"/>"));
        using (game)
        {
            Settle(game);
            var c = Config(game);
            var shipped = Ad_Configs.Shipped();
            Assert.Equal(5, c.AdDelay);                                     // step 1 stays
            Assert.Equal(shipped.RatingPopInLevels, c.RatingPopInLevels);  // step 3 applies nothing
            Assert.Equal(shipped.GiftBoxCoinsList, c.GiftBoxCoinsList);
            Assert.Equal(shipped.IsAdsOn, c.IsAdsOn);                       // later steps are not applied
            Assert.False(Reader(game).IsXmlDataLoaded);
            Assert.StartsWith("stopped at step 3 (PopUpLvls)", report.Last());
        }
    }

    /// <summary>
    /// Flags map by position onto the nine actions. The shipped state is 000011000, so 1_1 turns on
    /// the first two and gives 110011000, while 2_1 leaves the first off and turns on the second.
    /// </summary>
    [Theory]
    [InlineData("0_0_0_0_1_1_0_0_0", "000011000")]   // interstitials only after a won and a failed level
    [InlineData("1_1", "110011000")]                 // fewer flags leave the rest as they were
    [InlineData("1_1_1_1_1_1_1_1_1", "111111111")]
    [InlineData("1_1_1_1_1_1_1_1_1_1", null)]        // more flags than actions: the section stops
    [InlineData("2_1", "010011000")]                 // only 1 is on
    public void The_page_flags_set_one_action_each_from_the_first(string pages, string expected)
    {
        var (game, _, report) = Launch(Doc("AdIn=\"\"", AdTypeOk, $"<AdIn pages=\"{pages}\" BannerAdPages=\"0\" AdsOn=\"1\" MenuAdOn=\"1\"/>"));
        using (game)
        {
            Settle(game);
            var flags = string.Concat(Config(game).M_Ad_ButtonAction.Select(a => a.IsActive ? '1' : '0'));
            // Ten flags are refused as a whole, so the shipped flags must still stand; none of the
            // first nine is applied.
            Assert.Equal(expected ?? "000011000", flags);
            Assert.Equal(expected != null, Reader(game).IsXmlDataLoaded);
            if (expected == null) Assert.StartsWith("stopped at step 6 (AdIn)", report.Last());
        }
    }

    /// <summary>
    /// The rule needs both On at 1 and an answer containing India. Indiana contains it and blocks
    /// the document too, while india in lower case does not. With On at 0, or with a failed lookup,
    /// the delay of 7 is applied.
    /// </summary>
    [Theory]
    [InlineData("1", "{\"country\":\"India\",\"city\":\"Pune\"}", false)]
    [InlineData("1", "{\"country\":\"Indiana\"}", false)]          // the test is a plain substring
    [InlineData("1", "{\"country\":\"india\"}", true)]             // and case-sensitive
    [InlineData("1", "{\"country\":\"France\"}", true)]
    [InlineData("0", "{\"country\":\"India\"}", true)]
    [InlineData("1", null, true)]                                  // a failed lookup counts as outside
    public void The_document_can_switch_itself_off_in_the_listed_country(string ipOn, string lookupAnswer, bool applied)
    {
        var geo = lookupAnswer == null ? WebResponse.Failed("timeout") : ScriptedWeb.Ok(Encoding.UTF8.GetBytes(lookupAnswer), "application/json");
        var (game, web, report) = Launch(Doc("Addelay=\"\"", $"<IP On=\"{ipOn}\"/>", "<Addelay Addelay=\"7\" AdStartLvl=\"0\"/>", AdTypeOk), lookup: true, geo: geo);
        using (game)
        {
            Settle(game);
            // The lookup goes out once in every row, even where the document has its rule switched
            // off.
            Assert.Equal(1, web.AskedFor(ScriptedWeb.GeoUrl));
            Assert.Equal(applied ? 7 : Ad_Configs.Shipped().AdDelay, Config(game).AdDelay);
            Assert.Equal(applied, Reader(game).IsXmlDataLoaded);
            if (!applied) Assert.Contains("document ignored: the device is in the listed country", report);
        }
    }

    /// <summary>
    /// The location rule is read ahead of the numbered sections, so an unreadable number fails the
    /// whole document and even the delay, the first step, stays as shipped. The report says failed,
    /// not stopped at a step.
    /// </summary>
    [Theory]
    [InlineData("<IP On=\"yes\"/>", "IP has no whole number")]
    [InlineData("<IP/>", "IP has no whole number")]
    public void A_location_rule_without_a_number_applies_nothing(string ip, string why)
    {
        var (game, _, report) = Launch(Doc("Addelay=\"\"", ip, "<Addelay Addelay=\"7\" AdStartLvl=\"0\"/>", AdTypeOk));
        using (game)
        {
            Settle(game);
            Assert.Equal(Ad_Configs.Shipped().AdDelay, Config(game).AdDelay);
            Assert.Contains(report, l => l.StartsWith("document failed: " + why, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The document carries valid AdIn and Debug sections, but step 5 stops it before either, so
    /// the ads stay as shipped and debugging stays off. The level 8 joins the shipped unlock list
    /// for completed levels.
    /// </summary>
    [Fact]
    public void A_document_without_AdType_applies_the_first_four_sections_only_and_the_menu_waits_for_the_fallback()
    {
        var (game, _, report) = Launch(Doc("Addelay=\"\" Version=\"\" PopUpLvls=\"\" WatchToUnlockPop=\"\" AdIn=\"\"",
            "<Addelay Addelay=\"5\" AdStartLvl=\"1\"/>", "<Version Version=\"7\"/>", "<PopUpLvls RateInLvls=\"3\" ShareInLvls=\"4\"/>",
            "<WatchToUnlockPop LCCount=\"8\" LFCount=\"9\"/>", "<AdIn pages=\"1\" BannerAdPages=\"1\" AdsOn=\"0\" MenuAdOn=\"0\"/>", "<Debug IsOn=\"1\"/>"),
            scene: SceneNames.Start);
        using (game)
        {
            // Just short of the three second fallback: the start scene must still be active, and
            // the half second allowed below lets the fallback open the title.
            game.RunFor(2.9f);
            var c = Config(game);
            var shipped = Ad_Configs.Shipped();
            Assert.Equal((5, 1, "7", "3", "4"), (c.AdDelay, c.AdStartFromlvl, c.CurrentVersion, L(c.RatingPopInLevels), L(c.SharingPopInLevels)));
            Assert.Equal(shipped.WatchToUnlockPopList_LC.Append(8), c.WatchToUnlockPopList_LC);
            Assert.Equal(new[] { 9 }, c.WatchToUnlockPopList_LF);
            Assert.Equal(shipped.IsAdsOn, c.IsAdsOn);
            Assert.Equal(0, c.IsDebugOn);
            Assert.False(Reader(game).IsXmlDataLoaded);
            Assert.Equal("stopped at step 5 (AdType): no AdType element", report.Last());
            Assert.Equal(SceneNames.Start, game.Runtime.ActiveScene.name);
            Assert.True(game.RunUntil(() => game.Runtime.ActiveScene.name == SceneNames.Title, 0.5f));
        }
    }

    /// <summary>
    /// AdsOn at 0 in step 6 opens the title within 0.6 seconds, well before the fallback, although
    /// step 7 then stops on a value that is not a number. The four further seconds pass the
    /// fallback time, which must not load the title again.
    /// </summary>
    [Fact]
    public void Ads_off_opens_the_menu_at_once_and_only_once_even_when_a_later_section_stops()
    {
        var (game, _, report) = Launch(Doc("AdIn=\"\"", AdTypeOk, "<AdIn pages=\"0\" BannerAdPages=\"0\" AdsOn=\"0\" MenuAdOn=\"1\"/>", "<Debug IsOn=\"on\"/>"),
            scene: SceneNames.Start);
        using (game)
        {
            var loads = new List<string>();
            game.Runtime.SceneLoaded += s => loads.Add(s.name);
            Assert.True(game.RunUntil(() => game.Runtime.ActiveScene.name == SceneNames.Title, 0.6f));
            Assert.StartsWith("stopped at step 7 (Debug)", report.Last());
            game.RunFor(4);
            // This overload counts the entries equal to the title's name, so loads of other scenes
            // would not fail it.
            Assert.Single(loads, SceneNames.Title);
        }
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void The_debug_switch_turns_the_games_debug_log_on_or_off(string on, bool enabled)
    {
        var (game, _, _) = Launch(Doc("", AdTypeOk, $"<Debug IsOn=\"{on}\"/>"));
        using (game)
        {
            // Set to the opposite of the expected state, so the test cannot pass on a default: the
            // document has to change it.
            game.Runtime.Log.Enabled = !enabled;
            Settle(game);
            Assert.Equal(enabled, game.Runtime.Log.Enabled);
        }
    }

    /// <summary>
    /// Uses the game's own web and document instead of a scripted one. The title must open within
    /// one second, too early for the fallback, so it is the applied document that opens it. The
    /// report must hold exactly one entry, which rules out a stop or a failure along the way.
    /// </summary>
    [Fact]
    public void The_shipped_document_applies_whole_and_leaves_the_launch_ad_and_the_house_ad_off()
    {
        using var game = TestGame.Start(SceneNames.Start, prefs: GiftClaimed());
        var report = new List<string>();
        Reader(game).Reported += report.Add;
        Assert.True(game.RunUntil(() => game.Runtime.ActiveScene.name == SceneNames.Title, 1f));
        var c = Config(game);
        Assert.True(Reader(game).IsXmlDataLoaded);
        Assert.Equal(new[] { "applied version 1" }, report);
        Assert.False(c.M_Ad_ButtonAction[(int)AdManager.Actiontype.Launch_Ad].IsActive);
        Assert.Equal(0, c.IsMenuAdOn);
        Assert.Empty(c.MgImgLinkList);
    }
}
