/*
 * Holds the left pour button from the first frame of level 3 and checks that no drop is released
 * until the pipe has slid in.
 */
using Brewzle.Game;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

[Collection("Game")]
public class PourArmingTests
{
    [Fact]
    public void A_pour_held_from_the_first_frame_waits_until_the_pipes_are_over_the_pot()
    {
        using var d = RoadDriver.Level(3);
        var left = Gameplay.instance!.potion[0].potionSpawner;
        Assert.True(d.HoldButton("LeftPourButton"));
        d.StepSeconds(0.95f);
        Assert.Equal(0, left.currIndex); // the pipe is still sliding in: nothing is released beside the pot
        d.StepSeconds(0.5f);
        d.PointerUp();
        d.Step();
        // The upper bound catches a burst of drops saved up during the wait.
        Assert.InRange(left.currIndex, 1, 12);
        Assert.InRange(PipeX(d), -3.11f, -3.09f);
    }

    private static float PipeX(Platform.GameDriver d) => d.Engine.Find("LeftPipe")!.Transform.Position.X;
}
