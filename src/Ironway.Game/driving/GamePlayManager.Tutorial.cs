using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Tutorial;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

// The run's side of the tutorial: every step change, the OK button's way along the main line,
// the camera sub-steps, the instructions track volumes raise, and the end of the tutorial.
public partial class GamePlayManager
{
    /// <summary>Seconds between a track volume's instruction showing and the game freezing under it.</summary>
    public const float InstructionFreezeDelay = 0.2f;
    /// <summary>The saved key that says the tutorial was finished.</summary>
    public const string TutorialCompleteKey = SaveKeys.TutorialComplete;

    /// <summary>Shows a step; every step change comes through here.</summary>
    public void ChangeInstructionState(e_INSTRUCTION_STATE s)
    {
        GlobalVariables.mInsState = s;
        InstructionHandler.Instance?.ChangeInstructionState();
        IsInstructionAvlaiable = s != e_INSTRUCTION_STATE.NoInstruction;
    }

    public void ChangeInstructionState(int step) => ChangeInstructionState((e_INSTRUCTION_STATE)step);

    /// <summary>The OK button moves the tutorial on to <paramref name="next"/> (the game runs again first when it is the last).</summary>
    public void OnInstructionOkButtonClick(int next)
    {
        if ((e_INSTRUCTION_STATE)next == e_INSTRUCTION_STATE.NoInstruction) Time.timeScale = 1;
        ChangeInstructionState(next);
    }

    /// <summary>The step the OK button leads to from each main-line step that has one.</summary>
    public static e_INSTRUCTION_STATE? NextOnOk(e_INSTRUCTION_STATE step) => step switch
    {
        e_INSTRUCTION_STATE.TimeForLevels => e_INSTRUCTION_STATE.SpeedLimit,
        e_INSTRUCTION_STATE.SpeedLimit => e_INSTRUCTION_STATE.Speed,
        e_INSTRUCTION_STATE.Speed => e_INSTRUCTION_STATE.XpPoints,
        e_INSTRUCTION_STATE.XpPoints => e_INSTRUCTION_STATE.Accelration,
        _ => null,
    };

    partial void AdvanceInstruction(bool fromMainRouter)
    {
        var step = GlobalVariables.mInsState;
        if (step == e_INSTRUCTION_STATE.Horn)
        {
            if (fromMainRouter) OnTutorialComplete();
            return;
        }
        if (NextOnOk(step) is e_INSTRUCTION_STATE next) OnInstructionOkButtonClick((int)next);
    }

    partial void AdvanceCameraSubStep()
    {
        if (GlobalVariables.mInsSubState != e_INSTRUCTION_STATE.CameraDriverMode)
        {
            GlobalVariables.mInsSubState = e_INSTRUCTION_STATE.CameraDriverMode;
            ChangeInstructionState(e_INSTRUCTION_STATE.CameraButton);
        }
        else
        {
            // the camera button goes on from the last view of its cycle, so it wraps to free-hand
            iCameraCurrentView = TrainFullTag;
            GlobalVariables.mInsSubState = e_INSTRUCTION_STATE.CameraFreeHandMode;
            ChangeInstructionState(e_INSTRUCTION_STATE.TimeForLevels);
        }
    }

    /// <summary>A track volume's instruction: shown at once, the game frozen under it a moment later.</summary>
    public void SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE step)
    {
        // a train still rolling past a prompt once the tutorial is done would freeze the game
        // under its popup, whose CONTINUE answers only in play: the tutorial has nothing more to say
        if (isTutorialCompletePopUpShow) return;
        if (step is e_INSTRUCTION_STATE.ChangeDirection_Left or e_INSTRUCTION_STATE.ChangeDirection_Right)
        {
            GlobalVariables.mInsSubState = step;
            step = e_INSTRUCTION_STATE.ChangeDirection;
        }
        _ExitState = eGAME_STATE.Instruction;
        ChangeInstructionState(step);
        Invoke(nameof(SetDelayOnPause), InstructionFreezeDelay, SetDelayOnPause);
    }

    public void SetInstructionVisibleOnTrigger(int step) => SetInstructionVisibleOnTrigger((e_INSTRUCTION_STATE)step);

    /// <summary>This run is the tutorial (its level data says level 1).</summary>
    private static bool TutorialRun => LevelData.Instance != null && LevelData.Instance.mi_Level == 1;

    /// <summary>
    /// Leaving the tutorial from its exit popup goes straight to the main menu, where a result
    /// popup's HOME would take the player. A run elsewhere first offers the crash popup's video
    /// continue; the tutorial blocks those buttons, so that popup would only wait for its timer.
    /// </summary>
    private bool LeaveTutorial()
    {
        if (!TutorialRun || runOver) return false;
        CancelInvoke(nameof(makedelaypause));
        _ExitPopUp?.HideWithExit();
        runOver = true;
        mb_isLevelWin = false;
        failReason = RunReasons.LeftRun;
        RaiseRunEnded(false, "left the tutorial");
        ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
        OnHomeClick();
        return true;
    }

    /// <summary>OK on the horn step: the tutorial is done, saved, and its popup shows.</summary>
    private void OnTutorialComplete()
    {
        isTutorialCompletePopUpShow = true;
        RaiseRunEnded(true, "tutorial complete");
        GameContext.Current.Events.RaiseActionHappened(new ActionReport("Lvl_Win", 1, 0));
        GameContext.Current.Events.RaisePageShown(new PageReport("LCPage", 1, 0));
        Runtime.Prefs.SetInt(TutorialCompleteKey, 1);
        ChangeInstructionState(e_INSTRUCTION_STATE.NoInstruction);
        _TutorialComplete?.Show();
    }
}
