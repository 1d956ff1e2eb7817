using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Ui.Effects;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

// The first failure of a single-player run: the train stops dead under the crash popup, and a
// watched video backs it away from what it hit before handing it back to the driver.
public partial class GamePlayManager
{
    /// <summary>Bodies found by the last freeze.</summary>
    public List<RigidBody> allrigidBodies = new();
    /// <summary>Every body frozen in this run (it only grows).</summary>
    public List<RigidBody> selectedBodies = new();
    /// <summary>The drag each frozen body had before its first freeze, given back on release.</summary>
    private readonly Dictionary<RigidBody, (float drag, float angular)> _bodyDrag = new();

    public const float FrozenDrag = 1000f;

    /// <summary>The first single-player failure: stop dead, open the crash popup, start its bar.</summary>
    public void OnLevelCrashed()
    {
        StopTrainImediatly();
        NoteCrashReason();
        if (failReason is RunReasons.HitObstacle or RunReasons.HitTraffic or RunReasons.WrongTrack) CrashImpact.Shake(Runtime);
        _LevelCrashed?.Show();
        levelCrashed = true;
        Runtime.Log.Debug("--OnLevelCrashed");
        var bar = _LevelCrashed?.GetComponentInChildren<LevelCrashTimer>(true);
        bar?.StartTimer();
    }

    /// <summary>Brake and release (the accelerator goes to 0 unless the crash is already flagged), then freeze.</summary>
    public void StopTrainImediatly()
    {
        var brake = TrainBreakScript.Instance;
        brake?.UseBreak();
        brake?.PostBreak();
        freezeRigidBodies();
    }

    /// <summary>The player's train, whole: the object that holds its carriages.</summary>
    private GameObject PlayerTrainObject()
    {
        var train = _trainMovementScript ?? TrainMovementScript.Instance;
        if (train == null) return null;
        return train.GetComponentInParent<RailVehicle>()?.gameObject ?? train.gameObject;
    }

    public void freezeRigidBodies()
    {
        allrigidBodies.Clear();
        var root = PlayerTrainObject();
        if (root == null) return;
        root.GetComponentsInChildren(allrigidBodies, true);
        foreach (var b in allrigidBodies)
        {
            selectedBodies.Add(b);
            _bodyDrag.TryAdd(b, (b.drag, b.angularDrag));
            b.velocity = System.Numerics.Vector3.Zero;
            b.drag = FrozenDrag;
            b.angularDrag = FrozenDrag;
        }
    }

    public void UnFreezeRigidBodies()
    {
        foreach (var b in selectedBodies)
        {
            if (b == null || b.destroyed) continue;
            b.velocity = System.Numerics.Vector3.Zero;
            var (drag, angular) = _bodyDrag.TryGetValue(b, out var d) ? d : (0f, 0f);
            b.drag = drag;
            b.angularDrag = angular;
        }
    }

    /// <summary>The rewarded video was watched: the crashed run goes on, the train backing away first.</summary>
    public void VWatchedContinue()
    {
        // a late answer: the run failed, was left or completed while the video played, or already went on
        if (runOver || !levelCrashed || isReverse || GlobalVariables.mGameState != eGAME_STATE.GamePlay) return;
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
        StopTrainImediatly();
        TakeReverseDirection();
        _LevelCrashed?.GetComponentInChildren<LevelCrashTimer>(true)?.ResetTimer();
    }

    /// <summary>How far behind the junction's points the whole train must be before it is handed back after a spur's end.</summary>
    public const float SpurClearance = 8f;
    /// <summary>Longest the reverse run goes on past its set time to get clear of a spur's junction.</summary>
    public const float SpurBackOffExtra = 30f;
    /// <summary>Step of the check while the reverse run goes on to clear a spur.</summary>
    private const float SpurCheckStep = 0.25f;

    /// <summary>The spur whose end this run's crash came at (null for any other crash), and how long the back-off went on for it.</summary>
    private TrackSegment _crashSpur;
    private float _spurExtra;

    public void TakeReverseDirection()
    {
        _crashSpur = SpurUnderTrain();
        _spurExtra = 0;
        _LevelCrashed?.Hide();
        Runtime.Log.Debug("--Change Direction to backwards");
        UnFreezeRigidBodies();
        f_DiffInSpeed = 1;
        isReverse = true;
        LevelEnabler.TrainDirection = -1;
        Invoke(nameof(ChangeToNormalDirection), normalDirectionDuration, ChangeToNormalDirection);
        if (Runtime.Log.Enabled) Runtime.Log.Debug("TrainDir: " + LevelEnabler.TrainDirection + " isReverse: " + isReverse + " f_DiffInSpeed: " + f_DiffInSpeed);
        foreach (var fx in Runtime.FindObjectsOfType<Component>(true).Select(c => c.gameObject).Where(g => g.tag == Tags.Explosions).Distinct().ToList())
            Destroy(fx);
        var hit = TrainCollisionHandler.AiMovingTrainCollider;
        if (hit != null) hit.transform.parent?.gameObject.GetComponent<AIWayPointMovement>()?.OnRequestToSetInitialPosition();
        if (crashResetAlertText != null) crashResetAlertText.enabled = true;
    }

    /// <summary>The reverse run is over: dead stop, released, forward again, the obstacle passable.</summary>
    public void ChangeToNormalDirection()
    {
        // After a spur's end the run could never go on from the spur: the back-off lasts until the
        // whole train is clear of the junction it came through, and the points are set for the main line.
        if (_crashSpur != null)
        {
            if (!ClearOf(_crashSpur) && _spurExtra < SpurBackOffExtra)
            {
                _spurExtra += SpurCheckStep;
                Invoke(nameof(ChangeToNormalDirection), SpurCheckStep, ChangeToNormalDirection);
                return;
            }
            SetPointsForMainLine(_crashSpur);
            _crashSpur = null;
        }
        Runtime.Log.Debug("--Change Direction to Normal..");
        levelCrashed = false;
        var brake = TrainBreakScript.Instance;
        brake?.UseBreak();
        brake?.PostBreak();
        freezeRigidBodies();
        UnFreezeRigidBodies();
        LevelEnabler.TrainDirection = 1;
        isReverse = false;
        var obstacle = TrainCollisionHandler.disabledCollider;
        if (obstacle != null) obstacle.enabled = true;
        TrainCollisionHandler.mee?.EnableCollider();
        var hit = TrainCollisionHandler.AiMovingTrainCollider;
        if (hit != null)
        {
            var mover = hit.transform.parent?.gameObject.GetComponent<AIWayPointMovement>();
            if (mover != null) { mover.OnRequestToSetInitialPosition(); mover.mb_IsStart = false; }
            TrainCollisionHandler.AiMovingTrainCollider = null;
        }
        if (crashResetAlertText != null) crashResetAlertText.enabled = false;
    }
}

public partial class GamePlayManager
{
    private RailVehicle PlayerVehicle() => (_trainMovementScript ?? TrainMovementScript.Instance)?.GetComponentInParent<RailVehicle>();

    /// <summary>The spur the train's front stands on (a junction's unswitched dead end), or null.</summary>
    private TrackSegment SpurUnderTrain()
    {
        var seg = PlayerVehicle()?.head.segment;
        return seg != null && seg.name != null && seg.name.StartsWith(TrackNames.SpurPrefix, StringComparison.Ordinal) && seg.previous.Count > 0 ? seg : null;
    }

    /// <summary>True once the train's front (the last of it off the spur when backing) is <see cref="SpurClearance"/> behind the spur's points.</summary>
    private bool ClearOf(TrackSegment spur)
    {
        var vehicle = PlayerVehicle();
        if (vehicle == null) return true;
        var head = vehicle.head;
        if (head.segment == spur) return false;
        return !spur.previous.Contains(head.segment) || head.segment.length - head.distance >= SpurClearance;
    }

    /// <summary>Throws the spur's junction for the main line, as a swipe would, and counts it as passed.</summary>
    private void SetPointsForMainLine(TrackSegment spur)
    {
        TrackChangeHandler handler = null;
        foreach (var rail in spur.railShapes)
            if ((handler = rail?.GetComponentInParent<TrackChangeHandler>()) != null) break;
        if (handler == null) return;
        bool spurCarries = false;
        foreach (var rail in spur.railShapes) spurCarries |= rail != null && rail.enabled;
        if (!spurCarries) return;
        handler.OnChangeTrackClick();
        if (handler.transform.childCount > 0) handler.transform.GetChild(0).gameObject.SetActive(false);
        var pattern = PatternManager.Instance?.Current;
        if (!levelManager.LevelMode && pattern != null && mi_DirectionChangeArrayVal < pattern._scrTrackChange.Count
            && pattern._scrTrackChange[mi_DirectionChangeArrayVal].trackChanger == handler)
            mi_DirectionChangeArrayVal++;
        mDirectionToChange = eDIRECTION_TO_CHANGE.None;
        Runtime.Log.Debug("--points set for the main line after a spur's end");
    }
}

/// <summary>
/// The crash popup's draining bar: when it runs out the run fails. It drains by time, not by
/// frames, so a fast display gives the player as long to decide as a slow one.
/// </summary>
public class LevelCrashTimer : Component
{
    public Image _timeProgress;
    public bool timerStarted;

    /// <summary>Fill taken per 1/60 s: the bar lasts 500 such steps, about 8.3 s.</summary>
    public const float DrainPerStep = 0.002f, StepSeconds = 1f / 60f;
    public const float DrainPerSecond = DrainPerStep / StepSeconds;

    public void StartTimer()
    {
        timerStarted = true;
        SetFill(1);
    }

    public void ResetTimer()
    {
        timerStarted = false;
        SetFill(1);
    }

    public float Fill => _timeProgress?.fillAmount ?? 0;

    public override void Update()
    {
        if (!timerStarted || _timeProgress == null) return;
        SetFill(_timeProgress.fillAmount - DrainPerSecond * Time.deltaTime);
        if (_timeProgress.fillAmount > 0) return;
        timerStarted = false;
        var handler = TrainCollisionHandler.mee;
        if (handler != null) handler.lFailCall(); else GamePlayManager.Instance?.OnLevelFailed();
    }

    private void SetFill(float f) { if (_timeProgress != null) _timeProgress.fillAmount = Math.Max(0, f); }
}
