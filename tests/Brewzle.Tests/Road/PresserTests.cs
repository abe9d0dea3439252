/*
 * Works the press button with simulated pointer and key input and follows the PotionPresser
 * through its object's active state and its CanActivate and Pressing flags. One test first fills
 * the pot, then makes a full press and one released early. The other goes on to the creature stage
 * and shows that the same inputs leave the paddle hidden.
 */
using Brewzle.Game;

namespace Brewzle.Tests.Road;

[Collection("Game")]
public class PresserTests
{
    [Fact]
    public void The_press_button_brings_the_paddle_down_until_it_touches_the_liquid_and_can_press_again()
    {
        using var d = RoadDriver.Level(3);
        d.StepSeconds(1.2f);
        // The paddle needs liquid to touch, so both keys are held for 2.5 s and the drops get 2 s
        // to settle.
        d.Engine.Input.SetKey(Platform.Key.A, true);
        d.Engine.Input.SetKey(Platform.Key.D, true);
        d.StepSeconds(2.5f);
        d.Engine.Input.SetKey(Platform.Key.A, false);
        d.Engine.Input.SetKey(Platform.Key.D, false);
        d.StepSeconds(2f);
        var presser = d.Get<PotionPresser>();
        Assert.True(presser.CanActivate); // made ready at level start: the first press already works
        Assert.False(presser.GameObject.ActiveSelf);

        Assert.True(d.HoldButton("PressButton"));
        d.Step(2);
        Assert.True(presser.GameObject.ActiveSelf);
        float top = presser.Transform.Position.Y;
        Assert.True(d.RunUntil(() => presser.Pressing, 60));
        // The button is still held here, so it is the touch and not a release that puts the paddle
        // away.
        Assert.True(d.RunUntil(() => !presser.GameObject.ActiveSelf, 60 * 3), "the paddle never touched the liquid");
        Assert.True(presser.CanActivate);
        d.PointerUp();
        d.Step();
        Assert.True(presser.CanActivate);

        // Released before it reaches the liquid, it goes away at once; pressing again brings it back.
        Assert.True(d.HoldButton("PressButton"));
        d.Step(2);
        Assert.True(presser.GameObject.ActiveSelf);
        d.PointerUp();
        d.Step();
        Assert.False(presser.GameObject.ActiveSelf);
        Assert.True(presser.CanActivate);
        Assert.InRange(top, -4f, 0f);
    }

    [Fact]
    public void The_press_button_belongs_to_the_pouring_stage_and_neither_shows_nor_acts_on_the_creature_stage()
    {
        using var d = RoadDriver.Level(3);
        d.ToCreatureStage();
        var button = d.Engine.Find("PressButton")!;
        Assert.False(button.GetComponent<Platform.Image>()!.Enabled);
        // The pointer goes to the hidden button's own centre, and the Down key then tries the
        // keyboard route.
        var centre = d.UiCentre("PressButton")!.Value;
        d.PointerDownAtCanvas(centre);
        d.Step(10);
        d.PointerUp();
        d.Engine.Input.SetKey(Platform.Key.Down, true);
        d.Step(10);
        d.Engine.Input.SetKey(Platform.Key.Down, false);
        d.Step();
        Assert.False(d.Get<PotionPresser>().GameObject.ActiveSelf);
        Assert.DoesNotContain(d.Log.Lines, l => l.Contains("PotionPresser"));
    }
}
