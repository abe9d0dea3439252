namespace Brewzle.Platform;

/// <summary>
/// The one frame loop. A frame runs in this order:
/// <list type="number">
/// <item>read input (pointer: the first touch or the mouse; keyboard), app events, UI pointer events;</item>
/// <item>fixed steps at 50 Hz (0.02 s of game time each, accumulated): physics-step callbacks, the physics world
/// step, contact and trigger callbacks for both objects of each pair, then routines waiting for the next physics step;</item>
/// <item>first-frame callbacks of new components, frame steps, routines waiting for a frame or for seconds,
/// delayed calls that are due, tweens, audio voices;</item>
/// <item>late frame steps;</item>
/// <item>draw (world by sorting order, the liquid layer, the UI, overlays);</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>removal of destroyed objects; a finished scene load replaces the scene.</item>
/// </list>
/// The fixed-step backlog is clamped: a frame never advances by more than <see cref="GameTime.MaximumDeltaTime"/>,
/// and the elapsed time is reset after a scene load.
/// </summary>
public sealed class FrameLoop
{
    private readonly Engine _e;
    private float _accumulator;
    private bool _resetElapsed;

    internal FrameLoop(Engine engine) => _e = engine;

    /// <summary>The draw step; the window host sets it, the headless host leaves it empty.</summary>
    public Action<Engine>? Draw { get; set; }

    /// <summary>Called with the raw input of the frame before anything else runs.</summary>
    public Action<InputState>? ReadInput { get; set; }

    /// <summary>Physics steps run in the last frame (for diagnostics and benchmarks).</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>Managed bytes allocated on this thread in the last frame by the physics world's steps (their contact
    /// callbacks not included) and by its bodies and shapes as they were made, added or taken away with their
    /// components (for benchmarks: the physics library's own allocations, told apart from the game's).</summary>
    public long LastPhysicsAllocatedBytes { get; private set; }

    // the physics library's bytes of the frame so far
    private long _physicsBytes;

    internal void AddPhysicsBytes(long bytes) => _physicsBytes += bytes;

    /// <summary>Counts the bytes each callback and phase allocates (a diagnostic; null: off).</summary>
    public AllocationSites? Sites { get; set; }

    internal void ResetElapsed() { _resetElapsed = true; _accumulator = 0f; }

    /// <summary>Advances the game by one frame that took <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void RunFrame(float unscaledDelta)
    {
        var t = _e.Time;
        if (_resetElapsed) { unscaledDelta = Math.Min(unscaledDelta, 1f / 60f); _resetElapsed = false; }
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, t.MaximumDeltaTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.UnscaledTime += unscaledDelta;
        float dt = unscaledDelta * t.TimeScale;
        t.frameDelta = dt;
        t.Time += dt;

        _physicsBytes = 0;
        var sites = Sites;
        if (sites != null) sites.frame = t.FrameCount;
        long at = sites?.Enter() ?? 0;

        // 1. input
        ReadInput?.Invoke(_e.Input);
        _e.Input.BeginFrame();
        DispatchAppEvents();
        sites?.Exit("Input", null, at);
        at = sites?.Enter() ?? 0;
        _e.Ui.ProcessPointer();
        sites?.Exit("UiPointer", null, at);

        // 2. fixed steps
        _accumulator += dt;
        int steps = 0;
        float fdt = t.FixedDeltaTime;
        while (_accumulator >= fdt - 1e-6f)
        {
            _accumulator -= fdt;
            t.FixedTime += fdt;
            t.inFixedStep = true;
            try
            {
                RunList(_e.fixedUpdates, static c => c.InvokeFixedUpdate(), "FixedUpdate");
                long before = GC.GetAllocatedBytesForCurrentThread();
                _e.Physics.Step(fdt);
                _physicsBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                at = sites?.Enter() ?? 0;
                _e.Physics.DispatchContacts();
                sites?.Exit("Contacts", null, at);
            }
            finally { t.inFixedStep = false; }
            at = sites?.Enter() ?? 0;
            _e.Routines.ResumeFixed();
            sites?.Exit("Routines", null, at);
            steps++;
        }
        if (_accumulator < 0f) _accumulator = 0f;
        LastFixedSteps = steps;

        // 3. frame step
        at = sites?.Enter() ?? 0;
        _e.RunPendingStarts();
        sites?.Exit("Start", null, at);
        RunList(_e.updates, static c => c.InvokeUpdate(), "Update");
        at = sites?.Enter() ?? 0;
        _e.Routines.ResumeFrame();
        sites?.Exit("Routines", null, at);
        at = sites?.Enter() ?? 0;
        _e.Invoker.RunDue();
        sites?.Exit("Invoke", null, at);
        at = sites?.Enter() ?? 0;
        _e.Tweens.Update();
        sites?.Exit("Tweens", null, at);
        at = sites?.Enter() ?? 0;
        _e.Audio.Update();
        sites?.Exit("Audio", null, at);
        at = sites?.Enter() ?? 0;
        _e.Scenes.Advance();
        sites?.Exit("Scenes", null, at);

        // 4. late frame step
        RunList(_e.lateUpdates, static c => c.InvokeLateUpdate(), "LateUpdate");

        // 5. draw
        at = sites?.Enter() ?? 0;
        if (Draw != null) Draw(_e);
        else
        {
            foreach (var (path, _) in _e.Rendering.TakeCaptures()) _e.Log.Info($"No window: capture {path} not taken");
            _e.Rendering.TakeLetGo();
        }
        sites?.Exit("Draw", null, at);

        // 6. end of frame
        at = sites?.Enter() ?? 0;
        _e.Routines.ResumeEndOfFrame();
        sites?.Exit("Routines", null, at);

        // 7. removals and scene switch
        at = sites?.Enter() ?? 0;
        _e.FlushDestroyed();
        _e.Scenes.SwitchIfReady();
        _e.Input.EndFrame();
        sites?.Exit("EndOfFrame", null, at);
        LastPhysicsAllocatedBytes = _physicsBytes;
        _physicsBytes = 0;
    }

    private void RunList(ComponentList list, Action<Component> call, string what)
    {
        int n = list.Count;
        var sites = Sites;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.live) continue;
            long at = sites?.Enter() ?? 0;
            try { call(c); }
            catch (Exception e) { _e.Log.Exception(e, $"{c.GetType().Name}.{what}"); }
            sites?.Exit(what, c.GetType(), at);
        }
        list.Compact();
    }

    private void DispatchAppEvents()
    {
        var q = _e.Input.TakeAppEvents();
        if (q == null) return;
        foreach (var (kind, value) in q) _e.DispatchAppEvent(kind, value);
    }
}
