using System.Numerics;
using Ironway.Engine;

namespace Ironway.Game;

/// <summary>
/// The small sums the cameras share: angles the short way round, smoothing and inertia that
/// feel the same at every frame rate, and the screen area where touches steer a camera.
/// </summary>
public static class CameraMath
{
    /// <summary>The frame rate the per-frame gains and decays are tuned for.</summary>
    public const float ReferenceFps = 60f;

    /// <summary>How many reference frames <paramref name="dt"/> seconds make.</summary>
    public static float Frames(float dt) => dt * ReferenceFps;

    /// <summary>What a per-reference-frame factor (0.9: lose 10 % a frame) amounts to over <paramref name="dt"/> seconds.</summary>
    public static float Decay(float perFrame, float dt) => MathF.Pow(perFrame, Frames(dt));

    /// <summary>The share of the remaining way a follow at <paramref name="rate"/> per second covers in <paramref name="dt"/>.</summary>
    public static float Blend(float rate, float dt) => rate <= 0 || dt <= 0 ? 0 : 1f - MathF.Exp(-rate * dt);

    /// <summary>The signed turn from <paramref name="from"/> to <paramref name="to"/> (degrees), never more than half a turn.</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = MathX.Wrap360(to - from);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>From <paramref name="current"/> toward <paramref name="wanted"/> by the share <paramref name="t"/> (0..1), the short way round.</summary>
    public static float LerpAngle(float current, float wanted, float t) => current + DeltaAngle(current, wanted) * MathX.Clamp01(t);

    /// <summary>The heading of a direction: degrees from +z toward +x.</summary>
    public static float YawOf(Vector3 forward) => MathX.Wrap360(MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg);

    /// <summary>
    /// The area of a W × H screen in which touches move the gameplay camera, with y counted up
    /// from the bottom edge: clear of the brake on the left, the accelerator on the right, the
    /// readouts at the top and the junction swipe at the bottom.
    /// </summary>
    public static (float xMin, float xMax, float yMin, float yMax) TouchArea(float w, float h)
        => (w * 0.125f, w - w / 3.1f, h / 5f, h - h / 6f);

    /// <summary>A screen position (y down) as the cameras count it (y up from the bottom edge).</summary>
    public static Vector3 ScreenUp(Vector2 pointer, float screenHeight) => new(pointer.X, screenHeight - pointer.Y, 0);
}
