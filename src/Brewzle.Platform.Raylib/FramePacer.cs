using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brewzle.Platform.Raylib;

/// <summary>
/// Holds the frames of a capped rate to a steady period. Frames are due on a fixed schedule (each deadline is the one
/// before plus the period), so a frame that wakes a little late is made up by the next one instead of pushing every
/// later frame back; a frame that ends more than a whole period behind its deadline starts the schedule anew from
/// now. The wait sleeps until a margin before the deadline and spins the rest; the margin follows how late the sleeps
/// have woken lately (a busy machine wakes sleepers late), between <see cref="MinMargin"/> and
/// <see cref="MaxMargin"/>.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Least and most time spun before a deadline, in seconds.</summary>
    public const double MinMargin = 0.0005, MaxMargin = 0.004;
    /// <summary>Share of the worst lateness kept from one sleep to the next: the margin forgets an old late wake-up in a few seconds.</summary>
    private const double Forget = 0.995;
    /// <summary>Time spun beyond the worst lateness seen.</summary>
    private const double Headroom = 0.0003;

    private readonly Func<long> _now;
    private readonly double _ticksPerSecond;
    private readonly Action<double> _sleep;
    private long _deadline = long.MinValue;
    private long _period;
    private int _rate;
    private double _worstLate;

    /// <param name="now">A monotonic clock in ticks.</param>
    /// <param name="ticksPerSecond">Ticks of <paramref name="now"/> in a second.</param>
    /// <param name="sleep">Sleeps about the given seconds (it may wake late, never much early).</param>
    public FramePacer(Func<long> now, double ticksPerSecond, Action<double> sleep)
    {
        _now = now;
        _ticksPerSecond = ticksPerSecond;
        _sleep = sleep;
    }

    /// <summary>The pacer of the window host: the stopwatch's clock and the system's finest sleep.</summary>
    public static FramePacer System() => new(Stopwatch.GetTimestamp, Stopwatch.Frequency, new Sleeper().Sleep);

    /// <summary>Frames a second; 0 or less runs them as fast as they come.</summary>
    public int Rate
    {
        get => _rate;
        set
        {
            if (value == _rate) return;
            _rate = value;
            _period = value > 0 ? (long)Math.Round(_ticksPerSecond / value) : 0;
            _deadline = long.MinValue;
        }
    }

    /// <summary>Seconds spun before a deadline at present.</summary>
    public double Margin => Math.Clamp(_worstLate + Headroom, MinMargin, MaxMargin);

    /// <summary>Called as a frame ends: returns when the next frame is due.</summary>
    public void Wait()
    {
        if (_period <= 0) return;
        long now = _now();
        // the first frame's start is not known: the next is due a period from now; far behind, the next starts now
        if (_deadline == long.MinValue) _deadline = now + _period;
        else if (now - _deadline > _period) _deadline = now;
        long due = _deadline;
        _deadline += _period;
        double margin = Margin;
        _worstLate *= Forget;
        // sleep while more than the margin is left (again after a sleep that ended early), then spin
        while (true)
        {
            long before = _now();
            double left = (due - before) / _ticksPerSecond;
            if (left <= margin) break;
            double asked = left - margin;
            _sleep(asked);
            double late = (_now() - before) / _ticksPerSecond - asked;
            if (late > _worstLate) _worstLate = late;
        }
        while (_now() < due) Thread.SpinWait(16);
    }

    /// <summary>The finest sleep each system offers without a busy wait.</summary>
    private sealed class Sleeper
    {
        [StructLayout(LayoutKind.Sequential)]
        private struct Timespec
        {
            public nint Seconds;
            public nint Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
        private static extern int NanoSleep(ref Timespec request, nint remaining);

        private bool _noNanosleep = OperatingSystem.IsWindows();

        public void Sleep(double seconds)
        {
            if (seconds <= 0) return;
            if (!_noNanosleep)
            {
                try
                {
                    var ts = new Timespec { Seconds = (nint)seconds, Nanoseconds = (nint)((seconds - Math.Floor(seconds)) * 1e9) };
                    NanoSleep(ref ts, 0);
                    return;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noNanosleep = true; }
            }
            // Whole milliseconds elsewhere (the window library asks Windows for a 1 ms timer); the spin does the rest.
            int ms = (int)(seconds * 1000);
            if (ms > 0) Thread.Sleep(ms);
        }
    }
}
