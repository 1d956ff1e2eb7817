using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// The share popup: sharing copies a short line with the game's page to the clipboard and says so;
/// the share is remembered ("IsFBShared").
/// </summary>
public class SharePage : RewardPopup
{
    public static SharePage instance => RewardHub.Current?.Share;

    public Button ShareBtn;
    public Button CloseBtn;
    public Text Desc;
    /// <summary>Shows the link a share copies.</summary>
    public Text LinkText;

    /// <summary>The line a share puts on the clipboard.</summary>
    public string ShareText => "I'm driving trains in Ironway! Join me: " + Hub.GamePage;

    public void Open()
    {
        ShowRoot();
        if (LinkText != null) LinkText.text = Hub.GamePage;
        SlideInFromTop();
        Grow(this, CloseBtn, 2.5f);
    }

    public void ShareClick()
    {
        if (!IsOpen) return;
        GameContext.Of(Runtime).Platform.Clipboard.SetText(ShareText);
        Toast("Link copied to the clipboard");
        Runtime.Prefs.SetString(SaveKeys.IsFBShared, "true");
        Close();
    }

    public override void Close() => HideRoot();
}
