/*
 * Works the menu's popups as a player would: rating, sharing, leaving, the more-games tile and the
 * house ad. Each test starts a simulated game, acts through clicks and keys, and reads the result
 * from the popups, the saved preferences, the opened links or the coin balance. Popups animate and
 * wait for one another, so simulated time has to run between an action and what follows from it.
 * Where a test covers a later launch or an earlier visit, the preference store handed to the new
 * game is what carries the state.
 */
using Ironway.Engine;
using Ironway.Engine.Input;
using Ironway.Engine.Prefs;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Menus;
using Ironway.Game.Rewards;

namespace Ironway.Tests.Rewards;

public class PromptTests
{
    [Fact]
    public void Five_stars_then_two_show_two_stars_and_the_thank_you()
    {
        using var g = RewardsGame.Start();
        var p = g.Hub.Rate;
        g.Hub.OpenRate();
        Assert.All(p.FillStars, s => Assert.False(s.activeSelf));
        g.Click(nameof(RatePage), "Star5");
        Assert.True(p.RateBtn.gameObject.activeSelf);
        g.Click(nameof(RatePage), "Star2");
        // A press fills the stars up to the one pressed and clears those above it, so Star2 after
        // Star5 leaves two filled, and the thank-you button takes the place of the rate button.
        Assert.Equal(new[] { true, true, false, false, false }, p.FillStars.Select(s => s.activeSelf));
        Assert.True(p.ThankYouBtn.gameObject.activeSelf);
        Assert.False(p.RateBtn.gameObject.activeSelf);
    }

    [Fact]
    public void Four_stars_then_rate_open_the_games_page_and_turn_every_rate_button_off_at_once()
    {
        using var g = RewardsGame.Start();
        // a second rate button, as another page might carry
        g.Runtime.MakeCurrent();
        var other = new GameObject("OtherRate", g.Game.Find(MenuNames.MainMenuPage).transform);
        other.AddComponent(new RectTransform());
        other.AddComponent(new Image());
        var otherButton = other.AddComponent(new Button());
        other.AddComponent(new RateBtnHandler());
        // Gives the added handler frames to run in before the rating is made.
        g.Game.Frames(2);
        var menuButton = g.Game.Find(MenuNames.BTN_RATEUS).GetComponent<Button>();
        Assert.True(menuButton.interactable);
        g.Game.Click(MenuNames.BTN_RATEUS);
        Assert.True(g.IsOpen<RatePage>());
        g.Click(nameof(RatePage), "Star4");
        g.Click(nameof(RatePage), "RateBtn");
        Assert.Equal("true", g.Prefs.GetString(SaveKeys.IsRated));
        Assert.Equal(new[] { g.Hub.GamePage }, g.Links.Opened);
        // The test runs no frames between the rating and these checks, so both buttons have to go
        // off with the click and not at some later refresh.
        Assert.False(menuButton.interactable);
        Assert.False(otherButton.interactable);
        Assert.False(g.IsOpen<RatePage>());
    }

    [Fact]
    public void A_rated_game_keeps_its_rate_button_off_at_the_next_launch()
    {
        var prefs = new MemoryPreferenceStore();
        // The flag is stored as the text "true", not as a number, and is read back at launch.
        prefs.SetString(SaveKeys.IsRated, "true");
        using var g = RewardsGame.Start(prefs: prefs);
        Assert.False(g.Game.Find(MenuNames.BTN_RATEUS).GetComponent<Button>().interactable);
        // The click on the disabled button has to have no effect, which the closed popup shows.
        g.Game.Click(MenuNames.BTN_RATEUS);
        Assert.False(g.IsOpen<RatePage>());
    }

    [Fact]
    public void Sharing_copies_a_line_with_the_games_page_and_says_so()
    {
        using var g = RewardsGame.Start();
        g.Hub.OpenShare();
        g.Click(nameof(SharePage), "ShareBtn");
        Assert.Contains(g.Hub.GamePage, g.Clipboard.Text);
        Assert.Equal(new[] { "Link copied to the clipboard" }, g.Toasts.Shown);
        Assert.Equal("true", g.Prefs.GetString(SaveKeys.IsFBShared));
        Assert.False(g.IsOpen<SharePage>());
        // Sharing only fills the clipboard; unlike rating, it must not open the page.
        Assert.Empty(g.Links.Opened);
    }

    /// <summary>Long enough for a popup's late close or claim button to have grown into view (it starts after 2.5 s).</summary>
    private const float GrownIn = 3.2f;

    [Theory]
    [InlineData("daily", Key.Escape)]
    [InlineData("share", Key.Escape)]
    [InlineData("coins", Key.Escape)]
    [InlineData("coins", Key.Enter)]
    public void A_key_presses_a_late_button_only_once_it_has_grown_into_view_and_is_not_kept_for_later(string popup, Key key)
    {
        using var g = RewardsGame.Start();
        g.Game.RunFor(0.5f);
        RewardPopup p = popup switch
        {
            "daily" => g.Hub.DailyGift,
            "share" => g.Hub.Share,
            _ => g.Hub.CoinsAdded,
        };
        if (popup == "daily") g.Hub.DailyGift.Open();
        else if (popup == "share") g.Hub.OpenShare();
        else g.Hub.CoinsAdded.Open(100, AdManager.RewardDescType.Gift);
        // Read after the popup has opened, so anything credited by the opening is already included
        // and the later check sees only what the early key might have paid.
        int coins = g.Coins;
        g.Game.Frames(2);
        Press(g, key);
        Assert.True(p.IsOpen, "the button was not there to see yet");
        // No key is pressed during this time. A remembered early press would find the button grown
        // in and close the popup here.
        g.Game.RunFor(GrownIn);
        Assert.True(p.IsOpen, "the early key was not kept for later");
        Assert.Equal(coins, g.Coins);
        Press(g, key);
        g.Game.RunFor(0.5f);
        Assert.False(p.IsOpen);
    }

    /// <summary>
    /// Holds the key down for one frame and releases it for another. Without the release, a second
    /// call with the same key would not be a new press.
    /// </summary>
    private static void Press(RewardsGame g, Key k)
    {
        g.Game.Key(k, true);
        g.Game.Frames(1);
        g.Game.Key(k, false);
        g.Game.Frames(1);
    }

    [Fact]
    public void The_back_key_on_the_main_menu_toggles_the_exit_panel_and_its_time_stop()
    {
        using var g = RewardsGame.Start();
        Press(g, Key.Escape);
        Assert.True(g.IsOpen<ExitPopUp>());
        Assert.Equal(0, g.Runtime.Time.timeScale);
        Press(g, Key.Escape);
        Assert.False(g.IsOpen<ExitPopUp>());
        Assert.Equal(1, g.Runtime.Time.timeScale);
        // Enter is No
        Press(g, Key.Escape);
        Press(g, Key.Enter);
        Assert.False(g.IsOpen<ExitPopUp>());
        Assert.False(g.Runtime.App.QuitRequested);
        // opened while the game stood still already: closing leaves it still
        g.Runtime.Time.timeScale = 0;
        Press(g, Key.Escape);
        Assert.True(g.IsOpen<ExitPopUp>());
        Press(g, Key.Escape);
        Assert.Equal(0, g.Runtime.Time.timeScale);
        // The panel lies over the page and is not a page itself, so the current page has stayed
        // the main menu throughout.
        Assert.Equal(MenuNames.MainMenu, UIHandler.Instance.currentPage);
    }

    [Fact]
    public void On_another_page_the_back_key_goes_back_and_over_a_popup_it_closes_the_popup_only()
    {
        using var g = RewardsGame.Start();
        g.Game.Click(MenuNames.BTN_SETTING);
        g.Game.RunFor(1.5f);
        g.Runtime.MakeCurrent();
        Assert.Equal(MenuNames.Settings, UIHandler.Instance.currentPage);
        g.Hub.OpenShare();
        // The share popup's close button has to be in view before Escape can press it.
        g.Game.RunFor(GrownIn);
        Press(g, Key.Escape);
        Assert.False(g.IsOpen<SharePage>());
        // Leaves time for a page change to show, in case the key that closed the popup had reached
        // the page as well.
        g.Game.RunFor(0.5f);
        Assert.Equal(MenuNames.Settings, UIHandler.Instance.currentPage);
        Press(g, Key.Escape);
        g.Game.RunFor(1f);
        Assert.Equal(MenuNames.MainMenu, UIHandler.Instance.currentPage);
        Assert.False(g.IsOpen<ExitPopUp>());
    }

    [Fact]
    public void Yes_saves_the_moment_and_ends_the_program()
    {
        using var g = RewardsGame.Start();
        Press(g, Key.Escape);
        // Moves the clock away from the launch time, so a moment saved at launch could not pass
        // for the one saved by Yes.
        g.Clock.Advance(TimeSpan.FromMinutes(7));
        g.Click(nameof(ExitPopUp), "YesBtn");
        Assert.True(g.Runtime.App.QuitRequested);
        Assert.Equal(DateController.Encode(g.Clock.Now), g.Prefs.GetString(SaveKeys.LastRunTime));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_in_a_run_opens_the_runs_exit_popup_and_a_reward_popup_over_the_run_takes_it_first(bool ratePopupOpen)
    {
        using var g = RewardsGame.Start(SceneNames.FreeMode);
        g.Game.Drive();
        if (ratePopupOpen) { g.Hub.OpenRate(); g.Game.Frames(1); }
        Press(g, Key.Escape);
        // The menu's exit panel must stay shut in both cases; the run's own exit popup shows as a
        // game state instead.
        Assert.False(g.IsOpen<ExitPopUp>());
        // With the rate popup open, the key is used up by closing it and the run stays in
        // GamePlay; without it, the same key moves the run to ExitPopUp.
        Assert.Equal(ratePopupOpen ? eGAME_STATE.GamePlay : eGAME_STATE.ExitPopUp, g.Game.State);
        Assert.False(g.IsOpen<RatePage>());
    }

    [Fact]
    public void Three_more_games_pictures_show_in_turn_across_launches()
    {
        var prefs = new MemoryPreferenceStore();
        var pictures = Enumerable.Range(1, 3).Select(i => new Texture { name = "mg" + i, width = 2, height = 2, rgba = new byte[16] }).ToArray();
        var shown = new List<string>();
        // Four launches for three pictures, so the turn is seen to wrap: the indexes shown are 0,
        // 1, 2 and 0 again.
        for (int launch = 0; launch < 4; launch++)
        {
            using var g = RewardsGame.Start(prefs: prefs, ads: a =>
            {
                a.M_Ad_Configs.MgImgLinkList.AddRange(new[] { "https://a.example/1.png", "https://a.example/2.png", "https://a.example/3.png" });
                // One link fewer than there are pictures, which leaves the picture at index 2
                // without a partner.
                a.M_Ad_Configs.MgLinkToList.AddRange(new[] { "https://a.example/1", "https://a.example/2" });
                a.MgImgList.AddRange(pictures);
            });
            var tile = g.Game.Find(MenuNames.BTN_MORE_GAMES);
            Assert.True(tile.activeSelf);
            shown.Add(tile.GetComponent<Image>().texture.name);
            if (launch == 1) { g.Game.Click(MenuNames.BTN_MORE_GAMES); Assert.Equal(new[] { "https://a.example/2" }, g.Links.Opened); Assert.False(tile.activeSelf); }
            // the third picture has no link of its own: nothing opens
            if (launch == 2) { g.Game.Click(MenuNames.BTN_MORE_GAMES); Assert.Empty(g.Links.Opened); }
        }
        Assert.Equal(new[] { "mg1", "mg2", "mg3", "mg1" }, shown);
        // The store holds the index of the picture last shown, not of the next one: the fourth
        // launch showed mg1, so it is 0.
        Assert.Equal(0, prefs.GetInt(SaveKeys.LastShownMGIndex));
    }

    [Theory]
    [InlineData(false, false)]   // no configured pictures
    [InlineData(true, false)]    // listed but not arrived yet
    public void The_more_games_tile_hides_without_a_picture_to_show(bool listed, bool arrived)
    {
        using var g = RewardsGame.Start(ads: a =>
        {
            if (listed) a.M_Ad_Configs.MgImgLinkList.Add("https://a.example/1.png");
            // A null entry holds the place of a picture that is listed but not loaded; the tile
            // has to treat it like an empty list.
            if (listed) a.MgImgList.Add(arrived ? new Texture() : null);
        });
        Assert.False(g.Game.Find(MenuNames.BTN_MORE_GAMES).activeSelf);
    }

    [Fact]
    public void The_menus_prompts_open_one_after_another_offline_earnings_then_daily_gift_then_house_ad()
    {
        var prefs = new MemoryPreferenceStore();
        // A full day away gives both reward prompts something to offer: more than the five hours
        // that offline earnings pay for, and a new calendar day for the gift.
        var then = RewardsGame.Morning.AddDays(-1);
        prefs.SetString(SaveKeys.DailyGiftLastTime, DateController.Encode(then));
        prefs.SetString(SaveKeys.OfflineEarningsLastTime, DateController.Encode(then));
        prefs.SetString(SaveKeys.LastRunTime, DateController.Encode(then));
        using var g = RewardsGame.Start(prefs: prefs, ads: a => a.MenuAdTexture = new Texture { name = "house" });
        // the scheduler asks for the house ad at the menu's report, before the other two open
        g.Hub.OpenMenuAd();
        g.Game.Frames(2);
        Assert.Equal(new[] { nameof(OfflineEarningsPage) }, g.OpenPopups());
        Assert.True(g.Hub.PromptOpen);
        g.Click(nameof(OfflineEarningsPage), "Claim");
        // Long enough for the claimed popup to close and the next in line to open.
        g.Game.RunFor(1.7f);
        Assert.Equal(new[] { nameof(DailyGiftPage) }, g.OpenPopups());
        g.Click(nameof(DailyGiftPage), "Claim");
        g.Game.RunFor(1.7f);
        Assert.Empty(g.OpenPopups());
        // The house ad does not follow at once: nothing is open just after the gift has closed,
        // and the ad appears only within this further wait.
        g.Game.RunFor(1.1f);
        Assert.Equal(new[] { nameof(MenuAdPage) }, g.OpenPopups());
        Assert.Equal("house", g.Hub.MenuAd.MenuAdImg.texture.name);
        g.Game.RunFor(3f);
        Assert.Equal(1f, g.Hub.MenuAd.MenuAdImg.color.a, 3);
        g.Click(nameof(MenuAdPage), "CloseBtn");
        Assert.Empty(g.OpenPopups());
        Assert.False(g.Hub.PromptOpen);
        // 1000 for five offline hours and 1000 for the plain gift; the house ad adds nothing.
        Assert.Equal(2000, g.Coins);
    }

    [Fact]
    public void The_house_ads_fade_runs_while_the_game_stands_still()
    {
        // With no delay before the ad, the time run below goes to the fade alone.
        using var g = RewardsGame.Start(ads: a => a.menuAdDelay = 0);
        // Stopped before the ad is shown, so a fade counted in scaled time would never advance and
        // the picture would not reach full alpha.
        g.Runtime.Time.timeScale = 0;
        g.Hub.MenuAd.showMenuAd();
        g.Game.RunFor(1.2f);
        Assert.Equal(1f, g.Hub.MenuAd.MenuAdImg.color.a, 3);
    }
}
