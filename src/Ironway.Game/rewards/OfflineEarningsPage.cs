using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// The offline earnings: coins for every whole hour the player was away (the scheduler's
/// <c>OfflineBonus_Hour</c>), at most five hours' worth, doubled by a rewarded video.
/// </summary>
public class OfflineEarningsPage : RewardPopup
{
    /// <summary>Hours of absence that pay at most.</summary>
    public const int MaxHours = 5;

    public static OfflineEarningsPage Instance => RewardHub.Current?.OfflineEarnings;

    public Button ClaimDouble;
    public Button Claim;
    public Text CoinsTxt;
    public int offlineEarningcount;
    public GameObject CoinsBlastEffect;

    private bool _claimed;

    /// <summary>The amount <paramref name="hours"/> of absence earn at <paramref name="perHour"/>: whole hours only, at most five hours' worth.</summary>
    public static int Amount(double hours, int perHour)
    {
        if (double.IsNaN(hours) || hours <= 0 || perHour <= 0) return 0;
        long whole = (long)Math.Min(Math.Truncate(hours), int.MaxValue);
        long amount = Math.Min(whole, MaxHours) * perHour;
        return (int)Math.Min(amount, int.MaxValue);
    }

    public void Open(double Hours)
    {
        ShowRoot();
        _claimed = false;
        CoinsBlastEffect?.SetActive(false);
        offlineEarningcount = Amount(Hours, Ads.OfflineBonus_Hour);
        ShowAmount(CoinsTxt, offlineEarningcount);
        SlideIn(new Vector3(-1000, 0, 0));
        SetInteractable(true, ClaimDouble, Claim);
        Grow(this, ClaimDouble, 0.4f);
        Grow(this, Claim, 0.6f);
        DateController.Instance?.SetOfflineEarningLastTime();
    }

    public void ClaimBtnClick()
    {
        if (_claimed || !IsOpen) return;
        _claimed = true;
        SetInteractable(false, ClaimDouble, Claim);
        Hub.Callbacks.Credit(offlineEarningcount, CoinSource.OfflineEarnings);
        CoinsBlastEffect?.SetActive(true);
        After(ClaimCloseDelay, Close);
        Toast(CoinsAddedMessage(Ads.RewardToWatchAnotherVideo + offlineEarningcount));
    }

    public void Claim_DoubleClick()
    {
        if (_claimed || VideoWaiting || !IsOpen) return;
        WatchVideo(ok =>
        {
            if (_claimed || !IsOpen) return;
            if (ok) offlineEarningcount = Progress.Saturate(offlineEarningcount, offlineEarningcount);
            ClaimBtnClick();
        });
    }

    public override void Close() => HideRoot();
}
