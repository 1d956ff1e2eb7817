namespace Ironway.Game.World;

/// <summary>What a volume along the track asks of a train's body that enters it (the train's collision handler answers).</summary>
public interface ITrainBody
{
    /// <summary>True for the leading body, so that a volume hears a train once, not once per carriage.</summary>
    bool IsEngine { get; }
}
