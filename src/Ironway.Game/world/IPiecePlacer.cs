using Ironway.Game.Driving.Signals;

namespace Ironway.Game.World;

/// <summary>The line being laid together with its track pieces, for templates that fill a piece.</summary>
public interface IPiecePlacer : ITrackPlacer
{
    PatternManager Patterns { get; }
}
