using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Brewzle.Platform;

/// <summary>Settings of the pour benchmark scene.</summary>
public sealed class PhysicsBenchOptions
{
    /// <summary>Particles released by each of the two spouts.</summary>
    public int ParticlesPerSpout { get; init; } = 100;
    public int Seed { get; init; } = 12345;
    public float ParticleRadius { get; init; } = 0.1f;
    /// <summary>Seconds between two releases of one spout.</summary>
    public float PourInterval { get; init; } = 0.035f;
    /// <summary>Launch speed, straight down.</summary>
    public float LaunchSpeed { get; init; } = 4f;
    /// <summary>Linear drag of the particles.</summary>
    public float Drag { get; init; } = 2.6f;
    /// <summary>Steps run after the last release before the settled window is measured.</summary>
    public int SettleSteps { get; init; } = 150;
    /// <summary>Steps measured once the pile has settled.</summary>
    public int MeasureSteps { get; init; } = 300;
}

/// <summary>Median, 99th percentile and allocations of a run of physics steps.</summary>
public readonly record struct StepStats(int Steps, double MedianMs, double P99Ms, double MaxMs, double MeanMs, double BytesPerStep)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"median {MedianMs:F3} ms, p99 {P99Ms:F3} ms, max {MaxMs:F3} ms, {BytesPerStep:F0} B/step over {Steps} steps");
}

/// <summary>Times steps into a buffer made in advance, so that timing itself allocates nothing.</summary>
public sealed class StepTimer
{
    private readonly double[] _samples;
    private int _count;
    private long _start, _bytesAtBegin, _bytes;

    public StepTimer(int capacity) => _samples = new double[Math.Max(1, capacity)];

    public void Reset() { _count = 0; _bytes = 0; }

    public void Begin()
    {
        _bytesAtBegin = GC.GetAllocatedBytesForCurrentThread();
        _start = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        long t = Stopwatch.GetTimestamp();
        _bytes += GC.GetAllocatedBytesForCurrentThread() - _bytesAtBegin;
        if (_count < _samples.Length) _samples[_count++] = (t - _start) * 1000.0 / Stopwatch.Frequency;
    }

    public StepStats Stats()
    {
        if (_count == 0) return default;
        var s = _samples.AsSpan(0, _count).ToArray();
        Array.Sort(s);
        double mean = 0;
        foreach (var x in s) mean += x;
        return new StepStats(_count, Percentile(s, 0.5), Percentile(s, 0.99), s[^1], mean / _count, (double)_bytes / _count);
    }

    private static double Percentile(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}

/// <summary>
/// The pot of the benchmark: a U of static edges, wide enough for the pile, and two spouts above it. The release
/// schedule (which spout, where, when) comes from one seeded generator, so both variants get the same pour.
/// </summary>
public sealed class PourScene
{
    public PourScene(PhysicsBenchOptions options)
    {
        Options = options;
        int total = options.ParticlesPerSpout * 2;
        Width = MathF.Max(3f, 2f * options.ParticleRadius * MathF.Sqrt(total) * 1.6f);
        float pileHeight = total * 4f * options.ParticleRadius * options.ParticleRadius / 0.85f / Width;
        Height = pileHeight * 1.3f + 1f;
        Spouts = new[] { new Vector2(-Width / 4f, Height + 0.5f), new Vector2(Width / 4f, Height + 0.5f) };
        var rng = new Random(options.Seed);
        Releases = new Vector2[total];
        for (int i = 0; i < total; i++)
        {
            var spout = Spouts[i % 2];
            Releases[i] = new Vector2(spout.X + (rng.NextSingle() * 0.1f - 0.05f), spout.Y);
        }
    }

    public PhysicsBenchOptions Options { get; }
    public float Width { get; }
    public float Height { get; }
    public Vector2[] Spouts { get; }
    /// <summary>Release positions in order; even entries come from the left spout, odd from the right.</summary>
    public Vector2[] Releases { get; }
    public int Total => Releases.Length;

    /// <summary>The pot's outline, left rim to right rim.</summary>
    public Vector2[] PotOutline => new[] { new Vector2(-Width / 2, Height), new Vector2(-Width / 2, 0), new Vector2(Width / 2, 0), new Vector2(Width / 2, Height) };

    /// <summary>How many particles have left the spouts after <paramref name="steps"/> steps of <paramref name="dt"/>.</summary>
    public int ReleasedAfter(int steps, float dt)
    {
        double t = steps * (double)dt;
        int perSpout = (int)Math.Floor(t / Options.PourInterval + 1e-9) + 1;
        return Math.Min(Total, perSpout * 2);
    }

    /// <summary>Steps until the last release.</summary>
    public int PourSteps(float dt) => (int)Math.Ceiling((Options.ParticlesPerSpout - 1) * Options.PourInterval / dt) + 1;

    /// <summary>An order-sensitive hash of positions (bit exact).</summary>
    public static ulong Hash(IEnumerable<Vector2> positions)
    {
        ulong h = 1469598103934665603UL;
        foreach (var p in positions)
        {
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.X)) * 1099511628211UL;
            h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.Y)) * 1099511628211UL;
        }
        return h;
    }
}

/// <summary>The pour scene built straight on the physics library, with no engine layer.</summary>
public sealed class RawPour
{
    public const float Dt = 0.02f;
    private readonly PourScene _scene;
    private readonly Body[] _drops;
    private readonly Fixture[] _fixtures;
    private int _released;

    public RawPour(PourScene scene)
    {
        _scene = scene;
        World = new World(new AVec(0f, -9.81f));
        var pot = World.CreateBody(AVec.Zero, 0f, BodyType.Static);
        var outline = new Vertices();
        foreach (var p in scene.PotOutline) outline.Add(new AVec(p.X, p.Y));
        var chain = pot.CreateChainShape(outline);
        chain.Shape.Radius = nkast.Aether.Physics2D.Settings.PolygonRadius;
        chain.Friction = 0.4f;
        pot.IgnoreCCD = true;
        var o = scene.Options;
        _drops = new Body[scene.Total];
        _fixtures = new Fixture[scene.Total];
        for (int i = 0; i < _drops.Length; i++)
        {
            var b = World.CreateBody(AVec.Zero, 0f, BodyType.Dynamic);
            b.LinearDamping = o.Drag / (1f + Dt * o.Drag);
            b.AngularDamping = 0.05f / (1f + Dt * 0.05f);
            b.IgnoreCCD = true;
            var f = new Fixture(new CircleShape(o.ParticleRadius, 1f)) { Friction = 0.4f, Restitution = 0f };
            b.Add(f);
            // Pooled while waiting for the pour: out of the simulation, its fixture kept aside.
            b.Enabled = false;
            b.Remove(f);
            _drops[i] = b;
            _fixtures[i] = f;
        }
    }

    public World World { get; }
    public int Released => _released;

    /// <summary>Releases the particles due by <paramref name="count"/>.</summary>
    public void ReleaseUpTo(int count)
    {
        var o = _scene.Options;
        for (; _released < count; _released++)
        {
            var b = _drops[_released];
            var p = _scene.Releases[_released];
            var pos = new AVec(p.X, p.Y);
            b.SetTransform(ref pos, 0f);
            b.Awake = true;
            b.Enabled = true;
            b.Add(_fixtures[_released]);
            // Mass 1 whatever the radius, with the inertia scaled to match.
            b.ResetMassData();
            float derived = b.Mass, inertia = b.Inertia;
            b.Mass = 1f;
            if (derived > 0f && inertia > 0f) b.Inertia = inertia * (1f / derived);
            b.FixedRotation = false;
            b.LinearVelocity = new AVec(0f, -o.LaunchSpeed);
        }
    }

    public void Step()
    {
        // The same gate as the engine's step: the library's collision code keeps process-wide scratch state.
        lock (PhysicsGate.Lock)
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
            World.Step(Dt);
        }
    }

    public int AwakeCount() { int n = 0; foreach (var b in _drops) if (b.Enabled && b.Awake) n++; return n; }

    public ulong Hash() => PourScene.Hash(_drops.Select(b => new Vector2(b.Position.X, b.Position.Y)));
}

/// <summary>The pour scene built of engine objects: a pot object "Collider" with an edge collider, pooled drops.</summary>
public sealed class EnginePour
{
    private readonly PourScene _scene;
    private readonly GameObject[] _drops;
    private int _released;

    public EnginePour(PourScene scene, Engine? engine = null)
    {
        _scene = scene;
        Engine = engine ?? new Engine(new EngineOptions { Seed = scene.Options.Seed });
        var o = scene.Options;
        int water = Engine.Physics.NameToLayer("Water");
        var pot = Engine.CreateObject("Collider");
        pot.AddComponent<EdgeCollider2D>().Points = scene.PotOutline;
        var container = Engine.CreateObject("DropsWater");
        _drops = new GameObject[scene.Total];
        for (int i = 0; i < _drops.Length; i++)
        {
            var d = Engine.CreateObject("WaterDrop", container.Transform);
            d.Layer = water;
            d.Tag = "Metaball_liquid";
            var rb = d.AddComponent<Rigidbody2D>();
            rb.Drag = o.Drag;
            d.AddComponent<CircleCollider2D>().Radius = o.ParticleRadius;
            d.AddComponent<BenchDrop>();
            d.SetActive(false);
            _drops[i] = d;
        }
    }

    public Engine Engine { get; }
    public int Released => _released;

    public void ReleaseUpTo(int count)
    {
        var o = _scene.Options;
        for (; _released < count; _released++)
        {
            var d = _drops[_released];
            var p = _scene.Releases[_released];
            d.Transform.Position = new Vector3(p.X, p.Y, 0f);
            d.SetActive(true);
            d.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, -o.LaunchSpeed);
        }
    }

    /// <summary>One physics step as the frame loop runs it: the world step, then the contact callbacks.</summary>
    public void Step()
    {
        Engine.Physics.Step(RawPour.Dt);
        Engine.Physics.DispatchContacts();
    }

    public int AwakeCount() { int n = 0; foreach (var d in _drops) if (d.ActiveInHierarchy && d.GetComponent<Rigidbody2D>()!.IsAwake) n++; return n; }

    public ulong Hash() => PourScene.Hash(_drops.Select(d => new Vector2(d.Transform.Position.X, d.Transform.Position.Y)));

    /// <summary>Counts a drop the first time it touches an object named "Collider", and renames it so, as the liquid does.</summary>
    private sealed class BenchDrop : Component
    {
        private bool _counted;

        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            if (_counted || collision.GameObject.Name != "Collider") return;
            _counted = true;
            Name = "Collider";
        }
    }
}

/// <summary>
/// Pours the same scene into raw Aether and into the engine layer, and compares their step times (median, p99)
/// and allocations while pouring and once the pile has settled. Both get the same operations in the same order,
/// so they simulate the very same motion; their steps run in interleaved blocks (alternating which goes first) so
/// that the machine's load falls on both alike.
/// </summary>
public sealed class PhysicsBench
{
    public sealed record Variant(string Name, StepStats Pour, StepStats Settled, int Awake, ulong Hash);
    public sealed record Result(PourScene Scene, Variant Raw, Variant Engine);

    public static Result Run(PhysicsBenchOptions options)
    {
        // Warm both paths up on a smaller pour so that compilation does not land in the figures.
        var warm = new PhysicsBenchOptions { ParticlesPerSpout = Math.Min(options.ParticlesPerSpout, 150), SettleSteps = 50, MeasureSteps = 50, Seed = options.Seed + 1 };
        Run(new PourScene(warm), out _);
        return Run(new PourScene(options), out _);
    }

    private const int Block = 25;

    private static Result Run(PourScene scene, out int steps)
    {
        var raw = new RawPour(scene);
        var eng = new EnginePour(scene);
        var o = scene.Options;
        int pourSteps = scene.PourSteps(RawPour.Dt);
        var rawPour = new StepTimer(pourSteps);
        var engPour = new StepTimer(pourSteps);
        Interleave(0, pourSteps, i =>
        {
            raw.ReleaseUpTo(scene.ReleasedAfter(i, RawPour.Dt));
            rawPour.Begin(); raw.Step(); rawPour.End();
        }, i =>
        {
            eng.ReleaseUpTo(scene.ReleasedAfter(i, RawPour.Dt));
            engPour.Begin(); eng.Step(); engPour.End();
        });
        raw.ReleaseUpTo(scene.Total);
        eng.ReleaseUpTo(scene.Total);
        for (int i = 0; i < o.SettleSteps; i++) raw.Step();
        for (int i = 0; i < o.SettleSteps; i++) eng.Step();
        var rawSettled = new StepTimer(o.MeasureSteps);
        var engSettled = new StepTimer(o.MeasureSteps);
        Interleave(0, o.MeasureSteps, _ => { rawSettled.Begin(); raw.Step(); rawSettled.End(); },
            _ => { engSettled.Begin(); eng.Step(); engSettled.End(); });
        steps = pourSteps + o.SettleSteps + o.MeasureSteps;
        return new Result(scene,
            new Variant("raw Aether", rawPour.Stats(), rawSettled.Stats(), raw.AwakeCount(), raw.Hash()),
            new Variant("engine layer", engPour.Stats(), engSettled.Stats(), eng.AwakeCount(), eng.Hash()));
    }

    /// <summary>Runs steps from..to of both variants in blocks, alternating which block goes first.</summary>
    private static void Interleave(int from, int to, Action<int> raw, Action<int> eng)
    {
        for (int start = from, block = 0; start < to; start += Block, block++)
        {
            int end = Math.Min(to, start + Block);
            if ((block & 1) == 0)
            {
                for (int i = start; i < end; i++) raw(i);
                for (int i = start; i < end; i++) eng(i);
            }
            else
            {
                for (int i = start; i < end; i++) eng(i);
                for (int i = start; i < end; i++) raw(i);
            }
        }
    }

    /// <summary>Runs the benchmark and prints both variants and their ratio.</summary>
    public static int Main(int particlesPerSpout, TextWriter output)
    {
        var options = new PhysicsBenchOptions { ParticlesPerSpout = particlesPerSpout };
        var r = Run(options);
        var s = r.Scene;
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(ci, $"bench physics: {s.Total} particles (radius {options.ParticleRadius}) poured from two spouts every {options.PourInterval} s into a pot {s.Width:F2} x {s.Height:F2}, 50 Hz steps, continuous collision off"));
        foreach (var v in new[] { r.Raw, r.Engine })
        {
            output.WriteLine($"  {v.Name,-13} pouring: {v.Pour}");
            output.WriteLine($"  {v.Name,-13} settled: {v.Settled}; awake at the end {v.Awake}");
        }
        output.WriteLine(string.Create(ci, $"  ratio engine/raw: pouring median {Ratio(r.Engine.Pour.MedianMs, r.Raw.Pour.MedianMs):F3}, p99 {Ratio(r.Engine.Pour.P99Ms, r.Raw.Pour.P99Ms):F3}; settled median {Ratio(r.Engine.Settled.MedianMs, r.Raw.Settled.MedianMs):F3}, p99 {Ratio(r.Engine.Settled.P99Ms, r.Raw.Settled.P99Ms):F3}"));
        output.WriteLine($"  final positions {(r.Raw.Hash == r.Engine.Hash ? "identical" : "differ")} (raw {r.Raw.Hash:X16}, engine {r.Engine.Hash:X16})");
        return 0;
    }

    private static double Ratio(double a, double b) => b > 0 ? a / b : double.NaN;
}
