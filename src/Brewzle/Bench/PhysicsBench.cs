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
    /// <summary>Steps run after the last release before the settled window is measured.</summary>
    public int SettleSteps { get; init; } = 250;
    /// <summary>Whether drops that lie still come to rest (deep under the top while pouring, anywhere under it once the pour is over), as in the game (<see cref="Rigidbody2D.RestWhenStill"/>); off, every drop is solved every step.</summary>
    public bool Rest { get; init; } = true;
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
/// The game's pour on a bare engine stepped without frames: a vessel that holds the whole pour (<see cref="BenchVessel"/>) under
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
        // Where the level's spouts pour from once its pipes have slid in, over a vessel that holds the whole pour.
        var at = new Vector3(LevelBuilder.SpoutX, LevelBuilder.SpoutY - 0.15f, 0);
        Vessel = BenchVessel.Build(e, level.Transform, 2 * options.ParticlesPerSpout, at.Y, LevelBuilder.PotY + PotDesigns.Get(0).InnerBottom);
        foreach (Body b in e.Physics.world.BodyList) Log.Pot.Add(new BodyState(b));
        Left = LevelSpout.Build(e, "FirstPotionSpawner", at with { X = -at.X }, options.ParticlesPerSpout, parent: level.Transform);
        Right = LevelSpout.Build(e, "SecondPotionSpawner", at, options.ParticlesPerSpout, parent: level.Transform);
        _drops = Left.WaterDropsObjects.Concat(Right.WaterDropsObjects).ToArray();
        // As in the level: while a spout pours only the deep part of the pile may rest, anywhere under the surface once
        // the pour has stopped; off, every drop stays in the solve.
        if (options.Rest) Rillo_Spawner.LetPileRest(e, true);
        else
            foreach (var p in _drops)
                if (p.rb != null) p.rb.RestWhenStill = false;
        _drags = new (float, float)[_drops.Length];
    }

    public PhysicsBenchOptions Options { get; }
    public Engine Engine { get; }
    public BenchVessel Vessel { get; }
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

    /// <summary>Releases every drop left; the pour is over, and the pile may rest (when the options let it).</summary>
    public void ReleaseAll()
    {
        Release(PourSteps);
        if (Options.Rest && !_poured) Rillo_Spawner.LetPileRest(Engine, false);
        _poured = true;
    }

    private bool _poured;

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

    public int AwakeCount() => _drops.Count(p => p.rb?.body is { Enabled: true, Awake: true, BodyType: BodyType.Dynamic });

    public int RestingCount() => _drops.Count(p => p.rb is { IsResting: true });

    /// <summary>Released drops that lie inside the vessel.</summary>
    public int Inside() => _drops.Count(p => p.Active && p.rb?.body is { Enabled: true } b && Vessel.Holds(new Vector2(b.Position.X, b.Position.Y)));

    /// <summary>The first drop's body: what the game's drop is made of.</summary>
    public Body? SampleDrop => Array.Find(_drops, p => p.rb?.body != null)?.rb?.body;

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

    public int AwakeCount() => _drops.Count(b => b is { Enabled: true, Awake: true, BodyType: BodyType.Dynamic });

    public int Inside(BenchVessel vessel) => _drops.Count(b => b is { Enabled: true } && vessel.Holds(new Vector2(b.Position.X, b.Position.Y)));

    public ulong Hash() => PourHash.Of(_drops.Select(b => b is null ? Vector2.Zero : new Vector2(b.Position.X, b.Position.Y)));
}

/// <summary>
/// Pours the game's drops into a vessel that holds them all, three ways: on the bare library from the log of a first
/// pour, through the engine layer with every drop left dynamic (the same bodies and the same changes in the same order,
/// so they move the very same way as the bare library's), and through the engine layer as the game runs it (drops that
/// lie still come to rest). It compares their step times (mean, median, p99) and allocations while pouring and once the
/// pile has settled; their steps run in interleaved blocks (rotating which goes first) so that the machine's load falls
/// on all alike.
/// </summary>
public static class PhysicsBench
{
    public sealed record Variant(string Name, StepStats Pour, StepStats Settled, int Awake, int Resting, int Inside, int Contacts, int Touching, ulong Hash);
    public sealed record Result(GamePour Pour, Variant Raw, Variant Engine, Variant Game, bool Repeatable, string Drop);

    /// <summary>Box2D v3's figures for the same scene (one thread, 4 substeps, 50 Hz), by drops in all: pour, awake pile (ms per step).</summary>
    public static readonly IReadOnlyDictionary<int, (double Pour, double Pile)> Box2D = new Dictionary<int, (double, double)>
    {
        [200] = (0.09, 0.18), [1000] = (0.49, 0.58), [2000] = (1.03, 1.95),
    };

    /// <summary>Drops per spout measured when no size is asked: 200, 1,000 and 2,000 drops in all.</summary>
    public static readonly int[] DefaultSizes = { 100, 500, 1000 };

    public static Result Run(PhysicsBenchOptions options)
    {
        // Warm every path up on a smaller pour so that compilation does not land in the figures.
        var warm = new PhysicsBenchOptions { ParticlesPerSpout = Math.Min(options.ParticlesPerSpout, 60), SettleSteps = 60, MeasureSteps = 50, Seed = options.Seed + 1 };
        Measure(warm);
        return Measure(options);
    }

    private const int Block = 25;

    /// <summary>Pours once for the log, then times the three pours side by side.</summary>
    private static Result Measure(PhysicsBenchOptions o)
    {
        var dynamicOnly = new PhysicsBenchOptions { ParticlesPerSpout = o.ParticlesPerSpout, Seed = o.Seed, SettleSteps = o.SettleSteps, MeasureSteps = o.MeasureSteps, Rest = false };
        var first = new GamePour(dynamicOnly);
        int pourSteps = first.PourSteps, total = pourSteps + o.SettleSteps + o.MeasureSteps;
        for (int i = 0; i < total; i++)
        {
            if (i < pourSteps) first.Release(i);
            else first.ReleaseAll();
            first.Step();
        }

        var eng = new GamePour(dynamicOnly);
        var game = new GamePour(o);
        var raw = new RawPour(first.Log, first.Total);
        var rawPour = new StepTimer(pourSteps);
        var engPour = new StepTimer(pourSteps);
        var gamePour = new StepTimer(pourSteps);
        Interleave(0, pourSteps,
            _ => { raw.Release(); rawPour.Begin(); raw.Step(); rawPour.End(); },
            i => { eng.Release(i); engPour.Begin(); eng.Step(); engPour.End(); },
            i => { game.Release(i); gamePour.Begin(); game.Step(); gamePour.End(); });
        raw.Release();
        eng.ReleaseAll();
        game.ReleaseAll();
        for (int i = 0; i < o.SettleSteps; i++) { raw.Step(); eng.Step(); game.Step(); }
        var rawSettled = new StepTimer(o.MeasureSteps);
        var engSettled = new StepTimer(o.MeasureSteps);
        var gameSettled = new StepTimer(o.MeasureSteps);
        Interleave(0, o.MeasureSteps,
            _ => { rawSettled.Begin(); raw.Step(); rawSettled.End(); },
            _ => { engSettled.Begin(); eng.Step(); engSettled.End(); },
            _ => { gameSettled.Begin(); game.Step(); gameSettled.End(); });
        return new Result(game,
            new Variant("raw Aether", rawPour.Stats(), rawSettled.Stats(), raw.AwakeCount(), 0, raw.Inside(game.Vessel), raw.World.ContactCount, Touching(raw.World), raw.Hash()),
            new Variant("engine, all dynamic", engPour.Stats(), engSettled.Stats(), eng.AwakeCount(), eng.RestingCount(), eng.Inside(), eng.Engine.Physics.world.ContactCount, Touching(eng.Engine.Physics.world), eng.Hash()),
            new Variant("engine, the game's", gamePour.Stats(), gameSettled.Stats(), game.AwakeCount(), game.RestingCount(), game.Inside(), game.Engine.Physics.world.ContactCount, Touching(game.Engine.Physics.world), game.Hash()),
            first.Hash() == eng.Hash(), DropDescription(eng.SampleDrop));
    }

    /// <summary>What the game's drop is made of, read from its body in the world.</summary>
    private static string DropDescription(Body? d)
    {
        var f = d?.FixtureList.Count > 0 ? d.FixtureList[0] : null;
        return string.Create(CultureInfo.InvariantCulture,
            $"circle radius {(f?.Shape as nkast.Aether.Physics2D.Collision.Shapes.CircleShape)?.Radius ?? float.NaN:0.###}, friction {f?.Friction ?? float.NaN}, restitution {f?.Restitution ?? float.NaN}, fixed rotation {d?.FixedRotation}, mass {d?.Mass ?? float.NaN:0.####}");
    }

    private static int Touching(World w)
    {
        int n = 0;
        foreach (var c in w.ContactList)
            if (c.IsTouching) n++;
        return n;
    }

    /// <summary>Runs steps from..to of each variant in blocks, rotating which goes first.</summary>
    private static void Interleave(int from, int to, params Action<int>[] variants)
    {
        for (int start = from, block = 0; start < to; start += Block, block++)
        {
            int end = Math.Min(to, start + Block);
            for (int k = 0; k < variants.Length; k++)
            {
                var run = variants[(block + k) % variants.Length];
                for (int i = start; i < end; i++) run(i);
            }
        }
    }

    /// <summary>Runs the benchmark at each size and prints the variants, their ratios to the bare library and to Box2D's figures.</summary>
    public static int Print(int? particlesPerSpout, TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        int failed = 0;
        bool header = true;
        foreach (int perSpout in particlesPerSpout is int n ? new[] { n } : DefaultSizes)
        {
            Game.GameStatics.Reset();
            var r = Run(new PhysicsBenchOptions { ParticlesPerSpout = perSpout });
            var v = r.Pour.Vessel;
            if (header)
            {
                header = false;
                output.WriteLine(string.Create(ci, $"bench physics: the game's drop ({r.Drop}, drag {Rillo_Spawner.PourDrag} until it first lands, then none) poured from the level's two spouts every {Rillo_Spawner.PourInterval} s into a vessel sized to hold them all; 50 Hz steps, continuous collision off"));
                output.WriteLine("  Box2D v3 figures: same scene, one thread, 4 substeps, 50 Hz (pour / awake pile, ms per step)");
            }
            output.WriteLine(string.Create(ci, $"{r.Pour.Total} drops: vessel {2 * v.HalfWidth:F1} wide, floor at {v.FloorY:F2}, rim at {v.RimY:F2}; pour {r.Pour.PourSteps} steps, settled measured {r.Engine.Settled.Steps} steps from {r.Pour.Options.SettleSteps} steps after the last release"));
            Box2D.TryGetValue(r.Pour.Total, out var box);
            foreach (var x in new[] { r.Raw, r.Engine, r.Game })
            {
                output.WriteLine(string.Create(ci, $"  {x.Name,-20} pouring: {Line(x.Pour, r.Raw.Pour, box.Pour)}"));
                output.WriteLine(string.Create(ci, $"  {x.Name,-20} settled: {Line(x.Settled, r.Raw.Settled, box.Pile)}"));
                output.WriteLine(string.Create(ci, $"  {x.Name,-20} at the end: {x.Inside} of {r.Pour.Total} inside, {x.Awake} awake, {x.Resting} resting; {x.Contacts} contacts, {x.Touching} touching"));
                if (x.Inside != r.Pour.Total)
                {
                    output.WriteLine($"  FAILED: {x.Name}: only {x.Inside} of {r.Pour.Total} drops are inside the vessel");
                    failed++;
                }
            }
            output.WriteLine($"  final positions of the bare library and the engine with every drop dynamic {(r.Raw.Hash == r.Engine.Hash ? "identical" : "differ")} (raw {r.Raw.Hash:X16}, engine {r.Engine.Hash:X16}); the engine's pour {(r.Repeatable ? "repeats" : "does not repeat")} bit for bit");
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>A phase's figures with their ratios to the bare library's and to Box2D's (when known).</summary>
    private static string Line(StepStats s, StepStats raw, double box2D)
    {
        var ci = CultureInfo.InvariantCulture;
        string line = string.Create(ci, $"mean {s.MeanMs:F3}, p50 {s.MedianMs:F3}, p99 {s.P99Ms:F3} ms, {s.BytesPerStep:F0} B/step; x raw Aether: mean {Ratio(s.MeanMs, raw.MeanMs):F2}, p50 {Ratio(s.MedianMs, raw.MedianMs):F2}");
        if (box2D > 0) line += string.Create(ci, $"; x Box2D ({box2D:F2} ms): mean {s.MeanMs / box2D:F2}, p50 {s.MedianMs / box2D:F2}, p99 {s.P99Ms / box2D:F2}");
        return line;
    }

    private static double Ratio(double a, double b) => b > 0 ? a / b : double.NaN;
}
