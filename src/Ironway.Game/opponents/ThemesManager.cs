using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.World;

namespace Ironway.Game.Opponents;

/// <summary>The race scene's junctions, one list per race train, in the order they are met.</summary>
public class ThemesManager : Component, IRaceJunctions
{
    string IRaceJunctions.Name => gameObject.name;

    bool IRaceJunctions.TryJunctionOfSecondTrain(int index, out TrackInfo junction)
    {
        bool known = trackChangePlayer2 != null && index >= 0 && index < trackChangePlayer2.Length;
        junction = known ? trackChangePlayer2[index] : null;
        return known;
    }

    bool IRaceJunctions.TryJunctionOfFirstTrain(int index, out TrackInfo junction)
    {
        bool known = trackChangePlayer1 != null && index >= 0 && index < trackChangePlayer1.Length;
        junction = known ? trackChangePlayer1[index] : null;
        return known;
    }

    bool IRaceJunctions.SecondTrainIsComputerDriven
    {
        get
        {
            var player = TrainMultiPlayerManager.Instance?.newPlayerObject2;
            var handler = player != null ? player.GetComponentInChildren<TrainCollisionMultiPlayerHandler>(true) : null;
            return handler != null && handler.isAI;
        }
    }

    /// <summary>The race scene's junction lists, found on first use.</summary>
    public static ThemesManager Instance => SceneCache.Find<ThemesManager>();

    /// <summary>The junctions on the route of the opponent's train (<see cref="TrainMultiPlayerManager.newPlayerObject"/>).</summary>
    public TrackInfo[] trackChangePlayer1 = Array.Empty<TrackInfo>();
    /// <summary>The junctions on the route of the player's train (<see cref="TrainMultiPlayerManager.newPlayerObject2"/>).</summary>
    public TrackInfo[] trackChangePlayer2 = Array.Empty<TrackInfo>();
}
