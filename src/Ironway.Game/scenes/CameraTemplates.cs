using Ironway.Engine;
using Ironway.Game.Cameras;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.World;

namespace Ironway.Game.Scenes;

/// <summary>The track cameras: a stretch watched from beside the line (bridges) or from the cab, and the tunnels.</summary>
public static class CameraTemplates
{
    /// <summary>How far to the right of the line a bridge camera's spot stands, and how high.</summary>
    public const float SpotSide = 16f, SpotUp = 2f;

    /// <summary>
    /// A stretch from <paramref name="from"/> to <paramref name="to"/> along the line watched by a
    /// track camera: the bridge view when <paramref name="fromSpot"/> (a spot beside the line), the
    /// driver's seat otherwise. The camera button waits until the train has left the stretch.
    /// </summary>
    public static (TriggerPropertiesForTrain entry, TriggerPropertiesForTrain exit) StaticCamera(RunScene run, float from, float to, bool fromSpot = true, GameObject parent = null)
    {
        var entry = run.Trigger(CameraNames.StaticCameraEntry, from, eTRIGGER_STATE.StaticCameraEntry, 2f, parent);
        var camera = entry.gameObject.AddComponent(new TrainStaticCamera());
        if (fromSpot) camera._staticCameraTransform = run.Place(CameraNames.StaticCameraSpot, (from + to) * 0.5f, SpotSide, SpotUp, entry.gameObject).transform;
        var exit = run.Trigger(CameraNames.StaticCameraExit, to, eTRIGGER_STATE.StaticCameraExit, 2f, parent);
        return (entry, exit);
    }

    /// <summary>The volumes at the mouths of a tunnel from <paramref name="from"/> to <paramref name="to"/>: inside, the view follows low and does not turn.</summary>
    public static (TriggerPropertiesForTrain entry, TriggerPropertiesForTrain exit) TunnelCamera(RunScene run, float from, float to, GameObject parent = null)
    {
        var entry = run.Trigger(CameraNames.TunnelCameraEntry, from, eTRIGGER_STATE.TunnelStaticCameraEntry, 2f, parent);
        var exit = run.Trigger(CameraNames.TunnelCameraExit, to, eTRIGGER_STATE.TunnelStaticCameraExit, 2f, parent);
        return (entry, exit);
    }
}
