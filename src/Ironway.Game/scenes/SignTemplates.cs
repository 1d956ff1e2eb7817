using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;
using Ironway.Game.World;

namespace Ironway.Game.Scenes;

/// <summary>Lineside signs.</summary>
public static class SignTemplates
{
    private static readonly Material White = new("baked", Color.White);
    private static readonly Lazy<SpeedSignModel> Model = new(() => SignalMeshes.SpeedSign());

    /// <summary>
    /// A speed-limit sign on the right of the line at <paramref name="distance"/>, facing the train,
    /// with the volume that sets the new limit as the engine passes it.
    /// </summary>
    public static TriggerPropertiesForTrain SpeedLimit(RunScene run, float distance, int limit)
    {
        var model = Model.Value;
        var trigger = run.Trigger("SpeedLimit" + limit, distance, eTRIGGER_STATE.SpeedLimiter, 2f);
        trigger.SpeedLimit = limit;
        var sign = run.Place("SpeedSign", 0, 0, 0, trigger.gameObject);
        sign.transform.localPosition = new Vector3(3.3f, TrackMeshes.FormationLevel, 0);
        sign.transform.localRotation = Quaternion.Identity;
        sign.AddComponent(new MeshRenderer { mesh = model.mesh, material = White });
        var face = new GameObject("SignFace", sign.transform);
        face.transform.localPosition = model.faceCentre + new Vector3(0, 0, -0.01f);
        face.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // read from the oncoming train
        var text = face.AddComponent(new WorldText { text = "", color = new Color(0.08f, 0.08f, 0.1f), height = model.faceRadius * 0.9f });
        trigger.gameObject.AddComponent(new TriggerTextureChanges { _scr = trigger, _tex = text });
        return trigger;
    }
}
