/*
 * Measures how fast the liquid sandbox draws. Run fills in defaults for missing arguments and
 * calls Measure, which opens a window host on SandboxGame, lets it run to its end and reduces the
 * recorded frame times to a Result that Run prints. Measure needs the host alive until the figures
 * are read, and only then is the run's temporary data folder deleted.
 */
using System.Globalization;
using Brewzle.Platform.Sandbox;

namespace Brewzle.Platform.Raylib;

/// <summary>
/// The drawing benchmark: opens the window on the liquid sandbox with N particles, draws as fast as it can for a
/// few seconds and prints the frame time's median and 99th percentile (after a warm-up).
/// </summary>
public static class RenderBench
{
    private sealed class SandboxGame(LiquidSandboxOptions options) : IGameDefinition
    {
        public string Title => "Brewzle: drawing benchmark";
        public void Install(Engine engine) =>
            engine.Scenes.Register(new SceneDefinition { BuildIndex = 0, Name = "LiquidSandbox", Build = e => LiquidSandbox.Build(e, options) });
    }

    public sealed record Result(int Particles, int Frames, double MedianMs, double P99Ms, double MeanMs, double BytesPerFrame, string FontSource, string? Screenshot);

    /// <summary>Runs the benchmark and returns its figures.</summary>
    public static Result Measure(LiquidSandboxOptions options, float seconds, string? screenshot, float screenshotAt, bool verbose,
        int width = 540, int height = 960)
    {
        int particles = options.Particles;
        var data = Directory.CreateTempSubdirectory("brewzle-bench-").FullName;
        try
        {
            var host = new HostOptions { Seed = 7, DataFolder = data, Verbose = verbose };
            // A screenshot due after the requested time extends the run: 4 seconds with a shot at
            // 6 gives 6.05.
            var win = new WindowOptions
            {
                Width = width, Height = height, Benchmark = true, Mute = true,
                Seconds = Math.Max(seconds, screenshot != null ? screenshotAt + 0.05f : 0f),
                ScreenshotPath = screenshot, ScreenshotAt = screenshotAt,
            };
            using var w = new RaylibWindowHost(new SandboxGame(options), host, win);
            w.Run();
            // Drops a quarter of the frames as warm-up, 30 at most: 20 frames lose 5, 1000 lose
            // 30. The ascending order is what Pct relies on.
            var times = w.FrameTimes.Skip(Math.Min(30, w.FrameTimes.Count / 4)).Select(t => t * 1000.0).OrderBy(t => t).ToArray();
            double bytes = w.SteadyFrames > 0 ? w.SteadyAllocatedBytes / (double)w.SteadyFrames : 0;
            // Reached only when no frame was recorded; Average would throw on an empty array.
            if (times.Length == 0) return new Result(particles, 0, 0, 0, 0, bytes, w.Engine.Rendering.Stats.FontSource, w.ScreenshotWritten);
            // Nearest rank, without interpolation: of 150 times, 0.99 gives ceil(148.5) - 1 =
            // index 148, the second slowest, and 0.5 gives index 74.
            double Pct(double q) => times[Math.Clamp((int)Math.Ceiling(q * times.Length) - 1, 0, times.Length - 1)];
            return new Result(particles, times.Length, Pct(0.5), Pct(0.99), times.Average(), bytes, w.Engine.Rendering.Stats.FontSource, w.ScreenshotWritten);
        }
        finally
        {
            // A folder that can't be deleted must not cost the caller the figures.
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The command-line entry: prints one line of figures; exit status 0.</summary>
    public static int Run(int? particles, string? screenshot, float? at, float? seconds, bool verbose, TextWriter stdout)
    {
        var r = Measure(new LiquidSandboxOptions { Particles = particles ?? 200 }, seconds ?? 4f, screenshot, at ?? 1f, verbose);
        // The printed 540x960 is fixed text matching Measure's default size, so change them
        // together.
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render: {r.Particles} particles at 540x960, {r.Frames} frames, frame median {r.MedianMs:0.00} ms, p99 {r.P99Ms:0.00} ms, mean {r.MeanMs:0.00} ms, {r.BytesPerFrame:0} bytes allocated per frame, text font {r.FontSource}"));
        if (r.Screenshot != null) stdout.WriteLine($"screenshot: {r.Screenshot}");
        return 0;
    }
}
