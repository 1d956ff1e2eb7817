using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// The rate popup: a row of five stars; more than three lead to the game's page (the store link of
/// the desktop), three or fewer to a thank-you. Either way out marks the game rated for good and
/// tells every rate button (<see cref="RateSuccessCallBack"/>).
/// </summary>
public class RatePage : RewardPopup
{
    public static RatePage instance => RewardHub.Current?.Rate;

    /// <summary>Raised when the player has rated (every rate button turns itself off).</summary>
    public static event Action RateSuccessCallBack
    {
        add => RewardHub.Current.RateSuccess += value;
        remove { if (RewardHub.Current is { } hub) hub.RateSuccess -= value; }
    }

    public List<GameObject> FillStars = new();
    public Button RateBtn;
    public Button ThankYouBtn;
    public Button CloseBtn;
    public Text Desc;
    /// <summary>The star count chosen last (0: none yet).</summary>
    public int stars;

    public void Open()
    {
        ShowRoot();
        stars = 0;
        foreach (var s in FillStars) s?.SetActive(false);
        RateBtn?.gameObject.SetActive(false);
        ThankYouBtn?.gameObject.SetActive(false);
        MainButton = null;
        SlideInFromTop();
    }

    public void StarClick(int StarCount)
    {
        if (!IsOpen) return;
        stars = Math.Clamp(StarCount, 0, FillStars.Count);
        RateBtn?.gameObject.SetActive(false);
        ThankYouBtn?.gameObject.SetActive(false);
        for (int i = 0; i < FillStars.Count; i++) FillStars[i]?.SetActive(i < stars);
        var next = stars > 3 ? RateBtn : ThankYouBtn;
        next?.gameObject.SetActive(true);
        MainButton = next;
    }

    public void RateClick()
    {
        if (!IsOpen) return;
        Rated();
        GameContext.Of(Runtime).Platform.Links.Open(Hub.GamePage);
        Hub.RaiseRateSuccess();
        Close();
    }

    public void ThankYouClick()
    {
        if (!IsOpen) return;
        Rated();
        Hub.RaiseRateSuccess();
        Close();
    }

    private void Rated() => Runtime.Prefs.SetString(SaveKeys.IsRated, "true");

    public override void Close() => HideRoot();
}
