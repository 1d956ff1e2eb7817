using System.Numerics;
using Ironway.Engine.Audio;
using Ironway.Engine.Input;
using Ironway.Engine.Physics;
using Ironway.Engine.Prefs;
using Ironway.Engine.Render;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;

namespace Ironway.Engine;

/// <summary>
/// One running game: the scene objects, the clocks, the scheduler, tweens, physics, UI,
/// input, audio and services, and the frame loop that drives them in a fixed order.
/// The platform (window, renderer, audio device) only talks to it through small interfaces.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime _current;
    /// <summary>The runtime that new scene objects join: the one that is building or stepping on this thread.</summary>
    public static Runtime Current => _current;
    internal static Runtime Building => _current;

    public GameTime Time { get; } = new();
    public Scheduler Scheduler { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UISystem UI { get; }
    public InputState Input { get; } = new();
    public AudioSystem Audio { get; }
    public IPreferenceStore Prefs { get; set; }
    public GameRandom Random { get; set; } = new(1);
    public AppInfo App { get; } = new();
    public DebugLog Log { get; } = new();
    public RenderSettings RenderSettings { get; } = new();
    /// <summary>The enabled renderers, cameras, lights, effects and texts, kept as they come and go.</summary>
    public DrawList Draw { get; } = new();
    /// <summary>Makes render meshes on worker threads and hands them over between frames.</summary>
    public MeshBaker Meshes { get; }

    /// <summary>Rethrow exceptions raised by components (tests) instead of logging them (the game).</summary>
    public bool RethrowExceptions { get; set; }
    public int ErrorCount { get; private set; }

    // ------------------------------------------------------------------ the world's origin

    /// <summary>
    /// How far the world has been moved back towards the origin in all (x and z): a position as it
    /// was laid is the position now plus this. Far from the origin a float no longer holds a
    /// position finely enough for smooth motion, so a long run moves the world back now and then.
    /// </summary>
    public Vector3 OriginOffset { get; private set; }

    /// <summary>
    /// Moves every object in the world (every root that is not part of the UI) by minus
    /// <paramref name="by"/> on x and z, in one step between frames' work. What follows a
    /// transform follows with it; world-space tweens keep their paths by <see cref="OriginOffset"/>.
    /// </summary>
    public void ShiftOrigin(Vector3 by)
    {
        by.Y = 0;
        if (by == Vector3.Zero) return;
        _shiftedVehicles.Clear();
        ShiftRoots(_active, by);
        ShiftRoots(_persistent, by);
        OriginOffset += by;
        // a vehicle's cars stand where its track now lies
        foreach (var v in _shiftedVehicles) v.UpdatePoses();
        _shiftedVehicles.Clear();
    }

    private readonly List<RailVehicle> _shiftedVehicles = new(8);

    private void ShiftRoots(Scene scene, Vector3 by)
    {
        if (scene == null) return;
        var objects = scene._objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go._destroyed || go.transform.parent != null) continue;
            if (go.GetComponent<UI.RectTransform>() != null || go.GetComponent<UI.Canvas>() != null) continue;
            var vehicle = go.GetComponent<RailVehicle>();
            if (vehicle != null)
            {
                // a train's holder stays put: its cars are posed from the track in its space, which
                // would put them far out in it; what else hangs under it moves
                var inHolder = Vector3.Transform(by, Quaternion.Inverse(go.transform.rotation));
                for (int c = 0; c < go.transform.childCount; c++)
                {
                    var child = go.transform.GetChild(c);
                    bool isCar = false;
                    foreach (var car in vehicle.cars) isCar |= car.transform == child;
                    if (!isCar) child.localPosition -= inHolder;
                }
                _shiftedVehicles.Add(vehicle);
                continue;
            }
            ShiftTree(go.transform, by);
        }
    }

    // An empty holder at the origin (the track pieces' folder) stays there and its children move:
    // moving the holder instead would leave them far out in its space, as coarse as before.
    private static void ShiftTree(Transform t, Vector3 by)
    {
        if (t.gameObject._components.Count == 0 && t.childCount > 0 && t.localPosition == Vector3.Zero
            && t.localRotation == Quaternion.Identity && t.localScale == Vector3.One)
        {
            for (int i = 0; i < t.childCount; i++) ShiftTree(t.GetChild(i), by);
            return;
        }
        t.localPosition -= by;
    }

    private readonly Scene _persistent = new("DontDestroyOnLoad", -1);
    private Scene _active;
    private readonly Dictionary<string, SceneDefinition> _scenesByName = new();
    private readonly Dictionary<int, SceneDefinition> _scenesByIndex = new();
    /// <summary>Builds a stand-in for a scene name that is not registered.</summary>
    public Action<Runtime, string> MissingSceneBuilder { get; set; }
    public event Action<Scene> SceneLoaded;

    // room for a scene's components made up front: a track piece woken in play grows no list
    private const int ComponentRoom = 2048;
    private readonly List<Component> _update = new(ComponentRoom);
    private readonly List<Component> _fixed = new(ComponentRoom / 4);
    private readonly List<Component> _late = new(ComponentRoom / 4);
    private readonly List<Component> _startQueue = new(ComponentRoom / 4);
    private readonly List<GameObject> _pendingAwake = new();
    private readonly List<GameObject> _destroyQueue = new();
    private int _buildDepth;
    private string _pendingScene;
    private readonly List<SceneLoad> _backgroundLoads = new();

    /// <summary>
    /// A new runtime is not current anywhere: stepping it, building in it or <see cref="MakeCurrent"/>
    /// makes it the runtime of the calling thread, so making a second one never switches the first away.
    /// </summary>
    public Runtime()
    {
        // the runtime's table of type-check answers at its full size before the first frame: it never grows in play
        CastCacheWarmUp.Ensure();
        Scheduler = new Scheduler(this);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
        Audio = new AudioSystem();
        Prefs = new MemoryPreferenceStore();
        Meshes = new MeshBaker(this);
    }

    /// <summary>Make this the runtime new objects join on this thread.</summary>
    public void MakeCurrent() { _current = this; OwnerThread = Environment.CurrentManagedThreadId; }

    /// <summary>The thread that last made this runtime current (its main thread); 0 before that.</summary>
    public int OwnerThread { get; private set; }

    // ------------------------------------------------------------------ the one door back into the frame

    private readonly object _postedLock = new();
    private List<Action> _posted = new();
    private List<Action> _running = new();

    /// <summary>
    /// Hands work to the game from any thread (a web answer, a worker's result): it runs at the top of
    /// the next <see cref="Step"/>, with this runtime current, in the order posted. This queue is the one
    /// place the game takes a lock; everything else runs on the main thread inside a frame.
    /// </summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_postedLock) _posted.Add(work);
    }

    /// <summary>
    /// Runs the work posted so far now, as the top of the next <see cref="Step"/> would (this runtime
    /// current, the frame's clock not yet moved): for a host that waits between frames for one outside
    /// answer while other work is posted meanwhile.
    /// </summary>
    public void RunPostedNow()
    {
        MakeCurrent();
        _inFrame = true;
        try { RunPosted(); }
        finally { _inFrame = false; }
    }

    /// <summary>Work posted and not yet run.</summary>
    public int PostedCount { get { lock (_postedLock) return _posted.Count; } }

    private void RunPosted()
    {
        lock (_postedLock)
        {
            if (_posted.Count == 0) return;
            (_posted, _running) = (_running, _posted);
        }
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                var work = _running[i];
                if (RethrowExceptions) { work(); continue; }
                try { work(); } catch (Exception e) { Report(e, "posted work"); }
            }
        }
        finally { _running.Clear(); }
    }

    // ------------------------------------------------------------------ the game's state

    private object _context;

    /// <summary>
    /// The game's own state for this runtime: one object, made by <paramref name="create"/> the
    /// first time it is asked for and kept for the life of the runtime, so a new runtime always
    /// starts from a fresh one. A runtime holds exactly one; asking for another type is a fault.
    /// </summary>
    public T Context<T>(Func<Runtime, T> create) where T : class
    {
        if (_context is T existing) return existing;
        if (_context != null)
            throw new InvalidOperationException($"this runtime's context is a {_context.GetType().Name}, not a {typeof(T).Name}");
        var made = create(this) ?? throw new InvalidOperationException($"no {typeof(T).Name} was made");
        _context = made;
        return made;
    }

    // ------------------------------------------------------------------ scenes

    public Scene ActiveScene => _active;
    public Scene PersistentScene => _persistent;

    public void RegisterScene(string name, int buildIndex, Action<Runtime> build)
    {
        var d = new SceneDefinition { Name = name, BuildIndex = buildIndex, Build = build };
        _scenesByName[name] = d;
        if (buildIndex >= 0) _scenesByIndex[buildIndex] = d;
    }

    public bool HasScene(string name) => _scenesByName.ContainsKey(name);
    public string SceneNameAt(int buildIndex) => _scenesByIndex.TryGetValue(buildIndex, out var d) ? d.Name : null;

    /// <summary>Load a scene at the end of this frame (immediately when no frame is running).</summary>
    public void LoadScene(string name)
    {
        _pendingScene = name;
        if (!_inFrame) DoPendingSceneLoad();
    }

    public void LoadScene(int buildIndex) => LoadScene(SceneNameAt(buildIndex) ?? $"#{buildIndex}");

    /// <summary>Load a scene over a few frames, reporting progress.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var op = new SceneLoad { SceneName = name, FramesLeft = 10 };
        _backgroundLoads.Add(op);
        return op;
    }

    private bool _inFrame;

    private void DoPendingSceneLoad()
    {
        var name = _pendingScene;
        _pendingScene = null;
        if (name == null) return;
        MakeCurrent();
        // tear down the old scene
        if (_active != null)
        {
            var old = _active._objects.ToArray();
            foreach (var go in old) if (go.transform.parent == null && !go._persistent) DestroyImmediate(go);
        }
        FlushDestroyed();
        Tweens.DropDead();
        Scheduler.DropDestroyedOwners();
        Physics.OnSceneUnloaded();
        UI.OnSceneUnloaded();
        _scenesByName.TryGetValue(name, out var def);
        _active = new Scene(name, def?.BuildIndex ?? -1);
        BeginBuild();
        try
        {
            if (def != null) def.Build(this);
            else if (MissingSceneBuilder != null) MissingSceneBuilder(this, name);
            else Log.Warn($"scene \"{name}\" is not registered; loaded empty");
        }
        finally { EndBuild(); }
        // the scene is drawn whole from its first frame
        Meshes.Finish();
        SceneLoaded?.Invoke(_active);
    }

    // ------------------------------------------------------------------ building

    /// <summary>Objects created until EndBuild wake together, after their fields and links are set.</summary>
    public void BeginBuild() { MakeCurrent(); _buildDepth++; }

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // wake in creation order; objects created while waking join the list
        for (int i = 0; i < _pendingAwake.Count; i++) { _pendingAwake[i]._pendingWake = false; WakeObject(_pendingAwake[i]); }
        _pendingAwake.Clear();
    }

    /// <summary>Build objects with a template function; they wake when it returns.</summary>
    public T Instantiate<T>(Func<T> template)
    {
        BeginBuild();
        try { return template(); }
        finally { EndBuild(); }
    }

    internal void Register(GameObject go)
    {
        go.Runtime = this;
        go.scene = _active ?? _persistent;
        go.scene._objects.Add(go);
        go._registered = true;
        if (_buildDepth > 0) { _pendingAwake.Add(go); go._pendingWake = true; }
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform;
        while (root.parent != null) root = root.parent;
        MoveToScene(root.gameObject, _persistent);
    }

    private void MoveToScene(GameObject go, Scene s)
    {
        go.scene?._objects.Remove(go);
        go.scene = s;
        s._objects.Add(go);
        go._persistent = s == _persistent;
        foreach (var ch in go.transform.children) MoveToScene(ch.gameObject, s);
    }

    private bool IsPending(GameObject go) => go._pendingWake;

    internal void OnComponentAdded(Component c)
    {
        if (c.gameObject._pendingWake) return; // wakes with its object
        if (c.gameObject.activeInHierarchy) WakeComponent(c);
    }

    private void WakeObject(GameObject go)
    {
        if (go._destroyed || !go.activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) WakeComponent(comps[i]);
    }

    private void WakeComponent(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            c._awoken = true;
            Track(c);
            Call(c, static x => x.Awake());
            if (c._destroyed || c.gameObject._destroyed) return;
        }
        if (c._enabled && !c._enableCalled && c.gameObject.activeInHierarchy)
        {
            c._enableCalled = true;
            Physics.OnComponentEnabled(c);
            Draw.OnComponentEnabled(c);
            UI.OnComponentEnabled(c);
            Audio.OnComponentEnabled(c);
            Call(c, static x => x.OnEnable());
            if (!c._started && (c._hooks & HookMask.Start) != 0) _startQueue.Add(c);
            else if (!c._started) c._started = true;
        }
    }

    private void Track(Component c)
    {
        if ((c._hooks & HookMask.Update) != 0) _update.Add(c);
        if ((c._hooks & HookMask.FixedUpdate) != 0) _fixed.Add(c);
        if ((c._hooks & HookMask.LateUpdate) != 0) _late.Add(c);
    }

    private void DisableComponent(Component c)
    {
        if (!c._enableCalled) return;
        c._enableCalled = false;
        Physics.OnComponentDisabled(c);
        Draw.OnComponentDisabled(c);
        UI.OnComponentDisabled(c);
        Audio.OnComponentDisabled(c);
        Call(c, static x => x.OnDisable());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c._awoken) { if (c._enabled && c.gameObject.activeInHierarchy && !IsPending(c.gameObject)) WakeComponent(c); return; }
        if (c._enabled && c.gameObject.activeInHierarchy) WakeComponent(c);
        else DisableComponent(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (IsPending(go)) return;
        Walk(go, active, true);
    }

    private void Walk(GameObject go, bool active, bool root = false)
    {
        if (!root && !go.activeSelf) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (active) WakeComponent(comps[i]);
            else DisableComponent(comps[i]);
        }
        var ch = go.transform._children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].gameObject, active, false);
    }

    // ------------------------------------------------------------------ destroying

    /// <summary>Destroy at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go == null || go._destroyed) return;
        if (!_inFrame) { MakeCurrent(); DestroyImmediate(go); FlushDestroyed(); return; }
        if (!_destroyQueue.Contains(go)) _destroyQueue.Add(go);
    }

    public void DestroyComponent(Component c)
    {
        if (c == null || c._destroyed) return;
        DisableComponent(c);
        c._destroyed = true;
        Call(c, static x => x.OnDestroy());
        c.gameObject._components.Remove(c);
    }

    private void DestroyImmediate(GameObject go)
    {
        if (go._destroyed) return;
        var ch = go.transform._children.ToArray();
        foreach (var t in ch) DestroyImmediate(t.gameObject);
        bool wasActive = go.activeInHierarchy;
        foreach (var c in go._components.ToArray())
        {
            if (wasActive) DisableComponent(c);
            c._destroyed = true;
            if (c._awoken) Call(c, static x => x.OnDestroy());
        }
        go._destroyed = true;
        go.scene?._objects.Remove(go);
        go.transform.SetParent(null, false);
        _anyDestroyed = true;
    }

    private bool _anyDestroyed;

    private void FlushDestroyed()
    {
        if (_destroyQueue.Count > 0)
        {
            var q = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in q) DestroyImmediate(go);
        }
        if (!_anyDestroyed) return;
        _anyDestroyed = false;
        _update.RemoveAll(static c => c._destroyed);
        _fixed.RemoveAll(static c => c._destroyed);
        _late.RemoveAll(static c => c._destroyed);
        _startQueue.RemoveAll(static c => c._destroyed);
        Scheduler.DropDestroyedOwners();
        Tweens.DropDead();
    }

    // ------------------------------------------------------------------ finding

    public GameObject Find(string name)
    {
        var r = FindIn(_active, name, false) ?? FindIn(_persistent, name, false);
        return r;
    }

    public GameObject FindIncludingInactive(string name)
        => FindIn(_active, name, true) ?? FindIn(_persistent, name, true);

    private static GameObject FindIn(Scene s, string name, bool inactive)
    {
        if (s == null) return null;
        var l = s._objects;
        for (int i = 0; i < l.Count; i++)
            if (l[i].name == name && !l[i]._destroyed && (inactive || l[i].activeInHierarchy)) return l[i];
        return null;
    }

    public GameObject FindWithTag(string tag)
    {
        for (int k = 0; k < 2; k++)
        {
            var l = SceneAt(k)?._objects;
            if (l == null) continue;
            for (int i = 0; i < l.Count; i++)
                if (l[i].tag == tag && l[i].activeInHierarchy) return l[i];
        }
        return null;
    }

    /// <summary>The first component of a type in the loaded scenes. Allocates nothing, so a per-frame lookup that finds none stays free.</summary>
    public T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int k = 0; k < 2; k++)
        {
            var l = SceneAt(k)?._objects;
            if (l == null) continue;
            for (int i = 0; i < l.Count; i++)
            {
                var go = l[i];
                if (!includeInactive && !go.activeInHierarchy) continue;
                var c = go.GetComponent<T>();
                if (c != null) return c;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => FindObjectsOfType(new List<T>(), includeInactive);

    /// <summary>The same search into a list the caller keeps (cleared first), for searches made during play.</summary>
    public List<T> FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        into.Clear();
        for (int k = 0; k < 2; k++)
        {
            var l = SceneAt(k)?._objects;
            if (l == null) continue;
            for (int i = 0; i < l.Count; i++)
                if (includeInactive || l[i].activeInHierarchy) l[i].GetComponents(into);
        }
        return into;
    }

    /// <summary>The loaded scene (0) and the objects kept across loads (1).</summary>
    private Scene SceneAt(int k) => k == 0 ? _active : _persistent;

    // ------------------------------------------------------------------ the frame

    /// <summary>Per-frame hooks run before the fixed steps (input backends feed pointers here).</summary>
    public event Action BeforeFrame;

    /// <summary>
    /// One frame: fixed physics steps (fixed handlers, integration, trigger and contact events),
    /// input routing, per-frame handlers, routines and delayed calls, late handlers, tweens, then the
    /// meshes made on worker threads since the last frame are handed over.
    /// Drawing is the platform's, after this returns.
    /// </summary>
    public void Step(float frameSeconds)
    {
        MakeCurrent();
        _inFrame = true;
        try
        {
            RunPosted();
            BeforeFrame?.Invoke();
            Input.BeginFrame();
            var t = Time;
            t.BeginFrame(frameSeconds);
            float raw = t.unscaledDeltaTime;

            RunStarts();

            // physics steps: fixed ones, or one (or a few) per frame of the frame's own time
            if (t.physicsStepPerFrame)
            {
                float remaining = t.frameDelta;
                int guard = 0;
                while (remaining > 1e-6f && guard++ < 8)
                {
                    float h = MathF.Min(remaining, t.maximumPhysicsStep);
                    remaining -= h;
                    PhysicsStep(t, h);
                }
            }
            else
            {
                while (t.TakeFixedStep()) PhysicsStep(t, t.fixedDeltaTime);
            }

            UI.ProcessInput(Input);

            RunStarts();
            for (int i = 0; i < _update.Count; i++)
            {
                var c = _update[i];
                if (c._started && c.isActiveAndEnabled) CallUpdate(c);
            }
            Scheduler.Tick(t.deltaTime, raw);
            for (int i = 0; i < _late.Count; i++)
            {
                var c = _late[i];
                if (c._started && c.isActiveAndEnabled) CallLate(c);
            }
            Physics.LatchForces();
            Tweens.Tick(t.deltaTime, raw);
            Audio.Tick(raw);
            Input.EndFrame();
            FlushDestroyed();
            TickBackgroundLoads();
            Meshes.HandOverMade();
        }
        finally { _inFrame = false; }
        if (_pendingScene != null) DoPendingSceneLoad();
    }

    private void PhysicsStep(GameTime t, float h)
    {
        t.BeginPhysicsStep(h);
        for (int i = 0; i < _fixed.Count; i++)
        {
            var c = _fixed[i];
            if (c._started && c.isActiveAndEnabled) CallFixed(c);
        }
        Physics.Step(h);
        t.EndPhysicsStep();
    }

    private void TickBackgroundLoads()
    {
        for (int i = _backgroundLoads.Count - 1; i >= 0; i--)
        {
            var op = _backgroundLoads[i];
            if (op.FramesLeft > 1) { op.FramesLeft--; op.progress = MathF.Min(0.9f, 0.9f * (1f - op.FramesLeft / 10f)); continue; }
            // a load that is ready reports 0.9 through one whole frame before the scene switches, so a bar can be drawn full
            if (op.progress < 0.9f) { op.progress = 0.9f; op.ReadyFrames = 0; continue; }
            if (op.ReadyFrames++ < 1) continue;
            if (!op.allowSceneActivation) continue;
            op.progress = 1f; op.isDone = true;
            _backgroundLoads.RemoveAt(i);
            _pendingScene = op.SceneName;
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c._started || c._destroyed) continue;
            if (!c.isActiveAndEnabled) continue;
            c._started = true;
            Call(c, static x => x.Start());
        }
        _startQueue.RemoveAll(static c => c._started || c._destroyed);
    }

    // ------------------------------------------------------------------ calls

    private void CallUpdate(Component c)
    {
        if (RethrowExceptions) { c.Update(); return; }
        try { c.Update(); } catch (Exception e) { Report(e, c); }
    }

    private void CallFixed(Component c)
    {
        if (RethrowExceptions) { c.FixedUpdate(); return; }
        try { c.FixedUpdate(); } catch (Exception e) { Report(e, c); }
    }

    private void CallLate(Component c)
    {
        if (RethrowExceptions) { c.LateUpdate(); return; }
        try { c.LateUpdate(); } catch (Exception e) { Report(e, c); }
    }

    internal void CallTrigger(Component c, Physics.Collider other, bool enter)
    {
        if (RethrowExceptions) { if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other); return; }
        try { if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other); } catch (Exception e) { Report(e, c); }
    }

    internal void CallContact(Component c, Physics.Collision collision)
    {
        if (RethrowExceptions) { c.OnCollisionEnter(collision); return; }
        try { c.OnCollisionEnter(collision); } catch (Exception e) { Report(e, c); }
    }

    internal void Call(Component c, Action<Component> a)
    {
        if (RethrowExceptions) { a(c); return; }
        try { a(c); } catch (Exception e) { Report(e, c); }
    }

    internal void Safe(Action a, object owner)
    {
        if (RethrowExceptions) { a(); return; }
        try { a(); } catch (Exception e) { Report(e, owner); }
    }

    internal void Safe<T>(Action<T> a, T arg, object owner)
    {
        if (RethrowExceptions) { a(arg); return; }
        try { a(arg); } catch (Exception e) { Report(e, owner); }
    }

    internal void Report(Exception e, object owner)
    {
        ErrorCount++;
        Log.Error($"{owner}: {e.GetType().Name}: {e.Message}");
        if (RethrowExceptions) throw new InvalidOperationException($"{owner} failed", e);
    }
}
