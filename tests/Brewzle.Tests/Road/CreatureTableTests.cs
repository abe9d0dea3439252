/*
 * Redoes the creature table's random draws on a second GameRandom with the driver's seed and
 * compares them with what the manager shows. Make builds the slots and the AnimalManager, the
 * driver's first step lets the manager draw, and Fill repeats the table draws on the test's own
 * generator. Fill leaves that generator where the manager's next draw begins, so the expected
 * draws must keep the same order and the same ranges or the values after them no longer match.
 */
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>The order of the creature table's random draws, redone with the same seed.</summary>
public class CreatureTableTests
{
    private static readonly string[] Names = { "Bat", "Toad", "Newt", "Owl", "Spider", "Crow", "Rat" };

    /// <summary>A creature manager over <paramref name="slots"/> table slots, built into <paramref name="e"/>.</summary>
    private static AnimalManager Make(Engine e, int slots)
    {
        var tex = new Texture("t", 1, 1);
        var table = Enumerable.Range(0, slots).Select(i => e.CreateObject("slot" + i).AddComponent<SpriteRenderer>()).ToList();
        var am = e.CreateObject("Animals").AddComponent<AnimalManager>(a => { a.creature = Names.Select(n => new Sprite(n, tex)).ToList(); a.creatureOnTable = table; });
        return am;
    }

    /// <summary>The table the fill draws for <paramref name="rng"/>, consuming its draws.</summary>
    private static string[] Fill(GameRandom rng, int slots)
    {
        var working = Names.ToList();
        var shown = new string[slots];
        // A drawn name leaves the working list, so no creature is shown twice and the range
        // shrinks: five slots draw from 7, 6, 5, 4 and 3 names. There can be no more slots than
        // names.
        for (int i = 0; i < slots; i++) { int k = rng.Range(0, working.Count); shown[i] = working[k]; working.RemoveAt(k); }
        return shown;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_fresh_start_draws_the_table_then_red_green_blue_then_the_slot_of_the_required_creature(int seed)
    {
        using var d = TestScene.Driver(seed);
        var e = d.Engine;
        var am = Make(e, 5);
        d.Step(1);
        var rng = new GameRandom(seed);
        var shown = Fill(rng, 5);
        // Declarators are evaluated from left to right, so red is drawn first. The upper bound is
        // exclusive, which makes 254 the highest draw.
        int r = rng.Range(0, 255), g = rng.Range(0, 255), b = rng.Range(0, 255);
        int j = rng.Range(0, 5);
        Assert.Equal(shown, am.creatureOnTable.Select(s => s.GameObject.Name));
        Assert.Equal(new Colour(r / 255f, g / 255f, b / 255f, 1f), am.colorWithCreature);
        Assert.Equal(j, am.jarIndex);
        Assert.Equal(shown[j], am.requiredCreature!.Name);
    }

    [Fact]
    public void A_replay_that_did_not_draw_the_required_creature_puts_it_in_the_next_drawn_slot_and_the_creature_there_leaves()
    {
        for (int seed = 0; seed < 5; seed++)
        {
            var rng = new GameRandom(seed);
            var shown = Fill(rng, 3);
            var wanted = Names.First(n => !shown.Contains(n));
            // The slot is drawn straight after the table here, with no colour draws between them
            // as on a fresh start.
            int j = rng.Range(0, 3);

            using var d = TestScene.Driver(seed);

            var e = d.Engine;

            var am = Make(e, 3);
            e.Prefs.SetInt("Data", 1);
            e.Prefs.SetInt("CreatureIndex", Array.IndexOf(Names, wanted));
            e.Prefs.SetString("RequiredPotion", "0.5-0.25-0.75-1");
            d.Step(1);
            var now = am.creatureOnTable.Select(s => s.GameObject.Name).ToArray();
            var expected = shown.ToArray();
            expected[j] = wanted;
            Assert.Equal(expected, now);
            Assert.DoesNotContain(shown[j], now);
            Assert.Equal(j, am.jarIndex);
            Assert.Equal(wanted, am.creatureOnTable[j].Sprite!.Name);
        }
    }
}
