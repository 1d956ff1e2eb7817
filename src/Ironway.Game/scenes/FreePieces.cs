/*
 * Builds the definitions of the free run's pieces, each pairing a line of stretches with a
 * callback that places things along it, a callback for its land, a sky and a time allowance.
 * FreeModeScene.Build passes the array from All to RunScene.BuildPieces, and nothing is placed
 * until the run invokes those callbacks. Positions in the callbacks are distances along the
 * piece's own line, summed from its stretch lengths. Changing a length therefore shifts the ground
 * under every later position, and these literals must be moved by hand.
 */
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Driving.Stations;
using Ironway.Game.Opponents;
using Ironway.Game.World;
using S = Ironway.Game.Scenes.FreeModeScene.Stretch;
using D = Ironway.Game.Core.eDIRECTION_TO_CHANGE;

namespace Ironway.Game.Scenes;

/// <summary>
/// The track pieces of the free run. Every piece starts at its origin running along +z on a
/// straight and ends level, heading along +z again, so any piece can follow any other. Each has
/// its station, junction, crossings, a signal and traffic; they differ in line, scenery and sky.
/// </summary>
public static class FreePieces
{
    /// <summary>
    /// These numbers are indexes into the array All returns, so the order there and the values here
    /// must change together.
    /// </summary>
    public const int Countryside = 0, Town = 1, Mountain = 2, River = 3, Night = 4;

    /// <summary>
    /// Leaves ground unset, so this sky keeps SkyLook's own default ground colour, unlike the other
    /// skies here. Each call makes a new look.
    /// </summary>
    public static SkyLook DaySky() => new()
    {
        skyTop = Color.FromHex(0x4E8FD9), skyHorizon = Color.FromHex(0xCFE4F2), fogColor = Color.FromHex(0xC9DDEB),
        fogStart = 180, fogEnd = 1100,
    };

    public static SkyLook HazySky() => new()
    {
        skyTop = Color.FromHex(0x7E9CC0), skyHorizon = Color.FromHex(0xD9DEE2), fogColor = Color.FromHex(0xD2D7DC),
        fogStart = 160, fogEnd = 1000, ground = Color.FromHex(0x86A35E),
    };

    public static SkyLook MountainSky() => new()
    {
        skyTop = Color.FromHex(0x3A78C9), skyHorizon = Color.FromHex(0xBFD6EA), fogColor = Color.FromHex(0xB9CDE0),
        fogStart = 200, fogEnd = 1100, ground = Color.FromHex(0x7C9460),
    };

    public static SkyLook EveningSky() => new()
    {
        skyTop = Color.FromHex(0x5C7FB8), skyHorizon = Color.FromHex(0xF0D2A8), fogColor = Color.FromHex(0xE3C9A6),
        fogStart = 170, fogEnd = 1050, ground = Color.FromHex(0x8AB45C),
    };

    /// <summary>
    /// The one sky that sets night; its fog also begins and ends nearest, at 120 and 900.
    /// </summary>
    public static SkyLook NightSky() => new()
    {
        skyTop = Color.FromHex(0x0B1026), skyHorizon = Color.FromHex(0x27304F), fogColor = Color.FromHex(0x1E2640),
        fogStart = 120, fogEnd = 900, night = 1, ground = Color.FromHex(0x4F7A3C),
    };

    /// <summary>The countryside: the first line the game had, fields and woods, one station.</summary>
    public static RunScene.PieceDef CountrysidePiece() => new("Countryside", FreeModeScene.Line, LineContent.FreeRun,
        run => { Look.Scenery(run.Runtime, run.Segments, seed: 7, parent: run.Content); Look.Hills(run.Runtime, run, run.Content); },
        DaySky(), TimeAllowance: 150);

    /// <summary>
    /// A piece's land: scenery of <paramref name="style"/> drawn from <paramref name="seed"/>, the hills behind it
    /// (of <paramref name="hills"/>, the countryside's unless told) from the seed two on, and the piece's light over both.
    /// </summary>
    private static Action<RunScene> Land(int seed, SceneryStyle style, Color light, SceneryStyle hills = null, Func<float, float, bool> keepClear = null)
        => run =>
        {
            // keepClear reaches only the scenery, not the hills. It lets a piece hold back scenery
            // where a tunnel or river needs the room; null sets no such area.
            Look.Scenery(run.Runtime, run.Segments, seed: seed, parent: run.Content, style: style, keepClear: keepClear);
            Look.Hills(run.Runtime, run, run.Content, seed: seed + 2, style: hills);
            PieceLooks.PieceLight(run, light);
        };

    /// <summary>
    /// Lengths add up to 2570. The junction stretch begins at 400 + 150 + 150 + 250 = 950 and the
    /// line is straight again from 1070. Each curve is paired with its opposite to bring the
    /// heading back to zero: 60 / 300 turns 0.2 radians right, and the next 60 at -300 turns it
    /// back, leaving the line parallel but about 12 units to the side.
    /// </summary>
    public static readonly S[] TownLine =
    {
        new(400), new(150, 600), new(150, -600), new(250),
        new(60, 300, Junction: D.Right), new(60, -300), new(500), new(200, -900), new(200, 900), new(600),
    };

    public static RunScene.PieceDef TownPiece() => new("Town", TownLine, run =>
        {
            SignTemplates.SpeedLimit(run, 300, 60);
            // The crossing, the car and the waiting people share the distance 700, where the
            // straight after the first curves begins; move all of them together.
            CrossingTemplates.RoadCrossing(run, 700, run.PieceAt(700));
            TrafficTemplates.RoadCar(run, 700, startLead: 250, speed: 8, paint: 3, fromLeft: false, name: "TownCar", piece: run.PieceAt(700));
            PieceLooks.WaitingAtCrossing(run, 700, side: -1, count: 3, seed: 40);
            // The lower limit comes 300 before the station's stop at 1450 and holds past the crowd
            // crossing at 1650, until the sign at 1750 raises it.
            SignTemplates.SpeedLimit(run, 1150, 50);
            StationTemplates.Station(run, stopAt: 1450, leftSide: false, name: "Market Street", passengers: 10, piece: run.PieceAt(1450), seed: 3);
            CrossingTemplates.CrowdCrossing(run, 1650, people: 7, piece: run.PieceAt(1650), seed: 8);
            SignTemplates.SpeedLimit(run, 1750, 80);
            TrafficTemplates.GuardedCrossing(run, 2150, crossingAhead: 30, startLead: 230, livery: 2, carriages: 2, piece: run.PieceAt(2150), name: "TownJunction");
        },
        Land(21, SceneryStyle.Town, new Color(0.95f, 0.95f, 0.97f)),
        HazySky(), TimeAllowance: 140);

    /// <summary>
    /// The climb of 10 ends at 750 and the descent of -10 runs from 2050 to 2300, so the rises
    /// cancel and the piece ends level, as the next piece needs. Between them the high straight
    /// spans 1350 to 2050. The junction follows at 2300, and the last straight runs from 2420 to
    /// 3120.
    /// </summary>
    public static readonly S[] MountainLine =
    {
        new(500), new(250, 0, 10), new(300, 900), new(300, -900), new(700), new(250, 0, -10),
        new(60, -300, Junction: D.Left), new(60, 300), new(700),
    };

    /// <summary>Where the mountain's tunnel starts and how long it is (on the high straight).</summary>
    public const float TunnelFrom = 1450f, TunnelLength = 200f;

    public static RunScene.PieceDef MountainPiece() => new("Mountain", MountainLine, run =>
        {
            CrossingTemplates.CrowdCrossing(run, 380, people: 4, piece: run.PieceAt(380), seed: 9);
            SignTemplates.SpeedLimit(run, 420, 60);
            // The tunnel covers 1450 to 1650, inside the high straight. The camera below and the
            // keepClear passed to Land use the same constants, so moving the tunnel moves them
            // too.
            PieceLooks.Tunnel(run, TunnelFrom, TunnelLength);
            CameraTemplates.TunnelCamera(run, TunnelFrom, TunnelFrom + TunnelLength);
            CrossingTemplates.RoadCrossing(run, 1900, run.PieceAt(1900));
            SignTemplates.SpeedLimit(run, 2450, 80);
            TrafficTemplates.GuardedCrossing(run, 2600, crossingAhead: 30, startLead: 230, livery: 3, carriages: 2, piece: run.PieceAt(2600), name: "PassCrossing");
            StationTemplates.Station(run, stopAt: 3000, leftSide: true, name: "Highfell", passengers: 6, piece: run.PieceAt(3000), seed: 4);
        },
        Land(31, SceneryStyle.Mountain, new Color(0.93f, 0.96f, 1f), hills: SceneryStyle.Mountain, keepClear: PieceLooks.ClearOfTunnel(TunnelFrom, TunnelLength)),
        MountainSky(), TimeAllowance: 180);

    /// <summary>
    /// The bare stretch starts at 500 + 200 + 200 + 300 = 1200 and is 80 long. RiverFrom and
    /// RiverWidth repeat those numbers by hand, so a change to the earlier lengths or to the span
    /// must be made there as well, or the water and the gap in the ground part.
    /// </summary>
    public static readonly S[] RiverLine =
    {
        new(500), new(200, -700), new(200, 700), new(300), new(80, Bare: true), new(300),
        new(60, 300, Junction: D.Right), new(60, -300), new(800),
    };

    /// <summary>Where the river crosses under the line and how wide it is.</summary>
    public const float RiverFrom = 1200f, RiverWidth = 80f;
    /// <summary>How far before and after the river the bridge view holds.</summary>
    public const float BridgeViewLead = 50f;

    public static RunScene.PieceDef RiverPiece() => new("River", RiverLine, run =>
        {
            CrossingTemplates.RoadCrossing(run, 450, run.PieceAt(450));
            TrafficTemplates.RoadCar(run, 450, startLead: 260, speed: 10, paint: 1, fromLeft: true, name: "RiverCar", piece: run.PieceAt(450));
            SignTemplates.SpeedLimit(run, 1000, 100);
            PieceLooks.River(run, RiverFrom, RiverWidth);
            PieceLooks.Boat(run, RiverFrom, RiverWidth);
            // the bridge watched from the river bank
            CameraTemplates.StaticCamera(run, RiverFrom - BridgeViewLead, RiverFrom + RiverWidth + BridgeViewLead);
            SignTemplates.SpeedLimit(run, 1650, 60);
            TrafficTemplates.GuardedCrossing(run, 1850, crossingAhead: 30, startLead: 230, livery: 0, carriages: 2, piece: run.PieceAt(1850), name: "RiverCrossing");
            StationTemplates.Station(run, stopAt: 2350, leftSide: true, name: "Riverside", piece: run.PieceAt(2350), seed: 5);
        },
        Land(41, SceneryStyle.River, new Color(1f, 0.9f, 0.78f), hills: SceneryStyle.River, keepClear: PieceLooks.ClearOfRiver(RiverFrom, RiverWidth)),
        EveningSky(), TimeAllowance: 150);

    /// <summary>
    /// The first curves end at 600 and the junction starts at 1100. The straight from 1220 to 1620
    /// holds the station, and the last one, from 2020 to 2520, holds the guarded crossing.
    /// </summary>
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
            // The lamps take the same distance and side as the station above; change both calls
            // together or the lamps stand away from the platform.
            PieceLooks.StationLamps(run, 1500, leftSide: false);
            SignTemplates.SpeedLimit(run, 1600, 100);
            TrafficTemplates.GuardedCrossing(run, 2150, crossingAhead: 30, startLead: 230, livery: 1, carriages: 2, piece: run.PieceAt(2150), name: "NightCrossing");
        },
        Land(51, SceneryStyle.Night, new Color(0.82f, 0.86f, 1f)),
        NightSky(), TimeAllowance: 160);

    /// <summary>The free run's pieces, by their number.</summary>
    public static RunScene.PieceDef[] All() => new[] { CountrysidePiece(), TownPiece(), MountainPiece(), RiverPiece(), NightPiece() };
}
