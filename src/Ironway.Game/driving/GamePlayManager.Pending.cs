using Ironway.Engine;

namespace Ironway.Game;

// Hooks of the run whose full behaviour arrives with the stations, junctions, crash recovery,
// results and camera code. Each does the least that keeps a run playable.
public partial class GamePlayManager
{
    /// <summary>Switches the camera to a numbered view (10: the crash view).</summary>
    public void SetCameraBasedOnTag(int tag) => S.CameraViewRequested?.Invoke(tag);
    public static event Action<int> CameraViewRequested { add => S.CameraViewRequested += value; remove => S.CameraViewRequested -= value; }

    /// <summary>Shows a tutorial step when a prompt volume is entered.</summary>
    public void SetInstructionVisibleOnTrigger(e_INSTRUCTION_STATE step) => ChangeInstructionState(step);

    public void OnStaticCameraEntry(Transform cameraSpot) { isStaticCamera = true; cameraOldTag = iCameraCurrentView; }
    public void OnTunnelEnterTrain(bool inside) { isTrainOnTunnel = inside; }

}
