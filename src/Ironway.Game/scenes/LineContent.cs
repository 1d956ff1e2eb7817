using Ironway.Engine;

namespace Ironway.Game.Scenes;

/// <summary>What lies along the free run: signs, crossings, traffic, a signal and stations; the junctions come with the line.</summary>
public static class LineContent
{
    /// <summary>The free run is laid as two track pieces, each with its station.</summary>
    public static readonly float[] FreeRunPieces = { 0f, 1500f };

    /// <summary>Speed limits: (distance along the line, new limit).</summary>
    public static readonly (float at, int limit)[] FreeRunLimits =
    {
        (250, 80), (780, 50), (1020, 100), (1950, 60), (2250, 80),
    };

    public static void FreeRun(RunScene run)
    {
        foreach (var (at, limit) in FreeRunLimits) SignTemplates.SpeedLimit(run, at, limit);
        CrossingTemplates.RoadCrossing(run, 650, run.PieceAt(650));
        StationTemplates.Station(run, stopAt: 1300, leftSide: true, name: "Ashford Halt", piece: run.PieceAt(1300));
        TrafficTemplates.RoadCar(run, 420, startLead: 260, speed: 9, paint: 2, fromLeft: true);
        CrossingTemplates.CrowdCrossing(run, 1700, people: 6, piece: run.PieceAt(1700));
        // a signal that a crossing traffic train holds red until it has passed
        TrafficTemplates.GuardedCrossing(run, 1900, crossingAhead: 30, startLead: 230, livery: 1, carriages: 2, piece: run.PieceAt(1900));
        StationTemplates.Station(run, stopAt: 2600, leftSide: false, name: "Kingsbridge", piece: run.PieceAt(2600), seed: 2);
        // a stretch watched from beside the line
        CameraTemplates.StaticCamera(run, FreeRunTracksideCamera.from, FreeRunTracksideCamera.to, parent: run.PieceAt(FreeRunTracksideCamera.from).gameObject);
    }

    /// <summary>Where the free run is watched from beside the line: (from, to) along it.</summary>
    public static readonly (float from, float to) FreeRunTracksideCamera = (330f, 420f);
}
