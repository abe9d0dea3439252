using Brewzle.Platform.Raylib;

namespace Brewzle.Tests.Rendering;

/// <summary>The frame cap's wait on a made-up clock (microsecond ticks) whose sleeps wake as late as a test says.</summary>
public class FramePacerTests
{
    private const double Period = 16_667; // ticks: a 60th of a second, as the pacer rounds it

    private sealed class Clock
    {
        public long Now;
        /// <summary>How late each sleep wakes, in ticks; by default on time.</summary>
        public Func<int, long> Late = _ => 0;
        public int Sleeps;

        public FramePacer Pacer(int rate = 60)
        {
            // each look at the clock while spinning moves it on a microsecond
            var p = new FramePacer(() => ++Now, 1e6, s => { Now += (long)(s * 1e6) + Late(Sleeps); Sleeps++; }) { Rate = rate };
            return p;
        }

        /// <summary>Runs frames of the given work (ticks) and returns when each one started.</summary>
        public List<long> Frames(FramePacer pacer, params long[] work)
        {
            var starts = new List<long>();
            foreach (var w in work)
            {
                starts.Add(Now);
                Now += w;
                pacer.Wait();
            }
            return starts;
        }
    }

    private static List<double> Periods(List<long> starts) =>
        starts.Zip(starts.Skip(1), (a, b) => (double)(b - a)).ToList();

    [Theory]
    [InlineData(0L)]        // sleeps that wake on time
    [InlineData(2_500L)]    // a machine that wakes every sleeper 2.5 ms late
    public void Frames_that_fit_come_one_period_apart_however_late_the_sleeps_wake(long late)
    {
        var c = new Clock { Late = _ => late };
        var pacer = c.Pacer();
        var starts = c.Frames(pacer, Enumerable.Repeat(5_000L, 200).ToArray());
        // once the pacer has seen how late sleeps wake, every frame is on time to within a few ticks
        Assert.All(Periods(starts).Skip(3), p => Assert.InRange(p, Period - 2, Period + 2));
        Assert.InRange(pacer.Margin, late / 1e6, FramePacer.MaxMargin);
        Assert.True(c.Sleeps >= 190, "the pacer sleeps rather than spinning the whole wait");
    }

    [Fact]
    public void One_late_sleep_costs_one_frame_and_the_next_makes_it_up()
    {
        var c = new Clock { Late = n => n == 50 ? 6_000 : 0 };
        var pacer = c.Pacer();
        var starts = c.Frames(pacer, Enumerable.Repeat(5_000L, 100).ToArray());
        var periods = Periods(starts);
        // (the first frame's start is not known to the pacer: the second starts a period after the first one's end)
        int slow = periods.FindIndex(1, p => p > Period + 2);
        Assert.True(slow > 0, "the late sleep shows");
        Assert.True(periods[slow + 1] < Period - 1000, "the frame after it starts early, on the old schedule");
        // the schedule as a whole is kept
        Assert.InRange(starts[^1] - starts[10] - Period * (starts.Count - 11), -3, 3);
        Assert.All(periods.Skip(slow + 2), p => Assert.InRange(p, Period - 2, Period + 2));
        Assert.Equal(FramePacer.MaxMargin, pacer.Margin, 6);
    }

    [Fact]
    public void A_frame_far_over_its_period_starts_a_new_schedule_instead_of_a_burst()
    {
        var c = new Clock();
        var work = Enumerable.Repeat(5_000L, 40).ToArray();
        work[20] = 60_000; // more than three periods
        var starts = c.Frames(c.Pacer(), work);
        var periods = Periods(starts);
        Assert.InRange(periods[20], 60_000, 60_000 + 10);
        // no frames run back to back to catch up: the next ones are a period apart again
        Assert.All(periods.Skip(21), p => Assert.InRange(p, Period - 2, Period + 2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Without_a_cap_frames_run_as_they_come(int rate)
    {
        var c = new Clock();
        var starts = c.Frames(c.Pacer(rate), 5_000, 5_000, 5_000);
        Assert.Equal(new[] { 5_000d, 5_000d }, Periods(starts));
        Assert.Equal(0, c.Sleeps);
    }
}
