namespace Brewzle.Platform;

/// <summary>What a host needs to start the game.</summary>
public sealed class HostOptions
{
    public int Seed { get; init; } = 12345;
    /// <summary>The data folder; null runs on in-memory stored settings and a temporary folder (tests).</summary>
    public string? DataFolder { get; init; }
    public string? CacheFolder { get; init; }
    /// <summary>The folder of the log file; the data folder when null.</summary>
    public string? LogFolder { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Where a problem at start that the game survives is reported in one line (the log file cannot be opened).</summary>
    public TextWriter? Errors { get; init; } = Console.Error;
    /// <summary>Seconds of one headless frame.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
    public bool IsEditor { get; init; }
    public int ViewWidth { get; init; } = 540;
    public int ViewHeight { get; init; } = 960;
    public SystemServices? Services { get; init; }
    /// <summary>Build index of the first scene (0: the splash).</summary>
    public int FirstScene { get; init; }
    /// <summary>Extra set-up of the engine before the first scene loads (tests).</summary>
    public Action<Engine>? BeforeFirstScene { get; init; }
    /// <summary>Where sounds go; the headless host records them (<see cref="RecordingAudioBackend"/>) when null.</summary>
    public IAudioBackend? AudioBackend { get; init; }
    /// <summary>How the sample ad network answers (<c>--ads</c>).</summary>
    public AdNetworkMode Ads { get; init; } = AdNetworkMode.Fill;
    /// <summary>
    /// The local wall clock. Null: the window runs on the system's clock, the headless host on a
    /// <see cref="SteppedWallClock"/> that starts at the system's time. The headless host moves a stepped clock on by
    /// each frame's time; tests set and move it besides.
    /// </summary>
    public IWallClock? WallClock { get; init; }
}

/// <summary>The game as a host sees it: it registers scenes, resources and art into an engine.</summary>
public interface IGameDefinition
{
    string Title { get; }
    void Install(Engine engine);

    /// <summary>
    /// Called by the window host as early as it can, before its window and the engine exist, so the game can start
    /// making what its first scene shows on worker threads while the window opens. It returns at once and touches no
    /// engine. The view is the host's best guess (the window system may give another size). Nothing by default.
    /// </summary>
    void Preload(PreloadInfo info) { }
}

/// <summary>What a game is told before its window opens: the first scene, the view it will most likely get (pixels),
/// the cache folder and the log.</summary>
public sealed record PreloadInfo(int FirstScene, int ViewWidth, int ViewHeight, string CacheFolder, Log Log);
