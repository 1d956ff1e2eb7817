using Ironway.Engine;
using S = Ironway.Game.Scenes.FreeModeScene.Stretch;
using D = Ironway.Game.eDIRECTION_TO_CHANGE;

namespace Ironway.Game.Scenes;

/// <summary>
/// The track pieces of the free run. Every piece starts at its origin running along +z on a
/// straight and ends level, heading along +z again, so any piece can follow any other. Each has
/// its station, junction, crossings, a signal and traffic; they differ in line, scenery and sky.
/// </summary>
public static class FreePieces
{
    public const int Countryside = 0, Town = 1, Mountain = 2, River = 3, Night = 4;

    public static SkyLook DaySky() => new()
    {
        skyTop = Color.FromHex(0x4E8FD9), skyHorizon = Color.FromHex(0xCFE4F2), fogColor = Color.FromHex(0xC9DDEB),
        fogStart = 180, fogEnd = 1100,
    };

    public static SkyLook HazySky() => new()
    {
        skyTop = Color.FromHex(0x7E9CC0), skyHorizon = Color.FromHex(0xD9DEE2), fogColor = Color.FromHex(0xD2D7DC),
        fogStart = 160, fogEnd = 1000,
    };

    public static SkyLook MountainSky() => new()
    {
        skyTop = Color.FromHex(0x3A78C9), skyHorizon = Color.FromHex(0xBFD6EA), fogColor = Color.FromHex(0xB9CDE0),
        fogStart = 200, fogEnd = 1100,
    };

    public static SkyLook EveningSky() => new()
    {
        skyTop = Color.FromHex(0x5C7FB8), skyHorizon = Color.FromHex(0xF0D2A8), fogColor = Color.FromHex(0xE3C9A6),
        fogStart = 170, fogEnd = 1050,
    };

    public static SkyLook NightSky() => new()
    {
        skyTop = Color.FromHex(0x0B1026), skyHorizon = Color.FromHex(0x27304F), fogColor = Color.FromHex(0x1E2640),
        fogStart = 120, fogEnd = 900, night = 1,
    };

    /// <summary>The countryside: the first line the game had, fields and woods, one station.</summary>
    public static RunScene.PieceDef CountrysidePiece() => new("Countryside", FreeModeScene.Line, LineContent.FreeRun,
        run => { Look.Scenery(run.Runtime, run.Segments, seed: 7, parent: run.Content); Look.Hills(run.Runtime, run, run.Content); },
        DaySky(), TimeAllowance: 150);

    public static readonly S[] TownLine =
    {
        new(400), new(150, 600), new(150, -600), new(250),
        new(60, 300, Junction: D.Right), new(60, -300), new(500), new(200, -900), new(200, 900), new(600),
    };

    public static RunScene.PieceDef TownPiece() => new("Town", TownLine, run =>
        {
            SignTemplates.SpeedLimit(run, 300, 60);
            CrossingTemplates.RoadCrossing(run, 700, run.PieceAt(700));
            TrafficTemplates.RoadCar(run, 700, startLead: 250, speed: 8, paint: 3, fromLeft: false, name: "TownCar", piece: run.PieceAt(700));
            SignTemplates.SpeedLimit(run, 1150, 50);
            StationTemplates.Station(run, stopAt: 1450, leftSide: false, name: "Market Street", piece: run.PieceAt(1450), seed: 3);
            CrossingTemplates.CrowdCrossing(run, 1650, people: 7, piece: run.PieceAt(1650), seed: 8);
            SignTemplates.SpeedLimit(run, 1750, 80);
            TrafficTemplates.GuardedCrossing(run, 2150, crossingAhead: 30, startLead: 230, livery: 2, carriages: 3, piece: run.PieceAt(2150), name: "TownJunction");
        },
        run => { Look.Scenery(run.Runtime, run.Segments, seed: 21, parent: run.Content); Look.Hills(run.Runtime, run, run.Content, seed: 23); },
        HazySky(), TimeAllowance: 140);

    public static readonly S[] MountainLine =
    {
        new(500), new(250, 0, 10), new(300, 900), new(300, -900), new(600), new(250, 0, -10),
        new(60, -300, Junction: D.Left), new(60, 300), new(500),
    };

    public static RunScene.PieceDef MountainPiece() => new("Mountain", MountainLine, run =>
        {
            SignTemplates.SpeedLimit(run, 420, 60);
            CrossingTemplates.RoadCrossing(run, 1300, run.PieceAt(1300));
            SignTemplates.SpeedLimit(run, 1900, 80);
            TrafficTemplates.GuardedCrossing(run, 2120, crossingAhead: 30, startLead: 230, livery: 3, carriages: 2, piece: run.PieceAt(2120), name: "PassCrossing");
            StationTemplates.Station(run, stopAt: 2700, leftSide: true, name: "Highfell", piece: run.PieceAt(2700), seed: 4);
            CrossingTemplates.CrowdCrossing(run, 380, people: 4, piece: run.PieceAt(380), seed: 9);
        },
        run => { Look.Scenery(run.Runtime, run.Segments, seed: 31, parent: run.Content); Look.Hills(run.Runtime, run, run.Content, seed: 33); },
        MountainSky(), TimeAllowance: 170);

    public static readonly S[] RiverLine =
    {
        new(500), new(200, -700), new(200, 700), new(400),
        new(60, 300, Junction: D.Right), new(60, -300), new(900),
    };

    public static RunScene.PieceDef RiverPiece() => new("River", RiverLine, run =>
        {
            CrossingTemplates.RoadCrossing(run, 450, run.PieceAt(450));
            TrafficTemplates.RoadCar(run, 450, startLead: 260, speed: 10, paint: 1, fromLeft: true, name: "RiverCar", piece: run.PieceAt(450));
            SignTemplates.SpeedLimit(run, 1200, 100);
            TrafficTemplates.GuardedCrossing(run, 1650, crossingAhead: 30, startLead: 230, livery: 0, carriages: 2, piece: run.PieceAt(1650), name: "RiverCrossing");
            SignTemplates.SpeedLimit(run, 1900, 60);
            StationTemplates.Station(run, stopAt: 2200, leftSide: true, name: "Riverside", piece: run.PieceAt(2200), seed: 5);
        },
        run => { Look.Scenery(run.Runtime, run.Segments, seed: 41, parent: run.Content); Look.Hills(run.Runtime, run, run.Content, seed: 43); },
        EveningSky(), TimeAllowance: 150);

    public static readonly S[] NightLine =
    {
        new(300), new(150, 500), new(150, -500), new(500),
        new(60, -300, Junction: D.Left), new(60, 300), new(400), new(200, 700), new(200, -700), new(500),
    };

    public static RunScene.PieceDef NightPiece() => new("Night", NightLine, run =>
        {
            SignTemplates.SpeedLimit(run, 250, 80);
            CrossingTemplates.RoadCrossing(run, 600, run.PieceAt(600));
            TrafficTemplates.RoadCar(run, 600, startLead: 260, speed: 9, paint: 4, fromLeft: true, name: "NightCar", piece: run.PieceAt(600));
            StationTemplates.Station(run, stopAt: 1500, leftSide: false, name: "Lantern Row", piece: run.PieceAt(1500), seed: 6);
            SignTemplates.SpeedLimit(run, 1600, 100);
            TrafficTemplates.GuardedCrossing(run, 2150, crossingAhead: 30, startLead: 230, livery: 1, carriages: 3, piece: run.PieceAt(2150), name: "NightCrossing");
        },
        run => { Look.Scenery(run.Runtime, run.Segments, seed: 51, parent: run.Content); Look.Hills(run.Runtime, run, run.Content, seed: 53); },
        NightSky(), TimeAllowance: 160);

    /// <summary>The free run's pieces, by their number.</summary>
    public static RunScene.PieceDef[] All() => new[] { CountrysidePiece(), TownPiece(), MountainPiece(), RiverPiece(), NightPiece() };
}
