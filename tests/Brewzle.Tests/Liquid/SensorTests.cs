/*
 * Puts the level's sensors on small scenes and checks when each one reacts, when it must not, and
 * how long it takes. Each test makes its own driver, takes the engine from it, and places
 * weightless or falling bodies with Drop. It then advances by whole frames with Step and
 * FramesUntil, or by physics steps with StepPhysics where contacts are counted. Waiting times are
 * checked as frame ranges at 60 frames a second, because callbacks arrive on physics steps that do
 * not line up with frames. The last test checks the stay callbacks themselves, using a small
 * counting component.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using static Brewzle.Tests.Liquid.LiquidKit;

namespace Brewzle.Tests.Liquid;

/// <summary>The level line, the overflow sensor, the freezing trigger and the presser, on small scenes.</summary>
[Collection("Game")]
public class SensorTests
{
    /// <summary>A weightless drop that stays where it is put.</summary>
    private static GameObject Drop(Engine e, string name, Vector2 at, bool liquid = true, float gravityScale = 0f)
    {
        // Tag, layer and name are set separately so that a test can break one of them at a time:
        // liquid sets the tag and the Water layer together, while the name is left to the caller.
        var go = e.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0);
        if (liquid) go.Tag = "Metaball_liquid";
        go.Layer = liquid ? Water : 0;
        go.AddComponent<Rigidbody2D>(r => r.GravityScale = gravityScale);
        go.AddComponent<CircleCollider2D>(c => c.Radius = DropRadius);
        return go;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_level_line_sits_at_its_one_height_when_both_bounds_agree(int seed)
    {
        using var d = NewDriver(seed);
        var e = d.Engine;
        var root = e.CreateObject("LevelLineRoot");
        root.Transform.Position = new Vector3(0.5f, -6.6f, 0);
        var line = e.CreateObject("PotionLevel", root.Transform);
        // With equal bounds any seed has to give 2.15. The line is placed while the component is
        // being added, since no frame runs before the check, and the height is local: the root's
        // offset of -6.6 must not show in it.
        line.AddComponent<PotionLevel>(p => { p.minHeight = 2.15f; p.maxHeight = 2.15f; });
        Assert.Equal(new Vector3(0, 2.15f, 0), line.Transform.LocalPosition);

        // With different bounds the height depends on the seed, so only the range can be checked.
        var other = e.CreateObject("Other", root.Transform).AddComponent<PotionLevel>(p => { p.minHeight = 1.9f; p.maxHeight = 2.3f; });
        Assert.InRange(other.Transform.LocalPosition.Y, 1.9f, 2.3f);
    }

    [Fact]
    public void Only_counted_liquid_resting_at_the_line_for_half_a_second_allows_the_test()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var gp = Controller(e);
        var line = e.CreateObject("PotionLevel");
        line.AddComponent<BoxCollider2D>(c => { c.IsTrigger = true; c.Size = new Vector2(3, 0.3f); });
        var level = line.AddComponent<PotionLevel>(p => { p.minHeight = -4f; p.maxHeight = -4f; });
        // Each of these two bodies misses one condition: this one has the liquid tag but not the
        // name Collider, the next has the name but not the tag. Both lie inside the 3 x 0.3
        // trigger, which the level line has moved to y -4.
        var uncounted = Drop(e, "WaterDrop", new Vector2(-0.5f, -4f));
        var untagged = Drop(e, "Collider", new Vector2(0.5f, -4f), liquid: false);
        // 120 frames are 2 s, four times the wait, so a test still not allowed means the bodies
        // were refused and not that time was short.
        d.Step(120);
        Assert.False(gp.canTest);
        Assert.True(level.Enabled);
        Assert.Equal(0f, level.TimeValue);

        // The untagged body is taken away so that the renamed drop alone can be what passes the
        // test.
        untagged.SetActive(false);
        uncounted.Name = "Collider"; // counted now: its stay reports pass the test
        int frames = d.FramesUntil(() => gp.canTest, 120);
        // Half a second is 30 frames; the four extra leave room for the physics step that brings
        // the first stay report.
        Assert.InRange(frames, 30, 34);
        Assert.False(level.Enabled);
        // The line has done its work: it no longer watches.
        gp.canTest = false;
        // The drop still rests in the trigger for twice the wait, so only the disabled component
        // keeps canTest false.
        d.Step(60);
        Assert.False(gp.canTest);
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 120 must do nothing and 121 must fire. The
    /// count is written straight into the controller, so two real bodies are enough.
    /// </summary>
    [Theory]
    [InlineData(120, false)]
    [InlineData(121, true)]
    public void The_freezing_trigger_switches_on_above_120_counted_drops_freezes_the_water_inside_for_a_second_and_stays_off(int counted, bool fires)
    {
        using var d = NewDriver();
        var e = d.Engine;
        var gp = Controller(e);
        var zone = e.CreateObject("Optimizer");
        var trigger = zone.AddComponent<BoxCollider2D>(c => { c.IsTrigger = true; c.Size = new Vector2(4, 4); });
        var optimizer = zone.AddComponent<Optimizer>();
        // Checked before any frame runs: the box is already off once the Optimizer has been added.
        Assert.False(trigger.Enabled);
        // Both bodies lie inside the 4 x 4 zone, which reaches 2 units each way, so only the
        // liquid one turning static shows that the trigger picks by kind and not by place.
        var water = Drop(e, "Collider", new Vector2(-1, 0)).GetComponent<Rigidbody2D>()!;
        var dry = Drop(e, "Stone", new Vector2(1, 0), liquid: false).GetComponent<Rigidbody2D>()!;
        gp.activeDrops = counted;
        d.Step(10);

        Assert.Equal(fires, trigger.Enabled);
        Assert.Equal(fires, e.Log.Contains("Collider Activate"));
        Assert.Equal(fires ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic, water.BodyType);
        Assert.Equal(RigidbodyType2D.Dynamic, dry.BodyType);
        if (!fires) return;

        // FramesUntil gives -1 when the condition is not met in time. Ten frames have passed since
        // the count was set, so 45 more reach frame 55, still short of the second; the next line
        // then expects the switch-off between frames 56 and 75.
        Assert.Equal(-1, d.FramesUntil(() => e.Log.Contains("Collider Deactivate"), 45));
        Assert.InRange(d.FramesUntil(() => e.Log.Contains("Collider Deactivate"), 30), 1, 20);
        Assert.False(trigger.Enabled);
        Assert.False(optimizer.Enabled);
        // Off for good: more drops neither switch it on again nor freeze.
        var late = Drop(e, "Collider", new Vector2(0, 1)).GetComponent<Rigidbody2D>()!;
        // 200 is well above the limit, so the count cannot be what keeps the trigger off.
        gp.activeDrops = 200;
        d.Step(60);
        Assert.False(trigger.Enabled);
        Assert.Equal(RigidbodyType2D.Dynamic, late.BodyType);
        Assert.Single(e.Log.Lines, l => l == "Collider Activate");
    }

    [Fact]
    public void The_overflow_sensor_starts_the_level_failure_once_for_two_drops_in_one_step_and_handles_a_drop_once()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var gp = Controller(e);
        var sensor = Box(e, "OutOfFlow", new Vector2(0, 0), new Vector2(10, 1));
        var overflow = sensor.GameObject.AddComponent<OutOfFlow>();
        // Records contacts on the same object as the sensor, which lets the test tell a touch that
        // was ignored from one that never happened.
        var contacts = sensor.GameObject.AddComponent<ContactRecorder>();
        // Each body starts just above the sensor's top (y 0.5) and falls onto it.
        float above = 0.5f + DropRadius + 0.01f;
        var stone = Drop(e, "Stone", new Vector2(3, above), liquid: false, gravityScale: 1f);
        d.StepPhysics(10);
        // The stone did touch, so its unchanged name and the unset flag mean that the sensor
        // passed it over.
        Assert.Single(contacts.Entered);
        Assert.Equal("Stone", stone.Name);
        Assert.False(overflow.IsWaterOutOfFlow);

        // Counted after the stone has landed, as the base for the routines that the two drops
        // start.
        int routines = e.Routines.Count;
        // The same height and gravity make both drops land in one physics step. Their names
        // differ, and both must be handled.
        var a = Drop(e, "Collider", new Vector2(-1, above), gravityScale: 1f);
        var b = Drop(e, "WaterDrop", new Vector2(1, above), gravityScale: 1f);
        // Stepping one at a time stops at the step that renames the drop, so the time read next is
        // that of the first touch. The cap of 20 steps keeps a missed contact from looping for
        // ever.
        int steps = 0;
        while (a.Name != "OutOfFlowDrop" && steps++ < 20) d.StepPhysics(1);
        float touched = e.Time.Time;
        Assert.Equal(3, contacts.Entered.Count);
        // Entry 0 is the stone's contact; 1 and 2 belong to the drops.
        Assert.Equal(contacts.Entered[1].Step, contacts.Entered[2].Step);
        Assert.Equal("OutOfFlowDrop", a.Name);
        Assert.Equal("OutOfFlowDrop", b.Name);
        Assert.True(overflow.IsWaterOutOfFlow);
        Assert.True(gp.IsPotionOverFlow);
        // One level routine and one removal per drop.
        Assert.Equal(routines + 3, e.Routines.Count);

        // The same drop touching again is not handled again.
        a.Transform.Position = new Vector3(-1, 1.2f, 0);
        // Clearing the speed lets the lifted drop fall again from rest; the 25 steps give it half
        // a second to reach the sensor.
        a.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        d.StepPhysics(25);
        // The fourth contact proves that the drop touched again, so the unchanged routine count
        // means the touch was ignored.
        Assert.Equal(4, contacts.Entered.Count);
        Assert.Equal(routines + 3, e.Routines.Count);

        // Both are removed 2 s after their first touch.
        while (e.Time.Time < touched + 1.97f) d.StepPhysics(1);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        // The loop ended at 1.97 s or just after, so three steps of 0.02 s pass the 2 s mark.
        d.StepPhysics(3);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.True(stone.ActiveSelf);
        // Back at the base count: the level routine has ended as well as both removals.
        Assert.Equal(routines, e.Routines.Count);
    }

    /// <summary>
    /// Builds a presser under a root at y 1, so the local rest height of 4 is 5 in the world and a
    /// press of 3 ends at 2.
    /// </summary>
    private static (PotionPresser presser, BoxCollider2D box) Presser(Engine e)
    {
        var root = e.CreateObject("PresserRoot");
        root.Transform.Position = new Vector3(0, 1, 0);
        var go = e.CreateObject("Presser", root.Transform);
        var box = go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(2, 0.4f));
        var presser = go.AddComponent<PotionPresser>(p =>
        {
            // Works as a duration in seconds, not as a speed: the range of 3 is covered in 2 s,
            // which is 1.5 units a second.
            p.movementSpeed = 2f;
            p.pressRange = 3f;
            p.delayOnEnable = 1f;
            p.presserPosition = new Vector3(0, 4, 0);
            p.boxCollider = box;
        });
        return (presser, box);
    }

    [Fact]
    public void The_presser_needs_a_first_withdrawal_then_descends_linearly_after_its_delay_and_stays_at_the_bottom()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var (presser, box) = Presser(e);
        int routines = e.Routines.Count;
        presser.ActivePresser(); // not yet allowed
        // A refused call leaves no trace: no routine is started, and the box stays on, whereas an
        // accepted call switches it off for the delay.
        Assert.Equal(routines, e.Routines.Count);
        Assert.False(presser.CanActivate);
        Assert.True(box.Enabled);

        presser.DisablePresser();
        Assert.True(presser.CanActivate);
        Assert.False(presser.GameObject.ActiveSelf);

        presser.ActivePresser();
        Assert.True(presser.GameObject.ActiveSelf);
        Assert.False(box.Enabled);
        Assert.False(presser.CanActivate);
        // The delay of 1 s is 60 frames, with a little room for the frame on which the routine
        // starts and ends.
        Assert.InRange(d.FramesUntil(() => presser.Pressing), 59, 62);
        Assert.True(box.Enabled);
        // From (0, 5) in the world down 3 over 2 s. The descent's first frame also runs its end-of-frame step, so
        // after 60 frames (1 s) it is halfway, at most one frame's travel (0.025) further.
        d.Step(59);
        Assert.InRange(presser.Transform.Position.Y, 3.5f - 0.026f, 3.5f + 1e-4f);
        // These frames complete the 2 s descent at 5 - 3 = 2; the next 60 show that the presser
        // does not go back up by itself.
        d.Step(60);
        Assert.Equal(2f, presser.Transform.Position.Y, 4);
        d.Step(60);
        Assert.Equal(2f, presser.Transform.Position.Y, 4);
    }

    [Fact]
    public void Liquid_touching_the_descending_presser_withdraws_it_after_its_delay()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var (presser, _) = Presser(e);
        Drop(e, "Stone", new Vector2(0, 3.6f), liquid: false);
        // The presser's underside starts at 4.8, half its height below 5. At 1.5 units a second
        // the 1.9 to this drop take about 76 frames, while a withdrawal caused by the stone would
        // come some 30 frames earlier.
        var drop = Drop(e, "Collider", new Vector2(0.5f, 2.8f));
        presser.DisablePresser();
        presser.ActivePresser();
        Assert.True(d.FramesUntil(() => presser.Pressing) > 0);
        // The stone is touched first and changes nothing; the drop, lower down, withdraws the presser.
        Assert.InRange(d.FramesUntil(() => !presser.Pressing, 120), 70, 80); // 1.9 down to the drop: about 1.26 s
        // Pressing ends at the touch, but the object stays active until the withdrawal delay has
        // run out.
        Assert.True(presser.GameObject.ActiveSelf);
        int frames = d.FramesUntil(() => !presser.GameObject.ActiveSelf, 60);
        Assert.InRange(frames, 11, 14); // 0.2 s
        // The withdrawal makes the presser ready by itself, with no further call to
        // DisablePresser.
        Assert.True(presser.CanActivate);
        Assert.True(drop.ActiveSelf);

        presser.ActivePresser(); // ready again
        Assert.True(presser.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Adds one for each stay callback, so with a single body in contact the count equals the
    /// number of physics steps heard.
    /// </summary>
    private sealed class StayCounter : Component
    {
        public int stays;
        protected override void OnTriggerStay2D(Collider2D other) => stays++;
    }

    [Fact]
    public void A_sensor_switched_on_later_or_added_to_a_resting_drop_hears_the_stays_from_the_next_step()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var line = e.CreateObject("PotionLevel");
        line.AddComponent<BoxCollider2D>(c => { c.IsTrigger = true; c.Size = new Vector2(3, 0.3f); });
        // Only the component is off; the trigger collider stays on, so the overlap with the drop
        // begins while nobody listens.
        var sensor = line.AddComponent<StayCounter>(c => c.Enabled = false);
        var drop = Drop(e, "Collider", Vector2.Zero);
        d.StepPhysics(5);
        Assert.Equal(0, sensor.stays);

        sensor.Enabled = true;
        // The drop has not moved, so no new contact begins here: the stay must come from the
        // overlap that already exists.
        d.StepPhysics(1);
        Assert.Equal(1, sensor.stays);
        sensor.Enabled = false;
        d.StepPhysics(3);
        Assert.Equal(1, sensor.stays);

        // The drop's own collider is not a trigger; it hears the stays because the line it
        // overlaps is one.
        var onDrop = drop.AddComponent<StayCounter>();
        d.StepPhysics(2);
        Assert.Equal(2, onDrop.stays);
        // Only the component is destroyed. Its count can still be read through the reference and
        // must no longer grow.
        e.Destroy(onDrop);
        d.StepPhysics(2);
        Assert.Equal(2, onDrop.stays);
    }
}
