namespace Engine;

/// <summary>
/// An object in a scene: a name, an active flag, a layer, a tag, a <see cref="Transform"/> and components.
/// A new object is a root of the active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> Components = new(4);
    string _name;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    bool _suspended;
    internal bool TornDown;
    internal Scene? RootScene; // set only on roots

    public override string Name { get => _name; set => _name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    public SceneObject(string name = "New Object") : this(name, suspended: false, scene: null) { }

    public SceneObject(string name, params Type[] components) : this(name, suspended: false, scene: null)
    {
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>Creates an object; a suspended one wakes nothing until <see cref="Resume"/> (used while building copies).</summary>
    internal SceneObject(string name, bool suspended, Scene? scene)
    {
        _name = name ?? "";
        _suspended = suspended;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        var loop = EngineLoop.Current;
        (scene ?? loop.Scenes.ActiveSceneOrKept).AddRoot(this);
        _activeInHierarchy = !_suspended;
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The scene the object's root belongs to (the kept-objects scene for kept roots).</summary>
    public Scene Scene
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.SceneObject.RootScene!;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Activity.ReportCurrent();
        RefreshActiveRecursive();
    }

    internal void Resume()
    {
        if (!_suspended) return;
        _suspended = false;
        RefreshActiveRecursive();
    }

    static readonly Stack<List<SceneObject>> ChangedPool = new();

    /// <summary>
    /// Brings the subtree's active state up to date in two passes: first every flag, then the components' wake,
    /// enable and disable calls, depth first. So a component waking finds its children already active.
    /// </summary>
    internal void RefreshActiveRecursive()
    {
        var changed = ChangedPool.Count > 0 ? ChangedPool.Pop() : new List<SceneObject>();
        try
        {
            CollectActiveChanges(changed);
            foreach (var obj in changed)
                for (int i = 0; i < obj.Components.Count; i++) obj.RefreshComponent(obj.Components[i]);
        }
        finally
        {
            changed.Clear();
            ChangedPool.Push(changed);
        }
    }

    void CollectActiveChanges(List<SceneObject> changed)
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && !_suspended && !TornDown && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        changed.Add(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectActiveChanges(changed);
    }

    internal void RefreshComponent(Component c)
    {
        var loop = EngineLoop.Current;
        if (!c.Woken && _activeInHierarchy && !c.DestroyRequested)
        {
            c.Woken = true;
            loop.SafeCall(c, static x => x.OnWake());
        }
        bool should = c.ShouldBeLive;
        if (should == c.Live) return;
        c.Live = should;
        if (should)
        {
            // Update lists hold only started, live components, so the frame loop needs no per-call checks.
            if (c.Started) loop.Register(c);
            loop.SafeCall(c, static x => x.OnEnable());
            if (!c.Started && c.Live) loop.QueueStart(c);
        }
        else
        {
            loop.Unregister(c);
            c.StopAllRoutines();
            loop.SafeCall(c, static x => x.OnDisable());
        }
    }

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetLayerRecursively(layer);
    }

    // Components.

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds the component of type T unless one is already there.</summary>
    public T AddComponentOnce<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    internal Component AddComponent(Component c)
    {
        if (DestroyRequested) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        c.Attach(this);
        Components.Add(c);
        RefreshComponent(c);
        EngineLoop.Current.NotifyComponentAdded(c);
        return c;
    }

    /// <summary>Adds a component without waking it (building copies); it wakes on <see cref="Resume"/>.</summary>
    internal void AddComponentSuspended(Component c)
    {
        c.Attach(this);
        Components.Add(c);
    }

    public int ComponentCount => Components.Count;
    public Component GetComponentAt(int index) => Components[index];

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].DestroyRequested) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < Components.Count; i++)
            if (type.IsInstanceOfType(Components[i]) && !Components[i].DestroyRequested) return Components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].DestroyRequested) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First match on this object or below, self first, depth first, in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (DestroyRequested || (!includeInactive && !_activeInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (DestroyRequested || (!includeInactive && !_activeInHierarchy)) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First match on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
