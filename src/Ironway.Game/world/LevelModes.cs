using Ironway.Engine;

namespace Ironway.Game;

/// <summary>The levels-mode builder's shared state (the builder itself comes with the levels mode).</summary>
public static class levelManager
{
    private static GameContext.LevelModeState S => GameContext.Current.LevelMode;

    /// <summary>True only in the levels mode (set by whoever chooses the mode).</summary>
    public static bool LevelMode { get => S.LevelMode; set => S.LevelMode = value; }
    /// <summary>Stations reached in this level.</summary>
    public static int stationsreached { get => S.stationsreached; set => S.stationsreached = value; }
    /// <summary>The levels-mode builder of the loaded scene, when there is one.</summary>
    public static LevelBuilder mee { get => S.mee; set => S.mee = value; }
}

/// <summary>The levels-mode builder's numbers that the run reads.</summary>
public class LevelBuilder : Component
{
    public int NumofStations;
    public int preId;
    public int previousPatternId;
    public override void Awake() { levelManager.mee = this; }
}

public enum ePATTERN_GENERATION { Random = 0, Queue = 1, levels = 2 }

/// <summary>The free run's track pieces: which one is being driven and which one is ahead.</summary>
public class PatternManager : Component
{
    public static PatternManager Instance => SceneCache.Find(ref GameContext.Current.Instances.patternManager);

    private static GameContext.PatternState S => GameContext.Current.Patterns;
    /// <summary>The piece being driven.</summary>
    public static int currentPatternId { get => S.currentPatternId; set => S.currentPatternId = value; }
    /// <summary>The piece ahead.</summary>
    public static int nextPatternId { get => S.nextPatternId; set => S.nextPatternId = value; }
    public static int previousPatternId { get => S.previousPatternId; set => S.previousPatternId = value; }

    public ePATTERN_GENERATION PatternsGeneration = ePATTERN_GENERATION.Queue;
    public List<PatternScript> Patterns = new();
    public int startPatternID;

    public override void Awake()
    {
        GameContext.Current.Instances.patternManager = this;
        currentPatternId = startPatternID;
        nextPatternId = Patterns.Count > 1 ? (startPatternID + 1) % Patterns.Count : startPatternID;
        previousPatternId = startPatternID;
    }

    /// <summary>The piece being driven, or none.</summary>
    public PatternScript Current => currentPatternId >= 0 && currentPatternId < Patterns.Count ? Patterns[currentPatternId] : null;

    /// <summary>The train entered piece <paramref name="id"/>.</summary>
    public void EnterPattern(int id)
    {
        if (id < 0 || id >= Patterns.Count || id == currentPatternId) return;
        previousPatternId = currentPatternId;
        currentPatternId = id;
        nextPatternId = Math.Min(id + 1, Patterns.Count - 1);
    }
}
