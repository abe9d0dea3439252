/*
 * Tests resting bodies on one shared set-up: Stack builds a column of four drops, steps it until
 * the third rests, and hands over the scene with its event list emptied after the first landings.
 * One test leaves the column alone and checks that nothing moves or reports a contact change. The
 * other disturbs it in one of eight ways and steps until the watched drop wakes. Recorders on the
 * drops note contact callbacks that do not pair up, which both tests require to be absent.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Physics;

/// <summary>
/// Bodies that may rest (<see cref="Rigidbody2D.RestWhenStill"/>) leave the solve once they lie still under something,
/// stay dynamic bodies to the game with their contacts as they were, and wake whenever something disturbs them.
/// </summary>
public class RestTests
{
    private const float R = 0.14f;

    /// <summary>Four frictionless drops stacked in a channel one drop wide on a ground, settled until the three under the top rest.</summary>
    private static (PhysicsScene s, GameObject[] balls, GameObject ground) Stack()
    {
        var s = new PhysicsScene();
        s.Physics.RestDelay = 0.2f; // before the library's own sleep (0.5 s) takes the still stack
        var ground = s.Ground();
        // Wall centres at 0.40 with a half width of 0.25 put the inner faces at 0.15 either side,
        // leaving a drop of radius 0.14 a clearance of 0.01.
        foreach (float x in new[] { -R - 0.26f, R + 0.26f })
            s.StaticBox("Wall", new Vector2(x, 1f), new Vector2(0.5f, 2f));
        var balls = new GameObject[4];
        for (int i = 0; i < balls.Length; i++)
        {
            // Centres start at 0.14, 0.43, 0.72 and 1.01, a gap of 0.01 between neighbours, so no
            // pair overlaps at the start.
            var b = s.Ball($"Ball{i}", new Vector2(0f, R + i * (2 * R + 0.01f)), R);
            b.GetComponent<CircleCollider2D>()!.SharedMaterial = new PhysicsMaterial2D { Friction = 0f, Bounciness = 0f };
            var rb = b.GetComponent<Rigidbody2D>()!;
            rb.FreezeRotation = true;
            rb.RestWhenStill = true;
            s.Record(b);
            balls[i] = b;
        }
        s.Run(20);
        // Drops the enter events of the first landings, so that any later Enter or Exit comes from
        // resting or waking.
        s.Events.Clear();
        for (int i = 0; i < 200 && !Rb(balls[2]).IsResting; i++) s.Run();
        return (s, balls, ground);
    }

    private static Rigidbody2D Rb(GameObject g) => g.GetComponent<Rigidbody2D>()!;

    [Fact]
    public void A_still_stack_rests_under_its_top_keeping_its_contacts_and_its_kind()
    {
        var (s, balls, ground) = Stack();
        // A deconstructed tuple cannot be declared with using, so a second variable takes over
        // disposal.
        using var scene = s;
        var before = balls.Select(PhysicsScene.XY).ToArray();
        s.Run(100);
        for (int i = 0; i < 3; i++) Assert.True(Rb(balls[i]).IsResting, $"Ball{i} is not resting");
        Assert.False(Rb(balls[3]).IsResting); // nothing lies on the top one
        Assert.Equal(3, s.Physics.RestingCount);
        Assert.All(balls, b => Assert.Equal(RigidbodyType2D.Dynamic, Rb(b).BodyType));
        Assert.All(balls.Take(3), b => Assert.False(Rb(b).IsAwake));
        Assert.All(balls.Take(3), b => Assert.Equal(Vector2.Zero, Rb(b).Velocity));
        // Coming to rest neither ends nor starts a contact; the resting pairs still touch.
        Assert.DoesNotContain(s.Events, e => e.Contains("Enter") || e.Contains("Exit"));
        Assert.True(s.Physics.IsTouching(balls[0].GetComponent<Collider2D>()!, ground.GetComponent<Collider2D>()!));
        Assert.True(s.Physics.IsTouching(balls[1].GetComponent<Collider2D>()!, balls[2].GetComponent<Collider2D>()!));
        Assert.All(balls.Take(3), b => Assert.Empty(b.GetComponent<Recorder>()!.Faults));
        // Exact equality: a resting drop may not creep at all over the 100 steps.
        for (int i = 0; i < 3; i++) Assert.Equal(before[i], PhysicsScene.XY(balls[i]));
    }

    /// <summary>
    /// The text is both the failure message and the key of the two switches below. A text that
    /// matches no case disturbs nothing, so the wake check would fail. The number is the index of
    /// the watched drop.
    /// </summary>
    [Theory]
    [InlineData("a fast body lands on the stack", 1)]
    [InlineData("a kinematic body comes near", 1)]
    [InlineData("a collider is moved onto it from code", 1)]
    [InlineData("a collider is switched on over it", 1)]
    [InlineData("its velocity is set", 1)]
    [InlineData("it is moved from code", 1)]
    [InlineData("it may no longer rest", 1)]
    [InlineData("the ground goes", 2)]
    public void A_resting_body_wakes_when_disturbed(string disturbance, int watched)
    {
        var (s, balls, ground) = Stack();
        using var scene = s;
        var rb = Rb(balls[watched]);
        // Without this, a drop that never rested would count as woken after the first step.
        Assert.True(rb.IsResting);
        var at = PhysicsScene.XY(balls[watched]);
        switch (disturbance)
        {
            case "a fast body lands on the stack":
                var stone = s.Ball("Stone", new Vector2(0f, 2.2f), R);
                Rb(stone).Velocity = new Vector2(0f, -8f);
                break;
            case "a kinematic body comes near":
                // It covers 0.08 a step and has about 1.66 to go before the edges meet, some 21
                // steps, well within the 60 allowed. Being kinematic, it is not stopped by the
                // static wall.
                var paddle = s.Ball("Paddle", new Vector2(2f, at.Y), 0.2f, RigidbodyType2D.Kinematic);
                Rb(paddle).Velocity = new Vector2(-4f, 0f);
                break;
            case "a collider is moved onto it from code":
                var box = s.StaticBox("Box", new Vector2(3f, 3f), new Vector2(0.2f, 0.2f));
                // One step with the box far away, so that the later move is the disturbance and
                // not the box's creation.
                s.Run();
                // The box's half width is 0.1, so its near face stops 0.02 short of the drop:
                // closeness has to be enough to wake it.
                box.Transform.Position = new Vector3(at.X + R + 0.12f, at.Y, 0f);
                break;
            case "a collider is switched on over it":
                var zone = s.StaticBox("Zone", at, new Vector2(0.5f, 0.5f), trigger: true);
                s.Record(zone);
                break;
            case "its velocity is set": rb.Velocity = new Vector2(0f, 1f); break;
            case "it is moved from code": balls[watched].Transform.Position += new Vector3(0f, 0.02f, 0f); break;
            case "it may no longer rest": rb.RestWhenStill = false; break;
            // The watched drop is the third, which never touched the ground, so waking has to pass
            // up through the two below it.
            case "the ground goes": s.Engine.Destroy(ground); break;
        }
        bool woke = false;
        // Stops at the first step found awake, because a drop that lies still again could return
        // to rest after the 0.2 s delay.
        for (int i = 0; i < 60 && !woke; i++)
        {
            s.Run();
            woke = !rb.IsResting;
        }
        Assert.True(woke, $"{disturbance}: Ball{watched} stayed at rest");
        switch (disturbance)
        {
            case "its velocity is set":
                s.Run(3);
                Assert.True(PhysicsScene.XY(balls[watched]).Y > at.Y, "it did not move");
                break;
            case "a collider is switched on over it":
                s.Run(2);
                // The drop was at rest when the zone appeared, yet the zone must still get its
                // enter event.
                Assert.Contains($"Zone:TriggerEnter:Ball{watched}", s.Events);
                break;
            case "the ground goes":
                // The whole stack falls, and the ended contacts are reported.
                s.Run(30);
                // The ground's top was at y = 0, so a centre below -0.2 has passed where it stood.
                Assert.All(balls, b => Assert.True(PhysicsScene.XY(b).Y < -0.2f, $"{b.Name} hangs at {PhysicsScene.XY(b)}"));
                Assert.Contains("Ball0:CollisionExit:Ground", s.Events);
                break;
        }
        Assert.All(balls, b => Assert.Empty(b.GetComponent<Recorder>()!.Faults));
    }
}
