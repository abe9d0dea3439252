/*
 * Pins down which contact callbacks objects receive, in which order and in which step. A test
 * records objects through PhysicsScene.Record, which adds a component that logs entries such as
 * "Ball:CollisionEnter:Ground" (receiver, callback, other object) to the scene's Events, then runs
 * steps and reads the list. Clearing Events between phases matters, since later assertions count
 * entries or compare the whole list. The order of creation matters too, because the object made
 * first hears first. The last test drops scripted scenes for seeded random changes and compares
 * the recorded pairs with the physics world itself through TruthFor and WorldTouching.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void SolidContactReportsEnterStayExitToBothObjectsAfterTheWorldStep()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        // Radius 0.5 at height 0.8 leaves a gap of 0.3, so the ball lands at roughly 2.4 units a
        // second, enough for the relative velocity check below.
        var ball = s.Ball("Ball", new Vector2(0, 0.8f));
        var groundRec = s.Record(ground);
        var ballRec = s.Record(ball);
        // Adds the ball's FixedUpdate and Update to the log, which lets the reports be placed
        // within the step.
        ballRec.LogFrames = true;

        Assert.True(s.RunUntil("Ball:CollisionEnter:Ground"));
        // The neighbours of this entry are checked by index, so one extra or missing callback in
        // that step fails the test.
        int enter = s.Events.IndexOf("Ground:CollisionEnter:Ball");
        // Same step: physics-step callbacks, the world step, the reports (the object made first hears first), the frame step.
        Assert.Equal("Ball:FixedUpdate", s.Events[enter - 1]);
        Assert.Equal("Ball:CollisionEnter:Ground", s.Events[enter + 1]);
        Assert.Equal("Ball:Update", s.Events[enter + 2]);
        Assert.Equal(ground, ballRec.LastOtherObject);
        Assert.Equal(ball.GetComponent<CircleCollider2D>(), ballRec.LastOwnCollider);
        Assert.Equal(ground.GetComponent<BoxCollider2D>(), ballRec.LastOtherCollider);
        Assert.Equal(ball.GetComponent<Rigidbody2D>(), groundRec.LastOtherCollider!.AttachedRigidbody);
        Assert.True(ballRec.LastContactCount >= 1);
        // The normal points from the other collider towards this one; the other body moves up relative to the ball.
        Assert.True(ballRec.LastNormal.Y > 0.99f, $"ball normal {ballRec.LastNormal}");
        Assert.True(groundRec.LastNormal.Y < -0.99f, $"ground normal {groundRec.LastNormal}");
        Assert.True(ballRec.LastRelativeVelocity.Y > 0.5f && groundRec.LastRelativeVelocity.Y < -0.5f);

        s.Events.Clear();
        s.Run(5);
        // A resting pair gives one stay per step and side: five steps, five entries each.
        Assert.Equal(5, s.Events.Count(e => e == "Ball:CollisionStay:Ground"));
        Assert.Equal(5, s.Events.Count(e => e == "Ground:CollisionStay:Ball"));
        Assert.DoesNotContain(s.Events, e => e.Contains("Enter") || e.Contains("Exit"));

        s.Events.Clear();
        // Moving the object away by hand ends the contact in the next step, which must bring the
        // exits and no further stay.
        ball.Transform.Position = new Vector3(0, 5, 0);
        s.Run();
        Assert.Contains("Ball:CollisionExit:Ground", s.Events);
        Assert.Contains("Ground:CollisionExit:Ball", s.Events);
        Assert.DoesNotContain(s.Events, e => e.Contains("Stay"));
        Assert.Empty(ballRec.Faults.Concat(groundRec.Faults));
    }

    [Fact]
    public void TriggerOverlapIsReportedToBothSidesAndDoesNotBlock()
    {
        using var s = new PhysicsScene();
        var zone = s.StaticBox("Zone", new Vector2(0, 0), new Vector2(4, 1), trigger: true);
        var ball = s.Ball("Ball", new Vector2(0, 2), radius: 0.25f);
        s.Record(zone);
        s.Record(ball);
        // The zone spans Y from -0.5 to 0.5, so a ball of radius 0.25 falling from 2 touches it
        // between 0.75 and -0.75. In 1.2 s it is long past, and enter and exit must each have come
        // once.
        s.Run(60);
        Assert.Equal(1, s.Events.Count(e => e == "Ball:TriggerEnter:Zone"));
        Assert.Equal(1, s.Events.Count(e => e == "Zone:TriggerEnter:Ball"));
        Assert.Contains("Zone:TriggerStay:Ball", s.Events);
        Assert.Equal(1, s.Events.Count(e => e == "Zone:TriggerExit:Ball"));
        Assert.DoesNotContain(s.Events, e => e.Contains("Collision"));
        Assert.True(PhysicsScene.XY(ball).Y < -1f, "the ball fell through the trigger");
    }

    /// <summary>
    /// One trigger on either side is enough. Two solid colliders give nothing, since a kinematic
    /// body does not collide with a static one.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void KinematicBodyOverlappingAStaticColliderReportsTriggers(bool itemTrigger, bool zoneTrigger, bool reported)
    {
        using var s = new PhysicsScene();
        var zone = s.StaticBox("ItemDroper", new Vector2(0, 0), new Vector2(2, 2), zoneTrigger);
        var item = s.Ball("Item", new Vector2(5, 0), 0.3f, RigidbodyType2D.Kinematic, itemTrigger);
        s.Record(zone);
        s.Record(item);
        s.Run(3);
        Assert.Empty(s.Events);

        item.Transform.Position = new Vector3(0.5f, 0.2f, 0); // dragged over the zone
        // Three steps of overlap give one enter and two stays on each side, which is why the stay
        // pair appears twice in the expected list.
        s.Run(3);
        item.Transform.Position = new Vector3(-4f, 0f, 0); // and away again
        // The exit belongs to the first of these two steps; the second must stay silent.
        s.Run(2);

        var expected = reported
            ? new[] { "ItemDroper:TriggerEnter:Item", "Item:TriggerEnter:ItemDroper", "ItemDroper:TriggerStay:Item", "Item:TriggerStay:ItemDroper",
                      "ItemDroper:TriggerStay:Item", "Item:TriggerStay:ItemDroper", "ItemDroper:TriggerExit:Item", "Item:TriggerExit:ItemDroper" }
            : Array.Empty<string>();
        // Compares the whole sequence, so the zone, created first, has to come first in every pair
        // of entries.
        Assert.Equal(expected, s.Events);
        Assert.Equal(0f, PhysicsScene.XY(item).Y); // kinematic: gravity does not move it
    }

    [Fact]
    public void ReportsGoToTheColliderObjectAndToItsBodyObject()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var parent = s.Engine.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0, 1, 0);
        // The body is on the parent and the collider on the child, so a contact concerns two
        // objects on this side, and both must be told.
        parent.AddComponent<Rigidbody2D>();
        var child = s.Engine.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        child.AddComponent<CircleCollider2D>().Radius = 0.2f;
        s.Record(parent);
        s.Record(child);
        Assert.True(s.RunUntil("Child:CollisionEnter:Ground"));
        Assert.Contains("Parent:CollisionEnter:Ground", s.Events);
        Assert.Equal(parent.GetComponent<Rigidbody2D>(), child.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        // The child's shape sits 0.3 below the body: the body rests with its origin 0.5 above the ground.
        s.Run(60);
        // The circle's centre rests 0.2 above the ground and the body 0.3 above that, hence 0.5
        // with a little tolerance.
        Assert.InRange(PhysicsScene.XY(parent).Y, 0.46f, 0.53f);
    }

    /// <summary>
    /// Receivers that come or go while a pair keeps touching: one added to the collider's object or to its body's
    /// object (the collider on a child) hears the stays from the next step, stops when switched off, and hears them
    /// again when switched back on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReceiverThatComesOrGoesLaterIsHeardFromTheNextStep(bool onBodyObject)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var parent = s.Engine.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0, 0.5f, 0);
        parent.AddComponent<Rigidbody2D>();
        var child = s.Engine.CreateObject("Child", parent.Transform);
        child.AddComponent<CircleCollider2D>().Radius = 0.5f;
        // Another pair's listener, so that stays are looked for all along.
        var elsewhereStays = new List<string>();
        // This recorder writes to a list of its own, so s.Events stays empty until the tested
        // listener is added.
        s.Ball("Other", new Vector2(3, 0.5f)).AddComponent<Recorder>(r => r.Events = elsewhereStays);
        s.Run(60); // resting on the ground, nobody listening
        Assert.Empty(s.Events);
        Assert.Contains("Other:CollisionStay:Ground", elsewhereStays);

        var listener = onBodyObject ? parent : child;
        // The pair has been touching for a while by now, so the new receiver gets no fresh enter;
        // it has to be picked up by the running stays.
        var rec = s.Record(listener);
        string stay = $"{listener.Name}:CollisionStay:Ground";
        s.Run(2);
        Assert.Contains(stay, s.Events);

        rec.Enabled = false;
        // One step passes before the list is cleared, because a switched-off receiver is only
        // required to be silent from the next step on.
        s.Run();
        s.Events.Clear();
        s.Run(3);
        Assert.Empty(s.Events);

        rec.Enabled = true;
        s.Run(2);
        Assert.Contains(stay, s.Events);
        // A receiver coming and going elsewhere changes nothing here.
        var other = s.Engine.CreateObject("Elsewhere").AddComponent<Recorder>();
        other.Enabled = false;
        s.Events.Clear();
        s.Run(3);
        // Exactly one stay per step: the unrelated receiver must neither silence this one nor make
        // it hear twice.
        Assert.Equal(3, s.Events.Count(e => e == stay));
    }

    /// <summary>
    /// With its collider disabled the ball's object is still active and hears its own exit. A
    /// deactivated or destroyed object gets no callback, so only the ground is told.
    /// </summary>
    [Theory]
    [InlineData("disable collider", true)]
    [InlineData("deactivate object", false)]
    [InlineData("destroy object", false)]
    public void LeavingTheWorldReportsExitsToTheOtherSide(string how, bool leaverHears)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var ball = s.Ball("Ball", new Vector2(0, 0.6f));
        var ballRec = s.Record(ball);
        s.Record(ground);
        Assert.True(s.RunUntil("Ground:CollisionEnter:Ball"));
        s.Run(3);
        s.Events.Clear();

        switch (how)
        {
            case "disable collider": ball.GetComponent<CircleCollider2D>()!.Enabled = false; break;
            case "deactivate object": ball.SetActive(false); break;
            default: s.Engine.Destroy(ball); break;
        }
        s.Run(2);
        // Counted over two steps, so an exit that is repeated in the second one fails as well.
        Assert.Equal(1, s.Events.Count(e => e == "Ground:CollisionExit:Ball"));
        Assert.Equal(leaverHears ? 1 : 0, s.Events.Count(e => e == "Ball:CollisionExit:Ground"));
        Assert.DoesNotContain(s.Events, e => e.Contains("Stay"));
        Assert.Empty(ballRec.Faults);

        // Coming back at the same place has to count as a new contact with an enter on both sides;
        // a pair still remembered from before would swallow it.
        if (how == "deactivate object")
        {
            s.Events.Clear();
            ball.SetActive(true);
            s.Run(2);
            Assert.Contains("Ground:CollisionEnter:Ball", s.Events);
            Assert.Contains("Ball:CollisionEnter:Ground", s.Events);
        }
    }

    /// <summary>
    /// Destroys the other object from inside the callback, while the reports for that pair are
    /// still being handed out.
    /// </summary>
    private sealed class DestroyOtherOnEnter : Component
    {
        protected override void OnCollisionEnter2D(Collision2D collision) => Engine.Destroy(collision.GameObject);
    }

    [Fact]
    public void AnObjectDestroyedDuringTheReportsGetsNoFurtherCallback()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground(); // created first, so it hears about the pair first
        ground.AddComponent<DestroyOtherOnEnter>();
        var groundRec = s.Record(ground);
        var ball = s.Ball("Ball", new Vector2(0, 0.6f));
        s.Record(ball);
        // The ground's recorder was added after the destroying component, and it still has to hear
        // the enter for the ball that is already destroyed.
        Assert.True(s.RunUntil("Ground:CollisionEnter:Ball"));
        Assert.True(ball.IsDestroyed);
        Assert.DoesNotContain(s.Events, e => e.StartsWith("Ball:"));
        s.Events.Clear();
        s.Run(3);
        // Three steps bring one exit for the side that is left; with that the pair is forgotten,
        // as the count of touching pairs confirms.
        Assert.Equal(new[] { "Ground:CollisionExit:Ball" }, s.Events);
        Assert.Empty(groundRec.Faults);
        Assert.Equal(0, s.Physics.TouchingPairCount);
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndTheOtherSideStillHears()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        // The ground is told first, so its exception comes before the ball's turn and would cut
        // that off if it ended the reports.
        ground.AddComponent<Thrower>();
        var ball = s.Ball("Ball", new Vector2(0, 0.6f));
        s.Record(ball);
        Assert.True(s.RunUntil("Ball:CollisionEnter:Ground"));
        // The log has to name the component's type and the callback that threw.
        Assert.True(s.Engine.Log.Contains("Thrower.OnCollisionEnter2D"));
    }

    private sealed class Thrower : Component
    {
        protected override void OnCollisionEnter2D(Collision2D collision) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Under random changes (moves, deactivation, collider switches, body type and trigger switches), every live
    /// object's reported pairs (enters minus exits) equal the pairs that really touch after each step.
    /// </summary>
    [Fact]
    public void ReportedPairsFollowTheTouchingPairsUnderRandomChanges()
    {
        using var s = new PhysicsScene();
        // A fixed seed repeats the same run, so the frame number in a failure message can be
        // reached again.
        var rng = new Random(3);
        var statics = new List<GameObject>
        {
            s.StaticBox("Floor", new Vector2(0, -0.5f), new Vector2(8, 1)),
            s.StaticBox("WallL", new Vector2(-4.5f, 3), new Vector2(1, 8)),
            s.StaticBox("WallR", new Vector2(4.5f, 3), new Vector2(1, 8)),
            s.StaticBox("Zone", new Vector2(0, 1), new Vector2(3, 1.5f), trigger: true),
        };
        var balls = new List<GameObject>();
        // Two rows of seven, 1 apart for balls 0.8 wide, with some random height. Balls 4 and 9
        // are triggers; ball 9, for instance, starts at X = -3 + 2 = -1 and Y between 2.2 and 2.5.
        for (int i = 0; i < 14; i++)
            balls.Add(s.Ball($"B{i}", new Vector2(-3f + (i % 7), 1f + (i / 7) * 1.2f + (float)rng.NextDouble() * 0.3f), 0.4f, trigger: i % 5 == 4));
        var all = statics.Concat(balls).ToList();
        var recs = all.ToDictionary(g => g, s.Record);

        for (int frame = 0; frame < 400; frame++)
        {
            var b = balls[rng.Next(balls.Count)];
            // Values 5 to 11 change nothing, so in about seven of twelve frames the scene moves on
            // by itself and contacts can settle between changes.
            switch (rng.Next(12))
            {
                case 0: b.SetActive(!b.ActiveSelf); break;
                case 1: { var c = b.GetComponent<CircleCollider2D>()!; c.Enabled = !c.Enabled; break; }
                case 2: { var rb = b.GetComponent<Rigidbody2D>()!; rb.BodyType = rb.BodyType == RigidbodyType2D.Dynamic ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic; break; }
                // Next leaves out its upper bound: X is a whole number from -3 to 3 and Y from 1
                // to 4. A ball may land inside another, which starts several contacts at once.
                case 3: b.Transform.Position = new Vector3(rng.Next(-3, 4), rng.Next(1, 5), 0); break;
                case 4: { var c = b.GetComponent<CircleCollider2D>()!; c.IsTrigger = !c.IsTrigger; break; }
            }
            s.Run();
            foreach (var go in all)
            {
                // An inactive object hears no exits, so its record is not compared until it is
                // active again.
                if (!go.ActiveInHierarchy) continue;
                var truth = TruthFor(s, go, all);
                Assert.True(truth.SetEquals(recs[go].Touching),
                    $"frame {frame}, {go.Name}: touching [{string.Join(", ", truth)}] reported [{string.Join(", ", recs[go].Touching)}]");
            }
        }
        Assert.Empty(recs.Values.SelectMany(r => r.Faults));
    }

    /// <summary>
    /// Builds the set that the recorder of go should hold, from IsTouching instead of callbacks.
    /// The entries must have the same form as those in the recorder's Touching: the kind of contact
    /// followed by the other collider's hash code.
    /// </summary>
    private static HashSet<string> TruthFor(PhysicsScene s, GameObject go, List<GameObject> all)
    {
        var own = go.GetComponent<Collider2D>()!;
        var set = new HashSet<string>();
        // A disabled collider touches nothing, so the recorder has to be empty by then.
        if (!own.IsActiveAndEnabled) return set;
        foreach (var other in all)
        {
            if (other == go || !other.ActiveInHierarchy) continue;
            var oc = other.GetComponent<Collider2D>()!;
            if (!oc.IsActiveAndEnabled || !s.Physics.IsTouching(own, oc)) continue;
            // One trigger on either side makes the pair a trigger pair. Switching IsTrigger during
            // a contact therefore has to move the pair from one kind to the other in the record.
            set.Add((own.IsTrigger || oc.IsTrigger ? "Trigger" : "Collision") + oc.GetHashCode());
        }
        // Cross-check the bookkeeping itself against the world's own contact list.
        foreach (var other in all)
        {
            // Unlike the loop above, this one keeps inactive objects and disabled colliders, so
            // both sources must also agree that those pairs do not touch.
            var oc = other.GetComponent<Collider2D>();
            if (oc == null || oc == own) continue;
            Assert.Equal(s.Physics.IsTouching(own, oc), WorldTouching(s, own, oc));
        }
        return set;
    }

    private static bool WorldTouching(PhysicsScene s, Collider2D a, Collider2D b)
    {
        // The list is a ring whose head is a marker and not a contact, so the walk starts behind
        // it and ends on reaching it again; an empty list ends at once.
        var head = s.Physics.world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            // The world also lists pairs that are merely near each other, whose shapes do not
            // meet.
            if (!c.IsTouching) continue;
            var ta = c.FixtureA.Tag;
            var tb = c.FixtureB.Tag;
            // Which collider is fixture A and which is B is up to the world, so both orders are
            // compared.
            if ((ta == a && tb == b) || (ta == b && tb == a)) return true;
        }
        return false;
    }
}
