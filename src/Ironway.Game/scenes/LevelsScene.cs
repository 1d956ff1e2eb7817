using Ironway.Engine;

namespace Ironway.Game.Scenes;

/// <summary>
/// The ten levels as the game ships them: each level's time allowance and stations, the XP a run
/// needs for one, two and three stars, and the coin reward of a three-star result.
/// </summary>
public static class LevelTable
{
    /// <summary>Seconds allowed for each level, by 0-based level index.</summary>
    public static readonly int[] Timeval = { 150, 160, 250, 260, 270, 370, 380, 390, 490, 500 };
    /// <summary>Stations to serve in each level.</summary>
    public static readonly int[] Stations = { 1, 1, 2, 2, 2, 3, 3, 3, 4, 4 };
    public const int XP1 = 300, XP2 = 550, XP3 = 800;
    public const int MaximumRewards = 1000;
}

/// <summary>
/// The levels scene: a line of track pieces, one station to each, as many as the chosen level
/// has, with the level table handed to the run as the level selection page would hand it.
/// </summary>
public static class LevelsScene
{
    /// <summary>Length of each piece of the line; its station stops near its end.</summary>
    public const float PieceLength = 800f, FirstStop = 560f;

    public static void Build(Runtime rt)
    {
        levelManager.LevelMode = true;
        levelManager.stationsreached = 0;
        int index = Math.Clamp(levelselectionNew.OpenLevelNUm, 0, LevelTable.Stations.Length - 1);
        levelselectionNew.OpenLevelNUm = index;
        if (levelselectionNew.mee == null || levelselectionNew.mee.destroyed)
            new GameObject(RunNames.LevelSelection).AddComponent(new levelselectionNew
            {
                Timeval = new List<int>(LevelTable.Timeval), mi_XP1 = LevelTable.XP1, mi_XP2 = LevelTable.XP2, mi_XP3 = LevelTable.XP3,
            });
        int stations = LevelTable.Stations[index];
        var line = new List<FreeModeScene.Stretch> { new(200) };
        for (int i = 0; i < stations; i++)
        {
            float bend = i % 2 == 0 ? 700 : -700;
            line.Add(new(220, bend)); line.Add(new(160, 0, i % 2 == 0 ? 4 : -4)); line.Add(new(220, -bend));
        }
        line.Add(new(400));
        var starts = Enumerable.Range(0, stations).Select(i => i == 0 ? 0f : i * PieceLength).ToArray();
        var run = RunScene.Build(rt, line.ToArray(), r => Content(r, stations), pieceStarts: starts);
        var builder = new GameObject(RunNames.LevelBuilder).AddComponent(new levelManager { NumofStations = stations });
        builder.gameObject.AddComponent(new FollowPieces());
        var lvl = LevelData.Instance;
        if (lvl != null) { lvl._iMaximumRewards = LevelTable.MaximumRewards; lvl.CalculateRewardsForLevel(); }
        Look.Scenery(rt, run.Segments, seed: 11 + index);
        Look.Hills(rt, run);
    }

    private static readonly string[] StationNames = { "Ashford Halt", "Kingsbridge", "Millbrook", "Crowhurst" };

    private static void Content(RunScene run, int stations)
    {
        for (int i = 0; i < stations; i++)
        {
            float at = i * PieceLength;
            SignTemplates.SpeedLimit(run, at + 260, 80);
            CrossingTemplates.RoadCrossing(run, at + 380, run.PieceAt(at + 380));
            SignTemplates.SpeedLimit(run, at + FirstStop - 160, 40);
            StationTemplates.Station(run, stopAt: at + FirstStop, leftSide: i % 2 == 0, name: StationNames[i % StationNames.Length], piece: run.PieceAt(at + FirstStop), seed: i + 1);
            SignTemplates.SpeedLimit(run, at + FirstStop + 60, 100);
        }
    }

    /// <summary>Keeps the builder's station piece on the piece being driven, so the served station retires.</summary>
    private sealed class FollowPieces : Component
    {
        public override void Update()
        {
            var b = levelManager.mee;
            if (b != null) b.preId = PatternManager.currentPatternId;
        }
    }
}
