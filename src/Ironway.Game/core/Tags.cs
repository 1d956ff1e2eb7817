namespace Ironway.Game;

/// <summary>The object tags the game tests for.</summary>
public static class Tags
{
    /// <summary>The player's train.</summary>
    public const string TrainDriver = "TrainDriver";
    /// <summary>What the train must not hit (traffic, rocks).</summary>
    public const string Obstacle = "Obstacle";
}
