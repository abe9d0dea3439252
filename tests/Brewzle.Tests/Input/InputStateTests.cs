/*
 * Checks that wheel movement gathered between two frames is summed, shown to components for one
 * frame and then cleared, using a component that records the value it sees in its Update.
 */
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void The_mouse_wheel_turned_between_two_frames_reads_in_the_next_frame_only_summed()
    {
        using var d = TestScene.Driver();
        var seen = new List<float>();
        d.Engine.CreateObject("Reader").AddComponent<WheelReader>(r => r.seen = seen);
        d.Step();
        d.Engine.Input.AddScroll(-1f);
        d.Engine.Input.AddScroll(-0.5f);
        d.Step();
        d.Step();
        d.Scroll(2f);
        // One entry per frame: -1 and -0.5 arrive as -1.5, then fall back to 0. The fourth entry
        // shows that Scroll runs a frame itself.
        Assert.Equal(new[] { 0f, -1.5f, 0f, 2f }, seen);
    }

    private sealed class WheelReader : Component
    {
        public List<float> seen = new();
        protected override void Update() => seen.Add(Engine.Input.ScrollDelta);
    }
}
