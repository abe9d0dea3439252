/*
 * Runs a ProgressBar through simulated time and checks its fill, the number of stars lit and the
 * coins held afterwards. Two tests build a bare bar with Bar, start it with SetProgressBar and
 * step past the fill and the growth of the last star. They compare the bar's own count with what
 * is seen on the canvas. The last test lets a level's success popup start the bar, then follows
 * the stars as they leave for the counter.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Progression;

/// <summary>The star bar: its fill, the stars it lights on a strict comparison, and their flight to the coin counter.</summary>
[Collection("Game")]
public class StarBarTests
{
    /// <summary>A bar with <paramref name="stars"/> stars and the thresholds <paramref name="thresholds"/> on a bare canvas.</summary>
    private static (GameDriver d, ProgressBar bar) Bar(int stars, params float[] thresholds)
    {
        // Assigned inside the build callback, so the bar exists only once the driver has run that
        // callback; the return below relies on it.
        ProgressBar? made = null;
        var d = TestScene.Driver(build: e =>
        {
            var canvas = e.Ui.CreateCanvas("Canvas");
            var root = UiKit.Node(e, canvas.Transform, "StarBar", UiKit.Centre, Vector2.Zero, new Vector2(600, 200));
            var fill = UiKit.Node(e, root.Transform, "Fill", UiKit.Centre, Vector2.Zero, new Vector2(600, 60)).AddComponent<Image>(i => { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0f; });
            // Stars stand 150 apart from x = -150: three stars land at -150, 0 and 150.
            var images = Enumerable.Range(0, stars)
                .Select(i => UiKit.Node(e, root.Transform, "S" + i, UiKit.Centre, new Vector2(-150 + i * 150, 60), new Vector2(90, 90)).AddComponent<Image>())
                .ToArray();
            made = root.AddComponent<ProgressBar>(b => { b.progressImage = fill; b.star = images; b.starValue = thresholds; });
            // The bar starts hidden, so a test that finds it active knows that SetProgressBar
            // showed it.
            root.SetActive(false);
        });
        return (d, made!);
    }

    /// <summary>
    /// Counts by scale, independently of the bar's own Lit. A star still growing below 1.4 is not
    /// counted, so callers must let the growth end first.
    /// </summary>
    private static int Lit(ProgressBar bar) => bar.star.Count(s => s.Transform.LocalScale.X > 1.4f);

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.6f, 1)]   // on a threshold: not past it
    [InlineData(0.61f, 2)]
    [InlineData(0.9f, 2)]
    [InlineData(0.95f, 3)]
    [InlineData(1f, 3)]
    [InlineData(0.2f, 0)]
    public void The_bar_fills_to_its_value_in_three_seconds_and_lights_the_stars_whose_thresholds_it_passes(float value, int lit)
    {
        var (d, bar) = Bar(3, 0.3f, 0.6f, 0.9f);
        using var _ = d;
        bar.SetProgressBar(value);
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Contains("barValue " + value.ToString(System.Globalization.CultureInfo.InvariantCulture), d.Log.Lines);
        d.StepSeconds(1.5f);
        // Half of the three seconds should give half the value, within two hundredths of it: for
        // 0.5 the fill must lie between 0.24 and 0.26.
        Assert.InRange(bar.progressImage!.FillAmount, value * 0.48f, value * 0.52f);
        d.StepSeconds(1.6f);
        Assert.Equal(value, bar.progressImage.FillAmount, 4);
        d.StepSeconds(0.5f); // the last star grows for half a second
        Assert.Equal(lit, bar.Lit);
        Assert.Equal(lit, Lit(bar));
        // unlit stars stay unseen
        Assert.All(bar.star.Skip(lit), s => Assert.Equal(0f, s.Transform.LocalScale.X));
    }

    [Theory]
    [InlineData(3, new[] { 0.1f, 0.2f })]
    [InlineData(2, new[] { 0.1f, 0.2f, 0.3f })]
    public void With_more_stars_than_thresholds_or_the_other_way_round_the_shorter_list_counts(int stars, float[] thresholds)
    {
        var (d, bar) = Bar(stars, thresholds);
        using var _ = d;
        // A full bar passes all the thresholds given, so only the shorter list limits the count:
        // two stars in both cases.
        bar.SetProgressBar(1f);
        d.StepSeconds(3.6f);
        Assert.Equal(2, bar.Lit);
        Assert.DoesNotContain(d.Log.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void On_the_success_popup_the_bar_fills_to_the_match_and_its_stars_fly_one_by_one_to_the_counter_crediting_nothing()
    {
        using var d = RoadDriver.Level(3, p => p.SetInt("TotalCoin", 50));
        // Set before the popup is shown, because the bar takes its value from it: 98 becomes the
        // 0.98 in the log.
        Gameplay.instance!.colorDifference = 98;
        UiManager.instane!.successPopUp!.GameObject.SetActive(true);
        d.Step();
        var bar = d.Get<ProgressBar>();
        Assert.Contains("barValue 0.98", d.Log.Lines);
        d.StepSeconds(ProgressBar.FillSeconds + 0.1f);
        Assert.Equal(2, bar.Lit); // 98 %: two of the three stars
        d.StepSeconds(ProgressBar.PauseSeconds);
        // The first star has left; the second follows a second and a half later.
        var counter = UiManager.instane.currencyManager!.coinImage!.Transform.Position;
        // The reference is kept because a star that has landed may be destroyed by the time it is
        // checked again.
        var first = d.Engine.Find("BarStar1Flying");
        Assert.NotNull(first);
        Assert.False(d.Shown("BarStar1"));
        Assert.True(d.Shown("BarStar2"));
        d.StepSeconds(ProgressBar.StarEverySeconds);
        Assert.False(d.Shown("BarStar2"));
        Assert.True(first!.IsDestroyed || Vector3.Distance(first.Transform.Position, counter) < 1f);
        d.StepSeconds(ProgressBar.StarEverySeconds);
        Assert.Null(d.Engine.Find("BarStar2Flying"));
        // The third star was never lit, so no flying copy of it may exist.
        Assert.Null(d.Engine.Find("BarStar3Flying"));
        Assert.Equal(50, d.Coins());
    }
}
