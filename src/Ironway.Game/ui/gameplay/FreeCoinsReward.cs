using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Driving;

namespace Ironway.Game.Ui.Gameplay;

/// <summary>
/// What the HUD's free-coins button pays: a rewarded video that, watched to the end, adds
/// <see cref="coins"/> to the saved balance and says so in the banner.
/// It sits on the button after the <see cref="RoutedButton"/> and so hears the click once the
/// router has had it. The router hides the button for its rest when it takes the click; a click
/// it refused (the tutorial-complete popup up, another state) leaves the button showing, and then
/// no video plays.
/// </summary>
public class FreeCoinsReward : Component
{
    /// <summary>Coins a watched video brings.</summary>
    public const int DefaultCoins = 100;

    public int coins = DefaultCoins;

    public static string BannerFor(int coins) => "+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Free Coins";

    public override void Awake()
    {
        var b = GetComponent<Button>();
        if (b != null) b.onClick += OnClick;
    }

    private void OnClick()
    {
        if (gameObject.activeSelf) return;
        AdManager.ShowRewardVideo(Paid);
    }

    private void Paid(bool watched)
    {
        if (!watched) return;
        GameContext.Of(Runtime).Progress.AddCoins(coins, CoinSource.RewardPopup);
        GamePlayManager.Instance?.SetWarningText(BannerFor(coins), GamePlayManager.RewardBannerColour, 0);
    }
}
