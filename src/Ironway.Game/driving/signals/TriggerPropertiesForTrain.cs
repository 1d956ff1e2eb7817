using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Game.Core;

namespace Ironway.Game.Driving.Signals;

/// <summary>What a trigger volume laid along the track means to the train.</summary>
public class TriggerPropertiesForTrain : Component
{
    public eTRIGGER_STATE mTriggerState;
    public int SpeedLimit;
    public eDIRECTION_TO_CHANGE mDirection;
    public bool mb_IsFakeDirectionAvalaiable;
    public eDIRECTION_TO_CHANGE mFakeDirection;

    public override void Start()
    {
        // junction approach volumes may ship switched off in the templates
        if (!GlobalVariables.isMultiPlayerMode && mTriggerState == eTRIGGER_STATE.DirectionChangeEnable)
        {
            var box = GetComponent<BoxCollider>();
            if (box != null) box.enabled = true;
        }
    }
}
