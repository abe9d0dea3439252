using Brewzle.Bench;
using Brewzle.Platform.Raylib;

namespace Brewzle.Tests.Bench;

/// <summary>The play bench's figures from a run's recorded frames.</summary>
public class PlayBenchTests
{
    [Fact]
    public void Frames_count_from_the_first_level_scene_the_switches_left_out_and_the_physics_bytes_apart()
    {
        const double p = 1 / 60.0;
        FrameSample F(int i, double workMs, long bytes = 0, long physics = 0, int scene = 2, bool switched = false) =>
            new(i * p + (i >= 6 ? 0.010 : 0), workMs / 2000, workMs / 1000, bytes, physics, scene, switched);
        var frames = new[]
        {
            F(0, 30, 5000, scene: 0), F(1, 30, 5000, scene: 0),  // the splash: not counted
            F(2, 40, 90_000, switched: true),                       // the tutorial is built in this one
            F(3, 5), F(4, 5, 96), F(5, 20, 400, 400),               // a late frame whose work did not fit
            F(6, 5), F(7, 5, 64, 64), F(8, 5),                      // (frame 5 ended 10 ms late: its period is long)
        };
        var f = PlayBench.Summarise(frames, 300 << 20, "540x960", 1, 0, true);
        Assert.Equal(6, f.Frames);
        Assert.Equal(1, f.Switches);
        // periods of frames 3..7 (the last one's has no end): one of 26.7 ms
        Assert.Equal(5, f.Period.Count);
        Assert.Equal(0.2, f.Period.Over, 6);
        Assert.Equal(1000 * p + 10, f.Period.Max, 3);
        // where the work fits, no period is late
        Assert.Equal(4, f.FittingPeriod.Count);
        Assert.Equal(0, f.FittingPeriod.Over);
        Assert.Equal(20, f.Work.Max, 6);
        Assert.Equal(10, f.Submitted.Max, 6);
        // the game's bytes are the frame's less those of the physics steps
        Assert.Equal(96, f.OurBytes.Max);
        Assert.Equal(1 / 6.0, f.OurBytes.Over, 6);
        Assert.Equal(400, f.PhysicsBytes.Max);
        Assert.Equal(2 / 6.0, f.PhysicsBytes.Over, 6);
    }

    [Fact]
    public void Percentiles_are_values_that_were_measured()
    {
        var values = Enumerable.Range(1, 200).Select(i => (double)i).ToList();
        var q = PlayBench.Percentiles.Of(values, 190);
        Assert.Equal((200, 100d, 198d, 200d), (q.Count, q.P50, q.P99, q.Max));
        Assert.Equal(0.05, q.Over, 6);
        Assert.Equal(default, PlayBench.Percentiles.Of(Array.Empty<double>(), 0));
    }
}
