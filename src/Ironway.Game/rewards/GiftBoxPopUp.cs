using Ironway.Engine.UI;
using Ironway.Game.Ads;

namespace Ironway.Game.Rewards;

/// <summary>
/// The gift box after a level: a watched video opens the box and a random amount from the
/// configuration's gift coins goes to the coins-added popup. The way out shows late.
/// </summary>
public class GiftBoxPopUp : RewardPopup
{
    /// <summary>The amounts a gift box draws from when the configuration lists none.</summary>
    public static readonly IReadOnlyList<int> ShippedGiftCoins = new[] { 100, 150, 200, 250, 300 };

    public static GiftBoxPopUp instance => RewardHub.Current?.GiftBox;

    public Button ContinueBtn;
    public Button NoThanksBtn;

    public void Open()
    {
        ShowRoot();
        SlideInFromTop();
        Grow(this, NoThanksBtn, 1.5f);
    }

    public void ContinueBtnClick()
    {
        if (VideoWaiting || !IsOpen) return;
        WatchVideo(ok =>
        {
            if (!ok || !IsOpen) return;
            Close();
            Hub.CoinsAdded.Open(DrawCoins(), AdManager.RewardDescType.Gift);
        });
    }

    /// <summary>An entry of the configuration's gift coins (the shipped list when it is empty), each as likely.</summary>
    public int DrawCoins()
    {
        var list = Ads.M_Ad_Configs?.GiftBoxCoinsList is { Count: > 0 } l ? (IReadOnlyList<int>)l : ShippedGiftCoins;
        return list[Hub.Random.Range(0, list.Count)];
    }

    public void NoThanksBtnClick() => Close();

    public override void Close() => HideRoot();
}
