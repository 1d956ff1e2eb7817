namespace Ironway.Game.World;

/// <summary>A volume that sets the traffic waiting on it moving when the player's train reaches it (the traffic implements it).</summary>
public interface ITrafficStart
{
    void OnTriggerToEnableAIMovement();
}
