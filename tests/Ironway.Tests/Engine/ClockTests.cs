using Ironway.Engine;
using Ironway.Engine.Input;

namespace Ironway.Tests.EngineCore;

/// <summary>The clocks over long runs, when a delay starts counting, and keys from two sources.</summary>
public class ClockTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    [InlineData(1f / 144f, 1f)]
    public void A_day_of_frames_neither_drifts_nor_stops_the_clocks_and_takes_one_fixed_step_per_step_of_time(float dt, float timeScale)
    {
        var t = new GameTime { fixedDeltaTime = dt, timeScale = timeScale };
        long frames = (long)Math.Round(24 * 3600 / dt);
        long fixedSteps = 0, framesWithoutStep = 0;
        for (long i = 0; i < frames; i++)
        {
            t.BeginFrame(dt);
            int steps = 0;
            while (t.TakeFixedStep()) { steps++; t.BeginPhysicsStep(dt); t.EndPhysicsStep(); }
            fixedSteps += steps;
            if (steps == 0) framesWithoutStep++;
        }
        double expected = frames * (double)dt;
        Assert.InRange(t.unscaledTimeAsDouble, expected - 1e-3, expected + 1e-3);
        Assert.InRange(t.timeAsDouble, expected * timeScale - 1e-3, expected * timeScale + 1e-3);
        Assert.InRange(t.fixedTimeAsDouble, expected * timeScale - 1e-3, expected * timeScale + 1e-3);
        Assert.InRange(fixedSteps, (long)(frames * timeScale) - 1, (long)(frames * timeScale) + 1);
        // at full speed every frame steps the physics once, never skipping one to catch up later
        if (timeScale == 1) Assert.Equal(0, framesWithoutStep);
        Assert.Equal((float)t.unscaledTimeAsDouble, t.unscaledTime);
    }

    [Fact]
    public void Past_six_days_the_clock_still_moves_every_frame()
    {
        // a float clock summed frame by frame stops at 524,288 s: 1/60 s is less than half its step there
        var t = new GameTime();
        t.maximumDeltaTime = 1e6f;
        t.BeginFrame(524_288);
        double before = t.unscaledTimeAsDouble;
        for (int i = 0; i < 600; i++) t.BeginFrame(Dt);
        Assert.Equal(before + 600 * (double)Dt, t.unscaledTimeAsDouble, 6);
    }

    public enum Where { PhysicsStep, PerFrame, LateInFrame, BetweenFrames }

    private sealed class Asker : Component
    {
        public Where where;
        public int askAtFrame;
        public bool routine;
        public int firedAtFrame = -1;

        public override void FixedUpdate() { if (where == Where.PhysicsStep) MaybeAsk(); }
        public override void Update() { if (where == Where.PerFrame) MaybeAsk(); }
        public override void LateUpdate() { if (where == Where.LateInFrame) MaybeAsk(); }

        public void MaybeAsk()
        {
            if (Time.frameCount != askAtFrame) return;
            if (routine) StartCoroutine(Wait());
            else Runtime.Scheduler.Invoke(this, "fire", 0.5f, () => firedAtFrame = Time.frameCount);
        }

        private IEnumerator<object> Wait()
        {
            yield return new WaitForSeconds(0.5f);
            firedAtFrame = Time.frameCount;
        }
    }

    [Theory]
    [InlineData(Where.PhysicsStep, false)]
    [InlineData(Where.PerFrame, false)]
    [InlineData(Where.LateInFrame, false)]
    [InlineData(Where.BetweenFrames, false)]
    [InlineData(Where.PhysicsStep, true)]
    [InlineData(Where.PerFrame, true)]
    [InlineData(Where.LateInFrame, true)]
    [InlineData(Where.BetweenFrames, true)]
    public void Half_a_second_is_thirty_frames_wherever_the_delay_was_asked_for(Where where, bool routine)
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        var asker = new GameObject("asker").AddComponent(new Asker { where = where, askAtFrame = 10, routine = routine });
        for (int i = 0; i < 60; i++)
        {
            rt.Step(Dt);
            if (where == Where.BetweenFrames) asker.MaybeAsk();
        }
        Assert.Equal(40, asker.firedAtFrame);
    }

    // ------------------------------------------------------------------ keys

    public static TheoryData<string, bool, bool, bool> KeySequences => new()
    {
        // S/K = script/keyboard, + down, - up; per frame, separated by spaces. Expect: held, pressed, released in the last frame
        { "S+ K- K- K-", true, false, false },    // a scripted hold survives the idle keyboard copied in every frame
        { "K+ S- K+", true, false, false },        // a real key works while a script runs
        { "S+ K+ S- K+", true, false, false },     // held by both, released by one: still held
        { "S+ K+ S- K-", false, false, true },     // released by both: up, once
        { "K- S+", true, true, false },            // pressed once, when the first source holds it
        { "S+ K+", true, false, false },           // the second source adds no second press
    };

    [Theory]
    [MemberData(nameof(KeySequences))]
    public void Script_keys_and_keyboard_keys_combine(string frames, bool held, bool pressed, bool released)
    {
        var rt = new Runtime();
        rt.MakeCurrent();
        var steps = frames.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            if (i > 0) rt.Step(Dt);
            rt.Input.SetKey(Key.Space, steps[i][1] == '+', steps[i][0] == 'S' ? KeySource.Script : KeySource.Keyboard);
        }
        Assert.Equal((held, pressed, released), (rt.Input.GetKey(Key.Space), rt.Input.GetKeyDown(Key.Space), rt.Input.GetKeyUp(Key.Space)));
    }
}
