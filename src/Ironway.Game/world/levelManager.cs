using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.World;

/// <summary>
/// Builds a level of the levels mode from its piece list, one piece at a time as the train
/// passes each piece's generate volume. A list is entries such as "ts3" (piece 3 with its
/// station) and "tn2" (piece 2, its station hidden), separated by commas.
/// </summary>
public class levelManager : Component
{
    private static GameContext.LevelModeState S => GameContext.Current.LevelMode;

    /// <summary>True only in the levels mode.</summary>
    public static bool LevelMode { get => S.LevelMode; set => S.LevelMode = value; }
    /// <summary>Stations reached in this level.</summary>
    public static int stationsreached { get => S.stationsreached; set => S.stationsreached = value; }
    /// <summary>The levels-mode builder of the loaded scene, when there is one.</summary>
    public static levelManager mee { get => GameContext.Current.Services.Get<levelManager>(); set => GameContext.Current.Services.Set(value); }

    /// <summary>The level pieces, addressed by number.</summary>
    public List<PatternScript> LevelsData = new();
    /// <summary>One piece list per level.</summary>
    public List<string> levelString = new();
    public string[] textSplit = Array.Empty<string>();
    public int tracknum;
    public int totaltracks;
    public int NumofStations;
    public int previousPatternId, preId;

    /// <summary>The code of an entry whose piece keeps its station hidden.</summary>
    public const string NoStationCode = "tn";
    /// <summary>The code the levels use for a piece with its station.</summary>
    public const string StationCode = "ts";

    public override void Awake() { mee = this; }

    public override void Start()
    {
        mee = this;
        if (levelString.Count == 0) return; // a scene that only needs the level's numbers
        LevelMode = true;
        previousPatternId = preId = 0;
        foreach (var p in LevelsData) p?.gameObject.SetActive(false);
        // what each piece makes at its first lay, made now (a piece laid out later is prepared when it is)
        foreach (var p in LevelsData) PieceLoader.Prepare(p);
        int level = Math.Clamp(GameContext.Current.LevelSelection.OpenLevelNUm, 0, levelString.Count - 1);
        stationsreached = 0;
        textSplit = levelString[level].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        NumofStations = 0;
        foreach (var e in textSplit) if (e.Contains(StationCode)) NumofStations++;
        totaltracks = textSplit.Length;
        tracknum = 0;
        NextTrackCreate();
    }

    /// <summary>Reads an entry: its two-letter code and its piece number (-1 when it has none).</summary>
    public static (string code, int piece) ParseEntry(string entry)
    {
        if (string.IsNullOrEmpty(entry) || entry.Length < 3) return (entry ?? "", -1);
        return int.TryParse(entry.AsSpan(2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? (entry[..2], n) : (entry[..2], -1);
    }

    /// <summary>Places the next entry of the list at the end of the piece placed last; nothing once the list is used up.</summary>
    public void NextTrackCreate()
    {
        if (tracknum >= textSplit.Length) return;
        preId = previousPatternId;
        var (code, number) = ParseEntry(textSplit[tracknum]);
        if (number < 0 || number >= LevelsData.Count || LevelsData[number] == null)
        {
            Runtime.Log.Warn($"level piece list entry \"{textSplit[tracknum]}\" names no piece");
            tracknum++;
            return;
        }
        var piece = LevelsData[number];
        PatternManager.Instance?.GetComponent<PieceLoader>()?.EnsureBuilt(piece);
        var last = tracknum > 0 && previousPatternId >= 0 && previousPatternId < LevelsData.Count ? LevelsData[previousPatternId] : null;
        piece.gameObject.SetActive(false);
        if (tracknum > 0 && last != null && last != piece)
        {
            piece.transform.position = last.head != null ? last.head.transform.position : last.transform.position;
            last.lastSegment?.DisconnectNext();
            piece.firstSegment?.DisconnectPrevious();
            piece.lastSegment?.DisconnectNext();
            if (last.lastSegment != null && piece.firstSegment != null) last.lastSegment.Connect(piece.firstSegment);
        }
        piece.gameObject.SetActive(true);
        piece.ResetPiece();
        piece.tailBuffer?.SetActive(tracknum == 0); // the first piece is where the line begins
        StationOf(piece)?.SetActive(code != NoStationCode);
        var box = piece.nextPatternGenerate?.GetComponent<Engine.Physics.Collider>();
        if (box != null) box.enabled = true;
        // the piece under the train, for what reads the current piece (passengers, junctions)
        PatternManager.currentPatternId = tracknum == 0 ? number : preId;
        // the level starts on this piece: its sky and lights from the first frame (later pieces put theirs up when entered)
        if (tracknum == 0) PatternManager.Instance?.ApplySky(number);
        tracknum++;
        previousPatternId = number;
        PatternManager.nextPatternId = number;
    }

    /// <summary>The station of a piece: the object that holds its stop-zone volume (platform, passengers, boards).</summary>
    public static GameObject StationOf(PatternScript piece)
    {
        var trigger = piece?._stationInfo?._StationTrigger;
        return trigger?.transform.parent?.gameObject;
    }
}
