using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Cameras;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;

namespace Ironway.Game.Opponents;

/// <summary>
/// The race scene's manager: the search for an opponent, the two race trains, the start of the
/// race and the opponent's intelligence.
/// </summary>
public partial class TrainMultiPlayerManager : Component
{
    private static GameContext.RaceState R => GameContext.Current.Race;

    /// <summary>The race scene's manager, found on first use.</summary>
    public static TrainMultiPlayerManager Instance => SceneCache.Find<TrainMultiPlayerManager>();
    public static TrainMultiPlayerManager _instance { get => GameContext.Current.Services.Get<TrainMultiPlayerManager>(); set => GameContext.Current.Services.Set(value); }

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

    /// <summary>The text the search starts from; dots are added to it, three at most.</summary>
    public const string SearchingText = "Searching";
    /// <summary>Longer than this and the text starts again without dots.</summary>
    public const int SearchingTextMax = 12;
    public const float SearchFirstTick = 1f, SearchTickPeriod = 0.5f;
    /// <summary>Ticks a later search in the same scene runs for (one more than this).</summary>
    public const int SearchAgainTicks = 10;
    public const float StartRaceDelay = 1f;
    /// <summary>The opponent's label colour.</summary>
    public static readonly Color AiTextColour = new(1f, 235f / 255f, 4f / 255f, 1f);
    public const string AiTextName = "AiText";

    private Action _tick, _startGame;

    public override void Awake()
    {
        _instance = this;
        IsMasterClient = false;
        isStateInitialized = false;
        _tick = searchingProgress;
        _startGame = RequestToStartGame;
    }

    /// <summary>The player's train and the opponent's (the race map and the camera follow the engines).</summary>
    public TrainMovementScript PlayerTrain => TrainOf(IsMasterClient ? newPlayerObject : newPlayerObject2);
    public TrainMovementScript OpponentTrain => TrainOf(IsMasterClient ? newPlayerObject2 : newPlayerObject);

    private static TrainMovementScript TrainOf(GameObject go) => go == null ? null : go.GetComponentInChildren<TrainMovementScript>(true);
    private static Transform EngineOf(GameObject go) => TrainOf(go)?.transform ?? go?.transform;

    /// <summary>Starts the search animation: "Searching" with a dot more every half second.</summary>
    public void RequestToSearching()
    {
        if (searchingTxt != null) searchingTxt.text = SearchingText;
        CancelInvoke(nameof(searchingProgress));
        InvokeRepeating(nameof(searchingProgress), SearchFirstTick, SearchTickPeriod, _tick);
    }

    /// <summary>One tick of the search: the count goes down (and the repetition stops below 0), a dot is added.</summary>
    public void searchingProgress()
    {
        searchingTime--;
        if (searchingTime < 0)
        {
            searchingTime = SearchAgainTicks;
            CancelInvoke(nameof(searchingProgress));
        }
        if (searchingTxt == null) return;
        searchingTxt.text = NextSearchingText(searchingTxt.text);
    }

    // "Searching" with each number of dots it can show, made once: a tick of the search allocates nothing
    private static readonly string[] Dotted = MakeDotted();

    private static string[] MakeDotted()
    {
        var texts = new string[SearchingTextMax - SearchingText.Length + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = SearchingText + new string('.', i);
        return texts;
    }

    /// <summary>The text with one dot more, or the bare text once that would be longer than <see cref="SearchingTextMax"/>.</summary>
    public static string NextSearchingText(string text)
    {
        text ??= "";
        for (int i = 0; i < Dotted.Length - 1; i++)
            if (ReferenceEquals(text, Dotted[i]) || text == Dotted[i]) return Dotted[i + 1];
        // the most dots: back to the bare text without making the longer one first (the search's last tick)
        if (text == Dotted[^1]) return SearchingText;
        string t = text + ".";
        return t.Length > SearchingTextMax ? SearchingText : t;
    }

    public void RequestToStartRace() => Invoke(nameof(RequestToStartGame), StartRaceDelay, _startGame);

    /// <summary>The race starts: the trains' physics, the camera, the run and the race map.</summary>
    public void RequestToStartGame()
    {
        CancelInvoke(nameof(searchingProgress));
        var player = PlayerTrain;
        if (player != null) player.enabled = true;
        var opponent = OpponentTrain;
        if (opponent != null && isAIEnabled) opponent.enabled = true;
        if (_smoothFollow != null && player != null)
        {
            _smoothFollow.SetCameraPositions(player.cameraPositions, player.transform);
            _smoothFollow.enabled = true;
        }
        if (_GamePlayManager != null)
        {
            _GamePlayManager.gameObject.SetActive(true);
            _GamePlayManager._trainMovementScript = player;
        }
        var map = PointerHandler.Instance;
        if (map != null)
        {
            if (map.pointerPlayer != null && map.pointerTextures.Length > 0)
            {
                var img = map.pointerPlayer.GetComponent<Image>();
                if (img != null) img.texture = map.pointerTextures[0];
            }
            map.StartToProcess();
        }
        RaceStarted?.Invoke();
    }

    /// <summary>Raised when the race has started (the scene's countdown and HUD follow it).</summary>
    public event Action RaceStarted;

    /// <summary>The camera and the race map's player marker follow the player's train.</summary>
    public void InitialState()
    {
        var engine = EngineOf(newPlayerObject2);
        if (_smoothFollow != null) _smoothFollow.target = engine;
        var map = PointerHandler.Instance;
        if (map != null) map._player = engine;
        isStateInitialized = true;
    }

    /// <summary>The other side's view: the camera on the first train, the map's markers swapped.</summary>
    public void InitialAIState()
    {
        var first = EngineOf(newPlayerObject);
        if (_smoothFollow != null) _smoothFollow.target = first;
        var map = PointerHandler.Instance;
        if (map == null) return;
        map._player = first;
        map._opponent = EngineOf(newPlayerObject2);
    }

    /// <summary>Labels the opponent: a copy of the HUD's speed readout beside it reading "IsAI" and the level.</summary>
    public Text ShowAiInfo()
    {
        var speed = SceneObjects.FindOptional<Text>(Runtime, HudNames.SpeedText);
        if (speed == null) return null;
        var src = speed.GetComponent<RectTransform>();
        var go = new GameObject(AiTextName, speed.transform.parent);
        go.AddComponent(new RectTransform
        {
            anchorMin = src?.anchorMin ?? new Vector2(0.5f, 0.5f), anchorMax = src?.anchorMax ?? new Vector2(0.5f, 0.5f),
            pivot = src?.pivot ?? new Vector2(0.5f, 0.5f), sizeDelta = src?.sizeDelta ?? new Vector2(200, 80),
        });
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = Vector3.One;
        return go.AddComponent(new Text
        {
            text = "IsAI\n(" + inteligenceLevel + ")", fontSize = speed.fontSize, alignment = speed.alignment,
            color = AiTextColour, raycastTarget = false,
        });
    }

    /// <summary>Leaves the race for the mode selection at once.</summary>
    public void RequestToDisconnect()
    {
        GlobalVariables.iMenuEnableIndex = 3;
        Runtime.LoadScene(SceneNames.GameUI);
    }
}
