using System.Numerics;
using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.Driving.Signals;

/// <summary>
/// The line being laid, as the trackside templates see it: a pose at a distance from its start,
/// objects placed beside it and trigger volumes across it. The run scene implements it.
/// </summary>
public interface ITrackPlacer
{
    Runtime Runtime { get; }
    /// <summary>The object the laid things hang under.</summary>
    GameObject Content { get; }
    void PoseAt(float distance, out Vector3 position, out Vector3 tangent);
    /// <summary>An object at a distance along the line, <paramref name="side"/> units to its right (negative: left), facing along it.</summary>
    GameObject Place(string name, float distance, float side = 0, float up = 0, GameObject parent = null);
    /// <summary>A trigger volume across the line at a distance, with its kind.</summary>
    /// <summary>Rails, sleepers and ballast along a centre line of its own (a side track), drawn simpler from <paramref name="farFrom"/> on.</summary>
    void LayTrack(GameObject parent, string name, Func<float, (Vector3 position, Vector3 tangent)> path, float length, float farFrom);
    TriggerPropertiesForTrain Trigger(string name, float distance, eTRIGGER_STATE kind, float length = 2f, GameObject parent = null);
}
