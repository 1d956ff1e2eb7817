using Ironway.Game.Core;
namespace Ironway.Game.Ads;

public partial class AdManager
{
    // Placeholder bodies, replaced by the scheduler. They keep the callers' paths working meanwhile:
    // a rewarded video plays the game's stand-in, a toast goes to whoever provides one.

    /// <summary>A page was opened.</summary>
    public void RunActions(PageType CurrentPage, int LvlNo, int score) { }

    /// <summary>Something happened (a level won or failed, the launch ad).</summary>
    public void RunActions(Actiontype CurrentAction, int LvlNo, int score) { }

    /// <summary>Shows a rewarded video and answers <paramref name="SuccessCallback"/> at most once.</summary>
    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        RewardSuccessEvent = SuccessCallback;
        RewardedVideo.Show(VideoWatchedSuccessfully);
    }

    /// <summary>A rewarded video whose only reward is the message " Rewarded ".</summary>
    public void ShowRewardVideoAd() => ShowRewardVideoWithCallback(ok => { if (ok) ShowToast(" Rewarded "); });

    /// <summary>The mediation's answer for the video being shown: calls and clears the waiting callback.</summary>
    public void VideoWatchedSuccessfully(bool isRewarded)
    {
        var cb = RewardSuccessEvent;
        RewardSuccessEvent = null;
        try { cb?.Invoke(isRewarded); }
        catch (Exception e) { Runtime.Log.Debug("reward callback failed: " + e.Message); }
    }

    public void RequestRewardVideo() { }

    /// <summary>A short message through the toast.</summary>
    public void ShowToast(string msg) => GameContext.Current.Services.Get<IToast>()?.ShowToast(msg);

    public void ShowMoreGames() { }
    public void PrivayPolicyClick() { }
    public void YoutubeSubscribe(int rewardCoins) { }
    public void TwitterFollow(int rewardCoins) { }
    public void FBLike(int rewardCoins) { }
    public void InstagramFollow(int rewardCoins) { }
    public void FacebookShare(int rewardCoins) { }
    public void ShowRatePopUp() => GameContext.Current.Services.Get<IRewardPopups>()?.OpenRate();
    public void ShowSharePopUp() => GameContext.Current.Services.Get<IRewardPopups>()?.OpenShare();
    public void ShowSocialBtns() => GameContext.Current.Services.Get<IServicePages>()?.ShowSocialBtns();
    public void HideSocialBtns() => GameContext.Current.Services.Get<IServicePages>()?.HideSocialBtns();
    public void ShowAchievements() => GameContext.Current.Services.Get<IServicePages>()?.ShowAchievements();
    public void ShowLeaderBoards() => GameContext.Current.Services.Get<IServicePages>()?.ShowLeaderBoards();
    public bool isWifi_OR_Data_Availble() => GameContext.Current.Platform.Network.IsReachable;

    /// <summary>A routine: waits, then credits the coins.</summary>
    public IEnumerator<object> AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc) { yield break; }
}
