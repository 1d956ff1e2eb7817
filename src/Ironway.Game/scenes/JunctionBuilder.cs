using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Core;
using Ironway.Game.World;

namespace Ironway.Game.Scenes;

/// <summary>
/// A junction on the line: the main line goes on along the diverging branch, which carries rail
/// shapes only once the player switches; the through route is a spur ending at a buffer and rocks
/// (an obstacle), so a missed swipe is a crash.
/// </summary>
public static class JunctionBuilder
{
    public sealed class Built
    {
        public GameObject Junction;
        public TrackChangeHandler Handler;
        public TrackSegment Stem, Branch, Spur;
        public eDIRECTION_TO_CHANGE Direction;
    }

    private static readonly Material White = new("baked", Color.White);

    public static Built Build(GameObject trackRoot, TrackSegment stem, TrackSegment branch, eDIRECTION_TO_CHANGE direction, int index)
    {
        var junction = new GameObject(TrackNames.Junction(index), trackRoot.transform);
        stem.LocalPose(stem.length, out var node, out var t);
        junction.transform.localPosition = node;
        junction.transform.localRotation = MathX.LookRotation(new Vector3(t.X, 0, t.Z), Vector3.UnitY);

        // first child: the indicator boards (deactivated once switched)
        var indicator = new GameObject("Indicator", junction.transform);
        var current = new GameObject("CurrentTrack", junction.transform);
        var fresh = new GameObject("NewTrack", junction.transform);

        // the spur straight ahead, the unswitched route
        var spurGo = new GameObject(TrackNames.SpurPrefix + index, trackRoot.transform);
        var spur = spurGo.AddComponent(new TrackSegment { localStart = node, startHeading = stem.EndHeading, length = FreeModeScene.SpurLength });
        var spurRails = new GameObject(TrackNames.SpurRails, current.transform).AddComponent(new RailShape());
        spur.railShapes.Add(spurRails);
        stem.Connect(spur);
        Look.TrackBed(spurGo, spur);
        Look.Obstacle(trackRoot, spur, "SpurEnd" + index, seed: 17 + index);

        // the main line's diverging branch, carried only when switched
        var branchRails = new GameObject(TrackNames.BranchRails, fresh.transform).AddComponent(new RailShape());
        branch.railShapes.Add(branchRails);

        var handler = junction.AddComponent(new TrackChangeHandler { _CurrentTrack = current.transform, _NewTrack = fresh.transform });
        // as placed: the spur carries, the branch does not (the switch's start-up does the same)
        spurRails.enabled = true; branchRails.enabled = false;
        return new Built { Junction = junction, Handler = handler, Stem = stem, Branch = branch, Spur = spur, Direction = direction };
    }
}
