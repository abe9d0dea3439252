/*
 * Steps small 2D physics scenes until bodies sleep or touch, then changes something from code and
 * checks what the next steps make of it. The theory starts from SleepingBox, which hands back a
 * scene whose box is already asleep; the other tests build their own scenes. Object transforms are
 * compared with their bodies' positions, because a sleeping body that missed a change, or a woken
 * one that was not written back, shows up as a difference between the two. The callback tests read
 * the scene's event list, which they clear just before the step they want to count.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Physics;

/// <summary>
/// A resting pile falls asleep, and then its bodies are neither read nor written each step: whatever code changes
/// must still reach them.
/// </summary>
public class SleepTests
{
    /// <summary>
    /// The caller owns the returned scene and disposes it. The box hangs under an otherwise empty
    /// pile object, so a test can move it through its parent as well as directly.
    /// </summary>
    private static (PhysicsScene s, GameObject pile, GameObject box, Rigidbody2D rb) SleepingBox()
    {
        var s = new PhysicsScene();
        // Used by the layer case alone: the ground stops holding the box once the box moves to
        // layer 9.
        s.Physics.IgnoreLayerCollision(0, 9);
        s.Ground();
        var pile = s.Engine.CreateObject("Pile");
        var box = s.Engine.CreateObject("Box", pile.Transform);
        box.Transform.Position = new Vector3(0, 0.25f, 0);
        var rb = box.AddComponent<Rigidbody2D>();
        box.AddComponent<BoxCollider2D>().Size = new Vector2(1, 0.5f);
        // The loop ends as soon as the body sleeps, and the cap with the assertion after it turns
        // a box that never settles into a failure instead of a hang.
        for (int i = 0; i < 300 && rb.IsAwake; i++) s.Run();
        Assert.False(rb.IsAwake);
        return (s, pile, box, rb);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("move container")]
    [InlineData("rotate")]
    [InlineData("scale")]
    [InlineData("layer")]
    public void AChangeFromCodeReachesASleepingBody(string change)
    {
        var (s, pile, box, rb) = SleepingBox();
        using var scene = s;
        switch (change)
        {
            case "move": box.Transform.Position = new Vector3(3, 2, 0); break;
            // The box sits at about (0, 0.25) under its parent, so this puts it at about (3, 2),
            // the same place as the plain move, and both share their expectations.
            case "move container": pile.Transform.Position = new Vector3(3, 1.75f, 0); break;
            case "rotate": box.Transform.Rotation = Mathf.Euler(0, 0, 90); break;
            case "scale": box.Transform.LocalScale = new Vector3(1, 3, 1); break;
            default: box.Layer = 9; break; // a layer that does not meet the ground
        }
        s.Run(60);
        var p = PhysicsScene.XY(box);
        // Checked in all five cases: the transform and the body must agree, whichever of them the
        // change came through.
        Assert.True(Vector2.Distance(p, rb.Position) < 1e-4f, $"the object at {p}, its body at {rb.Position}");
        switch (change)
        {
            case "move" or "move container":
                Assert.Equal(3f, p.X, 2);
                Assert.InRange(p.Y, 0.2f, 0.3f); // woken where it was put, fell back onto the ground
                break;
            case "rotate":
                // Wrapped to 0..360 first, so the same angle expressed with extra turns still
                // compares near 90. Standing on end, the 1 wide box has its centre 0.5 above the
                // ground.
                Assert.InRange(Mathf.Wrap360(rb.Rotation), 89f, 91f);
                Assert.InRange(p.Y, 0.45f, 0.55f); // stands on its short side
                break;
            case "scale":
                // The height becomes 0.5 * 3 = 1.5, so a box resting on the ground has its centre
                // at 0.75.
                Assert.InRange(p.Y, 0.7f, 0.8f); // three times as tall, pushed out of the ground
                break;
            default:
                Assert.True(p.Y < -1f, $"fell through the ground, at {p}");
                break;
        }
    }

    [Fact]
    public void ABodyWokenDuringTheStepByItsPileIsWrittenBackInThatStep()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var bottom = s.Engine.CreateObject("Bottom");
        bottom.Transform.Position = new Vector3(0, 0.25f, 0);
        var bottomRb = bottom.AddComponent<Rigidbody2D>();
        bottom.AddComponent<BoxCollider2D>().Size = new Vector2(2, 0.5f);
        var top = s.Engine.CreateObject("Top");
        top.Transform.Position = new Vector3(0, 0.75f, 0);
        var topRb = top.AddComponent<Rigidbody2D>();
        top.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < 300 && (bottomRb.IsAwake || topRb.IsAwake); i++) s.Run();
        Assert.False(bottomRb.IsAwake || topRb.IsAwake);
        // Taken while both boxes sleep; the top one has to leave this place within a single step.
        var was = topRb.Position;

        bottomRb.Velocity = new Vector2(4f, 0f); // wakes the bottom box; the step wakes the one resting on it
        s.Run();
        Assert.True(topRb.IsAwake);
        Assert.NotEqual(was, topRb.Position);
        // Exact equality, with no tolerance: the transform must hold this step's position and not
        // lag one step behind.
        Assert.Equal(topRb.Position, PhysicsScene.XY(top));
    }

    [Fact]
    public void ABodyPutToSleepReportsNoVelocityFromBeforeItSlept()
    {
        using var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var still = s.Ball("Still", Vector2.Zero, 0.25f);
        var stillRb = still.GetComponent<Rigidbody2D>()!;
        var rec = s.Record(still);
        // Close enough that the two are already a pair, not touching yet.
        var comer = s.Ball("Comer", new Vector2(0.55f, 0f), 0.25f);
        var comerRb = comer.GetComponent<Rigidbody2D>()!;
        // This leaves an old velocity of -5 behind. If it were still counted after the sleep, the
        // relative velocity below would be -2 - (-5) = 3 instead of -2 - 0 = -2.
        stillRb.Velocity = new Vector2(-5f, 0f); // moving away for one step
        s.Run();
        stillRb.Sleep();
        comerRb.Velocity = new Vector2(-2f, 0f);
        Assert.True(s.RunUntil("Still:CollisionEnter:Comer", 20));
        // The other's velocity less its own, as they were before the step: it was still.
        Assert.Equal(-2f, rec.LastRelativeVelocity.X, 2);
    }

    /// <summary>
    /// Sits on the ground and destroys the first object it gets a stay for, from inside the
    /// callback, while stays for the other pairs are still due.
    /// </summary>
    private sealed class DestroyFirstStayer : Component
    {
        public GameObject? victim;
        protected override void OnCollisionStay2D(Collision2D collision)
        {
            // Once a victim is chosen, later stays change nothing, so exactly one ball goes.
            if (victim != null) return;
            victim = collision.GameObject;
            Engine.Destroy(victim);
        }
    }

    [Fact]
    public void AStayCallbackThatEndsAPairLeavesTheOtherPairsTheirStays()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var balls = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            // The balls stand at x = -3, -1, 1 and 3 with radius 0.25, so they touch the ground
            // but not one another.
            var b = s.Ball($"Ball{i}", new Vector2(-3 + 2 * i, 0.25f), 0.25f);
            s.Record(b);
            balls.Add(b);
        }
        s.Run(5);
        s.Events.Clear();
        var killer = ground.AddComponent<DestroyFirstStayer>();
        s.Run();
        Assert.NotNull(killer.victim);
        // In the step of the destruction the victim records no stay, and each of the other three
        // records exactly one, neither skipped nor doubled.
        foreach (var b in balls)
            Assert.Equal(b == killer.victim ? 0 : 1, s.Events.Count(e => e == $"{b.Name}:CollisionStay:Ground"));
        s.Events.Clear();
        s.Run();
        Assert.Equal(3, s.Events.Count(e => e.EndsWith(":CollisionStay:Ground")));
    }
}
