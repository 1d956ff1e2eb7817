/*
 * Counts result popups and, when the count allows, swaps the result popup for the share popup. The
 * count step runs before the test, so the order of those two calls matters. Sharing and cancelling
 * both end in OnShareCancelClick, which brings back the result popup and its game state.
 */
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Ui.Effects;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

// The share popup that may follow a result popup.
public partial class GamePlayManager
{
    public const string ShareRateCounterKey = SaveKeys.ShareRateCounter;

    /// <summary>Counts a result popup and offers the share popup on every fifth outside the levels mode.</summary>
    public void CheckForRateOrSharePopUp()
    {
        if (GameManager.Instance != null) GameContext.Of(Runtime).Progress.CountShareRate();
        RequestToCheckShareRatePopUp();
    }

    public void RequestToCheckShareRatePopUp()
    {
        int counter = GameManager.Instance?.iShareRateCounter ?? 0;
        // Zero is ruled out because 0 % 5 is also 0, and a missing GameManager reads as 0. Counts
        // 5 and 10 pass, 6 does not.
        if (!levelManager.LevelMode && counter != 0 && counter % 5 == 0) OnSharePopUp();
    }

    public void OnSharePopUp()
    {
        // The 1 stored by OnShareButtonInPopUpClick stops later offers here, before the result
        // popup is hidden.
        if (Runtime.Prefs.GetInt(GlobalVariables._sSharingString) == 1) return;
        _SharePopUp?.Show();
        ResultPopup()?.Hide();
        GlobalVariables.SetGameState(eGAME_STATE.Share);
    }

    public void OnShareButtonInPopUpClick()
    {
        Runtime.Prefs.SetInt(GlobalVariables._sSharingString, 1);
        OnShareCancelClick();
    }

    public void OnShareCancelClick()
    {
        ResultPopup()?.Show();
        _SharePopUp?.HideWithExit();
        // An exit state other than LevelComplete returns as LevelFailed.
        GlobalVariables.SetGameState(_ExitState == eGAME_STATE.LevelComplete ? eGAME_STATE.LevelComplete : eGAME_STATE.LevelFailed);
    }

    private ButtonAnims ResultPopup() => mb_isLevelWin ? _LevelComplete : _LevelFailed;
}
