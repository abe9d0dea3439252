using System.Globalization;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Platform.Raylib;

namespace Brewzle.Bench;

/// <summary>
/// The drawing benchmark: opens the window on the liquid sandbox (a pot of the game under a spout) with a pool of N
/// drops, all of them dropped into the pot at the start while the spout goes on pouring (taking back the oldest), draws
/// as fast as it can for a few seconds and prints the frame time's median and 99th percentile (after a warm-up).
/// </summary>
public static class RenderBench
{
    /// <summary>On the first frame, puts the sandbox's whole pool into the pot: rows from its bottom up, over the rim when full.</summary>
    private sealed class FillPot : Component
    {
        protected override void Update()
        {
            if (Engine.FindObjectOfType<LiquidSandboxControls>()?.spawner is not { } s) return;
            var pot = Game.Art.PotDesigns.Get(0);
            float r = LevelBuilder.ParticleRadius, step = r * 2.1f;
            float y = pot.InnerBottom + r * 1.2f;
            int row = 0;
            var drops = s.WaterDropsObjects;
            for (int i = 0; i < drops.Length; y += step * 0.87f, row++)
            {
                float half = (y < pot.RimHeight ? HalfWidthAt(pot, y) : pot.OpeningHalfWidth) - r * 1.2f;
                for (float x = -half + (row & 1) * step * 0.5f; x <= half && i < drops.Length; x += step, i++)
                {
                    var p = drops[i];
                    p.Transform.Position = new System.Numerics.Vector3(x, LevelBuilder.PotY + y, 0f);
                    p.Active = true;
                }
            }
            Enabled = false;
        }

        /// <summary>Half the inside's width at height <paramref name="y"/> over the pot's pivot (its outline's right side).</summary>
        private static float HalfWidthAt(Game.Art.PotDesign pot, float y)
        {
            var o = pot.InnerOutline;
            float half = 0f;
            for (int i = 0; i + 1 < o.Count; i++)
            {
                var (a, b) = (o[i], o[i + 1]);
                if (a.X < 0f || b.X < 0f || y < MathF.Min(a.Y, b.Y) || y > MathF.Max(a.Y, b.Y) || a.Y == b.Y) continue;
                half = MathF.Max(half, a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y));
            }
            return half;
        }
    }

    public sealed record Result(int Particles, int InPlay, int Frames, double MedianMs, double P99Ms, double MeanMs, double BytesPerFrame, string FontSource, string? Screenshot);

    /// <summary>The liquid sandbox with a pool of <paramref name="particles"/> drops, in its first look.</summary>
    public static IGameDefinition Scene(int particles) => Sandboxes.Game(new LiquidSandbox(particles), LiquidSandbox.Looks[0]);

    /// <summary>Set-up of the engine before the sandbox's scene: its whole pool goes into the pot on the first frame.</summary>
    public static void FillPotAtStart(Engine e)
    {
        var fill = e.CreateObject("RenderBenchFill");
        e.DontDestroyOnLoad(fill);
        fill.AddComponent<FillPot>();
    }

    /// <summary>Runs the benchmark and returns its figures.</summary>
    public static Result Measure(int particles, float seconds, string? screenshot, float screenshotAt, bool verbose, int width = 540, int height = 960)
    {
        var data = Directory.CreateTempSubdirectory("brewzle-bench-").FullName;
        try
        {
            var host = new HostOptions { Seed = 7, DataFolder = data, Verbose = verbose, BeforeFirstScene = FillPotAtStart };
            var win = new WindowOptions
            {
                Width = width, Height = height, Benchmark = true, Mute = true,
                Seconds = Math.Max(seconds, screenshot != null ? screenshotAt + 0.05f : 0f),
                ScreenshotPath = screenshot, ScreenshotAt = screenshotAt,
            };
            using var w = new RaylibWindowHost(Scene(particles), host, win);
            w.Run();
            int inPlay = w.Engine.FindObjectOfType<LiquidSandboxControls>()?.spawner?.WaterDropsObjects.Count(p => p.Active) ?? 0;
            var times = w.FrameTimes.Skip(Math.Min(30, w.FrameTimes.Count / 4)).Select(t => t * 1000.0).OrderBy(t => t).ToArray();
            double bytes = w.SteadyFrames > 0 ? w.SteadyAllocatedBytes / (double)w.SteadyFrames : 0;
            if (times.Length == 0) return new Result(particles, inPlay, 0, 0, 0, 0, bytes, w.Engine.Rendering.Stats.FontSource, w.ScreenshotWritten);
            double Pct(double q) => times[Math.Clamp((int)Math.Ceiling(q * times.Length) - 1, 0, times.Length - 1)];
            return new Result(particles, inPlay, times.Length, Pct(0.5), Pct(0.99), times.Average(), bytes, w.Engine.Rendering.Stats.FontSource, w.ScreenshotWritten);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The command-line entry: prints one line of figures; exit status 0.</summary>
    public static int Run(int? particles, string? screenshot, float? at, float? seconds, bool verbose, TextWriter stdout, (int W, int H)? window = null)
    {
        var (width, height) = window ?? (540, 960);
        var r = Measure(particles ?? 200, seconds ?? 4f, screenshot, at ?? 1f, verbose, width, height);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render: {r.Particles} particles at {width}x{height} ({r.InPlay} in play at the end), {r.Frames} frames, frame median {r.MedianMs:0.00} ms, p99 {r.P99Ms:0.00} ms, mean {r.MeanMs:0.00} ms, {r.BytesPerFrame:0} bytes allocated per frame, text font {r.FontSource}"));
        if (r.Screenshot != null) stdout.WriteLine($"screenshot: {r.Screenshot}");
        return 0;
    }
}
