using System.Numerics;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Liquid;
using Brewzle.Tests.Road;

namespace Brewzle.Tests.Level;

/// <summary>The pouring stage of the real level in the headless host: pour, test, overflow.</summary>
[Collection("Game")]
public class PouringStageTests
{
    private static readonly Colour Mix = new(0.25f, 0.5f, 0.75f, 1f);

    /// <summary>A replayed level whose two stored potions have the same colour, so the pot's blend is exactly <see cref="Mix"/>.</summary>
    private static LevelRun ReplayOfOneColour() => LevelRun.Numbered(before: e =>
    {
        e.Prefs.SetInt("Data", 1);
        e.Prefs.SetString("FirstPotion", "0.25-0.5-0.75-1");
        e.Prefs.SetString("SecondPotion", "0.25-0.5-0.75-1");
    });

    private static void PourToTheLine(LevelRun r)
    {
        r.Pour("LeftPourButton", 56);
        r.Pour("RightPourButton", 56);
        Assert.True(r.SettleToTest(), "the pot did not reach its line");
    }

    [Fact]
    public void Pouring_both_potions_evenly_in_the_tutorial_passes_with_a_high_score()
    {
        using var r = LevelRun.Tutorial();
        Assert.Equal(Colour.Lerp(r.Gp.potion[0].potionColor, r.Gp.potion[1].potionColor, 0.5f), r.Gp.requiredPotionMixture);
        // The guide lights the right button, then the left; each pours until the guide moves on.
        Assert.True(r.D.RunUntil(() => r.Visible("RightHand") != null, 300));
        r.Pour("RightPourButton", 61);
        Assert.True(r.D.RunUntil(() => r.Visible("LeftHand") != null, 300));
        r.Pour("LeftPourButton", 61);
        Assert.Equal(61, r.Right.currIndex);
        Assert.Equal(61, r.Left.currIndex);
        Assert.True(r.D.RunUntil(() => r.Visible("TestButton") != null && r.Gp.canTest, 60 * 15), "the test button did not come");
        Assert.InRange(r.Gp.activeDrops, 110, 122);

        int balloons = r.Audio.Plays(r.ClipName(ClipType.Balloon)).Count;
        Assert.True(r.D.PressButton("TestButton"));
        Assert.True(r.Gp.IsPotionBlended);
        Assert.InRange(r.Gp.colorDifference, 96, 100);
        Assert.Null(r.Visible("TestButton"));
        Assert.NotNull(r.Visible("PartyPop"));
        Assert.Equal(balloons + 1, r.Audio.Plays(r.ClipName(ClipType.Balloon)).Count);
        Assert.Empty(r.Audio.Plays(r.ClipName(ClipType.Buzzer)));

        // Two seconds later the creature stage replaces the pouring stage.
        r.D.StepSeconds(1.9f);
        Assert.NotNull(r.Visible("Screen1"));
        r.D.StepSeconds(0.15f);
        Assert.Null(r.Visible("Screen1"));
        Assert.NotNull(r.Visible("Screen2"));
        Assert.Equal(new Vector3(0f, -1.5f, -10f), r.Gp.cameraHolder!.Transform.Position);
    }

    /// <summary>
    /// The tutorial's two guided pours, each cut off by the guide, leave the pot filled to its dashed line, not above
    /// it: the tops of the highest settled drops lie at the line (within half a drop) and none reaches a drop above it.
    /// The pots whose line can sit where the guided pour ends (the two smallest hold it only up to their rim's margin).
    /// </summary>
    [Theory]
    [InlineData(0, 12345)]
    [InlineData(0, 7)]
    [InlineData(1, 12345)]
    [InlineData(3, 12345)]
    [InlineData(4, 12345)]
    public void The_tutorials_guided_pour_ends_at_its_line(int pot, int seed)
    {
        using var r = LevelRun.Tutorial(seed, e => e.Prefs.SetInt("PotSelected", pot));
        Assert.True(r.D.RunUntil(() => r.Visible("RightHand") != null, 300));
        Assert.True(r.D.HoldUntil("RightPourButton", () => r.Visible("LeftHand") != null, 2000), "the guide did not move on to the left potion");
        Assert.True(r.D.HoldUntil("LeftPourButton", () => r.Visible("LeftHand") == null, 2000), "the guide did not stop the left potion");
        Assert.True(r.D.RunUntil(() => r.Gp.canTest, 60 * 15), "the guided pour did not reach the line");
        r.D.StepSeconds(2f);

        float line = r.E.Find("PotionLevel")!.Transform.LocalPosition.Y;
        float radius = Brewzle.Game.Scenes.LevelBuilder.ParticleRadius;
        var tops = r.Left.metaball.Concat(r.Right.metaball).Where(p => p.GameObject.ActiveInHierarchy)
            .Select(p => p.Transform.Position.Y - Brewzle.Game.Scenes.LevelBuilder.PotY + radius).OrderByDescending(y => y).ToArray();
        Assert.Equal(r.Gp.activeDrops, tops.Length); // every guided drop is in the pot
        float surface = tops.Take(10).Average();
        Assert.True(MathF.Abs(surface - line) <= radius, $"the guided pour settles at {surface:0.00}, its line is at {line:0.00}");
        Assert.True(tops[0] < line + 3 * radius, $"a drop stands at {tops[0]:0.00}, above the line at {line:0.00}");
    }

    [Theory]
    [InlineData(0.003f, 100)]
    [InlineData(0.049f, 96)]
    [InlineData(0.05f, -1)]
    public void The_test_scores_the_mean_difference_and_a_miss_lets_the_level_go_on(float offset, int score)
    {
        using var r = ReplayOfOneColour();
        PourToTheLine(r);
        Assert.Equal(Mix, r.Gp.blendedColor);
        var target = new Colour(Mix.r + offset, Mix.g + offset, Mix.b + offset, 1f);
        r.Gp.requiredPotionMixture = target;
        float mean = r.Gp.potionManager!.GetColorDifference(Mix, target);
        Assert.True(score == -1 ? mean == -1f : MathF.Abs(mean - offset * 100f) < 1e-3f, $"mean difference {mean}");

        Assert.True(r.D.PressButton("TestButton"));
        Assert.Equal(score, r.Gp.colorDifference);
        var buzzes = r.Audio.Plays(r.ClipName(ClipType.Buzzer));
        if (score == -1)
        {
            Assert.NotNull(r.Visible("MissDialog"));
            var buzz = Assert.Single(buzzes);
            Assert.Equal(0.2f, buzz.Volume, 5);
            Assert.False(r.Gp.IsPotionBlended);
            r.D.StepSeconds(3f);
            Assert.NotNull(r.Visible("Screen1"));
            Assert.Null(r.Visible("Screen2"));
            // The player may test again; now the colour matches.
            r.Gp.requiredPotionMixture = Mix;
            Assert.True(r.D.PressButton("TestButton"));
            Assert.Equal(100, r.Gp.colorDifference);
            Assert.True(r.Gp.IsPotionBlended);
        }
        else
        {
            Assert.Empty(buzzes);
            Assert.Null(r.Visible("MissDialog"));
            Assert.True(r.Gp.IsPotionBlended);
            r.D.StepSeconds(2.1f);
            Assert.NotNull(r.Visible("Screen2"));
        }
    }

    [Theory]
    [InlineData(Key.Left, true)]
    [InlineData(Key.A, true)]
    [InlineData(Key.Right, false)]
    [InlineData(Key.D, false)]
    public void Holding_a_pour_key_pours_its_potion_and_letting_go_stops_it(Key key, bool first)
    {
        using var r = LevelRun.Numbered();
        var (pouring, idle) = first ? (r.Left, r.Right) : (r.Right, r.Left);
        r.E.Input.SetKey(key, true);
        r.D.StepSeconds(0.5f);
        r.E.Input.SetKey(key, false);
        r.D.Step(3);
        int poured = pouring.currIndex;
        // one drop per pour interval, on the frames where the wait ends
        Assert.InRange(poured, 30 / LiquidKit.FramesPerPourDrop - 2, 30 / LiquidKit.FramesPerPourDrop + 5);
        Assert.Equal(0, idle.currIndex);
        r.D.StepSeconds(0.5f);
        Assert.Equal(poured, pouring.currIndex);
    }

    [Theory]
    [InlineData(Key.T)]
    [InlineData(Key.Enter)]
    public void A_test_before_the_line_asks_for_more_potion_with_the_buzzer(Key key)
    {
        using var r = LevelRun.Numbered();
        r.Pour("LeftPourButton", 10);
        Assert.False(r.Gp.canTest);
        r.D.PressKey(key);
        Assert.NotNull(r.Visible("PourMoreDialog"));
        Assert.Single(r.Audio.Plays(r.ClipName(ClipType.Buzzer)));
        Assert.Equal(0, r.Gp.colorDifference);
        Assert.False(r.Gp.IsPotionBlended);
    }

    [Fact]
    public void An_overflow_while_pouring_shows_its_dialog_at_once_silences_the_test_and_opens_the_fail_popup_two_seconds_later()
    {
        using var r = ReplayOfOneColour();
        PourToTheLine(r);
        r.Gp.requiredPotionMixture = Mix; // a test now would pass
        // The pot holds both pools, so the right spout is moved beside it and pours onto the ledge.
        r.Right.Transform.Position = r.AboveRightLedge() + new Vector3(0, 1.5f, 0);
        Assert.True(r.D.HoldButton("RightPourButton"));
        Assert.True(r.D.RunUntil(() => r.Overflow.IsWaterOutOfFlow, 300), "no drop reached the overflow sensor");
        float overflowAt = r.E.Time.Time;
        Assert.NotNull(r.Visible("OverflowDialog"));
        Assert.True(r.Gp.IsPotionOverFlow);
        Assert.False(r.Gp.canTest);
        Assert.Null(r.Visible("FailPopUp"));
        r.D.PointerUp();

        r.D.StepSeconds(0.8f);
        r.D.PressKey(Key.T);
        Assert.True(r.D.PressButton("TestButton"));
        Assert.False(r.Gp.IsPotionBlended);
        Assert.Equal(0, r.Gp.colorDifference);
        Assert.Null(r.Visible("PourMoreDialog"));
        Assert.Null(r.Visible("MissDialog"));
        Assert.Empty(r.Audio.Plays(r.ClipName(ClipType.Buzzer)));
        Assert.Empty(r.Audio.Plays(r.ClipName(ClipType.Balloon)));

        Assert.True(r.D.RunUntil(() => r.Visible("FailPopUp") != null, 200));
        Assert.InRange(r.E.Time.Time - overflowAt, 2f - 1e-3f, 2f + 1.5f / 60f);
        Assert.Null(r.Visible("Screen2"));
    }

    [Fact]
    public void An_overflow_after_a_passed_test_changes_nothing()
    {
        using var r = ReplayOfOneColour();
        PourToTheLine(r);
        r.Gp.requiredPotionMixture = Mix;
        Assert.True(r.D.PressButton("TestButton"));
        Assert.True(r.Gp.IsPotionBlended);

        var drop = r.Drop(r.Right, r.AboveRightLedge());
        Assert.True(r.D.RunUntil(() => r.Overflow.IsWaterOutOfFlow, 120), "the drop did not reach the overflow sensor");
        Assert.Equal("OutOfFlowDrop", drop.GameObject.Name);
        Assert.False(r.Gp.IsPotionOverFlow);
        Assert.True(r.Gp.canTest);
        Assert.Null(r.Visible("OverflowDialog"));

        Assert.True(r.D.RunUntil(() => r.Visible("Screen2") != null, 150), "the creature stage did not come");
        r.D.StepSeconds(3f);
        Assert.Null(r.Visible("FailPopUp"));
        Assert.NotNull(r.Visible("Screen2"));
        Assert.False(drop.GameObject.ActiveSelf); // the sensor still removes what reaches it
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_pot_holds_a_pour_past_its_line_inside_its_wall_and_overflows_when_both_bottles_are_emptied(int pot)
    {
        using var r = LevelRun.Numbered(before: e => e.Prefs.SetInt("PotSelected", pot));
        var design = Brewzle.Game.Art.PotDesigns.Get(pot);
        float bottom = Brewzle.Game.Scenes.LevelBuilder.PotY + design.InnerBottom;
        Assert.True(r.D.HoldButton("LeftPourButton"));
        r.E.Input.SetKey(Key.D, true);
        Assert.True(r.D.RunUntil(() => r.Gp.canTest, 60 * 15), "pouring both never reached the line");
        r.D.StepSeconds(0.3f); // a little past the line, as a player lets go a moment late
        r.D.PointerUp();
        r.E.Input.SetKey(Key.D, false);
        r.D.StepSeconds(3f);
        var drops = r.Left.WaterDropsObjects.Concat(r.Right.WaterDropsObjects).Where(p => p.Active).ToArray();
        var below = drops.Where(p => p.Transform.Position.Y < bottom - 0.05f).Select(p => p.Transform.Position).ToArray();
        Assert.True(below.Length == 0, $"{below.Length} drops went through the pot: {string.Join(", ", below)}");
        Assert.False(r.Gp.IsPotionOverFlow);
        Assert.Equal(drops.Length, r.Gp.activeDrops);
        Assert.True(r.Gp.canTest, "a pour past the line lets the potion be tested");

        // Emptying both bottles is too much for the pot: it overflows.
        Assert.True(r.D.HoldButton("LeftPourButton"));
        r.E.Input.SetKey(Key.D, true);
        Assert.True(r.D.RunUntil(() => r.Gp.IsPotionOverFlow || (r.Left.currIndex == 100 && r.Right.currIndex == 100 && r.D.Engine.Time.Time > 30f), 60 * 30));
        r.D.PointerUp();
        r.E.Input.SetKey(Key.D, false);
        Assert.True(r.D.RunUntil(() => r.Gp.IsPotionOverFlow, 60 * 6), "emptying both bottles did not overflow the pot");
    }

    /// <summary>
    /// One long steady stream up to the line, from one spout or from one and then the other, as a player may pour: the
    /// stream landing on one side must not drive the thin layer of drops round the bowl, up the far wall and over the
    /// rim. Each row overflowed well below its line while the inside of the pot let the drops slide freely.
    /// </summary>
    [Theory]
    [InlineData(0, 28, "LeftPourButton", 40, 72)] // the Iron Cauldron's line holds about 112 drops
    [InlineData(2, 3, "LeftPourButton", 96, 0)] // the Copper Pot's about 96
    [InlineData(5, 4, "RightPourButton", 82, 0)] // the Moon Bowl's about 82
    public void A_long_stream_up_to_the_line_stays_in_the_pot(int pot, int seed, string first, int firstDrops, int secondDrops)
    {
        using var r = LevelRun.Numbered(seed, e => e.Prefs.SetInt("PotSelected", pot));
        r.Pour(first, firstDrops);
        if (secondDrops > 0) r.Pour(first == "LeftPourButton" ? "RightPourButton" : "LeftPourButton", secondDrops);
        r.D.StepSeconds(2f);
        var spilt = r.Left.WaterDropsObjects.Concat(r.Right.WaterDropsObjects).Count(p => p.GameObject.Name == "OutOfFlowDrop");
        Assert.False(r.Gp.IsPotionOverFlow, $"{spilt} drop(s) went over the rim");
        Assert.Equal(firstDrops + secondDrops, r.Gp.activeDrops); // every drop landed in the pot
    }

    /// <summary>
    /// Liquid that runs over the rim goes down the pot's outside to the floor either side of it, where the overflow
    /// sensor takes it: every drop the sensor takes lies outside the pot's walls and below the pour buttons, none on
    /// a ledge beside them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Liquid_run_over_the_rim_goes_down_the_outside_to_the_floor_under_the_pour_buttons(int pot)
    {
        using var r = LevelRun.Numbered(before: e => e.Prefs.SetInt("PotSelected", pot));
        var design = Brewzle.Game.Art.PotDesigns.Get(pot);
        float outside = design.InnerOutline.Max(q => MathF.Abs(q.X));
        var cam = Camera.Main(r.E)!;
        var corners = new Vector3[4];
        ((RectTransform)r.E.Find("LeftPourButton")!.Transform).GetWorldCorners(corners);
        float buttonsBottom = cam.ScreenToWorldPoint(new Vector3(r.D.CanvasToScreen(new Vector2(corners[0].X, corners[0].Y)), 0)).Y;
        Assert.True(buttonsBottom > Brewzle.Game.Scenes.LevelBuilder.PotY + 1f, $"the pour buttons reach down to {buttonsBottom}");

        var taken = new Dictionary<Rillo.MetaballParticleClass, Vector3>();
        var drops = r.Left.WaterDropsObjects.Concat(r.Right.WaterDropsObjects).ToArray();
        Assert.True(r.D.HoldButton("LeftPourButton"));
        r.E.Input.SetKey(Key.D, true);
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            r.D.Step();
            foreach (var p in drops)
                if (p.GameObject.Name == "OutOfFlowDrop" && !taken.ContainsKey(p)) taken[p] = p.Transform.Position;
        }
        r.D.PointerUp();
        r.E.Input.SetKey(Key.D, false);
        Assert.Equal(Brewzle.Game.Scenes.LevelBuilder.PoolSize, r.Left.currIndex);
        Assert.True(r.Gp.IsPotionOverFlow, "emptying both bottles did not overflow the pot");
        Assert.True(taken.Count >= 5, $"only {taken.Count} drops ran over the rim");
        foreach (var at in taken.Values)
        {
            Assert.True(MathF.Abs(at.X) > outside, $"a drop was taken at {at}, inside the pot's walls (±{outside})");
            Assert.True(at.Y < buttonsBottom - 0.5f, $"a drop was taken at {at}, level with the pour buttons (down to {buttonsBottom})");
        }
    }

    [Fact]
    public void No_drop_inside_a_pot_reaches_an_overflow_ledge_through_the_wall()
    {
        // A pot that bulges wider than its rim must not have the ledges beside it reach into its wall.
        for (int pot = 0; pot < Brewzle.Game.Art.PotDesigns.Count; pot++)
        {
            int chosen = pot;
            using var d = RoadDriver.StartLevel(p => p.SetInt("PotSelected", chosen), seed: 12345);
            d.Step();
            var design = Brewzle.Game.Art.PotDesigns.Get(pot);
            var inside = design.InnerOutline.Select(q => q + new Vector2(0, Brewzle.Game.Scenes.LevelBuilder.PotY)).ToArray();
            var sensor = d.Engine.FindObjectOfType<OutOfFlow>()!.GameObject;
            // The two ledges beside the pot, on the floor it stands on (the third box is the floor far below).
            var ledges = sensor.GetComponents<BoxCollider2D>().Select(b => b.Bounds).Where(b => b.Max.Y > Brewzle.Game.Scenes.LevelBuilder.PotY - 1f).ToArray();
            Assert.Equal(2, ledges.Length);
            foreach (var ledge in ledges)
            {
                float clearance = float.MaxValue;
                for (int i = 0; i + 1 < inside.Length; i++)
                    for (int k = 0; k <= 50; k++)
                    {
                        var q = Vector2.Lerp(inside[i], inside[i + 1], k / 50f);
                        var nearest = Vector2.Clamp(q, ledge.Min, ledge.Max);
                        clearance = MathF.Min(clearance, Vector2.Distance(q, nearest));
                    }
                Assert.True(clearance >= design.WallThickness, $"pot {pot}: a ledge comes within {clearance} of the inside wall ({design.WallThickness} thick)");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_bottle_holds_enough_for_the_largest_share_at_a_pots_highest_line(int pot)
    {
        using var r = LevelRun.Numbered(before: e => { e.Prefs.SetInt("Pot " + pot, 1); e.Prefs.SetInt("PotSelected", pot); });
        var line = r.E.FindObjectOfType<PotionLevel>()!;
        // The line at the top of its range, and a level that asks nine tenths of one potion.
        line.Transform.LocalPosition = new Vector3(0f, line.maxHeight, 0f);
        r.D.StepSeconds(1.5f);
        // As much of the one potion as its bottle holds, then of the other only what the line still needs: the
        // largest share of the first that the line can be reached with.
        foreach (var (button, s) in new[] { ("RightPourButton", r.Right), ("LeftPourButton", r.Left) })
            while (!r.Gp.canTest && s.currIndex < s.totatDrops)
            {
                r.Pour(button, Math.Min(s.currIndex + 4, s.totatDrops));
                r.D.StepSeconds(0.8f);
            }
        Assert.True(r.SettleToTest(), $"pot {pot}: both bottles poured to {r.Left.currIndex} + {r.Right.currIndex} and the liquid never rested at the line");
        float share = r.Right.metaball.Count / (float)(r.Left.metaball.Count + r.Right.metaball.Count);
        Assert.True(share >= 0.9f, $"pot {pot}: the line was reached at a share of at most {share:0.00} of one potion");
        Assert.False(r.Gp.IsPotionOverFlow);
    }
}
