using Ironway.Engine;
using Ironway.Game.Driving.Stations;
using Ironway.Game.Opponents;

namespace Ironway.Game.Scenes;

/// <summary>What lies along the countryside piece of the free run: signs, crossings, traffic, a signal and its station; the junctions come with the line.</summary>
public static class LineContent
{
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
        TrafficTemplates.RoadCar(run, 420, startLead: 260, speed: 9, paint: 2, fromLeft: true, piece: run.PieceAt(420));
        CrossingTemplates.CrowdCrossing(run, 1700, people: 6, piece: run.PieceAt(1700));
        // a signal that a crossing traffic train holds red until it has passed
        TrafficTemplates.GuardedCrossing(run, 1900, crossingAhead: 30, startLead: 230, livery: 1, carriages: 2, piece: run.PieceAt(1900));
        // a stretch watched from beside the line
        CameraTemplates.StaticCamera(run, FreeRunTracksideCamera.from, FreeRunTracksideCamera.to, parent: run.PieceAt(FreeRunTracksideCamera.from).gameObject);
    }

    /// <summary>Where the free run is watched from beside the line: (from, to) along it.</summary>
    public static readonly (float from, float to) FreeRunTracksideCamera = (330f, 420f);
}
