using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Ads;

/// <summary>
/// A button that plays a rewarded video whose only reward is a thank-you line: <see cref="message"/>
/// shows " Rewarded " once the video was watched to the end, and nothing changes when it was closed
/// early. It answers only in the state its popup is shown in (<see cref="shownIn"/>), like the router
/// the button also reports to.
/// </summary>
public class RewardVideoButton : Component
{
    public const string RewardedText = " Rewarded ";

    public Text message;
    public eGAME_STATE shownIn = eGAME_STATE.LevelComplete;
    private bool _waiting;

    public override void Awake()
    {
        var b = GetComponent<Button>();
        if (b != null) b.onClick += OnClick;
        if (message != null) message.text = "";
    }

    private void OnClick()
    {
        if (_waiting || GlobalVariables.mGameState != shownIn) return;
        _waiting = true;
        RewardedVideo.Show(watched =>
        {
            _waiting = false;
            if (watched && message != null) message.text = RewardedText;
        });
    }
}
