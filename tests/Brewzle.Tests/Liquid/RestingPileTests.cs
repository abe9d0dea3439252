using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Road;
using Rillo;

namespace Brewzle.Tests.Liquid;

/// <summary>
/// In the real level the settled pile rests under its surface, and whatever disturbs it wakes it as a pile would be
/// disturbed: the paddle pressed into it, more poured onto it (only its deep part may rest while a spout pours), a
/// creature dropped in. What the level's rules see (the
/// drops counted, the fill line's test, no overflow) is what it was with every drop left dynamic.
/// </summary>
[Collection("Game")]
public class RestingPileTests
{
    private static MetaballParticleClass[] Drops(LevelRun r) => r.Left.WaterDropsObjects.Concat(r.Right.WaterDropsObjects).ToArray();

    /// <summary>Pours both potions to about the level's line and lets the pile settle; drops may rest or not.</summary>
    private static LevelRun Settled(bool rest, int seed = 4242)
    {
        var r = LevelRun.Numbered(seed, before: e => e.Prefs.SetInt("PotSelected", 0));
        r.Pour("LeftPourButton", 60);
        r.Pour("RightPourButton", 60);
        // The pour over, the level lets the pile rest; the other run keeps every drop in the solve.
        r.D.StepSeconds(0.1f);
        Assert.All(Drops(r), p => Assert.True(p.rb!.RestWhenStill));
        if (!rest)
            foreach (var p in Drops(r)) p.rb!.RestWhenStill = false;
        r.D.StepSeconds(8f);
        return r;
    }

    private static int Resting(LevelRun r) => Drops(r).Count(p => p.rb!.IsResting);

    [Fact]
    public void The_rules_see_the_same_pile_whether_its_drops_rest_or_not()
    {
        using var resting = Settled(rest: true);
        using var dynamic = Settled(rest: false);
        Assert.True(Resting(resting) > 20, $"only {Resting(resting)} drops came to rest; asleep {Drops(resting).Count(p => p.Active && !p.rb!.IsAwake && !p.rb.IsResting)}, frozen {Drops(resting).Count(p => p.rb!.BodyType == RigidbodyType2D.Static)}, fast {Drops(resting).Count(p => p.Active && p.rb!.Velocity.Length() > 0.05f)}");
        Assert.Equal(0, Resting(dynamic));
        Assert.All(Drops(resting), p => Assert.NotEqual(RigidbodyType2D.Kinematic, p.rb!.BodyType));
        Assert.All(Drops(resting).Where(p => p.rb!.IsResting), p => Assert.Equal(RigidbodyType2D.Dynamic, p.rb!.BodyType));
        foreach (var r in new[] { resting, dynamic })
        {
            Assert.Equal(120, r.Gp.activeDrops);
            Assert.Equal((60, 60), (r.Left.metaball.Count, r.Right.metaball.Count));
            Assert.False(r.Overflow.IsWaterOutOfFlow);
        }
        Assert.Equal(dynamic.Gp.canTest, resting.Gp.canTest);
        // The freezing trigger (which takes the bottom layer once more than 120 drops are counted) did the same.
        int frozenDynamic = Drops(dynamic).Count(p => p.rb!.BodyType == RigidbodyType2D.Static);
        int frozenResting = Drops(resting).Count(p => p.rb!.BodyType == RigidbodyType2D.Static);
        Assert.InRange(frozenResting, frozenDynamic - 8, frozenDynamic + 8);
    }

    [Fact]
    public void The_paddle_pressed_into_a_resting_pile_wakes_it_and_comes_back_on_touching_the_liquid()
    {
        using var r = Settled(rest: true);
        int before = Resting(r);
        Assert.True(before > 20, $"only {before} drops came to rest");
        var presser = r.D.Get<PotionPresser>();
        Assert.True(r.D.HoldButton("PressButton"));
        Assert.True(r.D.RunUntil(() => presser.Pressing, 120));
        Assert.True(r.D.RunUntil(() => !presser.GameObject.ActiveSelf, 60 * 3), "the paddle never touched the liquid");
        r.D.PointerUp();
        Assert.True(presser.CanActivate);
        Assert.Equal(120, r.Gp.activeDrops);
        Assert.False(r.Overflow.IsWaterOutOfFlow);
    }

    [Fact]
    public void More_poured_onto_a_resting_pile_wakes_it_all_and_is_counted()
    {
        using var r = Settled(rest: true);
        var drops = Drops(r);
        var rested = drops.Where(p => p.rb!.IsResting).ToHashSet();
        Assert.True(rested.Count > 20, $"only {rested.Count} drops came to rest");
        // The pour wakes the whole pile; while it goes on, only drops deep under the top may rest again, so the top
        // layers where the stream lands stay in the solve.
        bool wokeAll = false, started = false;
        string? shallow = null;
        Assert.True(r.D.HoldUntil("LeftPourButton", () =>
        {
            if (!started && r.Left.currIndex > 60) { started = true; wokeAll = drops.All(p => !p.rb!.IsResting); }
            if (started && shallow == null) shallow = ShallowResting(drops);
            return r.Left.currIndex >= 75;
        }));
        Assert.True(wokeAll, "the pour did not wake the resting pile");
        Assert.Null(shallow);
        r.D.StepSeconds(3f);
        Assert.Equal(135, r.Gp.activeDrops);
        Assert.Equal(75, r.Left.metaball.Count);
        Assert.False(r.Overflow.IsWaterOutOfFlow);
    }

    /// <summary>A resting drop with no drop lying <see cref="Rillo_Spawner.PourRestDepth"/> drop radii above it near its column, or null.</summary>
    private static string? ShallowResting(MetaballParticleClass[] drops)
    {
        const float R = LevelBuilder.ParticleRadius;
        foreach (var p in drops)
        {
            if (!p.rb!.IsResting) continue;
            var at = p.Transform.Position;
            bool deep = drops.Any(q => q.Active && q != p && MathF.Abs(q.Transform.Position.X - at.X) < 2 * R * Rillo_Spawner.PourRestDepth
                && q.Transform.Position.Y - at.Y >= R * Rillo_Spawner.PourRestDepth * 0.95f);
            if (!deep) return $"{p.Name} rests at {at} with nothing {Rillo_Spawner.PourRestDepth} drops above it";
        }
        return null;
    }

    [Fact]
    public void A_creature_dropped_onto_a_resting_pile_lands_in_the_liquid()
    {
        using var r = Settled(rest: true);
        Assert.True(Resting(r) > 20, $"only {Resting(r)} drops came to rest");
        r.D.ToCreatureStage();
        Assert.True(r.D.DropRequired(), "the creature never landed");
        Assert.False(r.Gp.canDo);
        Assert.Equal(GameState.Success, r.Gp.gameState);
        Assert.Equal(120, r.Gp.activeDrops);
    }
}
