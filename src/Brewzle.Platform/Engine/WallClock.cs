namespace Brewzle.Platform;

/// <summary>
/// The local wall clock: the date and time of day where the player is, with its offset from UTC. It is a service of
/// the engine, injected like the game clock, so a host or a test can start it elsewhere and move it.
/// </summary>
public interface IWallClock
{
    DateTimeOffset Now { get; }
}

/// <summary>
/// The system's local clock. Given a start, it reads that instant at its creation and runs on from there at the
/// system's pace (a change of the system clock shows in it as well), in the system's time zone.
/// </summary>
public sealed class SystemWallClock : IWallClock
{
    private readonly TimeSpan _shift;

    /// <summary>The system's clock as it is, for what has no engine at hand (the defaults of the log and the stores).</summary>
    public static readonly SystemWallClock Shared = new();

    public SystemWallClock(DateTimeOffset? start = null) => _shift = start is { } s ? s - DateTimeOffset.UtcNow : TimeSpan.Zero;

    public DateTimeOffset Now => TimeZoneInfo.ConvertTime(DateTimeOffset.UtcNow + _shift, TimeZoneInfo.Local);
}

/// <summary>
/// A wall clock moved by hand: set it, move it either way, and the headless host moves it on by each frame's time.
/// Its reading keeps the offset it was last set with.
/// </summary>
public sealed class SteppedWallClock(DateTimeOffset start) : IWallClock
{
    public DateTimeOffset Now { get; private set; } = start;

    public void Set(DateTimeOffset now) => Now = now;

    /// <summary>Moves the clock by <paramref name="by"/> (back when negative).</summary>
    public void Advance(TimeSpan by) => Now += by;

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
