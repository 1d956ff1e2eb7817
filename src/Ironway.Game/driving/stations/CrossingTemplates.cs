using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.World;

namespace Ironway.Game.Driving.Stations;

/// <summary>
/// Level crossings: a road crossing with boom gates that swing down as the train comes, and a
/// footpath crossing where people wait. Before each lies a horn zone, announced by a whistle board.
/// </summary>
public static class CrossingTemplates
{
    /// <summary>The horn zone ends this far before the crossing and is this long.</summary>
    public const float HornZoneEndsBefore = 45f, HornZoneLength = 110f;
    /// <summary>The gates start to close when the engine is this far from the road.</summary>
    public const float GateVolumeBefore = 35f;
    public const float RoadWidth = 7f, RoadLength = 60f;
    public const float FootpathWidth = 3f;

    private static readonly Material Baked = new("baked", Color.White);

    public sealed class Road
    {
        public GameObject Root;
        public RoadCrossingInfo Info;
        public OnTriggerFunctionalities Gates;
        public TriggerPropertiesForTrain HornZone, GateVolume;
        public List<GameObject> Arms = new();
    }

    public sealed class Crowd
    {
        public GameObject Root;
        public CrowdCrossingInfo Info;
        public TriggerPropertiesForTrain HornZone;
        public List<GameObject> People = new();
    }

    /// <summary>A road over the line at <paramref name="distance"/>, with its gates, signs and horn zone.</summary>
    public static Road RoadCrossing(IPiecePlacer run, float distance, PatternScript piece = null)
    {
        piece ??= TrackPieces.Current(run);
        var built = new Road();
        var root = built.Root = run.Place("RoadCrossing", distance, 0, StationTemplates.RailTop);
        var model = SignalMeshes.Crossing(RoadWidth, RoadLength);
        root.AddComponent(new MeshRenderer { mesh = model.mesh, material = Baked, isStatic = true });

        // each arm hangs from a hinge that holds its heading; the arm itself only turns about x
        foreach (var part in model.booms)
        {
            var hinge = new GameObject(part.name + "Hinge", root.transform);
            hinge.transform.localPosition = part.position;
            hinge.transform.localRotation = part.rotation;
            var arm = new GameObject(part.name, hinge.transform);
            arm.AddComponent(new MeshRenderer { mesh = part.mesh, material = Baked });
            arm.transform.localEulerAngles = new Vector3(OnTriggerFunctionalities.RaisedAngle, 0, 0);
            built.Arms.Add(arm);
        }

        built.HornZone = HornZone(run, distance, root);
        built.GateVolume = run.Trigger("HornGateClose", distance - GateVolumeBefore, eTRIGGER_STATE.HornGateClose, 2f, root);
        built.Gates = built.GateVolume.gameObject.AddComponent(new OnTriggerFunctionalities { gates = new List<GameObject>(built.Arms) });
        WhistleBoard(run, distance - HornZoneEndsBefore - HornZoneLength, root);

        built.Info = new RoadCrossingInfo { hornCollider = built.HornZone.gameObject, onTrigger = built.Gates };
        piece._RoadCrossingInfo.Add(built.Info);
        return built;
    }

    /// <summary>A footpath over the line at <paramref name="distance"/>, people waiting on both sides, and a horn zone.</summary>
    public static Crowd CrowdCrossing(IPiecePlacer run, float distance, int people = 6, PatternScript piece = null, int seed = 5)
    {
        piece ??= TrackPieces.Current(run);
        var built = new Crowd();
        var root = built.Root = run.Place("CrowdCrossing", distance, 0, StationTemplates.RailTop);
        root.AddComponent(new MeshRenderer { mesh = FootpathMesh(), material = Baked, isStatic = true });

        for (int i = 0; i < people; i++)
        {
            float s = i % 2 == 0 ? 1f : -1f;
            int row = i / 2;
            var at = new Vector3(s * (4.6f + row * 0.9f), TrackMeshes.FormationLevel + 0.05f, (row % 2 == 0 ? -0.6f : 0.7f));
            var face = MathX.LookRotation(new Vector3(-s, 0, 0), Vector3.UnitY);
            built.People.Add(StationTemplates.Passenger(root.transform, "Pedestrian" + (i + 1), at, face, seed * 17 + i, i + 1));
        }

        built.HornZone = HornZone(run, distance, root);
        WhistleBoard(run, distance - HornZoneEndsBefore - HornZoneLength, root);
        built.Info = new CrowdCrossingInfo { hornCollider = built.HornZone.gameObject };
        piece._CrowdCrossingInfo.Add(built.Info);
        return built;
    }

    // not named "Horn": that name is the HUD button that keys and input scripts press
    private static TriggerPropertiesForTrain HornZone(IPiecePlacer run, float crossingAt, GameObject parent)
        => run.Trigger("HornZone", crossingAt - HornZoneEndsBefore - HornZoneLength / 2, eTRIGGER_STATE.Horn, HornZoneLength, parent);

    /// <summary>A white board with a black "W" on the right of the line: sound the horn from here.</summary>
    private static void WhistleBoard(IPiecePlacer run, float at, GameObject parent)
    {
        var sign = run.Place("WhistleBoard", at, 3.4f, 0, parent);
        var b = new MeshBuilder(96);
        b.CylinderBetween(Vector3.Zero, new Vector3(0, 2.4f, 0), 0.06f, 6, Palette.SteelDark);
        b.Box(new Vector3(0, 2.4f, 0.05f), new Vector3(0.8f, 0.8f, 0.06f), Palette.Black);
        b.Box(new Vector3(0, 2.4f, 0.015f), new Vector3(0.7f, 0.7f, 0.02f), Palette.White);
        sign.AddComponent(new MeshRenderer { mesh = b.Build("WhistleBoard"), material = Baked, isStatic = true });
        var text = new GameObject("WhistleBoardText", sign.transform);
        text.transform.localPosition = new Vector3(0, 2.4f, -0.01f);
        text.transform.localRotation = MathX.LookRotation(-Vector3.UnitZ, Vector3.UnitY);
        text.AddComponent(new WorldText { text = "W", color = Palette.Black, height = 0.5f });
    }

    private static readonly Lazy<Mesh> Footpath = new(BuildFootpath);

    /// <summary>Planked deck over the rails with a paved path beyond, zebra stripes, posts and warning signs; origin on the rail top.</summary>
    public static Mesh FootpathMesh() => Footpath.Value;

    private static Mesh BuildFootpath()
    {
        var b = new MeshBuilder(800);
        float hw = FootpathWidth / 2, yg = TrackMeshes.FormationLevel + 0.02f;
        // timber deck between and beside the rails, level with the rail heads
        for (float x = -2.6f; x < 2.6f; x += 0.52f)
            if (MathF.Abs(MathF.Abs(x + 0.26f) - TrackMeshes.Gauge / 2) > 0.12f)
                b.Box(new Vector3(x + 0.26f, -0.05f, 0), new Vector3(0.46f, 0.08f, FootpathWidth), Palette.Wood, 0.01f);
        for (int s = -1; s <= 1; s += 2)
        {
            // ramp down and the path beyond
            b.Wedge(Matrix4x4.CreateRotationY(s > 0 ? MathF.PI / 2 : -MathF.PI / 2) * Matrix4x4.CreateTranslation(s * 3.6f, (yg - 0.05f) / 2, 0), new Vector3(FootpathWidth, -yg, 2f), Palette.Concrete);
            b.Box(new Vector3(s * 9f, yg, 0), new Vector3(9f, 0.05f, FootpathWidth), Palette.Concrete);
            for (float x = 5.4f; x < 13f; x += 1.1f)
                b.Box(new Vector3(s * x, yg + 0.03f, 0), new Vector3(0.55f, 0.02f, FootpathWidth - 0.4f), Palette.White);
            // short fences that funnel walkers onto the crossing
            for (int e = -1; e <= 1; e += 2)
            {
                for (float x = 4.6f; x <= 8.6f; x += 1f)
                    b.Box(new Vector3(s * x, yg + 0.5f, e * (hw + 0.2f)), new Vector3(0.1f, 1f, 0.1f), Palette.White);
                b.Box(new Vector3(s * 6.6f, yg + 0.9f, e * (hw + 0.2f)), new Vector3(4.1f, 0.08f, 0.06f), Palette.SignRed);
            }
            // a triangular warning sign facing the walkers
            var foot = new Vector3(s * 4.2f, yg, -s * (hw + 0.9f));
            b.Cylinder(foot, 0.05f, 2.3f, 6, Palette.Steel);
            var face = Matrix4x4.CreateRotationZ(0) * Matrix4x4.CreateRotationY(s > 0 ? MathF.PI / 2 : -MathF.PI / 2) * Matrix4x4.CreateTranslation(foot + new Vector3(s * 0.06f, 2.2f, 0));
            b.Transform = face;
            b.TriangleFacing(new Vector3(-0.45f, -0.35f, 0), new Vector3(0.45f, -0.35f, 0), new Vector3(0, 0.45f, 0), Vector3.UnitZ, Palette.SignRed);
            b.TriangleFacing(new Vector3(-0.45f, -0.35f, 0), new Vector3(0.45f, -0.35f, 0), new Vector3(0, 0.45f, 0), -Vector3.UnitZ, Palette.SignRed);
            b.TriangleFacing(new Vector3(-0.3f, -0.26f, 0.01f), new Vector3(0.3f, -0.26f, 0.01f), new Vector3(0, 0.28f, 0.01f), Vector3.UnitZ, Palette.White);
            b.Transform = Matrix4x4.Identity;
        }
        return b.Build("Footpath");
    }
}
