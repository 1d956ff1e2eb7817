using Ironway.Engine;

namespace Ironway.Game;

// Hooks of the run whose full behaviour arrives with the stations, junctions, crash recovery,
// results code. Each does the least that keeps a run playable.
public partial class GamePlayManager
{

    /// <summary>Shows a tutorial step when a prompt volume is entered.</summary>
    public void SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE step) => ChangeInstructionState(step);

}
