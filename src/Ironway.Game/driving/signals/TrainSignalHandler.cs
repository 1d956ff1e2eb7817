using Ironway.Engine;
using Ironway.Engine.Physics;

namespace Ironway.Game;

/// <summary>A signal on the track: red and green lamp groups, a red arm, two light effects.</summary>
public class TrainSignalHandler : Component
{
    public e_TRAIN_SIGNAL mCurrentSignal;
    public GameObject[] SignalEffect = new GameObject[2];
    public GameObject mg_signalRed, mg_signalGreen;
    public Collider _trainAlertEntryCollider;
    public Collider _trainAlertExitCollider;
    public Collider AISignalCollider;
    public float multiplayerSignalTime;

    public void SetSignalToRed() { mCurrentSignal = e_TRAIN_SIGNAL.Red; }
    public void SetSignalToGreen() { mCurrentSignal = e_TRAIN_SIGNAL.Green; }
    public void AITrainSignalReset() { mCurrentSignal = e_TRAIN_SIGNAL.Red; }
}
