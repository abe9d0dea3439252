using System.Globalization;
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Rillo;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Brewzle.Bench;

/// <summary>Settings of the pour benchmark.</summary>
public sealed class PhysicsBenchOptions
{
    /// <summary>Drops released by each of the two spouts (the size of each spout's pool).</summary>
    public int ParticlesPerSpout { get; init; } = 100;
    public int Seed { get; init; } = 12345;
    /// <summary>Index of the game's pot poured into.</summary>
    public int Pot { get; init; }
    /// <summary>Steps run after the last release before the settled window is measured.</summary>
    public int SettleSteps { get; init; } = 150;
    /// <summary>Steps measured once the pile has settled.</summary>
    public int MeasureSteps { get; init; } = 300;
}

/// <summary>A body of the library as it stands before a step, to be copied into another world.</summary>
public sealed class BodyState
{
    private readonly BodyType _type;
    private readonly AVec _position, _velocity;
    private readonly float _rotation, _angularVelocity, _mass, _inertia, _linearDamping, _angularDamping, _sleepTime;
    private readonly bool _fixedRotation, _ignoreGravity, _ignoreCcd, _bullet, _sleepingAllowed, _awake;
    private readonly (Shape Shape, float Friction, float Restitution, bool Sensor, Category Categories, Category CollidesWith, short Group, FrictionCombine2D Rule)[] _fixtures;

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_sleepTime")]
    private static extern ref float SleepTime(Body body);

    public BodyState(Body b)
    {
        _type = b.BodyType;
        _position = b.Position;
        _rotation = b.Rotation;
        _velocity = b.LinearVelocity;
        _angularVelocity = b.AngularVelocity;
        _mass = b.Mass;
        _inertia = b.Inertia;
        _linearDamping = b.LinearDamping;
        _angularDamping = b.AngularDamping;
        _fixedRotation = b.FixedRotation;
        _ignoreGravity = b.IgnoreGravity;
        _ignoreCcd = b.IgnoreCCD;
        _bullet = b.IsBullet;
        _sleepingAllowed = b.SleepingAllowed;
        _awake = b.Awake;
        _sleepTime = SleepTime(b);
        _fixtures = b.FixtureList.Select(f => (f.Shape.Clone(), f.Friction, f.Restitution, f.IsSensor, f.CollisionCategories, f.CollidesWith, f.CollisionGroup,
            f.Tag is Collider2D c ? c.frictionCombine : FrictionCombine2D.Mean)).ToArray();
    }

    /// <summary>The copy in <paramref name="world"/>; each fixture's tag is its friction rule.</summary>
    public Body CreateIn(World world)
    {
        var b = world.CreateBody(_position, _rotation, _type);
        b.SleepingAllowed = _sleepingAllowed;
        b.FixedRotation = _fixedRotation;
        b.IgnoreGravity = _ignoreGravity;
        b.IsBullet = _bullet;
        b.IgnoreCCD = _ignoreCcd;
        b.LinearDamping = _linearDamping;
        b.AngularDamping = _angularDamping;
        foreach (var f in _fixtures)
        {
            var nf = b.CreateFixture(f.Shape.Clone());
            nf.IsSensor = f.Sensor;
            nf.Friction = f.Friction;
            nf.Restitution = f.Restitution;
            nf.CollisionCategories = f.Categories;
            nf.CollidesWith = f.CollidesWith;
            nf.CollisionGroup = f.Group;
            nf.Tag = f.Rule;
        }
        if (_type == BodyType.Dynamic)
        {
            b.Mass = _mass;
            if (_inertia > 0f) b.Inertia = _inertia;
        }
        if (_type != BodyType.Static)
        {
            b.LinearVelocity = _velocity;
            b.AngularVelocity = _angularVelocity;
        }
        b.Awake = _awake;
        SleepTime(b) = _sleepTime;
        return b;
    }
}

/// <summary>What a copy on the bare library needs to pour what the game poured: its bodies as they were made, and the drags the game changed.</summary>
public sealed class PourLog
{
    /// <summary>The pot's bodies, in the order the game's world holds them.</summary>
    public List<BodyState> Pot { get; } = new();
    /// <summary>Each drop's body as it left its spout, before the step of that index.</summary>
    public List<(int Step, int Drop, BodyState Body)> Releases { get; } = new();
    /// <summary>A drop's damping as the game set it after the step of that index.</summary>
    public List<(int Step, int Drop, float Linear, float Angular)> Drags { get; } = new();
}

/// <summary>
/// The game's pour on a bare engine stepped without frames: the game's pot (<see cref="LevelBuilder.BuildPot"/>) under
/// the level's two spouts (<see cref="LevelSpout"/>, pools copied from the level's drop template), released by the
/// spouts' own pour (<see cref="Rillo_Spawner.PourNext"/>) at the pour rate (<see cref="Rillo_Spawner.PourInterval"/>),
/// and physics steps as the frame loop runs them: the world step, then the contact callbacks, in which a drop counts
/// itself on its first landing and lets go of its drag. It keeps the <see cref="PourLog"/> a copy on the bare library
/// pours from.
/// </summary>
public sealed class GamePour
{
    public const float Dt = 0.02f;
    private readonly MetaballParticleClass[] _drops;
    private readonly (float Linear, float Angular)[] _drags;
    private int _steps;

    public GamePour(PhysicsBenchOptions options)
    {
        Options = options;
        Engine = new Engine(new EngineOptions { Seed = options.Seed });
        var e = Engine;
        var level = e.CreateObject("GamePour");
        Pot = PotDesigns.Get(options.Pot);
        LevelBuilder.BuildPot(e, level.Transform, "Pot", Pot, new Vector3(0, LevelBuilder.PotY, 0));
        foreach (Body b in e.Physics.world.BodyList) Log.Pot.Add(new BodyState(b));
        // Where the level's spouts pour from once its pipes have slid in.
        var at = new Vector3(LevelBuilder.SpoutX, LevelBuilder.SpoutY - 0.15f, 0);
        Left = LevelSpout.Build(e, "FirstPotionSpawner", at with { X = -at.X }, options.ParticlesPerSpout, parent: level.Transform);
        Right = LevelSpout.Build(e, "SecondPotionSpawner", at, options.ParticlesPerSpout, parent: level.Transform);
        _drops = Left.WaterDropsObjects.Concat(Right.WaterDropsObjects).ToArray();
        _drags = new (float, float)[_drops.Length];
    }

    public PhysicsBenchOptions Options { get; }
    public Engine Engine { get; }
    public PotDesign Pot { get; }
    public Rillo_Spawner Left { get; }
    public Rillo_Spawner Right { get; }
    public PourLog Log { get; } = new();
    public int Total => _drops.Length;
    public int Released => Left.currIndex + Right.currIndex;

    /// <summary>Steps until the last release.</summary>
    public int PourSteps => (int)Math.Ceiling((Options.ParticlesPerSpout - 1) * Rillo_Spawner.PourInterval / Dt) + 1;

    /// <summary>Releases what each spout has poured by the start of step <paramref name="step"/>: one drop at once, then one a pour interval.</summary>
    public void Release(int step)
    {
        int due = Math.Min(Options.ParticlesPerSpout, (int)Math.Floor(step * (double)Dt / Rillo_Spawner.PourInterval + 1e-9) + 1);
        while (Left.currIndex < due)
        {
            Poured(step, 0, Left.currIndex, Left.PourNext());
            Poured(step, Options.ParticlesPerSpout, Right.currIndex, Right.PourNext());
        }
    }

    /// <summary>Releases every drop left.</summary>
    public void ReleaseAll() => Release(PourSteps);

    private void Poured(int step, int offset, int index, MetaballParticleClass? p)
    {
        if (p?.rb?.body is not { } b) return;
        Log.Releases.Add((step, offset + index, new BodyState(b)));
        _drags[offset + index] = (b.LinearDamping, b.AngularDamping);
    }

    /// <summary>One physics step and its contact callbacks.</summary>
    public void Step()
    {
        Engine.Physics.Simulate(Dt);
        for (int i = 0; i < _drops.Length; i++)
        {
            if (_drops[i].rb?.body is not { } b) continue;
            var now = (b.LinearDamping, b.AngularDamping);
            if (now == _drags[i]) continue;
            _drags[i] = now;
            Log.Drags.Add((_steps, i, now.LinearDamping, now.AngularDamping));
        }
        _steps++;
    }

    public int AwakeCount() => _drops.Count(p => p.rb?.body is { Enabled: true, Awake: true });

    public ulong Hash() => PourHash.Of(_drops.Select(p => p.rb?.body is { } b ? new Vector2(b.Position.X, b.Position.Y) : Vector2.Zero));
}

/// <summary>An order-sensitive hash of positions (bit exact).</summary>
public static class PourHash
{
    public static ulong Of(IEnumerable<Vector2> positions)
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

/// <summary>
/// The same pour on the bare library, as a game without our engine layer would write it: a copy of the pot's bodies,
/// each drop copied from the game's as it left its spout, the pot's friction rule (the larger of the two frictions)
/// applied when a contact starts, and the drags the game changed replayed after the same step.
/// </summary>
public sealed class RawPour
{
    private readonly PourLog _log;
    private readonly Body?[] _drops;
    private int _steps, _nextRelease, _nextDrag;

    public RawPour(PourLog log, int drops)
    {
        _log = log;
        World = new World(new AVec(0f, -9.81f));
        World.ContactManager.BeginContact = CombineFriction;
        foreach (var b in log.Pot) b.CreateIn(World);
        _drops = new Body?[drops];
    }

    public World World { get; }

    /// <summary>The pot's rule, as the engine layer applies it when a contact starts.</summary>
    private static bool CombineFriction(Contact c)
    {
        var a = c.FixtureA.Tag is FrictionCombine2D ra ? ra : FrictionCombine2D.Mean;
        var b = c.FixtureB.Tag is FrictionCombine2D rb ? rb : FrictionCombine2D.Mean;
        if (Physics2D.CombinedFriction(a, c.FixtureA.Friction, b, c.FixtureB.Friction) is float f) c.Friction = f;
        return true;
    }

    /// <summary>Makes the drops the game released before the next step.</summary>
    public void Release()
    {
        var releases = _log.Releases;
        for (; _nextRelease < releases.Count && releases[_nextRelease].Step <= _steps; _nextRelease++)
            _drops[releases[_nextRelease].Drop] = releases[_nextRelease].Body.CreateIn(World);
    }

    /// <summary>One step (after <see cref="Release"/>), then the drags the game set after it.</summary>
    public void Step()
    {
        // The same gate as the engine's step: the library's collision code keeps process-wide scratch state.
        lock (PhysicsGate.Lock)
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
            World.Step(GamePour.Dt);
        }
        var drags = _log.Drags;
        for (; _nextDrag < drags.Count && drags[_nextDrag].Step <= _steps; _nextDrag++)
        {
            var (_, drop, linear, angular) = drags[_nextDrag];
            if (_drops[drop] is not { } b) continue;
            b.LinearDamping = linear;
            b.AngularDamping = angular;
        }
        _steps++;
    }

    public int AwakeCount() => _drops.Count(b => b is { Enabled: true, Awake: true });

    public ulong Hash() => PourHash.Of(_drops.Select(b => b is null ? Vector2.Zero : new Vector2(b.Position.X, b.Position.Y)));
}

/// <summary>
/// Pours the game's drops into the game's pot through the engine layer and, from the log of a first pour, on the bare
/// library, and compares their step times (median, p99) and allocations while pouring and once the pile has settled.
/// Both get the same bodies and the same changes in the same order, so they move the very same way; their steps run in
/// interleaved blocks (alternating which goes first) so that the machine's load falls on both alike.
/// </summary>
public static class PhysicsBench
{
    public sealed record Variant(string Name, StepStats Pour, StepStats Settled, int Awake, ulong Hash);
    public sealed record Result(GamePour Pour, Variant Raw, Variant Engine, bool Repeatable);

    public static Result Run(PhysicsBenchOptions options)
    {
        // Warm both paths up on a smaller pour so that compilation does not land in the figures.
        var warm = new PhysicsBenchOptions { ParticlesPerSpout = Math.Min(options.ParticlesPerSpout, 60), SettleSteps = 50, MeasureSteps = 50, Seed = options.Seed + 1, Pot = options.Pot };
        Measure(warm);
        return Measure(options);
    }

    private const int Block = 25;

    /// <summary>Pours once for the log, then times the game's pour again beside the copy.</summary>
    private static Result Measure(PhysicsBenchOptions o)
    {
        var first = new GamePour(o);
        int pourSteps = first.PourSteps, total = pourSteps + o.SettleSteps + o.MeasureSteps;
        for (int i = 0; i < total; i++)
        {
            if (i < pourSteps) first.Release(i);
            else first.ReleaseAll();
            first.Step();
        }

        var eng = new GamePour(o);
        var raw = new RawPour(first.Log, first.Total);
        var rawPour = new StepTimer(pourSteps);
        var engPour = new StepTimer(pourSteps);
        Interleave(0, pourSteps, _ => { raw.Release(); rawPour.Begin(); raw.Step(); rawPour.End(); },
            i => { eng.Release(i); engPour.Begin(); eng.Step(); engPour.End(); });
        raw.Release();
        for (int i = 0; i < o.SettleSteps; i++) raw.Step();
        eng.ReleaseAll();
        for (int i = 0; i < o.SettleSteps; i++) eng.Step();
        var rawSettled = new StepTimer(o.MeasureSteps);
        var engSettled = new StepTimer(o.MeasureSteps);
        Interleave(0, o.MeasureSteps, _ => { rawSettled.Begin(); raw.Step(); rawSettled.End(); },
            _ => { engSettled.Begin(); eng.Step(); engSettled.End(); });
        return new Result(eng,
            new Variant("raw Aether", rawPour.Stats(), rawSettled.Stats(), raw.AwakeCount(), raw.Hash()),
            new Variant("engine layer", engPour.Stats(), engSettled.Stats(), eng.AwakeCount(), eng.Hash()),
            first.Hash() == eng.Hash());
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
    public static int Print(int particlesPerSpout, TextWriter output)
    {
        Game.GameStatics.Reset();
        var options = new PhysicsBenchOptions { ParticlesPerSpout = particlesPerSpout };
        var r = Run(options);
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(ci, $"bench physics: {r.Pour.Total} drops of the game (radius {LevelBuilder.ParticleRadius}) poured from the level's two spouts every {Rillo_Spawner.PourInterval} s into the {r.Pour.Pot.Title} ({2 * r.Pour.Pot.OpeningHalfWidth:F2} wide at the rim), 50 Hz steps, continuous collision off"));
        foreach (var v in new[] { r.Raw, r.Engine })
        {
            output.WriteLine($"  {v.Name,-13} pouring: {v.Pour}");
            output.WriteLine($"  {v.Name,-13} settled: {v.Settled}; awake at the end {v.Awake}");
        }
        output.WriteLine(string.Create(ci, $"  ratio engine/raw: pouring median {Ratio(r.Engine.Pour.MedianMs, r.Raw.Pour.MedianMs):F3}, p99 {Ratio(r.Engine.Pour.P99Ms, r.Raw.Pour.P99Ms):F3}; settled median {Ratio(r.Engine.Settled.MedianMs, r.Raw.Settled.MedianMs):F3}, p99 {Ratio(r.Engine.Settled.P99Ms, r.Raw.Settled.P99Ms):F3}"));
        output.WriteLine($"  final positions {(r.Raw.Hash == r.Engine.Hash ? "identical" : "differ")} (raw {r.Raw.Hash:X16}, engine {r.Engine.Hash:X16}); the game's pour {(r.Repeatable ? "repeats" : "does not repeat")} bit for bit");
        return 0;
    }

    private static double Ratio(double a, double b) => b > 0 ? a / b : double.NaN;
}
