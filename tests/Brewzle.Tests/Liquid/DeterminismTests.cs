using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Liquid;

/// <summary>A pour at a fixed rate with a fixed seed settles into the very same pile.</summary>
[Collection("Game")]
public class DeterminismTests
{
    /// <summary>Pours 60 drops of each potion at the spouts' rate, lets the pile settle and hashes every pool position.</summary>
    private static (ulong Hash, int First, int Second) PourAndSettle(int seed)
    {
        using var r = LevelRun.Numbered(seed);
        r.Pour("LeftPourButton", 60);
        r.Pour("RightPourButton", 60);
        r.D.StepSeconds(4f);
        var drops = r.Left.WaterDropsObjects.Concat(r.Right.WaterDropsObjects);
        return (Brewzle.Bench.PourHash.Of(drops.Select(p => new Vector2(p.Transform.Position.X, p.Transform.Position.Y))), r.Left.metaball.Count, r.Right.metaball.Count);
    }

    [Fact]
    public void The_same_seed_settles_the_same_pile_bit_for_bit()
    {
        var first = PourAndSettle(4242);
        var again = PourAndSettle(4242);
        Assert.Equal(first, again);
        // Pinned with the level's pour at LevelBuilder.PourSpeed (14 units per second down the spout) and its pools of
        // LevelBuilder.PoolSize drops (the hash takes in the drops still waiting in the bottles too), the drops that lie
        // still under the surface coming to rest (Rigidbody2D.RestWhenStill; deep under the top while a spout pours).
        Assert.Equal((0x41145A3739DD6259UL, 60, 60), first);
        Assert.NotEqual(first.Hash, PourAndSettle(4243).Hash); // the spout's random offsets take part
    }
}
