using Ironway.Engine.Prefs;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Rewards;

namespace Ironway.Tests.Rewards;

public class DailyGiftAndOfflineTests
{
    [Theory]
    [InlineData(4.9, 800)]
    [InlineData(5.0, 1000)]
    [InlineData(30.0, 1000)]
    [InlineData(0.5, 0)]
    [InlineData(-2.0, 0)]
    public void The_offline_earnings_pay_whole_hours_up_to_five_and_credit_what_they_show(double hours, int coins)
    {
        using var g = RewardsGame.Start();
        g.Hub.OfflineEarnings.Open(hours);
        Assert.Equal(coins.ToString(), g.Hub.OfflineEarnings.CoinsTxt.text);
        g.Click(nameof(OfflineEarningsPage), "Claim");
        g.Click(nameof(OfflineEarningsPage), "Claim");   // a second press pays nothing more
        Assert.Equal(coins, g.Coins);
        Assert.Equal(coins + " coins added successfully", g.Toasts.Shown.Single());
        g.Game.RunFor(1.6f);
        Assert.False(g.IsOpen<OfflineEarningsPage>());
    }

    [Theory]
    [InlineData(true, 2000)]
    [InlineData(false, 1000)]
    public void The_daily_gift_doubles_for_a_watched_video_and_a_skipped_one_claims_it_plain(bool watched, int coins)
    {
        // the videos of network 3, which answers a skipped video with false (network 1 answers only a watched one)
        using var g = RewardsGame.Start(ads: a => { a.M_Ad_Configs.RotationVideoAdsList.Clear(); a.M_Ad_Configs.RotationVideoAdsList.Add(3); });
        g.Hub.DailyGift.Open();
        Assert.Equal("1000", g.Hub.DailyGift.RewardValueTxt.text);
        g.Click(nameof(DailyGiftPage), "ClaimDouble");
        Assert.Equal(0, g.Coins);
        g.AnswerVideo(watched);
        Assert.Equal(coins, g.Coins);
        Assert.Equal(coins, g.Prefs.GetInt(SaveKeys.TotalCoins));
        Assert.Equal(new[] { coins + " coins added successfully" }, g.Toasts.Shown);
        // the claim is made: the plain claim does not pay again while the popup closes
        g.Click(nameof(DailyGiftPage), "Claim");
        Assert.Equal(coins, g.Coins);
        g.Game.RunFor(1.6f);
        Assert.False(g.IsOpen<DailyGiftPage>());
    }

    private static bool VideoPlays(RewardsGame g) { g.Runtime.MakeCurrent(); return g.Runtime.FindObjectOfType<Ironway.Game.Ads.AdScreen>() != null; }

    private static bool NoticeShown(RewardPopup p) => p.VideoNotice is { } t && t.gameObject.activeInHierarchy;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_network_1_video_closed_early_says_so_on_the_gift_which_stays_open_to_watch_again_or_claim_plain(bool watchedAfter)
    {
        // network 1 answers nothing for a video closed before its end: the popup stays as it was
        using var g = RewardsGame.Start();
        var gift = g.Hub.DailyGift;
        gift.Open();
        g.Click(nameof(DailyGiftPage), "ClaimDouble");
        g.AnswerVideo(watched: false);
        Assert.False(NoticeShown(gift));                       // a reward event may still follow the close
        g.Game.RunFor(Ironway.Game.Ads.AdManager.UnansweredGrace + 0.1f);
        Assert.True(g.IsOpen<DailyGiftPage>());
        Assert.Equal(0, g.Coins);
        Assert.True(NoticeShown(gift));
        Assert.Equal(RewardPopup.VideoNotFinishedMessage, gift.VideoNotice.text);
        Assert.Empty(g.Toasts.Shown);

        if (watchedAfter)
        {
            // the video button answers again, and a video watched to its end pays double
            g.Click(nameof(DailyGiftPage), "ClaimDouble");
            Assert.True(VideoPlays(g));
            Assert.False(NoticeShown(gift));
            g.AnswerVideo(watched: true);
            Assert.Equal(2000, g.Coins);
        }
        else
        {
            g.Click(nameof(DailyGiftPage), "Claim");
            Assert.Equal(1000, g.Coins);
        }
        g.Game.RunFor(1.6f);
        Assert.False(g.IsOpen<DailyGiftPage>());
        // the next opening starts with nothing said
        gift.Open();
        Assert.False(NoticeShown(gift));
    }

    [Fact]
    public void A_network_1_video_watched_to_its_end_pays_double_and_says_nothing()
    {
        using var g = RewardsGame.Start();
        g.Hub.DailyGift.Open();
        g.Click(nameof(DailyGiftPage), "ClaimDouble");
        g.AnswerVideo(watched: true);
        g.Game.RunFor(Ironway.Game.Ads.AdManager.UnansweredGrace + 0.1f);
        Assert.Equal(2000, g.Coins);
        Assert.False(NoticeShown(g.Hub.DailyGift));
    }

    [Fact]
    public void With_no_video_to_show_the_gift_says_it_is_not_available_and_its_video_button_answers_again()
    {
        using var g = RewardsGame.Start(ads: a => a.M_Ad_Configs.RotationVideoAdsList.Clear());
        g.Hub.DailyGift.Open();
        g.Click(nameof(DailyGiftPage), "ClaimDouble");
        g.Click(nameof(DailyGiftPage), "ClaimDouble");
        Assert.Equal(new[] { Ironway.Game.Ads.AdController.NotAvailableMessage, Ironway.Game.Ads.AdController.NotAvailableMessage }, g.Toasts.Shown);
        Assert.False(NoticeShown(g.Hub.DailyGift));            // the message said why already
        Assert.True(g.IsOpen<DailyGiftPage>());
        g.Click(nameof(DailyGiftPage), "Claim");
        Assert.Equal(1000, g.Coins);
    }

    [Fact]
    public void A_video_that_never_answers_leaves_the_gift_open_to_claim_plain()
    {
        using var g = RewardsGame.Start();
        g.Hub.DailyGift.Open();
        g.Click(nameof(DailyGiftPage), "ClaimDouble");
        g.Game.RunFor(1f);
        Assert.True(g.IsOpen<DailyGiftPage>());
        Assert.Equal(0, g.Coins);
    }

    [Fact]
    public void The_first_launch_writes_both_moments_alike_and_a_later_launch_leaves_them_alone()
    {
        var prefs = new MemoryPreferenceStore();
        string daily, offline;
        using (var first = RewardsGame.Start(prefs: prefs))
        {
            daily = prefs.GetString(SaveKeys.DailyGiftLastTime);
            offline = prefs.GetString(SaveKeys.OfflineEarningsLastTime);
            Assert.Equal(DateController.Encode(RewardsGame.Morning), daily);
            Assert.Equal(daily, offline);
            Assert.Empty(first.OpenPopups());
        }
        // half an hour later: nothing to offer, so nothing opens and nothing is written
        using (var later = RewardsGame.Start(prefs: prefs, now: RewardsGame.Morning.AddMinutes(30)))
        {
            Assert.Empty(later.OpenPopups());
            Assert.Equal(daily, prefs.GetString(SaveKeys.DailyGiftLastTime));
            Assert.Equal(offline, prefs.GetString(SaveKeys.OfflineEarningsLastTime));
        }
    }

    [Fact]
    public void A_moment_is_saved_as_the_local_clock_in_utc_ticks_with_the_high_bit_and_read_back_in_the_offset_of_now()
    {
        var local = new DateTimeOffset(2027, 1, 1, 10, 0, 0, TimeSpan.FromHours(5.5));
        string text = DateController.Encode(local);
        Assert.Equal((new DateTime(2027, 1, 1, 4, 30, 0).Ticks | long.MinValue).ToString(), text);
        Assert.StartsWith("-", text);
        Assert.True(DateController.TryDecode(text, TimeSpan.FromHours(-3), out var back));
        Assert.Equal(local, back);
        Assert.Equal(TimeSpan.FromHours(-3), back.Offset);
        Assert.False(DateController.TryDecode("yesterday", TimeSpan.Zero, out _));
        Assert.False(DateController.TryDecode("", TimeSpan.Zero, out _));
    }

    /// <summary>A store as the game left it: the daily gift last offered at <paramref name="offered"/>, the game last run then too.</summary>
    private static MemoryPreferenceStore Played(DateTimeOffset offered, string dailyText = null)
    {
        var p = new MemoryPreferenceStore();
        p.SetString(SaveKeys.DailyGiftLastTime, dailyText ?? DateController.Encode(offered));
        p.SetString(SaveKeys.OfflineEarningsLastTime, DateController.Encode(offered));
        p.SetString(SaveKeys.LastRunTime, DateController.Encode(offered));
        return p;
    }

    [Theory]
    [InlineData(-24, false)]   // the clock set back a day: nothing, and the last gift's moment stays
    [InlineData(24, true)]     // a day later: the gift waits on the main menu
    [InlineData(14, true)]     // midnight starts a new day
    [InlineData(12, false)]    // the same day
    public void The_daily_gift_opens_on_the_menu_when_the_calendar_day_changed(int hoursLater, bool opens)
    {
        var prefs = Played(RewardsGame.Morning);
        using var g = RewardsGame.Start(prefs: prefs, now: RewardsGame.Morning.AddHours(hoursLater));
        // the offline earnings (if any) come first: claim them
        if (g.IsOpen<OfflineEarningsPage>()) { g.Click(nameof(OfflineEarningsPage), "Claim"); g.Game.RunFor(1.7f); }
        g.Game.Frames(2);
        Assert.Equal(opens, g.IsOpen<DailyGiftPage>());
        if (hoursLater < 0) Assert.Equal(DateController.Encode(RewardsGame.Morning), prefs.GetString(SaveKeys.DailyGiftLastTime));
    }

    /// <summary>Launches at <paramref name="now"/> on <paramref name="prefs"/> and claims what the menu offers; the balance after.</summary>
    private static int LaunchAndClaim(MemoryPreferenceStore prefs, DateTimeOffset now)
    {
        using var g = RewardsGame.Start(prefs: prefs, now: now);
        if (g.IsOpen<OfflineEarningsPage>()) { g.Click(nameof(OfflineEarningsPage), "Claim"); g.Game.RunFor(1.7f); }
        g.Game.Frames(2);
        if (g.IsOpen<DailyGiftPage>()) { g.Click(nameof(DailyGiftPage), "Claim"); g.Game.RunFor(1.7f); }
        return g.Coins;
    }

    [Fact]
    public void A_clock_set_back_and_forward_again_pays_neither_the_same_day_nor_the_same_hours_twice()
    {
        var prefs = Played(RewardsGame.Morning);
        // a day later: five hours away and the day's gift
        Assert.Equal(2000, LaunchAndClaim(prefs, RewardsGame.Morning.AddDays(1)));
        // the clock set back to the first morning: nothing
        Assert.Equal(2000, LaunchAndClaim(prefs, RewardsGame.Morning.AddHours(2)));
        // and forward again, an hour after the claims: that hour only, and no second gift that day
        Assert.Equal(2200, LaunchAndClaim(prefs, RewardsGame.Morning.AddDays(1).AddHours(1)));
        // the next day pays as usual
        Assert.Equal(4200, LaunchAndClaim(prefs, RewardsGame.Morning.AddDays(2).AddHours(1)));
    }

    [Fact]
    public void A_damaged_moment_counts_as_now_is_saved_again_and_warned_about_once()
    {
        var prefs = Played(RewardsGame.Morning.AddDays(-1), dailyText: "not a moment");
        using var g = RewardsGame.Start(prefs: prefs);
        g.Game.Frames(3);
        Assert.False(g.IsOpen<DailyGiftPage>());
        Assert.True(DateController.TryDecode(prefs.GetString(SaveKeys.DailyGiftLastTime), TimeSpan.Zero, out _));
        Assert.Single(g.Runtime.Log.Recent, l => l.Contains(SaveKeys.DailyGiftLastTime));
    }

    [Fact]
    public void An_hour_of_play_and_a_return_to_the_menu_pay_no_offline_earnings()
    {
        var prefs = Played(RewardsGame.Morning.AddHours(-2));
        using var g = RewardsGame.Start(prefs: prefs);
        Assert.True(g.IsOpen<OfflineEarningsPage>());
        Assert.Equal("400", g.Hub.OfflineEarnings.CoinsTxt.text);
        g.Click(nameof(OfflineEarningsPage), "Claim");
        g.Game.RunFor(2f);
        // an hour in a run, then the menu again
        g.Clock.Advance(TimeSpan.FromHours(1));
        g.Game.RunFor(31f);
        g.Runtime.LoadScene(SceneNames.GameUI);
        g.Game.Frames(5);
        Assert.Empty(g.OpenPopups());
        Assert.Equal(400, g.Coins);
        // the moment the game runs at was kept while it ran
        Assert.True(DateController.TryDecode(prefs.GetString(SaveKeys.LastRunTime), TimeSpan.Zero, out var kept));
        Assert.Equal(g.Clock.Now, kept);
    }

    [Fact]
    public void The_gift_page_opens_the_gift_while_one_waits_and_then_says_when_the_next_comes()
    {
        var prefs = Played(RewardsGame.Morning.AddDays(-1));
        using var g = RewardsGame.Start(prefs: prefs);
        if (g.IsOpen<OfflineEarningsPage>()) { g.Click(nameof(OfflineEarningsPage), "Claim"); g.Game.RunFor(1.7f); }
        g.Game.Frames(2);
        Assert.True(g.IsOpen<DailyGiftPage>());
        g.Click(nameof(DailyGiftPage), "CloseBtn");
        g.Runtime.MakeCurrent();
        Ironway.Game.Menus.UIHandler.Instance.RequestToEnableObject(Ironway.Game.Menus.MenuNames.Gift);
        g.Game.RunFor(1f);
        Assert.Contains("1,000 coins is ready", g.Game.Text(Ironway.Game.Menus.MenuNames.GiftText));
        g.Game.Click(Ironway.Game.Menus.MenuNames.GiftClaim);
        Assert.True(g.IsOpen<DailyGiftPage>());
        g.Click(nameof(DailyGiftPage), "Claim");
        g.Game.RunFor(1.7f);
        Assert.Contains("tomorrow", g.Game.Text(Ironway.Game.Menus.MenuNames.GiftText));
        Assert.False(g.Game.Find(Ironway.Game.Menus.MenuNames.GiftClaim).activeSelf);
        // a day away: the offline earnings' five hours and the gift
        Assert.Equal(2000, g.Coins);
    }
}
