namespace Brewzle.Platform;

/// <summary>
/// Runs the engine without a window: a fixed frame time, a seed, no audio device, recording services. It replaces
/// the loop's clock and the window, never the game.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly HostStorage? _storage;
    private readonly string? _tempFolder;
    private double _clock;

    public Engine Engine { get; }
    public float FrameTime { get; }
    /// <summary>The engine's wall clock; a <see cref="SteppedWallClock"/> moves on with the frames.</summary>
    public IWallClock WallClock { get; }

    public HeadlessHost(IGameDefinition game, HostOptions options)
    {
        FrameTime = options.FrameTime;
        WallClock = options.WallClock ?? new SteppedWallClock(new SystemWallClock().Now);
        string data = options.DataFolder ?? (_tempFolder = Directory.CreateTempSubdirectory("brewzle-headless-").FullName);
        Log log;
        IPrefs prefs;
        if (options.DataFolder != null)
        {
            _storage = HostStorage.Open(data, options.Verbose, options.Errors, WallClock, options.LogFolder);
            (log, prefs) = (_storage.Log, _storage.Prefs);
        }
        else (log, prefs) = (new Log(null, options.Verbose, () => WallClock.Now.DateTime), new MemoryPrefs());
        Engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Prefs = prefs,
            Log = log,
            Clock = () => _clock,
            WallClock = WallClock,
            Services = options.Services ?? SystemServices.Recording(),
            DataFolder = data,
            CacheFolder = options.CacheFolder ?? Path.Combine(data, "cache"),
            IsEditor = options.IsEditor,
            ViewWidth = options.ViewWidth,
            ViewHeight = options.ViewHeight,
            AudioBackend = options.AudioBackend ?? new RecordingAudioBackend(),
            Ads = options.Ads,
        });
        Engine.Scenes.PrepareSynchronously = true;
        game.Install(Engine);
        options.BeforeFirstScene?.Invoke(Engine);
        Engine.Scenes.LoadSceneImmediate(options.FirstScene);
    }

    /// <summary>Runs one frame of <see cref="FrameTime"/> seconds.</summary>
    public void Step()
    {
        _clock += FrameTime;
        (WallClock as SteppedWallClock)?.Advance(FrameTime);
        Engine.Loop.RunFrame(FrameTime);
    }

    /// <summary>Ends the run as closing the window does: the app's quit callbacks run in one last frame of no time.</summary>
    public void Quit()
    {
        Engine.Input.ReportQuit();
        Engine.Loop.RunFrame(0f);
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void Dispose()
    {
        if (_storage != null) _storage.Dispose();
        else Engine.Log.Dispose();
        if (_tempFolder != null)
        {
            try { Directory.Delete(_tempFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
