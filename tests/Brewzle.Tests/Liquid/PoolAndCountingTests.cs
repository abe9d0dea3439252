/*
 * Checks that pooled drops survive a level restart in a clean state, and that a drop is counted
 * once, when it touches the pot or an already counted drop. Counting shows in several places at
 * once: the drop is renamed "Collider", joins its spawner's metaball list, raises activeDrops and
 * takes the blended colour. Because of that new name a counted drop can count the next one, which
 * is how a pile passes the count upwards. Two tests pour in the real level through LevelRun; the
 * others place drops by hand on boxes and step the physics.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Rillo;
using static Brewzle.Tests.Liquid.LiquidKit;

namespace Brewzle.Tests.Liquid;

/// <summary>The pool across level loads, and counting by touch: through the real level and on small scenes.</summary>
[Collection("Game")]
public class PoolAndCountingTests
{
    /// <summary>
    /// Counted drops are called "Collider" too, so the name alone would match many objects; the
    /// parent "Pot" picks out the real one. Single throws if there is not exactly one.
    /// </summary>
    private static GameObject PotCollider(LevelRun r) =>
        r.E.AllObjects.Single(o => o.Name == "Collider" && o.Transform.Parent?.GameObject.Name == "Pot");

    [Fact]
    public void A_restarted_level_takes_the_pool_back_hidden_uncounted_and_dynamic_without_new_particle_objects()
    {
        using var r = LevelRun.Numbered();
        r.Pour("LeftPourButton", 70);
        r.Pour("RightPourButton", 70);
        r.D.StepSeconds(2f);
        // Copies, so the order and identity of the drops can be compared with the lists of the
        // spawners made by the restart.
        var oldLeft = r.Left.WaterDropsObjects.ToArray();
        var oldRight = r.Right.WaterDropsObjects.ToArray();
        var all = oldLeft.Concat(oldRight).ToArray();
        // This and the next check make sure there is something to undo: frozen bodies and renamed
        // drops must exist before the restart for the reset checks to mean anything.
        Assert.Contains(all, p => p.rb!.BodyType == RigidbodyType2D.Static); // frozen by the pot's freezing trigger
        Assert.Contains(all, p => p.GameObject.Name == "Collider");
        var spilt = r.Drop(r.Right, r.AboveRightLedge());
        var leftContainer = r.E.Find("FirstPotionSpawnerWater");
        var rightContainer = r.E.Find("SecondPotionSpawnerWater");
        Assert.NotNull(leftContainer);
        int particles = CountParticles(r.E);
        Assert.Equal(2 * Brewzle.Game.Scenes.LevelBuilder.PoolSize, particles);

        // The spilt drop fails the level; the fail popup's restart loads the scene again, straight into the level.
        Assert.True(r.D.RunUntil(() => r.Visible("FailPopUp") != null, 300));
        Assert.Equal("OutOfFlowDrop", spilt.GameObject.Name);
        r.D.StepSeconds(0.6f);
        Assert.True(r.D.PressButton("RestartButton"));
        // The old controller may still be the instance for some frames, so the wait asks for a
        // different one that is alive and active.
        Assert.True(r.D.RunUntil(() => Gameplay.instance is { IsDestroyed: false } g && g != r.Gp && g.GameObject.ActiveInHierarchy, 600));
        var gp = Gameplay.instance!;
        var left = gp.potion[0].potionSpawner;
        var right = gp.potion[1].potionSpawner;

        Assert.Same(leftContainer, r.E.Find("FirstPotionSpawnerWater"));
        Assert.Same(rightContainer, r.E.Find("SecondPotionSpawnerWater"));
        // Compares element by element, so the new spawner must hold the same particle objects in
        // the same order.
        Assert.Equal(oldLeft, left.WaterDropsObjects);
        Assert.Equal(oldRight, right.WaterDropsObjects);
        Assert.Equal(particles, CountParticles(r.E));
        int water = r.E.Physics.NameToLayer("Water");
        foreach (var (p, owner) in left.WaterDropsObjects.Select(p => (p, left)).Concat(right.WaterDropsObjects.Select(p => (p, right))))
        {
            Assert.False(p.Active);
            Assert.False(p.GameObject.ActiveSelf);
            Assert.True(p.canChangeColor);
            Assert.Equal("WaterDrop", p.GameObject.Name);
            Assert.Equal(RigidbodyType2D.Dynamic, p.rb!.BodyType);
            // 2.6 is the drag of a falling, uncounted drop; counting sets it to 0, so a drop taken
            // back has to get it again.
            Assert.Equal(2.6f, p.rb.Drag);
            Assert.Equal(Vector2.Zero, p.rb.Velocity);
            Assert.Equal(water, p.GameObject.Layer);
            // The old spawners went with the old scene, so a drop still pointing at one would be
            // counted into a list nobody reads.
            Assert.Same(owner, p.SpawnerParent);
        }
        Assert.Equal(0, left.currIndex);
        Assert.Empty(left.metaball);
        Assert.Empty(right.metaball);
        Assert.Equal(0, gp.activeDrops);

        // The taken-back particles pour again, in pool order.
        r.D.StepSeconds(1.2f);
        Assert.True(r.D.HoldButton("LeftPourButton"));
        Assert.True(r.D.RunUntil(() => left.currIndex >= 5, 300));
        r.D.PointerUp();
        Assert.True(oldLeft[0].Active && oldLeft[0].GameObject.ActiveSelf);
    }

    /// <summary>The level's particle objects: those of the two potions' spawners (the menu's pot keeps pools of its own).</summary>
    private static int CountParticles(Engine e) =>
        e.FindObjectsOfType<MetaballParticleClass>(includeInactive: true)
            .Count(p => p.GameObject.Name != "DropTemplate" && p.Transform.Parent?.GameObject.Name is "FirstPotionSpawnerWater" or "SecondPotionSpawnerWater");

    [Fact]
    public void Both_potions_raise_one_count_each_into_its_own_list_and_the_pile_counts_drops_that_never_touched_the_pot()
    {
        using var r = LevelRun.Numbered();
        var pot = PotCollider(r);
        // Added before the pours, so that it notes every drop that enters contact with the pot.
        var touchedPot = pot.AddComponent<ContactRecorder>();
        r.Pour("LeftPourButton", 50);
        r.Pour("RightPourButton", 50);
        r.D.StepSeconds(2f);

        Assert.Equal(r.Left.metaball.Count + r.Right.metaball.Count, r.Gp.activeDrops);
        // Up to five drops of each fifty may still be uncounted after the two seconds of settling.
        Assert.InRange(r.Left.metaball.Count, 45, 50);
        Assert.InRange(r.Right.metaball.Count, 45, 50);
        foreach (var s in new[] { r.Left, r.Right })
        {
            Assert.Equal(s.metaball.Count, s.metaball.Distinct().Count());
            Assert.All(s.metaball, p => Assert.Same(s, p.SpawnerParent));
        }
        var counted = r.Left.metaball.Concat(r.Right.metaball).ToArray();
        foreach (var p in counted)
        {
            Assert.Equal("Collider", p.GameObject.Name);
            Assert.False(p.canChangeColor);
            Assert.Equal(0f, p.rb!.Drag);
            Assert.Equal(r.Gp.blendedColor, p.sr!.Color);
        }
        var potTouchers = touchedPot.Entered.Select(t => t.Other).ToHashSet();
        // A counted drop that never touched the pot can only have been counted through another
        // counted drop. With 100 counted, at least 34 must have come that way.
        int viaPile = counted.Count(p => !potTouchers.Contains(p.GameObject));
        Assert.True(viaPile > counted.Length / 3, $"only {viaPile} of {counted.Length} drops were counted through the pile");
        var uncounted = r.Left.WaterDropsObjects.Concat(r.Right.WaterDropsObjects).Where(p => p.Active && p.canChangeColor).ToArray();
        Assert.All(uncounted, p => { Assert.Equal("WaterDrop", p.GameObject.Name); Assert.Equal(2.6f, p.rb!.Drag); });
    }

    [Fact]
    public void A_drop_landing_only_on_a_counted_drop_is_counted_and_one_landing_elsewhere_keeps_its_pour_colour()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var gp = Controller(e);
        gp.blendedColor = new Colour(0.9f, 0.1f, 0.5f, 1f);
        var pour = new Colour(0.1f, 0.3f, 1f, 1f);
        var s = Spawner(e, "Spout", new Vector3(0, 10, 0), drops: 4);
        Box(e, "Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        // A counted drop, frozen on the floor: the top of a pile.
        var pile = Place(s, 0, new Vector2(0, DropRadius));
        // The name is what makes this drop count others. It was set by hand, so the drop itself is
        // in no list and does not raise activeDrops.
        pile.GameObject.Name = "Collider";
        pile.rb!.BodyType = RigidbodyType2D.Static;
        var onPile = Place(s, 1, new Vector2(0, 0.6f));
        // Three units to the side, this drop meets only the floor, whose name does not count it.
        var beside = Place(s, 2, new Vector2(3, 0.6f));
        onPile.sr!.Color = pour;
        beside.sr!.Color = pour;
        d.StepPhysics(60);

        Assert.Equal(new[] { onPile }, s.metaball);
        Assert.Equal(1, gp.activeDrops);
        Assert.Equal("Collider", onPile.GameObject.Name);
        Assert.Equal(gp.blendedColor, onPile.sr.Color);
        Assert.Equal("WaterDrop", beside.GameObject.Name);
        Assert.True(beside.canChangeColor);
        Assert.Equal(pour, beside.sr.Color);

        // The counted drop follows the blend every 0.1 s.
        gp.blendedColor = new Colour(0.2f, 0.8f, 0.2f, 1f);
        // Seven frames at 60 a second are about 0.117 s, just past one period.
        d.Step(7);
        Assert.Equal(gp.blendedColor, onPile.sr.Color);
    }

    [Fact]
    public void A_drop_touching_two_colliders_at_once_is_counted_once()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var gp = Controller(e);
        var s = Spawner(e, "Spout", new Vector3(0, 10, 0), drops: 2);
        // Two blocks with a gap narrower than a drop; the drop starts on both corners.
        var a = Box(e, "Collider", new Vector2(-0.6f, 0), new Vector2(1, 1)).GameObject.AddComponent<ContactRecorder>();
        var b = Box(e, "Collider", new Vector2(0.6f, 0), new Vector2(1, 1)).GameObject.AddComponent<ContactRecorder>();
        var p = Place(s, 0, new Vector2(0, 0.54f));
        d.StepPhysics(30);

        Assert.Single(a.Entered);
        Assert.Single(b.Entered);
        // Both contacts must begin in the same physics step; if one came later, the test would not
        // cover two touches reported together.
        Assert.Equal(a.Entered[0].Step, b.Entered[0].Step);
        Assert.Equal(new[] { p }, s.metaball);
        Assert.Equal(1, gp.activeDrops);
    }
}
