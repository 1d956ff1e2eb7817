namespace Ironway.Engine;

/// <summary>A named object in a scene: a transform, a tag, a layer, components.</summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    // activeSelf of this object and every parent, kept up to date by SetActive and SetParent
    private bool _activeInHierarchy = true;
    internal readonly List<Component> _components = new(4);
    internal bool _destroyed;
    internal bool _registered;
    internal bool _persistent;
    /// <summary>
    /// Set while the object waits for EndBuild; components added meanwhile wake with the object,
    /// not on their own.
    /// </summary>
    internal bool _pendingWake;
    /// <summary>Shapes on this object that the physics world keeps in its grid; told when the transform moves.</summary>
    internal List<Physics.Collider> _gridShapes;

    public string name;
    public string tag = "Untagged";
    public int layer;
    public Transform transform { get; }
    public Runtime Runtime { get; internal set; }
    public Scene scene { get; internal set; }

    public GameObject(string name = "GameObject", Transform parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        // A parent's runtime wins over the one current on this thread. With neither, the object
        // stays unregistered and components added to it do not wake.
        var rt = parent?.gameObject.Runtime ?? Runtime.Building;
        if (parent != null) transform.SetParent(parent, false);
        rt?.Register(this);
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;

    /// <summary>Recomputes the cached hierarchy flag here and below, after a change of activeSelf or parent.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var p = transform.parent;
        bool v = _activeSelf && (p == null || p.gameObject._activeInHierarchy);
        // Children depend only on this flag and their own activeSelf, so an unchanged value ends
        // the walk.
        if (v == _activeInHierarchy) return;
        _activeInHierarchy = v;
        var ch = transform._children;
        for (int i = 0; i < ch.Count; i++) ch[i].gameObject.RefreshActiveInHierarchy();
    }

    public bool IsDestroyed => _destroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Under an inactive parent both values are false, so only activeSelf is stored and no hook
        // runs until the parent is activated.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        RefreshActiveInHierarchy();
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) Runtime?.OnHierarchyActiveChanged(this, nowActive);
    }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attach a component whose fields were already set, like scene data.</summary>
    public T AddComponent<T>(T c) where T : Component
    {
        c.gameObject = this;
        c._hooks = HookCache.For(c.GetType());
        if (c is Physics.Collider) _gridShapes ??= new List<Physics.Collider>(1);   // made with the shape, not when it first enters the grid in play
        _components.Add(c);
        Runtime?.OnComponentAdded(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) into.Add(t);
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform._children;   // by index: foreach over the read-only view would box its enumerator
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        var children = transform._children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and does not check whether the objects on the way up are
    /// active.
    /// </summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    public override string ToString() => name;
}
