/*
 * Exercises rigid bodies, colliders and materials by building a small PhysicsScene per case,
 * advancing it by a number of fixed steps and comparing the outcome with values worked out by
 * hand. A step lasts 0.02 s, so Run(50) is one second, and Run() without a number is a single
 * step. BodyTests covers motion, body types and the exchange of placement between bodies and their
 * objects. FrictionCombineTests sets a disc on a ramp through Slope and measures its slide, and
 * ContinuousTests fires a fast ball at a thin wall. Many tests turn gravity off or place objects
 * far apart so that one effect alone decides the result.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The zero row makes sure that a body without drag keeps its speed unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.6f, 0.05f)]
    [InlineData(10f, 3f)]
    public void DragScalesVelocityByOneOverOnePlusDtTimesDrag(float drag, float angularDrag)
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var rb = s.Ball("Ball", Vector2.Zero).GetComponent<Rigidbody2D>()!;
        rb.Drag = drag;
        rb.AngularDrag = angularDrag;
        rb.Velocity = new Vector2(10f, 0f);
        rb.AngularVelocity = 90f;
        s.Run(10);
        // Each step divides the speed by 1 + 0.02 * drag, so ten steps give the power of -10. For
        // drag 10 that is 1.2^-10 ≈ 0.161, which takes 10 down to about 1.61; for angular drag 3
        // it is 1.06^-10 ≈ 0.558, which takes 90 down to about 50.3.
        float k = MathF.Pow(1f + PhysicsScene.Step * drag, -10f);
        float ka = MathF.Pow(1f + PhysicsScene.Step * angularDrag, -10f);
        Assert.Equal(10f * k, rb.Velocity.X, 3);
        Assert.Equal(90f * ka, rb.AngularVelocity, 2);
    }

    /// <summary>
    /// Zero must leave the ball hanging and a negative scale must make it rise.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(-1f)]
    public void GravityScaleMultipliesGravity(float scale)
    {
        using var s = new PhysicsScene();
        var rb = s.Ball("Ball", new Vector2(0, 10)).GetComponent<Rigidbody2D>()!;
        rb.GravityScale = scale;
        s.Run(5);
        // Five steps are 0.1 s, so a scale of 2.5 gives -9.81 * 2.5 * 0.1 ≈ -2.45. The ball starts
        // high up with nothing below it, so no contact disturbs the sum.
        Assert.Equal(-9.81f * scale * 5 * PhysicsScene.Step, rb.Velocity.Y, 3);
    }

    [Fact]
    public void DynamicSwitchedToStaticFreezesAndStopsTouchingStaticColliders()
    {
        using var s = new PhysicsScene();
        s.Record(s.Ground());
        var ball = s.Ball("Ball", new Vector2(0, 0.6f));
        s.Record(ball);
        Assert.True(s.RunUntil("Ball:CollisionEnter:Ground"));
        // Lets the ball settle, so that the position taken next is one of rest and can be compared
        // exactly later.
        s.Run(20);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        var frozenAt = PhysicsScene.XY(ball);
        // Without this the exits looked for below could have come from a bounce before the switch.
        s.Events.Clear();

        // Two static bodies do not collide, so the resting pair has to end with an exit on both
        // sides although nothing moved.
        rb.BodyType = RigidbodyType2D.Static;
        var dropped = s.Ball("Drop", new Vector2(0, 3f), 0.3f);
        s.Record(dropped);
        s.Run(80);
        Assert.Contains("Ground:CollisionExit:Ball", s.Events);
        Assert.Contains("Ball:CollisionExit:Ground", s.Events);
        Assert.Contains("Ball:CollisionEnter:Drop", s.Events); // a frozen body still meets dynamic ones
        Assert.Equal(frozenAt, PhysicsScene.XY(ball));
        // The ball's centre is about 0.5 up; the drop (radius 0.3) resting on it sits near 0.5 +
        // 0.5 + 0.3 = 1.3. Had it passed through, it would lie on the ground at 0.3.
        Assert.True(PhysicsScene.XY(dropped).Y > frozenAt.Y + 0.5f, "the drop rests on the frozen ball");

        rb.BodyType = RigidbodyType2D.Dynamic;
        // Moved aside into free air, since under the drop and on the ground it could not show that
        // it falls again.
        ball.Transform.Position = new Vector3(3f, 3f, 0f);
        s.Run(10);
        Assert.True(PhysicsScene.XY(ball).Y < 3f, "dynamic again: it falls");
    }

    [Fact]
    public void KinematicBodyMovesOnlyByItsVelocityUntilItIsDropped()
    {
        using var s = new PhysicsScene();
        var item = s.Ball("Item", new Vector2(0, 2), 0.3f, RigidbodyType2D.Kinematic, trigger: true);
        var rb = item.GetComponent<Rigidbody2D>()!;
        s.Run(30);
        // After 30 steps of gravity the position must be exactly the same, not merely close.
        Assert.Equal(new Vector2(0, 2), PhysicsScene.XY(item));
        rb.Velocity = new Vector2(1f, 0f);
        // 50 steps of 0.02 s at 1 unit a second make 1 unit along X, with no sinking along Y.
        s.Run(50);
        Assert.Equal(1f, PhysicsScene.XY(item).X, 3);
        Assert.Equal(2f, PhysicsScene.XY(item).Y, 5);

        rb.BodyType = RigidbodyType2D.Dynamic;
        item.GetComponent<CircleCollider2D>()!.IsTrigger = false;
        // 0.4 s of free fall gives about -3.9 units a second and a drop of about 0.8, well past
        // both limits.
        s.Run(20);
        Assert.True(rb.Velocity.Y < -1f && PhysicsScene.XY(item).Y < 1.9f);
    }

    [Fact]
    public void MovePositionReachesTheTargetInOneStepAndKeepsTheVelocity()
    {
        using var s = new PhysicsScene();
        var item = s.Ball("Item", new Vector2(0, 0), 0.3f, RigidbodyType2D.Kinematic);
        var rb = item.GetComponent<Rigidbody2D>()!;
        rb.MovePosition(new Vector2(1f, -0.5f));
        // One step has to cover the whole distance; a second one would hide a move that is spread
        // over time.
        s.Run();
        Assert.Equal(1f, rb.Position.X, 4);
        Assert.Equal(-0.5f, rb.Position.Y, 4);
        // Covering (1, -0.5) within 0.02 s equals a speed of (50, -25). None of it may remain, or
        // the body would drift on in the following steps.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(rb.Position, PhysicsScene.XY(item));
    }

    [Fact]
    public void StaticColliderFollowsItsObjectWhenMovedFromCode()
    {
        using var s = new PhysicsScene();
        var shelf = s.StaticBox("Shelf", new Vector2(0, 0), new Vector2(2, 0.2f));
        var ball = s.Ball("Ball", new Vector2(0, 1));
        s.Run(60);
        // The shelf's top is at 0.1 and the ball's radius is 0.5, so it rests at about 0.6.
        Assert.InRange(PhysicsScene.XY(ball).Y, 0.55f, 0.65f);
        // Shows that the spot is empty beforehand, so the later hit can come only from the moved
        // shelf.
        Assert.Null(s.Physics.OverlapPoint(new Vector2(5, 0)));

        shelf.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(shelf.GetComponent<Collider2D>(), s.Physics.OverlapPoint(new Vector2(5, 0))); // queries see it at once
        // In 0.6 s a free ball falls about 1.8 units, from 0.6 to well below zero.
        s.Run(30);
        Assert.True(PhysicsScene.XY(ball).Y < 0f, "the ball fell once the shelf moved away");
    }

    [Fact]
    public void BodiesWritePositionAndZRotationBackToTheirObjectKeepingZ()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var holder = s.Engine.CreateObject("Holder");
        holder.Transform.Position = new Vector3(1, 2, 0);
        // With a turned and shifted parent the body's world placement differs from the object's
        // local one, so a write-back that skips the conversion shows up as a wrong position or
        // angle.
        holder.Transform.Rotation = Mathf.Euler(0, 0, 30);
        var box = s.Engine.CreateObject("Box", holder.Transform);
        // World position, set after parenting. The Z of 4 has no counterpart in the 2D body and
        // must survive each write-back.
        box.Transform.Position = new Vector3(0, 3, 4);
        var rb = box.AddComponent<Rigidbody2D>();
        box.AddComponent<BoxCollider2D>().Size = new Vector2(1, 0.5f);
        rb.AngularVelocity = 200f;
        s.Run(40);
        var p = box.Transform.Position;
        Assert.Equal(rb.Position.X, p.X, 4);
        Assert.Equal(rb.Position.Y, p.Y, 4);
        Assert.Equal(4f, p.Z, 4);
        var q = box.Transform.Rotation;
        // X and Y of the quaternion stay zero when the object is turned about the Z axis alone.
        Assert.Equal(0f, q.X, 5);
        Assert.Equal(0f, q.Y, 5);
        // The body's angle counts on past full turns, while Euler angles lie within one turn, so
        // it is wrapped before comparing.
        Assert.Equal(Mathf.Wrap360(rb.Rotation), box.Transform.EulerAngles.Z, 2);
        // Guards the comparison above, which would hold trivially if the box had not turned.
        Assert.NotEqual(0f, rb.Rotation);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)] // more containers than are remembered at once
    public void BodiesUnderSeveralContainersWriteBackThroughEachContainersCurrentPlacement(int containers)
    {
        // The containers' bodies interleaved, the containers moved between steps.
        using var s = new PhysicsScene();
        s.Physics.Gravity = new Vector2(0, -2f);
        var holders = new List<GameObject>();
        var bodies = new List<Rigidbody2D>();
        // Every container gets its own shift, turn and stretch: container 2 sits at (2, -2), is
        // turned by 50° and is twice as wide. Using another container's placement for a body would
        // therefore give a visibly wrong position.
        for (int h = 0; h < containers; h++)
        {
            var holder = s.Engine.CreateObject("Holder" + h);
            holder.Transform.Position = new Vector3(h, -h, 0);
            holder.Transform.Rotation = Mathf.Euler(0, 0, 25 * h);
            holder.Transform.LocalScale = new Vector3(1 + 0.5f * h, 1, 1);
            holders.Add(holder);
        }
        for (int i = 0; i < 18; i++)
        {
            // Neighbouring bodies get different parents (with three containers, balls 0, 1, 2, 3
            // go under 0, 1, 2, 0), so a remembered container placement cannot simply be carried
            // over from the body before.
            var ball = s.Engine.CreateObject("Ball" + i, holders[i % holders.Count].Transform);
            // World position, set after parenting, so the balls start in a row 3 units apart
            // whatever their containers' placement.
            ball.Transform.Position = new Vector3(3 * i, 0, 0);
            var rb = ball.AddComponent<Rigidbody2D>();
            rb.Velocity = new Vector2(0.3f * i, 1f);
            ball.AddComponent<CircleCollider2D>().Radius = 0.2f;
            bodies.Add(rb);
        }
        for (int step = 0; step < 12; step++)
        {
            s.Run();
            // Checked before any container moves, while object and body should agree right after
            // the step.
            foreach (var rb in bodies)
            {
                var p = rb.Transform.Position;
                Assert.Equal(rb.Position.X, p.X, 3);
                Assert.Equal(rb.Position.Y, p.Y, 3);
            }
            // One container in turn moves after each check, so a placement remembered from the
            // last step is out of date for it. The next step must write its bodies back through
            // the new one.
            var moved = holders[step % holders.Count].Transform;
            moved.Position += new Vector3(0.5f, 0.25f, 0);
            moved.Rotation = Mathf.Euler(0, 0, 40 * step);
            // Moving a container moves its bodies with it, as code moving their objects would.
            s.Physics.SyncTransforms();
        }
    }

    [Fact]
    public void ADeactivatedBodyLeavesTheWorldAndComesBackWithItsVelocity()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var ball = s.Ball("Ball", Vector2.Zero, 0.25f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(2f, 0f);
        s.Run(10);
        var at = PhysicsScene.XY(ball);
        ball.SetActive(false);
        // The body leaves at once, without a step in between.
        Assert.Equal(0, s.Physics.BodyCount);
        s.Run(10);
        Assert.Equal(at, PhysicsScene.XY(ball));
        Assert.Null(s.Physics.OverlapCircle(at, 0.1f));
        ball.SetActive(true);
        // The collider is back for queries as soon as the object is active, before any step.
        Assert.Equal(ball.GetComponent<Collider2D>(), s.Physics.OverlapCircle(at, 0.1f));
        Assert.Equal(2f, rb.Velocity.X, 4);
        s.Run(10);
        // 2 units a second for ten steps of 0.02 s make 0.4; the ten steps spent inactive add
        // nothing.
        Assert.Equal(at.X + 0.4f, PhysicsScene.XY(ball).X, 3);
    }

    [Fact]
    public void MassIsOneByDefaultOrComesFromDensity()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        // Radius 2, yet the mass stays 1: size counts only with UseAutoMass on.
        var big = s.Ball("Big", new Vector2(-5, 0), 2f).GetComponent<Rigidbody2D>()!;
        var auto = s.Ball("Auto", new Vector2(5, 0), 0.5f).GetComponent<Rigidbody2D>()!;
        auto.GetComponent<CircleCollider2D>()!.Density = 2f;
        auto.UseAutoMass = true;
        Assert.Equal(1f, big.Mass, 5);
        // Density times area: 2 * π * 0.5² ≈ 1.571.
        Assert.Equal(2f * MathF.PI * 0.25f, auto.Mass, 4);
        // An impulse changes the speed by impulse / mass, so 3 / 1 = 3 also confirms that the
        // default mass is the one in use.
        big.AddForce(new Vector2(3f, 0f), ForceMode2D.Impulse);
        s.Run();
        Assert.Equal(3f, big.Velocity.X, 4);
    }

    [Fact]
    public void FreezeRotationKeepsTheBodyUpright()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        // The free ball is the control: the same impulse must turn it, or the frozen one standing
        // still would prove nothing.
        var free = s.Ball("Free", new Vector2(-3, 0)).GetComponent<Rigidbody2D>()!;
        var fixedRb = s.Ball("Fixed", new Vector2(3, 0)).GetComponent<Rigidbody2D>()!;
        fixedRb.FreezeRotation = true;
        free.AddTorque(1f, ForceMode2D.Impulse);
        fixedRb.AddTorque(1f, ForceMode2D.Impulse);
        s.Run(10);
        Assert.NotEqual(0f, free.Rotation);
        Assert.Equal(0f, fixedRb.Rotation);
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation, fixedRb.Constraints);
    }

    [Fact]
    public void ShapesFollowTheObjectsScale()
    {
        using var s = new PhysicsScene();
        var go = s.Engine.CreateObject("Scaled");
        go.Transform.LocalScale = new Vector3(2f, -3f, 1f);
        go.AddComponent<CircleCollider2D>().Radius = 0.5f; // radius 0.5 × max(|2|, |-3|) = 1.5
        Assert.NotNull(s.Physics.OverlapPoint(new Vector2(1.4f, 0)));
        Assert.Null(s.Physics.OverlapPoint(new Vector2(1.6f, 0)));
        // The bounds span the full diameter, 2 * 1.5 = 3, and the mirrored Y scale must not make
        // the size negative.
        Assert.Equal(new Vector2(3f, 3f), go.GetComponent<Collider2D>()!.Bounds.Size);

        // No step runs between the change and the queries, so the shape has to be rebuilt by then:
        // at radius 0.5 the point 1.4 is outside and 0.45 inside.
        go.Transform.LocalScale = Vector3.One;
        Assert.Null(s.Physics.OverlapPoint(new Vector2(1.4f, 0)));
        Assert.NotNull(s.Physics.OverlapPoint(new Vector2(0.45f, 0)));
    }

    [Fact]
    public void AnInstantiatedCopyGetsItsOwnBody()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var original = s.Ball("Drop", new Vector2(0, 0), 0.2f);
        original.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, 1);
        var copy = s.Engine.Instantiate(original);
        // The copy starts where the original is, so it is moved away before the first step;
        // overlapping balls would push each other and spoil the velocity check.
        copy.Transform.Position = new Vector3(5, 0, 0);
        var crb = copy.GetComponent<Rigidbody2D>()!;
        // The copied collider has to belong to the copy's body. Still tied to the original's, it
        // would lose its body when the original is destroyed below.
        Assert.NotSame(original.GetComponent<Rigidbody2D>(), crb.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        Assert.Equal(new Vector2(0, 1), crb.Velocity);
        s.Engine.Destroy(original);
        s.Run(10);
        Assert.Equal(1, s.Physics.BodyCount);
        // The copied velocity of 1 for ten steps of 0.02 s gives 0.2, so the copy moves on its own
        // after the original is gone.
        Assert.Equal(0.2f, PhysicsScene.XY(copy).Y, 3);
        Assert.Equal(copy.GetComponent<Collider2D>(), s.Physics.OverlapPoint(new Vector2(5, 0.2f)));
    }

    [Fact]
    public void ACollidersBodyMayComeLaterAndMayGoAgain()
    {
        using var s = new PhysicsScene();
        var go = s.Engine.CreateObject("Late");
        go.Transform.Position = new Vector3(0, 5, 0);
        // A collider without a body is fixed in the world, so gravity leaves the object at exactly
        // 5.
        var col = go.AddComponent<CircleCollider2D>();
        s.Run(5);
        Assert.Null(col.AttachedRigidbody);
        Assert.Equal(5f, PhysicsScene.XY(go).Y); // static until a body comes

        var rb = go.AddComponent<Rigidbody2D>();
        s.Run(10);
        Assert.Same(rb, col.AttachedRigidbody);
        Assert.True(PhysicsScene.XY(go).Y < 5f);

        s.Engine.Destroy(rb);
        // Taken after the body is gone, so any later change would mean the collider still moves.
        var at = PhysicsScene.XY(go);
        s.Run(10);
        Assert.Equal(at, PhysicsScene.XY(go)); // static again
        Assert.Null(col.AttachedRigidbody);
        // The collider stays in the world for queries although the body count below is zero, so
        // that count leaves out colliders without a Rigidbody2D.
        Assert.Equal(col, s.Physics.OverlapPoint(at));
        Assert.Equal(0, s.Physics.BodyCount);
    }

    [Fact]
    public void MaterialsSetFrictionAndBouncinessAndTheColliderOneWins()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var bouncy = new PhysicsMaterial2D("bouncy", 0.4f, 1f);
        var dead = new PhysicsMaterial2D("dead", 0.4f, 0f);
        var a = s.Ball("A", new Vector2(-2, 3));
        var b = s.Ball("B", new Vector2(2, 3));
        a.GetComponent<Rigidbody2D>()!.SharedMaterial = bouncy;
        b.GetComponent<Rigidbody2D>()!.SharedMaterial = bouncy;
        // Ball B now carries both materials, and the collider's zero bounciness must win over the
        // body's 1.
        b.GetComponent<CircleCollider2D>()!.SharedMaterial = dead;
        Assert.Equal(1f, a.GetComponent<Collider2D>()!.Bounciness);
        Assert.Equal(0f, b.GetComponent<Collider2D>()!.Bounciness);
        // Falling from 3 to the resting height of 0.5 takes about 0.71 s, some 36 steps, so after
        // 70 steps both balls have hit the ground and the starting height cannot count as a
        // bounce.
        s.Run(70);
        float highA = 0, highB = 0;
        for (int i = 0; i < 60; i++)
        {
            s.Run();
            highA = MathF.Max(highA, PhysicsScene.XY(a).Y);
            highB = MathF.Max(highB, PhysicsScene.XY(b).Y);
        }
        // A ball at rest has its centre at 0.5. The bouncy one must rise a full unit above that,
        // and the dead one must stay within 0.1 of it.
        Assert.True(highA > 1.5f, $"bouncy ball rose to {highA}");
        Assert.True(highB < 0.6f, $"dead ball rose to {highB}");
    }
}

/// <summary>The friction of a contact from its two surfaces' frictions and rules, seen on a disc that slides or holds on a slope.</summary>
public class FrictionCombineTests
{
    private const float SlopeDegrees = 25f; // holds at a friction above tan 25° ≈ 0.47

    /// <summary>
    /// Builds a ramp through the origin with a disc just above it. The caller takes over the scene
    /// and has to dispose it.
    /// </summary>
    private static (PhysicsScene s, Collider2D slope, Rigidbody2D disc) Slope(float discFriction, FrictionCombine2D discRule, float slopeFriction, FrictionCombine2D slopeRule)
    {
        var s = new PhysicsScene();
        var ramp = s.StaticBox("Slope", Vector2.Zero, new Vector2(12, 1));
        ramp.Transform.Rotation = Mathf.Euler(0, 0, SlopeDegrees);
        var slope = ramp.GetComponent<Collider2D>()!;
        slope.SharedMaterial = new PhysicsMaterial2D { Friction = slopeFriction, FrictionCombine = slopeRule };
        // The ramp's surface normal: (0, 1) turned by 25°, about (-0.42, 0.91).
        var up = new Vector2(-MathF.Sin(SlopeDegrees * Mathf.Deg2Rad), MathF.Cos(SlopeDegrees * Mathf.Deg2Rad));
        // Half the ramp's thickness plus the radius is 0.5 + 0.2 = 0.7 along the normal, so 0.72
        // starts the disc 0.02 clear of the surface.
        var go = s.Ball("Disc", up * 0.72f, 0.2f);
        var disc = go.GetComponent<Rigidbody2D>()!;
        disc.FreezeRotation = true; // as the liquid's drops: it cannot roll, so it holds only by friction
        go.GetComponent<Collider2D>()!.SharedMaterial = new PhysicsMaterial2D { Friction = discFriction, FrictionCombine = discRule };
        return (s, slope, disc);
    }

    /// <summary>
    /// The landing is left out of the measured distance: the first ten steps pass before the
    /// starting point is taken, then 50 steps make one second.
    /// </summary>
    private static float TravelAfterASecond(PhysicsScene s, Rigidbody2D disc)
    {
        s.Run(10); // landed and at rest or sliding
        var from = disc.Position;
        s.Run(50);
        return Vector2.Distance(from, disc.Position);
    }

    /// <summary>
    /// The last value says whether the disc slides, that is, whether the combined friction lies
    /// below 0.47. Mean is the geometric one, √(1 * 0.36) = 0.6, and Average the plain one, (0 +
    /// 1.2) / 2 = 0.6. When the two surfaces name different rules, a single one of them decides for
    /// the contact.
    /// </summary>
    [Theory]
    [InlineData(0f, FrictionCombine2D.Mean, 0.6f, FrictionCombine2D.Mean, true)] // √0 = 0
    [InlineData(0f, FrictionCombine2D.Mean, 0.6f, FrictionCombine2D.Maximum, false)] // the slope's own 0.6
    [InlineData(0f, FrictionCombine2D.Mean, 1.2f, FrictionCombine2D.Average, false)] // 0.6
    [InlineData(0f, FrictionCombine2D.Mean, 0.6f, FrictionCombine2D.Average, true)] // 0.3
    [InlineData(1f, FrictionCombine2D.Mean, 0.36f, FrictionCombine2D.Mean, false)] // 0.6
    [InlineData(1f, FrictionCombine2D.Mean, 0.36f, FrictionCombine2D.Minimum, true)] // 0.36
    [InlineData(0.6f, FrictionCombine2D.Mean, 0.6f, FrictionCombine2D.Multiply, true)] // 0.36
    [InlineData(0.6f, FrictionCombine2D.Maximum, 0.1f, FrictionCombine2D.Minimum, false)] // the later rule wins: 0.6
    public void TheContactTakesTheFrictionItsRuleGives(float disc, FrictionCombine2D discRule, float slope, FrictionCombine2D slopeRule, bool slides)
    {
        var (s, _, rb) = Slope(disc, discRule, slope, slopeRule);
        using var scene = s;
        float travel = TravelAfterASecond(s, rb);
        // The slowest slide is at friction 0.36: 9.81 * (sin 25° - 0.36 * cos 25°) ≈ 0.94
        // units/s², or about 0.47 in a second even from rest. The limit of 0.3 leaves room below
        // that.
        if (slides) Assert.True(travel > 0.3f, $"slid only {travel}");
        else Assert.True(travel < 0.01f, $"slid {travel}");
    }

    [Fact]
    public void ANewRuleReachesContactsThatAlreadyTouch()
    {
        var (s, slope, rb) = Slope(0f, FrictionCombine2D.Mean, 0.6f, FrictionCombine2D.Mean);
        using var scene = s;
        s.Run(12);
        Assert.True(rb.Velocity.Length() > 0.3f);
        // The disc stays in contact throughout, so the friction of an existing contact has to
        // change. The maximum of 0 and 0.6 is above 0.47 and brakes the disc within the 60 steps.
        slope.SharedMaterial = new PhysicsMaterial2D { Friction = 0.6f, FrictionCombine = FrictionCombine2D.Maximum };
        s.Run(60);
        Assert.True(rb.Velocity.Length() < 0.01f, $"still at {rb.Velocity.Length()}");
        // No rule is set here, so the default one applies, and the disc with friction 0 slides
        // again: the change works in both directions.
        slope.SharedMaterial = new PhysicsMaterial2D { Friction = 0.6f };
        s.Run(30);
        Assert.True(rb.Velocity.Length() > 0.5f, $"held at {rb.Velocity.Length()}");
    }
}

public class ContinuousTests
{
    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, false, true)]
    [InlineData(CollisionDetectionMode2D.Continuous, false, false)]
    [InlineData(CollisionDetectionMode2D.Continuous, true, true)] // a trigger stops nothing, swept or not
    public void OnlyContinuousBodiesAreSweptAgainstThinWalls(CollisionDetectionMode2D mode, bool wallIsTrigger, bool tunnels)
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        s.StaticBox("Wall", new Vector2(5, 0), new Vector2(0.1f, 4), trigger: wallIsTrigger);
        var bullet = s.Ball("Bullet", Vector2.Zero, 0.1f);
        var rb = bullet.GetComponent<Rigidbody2D>()!;
        rb.CollisionDetection = mode;
        // 400 units a second asks for 8 units in one 0.02 s step, while the wall is 0.1 thick.
        // Looking at the positions after each step alone, the ball is first before the wall and
        // then beyond it, without ever overlapping.
        rb.Velocity = new Vector2(400f, 0f);
        s.Run(5);
        // A swept ball stops at the wall's near face, its centre close to 4.95 - 0.1 = 4.85, so X
        // above 5 means that it passed through.
        Assert.Equal(tunnels, PhysicsScene.XY(bullet).X > 5f);
    }
}
