/*
 * Drops one ball onto a static box and checks its resting height and that both objects hear of the
 * contact.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Physics;

public class SmokeTests
{
    [Fact]
    public void BallLandsOnGround()
    {
        var s = new PhysicsScene();
        var ground = s.StaticBox("Ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = s.Ball("Ball", new Vector2(0, 2));
        s.Record(ground); s.Record(ball);
        s.Run(150);
        var p = PhysicsScene.XY(ball);
        // The ground's top is at -0.5 + 1 / 2 = 0, so this is the ball's centre above it.
        Assert.InRange(p.Y, 0.45f, 0.56f);
        Assert.Contains("Ball:CollisionEnter:Ground", s.Events);
        Assert.Contains("Ground:CollisionEnter:Ball", s.Events);
        Assert.Contains("Ball:CollisionStay:Ground", s.Events);
    }
}
