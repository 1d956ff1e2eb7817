namespace Ironway.Game.Driving;

/// <summary>The names of a train's objects, as the train builders give them and the game and tests find them.</summary>
public static class TrainNames
{
    /// <summary>The player's train, followed by the index of the chosen train ("Player-0").</summary>
    public const string PlayerPrefix = "Player-";
    public const string Engine = "Engine";
    /// <summary>A carriage, followed by its number behind the engine from 1 ("Carriage1").</summary>
    public const string CarriagePrefix = "Carriage";

    /// <summary>The camera anchors on the engine, in the order the camera rig reads them.</summary>
    public static readonly string[] CameraAnchors = { "DriverView", "FreeHandView", "BridgeView", "TrainFullView", "StationViewLeft", "StationViewRight" };

    public static string CameraAnchor(int index) => CameraAnchors[index];
    public static string Player(int index) => PlayerPrefix + index;
    public static string Carriage(int number) => CarriagePrefix + number;
}
