using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>Which starts of a level replay its colours and creature and which choose anew.</summary>
[Collection("Game")]
public class ReplayTests
{
    /// <summary>What a level start chose: the two potions, the target, the wanted creature and the colour after it.</summary>
    private sealed record Choice(Colour First, Colour Second, Colour Target, string Creature, Colour WithCreature);

    private static Choice Chosen()
    {
        var gp = Gameplay.instance!;
        var am = gp.animalManager!;
        return new Choice(gp.potion[0].potionColor, gp.potion[1].potionColor, gp.requiredPotionMixture, am.requiredCreature!.Name, am.colorWithCreature);
    }

    /// <summary>The same choice, up to the seven digits the stored colour texts keep.</summary>
    private static void AssertSame(Choice a, Choice b)
    {
        Assert.Equal(a.Creature, b.Creature);
        foreach (var (x, y) in new[] { (a.First, b.First), (a.Second, b.Second), (a.Target, b.Target), (a.WithCreature, b.WithCreature) })
        {
            Assert.Equal(x.r, y.r, 5);
            Assert.Equal(x.g, y.g, 5);
            Assert.Equal(x.b, y.b, 5);
            Assert.Equal(x.a, y.a, 5);
        }
    }

    private static void Reloaded(GameDriver d, Action leave)
    {
        int loads = 0;
        d.Engine.Scenes.SceneLoaded += _ => loads++;
        leave();
        Assert.True(d.RunUntil(() => loads == 1, 600));
        d.Step();
    }

    [Fact]
    public void Restart_after_an_overflow_replays_the_level_and_next_after_a_failure_chooses_anew()
    {
        using var d = RoadDriver.Level(3);
        var before = Chosen();
        var gp = Gameplay.instance!;

        // A pour, and one drop of it spilt beside the pot: the level has run over.
        d.StepSeconds(1.2f);
        Assert.True(d.HoldUntil("LeftPourButton", () => gp.potion[0].potionSpawner.currIndex >= 20));
        d.StepSeconds(0.5f);
        var sensor = d.Engine.Find("OutOfFlow")!.Transform.Position;
        gp.potion[0].potionSpawner.WaterDropsObjects[0].Transform.Position = sensor + new System.Numerics.Vector3(4f, 1f, 0f);
        Assert.True(d.RunUntil(() => d.Shown("FailPopUp"), 600));
        Assert.True(gp.IsPotionOverFlow);
        d.StepSeconds(0.6f);

        Reloaded(d, () => Assert.True(d.PressButton("RestartButton")));
        Assert.Equal(1, d.Prefs.GetInt("Data"));
        Assert.True(d.Shown("GamePlay"));
        d.StepSeconds(0.2f);
        AssertSame(before, Chosen());
        // what is shown follows the replayed choice
        Assert.Equal(Gameplay.instance!.requiredPotionMixture, d.Engine.Find("ReferenceFill")!.GetComponent<Image>()!.Color);

        UiManager.instane!.failPopUp!.SetActive(true);
        d.StepSeconds(0.6f);
        Reloaded(d, () => Assert.True(d.PressButton("NextButton")));
        Assert.True(d.PressButton("PlayButton"));
        d.Step();
        Assert.Equal(4, Gameplay.instance!.levelNumber);
        var after = Chosen();
        Assert.NotEqual(before.First, after.First);
        Assert.NotEqual(before.Second, after.Second);
        Assert.NotEqual(before.Target, after.Target);
        Assert.NotEqual(before.WithCreature, after.WithCreature);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_focus_during_a_level_makes_the_next_start_of_the_game_a_replay(bool loseFocus)
    {
        using var dir = new TempDir();
        Choice first;
        using (var d = RoadDriver.Level(7, dataFolder: dir.Path, seed: 1))
        {
            first = Chosen();
            if (loseFocus) d.Engine.Input.ReportFocus(false);
            d.Step();
            Assert.Equal(loseFocus ? 1 : 0, d.Prefs.GetInt("Data"));
        }
        // Another run of the game (another seed), straight back into the level.
        using (var d = RoadDriver.Level(7, p => p.SetInt("Restart", 1), dataFolder: dir.Path, seed: 2))
        {
            var second = Chosen();
            if (loseFocus) AssertSame(first, second);
            else
            {
                Assert.NotEqual(first.Target, second.Target);
                Assert.NotEqual(first.WithCreature, second.WithCreature);
            }
        }
    }
}
