/*
 * Measures repeated steps: the caller brackets each one with Begin and End, and Stats turns the
 * collected times into a StepStats. End subtracts the clock and allocation marks that Begin left
 * in the fields, so the two must alternate on one thread. Reset starts a new series in the same
 * buffer.
 */
using System.Diagnostics;
using System.Globalization;

namespace Brewzle.Bench;

/// <summary>Median, 99th percentile and allocations of a run of physics steps.</summary>
public readonly record struct StepStats(int Steps, double MedianMs, double P99Ms, double MaxMs, double MeanMs, double BytesPerStep)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"median {MedianMs:F3} ms, p99 {P99Ms:F3} ms, max {MaxMs:F3} ms, {BytesPerStep:F0} B/step over {Steps} steps");
}

/// <summary>Times steps into a buffer made in advance, so that timing itself allocates nothing.</summary>
public sealed class StepTimer
{
    private readonly double[] _samples;
    private int _count;
    private long _start, _bytesAtBegin, _bytes;

    public StepTimer(int capacity) => _samples = new double[Math.Max(1, capacity)];

    public void Reset() { _count = 0; _bytes = 0; }

    public void Begin()
    {
        // Read before the clock, as End reads it after the clock, so that the counter's cost stays
        // outside the timed span.
        _bytesAtBegin = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long t = Stopwatch.GetTimestamp();
        _bytes += GC.GetAllocatedBytesForCurrentThread() - _bytesAtBegin;
        if (_count < _samples.Length) _samples[_count++] = (t - _start) * 1000.0 / Stopwatch.Frequency;
    }

    public StepStats Stats()
    {
        if (_count == 0) return default;
        var s = _samples.AsSpan(0, _count).ToArray();
        Array.Sort(s);
        double mean = 0;
        foreach (var x in s) mean += x;
        return new StepStats(_count, Percentile(s, 0.5), Percentile(s, 0.99), s[^1], mean / _count, (double)_bytes / _count);
    }

    private static double Percentile(double[] sorted, double q)
    {
        // Interpolates between neighbours: with 4 samples and q 0.5, pos is 1.5, halfway between
        // sorted[1] and sorted[2].
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
