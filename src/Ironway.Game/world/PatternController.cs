using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;

namespace Ironway.Game.World;

/// <summary>What the world's volumes ask of what enters them.</summary>
public static class PlayerTrain
{
    /// <summary>
    /// True for the engine of the player's train (the object tagged "TrainDriver" and its bodies);
    /// only its leading body counts, so that a volume hears the train once, not once per carriage.
    /// </summary>
    public static bool Is(Collider other)
    {
        if (other == null) return false;
        bool tagged = false;
        for (var t = other.transform; t != null; t = t.parent)
            if (t.gameObject.tag == Tags.TrainDriver) { tagged = true; break; }
        if (!tagged) return false;
        var handler = other.GetComponent<ITrainBody>();
        return handler == null || handler.IsEngine;
    }
}

/// <summary>On a piece's generate volume: the player's train passing asks for the next piece, once.</summary>
public class PatternController : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrain.Is(other)) return;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        if (levelManager.LevelMode) levelManager.mee?.NextTrackCreate();
        else PatternManager.Instance?.SetToNextPattern();
    }
}

/// <summary>On the volume at a piece's start: the piece's junctions count from the first again, its sky and lights apply.</summary>
public class ValueHandler : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrain.Is(other) || GameContext.Current.Direction.TrainDirection != 1) return;
        SceneCache.Find<IJunctionChoice>()?.RequestToResetDirectionChangeValue();
    }
}
