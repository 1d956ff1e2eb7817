using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// The daily gift: a fixed amount (the scheduler's <c>DailyBonus</c>), doubled by watching a
/// rewarded video. Opening it saves the moment it was offered; a claim credits the coins it
/// announces, once, and the popup closes 1.5 s later.
/// </summary>
public class DailyGiftPage : RewardPopup
{
    public static DailyGiftPage Instance => RewardHub.Current?.DailyGift;

    public Button ClaimDouble;
    public Button Claim;
    public Button CloseBtn;
    public int CoinsCount;
    public Text RewardValueTxt;
    public GameObject CoinEffect;

    private bool _claimed;

    public void Open()
    {
        ShowRoot();
        _claimed = false;
        CoinEffect?.SetActive(false);
        SlideIn(new Vector3(-1000, 0, 0));
        CoinsCount = Ads.DailyBonus;
        ShowAmount(RewardValueTxt, CoinsCount);
        SetInteractable(true, ClaimDouble, Claim, CloseBtn);
        Grow(this, ClaimDouble, 0.6f);
        Grow(this, Claim, 0.8f);
        // the way out shows last
        Grow(this, CloseBtn, 2.5f);
        DateController.Instance?.SetDailyGiftLastTime();
        Hub.DailyGiftOffered();
    }

    public void ClaimBtnClick()
    {
        if (_claimed || !IsOpen) return;
        _claimed = true;
        SetInteractable(false, ClaimDouble, Claim, CloseBtn);
        Hub.Callbacks.Credit(CoinsCount, CoinSource.DailyGift);
        Hub.DailyGiftClaimed();
        CoinEffect?.SetActive(true);
        After(ClaimCloseDelay, Close);
        Toast(CoinsAddedMessage(Ads.RewardToWatchAnotherVideo + CoinsCount));
    }

    public void ClaimVideoBtnClick()
    {
        if (_claimed || VideoWaiting || !IsOpen) return;
        WatchVideo(ok =>
        {
            if (_claimed || !IsOpen) return;
            if (ok) CoinsCount = Progress.Saturate(CoinsCount, CoinsCount);
            ClaimBtnClick();
        });
    }

    public override void Close() => HideRoot();
}
