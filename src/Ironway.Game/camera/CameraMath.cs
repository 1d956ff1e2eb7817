using System.Numerics;
using Ironway.Engine;

namespace Ironway.Game.Cameras;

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

    /// <summary>
    /// Moves an inertial value for one frame of <paramref name="dt"/> seconds and returns how far it
    /// went. <paramref name="speed"/> is per frame of 1/60 s and loses the share 1 − <paramref name="perFrame"/>
    /// each such frame, before that frame's step (a drag's speed of 4 moves 3.6 in its first frame
    /// at 0.9). A <paramref name="fresh"/> speed was set by this frame's drag: it holds through the
    /// frame, as if set afresh every 1/60 s. At 60 frames/s this is the plain per-frame rule; at any
    /// other rate the same drag covers the same way and its glide lasts as long in game time.
    /// </summary>
    public static float Glide(ref float speed, float perFrame, float dt, bool fresh)
    {
        float n = Frames(dt);
        if (n <= 0) return 0;
        float moved;
        if (fresh) moved = speed * perFrame * n;
        else moved = perFrame >= 1f ? speed * n : speed * perFrame * (1f - MathF.Pow(perFrame, n)) / (1f - perFrame);
        speed *= fresh ? perFrame : MathF.Pow(perFrame, n);
        return moved;
    }

    /// <summary>
    /// The share of the remaining way a follow at <paramref name="rate"/> per second covers in
    /// <paramref name="dt"/>: rate × dt (at most all of it) in a frame of 1/60 s, and the same
    /// glide in game time at any other frame rate.
    /// </summary>
    public static float Blend(float rate, float dt)
    {
        if (rate <= 0 || dt <= 0) return 0;
        float perFrame = MathF.Min(1f, rate / ReferenceFps);
        return perFrame >= 1f ? 1f : 1f - MathF.Pow(1f - perFrame, Frames(dt));
    }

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
