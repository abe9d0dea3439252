/*
 * Checks the clock that tells the local date and time, which is separate from scaled game time. A
 * stepped clock moves by the frame time as the headless driver runs frames and can be set or
 * shifted by a test, while the system clock runs on in real time from a chosen instant. The log
 * takes its stamps from whichever clock the host was given.
 */
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Core;

/// <summary>The local wall clock as an engine service: set and moved by tests, run on by the headless frames.</summary>
public class WallClockTests
{
    private static readonly DateTimeOffset Start = new(2025, 3, 10, 9, 0, 0, TimeSpan.FromHours(1));

    [Fact]
    public void The_headless_host_runs_a_stepped_clock_on_by_each_frame_and_a_test_moves_it_either_way()
    {
        var clock = new SteppedWallClock(Start);
        using var d = new GameDriver(new TestGame(), new HostOptions { WallClock = clock, FrameTime = 0.02f });
        Assert.Same(clock, d.Engine.WallClock);
        // 50 frames of 0.02 s make exactly one second; taking two hours off later leaves 1 - 7200
        // = -7199 s.
        d.Step(50);
        Assert.Equal(1.0, (d.Engine.WallClock.Now - Start).TotalSeconds, 3);
        clock.Advance(TimeSpan.FromHours(-2));
        Assert.Equal(-7199.0, (d.Engine.WallClock.Now - Start).TotalSeconds, 3);
        var set = new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.FromHours(-8));
        clock.Set(set);
        d.Step();
        // Set replaces the zone offset along with the instant, and stepping keeps it.
        Assert.Equal(TimeSpan.FromHours(-8), d.Engine.WallClock.Now.Offset);
        Assert.Equal(0.02, (d.Engine.WallClock.Now - set).TotalSeconds, 5);
    }

    [Fact]
    public void Without_a_clock_the_headless_host_starts_a_stepped_one_at_the_system_s_time()
    {
        using var d = new GameDriver(new TestGame());
        var now = d.Engine.WallClock.Now;
        Assert.IsType<SteppedWallClock>(d.Engine.WallClock);
        Assert.InRange((now - DateTimeOffset.Now).Duration(), TimeSpan.Zero, TimeSpan.FromMinutes(1));
        d.Step(60);
        Assert.Equal(1.0, (d.Engine.WallClock.Now - now).TotalSeconds, 3);
    }

    [Fact]
    public void The_system_clock_started_elsewhere_reads_from_that_instant_in_the_local_zone()
    {
        var clock = new SystemWallClock(Start);
        var now = clock.Now;
        // A minute's allowance, because this clock runs on in real time between the two reads.
        Assert.InRange(now - Start, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(now.UtcDateTime), now.Offset);
        Assert.InRange((new SystemWallClock().Now - DateTimeOffset.Now).Duration(), TimeSpan.Zero, TimeSpan.FromMinutes(1));
    }

    [Fact]
    public void The_log_is_stamped_with_the_host_s_wall_clock()
    {
        using var dir = new TempDir();
        var clock = new SteppedWallClock(new DateTimeOffset(2031, 5, 6, 7, 8, 9, 10, TimeSpan.Zero));
        // The inner block disposes the driver before the log is read. No frame is stepped, so the
        // stamp is still the starting time, 10 ms included.
        using (var d = new GameDriver(new TestGame(), new HostOptions { WallClock = clock, DataFolder = dir.Path }))
            d.Log.Info("hello");
        Assert.Contains(File.ReadLines(dir.File(HostStorage.LogFileName)), l => l.StartsWith("2031-05-06 07:08:09.010 [info] hello"));
    }
}
