/*
 * Checks delayed calls, coroutines and tweens by stepping a runtime by hand, so that no test waits
 * on a real clock. Apart from the ease check, a test gets a fresh runtime and an owner component
 * from Make, registers work against them, and moves time on with Run or Step. Callbacks write to
 * captured locals, which the asserts then read. Time scale is set on the runtime between runs,
 * which is how scaled and real time are told apart.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;

namespace Ironway.Tests.EngineCore;

public class SchedulerTweenTests
{
    private static (Runtime rt, Component owner) Make()
    {
        var rt = new Runtime { RethrowExceptions = true };
        // Has to come before the GameObject is built: its constructor is given no runtime, so it
        // depends on the current one.
        rt.MakeCurrent();
        var owner = new GameObject("owner").AddComponent(new Plain());
        return (rt, owner);
    }

    private sealed class Plain : Component { }

    private static void Run(Runtime rt, float seconds, float dt = 0.02f)
    {
        // The small margin absorbs float error in the summed t. A hundred additions of 0.01 can
        // land just under 1, and without the margin that would add a 101st step. Zero seconds
        // makes no step.
        for (float t = 0; t < seconds - 1e-4f; t += dt) rt.Step(dt);
    }

    [Fact]
    public void A_delayed_call_stands_still_at_time_scale_zero_unless_it_runs_on_real_time()
    {
        var (rt, owner) = Make();
        int scaled = 0, real = 0;
        rt.Scheduler.Invoke(owner, "scaled", 0.5f, () => scaled++);
        rt.Scheduler.Invoke(owner, "real", 0.5f, () => real++, realtime: true);
        rt.Time.timeScale = 0;
        Run(rt, 1f);
        Assert.Equal(0, scaled);
        Assert.Equal(1, real);
        rt.Time.timeScale = 1;
        // The frozen second counted for nothing, so the whole 0.5 s wait is still to run and 0.6 s
        // covers it.
        Run(rt, 0.6f);
        Assert.Equal(1, scaled);
    }

    [Fact]
    public void Cancelling_by_owner_and_name_leaves_other_calls()
    {
        var (rt, owner) = Make();
        var calls = new List<string>();
        rt.Scheduler.Invoke(owner, "a", 0.1f, () => calls.Add("a"));
        rt.Scheduler.Invoke(owner, "b", 0.1f, () => calls.Add("b"));
        rt.Scheduler.Invoke(owner, "a", 0.2f, () => calls.Add("a2"));
        Assert.True(rt.Scheduler.IsPending(owner, "a"));
        // One cancel drops both calls named "a", due at 0.1 and 0.2. The run of 0.5 s goes past
        // both, so a survivor would show in the list.
        rt.Scheduler.Cancel(owner, "a");
        Assert.False(rt.Scheduler.IsPending(owner, "a"));
        Run(rt, 0.5f);
        Assert.Equal(new[] { "b" }, calls);
    }

    [Fact]
    public void Repeating_calls_fire_each_period()
    {
        var (rt, owner) = Make();
        int n = 0;
        rt.Scheduler.InvokeRepeating(owner, "tick", 0.1f, 0.25f, () => n++);
        // The fifth call would be due at 1.1, well outside the run, so rounding of the steps
        // cannot change the count.
        Run(rt, 1.0f, 0.01f);
        Assert.Equal(4, n); // 0.1, 0.35, 0.6, 0.85
    }

    private static IEnumerator<object> Steps(List<string> log)
    {
        // Runs inside StartCoroutine, up to the first yield, so "start" is logged before any step.
        // Each later entry shows that the wait above it has ended.
        log.Add("start");
        yield return new WaitForSeconds(0.5f);
        log.Add("after scaled");
        yield return new WaitForSecondsRealtime(0.5f);
        log.Add("after real");
        yield return new WaitFrames(3);
        log.Add("after frames");
    }

    [Fact]
    public void Routines_wait_scaled_seconds_real_seconds_and_frames()
    {
        var (rt, owner) = Make();
        var log = new List<string>();
        owner.StartCoroutine(Steps(log));
        Assert.Equal(new[] { "start" }, log);
        rt.Time.timeScale = 0;
        Run(rt, 1f);
        Assert.Equal(new[] { "start" }, log);   // scaled wait frozen
        rt.Time.timeScale = 1;
        Run(rt, 0.5f);
        Assert.Equal(2, log.Count);
        rt.Time.timeScale = 0;                  // the real-time wait goes on while frozen
        // 0.6 s is 30 steps of 0.02: 25 for the real-time wait and 3 for the frame wait, which
        // also counts down at time scale zero.
        Run(rt, 0.6f);
        Assert.Equal(new[] { "start", "after scaled", "after real", "after frames" }, log);
    }

    [Fact]
    public void Routines_of_a_destroyed_owner_stop()
    {
        var (rt, owner) = Make();
        var log = new List<string>();
        owner.StartCoroutine(Steps(log));
        rt.Destroy(owner.gameObject);
        // Longer than the waits of Steps put together, about 1.06 s, so a routine still alive
        // would have logged more.
        Run(rt, 2f);
        Assert.Equal(new[] { "start" }, log);
    }

    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.5f, 5.0f)]
    [InlineData(1.0f, 10.0f)]
    [InlineData(2.0f, 10.0f)]
    public void A_linear_move_reaches_its_target_on_time(float elapsed, float expectedX)
    {
        var (rt, owner) = Make();
        var go = new GameObject("mover");
        Tween.MoveLocal(go.transform, new Vector3(10, 0, 0), 1f);
        Run(rt, elapsed, 0.01f);
        // Compared to one decimal. No ease is set, so 5 at half time also holds the default to
        // linear; the 2 s row shows that the move stops at its target.
        Assert.Equal(expectedX, go.transform.localPosition.X, 1);
    }

    [Fact]
    public void A_delayed_tween_waits_and_calls_back_once_on_completion()
    {
        var (rt, owner) = Make();
        float value = -1; int done = 0;
        Tween.Value(owner, 0, 1, 0.5f, v => value = v).SetDelay(0.5f).OnComplete(() => done++);
        Run(rt, 0.4f);
        Assert.Equal(-1, value);
        // About 0.75 s in total, less the 0.5 s delay, leaves half of the 0.5 s tween, hence a
        // value near 0.5.
        Run(rt, 0.35f);
        Assert.InRange(value, 0.4f, 0.6f);
        Run(rt, 1f);
        Assert.Equal(1, value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_on_real_time_runs_while_the_game_is_frozen()
    {
        var (rt, owner) = Make();
        float frozen = 0, real = 0;
        Tween.Value(owner, 0, 1, 0.5f, v => frozen = v);
        Tween.Value(owner, 0, 1, 0.5f, v => real = v).SetIgnoreTimeScale();
        rt.Time.timeScale = 0;
        Run(rt, 1f);
        Assert.Equal(0, frozen);
        Assert.Equal(1, real);
    }

    [Fact]
    public void A_ping_pong_loop_goes_back_and_forth()
    {
        var (rt, owner) = Make();
        float v = 0;
        Tween.Value(owner, 0, 1, 1f, x => v = x).SetLoop(LoopType.PingPong);
        Run(rt, 1.5f, 0.01f);
        Assert.InRange(v, 0.4f, 0.6f);
        // At 1.95 s the value is on its way back down, near 0.05.
        Run(rt, 0.45f, 0.01f);
        Assert.InRange(v, 0f, 0.1f);
    }

    [Fact]
    public void A_kept_handle_started_again_runs_once_from_its_start_whatever_state_it_was_in()
    {
        var (rt, owner) = Make();
        float v = -1;
        Action<float> set = x => v = x;
        var h = Tween.Value(owner, 0, 10, 1f, set, null);
        Run(rt, 0.5f, 0.01f);
        // while running: from the start again, at the usual pace (listed once, not twice)
        Assert.Same(h, Tween.Value(owner, 0, 10, 1f, set, h));
        Run(rt, 0.5f, 0.01f);
        // A handle listed twice would advance twice a step and be at 10 by now, as would one that
        // had carried on from 5.
        Assert.InRange(v, 4.5f, 5.5f);
        Assert.Equal(1, rt.Tweens.Count);
        // killed and started again before a tick dropped it: it still runs
        h.Kill();
        Tween.Value(owner, 0, 10, 1f, set, h);
        Run(rt, 0.25f, 0.01f);
        Assert.InRange(v, 2f, 3f);
        Run(rt, 1f);
        Assert.Equal(10, v);
        Assert.Equal(0, rt.Tweens.Count);

        // from its own completion: the new run starts with the next tick and keeps none of the old callbacks
        int done = 0;
        // The restart inside the callback sets no OnComplete. Were the old one kept, done would
        // reach 2 when the second run ends.
        Tween.Value(owner, 0, 10, 0.1f, set, h).OnComplete(() => { done++; Tween.Value(owner, 20, 30, 0.1f, set, h); });
        while (done == 0) rt.Step(0.01f);
        Assert.Equal(10, v);
        // One step is a tenth of the 0.1 s run, so the value goes from 20 to about 21.
        rt.Step(0.01f);
        Assert.InRange(v, 20.5f, 21.5f);
        Run(rt, 0.5f);
        Assert.Equal(30, v);
        Assert.Equal(1, done);
        Assert.Equal(0, rt.Tweens.Count);

        // a kept gate swing turns from where the arm stands when it starts
        var arm = new GameObject("arm");
        arm.transform.localEulerAngles = new Vector3(310, 0, 0);
        var swing = Tween.RotateLocal(arm.transform, Vector3.Zero, 1f, null);
        Run(rt, 1.2f);
        arm.transform.localEulerAngles = new Vector3(310, 0, 0);
        Tween.RotateLocal(arm.transform, Vector3.Zero, 1f, swing);
        Run(rt, 0.5f, 0.01f);
        // Halfway from 310 to 360 is 335, the short way round. Turning down through 180 would give
        // 155.
        Assert.InRange(arm.transform.localEulerAngles.X, 330, 340);
    }

    [Theory]
    [InlineData(Ease.Linear)] [InlineData(Ease.EaseOutBack)] [InlineData(Ease.EaseInOutSine)] [InlineData(Ease.Spring)] [InlineData(Ease.EaseOutBounce)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease e)
    {
        // Only the two ends are compared, to two decimals; in between, a curve such as EaseOutBack
        // may pass 1.
        Assert.Equal(0, Easing.Evaluate(e, 0), 2);
        Assert.Equal(1, Easing.Evaluate(e, 1), 2);
    }
}
