using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Menus;

namespace Ironway.Game.Rewards;

/// <summary>
/// The daily gift on the menu's gift page: says whether a gift waits and how much it is, and its
/// button opens the daily gift popup while one is there to claim.
/// </summary>
public class DailyGiftOnPage : Component
{
    public Text giftText;
    public Button claim;
    private bool _giftWasOpen;

    public override void OnEnable() => ShowGift();

    public override void Update()
    {
        // the page follows the popup: once claimed it says when the next gift comes
        bool open = DailyGiftPage.Instance is { IsOpen: true };
        if (open == _giftWasOpen) return;
        _giftWasOpen = open;
        if (!open) { ShowGift(); GetComponent<GiftPageHandler>()?.TotalCoinInfo(); }
    }

    public void ShowGift()
    {
        var hub = RewardHub.Of(Runtime);
        bool available = hub != null && hub.DailyGiftAvailable;
        if (giftText != null)
            giftText.text = available ? "Your gift of " + MenuText.Coins(hub.Ads.DailyBonus) + " coins is ready!"
                : "Today's gift is claimed. A new gift waits for you tomorrow.";
        claim?.gameObject.SetActive(available);
    }

    public void OnClaim()
    {
        SoundController.Instance?.OnButtonClick();
        RewardHub.Of(Runtime)?.OpenDailyGiftFromPage();
    }
}
