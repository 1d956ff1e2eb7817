using Ironway.Engine.Physics;
using Ironway.Game.Scenes;
using Ironway.Game.World;
using Ironway.Tests.Support;

namespace Ironway.Tests.Stations;

/// <summary>Moves the player's train along the straight test line at a set speed, frame by frame.</summary>
internal static class LineDriver
{
    public static RailVehicle Vehicle(TestGame game) => game.PlayerTrain.GetComponentInParent<RailVehicle>();

    /// <summary>Distance of the engine's front from the start of the line.</summary>
    public static float Front(TestGame game) => game.PlayerTrain.transform.position.Z + TrainTemplates.EngineLength / 2;

    /// <summary>Holds the train at <paramref name="speed"/> (line units a second) for a number of seconds.</summary>
    public static void Roll(TestGame game, float speed, float seconds)
    {
        var v = Vehicle(game);
        int n = (int)MathF.Round(seconds / TestGame.Dt);
        for (int i = 0; i < n; i++) { v.speed = speed; game.Frames(1); }
    }

    /// <summary>Rolls at <paramref name="speed"/> until the condition holds; false when it did not in time.</summary>
    public static bool RollUntil(TestGame game, float speed, Func<bool> done, float maxSeconds = 30)
    {
        var v = Vehicle(game);
        int n = (int)(maxSeconds / TestGame.Dt);
        for (int i = 0; i < n; i++)
        {
            if (done()) return true;
            v.speed = speed;
            game.Frames(1);
        }
        return done();
    }

    /// <summary>Rolls until the engine's front reaches <paramref name="front"/>, then lets the train stand.</summary>
    public static void RollTo(TestGame game, float front, float speed = 20)
    {
        Assert.True(RollUntil(game, speed, () => Front(game) >= front), "the train never got there");
        Vehicle(game).speed = 0;
    }
}
