namespace Ironway.Game.Core;

// Services that a lower folder calls and a higher folder provides. The provider registers itself
// in the run's registry (GameContext.Current.Services.Set<T>); a caller that finds none skips the call.

/// <summary>The popups the ad scheduler opens after a level and on the main menu (provided by the rewards).</summary>
public interface IRewardPopups
{
    void OpenRate();
    void OpenShare();
    void OpenGiftBox();
    void OpenWatchToUnlock();
    void OpenMenuAd();
}

/// <summary>A short message at the bottom of the screen; a second one replaces the first (provided by the services).</summary>
public interface IToast
{
    void ShowToast(string msg);
}

/// <summary>The local achievements and best-results pages and the social buttons panel (provided by the services).</summary>
public interface IServicePages
{
    void ShowAchievements();
    void ShowLeaderBoards();
    void ShowSocialBtns();
    void HideSocialBtns();
}
