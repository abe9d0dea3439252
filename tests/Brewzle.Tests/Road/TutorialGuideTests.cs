using System.Numerics;
using Brewzle.Game;
using Texts = Brewzle.Game.Scenes.Guide;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Rillo;
using State = Brewzle.Game.GameplayGuide.GuideState;

namespace Brewzle.Tests.Road;

/// <summary>The tutorial level's guide, step by step, in the tutorial scene.</summary>
[Collection("Game")]
public class TutorialGuideTests
{
    private static (Rillo_Spawner left, Rillo_Spawner right) Spawners()
    {
        var gp = Gameplay.instance!;
        return (gp.potion[0].potionSpawner, gp.potion[1].potionSpawner);
    }

    /// <summary>Tries a pour button by pointer and by its key for half a second each.</summary>
    private static void TryPour(GameDriver d, string button, Key key)
    {
        d.HoldButton(button);
        d.StepSeconds(0.5f);
        d.PointerUp();
        d.Step();
        d.Engine.Input.SetKey(key, true);
        d.StepSeconds(0.5f);
        d.Engine.Input.SetKey(key, false);
        d.Step();
    }

    /// <summary>The glow of a pour button when it shows, or null.</summary>
    private static Image? Glow(GameDriver d, string button)
    {
        var glow = d.Engine.Find(button)?.Transform.Find(button == "RightPourButton" ? "RightHand" : "LeftHand")?.Find("Glow");
        return glow != null && glow.GameObject.ActiveInHierarchy ? glow.GameObject.GetComponent<Image>() : null;
    }

    [Fact]
    public void The_button_the_guide_asks_for_glows_and_pulses_and_the_other_does_not()
    {
        using var d = RoadDriver.Tutorial();
        var guide = d.Get<GameplayGuide>();
        Assert.Null(Glow(d, "RightPourButton"));
        Assert.True(d.RunUntil(() => d.Shown("RightHand"), 300));
        var glow = Glow(d, "RightPourButton");
        Assert.NotNull(glow);
        Assert.Equal(Brewzle.Game.Art.ArtNames.GuideGlow, glow!.Sprite!.Name);
        Assert.Null(Glow(d, "LeftPourButton"));
        // it hugs its button: larger than it, on the same middle
        var button = (RectTransform)d.Engine.Find("RightPourButton")!.Transform;
        var halo = (RectTransform)glow.Transform;
        Assert.True(halo.Size.X > button.Size.X * 1.4f);
        Assert.True(Vector3.Distance(button.WorldCenter, halo.WorldCenter) < 1f);
        // it pulses: its opacity rises and falls within a second or so
        var seen = new List<float>();
        for (int i = 0; i < 70; i++) { d.Step(); seen.Add(glow.Opacity); }
        Assert.True(seen.Max() - seen.Min() > 0.4f, $"opacity {seen.Min():0.00}..{seen.Max():0.00}");
        Assert.True(seen.Min() > 0.3f); // never gone while it asks

        Assert.True(d.HoldUntil("RightPourButton", () => guide.currentState != State.RightButton));
        Assert.Null(Glow(d, "RightPourButton"));
        Assert.NotNull(Glow(d, "LeftPourButton"));
        Assert.True(d.HoldUntil("LeftPourButton", () => guide.currentState != State.LeftButton));
        Assert.Null(Glow(d, "LeftPourButton"));
        Assert.Null(Glow(d, "RightPourButton"));
    }

    [Fact]
    public void Each_pour_button_takes_presses_only_in_its_step_and_is_cut_off_after_60_particles_while_held()
    {
        using var d = RoadDriver.Tutorial();
        var guide = d.Get<GameplayGuide>();
        var (left, right) = Spawners();
        Assert.Equal(State.RightButton, guide.currentState);

        // For its first 2 s the guide enables nothing: neither button pours, by pointer or key.
        TryPour(d, "RightPourButton", Key.Right);
        Assert.Equal(0, right.currIndex);
        d.StepSeconds(1.95f - d.Now());
        Assert.False(d.Shown("RightHand"));
        d.StepSeconds(0.1f);
        Assert.True(d.Shown("RightHand"));
        Assert.Equal(Texts.GameplayTexts[0], guide.txtStatement!.Value);
        TryPour(d, "LeftPourButton", Key.Left);
        Assert.Equal(0, left.currIndex);

        // The right pour stops at 61 although the button is still held, and hands over to the left button.
        Assert.True(d.HoldButton("RightPourButton"));
        Assert.True(d.RunUntil(() => guide.currentState != State.RightButton, 400));
        Assert.Equal(61, right.currIndex);
        Assert.Equal(State.LeftButton, guide.currentState);
        Assert.True(guide.leftButton!.RaycastTarget);
        Assert.False(guide.rightButton!.RaycastTarget);
        Assert.False(d.Shown("RightHand"));
        Assert.True(d.Shown("LeftHand"));
        d.StepSeconds(1f);
        Assert.Equal(61, right.currIndex);
        d.PointerUp();
        d.Step();
        TryPour(d, "RightPourButton", Key.Right);
        Assert.Equal(61, right.currIndex);

        // The same for the left pour; then the panel shrinks away.
        d.Engine.Input.SetKey(Key.Left, true);
        Assert.True(d.RunUntil(() => guide.currentState != State.LeftButton, 400));
        Assert.Equal(61, left.currIndex);
        Assert.Equal(State.ReferenceImage, guide.currentState);
        d.StepSeconds(1f);
        Assert.Equal(61, left.currIndex);
        Assert.False(guide.leftButton.RaycastTarget);
        Assert.False(d.Shown("LeftHand"));
        d.Engine.Input.SetKey(Key.Left, false);
        d.Step();
        TryPour(d, "LeftPourButton", Key.Left);
        Assert.Equal(61, left.currIndex);
    }

    [Fact]
    public void After_the_pours_the_guide_shows_the_reference_then_the_test_button_then_only_the_wanted_creature_can_be_dragged()
    {
        using var d = RoadDriver.Tutorial();
        var guide = d.Get<GameplayGuide>();
        var gp = Gameplay.instance!;
        var text = guide.txtStatement!;
        d.PourAsGuided();
        float cut = d.Now() - d.Host.FrameTime; // the pour was cut off one frame before the release
        Assert.False(d.Shown("ReferencePicture"));
        d.StepSeconds(0.5f);
        Assert.True(guide.panel!.Transform.LocalScale.Length() < 1e-3f);

        // 1 s later the reference text, and the picture once the panel has grown (0.5 s).
        d.StepSeconds(0.45f);
        Assert.NotEqual(Texts.GameplayTexts[1], text.Value);
        Assert.True(d.RunUntil(() => d.Shown("ReferencePicture"), 120));
        Assert.InRange(d.Now() - cut, 1.48f, 1.56f);
        Assert.Equal(Texts.GameplayTexts[1], text.Value);

        // The picture stays 5 s, the panel shrinks, and 1.5 s later the test step grows it again.
        Assert.True(d.RunUntil(() => guide.currentState == State.TestButton, 600));
        Assert.InRange(d.Now() - cut, 5.98f, 6.06f);
        Assert.True(d.RunUntil(() => d.Shown("TestButton"), 300));
        Assert.InRange(d.Now() - cut, 7.98f, 8.06f);
        Assert.Equal(Texts.GameplayTexts[2], text.Value);

        // Test: the even mix passes; the creature stage follows, and 1 s later the drag step.
        var panelY = guide.panel.Transform.Position.Y;
        Assert.True(d.TestPotion());
        Assert.True(d.RunUntil(() => guide.currentState == State.DragItem, 10));
        Assert.True(guide.panel.Transform.Position.Y > panelY + 150f); // up by 2 world units of the canvas
        Assert.False(text.Transform.Parent!.GameObject.ActiveSelf);
        // The panel's picture goes with its text: no empty panel stands there while it moves.
        Assert.DoesNotContain(guide.panel.GetComponentsInChildren<Graphic>(), g => g.IsActiveAndEnabled);
        d.StepSeconds(1.05f);
        Assert.Equal(Texts.GameplayTexts[3], text.Value);
        Assert.True(text.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(guide.hand!.ActiveSelf, $"{guide.hand.Name} {guide.hand.ActiveInHierarchy} {guide.hand.Transform.Parent?.GameObject.Name} {guide.hand.Transform.Parent?.GameObject.ActiveInHierarchy}");
        var am = gp.animalManager!;
        var wanted = am.creatureOnTable[am.jarIndex].GameObject;
        Assert.Equal(am.requiredCreature!.Name, wanted.Name);
        Assert.Equal(wanted.Transform.Position, guide.endPos);
        // The demonstrating hand is drawn over the panel that its path crosses, where the camera shows it.
        d.StepSeconds(1.5f);
        var picture = d.Engine.Find("DragHandPicture")!;
        var graphics = new List<Graphic>();
        d.Engine.Ui.CollectGraphics(graphics);
        Assert.True(graphics.IndexOf(picture.GetComponent<Graphic>()!) > graphics.IndexOf(text.Transform.Parent!.GameObject.GetComponent<Graphic>()!));
        var seen = d.Engine.Ui.ScreenToCanvas(d.WorldToScreen(guide.hand.Transform.Position));
        Assert.True(Vector2.Distance(seen, new Vector2(picture.Transform.Position.X, picture.Transform.Position.Y)) < 1f);

        // Pressing another creature picks nothing.
        var drag = d.Get<DragManager>();
        foreach (var other in am.creatureOnTable.Select(s => s.GameObject).Where(g => g != wanted))
        {
            var home = other.Transform.Position;
            d.Drag(other, d.DropZone(), steps: 6);
            Assert.Null(drag.targetObject);
            Assert.Equal(home, other.Transform.Position);
        }

        Assert.True(d.DropRequired());
        Assert.True(d.RunUntil(() => gp.gameState == GameState.Success, 10));
        float won = d.Now();
        Assert.True(d.RunUntil(() => !guide.GameObject.ActiveInHierarchy, 120));
        Assert.InRange(d.Now() - won, 0.98f, 1.05f);
        Assert.False(d.Shown("DragHand"));
    }

    [Theory]
    [InlineData(0.5f)]  // before the first step's entry
    [InlineData(3f)]    // in the first pour step
    public void Winning_in_any_step_sends_the_guide_away_after_one_second(float at)
    {
        using var d = RoadDriver.Tutorial();
        var guide = d.Get<GameplayGuide>();
        d.StepSeconds(at);
        Gameplay.instance!.gameState = GameState.Success;
        d.Step();
        Assert.Equal(State.DisableGuide, guide.currentState);
        d.StepSeconds(0.9f);
        Assert.True(guide.GameObject.ActiveInHierarchy);
        d.StepSeconds(0.15f);
        Assert.False(guide.GameObject.ActiveInHierarchy);
    }
}
