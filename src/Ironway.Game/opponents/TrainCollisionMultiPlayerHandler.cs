using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;

namespace Ironway.Game.Opponents;

/// <summary>
/// On the engine of each race train: reacts to the trigger volumes along the race line and, on
/// the opponent (<see cref="isAI"/>), takes its decisions at junctions, race signals and stations.
/// Whichever train enters a volume, the handling acts on the scene's one gameplay manager.
/// Collisions are not handled here.
/// </summary>
public class TrainCollisionMultiPlayerHandler : TrainVolumeHandler, IRaceRole
{
    /// <summary>How long after a race signal or a station board the opponent brakes.</summary>
    public const float AIBreakDelay = 2f;
    /// <summary>At this intelligence level and below the opponent can miss a junction.</summary>
    public const int HighestFallibleLevel = 2;
    /// <summary>Rolls (of 0 ... 99) below this miss the junction: one in four.</summary>
    public const int FailBelow = 25;

    /// <summary>A race train's handler, found on first use.</summary>
    public static TrainCollisionMultiPlayerHandler _instance => SceneCache.Find<TrainCollisionMultiPlayerHandler>();

    /// <summary>This train's physics (set in the scene).</summary>
    public TrainMovementScript _trainMovementScript;
    /// <summary>This train is the opponent (set in the scene).</summary>
    public bool isAI;
    bool IRaceRole.IsComputerDriven => isAI;
    /// <summary>The last junction roll, 0 ... 99.</summary>
    public int chancesToFail;

    // the train reads its throttle and brake by this handler's flag, looked up once
    public override void Awake() => _trainMovementScript?.UseRaceHandler(this);

    protected override TrainMovementScript Movement => _trainMovementScript;

    protected override void EnterOwnVolume(TriggerPropertiesForTrain props, Collider other, GamePlayManager gm)
    {
        switch (props.mTriggerState)
        {
            case eTRIGGER_STATE.DirectionChangeEnable:
                if (gm == null) break;
                if (props.mb_IsFakeDirectionAvalaiable)
                {
                    // a decoy: it arms the branch, but the opponent takes no decision on it
                    gm.mDirectionToChange = props.mFakeDirection;
                    break;
                }
                gm.mDirectionToChange = props.mDirection;
                AiCheck(props);
                break;
            case eTRIGGER_STATE.DirectionChangeDisable:
                if (gm != null) gm.mDirectionToChange = LevelEnabler.TrainDirection == 1 ? eDIRECTION_TO_CHANGE.None : props.mDirection;
                break;
            case eTRIGGER_STATE.AITrainStart:
            case eTRIGGER_STATE.AICarStart:
                other.GetComponent<TrainAIEnableOnTrigger>()?.OnTriggerToEnableAIMovement();
                break;
            case eTRIGGER_STATE.TrainSignalAlert:
                other.GetComponent<TrainSignalHandler>()?.SetSignalToRed();
                DisableBox(other);
                break;
            case eTRIGGER_STATE.TrainSignalAlertExit:
                gm?.OnSignalBroke();
                break;
            case eTRIGGER_STATE.TrainSignalAlertMP:
                RequestToSignal(other);
                AiCheck(props);
                break;
            case eTRIGGER_STATE.TrainSignalAlertExitMP:
                // the race is decided once: after a win or a loss another red run changes nothing
                if (gm == null || GlobalVariables.mGameState != eGAME_STATE.GamePlay) break;
                gm.OnSignalBrokeMP();
                if (isAI) gm.OnLevelCompleted();
                else gm.OnLevelFailed();
                break;
        }
    }

    /// <summary>At a station's side volume the opponent brakes for the stop.</summary>
    protected override void StationSideEntered(TriggerPropertiesForTrain props) => AiCheck(props);

    /// <summary>The opponent's decision at the trigger just entered (nothing for the player's train).</summary>
    public void AiCheck(TriggerPropertiesForTrain trigger)
    {
        if (!isAI || trigger == null) return;
        switch (trigger.mTriggerState)
        {
            case eTRIGGER_STATE.DirectionChangeEnable:
                {
                    chancesToFail = Runtime.Random.Range(0, 100);
                    var race = TrainMultiPlayerManager.Instance;
                    int level = race != null ? race.inteligenceLevel : 0;
                    if (level <= HighestFallibleLevel && chancesToFail < FailBelow) return; // leaves the junction unswitched
                    GamePlayManager.Instance?.ChangeAIDirection(trigger.mDirection);
                    break;
                }
            case eTRIGGER_STATE.TrainSignalAlertMP:
                {
                    // the release is asked first: with a red time of exactly the brake's delay the brake,
                    // asked second, runs after it in the same frame and the opponent stays braked
                    var signal = trigger.GetComponent<TrainSignalHandler>();
                    Invoke(nameof(ApplySpeetoAI), signal != null ? signal.multiplayerSignalTime : 0, _applySpeed);
                    var brake = TrainBreakScript.Instance;
                    brake?.Invoke(nameof(TrainBreakScript.UseAIBreak), AIBreakDelay, brake.UseAIBreakCall);
                    break;
                }
            case eTRIGGER_STATE.LeftTrainStationTrigger:
            case eTRIGGER_STATE.RightTrainStationTrigger:
                {
                    var brake = TrainBreakScript.Instance;
                    brake?.Invoke(nameof(TrainBreakScript.UseAIBreak), AIBreakDelay, brake.UseAIBreakCall);
                    break;
                }
        }
    }

    /// <summary>The opponent's brake comes off and it runs at the speed of its intelligence level.</summary>
    // made with the scene: the opponent's first race signal (in the search, before the race starts) allocates nothing
    private readonly Action _applySpeed;

    public TrainCollisionMultiPlayerHandler() => _applySpeed = ApplySpeetoAI;
    public void ApplySpeetoAI()
    {
        TrainBreakScript.Instance?.PostAIBreak();
        var gm = GamePlayManager.Instance;
        var race = TrainMultiPlayerManager.Instance;
        if (gm == null || race == null || race.inteligenceSpeeds == null || race.inteligenceSpeeds.Length == 0) return;
        gm.f_DiffInSpeed_AI = race.inteligenceSpeeds[Math.Clamp(race.inteligenceLevel, 0, race.inteligenceSpeeds.Length - 1)];
    }

    /// <summary>The red times running, each a routine made once and run again once done.</summary>
    private readonly List<(Routine routine, SignalRedTime body)> _redTimes = new();

    /// <summary>Two red times made with the train: two race signals can be red at once for it.</summary>
    public const int RedTimesMade = 2;

    public override void Start()
    {
        while (_redTimes.Count < RedTimesMade) MakeRedTime();
    }

    private (Routine routine, SignalRedTime body) MakeRedTime()
    {
        var body = new SignalRedTime();
        var made = (Runtime.Scheduler.PrepareRoutine(this, body), body);
        _redTimes.Add(made);
        return made;
    }

    /// <summary>The race signal of <paramref name="trigger"/> turns red for its red time, then green.</summary>
    public void RequestToSignal(Collider trigger) => Runtime.Scheduler.StartRoutine(RedTime(trigger));

    /// <summary>A red time not running, aimed at the race signal of <paramref name="trigger"/>.</summary>
    private Routine RedTime(Collider trigger)
    {
        (Routine routine, SignalRedTime body) free = default;
        for (int i = 0; i < _redTimes.Count; i++) if (_redTimes[i].routine.Done) { free = _redTimes[i]; break; }
        if (free.routine == null) free = MakeRedTime();
        free.body.Trigger = trigger;
        return free.routine;
    }

    /// <summary>
    /// The race signal turns red for its red time, then green (which closes its exit volume): a routine,
    /// so the green comes at the routines' point of the frame, after that frame's delayed calls.
    /// </summary>
    private sealed class SignalRedTime : IEnumerator<object>
    {
        public Collider Trigger;
        private TrainSignalHandler _signal;
        private int _step;
        public object Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    _signal = Trigger.GetComponent<TrainSignalHandler>();
                    _signal?.SetSignalToRed();
                    DisableBox(Trigger);
                    // no signal: a red time of 0, which waits one frame, as a null does
                    Current = _signal?.RedTimeWait;
                    return true;
                case 1:
                    _signal?.SetSignalToGreen();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() { _step = 0; _signal = null; Current = null; }
        public void Dispose() { }
    }

    private static void DisableBox(Collider volume)
    {
        var box = volume.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
    }
}
