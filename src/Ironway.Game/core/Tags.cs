namespace Ironway.Game.Core;

/// <summary>The object tags the game tests for.</summary>
public static class Tags
{
    /// <summary>The player's train.</summary>
    public const string TrainDriver = "TrainDriver";
    /// <summary>What the train must not hit (traffic, rocks).</summary>
    public const string Obstacle = "Obstacle";
    /// <summary>The effects a crash leaves behind, cleared when the run continues.</summary>
    public const string Explosions = "Explosions";
}
