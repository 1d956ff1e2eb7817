namespace Ironway.Game;

public partial class GamePlayManager
{
    public void OnStationStop() { }
    public void CheckForLevelComplete() { }
    public void GoAgain() { }
    public void OnStationReacheStartAniamtion() { }
    /// <summary>The horn was sounded.</summary>
    public void OnHornClick() { }
    /// <summary>The train entered (true) or left (false) a horn zone.</summary>
    public void OnResetHornBool(bool enable) { mb_HornEnabled = enable; }
    /// <summary>XP while driving within the limit (levels mode), every frame.</summary>
    public void OnUpdatedXPValues() { }
}
