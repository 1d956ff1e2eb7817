using Ironway.Engine;
using Ironway.Engine.Physics;

namespace Ironway.Game;

/// <summary>The train's handler of trigger volumes and obstacle contacts.</summary>
public partial class TrainCollisionHandler : Component
{
    public static TrainCollisionHandler mee;
    public bool IsEngine;
    public bool mb_IsStationTriggered;
    public Collider _cCollider;
    public static Collider finalStopCol;
    public string _sObstacleTag = "Obstacle";
    public static Collider disabledCollider;
    public static Collider AiMovingTrainCollider;

    public override void Start() { mee = this; }

    /// <summary>The run fails (the first failure of a single-player run offers the crash popup).</summary>
    public void lFailCall() => GamePlayManager.Instance?.OnLevelFailed();
}
