using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// The one-time welcome gift of the start scene: while it is open the start-up does not open the
/// menu; claiming credits the gift once and closing hands over to the start-up's menu opening.
/// </summary>
public class WelcomeGiftPage : RewardPopup
{
    public static WelcomeGiftPage instance => RewardHub.Current?.WelcomeGift;

    public Button ClaimBtn;
    public Text Desc;

    public void Open()
    {
        ShowRoot();
        if (ClaimBtn != null) ClaimBtn.interactable = true;
        if (Desc != null) Desc.text = Hub.WelcomeGiftCoins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " coins to start your journey";
        SlideInFromTop();
    }

    public void claimBtnClick()
    {
        if (!IsOpen || ClaimBtn is { interactable: false }) return;
        if (ClaimBtn != null) ClaimBtn.interactable = false;
        // the gift and its "given" mark are saved together: a kill never pays it twice
        int coins = Hub.WelcomeGiftCoins;
        var progress = GameContext.Of(Runtime).Progress;
        progress.Transaction(b =>
        {
            b.AddCoins(coins, CoinSource.WelcomeGift);
            b.SetInt(SaveKeys.WelcomeGiftClaimed, 1);
        });
        Runtime.Log.Info(FormattableString.Invariant($"rewards: {coins} coins credited ({CoinSource.WelcomeGift}), balance {progress.Coins}"));
        Close();
    }

    public override void Close()
    {
        HideRoot();
        // the start-up goes on to the menu (a run without the scheduler has its own start-up)
        AdManager.instance?.LoadFirstScene();
    }
}
