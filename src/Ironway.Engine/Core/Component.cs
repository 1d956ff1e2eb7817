/*
 * Base class for behaviours, the state the runtime keeps on each one, and a cache of which hooks a
 * type overrides. GameObject.AddComponent sets the owner and the hook mask, then the runtime
 * drives the flags as it wakes, enables, starts and destroys the component. The mask decides which
 * per-frame lists the component joins when it first wakes. The scheduling shortcuts pass the
 * component itself as the owner of the work.
 */
using System.Numerics;
using Ironway.Engine.Physics;

namespace Ironway.Engine;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls the virtual hooks that a
/// subclass overrides; hooks that are not overridden cost nothing per frame.
/// </summary>
public abstract class Component
{
    internal bool _enabled = true;
    /// <summary>
    /// Set just before Awake is called, so Awake runs at most once. It runs on a disabled component
    /// too when the object wakes; only OnEnable waits for enabled.
    /// </summary>
    internal bool _awoken;
    /// <summary>
    /// Update, FixedUpdate and LateUpdate are skipped until this is set, by RunStarts or, when
    /// Start is not overridden, at the first enable.
    /// </summary>
    internal bool _started;
    /// <summary>
    /// True from OnEnable to OnDisable, which keeps the two paired when both enabled and the
    /// object's active state change.
    /// </summary>
    internal bool _enableCalled;
    internal bool _destroyed;
    internal HookMask _hooks;
    /// <summary>Place in the draw list while enabled (-1: not in it).</summary>
    internal int _drawSlot = -1;

    /// <summary>
    /// Null until AddComponent sets it, so a subclass constructor cannot use transform, Runtime,
    /// name or Time.
    /// </summary>
    public GameObject gameObject { get; internal set; }
    public Transform transform => gameObject.transform;
    public Runtime Runtime => gameObject.Runtime;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>The clock of the runtime this component lives in.</summary>
    protected GameTime Time => gameObject.Runtime.Time;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before the component is attached only the flag changes, and WakeComponent reads it
            // later. Once attached, OnEnable or OnDisable can run inside this assignment.
            gameObject?.Runtime?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True once the component or its object was destroyed.</summary>
    public bool destroyed => _destroyed || gameObject == null || gameObject._destroyed;

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy && !_destroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    /// <summary>
    /// Runs once per physics step, before Physics.Step, so a frame may call it several times or not
    /// at all.
    /// </summary>
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- scheduling shortcuts, all owned by this component ----
    public void Invoke(string method, float delaySeconds, Action action) => Runtime.Scheduler.Invoke(this, method, delaySeconds, action);
    public void InvokeRepeating(string method, float delay, float period, Action action) => Runtime.Scheduler.InvokeRepeating(this, method, delay, period, action);
    public void CancelInvoke(string method) => Runtime.Scheduler.Cancel(this, method);
    public void CancelInvoke() => Runtime.Scheduler.CancelAll(this);
    public bool IsInvoking(string method) => Runtime.Scheduler.IsPending(this, method);
    public Routine StartCoroutine(IEnumerator<object> routine) => Runtime.Scheduler.StartRoutine(this, routine);
    public void StopAllCoroutines() => Runtime.Scheduler.StopRoutines(this);

    public static void Destroy(GameObject go) => go?.Runtime?.Destroy(go);
    /// <summary>
    /// Unlike an object, which waits for the end of a running frame, a component is taken down
    /// before this returns.
    /// </summary>
    public static void Destroy(Component c) => c?.gameObject?.Runtime?.DestroyComponent(c);

    public override string ToString() => $"{GetType().Name} on {gameObject?.name}";
}

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    Trigger = 16,
    Collision = 32,
}

internal static class HookCache
{
    private static readonly Dictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type t)
    {
        // The cache is static while the current runtime is per thread, so two threads may look up
        // types at once.
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = HookMask.None;
            if (Overrides(t, nameof(Component.Update))) m |= HookMask.Update;
            if (Overrides(t, nameof(Component.FixedUpdate))) m |= HookMask.FixedUpdate;
            if (Overrides(t, nameof(Component.LateUpdate))) m |= HookMask.LateUpdate;
            if (Overrides(t, nameof(Component.Start))) m |= HookMask.Start;
            if (Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerExit))) m |= HookMask.Trigger;
            if (Overrides(t, nameof(Component.OnCollisionEnter))) m |= HookMask.Collision;
            Cache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        // GetMethod finds the most derived version, so an override inherited from an intermediate
        // base class counts too. A public overload under a hook's name would make it throw for an
        // ambiguous match.
        var mi = t.GetMethod(method, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
