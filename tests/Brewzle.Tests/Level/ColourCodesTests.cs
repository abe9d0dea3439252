/*
 * Checks the assist that puts colours into words and figures: naming a hue, saying which potion
 * the pot lacks, and scoring a match. The first class tests those calculations directly, without
 * an engine. The second plays a real level, pours with the buttons and compares the readout and
 * the miss dialog with the same calculations made on the pot's state. It reads the static
 * Gameplay.instance, so it belongs to the "Game" collection, whose tests do not run in parallel
 * with each other.
 */
using Brewzle.Game;
using Brewzle.Game.Art;
using Brewzle.Platform;
using Brewzle.Tests.Progression;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Level;

/// <summary>The colour codes assist: its words and figures, its switch, and what it shows in a level.</summary>
public class ColourCodesTests
{
    [Theory]
    [InlineData("#FF4F7B", "pink")]   // the first levels' potions
    [InlineData("#3FC6FF", "cyan")]
    [InlineData("#FFD23F", "yellow")]
    [InlineData("#3F6BFF", "blue")]
    [InlineData("#7CFF4F", "green")]
    [InlineData("#C33FFF", "purple")]
    [InlineData("#FF8A3F", "orange")]
    [InlineData("#3FFFC2", "teal")]
    [InlineData("#FF3F3F", "red")]
    [InlineData("#F2F2F2", "white")]
    [InlineData("#FF3FD2", "pink")]
    [InlineData("#FF3F6E", "pink")]
    [InlineData("#101010", "black")]
    [InlineData("#808080", "grey")]
    [InlineData("#5A3010", "brown")]
    public void A_colour_is_named_by_its_hue_and_lightness(string hex, string name) =>
        Assert.Equal(name, ColourCodes.Name(Colour.Hex(hex)));

    /// <summary>
    /// The share poured is second / (first + second): 10 and 90 give 0.9, above a target of 0.25,
    /// so the first potion is wanted. Null means no advice, and 0.51 against 0.5 is already enough
    /// to get some.
    /// </summary>
    [Theory]
    // first, second, target share of the second, drops of each → which to add
    [InlineData(0.25f, 10, 90, false)] // far too much of the second: the first
    [InlineData(0.75f, 90, 10, true)]
    [InlineData(0.5f, 50, 50, null)]    // on the share
    [InlineData(0.5f, 0, 0, null)]      // nothing in the pot yet
    [InlineData(0.5f, 49, 51, false)]
    public void The_hint_asks_for_the_potion_the_pot_is_short_of(float share, int first, int second, bool? addSecond)
    {
        var a = Colour.Hex("#FF0000");
        var b = Colour.Hex("#0000FF");
        // Lerp builds the target from the wanted share, so AddSecond has to work the share back
        // out of the three colours.
        Assert.Equal(addSecond, ColourCodes.AddSecond(a, b, Colour.Lerp(a, b, share), first, second));
    }

    [Fact]
    public void The_match_is_the_tests_own_measure()
    {
        var target = new Colour(0.5f, 0.5f, 0.5f, 1f);
        Assert.Equal(100f, ColourCodes.Match(target, target));
        // The score drops by the mean difference of the three colour channels: 0.15 in red alone
        // is 0.15 / 3 = 0.05, which leaves 95.
        Assert.Equal(95f, ColourCodes.Match(new Colour(0.65f, 0.5f, 0.5f, 1f), target), 3);
        Assert.Equal(0f, ColourCodes.Match(new Colour(1f, 1f, 1f, 1f), new Colour(0f, 0f, 0f, 1f)));
    }
}

/// <summary>The assist in the running game.</summary>
[Collection("Game")]
public class ColourCodesRoadTests
{
    /// <summary>
    /// Null when the readout is not in the scene, which is how the tests tell that the assist is
    /// off or finished.
    /// </summary>
    private static GameObject? Readout(GameDriver d) => d.Engine.Find("ColourReadout");
    private static string TextOf(GameDriver d, string name) => d.Engine.Find(name)!.GetComponent<Text>()!.Value;

    /// <summary>Fills the pot to its line with a tenth of the second potion only, and waits until it may be tested.</summary>
    private static void PourOffTheMark(GameDriver d, Gameplay gp)
    {
        // About 98 drops and then 12 make the second potion's share 12 / 110, or 0.11. Testing is
        // allowed only once the pot has settled, hence the wait of up to 900 frames.
        Assert.True(d.HoldUntil("LeftPourButton", () => gp.potion[0].potionSpawner.currIndex >= 98));
        Assert.True(d.HoldUntil("RightPourButton", () => gp.potion[1].potionSpawner.currIndex >= 12));
        Assert.True(d.RunUntil(() => gp.canTest, 900), "the pot never settled at its line");
    }

    [Fact]
    public void The_switch_is_off_at_first_is_stored_under_its_key_and_shows_alike_in_the_menus_panel_and_the_pause_popups()
    {
        using var dir = new TempDir();
        using (var d = MenuRig.Menu(ads: false, dataFolder: dir.Path))
        {
            Assert.True(d.PressButton("SettingsButton"));
            d.StepSeconds(0.6f);
            var toggle = d.Engine.Find("ColourCodesToggle")!.GetComponent<Image>()!;
            Assert.Equal(ArtNames.ToggleOff, toggle.Sprite!.Name);
            // Showing the panel must not write the setting; the key appears with the first press.
            Assert.False(d.Prefs.HasKey(Constant.ColourCodes));
            Assert.True(d.PressButton("ColourCodesToggle"));
            // The key is spelt out to pin the stored name. The fallback is the opposite of the
            // expected value, so a missing key fails the test too.
            Assert.Equal(1, d.Prefs.GetInt("ColourCodes", 0));
            Assert.Equal(ArtNames.ToggleOn, toggle.Sprite!.Name);
            // the pause popup's panel shows it the same, though it has not been opened yet
            var inPause = d.Engine.FindObjectsOfType<Image>(includeInactive: true).Single(i => i.Name == "ColourCodesToggle" && i != toggle);
            Assert.Equal(ArtNames.ToggleOn, inPause.Sprite!.Name);
        }
        // A second driver on the same folder shows that the setting was saved and survives a
        // restart.
        using (var d = RoadDriver.Level(3, dataFolder: dir.Path))
        {
            Assert.True(Setting.ColourCodes(d.Prefs));
            Assert.True(d.PressButton("PauseButton"));
            d.StepSeconds(0.6f);
            Assert.Equal(ArtNames.ToggleOn, d.Engine.Find("ColourCodesToggle")!.GetComponent<Image>()!.Sprite!.Name);
            Assert.True(d.PressButton("ColourCodesToggle"));
            Assert.Equal(0, d.Prefs.GetInt("ColourCodes", 1));
        }
    }

    [Fact]
    public void With_the_assist_off_the_level_shows_no_readout_and_the_miss_hint_is_the_plain_one()
    {
        using var d = RoadDriver.Level(3);
        d.StepSeconds(1.2f);
        var gp = Gameplay.instance!;
        PourOffTheMark(d, gp);
        // Looked for after pouring, so a readout that appeared only once the pot had drops would
        // be caught.
        Assert.Null(Readout(d));
        d.PressButton("TestButton");
        Assert.True(d.Shown("MissDialog"));
        Assert.Equal("Not quite! The colour doesn't match yet.", d.Engine.Find("MissDialog")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void With_the_assist_on_the_pot_shows_its_live_code_and_match_beside_the_target_and_the_miss_hint_names_the_potion_to_add()
    {
        // The setting goes into the prefs as the level is made, so the assist is on from the
        // start.
        using var d = RoadDriver.Level(3, p => p.SetInt("ColourCodes", 1));
        d.StepSeconds(1.2f);
        var gp = Gameplay.instance!;
        var readout = d.Engine.FindObjectOfType<ColourReadout>()!;
        Assert.NotNull(Readout(d));
        Assert.Equal("Pot ------", TextOf(d, "PotCode"));
        // An empty pot has no colour to compare, so the match is null and not 0.
        Assert.Null(readout.Match);

        // nearly all of the first potion, well off the target (a second potion's share of 0.2 at the least)
        PourOffTheMark(d, gp);
        // Gives the readout one more frame to catch up with the settled pot.
        d.Step();
        Assert.Equal("Pot " + InitObject.HexCode(gp.blendedColor), TextOf(d, "PotCode"));
        int a = gp.potion[0].potionSpawner.metaball.Count, b = gp.potion[1].potionSpawner.metaball.Count;
        // The pot's colour follows the drop counts: b of a + b drops is the way from the first
        // colour to the second. Comparing hex codes lets tiny float differences pass.
        Assert.Equal(InitObject.HexCode(Colour.Lerp(gp.potion[0].potionColor, gp.potion[1].potionColor, b / (float)(a + b))), InitObject.HexCode(gp.blendedColor));
        float match = ColourCodes.Match(gp.blendedColor, gp.requiredPotionMixture);
        Assert.Equal(match, readout.Match!.Value, 3);
        // Rounded down, so 99.9 reads as 99% and a near miss does not look like a full match.
        Assert.Equal(MathF.Floor(match).ToString("0") + "%", TextOf(d, "MatchText"));
        Assert.True(match < ColourCodes.PassMatch);
        var fill = d.Engine.Find("GaugeFill")!.GetComponent<Image>()!;
        Assert.Equal(ColourReadout.Short, fill.Color);
        // The gauge covers only the stretch from GaugeFrom to 100: it is empty at or below
        // GaugeFrom, half of gaugeWidth midway, and full at 100.
        Assert.Equal(Math.Clamp((match - ColourReadout.GaugeFrom) / (100f - ColourReadout.GaugeFrom), 0f, 1f) * readout.gaugeWidth, fill.RectTransform.SizeDelta.X, 2);

        d.PressButton("TestButton");
        Assert.True(d.Shown("MissDialog"));
        var name = ColourCodes.Name(gp.potion[1].potionColor);
        // The second potion's share is under its target, so the hint names that one, which is
        // poured by the right-hand button.
        Assert.Equal($"Not quite! Add more of the {name} potion on the right.", d.Engine.Find("MissDialog")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);

        // passed: the pouring is over and so is the readout
        gp.colorDifference = 100;
        gp.StartRoutine(gp.NextBubble());
        d.Step();
        Assert.Null(Readout(d));
    }
}
