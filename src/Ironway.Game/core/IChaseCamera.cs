using Ironway.Engine;

namespace Ironway.Game.Core;

/// <summary>The run's chase camera as the run's hub drives it (the camera rig implements it).</summary>
public interface IChaseCamera
{
    bool enabled { get; set; }
    /// <summary>The spots to watch a train from, and the train to follow.</summary>
    void SetCameraPositions(List<Transform> anchors, Transform train);
    /// <summary>Back to following the train after a fixed spot.</summary>
    void SetTargetForCameraToFollow();
    /// <summary>Watches from a fixed spot (null: the driver's view) in a camera mode.</summary>
    void SetCameraToStatic(object spot, int cameraMode);
}
