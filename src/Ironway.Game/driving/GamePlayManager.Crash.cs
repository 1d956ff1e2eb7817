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
        if (!levelCrashed || isReverse) return;   // a late answer after the run ended or already continued
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
        StopTrainImediatly();
        TakeReverseDirection();
        _LevelCrashed?.GetComponentInChildren<LevelCrashTimer>(true)?.ResetTimer();
    }

    public void TakeReverseDirection()
    {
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
