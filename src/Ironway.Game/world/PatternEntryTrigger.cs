using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Driving;

namespace Ironway.Game.World;

/// <summary>At the start of a track piece: the player's engine entering it makes that piece the current one.</summary>
public class PatternEntryTrigger : Component
{
    public int patternId;

    public override void OnTriggerEnter(Collider other)
    {
        var handler = other.GetComponent<TrainCollisionHandler>();
        if (handler == null || !handler.IsEngine || LevelEnabler.TrainDirection != 1) return;
        var pm = PatternManager.Instance;
        if (pm == null || PatternManager.currentPatternId == patternId) return;
        pm.EnterPattern(patternId);
        GamePlayManager.Instance?.RequestToResetDirectionChangeValue();
    }
}
