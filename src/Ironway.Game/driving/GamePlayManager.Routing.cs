using Ironway.Engine;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Ui.Gameplay;

namespace Ironway.Game.Driving;

// The main button router of the gameplay scene and the popup routines it calls: pause with its
// short interim, the exit popup (the back key), the sound button's picture.
public partial class GamePlayManager
{
    /// <summary>Seconds between the pause button and the freeze (the popup slides in meanwhile).</summary>
    public const float PauseInterim = 0.8f;
    /// <summary>Seconds between the exit popup opening during play and the freeze.</summary>
    public const float ExitFreezeDelay = 0.5f;

    /// <summary>The tutorial's reaction to its OK button; from the main router or the second one.</summary>
    partial void AdvanceInstruction(bool fromMainRouter);
    /// <summary>The tutorial's camera sub-step, moved on by the camera button while the tutorial shows it.</summary>
    partial void AdvanceCameraSubStep();

    internal void AdvanceInstructionFromSecondRouter() => AdvanceInstruction(false);

    private static void Click() => SoundController.Instance?.OnButtonClick();

    /// <summary>Routes a button's name by the run state; a name the state does not list is ignored.</summary>
    public void OnButtonClick(string name)
    {
        if (isTutorialCompletePopUpShow) return;
        bool noTutorial = !IsInstructionAvlaiable;
        switch (GlobalVariables.mGameState)
        {
            case eGAME_STATE.InitialDelay:
                // the pause button shows over the opening countdown: its press (or the back key's) is
                // kept and acts the moment the run starts, never lost
                if (name is ButtonNames.PauseButton or ButtonNames.TarvexBackButton) _pressedBeforeStart = name;
                break;
            case eGAME_STATE.GamePlay:
                switch (name)
                {
                    case ButtonNames.CameraButton:
                        if (noTutorial || GlobalVariables.mInsState == e_INSTRUCTION_STATE.CameraButton)
                        {
                            Click();
                            if (!noTutorial) AdvanceCameraSubStep();
                            OnChangeCameraButtonClick();
                        }
                        break;
                    case ButtonNames.Horn:
                        if (noTutorial || GlobalVariables.mInsState == e_INSTRUCTION_STATE.Horn) OnHornClick();
                        break;
                    case ButtonNames.InsOkButton:
                        Click(); AdvanceInstruction(true);
                        break;
                    case ButtonNames.PauseButton:
                        if (noTutorial) { EnablePausePopUp(); Click(); }
                        break;
                    case ButtonNames.Light:
                        if (noTutorial) ToggleLights();
                        break;
                    case ButtonNames.ReverseBtn:
                        if (noTutorial) { Click(); RequestContinueVideo(); }
                        break;
                    case ButtonNames.CloseCrash:
                        if (noTutorial) FailFromCrashPopup();
                        break;
                    case ButtonNames.TarvexBackButton:
                        if (noTutorial) { Click(); OnShowExitPopUp((int)eGAME_STATE.GamePlay); }
                        break;
                }
                break;
            case eGAME_STATE.LevelComplete:
                switch (name)
                {
                    case ButtonNames.Retry: OnRetryClick(); Click(); break;
                    case ButtonNames.Home: OnHomeClick(); Click(); break;
                    case ButtonNames.TarvexBackButton: Click(); break;
                    case ButtonNames.MoreGames: Click(); ExternalRequest(eBUTTON_CALL_STATE.MoreGames); break;
                    case ButtonNames.Share: Click(); OnShareButtonInPopUpClick(); break;
                    case ButtonNames.RewardVideo: Click(); break;
                }
                break;
            case eGAME_STATE.LevelFailed:
                switch (name)
                {
                    case ButtonNames.Retry: Click(); OnRetryClick(); break;
                    case ButtonNames.Home: OnHomeClick(); Click(); break;
                    // the crash popup's continue once the run has failed (pressed in the frame it failed) only clicks:
                    // putting the state back to play would bring an ended run back without the video that pays for it
                    case ButtonNames.TarvexBackButton or ButtonNames.ReverseBtn: Click(); break;
                }
                break;
            case eGAME_STATE.Pause:
                RoutePause(name);
                break;
            case eGAME_STATE.Station:
                if (PauseOpening) RoutePause(name);
                break;
            case eGAME_STATE.Instruction:
                if (name is ButtonNames.InsOkButton or ButtonNames.Halt) DismissInstruction();
                break;
            case eGAME_STATE.ExitPopUp:
                switch (name)
                {
                    case ButtonNames.TarvexBackButton:
                        Click();
                        if (InPlayArea) OnExitClick(); else OnPlayOnClick();
                        break;
                    case ButtonNames.Exit:
                        if (InPlayArea) ShowFailRef(); else OnExitClick();
                        break;
                    case ButtonNames.PlayOn:
                        if (InPlayArea) CloseExit(); else OnPlayOnClick();
                        Click();
                        break;
                }
                break;
            case eGAME_STATE.Share:
                switch (name)
                {
                    case ButtonNames.Share: Click(); OnShareButtonInPopUpClick(); break;
                    case ButtonNames.Cancel or ButtonNames.TarvexBackButton: Click(); OnShareCancelClick(); break;
                }
                break;
        }
    }

    /// <summary>The pause popup is opening: the moments before the game freezes, while its buttons already show.</summary>
    internal bool PauseOpening => GlobalVariables.mGameState == eGAME_STATE.Station && _ExitState == eGAME_STATE.Pause && IsInvoking(nameof(SetDelayOnPause));

    /// <summary>The pause popup's five buttons (both routers treat them alike).</summary>
    internal void RoutePause(string name)
    {
        // a press while the popup opens counts as if the game had frozen already: the click is not lost,
        // and no freeze comes after it
        if (PauseOpening && name is ButtonNames.Resume or ButtonNames.Retry or ButtonNames.Sound or ButtonNames.Home or ButtonNames.MoreGames)
        {
            CancelInvoke(nameof(SetDelayOnPause));
            SetDelayOnPause();
        }
        switch (name)
        {
            case ButtonNames.Resume: Click(); ClosePausePopUp(); break;
            case ButtonNames.Retry: Click(); OnRetryClick(); break;
            case ButtonNames.Sound: Click(); SoundController.Instance?.ChangeSoundState(); CheckSoundImage(); break;
            case ButtonNames.Home: Click(); OnHomeClick(); break;
            case ButtonNames.MoreGames: Click(); ExternalRequest(eBUTTON_CALL_STATE.MoreGames); break;
        }
    }

    /// <summary>An instruction shown by a track trigger is dismissed and the game runs again.</summary>
    internal void DismissInstruction()
    {
        Click();
        Time.timeScale = 1;
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
        ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
    }

    private static void ExternalRequest(eBUTTON_CALL_STATE call)
        => GameContext.Current.Events.RaiseExternalRequested(new ExternalRequest(call, "", eACHIEVEMENTS_STATE.None, eADS_STATE.GamePlay));

    private void ToggleLights()
    {
        isLightsOn = !isLightsOn;
        Click();
        (_trainMovementScript ?? TrainMovementScript.Instance)?.SetLights(isLightsOn);
    }

    /// <summary>Asks for a rewarded video; a watched one continues the crashed run.</summary>
    private void RequestContinueVideo()
    {
        AdManager.ShowRewardVideo(watched =>
        {
            if (watched) VWatchedContinue();
            else Runtime.Log.Debug(" no video watched ");
        });
    }

    private void FailFromCrashPopup()
    {
        var handler = TrainCollisionHandler.mee;
        if (handler != null) handler.lFailCall(); else OnLevelFailed();
    }

    // ------------------------------------------------------------------ pause

    public void EnablePausePopUp()
    {
        _Pause?.Show();
        if (_GamePlayUI != null) SetInviisbleLayer(_GamePlayUI);
        if (GlobalVariables.isMultiPlayerMode && _MapUI != null) SetInviisbleLayer(_MapUI);
        GlobalVariables.SetGameState(eGAME_STATE.Station);
        _ExitState = eGAME_STATE.Pause;
        Invoke(nameof(SetDelayOnPause), PauseInterim, SetDelayOnPause);
    }

    /// <summary>Freezes the game in the state waiting in <see cref="_ExitState"/> (the pause, or a triggered instruction).</summary>
    public void SetDelayOnPause()
    {
        Time.timeScale = 0;
        GlobalVariables.SetGameState(_ExitState);
    }

    public void ClosePausePopUp()
    {
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
        Time.timeScale = 1;
        if (_GamePlayUI != null) SetVisibleLayer(_GamePlayUI);
        if (GlobalVariables.isMultiPlayerMode && _MapUI != null) SetVisibleLayer(_MapUI);
        _Pause?.HideWithExit();
    }

    // ------------------------------------------------------------------ exit

    /// <summary>Opens the exit popup over the run (the back key); during play the game freezes half a second later.</summary>
    public void OnShowExitPopUp(int state)
    {
        var s = (eGAME_STATE)state;
        if (s is eGAME_STATE.LevelComplete or eGAME_STATE.LevelFailed) return;
        _ExitState = s;
        _ExitPopUp?.Show();
        InPlayArea = s == eGAME_STATE.GamePlay;
        if (s == eGAME_STATE.GamePlay) Invoke(nameof(makedelaypause), ExitFreezeDelay, makedelaypause);
        GlobalVariables.SetGameState(eGAME_STATE.ExitPopUp);
    }

    /// <summary>The exit popup's freeze; skipped when the popup was closed before it came due.</summary>
    public void makedelaypause()
    {
        if (GlobalVariables.mGameState != eGAME_STATE.ExitPopUp) return;
        Time.timeScale = 0;
    }

    /// <summary>Back to driving from the exit popup.</summary>
    public void CloseExit()
    {
        CancelInvoke(nameof(makedelaypause));
        _ExitPopUp?.HideWithExit();
        InPlayArea = false;
        Time.timeScale = 1;
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
    }

    /// <summary>Closes the exit popup opened over a result popup, and shows that one again.</summary>
    public void OnPlayOnClick()
    {
        CancelInvoke(nameof(makedelaypause));
        _ExitPopUp?.HideWithExit();
        if (_ExitState == eGAME_STATE.LevelFailed) { _LevelFailed?.Show(); GlobalVariables.SetGameState(eGAME_STATE.LevelFailed); }
        else if (_ExitState == eGAME_STATE.LevelComplete) { _LevelComplete?.Show(); GlobalVariables.SetGameState(eGAME_STATE.LevelComplete); }
    }

    /// <summary>Leaving the run from the exit popup: it ends as a failure would during play.</summary>
    public void ShowFailRef()
    {
        if (LeaveTutorial()) return;
        CancelInvoke(nameof(makedelaypause));
        Time.timeScale = 1;
        _ExitPopUp?.HideWithExit();
        mb_isLevelWin = false;
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
        failReason = RunReasons.LeftRun;
        OnLevelFailed();
    }

    /// <summary>Asks the outside to close the game; the request only records itself, so the popup stays.</summary>
    public void OnExitClick() => ExternalRequest(eBUTTON_CALL_STATE.Exit);

    // ------------------------------------------------------------------ showing and hiding

    public void SetVisibleLayer(GameObject go)
    {
        var c = go.GetComponent<Engine.UI.Canvas>();
        if (c != null) c.enabled = true; else go.SetActive(true);
    }

    public void SetInviisbleLayer(GameObject go) => HideCanvas(go);

    /// <summary>The pause popup's sound button shows the muted picture while the game is muted.</summary>
    public void CheckSoundImage() => SetSoundButtonPicture();
}
