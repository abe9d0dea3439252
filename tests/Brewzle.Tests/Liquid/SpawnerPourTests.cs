/*
 * Checks the two ways in which a Rillo_Spawner releases the particles of its pool. The pour runs
 * while SetPointState(true) holds, needs a level controller in the scene, and moves currIndex on
 * by one per particle. The Spawn overloads emit without a controller, either at once or through a
 * routine that raises start, emit and end events. Both take hidden particles from
 * WaterDropsObjects and show them, so the tests read the pool's Active flags together with
 * currIndex, DropsUsed and the frame count.
 */
using System.Numerics;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Rillo;
using static Brewzle.Tests.Liquid.LiquidKit;

namespace Brewzle.Tests.Liquid;

/// <summary>The spout's pour (button held, one particle per <see cref="Rillo_Spawner.PourInterval"/>) and its emitter operations, on small scenes.</summary>
[Collection("Game")]
public class SpawnerPourTests
{
    [Fact]
    public void The_pool_is_built_hidden_and_each_release_lowers_nothing_but_hiding_lowers_the_count_of_used_drops()
    {
        using var d = NewDriver();
        var e = d.Engine;
        Controller(e);
        var s = Spawner(e, "Spout", new Vector3(0, 5, 0), drops: 6);
        Assert.Equal(6, s.totatDrops);
        Assert.Equal(6, s.WaterDropsObjects.Length);
        // The pool's container is found by the spawner's name followed by Water, and it must live
        // in the persistent scene.
        var container = e.Find("SpoutWater");
        Assert.NotNull(container);
        Assert.True(container!.Scene!.IsPersistent);
        Assert.Equal(6, container.Transform.ChildCount);
        foreach (var p in s.WaterDropsObjects)
        {
            Assert.False(p.Active);
            Assert.False(p.GameObject.ActiveSelf);
            Assert.Equal("WaterDrop", p.GameObject.Name);
            Assert.Same(s, p.SpawnerParent);
            Assert.Equal(2.6f, p.rb!.Drag);
            Assert.Equal(Water, p.GameObject.Layer);
        }
        // Hiding through Active lowers the count even for a particle that was already hidden: six of them at build.
        Assert.Equal(-6, s.DropsUsed);
        // Particle 0 is hidden already, yet the count goes from -6 to -7: setting Active to false
        // subtracts without looking at the earlier state.
        s.WaterDropsObjects[0].Active = false;
        Assert.Equal(-7, s.DropsUsed);
    }

    [Fact]
    public void Holding_while_the_first_bubble_is_hidden_pours_nothing_and_pouring_starts_within_a_step_and_a_wait_of_it_showing()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var bubble = e.CreateObject("FirstBubble");
        // The bubble is hidden before the controller receives it, so the pour is blocked from the
        // first frame.
        bubble.SetActive(false);
        Controller(e, bubble);
        var s = Spawner(e, "Spout", new Vector3(0, 5, 0), drops: 5);
        s.SetPointState(true);
        // A second and a half with the button held is room for many pour intervals, so an index of
        // 0 means the pour is blocked and not late.
        d.Step(90);
        Assert.Equal(0, s.currIndex);
        Assert.All(s.WaterDropsObjects, p => Assert.False(p.GameObject.ActiveSelf));

        bubble.SetActive(true);
        int frames = d.FramesUntil(() => s.currIndex == 1);
        // One physics step (0.02 s) arms the pour, the routine's wait of the pour interval releases.
        Assert.InRange(frames, 1, (int)MathF.Ceiling((0.02f + Rillo_Spawner.PourInterval) * 60f) + 1);
        // The pour takes the pool in order: index 1 means that particle 0 is out.
        var first = s.WaterDropsObjects[0];
        Assert.True(first.Active);
        Assert.True(first.GameObject.ActiveSelf);

        // The rest follow one per wait, which at 60 frames per second ends on every third frame.
        Assert.Equal(4 * FramesPerPourDrop, d.FramesUntil(() => s.currIndex == 5));
        // Once the pool is spent the held button does nothing.
        d.Step(120);
        // The index stops at the pool's size and does not wrap round to particles already poured.
        Assert.Equal(5, s.currIndex);
        Assert.False(s.CanSpawn);
        Assert.All(s.WaterDropsObjects, p => Assert.True(p.Active));
    }

    [Fact]
    public void Releasing_the_button_stops_the_pour_after_at_most_one_more_particle()
    {
        using var d = NewDriver();
        var e = d.Engine;
        Controller(e);
        // The button is held for 48 frames in all, about 16 particles at one every three frames,
        // so a pool of 40 cannot run dry and pass for a stop.
        var s = Spawner(e, "Spout", new Vector3(0, 5, 0), drops: 40);
        s.SetPointState(true);
        d.Step(18); // 0.3 s: six particles and the first one's arming
        s.SetPointState(false);
        int atRelease = s.currIndex;
        // 18 frames at three per particle give 6 as the lower bound; the upper bound is 10.
        Assert.InRange(atRelease, 18 / FramesPerPourDrop, 18 / FramesPerPourDrop + 4);
        d.Step(120);
        // One more particle may come from a wait that was already running when the button was
        // released.
        Assert.InRange(s.currIndex, atRelease, atRelease + 1);
        Assert.False(s.CanSpawn);
        // Pressing again goes on from where it stopped.
        s.SetPointState(true);
        d.Step(30);
        // The division runs from left to right in whole numbers: 30 / 3 / 2 = 5. Half of the ten
        // particles due is asked for, since the pour has to be armed again first.
        Assert.True(s.currIndex > atRelease + 30 / FramesPerPourDrop / 2);
    }

    [Fact]
    public void Without_a_level_controller_the_button_pours_nothing()
    {
        using var d = NewDriver();
        var e = d.Engine;
        // Set up like the other pours except that no Controller call comes first. The 60 frames
        // that follow would be enough for all five particles, which need about 15.
        var s = Spawner(e, "Spout", new Vector3(0, 5, 0), drops: 5);
        s.SetPointState(true);
        d.Step(60);
        Assert.Equal(0, s.currIndex);
    }

    /// <param name="vx">The launch direction (times the spawner's speed: the level pours at its own speed).</param>
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    public void A_released_particle_leaves_along_the_spouts_turn_at_its_speed_with_the_pour_colour(float degrees, float vx, float vy)
    {
        using var d = NewDriver();
        var e = d.Engine;
        Controller(e);
        var pour = new Colour(0.2f, 0.7f, 0.4f, 1f);
        // X and Z are not zero, so a particle released at the origin, or with its depth dropped,
        // would fail the position checks.
        var s = Spawner(e, "Spout", new Vector3(1, 5, 0.5f), drops: 3, configure: sp => sp.FillColor_ = pour);
        // An unturned spout pours straight down, (0, -1). A positive angle turns that
        // anticlockwise, so 90 degrees gives (1, 0) and 180 gives (0, 1).
        s.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        s.SetPointState(true);
        // FramesUntil gives -1 if nothing is released, so a positive number proves that particle 0
        // can be read.
        Assert.True(d.FramesUntil(() => s.currIndex == 1) > 0);
        // Read in the frame of the release, before a physics step has added gravity and drag.
        var p = s.WaterDropsObjects[0];
        Assert.Equal(vx * s.Speed, p.rb!.Velocity.X, 3);
        Assert.Equal(vy * s.Speed, p.rb.Velocity.Y, 3);
        Assert.Equal(pour, p.sr!.Color);
        // The release may shift X by up to 0.05 from the spout, whichever way the spout is turned;
        // Y and Z must match exactly.
        Assert.InRange(p.Transform.Position.X, 0.95f, 1.05f);
        Assert.Equal(5f, p.Transform.Position.Y);
        Assert.Equal(0.5f, p.Transform.Position.Z);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 6)]
    public void The_instant_emission_releases_one_particle_without_loop_and_every_free_one_with_it(bool loop, int released)
    {
        using var d = NewDriver();
        var e = d.Engine;
        // A delay of zero makes Spawn emit within the call itself: no frame runs before the
        // checks. With Loop the same call goes on until the pool has no hidden particle left.
        var s = Spawner(e, "Spout", new Vector3(0, 5, 0), drops: 6, configure: sp => { sp.DelayBetweenParticles = 0f; sp.Loop = loop; });
        s.Spawn();
        Assert.Equal(released, s.WaterDropsObjects.Count(p => p.Active));
        var first = s.WaterDropsObjects[0];
        // Without a step in between, gravity and drag have not yet changed the velocity, so it can
        // be compared exactly.
        Assert.Equal(s.initSpeed, first.rb!.Velocity);
        Assert.Equal(new Vector3(0, 5, 0), first.Transform.Position);
        Assert.Equal(0, s.DropsUsed); // Spawn starts the count again
    }

    [Fact]
    public void The_emission_routine_waits_its_delay_raises_its_events_and_ends_after_one_cycle_without_loop()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var s = Spawner(e, "Spout", new Vector3(0, 5, 0), drops: 4, configure: sp =>
        {
            sp.DelayBetweenParticles = 0.05f;
            sp.Loop = false;
            sp.size = 0.3f;
            sp.ColliderSize = 0.5f;
            sp.LinearDrag = 0.7f;
            sp.TrailStartSize = 0f;
        });
        // All three events write to one list, so their order can be checked as well as their
        // times.
        var journal = new List<(string What, float Time)>();
        s.OnSpawnerAboutStart.AddListener((a, b) => { Assert.Same(s.GameObject, a); Assert.Null(b); journal.Add(("start", e.Time.Time)); });
        s.OnSpawnerEmitingParticle.AddListener((_, _) => journal.Add(("emit", e.Time.Time)));
        s.OnSpawnerAboutEnd.AddListener((_, _) => journal.Add(("end", e.Time.Time)));
        // The last argument is the delay in seconds before the emission starts.
        s.Spawn(0, Vector3.Zero, Vector2.Zero, 0.5f);
        Assert.True(s.IsSpawning);
        d.Step(20);
        // 20 frames are a third of a second, still inside the delay: neither the start event nor a
        // particle may have come.
        Assert.Empty(journal);
        Assert.All(s.WaterDropsObjects, p => Assert.False(p.Active));
        // This brings the clock to about 1.33 s. The delay and four gaps of 0.05 s end near 0.7 s,
        // which leaves time for a second cycle to show if one were started.
        d.Step(60);

        Assert.Equal(new[] { "start", "emit", "emit", "emit", "emit", "end" }, journal.Select(j => j.What));
        // No frame ran before Spawn, so the engine's time can be compared directly with the delay
        // of 0.5 s.
        Assert.InRange(journal[0].Time, 0.5f, 0.55f);
        Assert.All(s.WaterDropsObjects, p => Assert.True(p.Active));
        Assert.Equal(0, s.DropsUsed); // −4 from building the pool, +4 releases (only Spawn(count) starts it at 0)
        // The release settings reach each particle.
        var p0 = s.WaterDropsObjects[0];
        // The size goes into X and Y only; Z stays 1.
        Assert.Equal(new Vector3(0.3f, 0.3f, 1f), p0.Transform.LocalScale);
        Assert.Equal(0.5f, p0.GetComponent<CircleCollider2D>()!.Radius);
        // The setting replaces the drag of 2.6 that a pool particle has by default.
        Assert.Equal(0.7f, p0.rb!.Drag);
        // A trail start size of 0 switches the trail off.
        Assert.False(p0.tr!.Enabled);

        // Still marked as spawning, so a second start releases nothing and raises nothing.
        journal.Clear();
        // Hides the particles again, so the second start has a full pool to draw from and its
        // silence can only come from the flag.
        s.Restore();
        Assert.All(s.WaterDropsObjects, p => Assert.False(p.Active));
        s.IsSpawning = true;
        s.Spawn(0, Vector3.Zero);
        d.Step(30);
        Assert.Empty(journal);
        Assert.All(s.WaterDropsObjects, p => Assert.False(p.Active));
    }

    [Fact]
    public void A_filler_spawner_refuses_to_emit()
    {
        using var d = NewDriver();
        var e = d.Engine;
        // The filler type is set before Spawn is called. The refusal shows up as a log message and
        // an untouched pool, and no exception reaches the caller.
        var s = Spawner(e, "Spout", new Vector3(0, 5, 0), drops: 3, configure: sp => sp.RilloEmissionType = EmissionType.FillerCollider);
        s.Spawn(0, Vector3.Zero);
        d.Step(30);
        Assert.All(s.WaterDropsObjects, p => Assert.False(p.Active));
        Assert.True(e.Log.Contains("You're trying spawn particles in a Filler type. You should create a water spawner instead"));
    }
}
