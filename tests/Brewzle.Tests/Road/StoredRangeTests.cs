/*
 * Seeds the stored preferences with extreme integers, runs the game's own code over them, then
 * compares what is stored with what is shown. The level test starts a real level and claims its
 * reward, while the coin test needs just a counter and its text in a test scene. The game keeps
 * its state in statics such as Gameplay.instance, so the class joins the "Game" collection, whose
 * tests xUnit does not run in parallel with each other.
 */
using System.Globalization;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>Stored numbers at or past the ends of their range: the level and the coins stay within it.</summary>
[Collection("Game")]
public class StoredRangeTests
{
    [Theory]
    [InlineData(-5, 1, 2)]
    [InlineData(0, 1, 2)]
    [InlineData(int.MinValue, 1, 2)]
    [InlineData(int.MaxValue - 1, int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void A_level_below_1_plays_as_1_and_the_last_level_number_is_never_passed(int stored, int played, int next)
    {
        using var d = RoadDriver.Level(stored);
        Assert.Equal(played, Gameplay.instance!.levelNumber);
        Assert.Equal("Level " + played.ToString(CultureInfo.InvariantCulture), d.Engine.Find("LevelText")?.GetComponent<Text>()?.Value);
        Gameplay.instance.colorDifference = 100;
        UiManager.instane!.successPopUp!.GameObject.SetActive(true);
        d.StepSeconds(0.6f);
        // Subscribed after the level has started, so the count covers just the load that the claim
        // sets off.
        int loads = 0;
        d.Engine.Scenes.SceneLoaded += _ => loads++;
        Assert.True(d.PressButton("ClaimButton"));
        Assert.True(d.RunUntil(() => loads == 1, 600));
        Assert.Equal(next, d.Prefs.GetInt("LevelNumber"));
    }

    /// <summary>
    /// With 100 left to the maximum, the first +90 fits, the second would pass the end and stops
    /// there, and the third changes nothing. The lower end needs a single step: 5 above the
    /// minimum, minus 10.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, 90, 3, int.MaxValue)]
    [InlineData(int.MinValue + 5, -10, 1, int.MinValue)]
    public void The_coin_balance_stops_at_the_end_of_its_range(int stored, int change, int times, int expected)
    {
        GameStatics.Reset();
        using var d = TestScene.Driver();
        var e = d.Engine;
        e.Prefs.SetInt("TotalCoin", stored);
        var text = e.CreateUiObject("TotalCoinText").AddComponent<Text>();
        var cm = e.CreateUiObject("CoinCounter").AddComponent<CurrencyManager>(c => c.totalCoinText = text);
        for (int i = 0; i < times; i++) cm.SetCoin(change); // a coin flight's credits
        Assert.Equal(expected, e.Prefs.GetInt("TotalCoin"));
        Assert.Equal(expected, cm.totalCoin);

        // Spending and earning with the counter's count: it counts towards the kept balance, never through a wrap.
        cm.UpdateCoin(change);
        Assert.Equal(expected, e.Prefs.GetInt("TotalCoin"));
        // Each frame is checked, so a wrong number shown on the way fails too, not just a wrong
        // final one.
        for (int f = 0; f < 70; f++)
        {
            d.Step();
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), text.Value);
        }
    }
}
