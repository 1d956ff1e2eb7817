using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Game.Core;

namespace Ironway.Game.World;

public enum ePATTERN_GENERATION { Random = 0, Queue = 1, levels = 2 }

/// <summary>The sky and fog of a track piece (what a sky material is to the renderer).</summary>
public sealed class SkyLook
{
    public Color skyTop, skyHorizon, fogColor;
    public float fogStart = 180, fogEnd = 1100;
    /// <summary>0 day … 1 night.</summary>
    public float night;
    /// <summary>Colour of the far ground out to the horizon.</summary>
    public Color ground = Color.FromHex(0x7FAE55);

    public void ApplyTo(RenderSettings s)
    {
        s.skyTop = skyTop; s.skyHorizon = skyHorizon; s.fogColor = fogColor;
        s.fogStart = fogStart; s.fogEnd = fogEnd; s.night = night;
        s.Version++;
    }
}

/// <summary>
/// The free run's track pieces: only a few are in place at a time. When the train passes the
/// generate volume near the start of a piece, the next piece is moved so that its start meets that
/// piece's end, and its contents are reset; the pieces behind are used again further on.
/// </summary>
public class PatternManager : Component
{
    public static PatternManager Instance => SceneCache.Find<PatternManager>();

    private static GameContext.PatternState S => GameContext.Current.Patterns;
    /// <summary>The piece being driven.</summary>
    public static int currentPatternId { get => S.currentPatternId; set => S.currentPatternId = value; }
    /// <summary>The piece ahead.</summary>
    public static int nextPatternId { get => S.nextPatternId; set => S.nextPatternId = value; }
    /// <summary>The piece driven before the current one.</summary>
    public static int previousPatternId { get => S.previousPatternId; set => S.previousPatternId = value; }

    public ePATTERN_GENERATION PatternsGeneration = ePATTERN_GENERATION.Random;
    public List<PatternScript> Patterns = new();
    /// <summary>One sky per piece.</summary>
    public List<SkyLook> skyboxes = new();
    /// <summary>One lighting rig per piece.</summary>
    public List<GameObject> lights = new();
    /// <summary>Weather effects: entry 0 snow, entry 1 rain.</summary>
    public List<GameObject> particles = new();
    /// <summary>The far ground, tinted to the piece's sky.</summary>
    public MeshRenderer ground;
    public int startPatternID;
    public int randonNum;
    public int LapCount;

    /// <summary>The run's line is laid once, end to end, and its pieces are only records (nothing is moved).</summary>
    public bool LaidAsOneLine;
    /// <summary>When 0 or more, the free run starts on this piece instead of a random one (scripted runs).</summary>
    public int startOverride = -1;

    /// <summary>Pieces of rising chance of weather: at or above this roll (0 … 99) a new piece has weather.</summary>
    public const int WeatherFrom = 51;
    /// <summary>Where a piece not in use waits, out of sight.</summary>
    public static readonly System.Numerics.Vector3 OutOfSight = new(5000, 0, 0);

    /// <summary>Pieces placed since the start (the start piece counts as the first).</summary>
    public int PiecesPlaced { get; private set; }

    public override void Awake()
    {
        GameContext.Current.Services.Set(this);
    }

    public override void OnEnable() => GameContext.Current.Run.PatternEntered += OnPatternEntered;
    public override void OnDisable() => GameContext.Current.Run.PatternEntered -= OnPatternEntered;

    public override void Start()
    {
        if (PatternsGeneration == ePATTERN_GENERATION.levels) return; // the levels' builder lays the pieces
        if (LaidAsOneLine || Patterns.Count == 0)
        {
            currentPatternId = previousPatternId = startPatternID;
            nextPatternId = Patterns.Count > 1 ? (startPatternID + 1) % Patterns.Count : startPatternID;
            return;
        }
        levelManager.LevelMode = false;
        bool tutorial = LevelData.Instance?.mi_Level == 1;
        startPatternID = tutorial ? 0
            : startOverride >= 0 && startOverride < Patterns.Count ? startOverride
            : Runtime.Random.Range(0, Patterns.Count);
        ApplySky(startPatternID);
        for (int i = 0; i < Patterns.Count; i++)
        {
            var p = Patterns[i];
            if (p == null || i == startPatternID) continue;
            p.transform.position = OutOfSight;
            // out of sight and out of the world: neither drawn nor tested for triggers
            p.gameObject.SetActive(false);
        }
        nextPatternId = previousPatternId = startPatternID;
        PiecesPlaced = 1;
        var start = Patterns[startPatternID];
        if (!tutorial) SetGenerateTrigger(start, true);
        else SetGenerateTrigger(start, false);
    }

    /// <summary>The piece being driven, or none.</summary>
    public PatternScript Current => currentPatternId >= 0 && currentPatternId < Patterns.Count ? Patterns[currentPatternId] : null;

    /// <summary>The train entered piece <paramref name="id"/> on a line laid as one (the pieces are records only).</summary>
    public void EnterPattern(int id)
    {
        if (id < 0 || id >= Patterns.Count || id == currentPatternId) return;
        previousPatternId = currentPatternId;
        currentPatternId = id;
        nextPatternId = Math.Min(id + 1, Patterns.Count - 1);
    }

    /// <summary>The train passed the generate volume of the piece ahead: choose and place the one after it.</summary>
    public void SetToNextPattern()
    {
        if (Patterns.Count == 0 || LaidAsOneLine) return;
        switch (PatternsGeneration)
        {
            case ePATTERN_GENERATION.Random:
            {
                if (Patterns.Count < 3) return; // no piece could follow without repeating one of the last two
                int oldCurrent = currentPatternId;
                previousPatternId = currentPatternId;
                currentPatternId = nextPatternId;
                int pick;
                do pick = Runtime.Random.Range(0, Patterns.Count);
                while (pick == oldCurrent || pick == currentPatternId);
                randonNum = pick;
                nextPatternId = pick;
                Place(Patterns[currentPatternId], Patterns[nextPatternId]);
                RequestToEnableEffect(currentPatternId, false);
                break;
            }
            case ePATTERN_GENERATION.Queue:
            {
                // the pieces in their order, round and round; as in the random order the piece whose
                // volume was passed is now the one under the train (the junctions and the sky read
                // it), and the one after it in the queue is laid ahead
                if (Patterns.Count < 3) return; // the piece ahead would be the one the train is leaving
                previousPatternId = currentPatternId;
                currentPatternId = nextPatternId;
                nextPatternId = currentPatternId + 1;
                if (nextPatternId >= Patterns.Count) { nextPatternId = 0; LapCount++; }
                Place(Patterns[currentPatternId], Patterns[nextPatternId]);
                break;
            }
            default: return;
        }
    }

    /// <summary>Puts <paramref name="piece"/> at the end of <paramref name="after"/>, joins their track, resets it.</summary>
    private void Place(PatternScript after, PatternScript piece)
    {
        if (after == null || piece == null || after == piece) return;
        GetComponent<PieceLoader>()?.EnsureBuilt(piece);
        // pieces that are neither behind, under nor ahead of the train leave the world
        for (int i = 0; i < Patterns.Count; i++)
        {
            var p = Patterns[i];
            if (p == null || p == piece || p == after) continue;
            if (i == previousPatternId || i == currentPatternId || i == nextPatternId) continue;
            if (p.gameObject.activeSelf) p.gameObject.SetActive(false);
        }
        piece.gameObject.SetActive(false);
        var at = after.head != null ? after.head.transform.position : after.transform.position;
        piece.transform.position = at;
        after.lastSegment?.DisconnectNext();
        piece.firstSegment?.DisconnectPrevious();
        piece.lastSegment?.DisconnectNext();
        if (after.lastSegment != null && piece.firstSegment != null) after.lastSegment.Connect(piece.firstSegment);
        piece.gameObject.SetActive(true);
        SetGenerateTrigger(piece, true);
        OnRequestToResetTrack(piece);
        piece.tailBuffer?.SetActive(false); // joined behind: the line goes on
        PiecesPlaced++;
    }

    private static void SetGenerateTrigger(PatternScript piece, bool on)
    {
        var box = piece?.nextPatternGenerate?.GetComponent<Engine.Physics.Collider>();
        if (box != null) box.enabled = on;
    }

    /// <summary>Resets the piece ahead as if it were new.</summary>
    public void OnRequestToResetTrack() { if (nextPatternId >= 0 && nextPatternId < Patterns.Count) OnRequestToResetTrack(Patterns[nextPatternId]); }

    public void OnRequestToResetTrack(PatternScript piece) => piece?.ResetPiece();

    /// <summary>
    /// A new piece rolls for weather: every effect off, then on a roll of <see cref="WeatherFrom"/> or
    /// more (and never in a tunnel) rain on pieces 0, 1 and 3, snow on piece 2.
    /// </summary>
    public void RequestToEnableEffect(int piece, bool inTunnel)
    {
        foreach (var p in particles) p?.SetActive(false);
        int roll = Runtime.Random.Range(0, 100);
        if (roll < WeatherFrom || inTunnel) return;
        int entry = piece is 0 or 1 or 3 ? 1 : piece == 2 ? 0 : -1;
        if (entry >= 0 && entry < particles.Count) particles[entry]?.SetActive(true);
    }

    /// <summary>A piece begins under the train: its sky and its lights.</summary>
    private void OnPatternEntered(int piece)
    {
        if (LaidAsOneLine) return;
        ApplySky(piece);
    }

    /// <summary>Puts up piece <paramref name="piece"/>'s sky, fog and lights (a piece entered, or the one a run starts on).</summary>
    public void ApplySky(int piece)
    {
        if (piece >= 0 && piece < skyboxes.Count && skyboxes[piece] != null)
        {
            skyboxes[piece].ApplyTo(Runtime.RenderSettings);
            if (ground?.material != null) ground.material.color = skyboxes[piece].ground;
        }
        for (int i = 0; i < lights.Count; i++) lights[i]?.SetActive(false);
        if (piece >= 0 && piece < lights.Count) lights[piece]?.SetActive(true);
    }
}
