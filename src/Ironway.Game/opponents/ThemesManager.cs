using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.World;

namespace Ironway.Game.Opponents;

/// <summary>The race scene's junctions, one list per race train, in the order they are met.</summary>
public class ThemesManager : Component
{
    /// <summary>The race scene's junction lists, found on first use.</summary>
    public static ThemesManager Instance => SceneCache.Find(ref GameContext.Current.Instances.themesManager);

    /// <summary>The junctions on the route of the opponent's train (<see cref="TrainMultiPlayerManager.newPlayerObject"/>).</summary>
    public TrackInfo[] trackChangePlayer1 = Array.Empty<TrackInfo>();
    /// <summary>The junctions on the route of the player's train (<see cref="TrainMultiPlayerManager.newPlayerObject2"/>).</summary>
    public TrackInfo[] trackChangePlayer2 = Array.Empty<TrackInfo>();
}
