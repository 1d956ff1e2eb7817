/*
 * Plays the reward popups in a headless game: a test starts a RewardsGame, opens popups through
 * its hub or works on them directly, clicks buttons by object name and answers the rewarded video
 * where one plays. Results are read back from the popups' fields, the coin balance, the toast log
 * and the preference store. Tests that need saved state fill a MemoryPreferenceStore and hand it
 * to Start. A video must be answered before its reward is checked, because AnswerVideo also runs
 * the frames in which the end-of-video events arrive.
 */
using Ironway.Engine.Prefs;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Rewards;

namespace Ironway.Tests.Rewards;

public class RewardPopupTests
{
    [Fact]
    public void A_watched_gift_box_draws_from_the_gift_coins_and_a_second_video_doubles_the_credit()
    {
        // Nine amounts, 150, 250 and so on up to 950, added to the ad configuration before the
        // scene loads.
        var amounts = Enumerable.Range(0, 9).Select(i => 150 + 100 * i).ToList();
        using var g = RewardsGame.Start(ads: a => a.M_Ad_Configs.GiftBoxCoinsList.AddRange(amounts));
        g.Hub.OpenGiftBox();
        g.Click(nameof(GiftBoxPopUp), "ContinueBtn");
        g.AnswerVideo(true);
        Assert.False(g.IsOpen<GiftBoxPopUp>());
        Assert.True(g.IsOpen<CoinsAddedPopUp>());
        // The test cannot foresee which amount is drawn, so it reads it here, checks that it is
        // one of the nine and derives the later figures from it.
        int v = g.Hub.CoinsAdded.gotCoins;
        Assert.Contains(v, amounts);
        Assert.Equal("Claim your gift.", g.Hub.CoinsAdded.Desc.text);
        Assert.Equal(v.ToString(), g.Hub.CoinsAdded.RewardDesc.text);
        g.Click(nameof(CoinsAddedPopUp), "Claim2XBtn");
        g.AnswerVideo(true);
        // A draw of 250 must leave 500 coins and the toast "500 coins added successfully". Single
        // also fails if the two halves were announced separately.
        Assert.Equal(2 * v, g.Coins);
        Assert.Equal((2 * v) + " coins added successfully", g.Toasts.Shown.Single());
        g.Game.RunFor(0.6f);
        Assert.False(g.IsOpen<CoinsAddedPopUp>());
    }

    [Theory]
    [InlineData(false, 0)]   // a skipped video leaves the box as it was
    [InlineData(true, 1)]
    public void The_gift_box_opens_only_for_a_watched_video_and_an_empty_list_draws_from_the_shipped_one(bool watched, int coinsPopups)
    {
        // No ads callback is passed, so the test adds no amounts and a watched video has to draw
        // from ShippedGiftCoins.
        using var g = RewardsGame.Start();
        g.Hub.OpenGiftBox();
        g.Click(nameof(GiftBoxPopUp), "ContinueBtn");
        g.AnswerVideo(watched);
        Assert.Equal(!watched, g.IsOpen<GiftBoxPopUp>());
        Assert.Equal(coinsPopups == 1, g.IsOpen<CoinsAddedPopUp>());
        if (watched) Assert.Contains(g.Hub.CoinsAdded.gotCoins, GiftBoxPopUp.ShippedGiftCoins);
    }

    [Theory]
    [InlineData(AdManager.RewardDescType.WatchVideo, "Thank you for Watching!")]
    [InlineData(AdManager.RewardDescType.Sharing, "Thank you for Sharing!")]
    [InlineData(AdManager.RewardDescType.Rating, "Thank you for Rating!")]
    [InlineData(AdManager.RewardDescType.Notification, "")]
    [InlineData(AdManager.RewardDescType.Gift, "Claim your gift.")]
    [InlineData(AdManager.RewardDescType.Other, "")]
    [InlineData(AdManager.RewardDescType.WelcomeGift, "earlier line")]
    public void Three_hundred_coins_claimed_say_exactly_what_is_credited_with_the_thank_you_of_their_kind(AdManager.RewardDescType kind, string desc)
    {
        using var g = RewardsGame.Start();
        // A marker that tells a cleared text from an untouched one: Notification and Other replace
        // it with an empty string, while WelcomeGift leaves it standing.
        g.Hub.CoinsAdded.Desc.text = "earlier line";
        g.Hub.CoinsAdded.Open(300, kind);
        Assert.Equal(desc, g.Hub.CoinsAdded.Desc.text);
        g.Click(nameof(CoinsAddedPopUp), "ClaimBtn");
        // The second click comes with no frame in between and must credit nothing: the balance
        // stays at 300 and the log holds one toast.
        g.Click(nameof(CoinsAddedPopUp), "ClaimBtn");
        Assert.Equal(300, g.Coins);
        Assert.Equal(new[] { "300 coins added successfully" }, g.Toasts.Shown);
        Assert.False(g.IsOpen<CoinsAddedPopUp>());
    }

    [Fact]
    public void Items_three_seven_nine_with_seven_unlocked_after_the_first_present_nine()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SaveKeys.UnlockedItem(7), 1);
        prefs.SetInt(SaveKeys.CurrentUpgradeIndex, 0);
        using var g = RewardsGame.Start(prefs: prefs);
        var p = g.Hub.WatchToUnlock;
        p.UnlockUpgradeIndexs = new[] { 3, 7, 9 };
        Assert.False(p.IsAllUpgradesUnLocked());
        // The result is a position in UnlockUpgradeIndexs, not an item number. From stored
        // position 0 the search passes position 1 (item 7, unlocked), returns 2 (item 9) and
        // stores it, so the next call starts from there.
        Assert.Equal(2, p.GetLockedUpgradeIndex());
        Assert.Equal(2, prefs.GetInt(SaveKeys.CurrentUpgradeIndex));
        // round again: 3 is next, then 9
        Assert.Equal(0, p.GetLockedUpgradeIndex());
        Assert.Equal(2, p.GetLockedUpgradeIndex());
    }

    [Fact]
    public void A_watched_unlock_owns_the_train_and_the_next_opening_shows_the_success_panel_again()
    {
        using var g = RewardsGame.Start();
        var p = g.Hub.WatchToUnlock;
        Assert.Equal(new[] { 1, 2, 4 }, p.UnlockUpgradeIndexs);
        g.Hub.OpenWatchToUnlock();
        Assert.True(p.WatchTounlockPop.activeSelf);
        // Position 0 stands for item 1, which is why the unlock key and the train checked further
        // down carry the number 1.
        Assert.Equal(0, p.SelectedUpgradeIndex);
        Assert.True(p.AllUpgrades[0].activeSelf);
        g.Click(nameof(WatchToUnlockPopUp), "WatchBtn");
        g.AnswerVideo(true);
        Assert.True(p.CongratulationsPop.activeSelf);
        Assert.False(p.WatchTounlockPop.activeSelf);
        Assert.Equal(1, g.Prefs.GetInt(SaveKeys.UnlockedItem(1)));
        Assert.Equal(1, g.Prefs.GetInt(SaveKeys.UpgradeSingleItemWatch));
        g.Runtime.MakeCurrent();
        Assert.True(GameManager.Instance.IsTrainOwned(1));
        // One flag for each train, joined by '#' and indexed by train number: the second flag is
        // train 1, just unlocked.
        Assert.Equal("1#1#0#0#0", g.Prefs.GetString(SaveKeys.Trains));
        Assert.Equal(10, g.Prefs.GetInt(SaveKeys.UnlockTrain));
        g.Click(nameof(WatchToUnlockPopUp), "ContinueBtn");
        Assert.False(g.IsOpen<WatchToUnlockPopUp>());
        // Items 2 and 4 are still locked, so the offer opens again, but with the congratulations
        // panel and the picture of position 0.
        g.Hub.OpenWatchToUnlock();
        Assert.True(p.CongratulationsPop.activeSelf);
        Assert.True(p.AllUpgrades[0].activeSelf);
    }

    [Fact]
    public void Owned_trains_count_as_unlocked_so_with_every_one_owned_the_offer_does_not_open()
    {
        var prefs = new MemoryPreferenceStore();
        // Items 1, 2 and 4 of the default list are owned here. Train 3 is not, but it is not on
        // offer, so it does not count.
        prefs.SetString(SaveKeys.Trains, "1#1#1#0#1");
        using var g = RewardsGame.Start(prefs: prefs);
        Assert.True(g.Hub.WatchToUnlock.IsAllUpgradesUnLocked());
        g.Hub.OpenWatchToUnlock();
        Assert.False(g.IsOpen<WatchToUnlockPopUp>());
        g.Hub.WatchToUnlock.UnlockUpgradeIndexs = Array.Empty<int>();
        g.Hub.OpenWatchToUnlock();
        Assert.False(g.IsOpen<WatchToUnlockPopUp>());
    }

    [Fact]
    public void Rate_and_gift_box_after_a_level_stack_and_both_can_be_answered()
    {
        using var g = RewardsGame.Start(SceneNames.FreeMode);
        g.Hub.OpenRate();
        g.Hub.OpenGiftBox();
        // OpenPopups lists the bottom popup first, so the gift box, opened second, comes last and
        // is the hub's Top.
        Assert.Equal(new[] { nameof(RatePage), nameof(GiftBoxPopUp) }, g.OpenPopups());
        Assert.Same(g.Hub.GiftBox, g.Hub.Top);
        g.Game.RunFor(2f);
        // the click on the screen lands on the top one only
        Assert.True(g.Click(nameof(GiftBoxPopUp), "NoThanksBtn"));
        Assert.Equal(new[] { nameof(RatePage) }, g.OpenPopups());
        g.Click(nameof(RatePage), "Star2");
        g.Click(nameof(RatePage), "ThankYouBtn");
        Assert.Empty(g.OpenPopups());
    }
}
