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
            new(i * p + (i >= 6 ? 0.010 : 0), workMs / 2000, workMs / 1000, bytes, physics, scene, switched, Shown: workMs / 4000);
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
        // of the work, the wait for the frame before to be shown
        Assert.Equal((6, 5, 1.25), (f.Shown.Count, f.Shown.Max, f.Shown.P50));
        // the game's bytes are the frame's less those of the physics steps
        Assert.Equal(96, f.OurBytes.Max);
        Assert.Equal(1 / 6.0, f.OurBytes.Over, 6);
        Assert.Equal(400, f.PhysicsBytes.Max);
        Assert.Equal(2 / 6.0, f.PhysicsBytes.Over, 6);
    }

    [Fact]
    public void Steady_frames_are_told_apart_by_phase_the_popups_opening_left_out_and_the_autoplayers_bytes_apart()
    {
        const double p = 1 / 60.0;
        FrameSample F(int i, PlayBench.Phase phase, long bytes = 0, long player = 0, bool popupChanged = false, double work = 0.004) =>
            new(i * p, 0.002, work, bytes + player, 0, 1, false, (int)phase | (popupChanged ? PlayBench.PopupChanged : 0), player);
        var frames = new[]
        {
            F(0, PlayBench.Phase.Pouring), F(1, PlayBench.Phase.Pouring, player: 500), F(2, PlayBench.Phase.Pouring, 64),
            F(3, PlayBench.Phase.Popup, 9000, popupChanged: true, work: 0.030),  // the popup opens: not steady
            F(4, PlayBench.Phase.Popup), F(5, PlayBench.Phase.Menu, 32, popupChanged: true),
            F(6, PlayBench.Phase.Menu),
        };
        var f = PlayBench.Summarise(frames, 300 << 20, "540x960", 1, 0, true);
        Assert.Equal(7, f.OurBytes.Count);
        Assert.Equal(9000, f.OurBytes.Max);           // the autoplayer's 500 are not the game's
        Assert.Equal(500, f.PlayerBytes.Max);
        Assert.Equal(5, f.SteadyBytes.Count);
        Assert.Equal(64, f.SteadyBytes.Max);
        var pouring = f.BytesByPhase[PlayBench.Phase.Pouring];
        Assert.Equal((3, 1 / 3.0), (pouring.Count, pouring.Over));
        Assert.Equal((1, 0.0), (f.BytesByPhase[PlayBench.Phase.Popup].Count, f.BytesByPhase[PlayBench.Phase.Popup].Max));
        Assert.Equal(1, f.BytesByPhase[PlayBench.Phase.Menu].Count);
        // the work of a phase counts every frame of it, the popup's opening frame too
        var popupWork = f.WorkByPhase[PlayBench.Phase.Popup];
        Assert.Equal((2, 30.0, 0.5), (popupWork.Count, popupWork.Max, popupWork.Over));
        Assert.Equal((3, 0.0), (f.WorkByPhase[PlayBench.Phase.Pouring].Count, f.WorkByPhase[PlayBench.Phase.Pouring].Over));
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
