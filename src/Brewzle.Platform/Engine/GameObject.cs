namespace Brewzle.Platform;

/// <summary>
/// A scene object: name, tag, layer, active flag, a transform (with parent and children) and components.
/// Objects are created through an <see cref="Engine"/> and belong to the scene that was active when they
/// became a root, or to the persistent root once marked to survive scene loads.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;
    internal int registryIndex = -1;
    internal Scene? ownerScene; // meaningful on roots only
    internal bool destroyed;

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // Colliders of this object take the new layer's filter at the next step.
            if (Transform is { physicsUsers: not 0, physicsQueued: false } t) Engine.Physics.QueueMoved(t);
        }
    }
    public int InstanceId { get; }
    public Transform Transform { get; }
    public bool ActiveInHierarchy { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool IsDestroyed => destroyed;
    /// <summary>True while the object exists and is active in the hierarchy.</summary>
    public bool IsLive => !destroyed && ActiveInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    internal GameObject(Engine engine, string name, bool ui, Transform? parent)
    {
        Engine = engine;
        Name = name;
        InstanceId = engine.NextInstanceId();
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        engine.Register(this);
        if (parent != null)
        {
            Layer = parent.GameObject.Layer;
            Transform.SetParentInternal(parent, false);
        }
        else
        {
            ownerScene = engine.Scenes.SceneForNewRoots;
        }
        RefreshActive();
    }

    public Scene? Scene => Transform.Root.GameObject.ownerScene;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component and runs <paramref name="configure"/> on it before its created callback.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        Engine.BeginBatch();
        try
        {
            AddComponent(c);
            configure(c);
        }
        finally { Engine.EndBatch(); }
        return c;
    }

    internal Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"AddComponent on destroyed object '{Name}'");
        c.Attach(this);
        _components.Add(c);
        if (ActiveInHierarchy) Engine.Activate(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        if (Transform is T t) return t;
        foreach (var c in _components)
            if (c is T x && !c.destroyed) return x;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (Transform is T t) into.Add(t);
        foreach (var c in _components)
            if (c is T x && !c.destroyed) into.Add(x);
        return into;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || ActiveInHierarchy) && GetComponent<T>() is T own) return own;
        foreach (var child in Transform.Children)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (includeInactive || ActiveInHierarchy) GetComponents(into);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is T x) return x;
        return null;
    }

    /// <summary>Activates or deactivates this object; callbacks run for every object whose state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = !destroyed && _activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++) Engine.Activate(_components[i]);
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) Engine.Deactivate(_components[i], stopRoutines: true);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    /// <summary>Calls every method named <paramref name="method"/> that takes one argument (or none) on this object's components.</summary>
    public void SendMessage(string method, object? argument = null) => Engine.Messages.Send(this, method, argument);

    public override string ToString() => $"GameObject({Name})";
}
