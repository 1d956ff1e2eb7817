using Ironway.Engine;
using Ironway.Engine.UI;

namespace Ironway.Game;

/// <summary>
/// The race scene's manager: the search for an opponent, the two race trains, the start of the
/// race and the opponent's intelligence.
/// </summary>
public partial class TrainMultiPlayerManager : Component
{
    private static GameContext.RaceState R => GameContext.Current.Race;

    /// <summary>The race scene's manager, found on first use.</summary>
    public static TrainMultiPlayerManager Instance => SceneCache.Find(ref GameContext.Current.Instances.trainMultiPlayerManager);
    public static TrainMultiPlayerManager _instance { get => GameContext.Current.Instances.trainMultiPlayerManager; set => GameContext.Current.Instances.trainMultiPlayerManager = value; }

    /// <summary>Never set: the race always runs on the side that is not the master.</summary>
    public static bool IsMasterClient { get => R.IsMasterClient; set => R.IsMasterClient = value; }

    public bool isStateInitialized;
    /// <summary>The two race trains: with <see cref="IsMasterClient"/> clear the player drives the second.</summary>
    public GameObject newPlayerObject, newPlayerObject2;
    public CameraSmoothFollowWithRotation _smoothFollow;
    public GamePlayManager _GamePlayManager;
    public Text searchingTxt;
    /// <summary>Remaining ticks of the search animation.</summary>
    public int searchingTime = 30;
    /// <summary>The opponent's throttle per intelligence level.</summary>
    public float[] inteligenceSpeeds = { 0.5f, 0.7f, 1f, 1f, 1f };
    /// <summary>The opponent's level, 0 ... 4.</summary>
    public int inteligenceLevel;
    /// <summary>The opponent train's physics is switched on at race start.</summary>
    public bool isAIEnabled;
}
