using Ironway.Engine;
using Ironway.Engine.Physics;

namespace Ironway.Game;

/// <summary>
/// On each race train: reacts to the trigger volumes along the race line and, on the opponent
/// (<see cref="isAI"/>), takes its decisions at junctions, race signals and stations.
/// </summary>
public class TrainCollisionMultiPlayerHandler : Component
{
    /// <summary>A race train's handler, found on first use.</summary>
    public static TrainCollisionMultiPlayerHandler _instance => SceneCache.Find(ref GameContext.Current.Instances.trainCollisionMultiPlayerHandler);

    public bool mb_IsStationTriggered;
    /// <summary>The last trigger entered.</summary>
    public TriggerPropertiesForTrain _TriggerScript;
    /// <summary>The station-stop volume being occupied.</summary>
    public Collider _cCollider;
    /// <summary>This train's physics (set in the scene).</summary>
    public TrainMovementScript _trainMovementScript;
    /// <summary>This train is the opponent (set in the scene).</summary>
    public bool isAI;
    /// <summary>The last junction roll, 0 ... 99.</summary>
    public int chancesToFail;

    public override void OnTriggerEnter(Collider other) { }
    public override void OnTriggerExit(Collider other) { }

    /// <summary>The opponent's decision at the trigger just entered.</summary>
    public void AiCheck(TriggerPropertiesForTrain trigger) { }

    /// <summary>The opponent's brake comes off and it runs at its intelligence speed.</summary>
    public void ApplySpeetoAI() { }

    /// <summary>The race signal turns red for its red time, then green.</summary>
    public IEnumerator<object> ieRequestToSignal(Collider trigger, float delay) { yield break; }
}
