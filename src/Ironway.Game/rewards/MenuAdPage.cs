using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// The house ad of the main menu: a full-screen picture that fades in (on real time, whatever the
/// game's time scale), shown at most once a run, as the scheduler decides.
/// </summary>
public class MenuAdPage : RewardPopup
{
    public static MenuAdPage instance => RewardHub.Current?.MenuAd;

    public Image MenuAdImg;
    public Button CloseBtn;
    /// <summary>Waiting for <c>menuAdDelay</c> before it shows.</summary>
    public bool pending;

    public void Open()
    {
        pending = true;
        After(Math.Max(0, Ads.menuAdDelay), showMenuAd);
    }

    public void showMenuAd()
    {
        pending = false;
        ShowRoot();
        if (MenuAdImg != null)
        {
            if (Ads.MenuAdTexture is Texture t) MenuAdImg.texture = t;
            var img = MenuAdImg;
            img.color = img.color with { a = 0 };
            Tween.Value(this, 0, 1, 1f, a => img.color = img.color with { a = a }).SetIgnoreTimeScale();
        }
        if (CloseBtn != null) CloseBtn.transform.localScale = System.Numerics.Vector3.One;
        Grow(CloseBtn?.gameObject, 2.5f, 0.4f);
    }

    public void MenuAdClick()
    {
        if (!IsOpen) return;
        string link = Ads.M_Ad_Configs?.MenuAdLinkTo;
        if (!string.IsNullOrEmpty(link)) GameContext.Of(Runtime).Platform.Links.Open(link);
        Close();
    }

    /// <summary>Does nothing: the picture is the scheduler's.</summary>
    public void SetMenuAdTexture() { }

    public override void Close()
    {
        bool was = IsOpen;
        HideRoot();
        if (was) Ads.RunActions(AdManager.PageType.Menu, 1, 0);
    }
}
