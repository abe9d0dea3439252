namespace Brewzle.Platform;

/// <summary>Settings a host passes when it creates an engine.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    public IPrefs? Prefs { get; init; }
    public Log? Log { get; init; }
    /// <summary>The host's clock in seconds (for real time only; game time is stepped by the host).</summary>
    public Func<double>? Clock { get; init; }
    /// <summary>The local wall clock (for away times and time of day); the system's when null.</summary>
    public IWallClock? WallClock { get; init; }
    public SystemServices? Services { get; init; }
    public string DataFolder { get; init; } = Path.GetTempPath();
    public string CacheFolder { get; init; } = Path.Combine(Path.GetTempPath(), "brewzle");
    /// <summary>"Running inside the authoring tool": false in the game; tests may switch it on.</summary>
    public bool IsEditor { get; init; }
    public int ViewWidth { get; init; } = 540;
    public int ViewHeight { get; init; } = 960;
    /// <summary>Where sounds go; silence (<see cref="NullAudioBackend"/>) when null.</summary>
    public IAudioBackend? AudioBackend { get; init; }
    /// <summary>How the sample ad network answers; <see cref="AdNetworkMode.Off"/> runs without one.</summary>
    public AdNetworkMode Ads { get; init; } = AdNetworkMode.Fill;
}

/// <summary>
/// One running game world: objects, components, time, randomness, scenes, resources, stored settings and the
/// services behind them. The engine keeps no static state; a host owns one engine and steps its <see cref="Loop"/>.
/// </summary>
public sealed class Engine
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _pendingActivations = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<GameObject> _destroyQueue = new();
    private int _batchDepth;
    private int _nextId = 1;

    internal readonly ComponentList updates = new(static c => c.slotUpdate, static (c, s) => c.slotUpdate = s);
    internal readonly ComponentList lateUpdates = new(static c => c.slotLate, static (c, s) => c.slotLate = s);
    internal readonly ComponentList fixedUpdates = new(static c => c.slotFixed, static (c, s) => c.slotFixed = s);

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Clock = options.Clock ?? (() => sw.Elapsed.TotalSeconds);
        WallClock = options.WallClock ?? new SystemWallClock();
        Log = options.Log ?? new Log();
        Prefs = options.Prefs ?? new MemoryPrefs();
        Time = new GameTime(Clock);
        Random = new GameRandom(options.Seed);
        Routines = new Scheduler(this);
        Invoker = new Invoker(this);
        Messages = new Messages(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry(this);
        Input = new InputState();
        Services = options.Services ?? SystemServices.Recording();
        Screen = new ScreenInfo(options.ViewWidth, options.ViewHeight);
        App = new AppInfo(options.IsEditor, options.DataFolder, options.CacheFolder);
        Physics = new Physics2D(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this, options.AudioBackend);
        Rendering = new RenderRegistry(this);
        Loop = new FrameLoop(this);
        Ads = options.Ads == AdNetworkMode.Off ? null : new AdNetwork(this, options.Ads, options.Seed);
        Attribution = new AttributionService(this);
    }

    public Func<double> Clock { get; }
    /// <summary>The local wall clock: the date and time of day, with its offset from UTC.</summary>
    public IWallClock WallClock { get; }
    public Log Log { get; }
    public IPrefs Prefs { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Scheduler Routines { get; }
    public Invoker Invoker { get; }
    public Messages Messages { get; }
    public SceneManager Scenes { get; }
    public ResourceRegistry Resources { get; }
    public InputState Input { get; }
    public SystemServices Services { get; }
    /// <summary>Web requests for text and pictures (timeout and size caps are settable).</summary>
    public WebRequests Web { get; } = new();
    public ScreenInfo Screen { get; }
    public AppInfo App { get; }
    public Physics2D Physics { get; }
    public TweenRunner Tweens { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public RenderRegistry Rendering { get; }
    public FrameLoop Loop { get; }
    /// <summary>The sample advertising network; null when the run has none.</summary>
    public AdNetwork? Ads { get; }
    /// <summary>The attribution service: cross-promotion impressions and store pages, recorded under analytics/.</summary>
    public AttributionService Attribution { get; }

    /// <summary>Every object that exists (active or not), in creation order.</summary>
    public IReadOnlyList<GameObject> AllObjects => _objects;

    internal int NextInstanceId() => _nextId++;

    // ---- creation ---------------------------------------------------------------------------------------------

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, ui: false, parent);

    /// <summary>Creates an object of the UI canvas (with a <see cref="RectTransform"/>).</summary>
    public GameObject CreateUiObject(string name, Transform? parent = null) => new(this, name, ui: true, parent);

    /// <summary>Copies <paramref name="original"/> and its children; created callbacks run once the copy is complete.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null) => Cloner.Clone(this, original, parent);

    /// <summary>Moves the root of <paramref name="go"/> to the persistent root, so it survives scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.ownerScene = Scenes.Persistent;
    }

    internal void Register(GameObject go)
    {
        go.registryIndex = _objects.Count;
        _objects.Add(go);
    }

    private void Unregister(GameObject go)
    {
        int i = go.registryIndex;
        if (i < 0) return;
        int last = _objects.Count - 1;
        if (i != last)
        {
            var moved = _objects[last];
            _objects[i] = moved;
            moved.registryIndex = i;
        }
        _objects.RemoveAt(last);
        go.registryIndex = -1;
    }

    // ---- batches: created callbacks wait until a built tree is complete --------------------------------------

    /// <summary>Defers created/enabled callbacks until the matching <see cref="EndBatch"/>.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch");
        if (--_batchDepth > 0) return;
        for (int i = 0; i < _pendingActivations.Count; i++)
        {
            var c = _pendingActivations[i];
            if (!c.destroyed && c.GameObject.ActiveInHierarchy) Activate(c);
        }
        _pendingActivations.Clear();
    }

    // ---- lifecycle ----------------------------------------------------------------------------------------------

    internal void Activate(Component c)
    {
        if (_batchDepth > 0) { _pendingActivations.Add(c); return; }
        var go = c.GameObject;
        if (c.destroyed || !go.ActiveInHierarchy) return;
        c.info ??= CallbackInfo.For(c.GetType());
        if (!c.awoken)
        {
            c.awoken = true;
            try { PhysicsPart(c, static c => c.EngineAwake()); c.InvokeAwake(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Awake"); }
            if (c.destroyed || !go.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.live) return;
        c.live = true;
        Physics.ReceiversChanged(go);
        try { PhysicsPart(c, static c => c.EngineEnable()); c.InvokeOnEnable(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnEnable"); }
        if (!c.live) return;
        if (c.started) RegisterFrameCallbacks(c);
        else _pendingStarts.Add(c);
    }

    internal void Deactivate(Component c, bool stopRoutines)
    {
        if (c.live)
        {
            c.live = false;
            Physics.ReceiversChanged(c.GameObject);
            UnregisterFrameCallbacks(c);
            try { c.InvokeOnDisable(); PhysicsPart(c, static c => c.EngineDisable()); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnDisable"); }
        }
        if (stopRoutines) Routines.StopAll(c);
    }

    /// <summary>
    /// Runs the engine's own part of a component's wake, enable, disable or destroy; for a body or a collider that is
    /// the physics world's (bodies and shapes made, added and taken away), whose bytes count as the physics library's.
    /// </summary>
    private void PhysicsPart(Component c, Action<Component> part)
    {
        if (c is not (Rigidbody2D or Collider2D)) { part(c); return; }
        var sites = Loop?.Sites;
        long site = sites?.Enter() ?? 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        try { part(c); }
        finally
        {
            Loop?.AddPhysicsBytes(GC.GetAllocatedBytesForCurrentThread() - before);
            sites?.Exit("Physics", null, site);
        }
    }

    private void RegisterFrameCallbacks(Component c)
    {
        var info = c.info!;
        if (info.Update) updates.Add(c);
        if (info.LateUpdate) lateUpdates.Add(c);
        if (info.FixedUpdate) fixedUpdates.Add(c);
    }

    private void UnregisterFrameCallbacks(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        fixedUpdates.Remove(c);
    }

    /// <summary>Runs the first-frame callback of components that became live since the last frame step.</summary>
    internal void RunPendingStarts()
    {
        int n = _pendingStarts.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = _pendingStarts[i];
            if (!c.live || c.started || c.destroyed) continue;
            c.started = true;
            try { c.InvokeStart(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Start"); }
            if (c.live) RegisterFrameCallbacks(c);
        }
        _pendingStarts.RemoveRange(0, n);
    }

    // ---- destruction --------------------------------------------------------------------------------------------

    /// <summary>
    /// Destroys an object and its children: from this call on they receive no callback but their disabled and
    /// destroyed callbacks (run now), are not found, and their routines and delayed calls stop. They leave the
    /// hierarchy at the end of the frame.
    /// </summary>
    public void Destroy(GameObject? go)
    {
        if (go == null || go.destroyed) return;
        MarkDestroyed(go);
        _destroyQueue.Add(go);
    }

    /// <summary>Destroys at once, leaving the hierarchy immediately.</summary>
    public void DestroyImmediate(GameObject? go)
    {
        if (go == null) return;
        Destroy(go);
        go.Transform.DetachFromParentForDestroy();
        _destroyQueue.Remove(go);
    }

    /// <summary>Removes one component (not the transform).</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.destroyed || c is Transform) return;
        DestroyComponent(c);
        c.GameObject.RemoveComponentInternal(c);
    }

    private void MarkDestroyed(GameObject go)
    {
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].GameObject.destroyed) MarkDestroyed(children[i].GameObject);
        go.destroyed = true;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i]);
        Unregister(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        Deactivate(c, stopRoutines: true);
        Invoker.CancelAllFor(c);
        c.destroyed = true;
        try
        {
            if (c.awoken) c.InvokeOnDestroy();
            PhysicsPart(c, static c => c.EngineDestroy());
        }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnDestroy"); }
    }

    /// <summary>End of frame: destroyed objects leave the hierarchy.</summary>
    internal void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        foreach (var go in _destroyQueue) go.Transform.DetachFromParentForDestroy();
        _destroyQueue.Clear();
    }

    internal void DestroyScene(Scene scene)
    {
        var roots = new List<GameObject>();
        foreach (var go in _objects)
            if (go.Transform.Parent == null && go.ownerScene == scene) roots.Add(go);
        foreach (var r in roots) Destroy(r);
        FlushDestroyed();
        _pendingStarts.RemoveAll(static c => c.destroyed);
    }

    // ---- finding ------------------------------------------------------------------------------------------------

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in _objects)
            if (go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (go.ActiveInHierarchy && go.Tag == tag) return go;
        return null;
    }

    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var r = new List<GameObject>();
        foreach (var go in _objects)
            if (go.ActiveInHierarchy && go.Tag == tag) r.Add(go);
        return r;
    }

    /// <summary>The first component of this type on an active object (or on any object when <paramref name="includeInactive"/>).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _objects)
            if ((includeInactive || go.ActiveInHierarchy) && go.GetComponent<T>() is T t) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        foreach (var go in _objects)
            if (includeInactive || go.ActiveInHierarchy) go.GetComponents(r);
        return r;
    }

    // ---- application events -------------------------------------------------------------------------------------

    internal void DispatchAppEvent(AppEventKind kind, bool value)
    {
        var targets = new List<Component>();
        foreach (var go in _objects)
        {
            if (!go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
            {
                if (!c.live || c.info == null) continue;
                if ((kind == AppEventKind.Pause && c.info.AppPause) || (kind == AppEventKind.Focus && c.info.AppFocus) ||
                    (kind == AppEventKind.Quit && c.info.AppQuit)) targets.Add(c);
            }
        }
        foreach (var c in targets)
        {
            if (!c.live) continue;
            try
            {
                switch (kind)
                {
                    case AppEventKind.Pause: c.InvokeApplicationPause(value); break;
                    case AppEventKind.Focus: c.InvokeApplicationFocus(value); break;
                    default: c.InvokeApplicationQuit(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} app event {kind}"); }
        }
    }
}

internal enum AppEventKind { Pause, Focus, Quit }

/// <summary>The size of the game's view in pixels (the letterboxed portrait area of the window).</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int w, int h) { Width = w; Height = h; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>Target frame rate the game asks for (the window host honours it).</summary>
    public int TargetFrameRate { get; set; } = 60;
    public void Resize(int width, int height) { Width = Math.Max(1, width); Height = Math.Max(1, height); }
}

/// <summary>Answers the game asks of its platform.</summary>
public sealed class AppInfo
{
    internal AppInfo(bool isEditor, string data, string cache) { IsEditor = isEditor; PersistentDataPath = data; TemporaryCachePath = cache; }
    /// <summary>"Running inside the authoring tool"; false in the game.</summary>
    public bool IsEditor { get; set; }
    /// <summary>The desktop takes the Android branch wherever the game tells Android from iOS.</summary>
    public bool IsAndroid => true;
    public bool IsIOS => false;
    public string Version { get; } = typeof(Engine).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    public string PersistentDataPath { get; }
    public string TemporaryCachePath { get; }
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}
