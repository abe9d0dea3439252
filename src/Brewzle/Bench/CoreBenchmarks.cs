/*
 * Times a headless engine frame and the stored-settings calls, and prints one summary line for
 * each to the given writer. Both methods run untimed passes first, then time each pass into an
 * array made beforehand and sort it to read percentiles by index. They share no state, so either
 * can run alone; the settings folder is created if missing and not deleted afterwards.
 */
using System.Diagnostics;
using Brewzle.Platform;

namespace Brewzle.Bench;

/// <summary>Timings of the engine core: a frame with many objects, and stored-settings writes.</summary>
public static class CoreBenchmarks
{
    /// <summary>
    /// One addition per update keeps the component's own work small beside the cost of the frame
    /// loop.
    /// </summary>
    private sealed class Spinner : Component
    {
        public float angle;
        protected override void Update() => angle += Time.DeltaTime;
    }

    /// <summary>One headless frame with 1,000 active objects of one component each.</summary>
    public static void Engine(TextWriter o, int objects = 1000)
    {
        var e = new Engine(new EngineOptions { Seed = 1, Clock = () => 0 });
        for (int i = 0; i < objects; i++) e.CreateObject("o" + i).AddComponent<Spinner>();
        for (int i = 0; i < 600; i++) e.Loop.RunFrame(1f / 60f); // warm up, settle the JIT
        const int frames = 5000;
        var times = new double[frames];
        // Read after the warm-up and after the array is made, so neither counts; allocations on
        // other threads are not seen.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            e.Loop.RunFrame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Array.Sort(times);
        o.WriteLine($"engine frame, {objects} objects x 1 component, headless: median {times[frames / 2]:0.0000} ms, p99 {times[frames * 99 / 100]:0.0000} ms, allocated {alloc / (double)frames:0.#} bytes/frame");
    }

    /// <summary>Latency of one stored-settings write (each its own durable transaction).</summary>
    public static void Prefs(TextWriter o, string folder)
    {
        Directory.CreateDirectory(folder);
        using var p = new SqlitePrefs(folder);
        for (int i = 0; i < 50; i++) p.SetInt("warm" + i, i);
        const int n = 500;
        var times = new double[n];
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // The value differs from the pass before, and the key ends at 499 for the reads below.
            p.SetInt("TotalCoin", i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var reads = new double[n];
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            p.GetInt("TotalCoin", 0);
            reads[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Sorted, 500 samples give the median at index 250 and p99 at 495.
        Array.Sort(times);
        Array.Sort(reads);
        o.WriteLine($"stored settings in {p.Path}: write median {times[n / 2]:0.000} ms, p99 {times[n * 99 / 100]:0.000} ms; read median {reads[n / 2]:0.0000} ms");
    }
}
