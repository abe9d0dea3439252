/*
 * Checks how the 32 physics layers are named and how the layer collision matrix decides which
 * bodies and triggers meet. Tests build their own PhysicsScene, so a layer name or matrix entry
 * set in one does not reach another. The collision tests switch off a pair of layers, drop balls,
 * then read heights or the event list that a Recorder on the zone writes to.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Physics;

public class LayerTests
{
    [Theory]
    [InlineData(0, "Default")]
    [InlineData(1, "TransparentFX")]
    [InlineData(2, "Ignore Raycast")]
    [InlineData(4, "Water")]
    [InlineData(5, "UI")]
    public void BuiltInLayersHaveTheirNames(int layer, string name)
    {
        using var s = new PhysicsScene();
        var p = s.Physics;
        Assert.Equal(name, p.LayerToName(layer));
        Assert.Equal(layer, p.NameToLayer(name));
    }

    [Fact]
    public void LayersCanBeNamedExceptTheBuiltInOnes()
    {
        using var s = new PhysicsScene();
        var p = s.Physics;
        Assert.Equal(-1, p.NameToLayer("Pot"));
        Assert.Equal("", p.LayerToName(40));
        Assert.True(p.SetLayerName(8, "Pot"));
        Assert.Equal(8, p.NameToLayer("Pot"));
        Assert.False(p.SetLayerName(4, "Lava"));
        Assert.False(p.SetLayerName(32, "Out"));
        Assert.Equal("Water", p.LayerToName(4));
        // Bits 4 and 8 give 16 + 256 = 272; the unknown name adds no bit.
        Assert.Equal((1 << 4) | (1 << 8), p.GetMask("Water", "Pot", "Nope"));
    }

    [Fact]
    public void TheMatrixIsSymmetricAndDecidesWhoCollides()
    {
        using var s = new PhysicsScene();
        var p = s.Physics;
        s.Ground();
        var water = s.Ball("Drop", new Vector2(-2, 1), 0.3f);
        water.Layer = 4;
        var plain = s.Ball("Plain", new Vector2(2, 1), 0.3f);
        // Set as (0, 4) and read back as (4, 0), so a one-sided matrix would fail.
        p.IgnoreLayerCollision(0, 4);
        Assert.True(p.GetIgnoreLayerCollision(4, 0));
        Assert.Equal(0, p.GetLayerCollisionMask(4) & 1);
        // The OR fills in bit 4, so equality with -1 means the other 31 layers still collide with
        // layer 0.
        Assert.Equal(-1, p.GetLayerCollisionMask(0) | (1 << 4));
        s.Run(60);
        Assert.True(PhysicsScene.XY(water).Y < -2f, "the water drop falls through the ground");
        Assert.InRange(PhysicsScene.XY(plain).Y, 0.25f, 0.35f);

        p.IgnoreLayerCollision(4, 0, false);
        Assert.False(p.GetIgnoreLayerCollision(0, 4));
    }

    [Fact]
    public void ChangingAnObjectsLayerChangesWhatItMeets()
    {
        using var s = new PhysicsScene();
        s.Physics.IgnoreLayerCollision(0, 9);
        var zone = s.StaticBox("Zone", new Vector2(0, 2), new Vector2(3, 1), trigger: true);
        s.Record(zone);
        s.Ground();
        var ball = s.Ball("Ball", new Vector2(0, 4), 0.3f);
        ball.Layer = 9;
        s.Run(35); // through the zone, unseen
        Assert.Empty(s.Events);
        Assert.True(PhysicsScene.XY(ball).Y > 0.5f);
        // The ground is on layer 0, which ignores layer 9, so the ball must change layer while
        // still in the air to land at its radius, 0.3.
        ball.Layer = 0;
        s.Run(60);
        Assert.InRange(PhysicsScene.XY(ball).Y, 0.25f, 0.35f);
    }

    [Fact]
    public void TriggersHonourTheMatrix()
    {
        using var s = new PhysicsScene();
        s.Physics.IgnoreLayerCollision(4, 8);
        var zone = s.StaticBox("Zone", new Vector2(0, 0), new Vector2(3, 1), trigger: true);
        zone.Layer = 8;
        s.Record(zone);
        // Both balls start above the zone, which spans x from -1.5 to 1.5, so the layer alone
        // tells them apart.
        var drop = s.Ball("Drop", new Vector2(-0.5f, 2), 0.2f);
        drop.Layer = 4;
        var other = s.Ball("Other", new Vector2(0.5f, 2), 0.2f);
        s.Run(60);
        Assert.Contains("Zone:TriggerEnter:Other", s.Events);
        Assert.DoesNotContain(s.Events, e => e.Contains("Drop"));
        Assert.NotNull(other);
    }
}
