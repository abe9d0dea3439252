/*
 * Tests how PotionManager chooses two potion colours and a target mix, and how it blends and
 * compares colours. Make builds an engine holding a Gameplay and a PotionManager with a two-row
 * table, and Choose asks for one choice. The choice depends on Gameplay's level number and on
 * saved preferences: Data = 1 reuses the stored colours and ratio, and Tutorial = 1 makes the
 * target use that ratio instead of the even mix. A fresh choice writes its colours and ratio back,
 * so the order of Choose calls on one engine matters.
 */
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Level;

[Collection("Game")]
public class PotionManagerTests
{
    /// <summary>
    /// Level n takes row n - 1, so level 3 is the first without a row. The second row's alphas
    /// differ, giving its even mix an alpha of (0.5 + 1) / 2 = 0.75.
    /// </summary>
    private static readonly PotionColor[] Table =
    {
        new(new Colour(1, 0, 0, 1), new Colour(0, 0, 1, 1)),
        new(new Colour(0, 1, 0, 0.5f), new Colour(1, 1, 0, 1)),
    };

    private static (Platform.Engine e, PotionManager pm, Gameplay gp) Make(int level, int seed = 7)
    {
        // Statics outlive a test, so they are reset before the new engine is built.
        GameStatics.Reset();
        using var d = TestScene.Driver(seed);
        var e = d.Engine;
        var gp = e.CreateObject("Gameplay").AddComponent<Gameplay>();
        gp.levelNumber = level;
        var pm = e.CreateObject("PotionManager").AddComponent<PotionManager>(p => p.potionColors = Table);
        return (e, pm, gp);
    }

    private static (Colour, Colour, Colour) Choose(PotionManager pm)
    {
        // SetPotionColor answers through its ref parameters; starting from default makes a colour
        // it left unset show up as zeros.
        Colour a = default, b = default, t = default;
        pm.SetPotionColor(ref a, ref b, ref t);
        return (a, b, t);
    }

    [Fact]
    public void Table_levels_then_random_colours_with_alpha_one()
    {
        var (e, pm, gp) = Make(1);
        var (a, b, t) = Choose(pm);
        Assert.Equal(Table[0].firstColor, a);
        Assert.Equal(Table[0].secondColor, b);
        Assert.Equal(Colour.Lerp(a, b, 0.5f), t); // before the tutorial every target is the even mix
        Assert.Equal("1-0-0-1", e.Prefs.GetString("FirstPotion"));
        Assert.Equal("0-0-1-1", e.Prefs.GetString("SecondPotion"));
        // A ratio is drawn and stored even though the target ignores it here. The default of -1
        // lies outside the range, so a missing value fails.
        float ratio = e.Prefs.GetFloat("MixedColorValue", -1);
        Assert.InRange(ratio, 0.2f, 0.9f);

        gp.levelNumber = 2; // the level equal to the table's length: last entry, its own alpha takes part
        (a, b, t) = Choose(pm);
        Assert.Equal(Table[1].firstColor, a);
        Assert.Equal(0.75f, t.a, 5);

        gp.levelNumber = 3;
        (a, b, _) = Choose(pm);
        Assert.Equal(1f, a.a);
        Assert.Equal(1f, b.a);
        // A table that wrapped round would give level 3 the first row again.
        Assert.NotEqual(Table[0].firstColor, a);
    }

    [Fact]
    public void Replay_reuses_the_stored_colours_and_ratio_and_the_tutorial_flag_decides_the_target()
    {
        var (e, pm, gp) = Make(3);
        e.Prefs.SetInt("Tutorial", 1);
        var (a, b, t) = Choose(pm);
        float ratio = e.Prefs.GetFloat("MixedColorValue", -1);
        Assert.Equal(Colour.Lerp(a, b, ratio), t);

        e.Prefs.SetInt("Data", 1);
        var (a2, b2, t2) = Choose(pm);
        // Stored text keeps seven significant digits, so a random channel read back may differ in
        // its last bits; comparing the text avoids that.
        Assert.Equal(ColourText.Format(a), ColourText.Format(a2));
        Assert.Equal(ColourText.Format(b), ColourText.Format(b2));
        Assert.Equal(ratio, e.Prefs.GetFloat("MixedColorValue", -1)); // nothing written on a replay
        Assert.Equal(Colour.Lerp(a2, b2, ratio), t2);

        e.Prefs.SetInt("Tutorial", 0); // the same replay before the tutorial aims at the even mix
        var (_, _, t3) = Choose(pm);
        Assert.Equal(Colour.Lerp(a2, b2, 0.5f), t3);
    }

    [Fact]
    public void Two_fresh_starts_of_a_table_level_share_colours_but_draw_new_ratios()
    {
        var (e, pm, _) = Make(1);
        e.Prefs.SetInt("Tutorial", 1);
        var (a1, b1, t1) = Choose(pm);
        // Data is not set, so this is a second fresh start. The colours come from the same row,
        // and just the new ratio can move the target.
        var (a2, b2, t2) = Choose(pm);
        Assert.Equal(a1, a2);
        Assert.Equal(b1, b2);
        Assert.NotEqual(t1, t2);
    }

    /// <summary>
    /// Each row pairs a readable colour with one that is refused: empty, not numeric, too few
    /// pieces or a channel outside 0..1.
    /// </summary>
    [Theory]
    [InlineData("", "0-0-1-1")]
    [InlineData("garbage", "0-0-1-1")]
    [InlineData("1-0-0-1", "0.5-0.5")]
    [InlineData("1e30-0-0-1", "0-0-1-1")]
    [InlineData("1-0-0-1", "0-3e38-1-1")]
    public void A_replay_with_unreadable_stored_colours_makes_a_fresh_choice(string first, string second)
    {
        var (e, pm, _) = Make(1);
        e.Prefs.SetInt("Data", 1);
        e.Prefs.SetString("FirstPotion", first);
        e.Prefs.SetString("SecondPotion", second);
        var (a, b, _) = Choose(pm);
        Assert.Equal(Table[0].firstColor, a);
        Assert.Equal(Table[0].secondColor, b);
        // The fresh choice overwrites the bad text, leaving colours that the next replay can read.
        Assert.Equal("1-0-0-1", e.Prefs.GetString("FirstPotion"));
        Assert.Equal("0-0-1-1", e.Prefs.GetString("SecondPotion"));
        Assert.Contains(e.Log.Lines, l => l.Contains("missing or unreadable"));
    }

    /// <summary>
    /// The columns are both counts, the expected index and the first colour's share. The index is 1
    /// when the first count is larger, 0 when the second is, and -1 on a tie. Counts 3 and 1 give 3
    /// / 4 = 0.75; two zero counts have no share to compute and give the even mix.
    /// </summary>
    public static TheoryData<int, int, int, float> Blends => new()
    {
        { 3, 1, 1, 0.75f },
        { 1, 3, 0, 0.25f },
        { 2, 2, -1, 0.5f },
        { 0, 0, -1, 0.5f },
        { 5, 0, 1, 1f },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Blend_weights_the_colours_by_their_counts(int n1, int n2, int index, float firstShare)
    {
        var (_, pm, _) = Make(1);
        var first = new Colour(1, 0, 0, 1);
        var second = new Colour(0, 0, 1, 0.5f);
        // No case expects 99, so an index that was never written is noticed.
        int idx = 99;
        var c = pm.BlendColor(first, n1, second, n2, ref idx);
        Assert.Equal(index, idx);
        Assert.Equal(firstShare, c.r, 5);
        Assert.Equal(1 - firstShare, c.b, 5);
        Assert.Equal(firstShare + (1 - firstShare) * 0.5f, c.a, 5);
        Assert.False(float.IsNaN(c.r));
    }

    [Theory]
    [InlineData(0.0499f, 4.99f)]
    [InlineData(0.05f, -1f)]
    [InlineData(0.003f, 0.3f)]
    [InlineData(0.2f, -1f)]
    public void Difference_is_the_mean_of_rgb_in_percent_below_five(float delta, float expected)
    {
        var (_, pm, _) = Make(1);
        var target = new Colour(0.5f, 0.5f, 0.5f, 1f);
        // The channels move in opposite directions, so absolute differences are needed: a signed
        // mean would give a third of delta. With 0.0499 the result is 4.99; 0.05 reaches five
        // percent and gives -1.
        var current = new Colour(0.5f + delta, 0.5f - delta, 0.5f + delta, 0f); // alpha takes no part
        Assert.Equal(expected, pm.GetColorDifference(current, target), 2);
    }

    [Fact]
    public void Per_channel_test_is_strictly_below_the_tolerance()
    {
        var (_, pm, _) = Make(1);
        var a = new Colour(0.5f, 0.5f, 0.5f, 1f);
        // The tolerance is in steps of 1/255. These two checks place its default above 2.9 and no
        // higher than 3.5.
        Assert.True(pm.CompairColor(new Colour(0.5f + 2.9f / 255f, 0.5f, 0.5f, 1f), a));
        Assert.False(pm.CompairColor(new Colour(0.5f, 0.5f, 0.5f - 3.5f / 255f, 1f), a));
        pm.colorCompairAccuracy = 63.75f; // exactly 0.25 × 255
        // Alpha counts here, unlike in GetColorDifference. In the next check 0.24 × 255 = 61.2 is
        // below 63.75.
        Assert.False(pm.CompairColor(new Colour(0.5f, 0.5f, 0.5f, 0.75f), a)); // exactly the tolerance
        Assert.True(pm.CompairColor(new Colour(0.5f, 0.5f, 0.5f, 0.76f), a));
    }
}
