using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Ads;

/// <summary>
/// A button that plays a rewarded video whose only reward is a thank-you line: <see cref="message"/>
/// shows " Rewarded " once the video was watched to the end, and nothing changes when it was closed
/// early. It answers only in the state its popup is shown in (<see cref="shownIn"/>), like the router
/// the button also reports to. It never waits for an answer: a video that is not available, or one
/// closed early, leaves it ready for another press.
/// </summary>
public class RewardVideoButton : Component
{
    public const string RewardedText = AdManager.RewardedText;

    public Text message;
    public eGAME_STATE shownIn = eGAME_STATE.LevelComplete;

    public override void Awake()
    {
        var b = GetComponent<Button>();
        if (b != null) b.onClick += OnClick;
        if (message != null) message.text = "";
    }

    private void OnClick()
    {
        if (GlobalVariables.mGameState != shownIn) return;
        AdManager.ShowRewardVideo(watched =>
        {
            if (watched && message != null && !destroyed) message.text = RewardedText;
        });
    }
}
