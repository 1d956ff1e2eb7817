/*
 * Checks what the ad scheduler and its configuration hold right after a launch: the persistent
 * objects, the loading bar, the orders built from the rotation lists and the addresses accepted
 * for documents. Most of the launch tests run a whole TestGame, and some swap in a web client that
 * never answers, so the built-in values and the timed fallback can be seen alone. The address and
 * settings tests call ConfigLocations and PublisherSettings directly and need no running game.
 */
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Platform;
using Ironway.Tests.Support;

namespace Ironway.Tests.Ads;

/// <summary>The scheduler's start-up: the objects every run has, the loading bar, the network orders, the locations it accepts.</summary>
public class AdStartupTests
{
    /// <summary>A web that never answers (a server that hangs, seen from inside one frame).</summary>
    private sealed class SilentWeb : IWebClient { public void Get(WebRequest request, Action<WebResponse> done) { } }

    /// <summary>
    /// Four seconds go past the point where the fallback would open the menu from the start scene.
    /// In another scene it must leave the run alone, so IsMenuLoaded stays false and GameUI stays
    /// active.
    /// </summary>
    [Fact]
    public void A_run_started_in_a_scene_has_the_scheduler_the_mediation_and_the_reader_and_stays_in_its_scene()
    {
        using var game = TestGame.Start(SceneNames.GameUI);
        game.RunFor(4);
        // Made current before the static instances are read, as in the other tests here that use
        // them.
        game.Runtime.MakeCurrent();
        var ads = AdManager.instance;
        Assert.NotNull(ads);
        Assert.Same(ads.gameObject, game.Runtime.FindIncludingInactive(AdManager.ObjectName));
        Assert.Same(ads.gameObject, AdController.Instance.gameObject);
        Assert.True(XMLReader.Instance.IsXmlDataLoaded);
        Assert.False(ads.IsMenuLoaded);
        Assert.Equal(SceneNames.GameUI, game.Runtime.ActiveScene.name);
        Assert.Equal(1, game.Prefs.GetInt(SaveKeys.SessionCount));
        // the objects live across scene loads
        game.Runtime.LoadScene(SceneNames.TrainSelectionPage);
        game.Frames(1);
        Assert.Same(ads, AdManager.instance);
    }

    /// <summary>
    /// The silent web keeps the reader waiting, so the bar has no real progress to show. After 60
    /// frames, one second, it stands at 0.06 and the label reads 6%. At 2.9 seconds the start scene
    /// is still active, and the loop then gives the fallback up to 30 frames to open the title.
    /// </summary>
    [Fact]
    public void The_bar_creeps_by_itself_until_the_fallback_opens_the_menu_and_the_real_progress_takes_over()
    {
        // The claimed gift removes the one thing that could hold the menu back, and the web is
        // replaced before the scene starts, ahead of the first request.
        using var game = TestGame.Start(SceneNames.Start, prefs: ConfigDocumentTests.GiftClaimed(), beforeScene: rt => GameContext.Of(rt).Platform.Web = new SilentWeb());
        game.Runtime.MakeCurrent();
        var ads = AdManager.instance;
        game.Frames(60);
        Assert.InRange(ads.DummyLoadingvalue, AdManager.DummyMin, AdManager.DummyMax);
        Assert.Equal(0.06f, ads.DummyLoadingPercentage, 3);
        Assert.Equal("Loading 6%", game.Text(MenuNames.StartLoadingText));
        Assert.Equal(ads.DummyLoadingPercentage, game.Find(MenuNames.StartBar).GetComponent<Image>().fillAmount);
        Assert.True(XMLReader.Instance.Waiting > 0);
        game.RunFor(1.9f);   // 2.9 s in all
        Assert.Equal(SceneNames.Start, game.Runtime.ActiveScene.name);
        var shown = new List<string>();
        // The label is read just while the start scene is active, since it belongs to that scene;
        // the frame of the change adds an empty text instead. The cap of 30 ends the loop if the
        // menu does not open.
        while (game.Runtime.ActiveScene.name == SceneNames.Start && shown.Count < 30) { game.Frames(1); shown.Add(game.Runtime.ActiveScene.name == SceneNames.Start ? game.Text(MenuNames.StartLoadingText) : ""); }
        Assert.Equal(SceneNames.Title, game.Runtime.ActiveScene.name);
        Assert.Contains("Loading 90%", shown);   // the scene's own progress, past the creeping point
        Assert.True(ads.IsMenuLoaded);
    }

    /// <summary>
    /// The first row gives all three codes to each list: interstitials count 3, rewarded videos 2
    /// because network 3 is left out of the count, and banners 2 because network 2 is left out of
    /// the order itself.
    /// </summary>
    [Theory]
    [InlineData("1_2_3", "1_2_3", "1_2_3", "Admob,Tarvex,IronSource", 3, "Admob,Tarvex,IronSource", 2, "Admob,IronSource", 2)]
    [InlineData("3", "3", "2", "IronSource", 1, "IronSource", 0, "", 0)]          // network 3's videos load by themselves; no banner on network 2
    [InlineData("2_2_9", "1_1", "1", "Tarvex,Tarvex", 2, "Admob,Admob", 2, "Admob", 1)]  // a code listed twice counts twice; unknown codes are skipped
    public void The_preference_orders_follow_the_rotation_lists(string rotation, string video, string banner,
        string interstitials, int interstitialCount, string rewarded, int rewardedCount, string banners, int bannerCount)
    {
        using var game = TestGame.Start(SceneNames.GameUI);
        game.Frames(6);
        game.Runtime.MakeCurrent();
        var ads = AdManager.instance;
        var c = ads.M_Ad_Configs;
        Assert.True(XMLReader.TryIntList(rotation, out var r));
        Assert.True(XMLReader.TryIntList(video, out var v));
        Assert.True(XMLReader.TryIntList(banner, out var b));
        // The lists are changed in place, after the launch has already built its orders, so the
        // call below must replace those orders and not add to them.
        c.RotationAdsList.Clear(); c.RotationAdsList.AddRange(r);
        c.RotationVideoAdsList.Clear(); c.RotationVideoAdsList.AddRange(v);
        c.RotationBannerAdsList.Clear(); c.RotationBannerAdsList.AddRange(b);
        // Set away from -1 so that the reset checked further down is visible.
        ads.AdIndexAtRAdsList = 0;
        ads.SetInitialAdIndex();
        var m = AdController.Instance;
        Assert.Equal((interstitials, interstitialCount), (string.Join(",", m.Interstital_Pref_Order), m.possibleInterstitialRequestTypeCount));
        Assert.Equal((rewarded, rewardedCount), (string.Join(",", m.Rewarded_Pref_Order), m.possibleRewardedRequestTypeCount));
        Assert.Equal((banners, bannerCount), (string.Join(",", m.Banner_Pref_Order), m.possibleBannerRequestTypeCount));
        // The interstitial and video indexes restart at -1, before the first entry, while the
        // banner index restarts at 0.
        Assert.Equal((-1, -1, 0), (ads.AdIndexAtRAdsList, ads.AdIndexAtVideoRAdsList, ads.AdIndexAtBannerAdsList));
        Assert.Equal(-c.AdDelay, c.LastAdShownTime);
    }

    /// <summary>
    /// With no document the built-in rotation lists stand, each holding code 1, and the negative
    /// last-ad time lets the first ad through without a wait.
    /// </summary>
    [Fact]
    public void Until_a_document_arrives_interstitials_and_rewarded_videos_use_network_1_only()
    {
        using var game = TestGame.Start(SceneNames.GameUI, beforeScene: rt => GameContext.Of(rt).Platform.Web = new SilentWeb());
        game.Frames(3);
        game.Runtime.MakeCurrent();
        var c = AdManager.instance.M_Ad_Configs;
        Assert.Equal(new[] { 1 }, c.RotationAdsList);
        Assert.Equal(new[] { 1 }, c.RotationVideoAdsList);
        Assert.Equal(new[] { AdController.AdType.Admob }, AdController.Instance.Interstital_Pref_Order);
        Assert.Equal(-c.AdDelay, c.LastAdShownTime);
    }

    /// <summary>
    /// Accepted folders come back with a closing slash, added when the value lacks one, so a file
    /// name can be appended directly. A path that climbs out of the data folder, another scheme, a
    /// relative path and an empty value all give null.
    /// </summary>
    [Theory]
    [InlineData("file:data/", "{data}/")]
    [InlineData("file://{data}", "{data}/")]
    [InlineData("file://{data}/configs", "{data}/configs/")]
    [InlineData("http://127.0.0.1:8000", "http://127.0.0.1:8000/")]
    [InlineData("https://cdn.example/ironway/", "https://cdn.example/ironway/")]
    [InlineData("file://{data}/../", null)]
    [InlineData("file:///etc/", null)]
    [InlineData("ftp://cdn.example/", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("configs/", null)]
    [InlineData("", null)]
    public void The_document_is_read_only_from_http_https_or_the_games_own_data_folder(string value, string expected)
    {
        // The data folder depends on the machine, so the cases write it as {data} and Fill puts
        // the real path in. Nothing is created there by the test.
        string data = Path.Combine(Path.GetTempPath(), "ironway-data-test");
        string Fill(string s) => s.Replace("{data}", data);
        // A refusal has to come with a reason in why. For accepted folders under {data} the
        // expected path is turned into its file URI before the comparison, because the method
        // returns a URI and not a plain path.
        var folder = ConfigLocations.DocumentFolder(Fill(value), data, out var why);
        if (expected == null) { Assert.Null(folder); Assert.False(string.IsNullOrEmpty(why)); }
        else Assert.Equal(Fill(expected.StartsWith("{data}", StringComparison.Ordinal) ? new Uri(Fill(expected)).AbsoluteUri : expected), folder);
    }

    /// <summary>
    /// An empty value is a valid choice meaning no lookup and comes back empty, while a refused one
    /// comes back null. An address without a scheme is refused, not completed.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("http://127.0.0.1:9/json", "http://127.0.0.1:9/json")]
    [InlineData("file:///etc/hostname", null)]
    [InlineData("geo.example/json", null)]
    public void The_location_lookup_is_http_https_or_none(string value, string expected)
        => Assert.Equal(expected, ConfigLocations.GeoService(value, out _));

    [Fact]
    public void The_shipped_settings_name_every_link_as_a_web_page_and_look_nothing_up()
    {
        var s = PublisherSettings.Shipped();
        Assert.Equal("com.ironway.traindriver", s.PackageIdentifier);
        Assert.Equal(ConfigLocations.ShippedFolder, s.DocumentBase);
        Assert.Equal("", s.GeoLocationService);
        // Walks the enum, so a publisher added later is checked without a change here. A link must
        // be absolute and https; plain http fails, and the message names the publisher and the
        // link.
        foreach (var who in Enum.GetValues<AdManager.e_publisher>())
        {
            var p = s.PagesOf(who);
            foreach (var link in new[] { p.Store, p.Privacy, p.Youtube, p.Twitter, p.Facebook, p.Instagram, s.GameStorePage })
                Assert.True(Uri.TryCreate(link, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps, $"{who}: {link}");
        }
        Assert.InRange(s.Networks.Tarvex.FillRate, 0, 1);
    }
}
