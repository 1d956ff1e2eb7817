using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// The exit panel of the main menu, toggled by the back key when nothing else is open: it stops
/// the game's time while it shows (and leaves it stopped on closing when it was stopped already).
/// Yes saves and ends the program; No (also Enter and the back key) closes it.
/// </summary>
public class ExitPopUp : RewardPopup
{
    public static ExitPopUp instance => RewardHub.Current?.Exit;

    public GameObject PopUp_NoAd;
    public Button YesBtn;
    public Button NoBtn;
    public Button ExitAdBtn;
    public bool isNativeExtiOpened;
    public bool IsTimeScalezeroAlready;

    /// <summary>The back key on the main menu: opens the panel, or closes it when it is open.</summary>
    public void BackKey()
    {
        if (isNativeExtiOpened) { NoClick(); return; }
        ShowRoot();
        PopUp_NoAd?.SetActive(true);
        if (PopUp_NoAd != null) PopUp_NoAd.transform.localPosition = System.Numerics.Vector3.Zero;
        isNativeExtiOpened = true;
        if (Time.timeScale == 0) IsTimeScalezeroAlready = true;
        else Time.timeScale = 0;
    }

    public void NoClick()
    {
        if (!isNativeExtiOpened) return;
        isNativeExtiOpened = false;
        if (!IsTimeScalezeroAlready) Time.timeScale = 1;
        IsTimeScalezeroAlready = false;
        HideRoot();
    }

    public override void Close() => NoClick();

    /// <summary>Saves what the game keeps while it runs, then closes the window and ends the program.</summary>
    public void YesClick()
    {
        if (!isNativeExtiOpened) return;
        Hub.SaveRunMoment();
        Runtime.App.Quit();
    }

    public void ExitAdClick()
    {
        string link = Ads.M_Ad_Configs?.ExitAdLinkTo;
        if (!string.IsNullOrEmpty(link)) GameContext.Of(Runtime).Platform.Links.Open(link);
    }
}
