using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.Driving;

// The opponent's brake, applied and released by delayed calls from its race handler.
public partial class TrainBreakScript
{
    // made with the scene: the opponent's first brake (asked in the search, before the race starts) allocates nothing
    private readonly Action _useAIBreak;

    public TrainBreakScript() => _useAIBreak = UseAIBreak;

    /// <summary><see cref="UseAIBreak"/> as one delegate made once, for the delayed calls asked during a race.</summary>
    public Action UseAIBreakCall => _useAIBreak;

    /// <summary>The opponent brakes (only while driving, on the brake pedal).</summary>
    public void UseAIBreak()
    {
        var gm = GamePlayManager.Instance;
        if (gm == null || GlobalVariables.mGameState != eGAME_STATE.GamePlay || isReverse) return;
        if (GlobalVariables.iCurrentLevel == 3) gm.IsInstructionAvlaiable = false;
        if (gm.IsInstructionAvlaiable)
        {
            if (GlobalVariables.mInsState != e_INSTRUCTION_STATE.Break) return;
            gm.ChangeInstructionState(e_INSTRUCTION_STATE.Horn);
            gm.f_DiffInSpeed_AI = 0;
        }
        else gm.f_DiffInSpeed_AI = -1;
        gm.mb_IsAIBreak = true;
        SoundController.Instance?.PlayBreakSound();
    }

    /// <summary>The opponent's brake comes off, unless a release is being held back.</summary>
    public void PostAIBreak()
    {
        var gm = GamePlayManager.Instance;
        if (gm == null) return;
        if (!waitForbreak) gm.mb_IsAIBreak = false;
        SoundController.Instance?.StopBreakSound();
    }
}
