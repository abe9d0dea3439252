/*
 * Checks how the creature manager fills the table slots, picks the required creature and its
 * potion colour, and stores both for a replay. Make builds the slots and the manager, tests that
 * replay write the stored choice into Prefs, and the first frame then makes the manager choose.
 * Results are read from the slots' object names, since the manager names each slot after the
 * creature it shows. The shared xUnit collection keeps these tests from running beside others that
 * use the same static game state.
 */
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Level;

[Collection("Game")]
public class AnimalManagerTests
{
    /// <summary>
    /// The order matters: the stored CreatureIndex is a position in this list, so 4 means "Spider".
    /// </summary>
    private static readonly string[] Names = { "Bat", "Toad", "Newt", "Owl", "Spider", "Crow" };

    /// <summary>A creature manager over <paramref name="slots"/> table slots, built into <paramref name="e"/>.</summary>
    private static AnimalManager Make(Platform.Engine e, int slots, int creatures = 6)
    {
        // Static state outlives a driver, so what an earlier test left behind has to go before the
        // manager is built.
        GameStatics.Reset();
        var tex = new Texture("t", 1, 1);
        var sprites = Names.Take(creatures).Select(n => new Sprite(n, tex)).ToList();
        var table = new List<SpriteRenderer>();
        for (int i = 0; i < slots; i++) table.Add(e.CreateObject("slot" + i).AddComponent<SpriteRenderer>());
        var am = e.CreateObject("AnimalManager").AddComponent<AnimalManager>(a => { a.creature = sprites; a.creatureOnTable = table; });
        return am;
    }

    /// <summary>
    /// Gives creature names only once a frame has run; before that the objects are still called
    /// slot0, slot1 and so on.
    /// </summary>
    private static string[] Shown(AnimalManager am) => am.creatureOnTable.Select(s => s.GameObject.Name).ToArray();

    [Fact]
    public void A_fresh_start_fills_distinct_slots_and_stores_the_choice()
    {
        using var d = TestScene.Driver(3);
        var e = d.Engine;
        var am = Make(e, 4);
        d.Step(1);
        var shown = Shown(am);
        Assert.Equal(4, shown.Distinct().Count());
        Assert.All(am.creatureOnTable, s => Assert.Equal(s.GameObject.Name, s.Sprite!.Name));
        // jarIndex counts table slots, unlike the stored index, which counts creatures.
        Assert.Equal(am.requiredCreature!.Name, shown[am.jarIndex]);
        // the stored index is the position in the full list, not the slot number
        Assert.Equal(Array.IndexOf(Names, am.requiredCreature.Name), e.Prefs.GetInt("CreatureIndex", -1));
        Assert.True(ColourText.TryParse(e.Prefs.GetString("RequiredPotion"), out var c));
        // the text keeps seven significant digits
        Assert.Equal(am.colorWithCreature.r, c.r, 6);
        Assert.Equal(am.colorWithCreature.g, c.g, 6);
        Assert.Equal(am.colorWithCreature.b, c.b, 6);
        Assert.Equal(1f, c.a);
    }

    [Fact]
    public void With_as_many_creatures_as_slots_each_is_shown_once_and_no_channel_reaches_one()
    {
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            using var d = TestScene.Driver(seed);
            var e = d.Engine;
            var am = Make(e, 6);
            d.Step(1);
            Assert.Equal(Names.OrderBy(n => n), Shown(am).OrderBy(n => n));
            orders.Add(string.Join(",", Shown(am)));
            var c = am.colorWithCreature;
            // The highest channel value allowed is 254/255, about 0.996, so a full 1 must not turn
            // up under any of the seeds.
            Assert.True(c.r <= 254 / 255f && c.g <= 254 / 255f && c.b <= 254 / 255f);
        }
        // Six creatures have 720 orders, so 40 seeds giving 20 or fewer different ones would point
        // to a poor shuffle.
        Assert.True(orders.Count > 20); // the order is random
    }

    [Fact]
    public void A_replay_uses_the_slot_that_drew_the_required_creature_or_overwrites_one()
    {
        // Three of six creatures are drawn, so Spider is among them about half the time. Sixty
        // seeds should meet both cases, and the last assertion makes sure they did.
        int drawnAgain = 0, overwritten = 0;
        for (int seed = 0; seed < 60; seed++)
        {
            using var d = TestScene.Driver(seed);
            var e = d.Engine;
            var am = Make(e, 3);
            // These must be stored before the first frame, when the manager reads them; Data set
            // to 1 marks the run as a replay.
            e.Prefs.SetInt("Data", 1);
            e.Prefs.SetInt("CreatureIndex", 4); // "Spider"
            e.Prefs.SetString("RequiredPotion", "0.2-0.4-0.6-1");
            d.Step(1);
            var shown = Shown(am);
            Assert.Equal("Spider", am.requiredCreature!.Name);
            Assert.Equal("Spider", shown[am.jarIndex]);
            // Overwriting a slot must not put Spider on the table twice.
            Assert.Equal(3, shown.Distinct().Count());
            Assert.Equal(new Colour(0.2f, 0.4f, 0.6f, 1f), am.colorWithCreature);
            Assert.Equal(4, e.Prefs.GetInt("CreatureIndex", -1));
            Assert.Equal("0.2-0.4-0.6-1", e.Prefs.GetString("RequiredPotion"));
            // was it drawn by the random fill or put in by the replay? Redo the fill's draws to know.
            var rng = new GameRandom(seed);
            var working = Names.ToList();
            bool drawn = false;
            // Repeats the manager's fill with the same seed: pick from those left, then remove the
            // pick. It holds only while the fill makes the engine's first random draws in this
            // same way, so another draw before it would break the count.
            for (int i = 0; i < 3; i++) { int k = rng.Range(0, working.Count); drawn |= working[k] == "Spider"; working.RemoveAt(k); }
            if (drawn) drawnAgain++; else overwritten++;
        }
        Assert.True(drawnAgain > 0 && overwritten > 0);
    }

    /// <summary>
    /// Each row spoils one thing: an empty colour, an index past the end, a negative index, and a
    /// colour whose first channel fits in a float but is far too large for a colour.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("0.2-0.4-0.6-1", 99)]
    [InlineData("0.2-0.4-0.6-1", -1)]
    [InlineData("3e38-0.4-0.6-1", 1)]
    public void A_replay_without_a_usable_stored_choice_chooses_anew(string colour, int index)
    {
        using var d = TestScene.Driver(5);
        var e = d.Engine;
        var am = Make(e, 3);
        e.Prefs.SetInt("Data", 1);
        e.Prefs.SetInt("CreatureIndex", index);
        e.Prefs.SetString("RequiredPotion", colour);
        d.Step(1);
        Assert.NotNull(am.requiredCreature);
        Assert.Equal(am.requiredCreature!.Name, Shown(am)[am.jarIndex]);
        // The new choice is written back over the bad one, so the next replay finds a usable index
        // and colour.
        Assert.InRange(e.Prefs.GetInt("CreatureIndex", -1), 0, 5);
        Assert.True(ColourText.TryParse(e.Prefs.GetString("RequiredPotion"), out _));
        Assert.Contains(e.Log.Lines, l => l.Contains("choosing anew"));
    }

    [Fact]
    public void Too_few_creatures_for_the_table_is_logged_not_thrown()
    {
        using var d = TestScene.Driver(1);
        var e = d.Engine;
        var am = Make(e, 4, creatures: 2);
        d.Step(1);
        Assert.Contains(e.Log.Lines, l => l.Contains("cannot fill 4 table slots"));
        // Either a required creature was still picked or the first slot was filled, so the
        // shortage does not stop the manager before it has done anything.
        Assert.NotNull(am.requiredCreature ?? am.creatureOnTable[0].Sprite);
    }
}
