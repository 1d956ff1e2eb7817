using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;

namespace Ironway.Game.Opponents;

/// <summary>
/// A volume on the traffic train's route past the guarded stretch: when the traffic train
/// (tagged "Obstacle") reaches it, its signal clears. It fires once.
/// </summary>
public class AITrainSignalHandler : Component
{
    public TrainSignalHandler _trainSignalHandler;

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != Tags.Obstacle) return;
        var box = GetComponent<BoxCollider>();
        // several carriages may enter in the same step: only the first counts
        if (box != null && !box.enabled) return;
        _trainSignalHandler?.SetSignalToGreen();
        if (box != null) box.enabled = false;
    }
}
