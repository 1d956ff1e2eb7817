/*
 * Pins down when a runtime calls the hooks of its components, and what a scene load keeps or
 * drops. Probes append each hook call to a list as tag:hook; a test builds objects, advances the
 * runtime with Step and compares the list, clearing it in between to isolate the effect of one
 * change. The scene tests register builder callbacks instead and look the objects up by name.
 */
using Ironway.Engine;

namespace Ironway.Tests.EngineCore;

public class LifecycleTests
{
    /// <summary>
    /// The list comes from the test, so several probes can write into one sequence and the order
    /// between objects shows too.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Log;
        public readonly string Tag;
        public Probe(List<string> log, string tag) { Log = log; Tag = tag; }
        public override void Awake() => Log.Add(Tag + ":Awake");
        public override void OnEnable() => Log.Add(Tag + ":OnEnable");
        public override void Start() => Log.Add(Tag + ":Start");
        public override void Update() => Log.Add(Tag + ":Update");
        public override void FixedUpdate() => Log.Add(Tag + ":FixedUpdate");
        public override void LateUpdate() => Log.Add(Tag + ":LateUpdate");
        public override void OnDisable() => Log.Add(Tag + ":OnDisable");
        public override void OnDestroy() => Log.Add(Tag + ":OnDestroy");
    }

    [Fact]
    public void A_frame_runs_fixed_steps_then_update_then_late_update()
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        // Equal to the length of the frame stepped below, so that frame owes exactly one
        // FixedUpdate.
        rt.Time.fixedDeltaTime = 1 / 60f;
        var log = new List<string>();
        new GameObject("a").AddComponent(new Probe(log, "a"));
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, log);
    }

    [Fact]
    public void Objects_built_together_wake_after_all_links_are_set()
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        var log = new List<string>();
        Probe second = null;
        // Until EndBuild a new component gets neither Awake nor OnEnable, so "built a" is logged
        // first. EndBuild then wakes a completely before b; no Start appears because no frame is
        // stepped.
        rt.BeginBuild();
        var a = new GameObject("a").AddComponent(new Probe(log, "a"));
        log.Add("built a");
        second = new GameObject("b").AddComponent(new Probe(log, "b"));
        rt.EndBuild();
        Assert.Equal(new[] { "built a", "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable" }, log);
    }

    [Fact]
    public void Inactive_objects_get_no_calls_until_activated()
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        var log = new List<string>();
        var parent = new GameObject("parent");
        // Switched off before the child exists, so the probe joins an inactive branch and even its
        // Awake has to wait for activation.
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform);
        child.AddComponent(new Probe(log, "c"));
        rt.Step(1 / 60f);
        Assert.Empty(log);
        parent.SetActive(true);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:FixedUpdate", "c:Update", "c:LateUpdate" }, log);
        log.Clear();
        parent.SetActive(false);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "c:OnDisable" }, log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_stops_calls()
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        var log = new List<string>();
        var go = new GameObject("x");
        go.AddComponent(new Probe(log, "x"));
        rt.Step(1 / 60f);
        log.Clear();
        // Destroys x from within a frame's Update. x may still get calls during that frame, so the
        // log is only searched for OnDestroy; the next frame must add nothing.
        var killer = new GameObject("killer").AddComponent(new ActionComponent(() => rt.Destroy(go)));
        rt.Step(1 / 60f);
        Assert.Contains("x:OnDestroy", log);
        Assert.True(go.IsDestroyed);
        Assert.Null(rt.Find("x"));
        log.Clear();
        rt.Step(1 / 60f);
        Assert.Empty(log);
    }

    [Fact]
    public void Loading_a_scene_keeps_objects_marked_to_survive()
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        rt.RegisterScene("one", 0, r => { new GameObject("inOne"); var keep = new GameObject("keeper"); r.DontDestroyOnLoad(keep); });
        rt.RegisterScene("two", 1, r => new GameObject("inTwo"));
        rt.LoadScene("one");
        Assert.NotNull(rt.Find("inOne"));
        rt.LoadScene(1);
        Assert.Null(rt.Find("inOne"));
        Assert.NotNull(rt.Find("inTwo"));
        Assert.NotNull(rt.Find("keeper"));
        Assert.Equal("two", rt.ActiveScene.name);
    }

    [Fact]
    public void A_background_load_reports_progress_and_then_switches()
    {
        var rt = new Runtime { RethrowExceptions = true };
        rt.MakeCurrent();
        rt.RegisterScene("a", 0, r => new GameObject("A"));
        rt.RegisterScene("b", 1, r => new GameObject("B"));
        rt.LoadScene("a");
        var op = rt.LoadSceneAsync("b");
        // Starts at -1 so that a first progress of 0 passes the check against going backwards.
        float last = -1;
        int frames = 0;
        // A finished load ends the loop before frames is raised, so frames equals the steps taken
        // and the last check asks for at least three. The cap turns a load that never finishes
        // into a failed assertion instead of a hang.
        while (!op.isDone && frames++ < 100) { rt.Step(1 / 60f); Assert.True(op.progress >= last); last = op.progress; }
        Assert.True(op.isDone);
        Assert.Equal("b", rt.ActiveScene.name);
        Assert.True(frames > 2);
    }

    private sealed class ActionComponent(Action a) : Component
    {
        /// <summary>
        /// Set before the action runs, so an action that throws is not repeated on the next frame.
        /// </summary>
        private bool _done;
        public override void Update() { if (!_done) { _done = true; a(); } }
    }
}
