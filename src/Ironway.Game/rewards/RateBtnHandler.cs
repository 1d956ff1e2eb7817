/*
 * Two routes switch the button off: Start reads the saved rating, and the hub's event, heard only
 * while this is enabled, reports one made meanwhile.
 */
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>A menu's rate button: opens the rate popup, and turns itself off once the player has rated.</summary>
public class RateBtnHandler : Component
{
    private Button _button;
    private bool _listening;

    private Button Btn => _button ??= GetComponent<Button>();

    /// <summary>
    /// Subscribing dereferences RewardHub.Current, so the hub must be registered first;
    /// unsubscribing tolerates its absence.
    /// </summary>
    public override void OnEnable() => RatePage.RateSuccessCallBack += SuccessCallBack;
    public override void OnDisable() => RatePage.RateSuccessCallBack -= SuccessCallBack;

    public override void Start()
    {
        if (Btn == null) return;
        // RatePage stores the string "true"; a missing key counts as unrated.
        if (Runtime.Prefs.GetString(SaveKeys.IsRated, "false") == "true") { Btn.interactable = false; return; }
        Btn.interactable = true;
        // The flag keeps a repeated Start from attaching a second handler.
        if (!_listening) { Btn.onClick += RateClicked; _listening = true; }
    }

    public void RateClicked()
    {
        if (Btn is { interactable: false }) return;
        RewardHub.Of(Runtime).Ads.ShowRatePopUp();
    }

    public void SuccessCallBack() { if (Btn != null) Btn.interactable = false; }
    public void FailCallBack() { if (Btn != null) Btn.interactable = true; }
}
