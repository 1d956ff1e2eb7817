using Ironway.Engine;
using Ironway.Game.World;

namespace Ironway.Game.Opponents;

/// <summary>On a trigger volume: starts its traffic train, or else its cars, when the player's train enters.</summary>
public class TrainAIEnableOnTrigger : Component, ITrafficStart
{
    public AIWayPointMovement _TrainAIScript;
    public WaypointPathMover[] _CarsAIScript = Array.Empty<WaypointPathMover>();

    public void OnTriggerToEnableAIMovement()
    {
        if (_TrainAIScript != null)
        {
            _TrainAIScript.mb_IsStart = true;
            return;
        }
        if (_CarsAIScript == null) return;
        foreach (var car in _CarsAIScript) car?.StartMove();
    }
}
