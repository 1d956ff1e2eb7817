using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.Tweens;

namespace Ironway.Game.Ui.Effects;

/// <summary>
/// The jolt of a hit: the drawing camera shakes hard and settles within a fraction of a second.
/// The shake is a tween, so it runs after the camera has placed itself for the frame and only
/// adds its offset on top.
/// </summary>
public static class CrashImpact
{
    public const float Seconds = 0.7f;
    /// <summary>Largest offset of the camera, in metres.</summary>
    public const float Amplitude = 0.6f;

    public static TweenHandle Shake(Runtime rt)
    {
        Camera cam = null;
        foreach (var c in rt.FindObjectsOfType<Camera>())
            if (c.isActiveAndEnabled && (cam == null || c.depth > cam.depth)) cam = c;
        if (cam == null) return null;
        var tr = cam.transform;
        return Tween.Value(cam, 0, 1, Seconds, t => tr.position += Offset(t)).SetEase(Ease.Linear);
    }

    /// <summary>The offset at a moment of the shake (0 … 1): quick, uneven wobbles that die away.</summary>
    public static Vector3 Offset(float t)
    {
        float fade = (1 - t) * (1 - t);
        float w = t * Seconds * 60f;
        return Amplitude * fade * new Vector3(MathF.Sin(w * 1.9f), MathF.Sin(w * 2.6f + 1.3f) * 0.7f, MathF.Sin(w * 1.3f + 2.1f) * 0.4f);
    }
}
