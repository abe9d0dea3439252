namespace Brewzle.Platform;

/// <summary>A loaded scene, or the persistent root that holds objects marked to survive scene loads.</summary>
public sealed class Scene
{
    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsPersistent { get; }
    internal Scene(int buildIndex, string name, bool persistent) { BuildIndex = buildIndex; Name = name; IsPersistent = persistent; }
    public override string ToString() => $"Scene({BuildIndex}, {Name})";
}

/// <summary>Progress of an asynchronous scene load: 0..0.9 while preparing, 0.9 until the switch, 1 when done.</summary>
public sealed class SceneLoad
{
    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal Task? preparation;
    internal Func<float>? prepProgress;
    /// <summary>Preparation has ended: the scene switches in at the end of this frame.</summary>
    internal bool ready;
    internal SceneLoad(int index) => BuildIndex = index;
}

/// <summary>Builds a scene's objects in code. Preparation (optional) runs on a worker thread before the switch.</summary>
public sealed class SceneDefinition
{
    public required int BuildIndex { get; init; }
    public required string Name { get; init; }
    public required Action<Engine> Build { get; init; }
    /// <summary>
    /// Work to do before the switch (e.g. making the scene's pictures). It is called on the main thread, where it reads
    /// what the work needs from the engine, and returns the work, which then runs off the main thread and reports
    /// 0..1: the work is handed its data and never touches the engine.
    /// </summary>
    public Func<Engine, Action<IProgress<float>>>? Prepare { get; init; }
}

/// <summary>Scenes by build index; loading replaces the active scene at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, SceneDefinition> _defs = new();
    private readonly List<SceneLoad> _loads = new();
    private readonly Scene _untitled = new(-1, "untitled", false);

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene(-2, "persistent", true);
    }

    public Scene? Active { get; private set; }
    public Scene Persistent { get; }
    internal Scene SceneForNewRoots => Active ?? _untitled;
    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Runs a scene's preparation at once, on the caller's thread, instead of on a worker: the headless host
    /// uses it so a load takes the same frames whatever the machine.</summary>
    public bool PrepareSynchronously { get; set; }
    public int LoadsInFlight => _loads.Count;

    /// <summary>
    /// Making a scene's pictures and sounds on workers leaves much garbage (the drawing's scratch, large arrays that
    /// only a full collection takes back): it goes before the scene is built, while the loading screen shows, so it
    /// does not add to what is resident when the new scene's pictures go to the GPU.
    /// </summary>
    private static void CollectGarbageOfPreparation()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    public void Register(SceneDefinition def) => _defs[def.BuildIndex] = def;
    public bool IsRegistered(int index) => _defs.ContainsKey(index);

    /// <summary>Starts loading the scene with this build index; it replaces the active scene when ready.</summary>
    public SceneLoad LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoad(buildIndex);
        if (!_defs.TryGetValue(buildIndex, out var def))
        {
            _engine.Log.Error($"Scene with build index {buildIndex} is not registered");
            return op;
        }
        if (def.Prepare != null && PrepareSynchronously)
        {
            try { def.Prepare(_engine)(new Progress(_ => { })); }
            catch (Exception e) { _engine.Log.Exception(e, $"preparing scene {def.Name}"); }
        }
        else if (def.Prepare != null)
        {
            Action<IProgress<float>>? work = null;
            try { work = def.Prepare(_engine); }
            catch (Exception e) { _engine.Log.Exception(e, $"preparing scene {def.Name}"); }
            if (work != null)
            {
                float p = 0f;
                var progress = new Progress(v => Volatile.Write(ref p, Math.Clamp(v, 0f, 1f)));
                op.prepProgress = () => Volatile.Read(ref p);
                op.preparation = Task.Run(() =>
                {
                    work(progress);
                    CollectGarbageOfPreparation();
                });
            }
        }
        _loads.Add(op);
        return op;
    }

    private sealed class Progress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }

    /// <summary>Replaces the active scene at once (start-up and tests).</summary>
    public void LoadSceneImmediate(int buildIndex)
    {
        if (!_defs.TryGetValue(buildIndex, out var def))
        {
            _engine.Log.Error($"Scene with build index {buildIndex} is not registered");
            return;
        }
        if (def.Prepare != null)
        {
            try { def.Prepare(_engine)(new Progress(_ => { })); }
            catch (Exception e) { _engine.Log.Exception(e, $"preparing scene {def.Name}"); }
        }
        Switch(def);
    }

    /// <summary>Frame step: advances the progress of loads in flight.</summary>
    internal void Advance()
    {
        foreach (var op in _loads)
        {
            op.ready = op.preparation == null || op.preparation.IsCompleted;
            op.Progress = op.ready ? 0.9f : Math.Min(0.9f, 0.9f * (op.prepProgress?.Invoke() ?? 0f));
        }
    }

    /// <summary>End of frame: a load whose preparation has ended (its progress held at 0.9) replaces the scene.</summary>
    internal bool SwitchIfReady()
    {
        bool switched = false;
        while (_loads.Count > 0)
        {
            var op = _loads[0];
            if (!op.ready) break;
            if (op.preparation is { IsFaulted: true } t)
                _engine.Log.Exception(t.Exception!.GetBaseException(), $"preparing scene {op.BuildIndex}");
            _loads.RemoveAt(0);
            if (_defs.TryGetValue(op.BuildIndex, out var def)) Switch(def);
            op.Progress = 1f;
            op.IsDone = true;
            switched = true;
        }
        return switched;
    }

    private void Switch(SceneDefinition def)
    {
        var old = Active;
        var next = new Scene(def.BuildIndex, def.Name, false);
        _engine.DestroyScene(old ?? _untitled);
        Active = next;
        _engine.Log.Info($"Scene {def.BuildIndex} ({def.Name}) loaded");
        _engine.BeginBatch();
        try { def.Build(_engine); }
        catch (Exception e) { _engine.Log.Exception(e, $"building scene {def.Name}"); }
        finally { _engine.EndBatch(); }
        _engine.Loop.ResetElapsed();
        SceneLoaded?.Invoke(next);
    }
}
