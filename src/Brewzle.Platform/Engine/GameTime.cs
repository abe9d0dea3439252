namespace Brewzle.Platform;

/// <summary>Game time: scaled and unscaled frame times, the fixed physics step and the time scale.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    internal bool inFixedStep;
    internal float frameDelta;

    /// <summary>Seconds of one physics step (50 Hz).</summary>
    public float FixedDeltaTime { get; } = 0.02f;
    /// <summary>The longest frame the game advances by; longer stalls are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    /// <summary>Scaled game time in seconds at the start of this frame.</summary>
    public float Time { get; internal set; }
    /// <summary>Scaled game time of the current or last physics step.</summary>
    public float FixedTime { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds of this frame; the physics step length inside physics-step callbacks.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : frameDelta;
    public int FrameCount { get; internal set; }
    /// <summary>Seconds of the host's clock since the engine started (not scaled, not clamped).</summary>
    public double RealtimeSinceStartup => _realtime();
    public float TimeScale { get => _timeScale; set => _timeScale = Math.Max(0f, value); }

    private readonly Func<double> _realtime;
    internal GameTime(Func<double> realtime) => _realtime = realtime;
}
