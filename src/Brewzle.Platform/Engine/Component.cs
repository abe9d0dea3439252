using System.Collections;

namespace Brewzle.Platform;

/// <summary>
/// Base of everything that sits on a <see cref="GameObject"/>. Overridable callbacks follow the frame order of
/// <see cref="FrameLoop"/>; only callbacks a type overrides are dispatched to it.
/// </summary>
public abstract class Component
{
    private GameObject? _go;
    private Transform? _transform; // the object's, kept at hand: the physics and the drawing read it every step
    private bool _enabled = true;
    internal bool awoken, started, live, destroyed;
    internal int slotUpdate = -1, slotLate = -1, slotFixed = -1;
    internal CallbackInfo? info;
    internal List<Routine>? routines;

    public GameObject GameObject => _go ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => _transform ?? GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag => GameObject.Tag;
    public bool IsDestroyed => destroyed;

    /// <summary>Whether the component takes part; disabling runs <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_go == null || destroyed) return;
            if (value) { if (_go.ActiveInHierarchy) _go.Engine.Activate(this); }
            else _go.Engine.Deactivate(this, stopRoutines: false);
        }
    }

    /// <summary>True when the object is active and this component is enabled (its enabled callback has run).</summary>
    public bool IsActiveAndEnabled => live;

    internal void Attach(GameObject go)
    {
        _go = go;
        _transform = go.Transform;
    }

    internal void ResetForCopy()
    {
        _go = null;
        _transform = null;
        awoken = started = live = destroyed = false;
        slotUpdate = slotLate = slotFixed = -1;
        routines = null;
    }
    internal bool HasObject => _go != null;

    // Engine hooks for built-in components; they run before the matching game callback.
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
    /// <summary>Called on a fresh copy made by <see cref="Engine.Instantiate(GameObject, Transform?)"/>, to drop per-instance state.</summary>
    internal virtual void EngineCloned(Component original) { }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }


    // The engine's way in: the callbacks stay protected, so only the engine and the component itself call them.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeCollisionEnter(Collision2D collision) => Contact(collision, static (c, x) => c.OnCollisionEnter2D(x));
    internal void InvokeCollisionStay(Collision2D collision) => Contact(collision, static (c, x) => c.OnCollisionStay2D(x));
    internal void InvokeCollisionExit(Collision2D collision) => Contact(collision, static (c, x) => c.OnCollisionExit2D(x));
    internal void InvokeTriggerEnter(Collider2D other) => Contact(other, static (c, x) => c.OnTriggerEnter2D(x));
    internal void InvokeTriggerStay(Collider2D other) => Contact(other, static (c, x) => c.OnTriggerStay2D(x));
    internal void InvokeTriggerExit(Collider2D other) => Contact(other, static (c, x) => c.OnTriggerExit2D(x));

    /// <summary>Runs a contact callback, its allocations counted under "Contact" while the count is on.</summary>
    private void Contact<T>(T arg, Action<Component, T> callback)
    {
        var sites = Sites;
        if (sites == null) { callback(this, arg); return; }
        long at = sites.Enter();
        try { callback(this, arg); }
        finally { sites.Exit("Contact", GetType(), at); }
    }

    /// <summary>The engine's count of where the frames allocate, while it is switched on.</summary>
    private AllocationSites? Sites => Engine.Loop.Sites;
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeApplicationQuit() => OnApplicationQuit();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    // Routines
    /// <summary>Starts a routine on this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) Engine.Routines.Stop(routine); }
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // Delayed named calls
    public void Invoke(string method, float delay) => Engine.Invoker.Schedule(this, method, delay, -1f);
    public void InvokeRepeating(string method, float delay, float rate) => Engine.Invoker.Schedule(this, method, delay, rate);
    public void CancelInvoke() => Engine.Invoker.Cancel(this, null);
    public void CancelInvoke(string method) => Engine.Invoker.Cancel(this, method);
    public bool IsInvoking(string method) => Engine.Invoker.IsPending(this, method);
    public bool IsInvoking() => Engine.Invoker.IsPending(this, null);

    // Conveniences
    public GameObject CreateObject(string name, Transform? parent = null) => Engine.CreateObject(name, parent);
    public void Destroy(GameObject go) => Engine.Destroy(go);
    public GameObject Instantiate(GameObject original, Transform? parent = null) => Engine.Instantiate(original, parent);
    public GameTime Time => Engine.Time;
    public GameRandom Random => Engine.Random;
    public Log Log => Engine.Log;

    public override string ToString() => _go == null ? GetType().Name : $"{GetType().Name}({_go.Name})";
}
