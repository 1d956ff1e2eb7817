namespace Ironway.Engine;

/// <summary>
/// The clocks of one runtime. Scaled time stands still at time scale 0.
/// The clocks and the physics accumulator are kept in double precision, so a run of days
/// neither drifts nor stops; the float values the game reads are derived from them.
/// </summary>
public sealed class GameTime
{
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>Scaled seconds since the runtime started.</summary>
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;
    public float fixedTime => (float)fixedTimeAsDouble;
    public double timeAsDouble { get; private set; }
    public double unscaledTimeAsDouble { get; private set; }
    public double fixedTimeAsDouble { get; private set; }
    public int frameCount { get; internal set; }
    /// <summary>Largest frame time the simulation accepts (a stall never explodes the physics).</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;
    /// <summary>Most fixed steps one frame runs; a longer backlog is dropped.</summary>
    public const int MaximumFixedStepsPerFrame = 8;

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

    private double _fixedAccumulator;
    private int _fixedStepsThisFrame;

    /// <summary>Advance the clocks by one frame of <paramref name="frameSeconds"/> real seconds (clamped).</summary>
    internal void BeginFrame(double frameSeconds)
    {
        double raw = Math.Min(Math.Max(frameSeconds, 0), maximumDeltaTime);
        double scaled = raw * _timeScale;
        unscaledDeltaTime = (float)raw;
        deltaTime = (float)scaled;
        frameDelta = deltaTime;
        unscaledTimeAsDouble += raw;
        timeAsDouble += scaled;
        frameCount++;
        _fixedAccumulator += scaled;
        _fixedStepsThisFrame = 0;
    }

    /// <summary>
    /// True when the frame owes another fixed step (and books it). After the most steps a frame
    /// may take, the rest of the backlog is dropped so a stall never snowballs.
    /// </summary>
    internal bool TakeFixedStep()
    {
        if (_fixedStepsThisFrame >= MaximumFixedStepsPerFrame) { _fixedAccumulator = 0; return false; }
        double h = fixedDeltaTime;
        if (_fixedAccumulator < h * (1 - 1e-6)) return false;
        _fixedAccumulator -= h;
        _fixedStepsThisFrame++;
        return true;
    }

    /// <summary>Enter a physics step of <paramref name="h"/> seconds.</summary>
    internal void BeginPhysicsStep(float h)
    {
        inFixedStep = true;
        deltaTime = h;
        fixedTimeAsDouble += h;
    }

    internal void EndPhysicsStep()
    {
        inFixedStep = false;
        deltaTime = frameDelta;
    }
}
