using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;

namespace Ironway.Game.World;

/// <summary>At the start of a track piece: the player's engine entering it makes that piece the current one.</summary>
public class PatternEntryTrigger : Component
{
    public int patternId;

    public override void OnTriggerEnter(Collider other)
    {
        var handler = other.GetComponent<ITrainBody>();
        if (handler == null || !handler.IsEngine || GameContext.Current.Direction.TrainDirection != 1) return;
        var pm = PatternManager.Instance;
        if (pm == null || PatternManager.currentPatternId == patternId) return;
        pm.EnterPattern(patternId);
        SceneCache.Find<IJunctionChoice>()?.RequestToResetDirectionChangeValue();
    }
}
