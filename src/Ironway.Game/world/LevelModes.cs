using Ironway.Engine;

namespace Ironway.Game;

/// <summary>The levels-mode builder's shared state (the builder itself comes with the levels mode).</summary>
public static class levelManager
{
    /// <summary>True only in the levels mode.</summary>
    public static bool LevelMode;
    /// <summary>Stations reached in this level.</summary>
    public static int stationsreached;
    /// <summary>The levels-mode builder of the loaded scene, when there is one.</summary>
    public static LevelBuilder mee;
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
    private static PatternManager _instance;
    public static PatternManager Instance => SceneCache.Find(ref _instance);

    /// <summary>The piece being driven.</summary>
    public static int currentPatternId;
    /// <summary>The piece ahead.</summary>
    public static int nextPatternId;
    public static int previousPatternId;

    public ePATTERN_GENERATION PatternsGeneration = ePATTERN_GENERATION.Queue;
    public List<PatternScript> Patterns = new();
    public int startPatternID;

    public override void Awake()
    {
        _instance = this;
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
