using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Tests.Physics;

/// <summary>The benchmark's pour, small: determinism, sameness with the bare library, no allocation once settled.</summary>
public class PourTests
{
    private static readonly PhysicsBenchOptions Small = new() { ParticlesPerSpout = 60 };

    private static ulong PourHash(PhysicsBenchOptions o, int extraSteps, out EnginePour pour)
    {
        var scene = new PourScene(o);
        pour = new EnginePour(scene);
        int steps = scene.PourSteps(RawPour.Dt) + extraSteps;
        for (int i = 0; i < steps; i++)
        {
            pour.ReleaseUpTo(scene.ReleasedAfter(i, RawPour.Dt));
            pour.Step();
        }
        return pour.Hash();
    }

    [Fact]
    public void SameSeedSamePile()
    {
        ulong a = PourHash(Small, 60, out var first);
        ulong b = PourHash(Small, 60, out _);
        ulong c = PourHash(new PhysicsBenchOptions { ParticlesPerSpout = 60, Seed = 99 }, 60, out _);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Equal(120, first.Released);
    }

    [Fact]
    public void TheEngineLayerMovesBodiesExactlyAsTheBareLibraryDoes()
    {
        var scene = new PourScene(Small);
        var raw = new RawPour(scene);
        int steps = scene.PourSteps(RawPour.Dt) + 60;
        for (int i = 0; i < steps; i++)
        {
            raw.ReleaseUpTo(scene.ReleasedAfter(i, RawPour.Dt));
            raw.Step();
        }
        Assert.Equal(raw.Hash(), PourHash(Small, 60, out _));
    }

    [Fact]
    public void EnginesSteppingOnSeveralThreadsAtOnceGetTheirOwnResults()
    {
        ulong alone = PourHash(Small, 30, out _);
        var hashes = new ulong[4];
        Parallel.For(0, hashes.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => hashes[i] = PourHash(Small, 30, out _));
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
        PourHash(Small, 0, out var pour);
        var e = pour.Engine;
        // Something that wants stay reports, and a kinematic trigger, so that those paths run too.
        var zone = e.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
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
