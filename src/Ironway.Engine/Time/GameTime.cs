namespace Ironway.Engine;

/// <summary>The clocks of one runtime. Scaled time stands still at time scale 0.</summary>
public sealed class GameTime
{
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>Scaled time since the runtime started.</summary>
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedTime { get; internal set; }
    /// <summary>Seconds of scaled game time, as a double so long runs keep precision.</summary>
    public double gameTime { get; internal set; }
    public int frameCount { get; internal set; }
    /// <summary>Largest frame time the simulation accepts (a stall never explodes the physics).</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;

    private float _timeScale = 1f;
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>
    /// When set, every frame runs its physics as one step of the frame's own time (split into
    /// steps of at most <see cref="maximumPhysicsStep"/>) instead of fixed steps. Motion then
    /// changes every drawn frame, which is smoother on displays faster than the fixed step.
    /// </summary>
    public bool physicsStepPerFrame { get; set; }
    public float maximumPhysicsStep { get; set; } = 1f / 30f;

    /// <summary>True while a fixed step runs (deltaTime then reads the fixed step).</summary>
    public bool inFixedStep { get; internal set; }
    internal float frameDelta;
}
