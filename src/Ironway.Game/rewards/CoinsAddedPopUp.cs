/*
 * Runs one coin reward from announcement to payout. Open stores the amount and reward kind and
 * re-arms the claim; the player then takes either the plain claim, paid at once, or the doubled
 * one, paid from the video's callback. Both paths share _claimed, set before the credit goes to
 * the hub's CallbacksController, so whichever comes first shuts out the other.
 */
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// Shows a coin amount with a thank-you line, offers to double it with another video, and credits
/// what it announces, once.
/// </summary>
public class CoinsAddedPopUp : RewardPopup
{
    public static CoinsAddedPopUp instance => RewardHub.Current?.CoinsAdded;

    public Button ClaimBtn;
    public Button Claim2XBtn;
    public Text Desc;
    public Text RewardDesc;
    public int gotCoins;

    private bool _claimed;
    private AdManager.RewardDescType _kind;

    /// <summary>The thank-you line for a reward kind; null leaves the line as it is.</summary>
    public static string ThankYou(AdManager.RewardDescType kind) => kind switch
    {
        AdManager.RewardDescType.WatchVideo => "Thank you for Watching!",
        AdManager.RewardDescType.Sharing => "Thank you for Sharing!",
        AdManager.RewardDescType.Rating => "Thank you for Rating!",
        AdManager.RewardDescType.Notification => "",
        AdManager.RewardDescType.Gift => "Claim your gift.",
        AdManager.RewardDescType.Other => "",
        _ => null,
    };

    public void Open(int Coins, AdManager.RewardDescType rewardType)
    {
        // A negative amount becomes 0, which can still be claimed, but Credit ignores it and the
        // balance stays put.
        gotCoins = Math.Max(0, Coins);
        _kind = rewardType;
        _claimed = false;
        ShowRoot();
        // An empty line still matches the pattern and clears Desc, as for Notification; only null,
        // as for WelcomeGift, keeps the old text.
        if (Desc != null && ThankYou(rewardType) is { } line) Desc.text = line;
        ShowAmount(RewardDesc, gotCoins);
        SlideIn(new System.Numerics.Vector3(0, 1000, 0), new System.Numerics.Vector3(0, -20, 0));
        SetInteractable(true, ClaimBtn, Claim2XBtn);
        Grow(this, Claim2XBtn, 0.4f);
        // the plain claim shows well after the doubling offer
        Grow(this, ClaimBtn, 2.5f);
    }

    private CoinSource Source => _kind == AdManager.RewardDescType.WelcomeGift ? CoinSource.WelcomeGift : CoinSource.RewardPopup;

    public void ClaimBtnClick()
    {
        if (_claimed || !IsOpen) return;
        _claimed = true;
        SetInteractable(false, ClaimBtn, Claim2XBtn);
        Hub.Callbacks.Credit(gotCoins, Source);
        Toast(CoinsAddedMessage(Ads.RewardToWatchAnotherVideo + gotCoins));
        Close();
    }

    public void Claim2XBtnClick()
    {
        if (_claimed || VideoWaiting || !IsOpen) return;
        WatchVideo(ok =>
        {
            // Checked again because the plain claim stays usable while the video is pending. A
            // failed video leaves _claimed false, so either button can still be used.
            if (!ok || _claimed || !IsOpen) return;
            _claimed = true;
            SetInteractable(false, ClaimBtn, Claim2XBtn);
            int doubled = Progress.Saturate(gotCoins, gotCoins);
            Hub.Callbacks.Credit(doubled, Source);
            Toast(CoinsAddedMessage(Ads.RewardToWatchAnotherVideo + doubled));
            // The popup stays open for another half second, with _claimed refusing further clicks.
            After(0.5f, Close);
        });
    }

    public override void Close() => HideRoot();
}
