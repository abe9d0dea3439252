using System.Numerics;
using Brewzle.Bench;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Tests.Physics;

/// <summary>
/// The benchmark's pour of the game's drops into its vessel, small: determinism, sameness with the bare library,
/// no allocation once settled. (The drops count themselves on the level's controller, a static instance.)
/// </summary>
[Collection("Game")]
public class PourTests
{
    private static readonly PhysicsBenchOptions Small = new() { ParticlesPerSpout = 60 };

    private static GamePour Pour(PhysicsBenchOptions o, int extraSteps)
    {
        var pour = new GamePour(o);
        int steps = pour.PourSteps + extraSteps;
        for (int i = 0; i < steps; i++)
        {
            pour.Release(i);
            pour.Step();
        }
        return pour;
    }

    [Fact]
    public void SameSeedSamePile()
    {
        var first = Pour(Small, 60);
        ulong a = first.Hash();
        ulong b = Pour(Small, 60).Hash();
        ulong c = Pour(new PhysicsBenchOptions { ParticlesPerSpout = 60, Seed = 99 }, 60).Hash();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c); // the spouts' random offsets take part
        Assert.Equal(120, first.Released);
    }

    [Fact]
    public void TheEngineLayerMovesBodiesExactlyAsTheBareLibraryDoes()
    {
        // Every drop left dynamic: the bare library has no resting bodies.
        var game = Pour(new PhysicsBenchOptions { ParticlesPerSpout = 60, Rest = false }, 60);
        // The game changed drags on the way (a drop lets go of its drag when it first lands): the copy replays them.
        Assert.True(game.Log.Drags.Count >= 60, $"only {game.Log.Drags.Count} drags changed");
        Assert.Equal(120, game.Log.Releases.Count);
        var raw = new RawPour(game.Log, game.Total);
        for (int i = 0; i < game.PourSteps + 60; i++)
        {
            raw.Release();
            raw.Step();
        }
        Assert.Equal(game.Hash(), raw.Hash());
        Assert.Equal(game.AwakeCount(), raw.AwakeCount());
    }

    [Fact]
    public void EnginesSteppingOnSeveralThreadsAtOnceGetTheirOwnResults()
    {
        ulong alone = Pour(Small, 30).Hash();
        var hashes = new ulong[4];
        Parallel.For(0, hashes.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => hashes[i] = Pour(Small, 30).Hash());
        Assert.All(hashes, h => Assert.Equal(alone, h));
    }

    private sealed class StayCounter : Component
    {
        public int Stays;
        protected override void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    [Fact]
    public void ASettledPileStepsWithoutAllocating()
    {
        var pour = Pour(Small, 0);
        var e = pour.Engine;
        // Something that wants stay reports, and a kinematic trigger, so that those paths run too: across the pile's foot.
        var zone = e.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0, LevelBuilder.PotY + PotDesigns.Get(0).InnerBottom + 0.4f, 0);
        zone.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(3, 1); b.IsTrigger = true; });
        var counter = zone.AddComponent<StayCounter>();
        var probe = e.CreateObject("Probe");
        probe.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        probe.AddComponent<CircleCollider2D>().IsTrigger = true;
        for (int i = 0; i < 300; i++) pour.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) pour.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counter.Stays > 100, $"stays {counter.Stays}");
        Assert.Equal(0, allocated);
    }
}
