using Ironway.Engine;

namespace Ironway.Game;

/// <summary>On a trigger volume: starts its traffic train or car when the player's train enters.</summary>
public class TrainAIEnableOnTrigger : Component
{
    public AIWayPointMovement _TrainAIScript;
    public void OnTriggerToEnableAIMovement() { if (_TrainAIScript != null) _TrainAIScript.mb_IsStart = true; }
}
