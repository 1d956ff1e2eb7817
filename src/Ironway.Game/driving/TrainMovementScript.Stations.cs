using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.Driving;

public partial class TrainMovementScript
{
    /// <summary>The fastest the first wheel may still roll for a standstill to count as a station stop.</summary>
    public const float StationStopWheelSpeed = 1f;

    /// <summary>After each speed update: a standstill inside a station's stop zone is a station stop.</summary>
    public void CheckForStationStop()
    {
        if (IsAITrain || GlobalVariables.isMultiPlayerMode || GlobalVariables.mGameState != eGAME_STATE.GamePlay) return;
        if (m_fTrainSpeed != 0) return;
        var handler = _scrEngineColliderScript ?? GetComponent<TrainCollisionHandler>();
        if (handler == null || !handler.mb_IsStationTriggered) return;
        // the speed measure rounds a creeping train down to 0; the wheel itself must be all but still
        if (_WheelRigidBodys.Count == 0 || _WheelRigidBodys[0].velocity.Length() > StationStopWheelSpeed) return;

        handler.mb_IsStationTriggered = false;
        var gm = GamePlayManager.Instance;
        if (Runtime.Log.Enabled) Runtime.Log.Debug("--OnStationStop.. isReverse" + (gm != null && gm.isReverse));
        if (gm == null || gm.isReverse || gm.levelCrashed) return;
        gm.OnStationStop();
        handler.DisableCollider();
    }
}
