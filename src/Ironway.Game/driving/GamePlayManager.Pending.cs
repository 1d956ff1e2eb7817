using Ironway.Engine;

namespace Ironway.Game;

// Hooks of the run whose full behaviour arrives with the stations, junctions, crash recovery,
// results code. Each does the least that keeps a run playable.
public partial class GamePlayManager
{
    /// <summary>True once the crash popup exists in this build of the game.</summary>
    public static bool CrashRecoveryAvailable { get => S.CrashRecoveryAvailable; set => S.CrashRecoveryAvailable = value; }

    public virtual void OnLevelCrashed() { levelCrashed = true; }

    /// <summary>Shows the failed popup with the run's coins and distance.</summary>
    public void EnableLevelFailedPopUp()
    {
        if (_LF_Coins != null) _LF_Coins.text = InGameCoins.ToString();
        if (_LF_Distance != null) _LF_Distance.text = InGameDistance.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " KM";
        if (_LF_TotalCoins != null) _LF_TotalCoins.text = (GameManager.Instance?.totalCoins ?? 0).ToString();
        if (_LF_Title != null) _LF_Title.text = mb_isTimeUp ? "Time Up" : "Level Failed";
        _LevelFailed?.Show();
    }

    /// <summary>Shows a tutorial step when a prompt volume is entered.</summary>
    public void SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE step) => ChangeInstructionState(step);

    /// <summary>Updates the HUD stars from the run's XP (levels mode).</summary>
    public void calculateStarsCountInUpdate() { }
    /// <summary>Ends a level as complete (levels mode).</summary>
    public void Levels_LevelCompleted() { }
}
