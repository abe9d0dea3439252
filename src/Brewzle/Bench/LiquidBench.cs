using System.Diagnostics;
using System.Globalization;
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Platform.Raylib;
using nkast.Aether.Physics2D.Dynamics;
using Rillo;

namespace Brewzle.Bench;

/// <summary>
/// <c>--bench liquid [--particles N]</c>: the real level (main scene, level 1) with N particles in each spout's
/// pool. The level's pot makes way for a vessel that holds both pools (<see cref="BenchVessel"/>; the level's freezing
/// trigger moves to its floor, the overflow is off); both potions are poured through their spouts into it. Every physics
/// step of the game is timed, and beside it a copy of the same world on the bare physics library (no engine layer),
/// brought to the game's state at the end of the frame before, is stepped once, so both step the same scene in the same
/// run. Once the pile has settled the bench times it twice, with the frames and their managed allocations: as the game
/// runs it (its freezing trigger and resting drops), then with every drop made dynamic again and left so (the solver's
/// own cost). It checks that every drop is inside the vessel at the end. Headless with <c>--headless</c>, else in the window.
/// </summary>
public static class LiquidBench
{
    private const float SettleSeconds = 3f, DynamicSettleSeconds = 2f;
    private const int MeasuredFrames = 600;
    /// <summary>
    /// Wall-clock seconds without a method compiled that the settled measurement waits for (at most
    /// <see cref="WarmLimitSeconds"/>). Headless, the pour and the settling take a second or two of real time, less
    /// than the JIT needs to bring the hot methods to their optimised tier; a game that has run for a while steps
    /// optimised code, and the engine's code and the library's are not optimised at the same moment.
    /// </summary>
    private const double JitQuietSeconds = 1.0, WarmLimitSeconds = 30.0;
    /// <summary>Steps after which the copy's step moves from before the game's step to after it, and back.</summary>
    private const int Block = 25;

    /// <summary>Drives the pour and times the game's physics steps, the copy's steps and the frames.</summary>
    private sealed class Driver : Component
    {
        public Gameplay? gp;
        public BenchVessel? vessel;
        public float pourStarted = -1f, pourEnded = -1f, releasedAt = -1f;
        public bool done;
        /// <summary>The settled phase being measured: 0 as the game runs it, 1 with every drop dynamic.</summary>
        public int phase;
        public readonly Phase[] phases = { new(), new() };
        public bool warming;
        public double warmedSeconds = -1;
        public bool jitQuiet;
        public double warmLimit = WarmLimitSeconds;
        private long _warmStart, _lastJitChange, _jitCount = -1;
        public StepTimer pourGame = null!, pourRaw = null!;
        public Shadow? shadow;
        private bool _measuring, _stepOpen;
        private long _lastStamp, _lastBytes;

        private StepTimer? GameTimer => _measuring ? phases[phase].game : pourEnded < 0f && pourStarted >= 0f ? pourGame : null;
        private StepTimer? RawTimer => _measuring ? phases[phase].raw : pourEnded < 0f && pourStarted >= 0f ? pourRaw : null;
        private bool CopyFirst => (Engine.Physics.StepCount / Block & 1) == 0;

        protected override void Start() => StartRoutine(AfterSteps());

        protected override void FixedUpdate()
        {
            if (gp == null || done) return;
            shadow ??= new Shadow(Engine.Physics.world);
            // Normally taken at the end of the last frame; a second step in one frame takes it here.
            if (!shadow.Synced) shadow.Sync(Engine.Physics.world);
            if (CopyFirst) shadow.Step(RawTimer);
            GameTimer?.Begin();
            _stepOpen = GameTimer != null;
        }

        /// <summary>False until no method has been compiled for <see cref="JitQuietSeconds"/>; the frames meanwhile
        /// pause a millisecond each, so that the background compiler gets the time at little game time.</summary>
        private bool WarmedUp()
        {
            long now = Stopwatch.GetTimestamp();
            if (!warming)
            {
                warming = true;
                _warmStart = _lastJitChange = now;
            }
            long count = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (count != _jitCount)
            {
                _jitCount = count;
                _lastJitChange = now;
            }
            jitQuiet = Stopwatch.GetElapsedTime(_lastJitChange, now).TotalSeconds >= JitQuietSeconds;
            double waited = Stopwatch.GetElapsedTime(_warmStart, now).TotalSeconds;
            if (!jitQuiet && waited < warmLimit)
            {
                Thread.Sleep(1);
                return false;
            }
            warming = false;
            warmedSeconds = waited;
            return true;
        }

        // Resumed after each physics step and its contact callbacks.
        private IEnumerator<Wait> AfterSteps()
        {
            while (true)
            {
                yield return Wait.FixedStep;
                bool copyFirst = (Engine.Physics.StepCount - 1) / Block % 2 == 0;
                if (_stepOpen) { GameTimer?.End(); _stepOpen = false; }
                if (!copyFirst && shadow != null && !done) shadow.Step(RawTimer);
            }
        }

        // The copy takes the game's state once the frame's work is done, so that both worlds come to their next
        // step after the frame has been drawn, as a game on the bare library would.
        protected override void LateUpdate()
        {
            if (shadow != null && !done) shadow.Sync(Engine.Physics.world);
        }

        protected override void Update()
        {
            long stamp = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
            if (_measuring)
            {
                // The copy's work in this frame is not the game's.
                var ph = phases[phase];
                ph.frames[ph.frameCount] = (stamp - _lastStamp - shadow!.Ticks) * 1000.0 / Stopwatch.Frequency;
                ph.frameBytes[ph.frameCount] = bytes - _lastBytes - shadow.Bytes;
                if (++ph.frameCount == ph.frames.Length) EndPhase();
                shadow.Ticks = shadow.Bytes = 0;
                _lastStamp = Stopwatch.GetTimestamp();
                _lastBytes = GC.GetAllocatedBytesForCurrentThread();
                return;
            }
            if (done) return;
            gp ??= Gameplay.instance is { IsDestroyed: false } g && g.GameObject.ActiveInHierarchy ? g : null;
            if (gp == null || Time.Time < 1.2f) return; // the pipes slide in
            if (pourStarted < 0f)
            {
                pourStarted = Time.Time;
                int pool = gp.potion[0].potionSpawner.totatDrops;
                int steps = (int)((pool * 0.06f + 1f) / Time.FixedDeltaTime);
                pourGame = new StepTimer(steps);
                pourRaw = new StepTimer(steps);
                vessel = PlaceVessel(Engine, 2 * pool);
            }
            if (phase == 1)
            {
                if (Time.Time < releasedAt + DynamicSettleSeconds) return;
                StartMeasuring();
                return;
            }
            bool pouring = false;
            foreach (var p in gp.potion)
            {
                bool more = p.potionSpawner.currIndex < p.potionSpawner.totatDrops;
                p.potionSpawner.SetPointState(more);
                pouring |= more;
            }
            if (pouring) return;
            if (pourEnded < 0f) pourEnded = Time.Time;
            if (Time.Time < pourEnded + SettleSeconds) return;
            if (!WarmedUp()) return;
            StartMeasuring();
        }

        private void StartMeasuring()
        {
            var ph = phases[phase];
            ph.awakeAtStart = AwakeBodies(Engine.Physics.world);
            ph.restingAtStart = Engine.Physics.RestingCount;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            _measuring = true;
            shadow!.Ticks = shadow.Bytes = 0;
            _lastStamp = Stopwatch.GetTimestamp();
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        private void EndPhase()
        {
            _measuring = false;
            var ph = phases[phase];
            ph.awakeAtEnd = AwakeBodies(Engine.Physics.world);
            ph.restingAtEnd = Engine.Physics.RestingCount;
            ph.inside = Inside();
            ph.frozen = Drops().Count(p => p.rb!.BodyType == RigidbodyType2D.Static);
            ph.contacts = Engine.Physics.world.ContactCount;
            if (phase == 1)
            {
                done = true;
                Engine.App.Quit();
                return;
            }
            // Every drop dynamic again, none left to rest: the pile as the solver sees it when nothing is taken out.
            foreach (var p in Drops())
            {
                if (p.rb == null) continue;
                p.rb.RestWhenStill = false;
                p.rb.BodyType = RigidbodyType2D.Dynamic;
                p.rb.WakeUp();
            }
            phase = 1;
            releasedAt = Time.Time;
        }

        public IEnumerable<MetaballParticleClass> Drops() => gp!.potion.SelectMany(p => p.potionSpawner.WaterDropsObjects);

        public int Inside() => Drops().Count(p => p.GameObject.ActiveInHierarchy && vessel!.Holds(new System.Numerics.Vector2(p.Transform.Position.X, p.Transform.Position.Y)));
    }

    /// <summary>Figures of one settled phase.</summary>
    private sealed class Phase
    {
        public readonly StepTimer game = new(MeasuredFrames * 4), raw = new(MeasuredFrames * 4);
        public readonly double[] frames = new double[MeasuredFrames];
        public readonly long[] frameBytes = new long[MeasuredFrames];
        public int frameCount, awakeAtStart, awakeAtEnd, restingAtStart, restingAtEnd, inside, frozen, contacts;
    }

    /// <summary>
    /// Puts the vessel for <paramref name="drops"/> drops where the level's pot stands (its floor at the pot's floor or
    /// deeper): the pot's inside, rims and overflow make way, and the freezing trigger moves to the vessel's floor with
    /// the height it has over the pot's.
    /// </summary>
    private static BenchVessel PlaceVessel(Engine e, int drops)
    {
        var pot = e.FindObjectOfType<GamePlayPot>()!;
        var design = pot.design ?? Game.Art.PotDesigns.Get(pot.index);
        float floor = pot.Transform.Position.Y + design.InnerBottom;
        foreach (var name in new[] { "Collider", "Rim", "OutOfFlow", "PotFront", "PotBack" })
            pot.Transform.Find(name)?.GameObject.SetActive(false);
        var vessel = BenchVessel.Build(e, pot.Transform.Parent, drops, LevelBuilder.SpoutY - 0.15f, floor);
        if (pot.Transform.Find("Optimizer") is { } optimizer && optimizer.GameObject.GetComponent<BoxCollider2D>() is { } box)
        {
            float h = box.Size.Y;
            box.Size = new System.Numerics.Vector2(2f * vessel.HalfWidth, h);
            optimizer.Position = new System.Numerics.Vector3(0f, vessel.FloorY + h / 2f, 0f);
        }
        return vessel;
    }

    /// <summary>
    /// A copy of the game's world on the bare library: every body with its fixtures, the game's triggers as the
    /// library's own sensors (what a game on the bare library would use; the copy has no callbacks). Before each of its
    /// steps it has taken the game world's state as it was before the game's step (bodies switched on or off, types,
    /// damping, placement, velocities, sleep and the time towards it).
    /// </summary>
    private sealed class Shadow
    {
        private sealed class Twin
        {
            public required Body Source, Copy;
            public Fixture[] SourceFixtures = Array.Empty<Fixture>();
            public bool[] Sensors = Array.Empty<bool>();
        }

        [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_sleepTime")]
        private static extern ref float SleepTime(Body body);

        private readonly World _world;
        private readonly List<Twin> _twins = new();
        private readonly HashSet<Body> _known = new();

        /// <summary>Time and managed bytes the copy has taken (taking the game's state and stepping) since last cleared.</summary>
        public long Ticks, Bytes;

        public Shadow(World source)
        {
            _world = new World(source.Gravity);
            Reconcile(source);
        }

        /// <summary>Copies bodies that joined the game's world (a particle's body is made when it is first poured) and drops those that left.</summary>
        private void Reconcile(World source)
        {
            for (int i = _twins.Count - 1; i >= 0; i--)
            {
                if (_twins[i].Source.World == source) continue;
                _world.Remove(_twins[i].Copy);
                _known.Remove(_twins[i].Source);
                _twins.RemoveAt(i);
            }
            foreach (Body b in source.BodyList)
            {
                if (!_known.Add(b)) continue;
                var twin = new Twin { Source = b, Copy = _world.CreateBody(b.Position, b.Rotation, b.BodyType) };
                CopyFixtures(twin);
                _twins.Add(twin);
            }
        }

        private static bool IsTrigger(Fixture f) => f.Tag is Collider2D { IsTrigger: true };

        private static void CopyFixtures(Twin t)
        {
            var c = t.Copy;
            while (c.FixtureList.Count > 0) c.Remove(c.FixtureList[0]);
            t.SourceFixtures = t.Source.FixtureList.ToArray();
            t.Sensors = Array.ConvertAll(t.SourceFixtures, IsTrigger);
            for (int i = 0; i < t.SourceFixtures.Length; i++)
            {
                var f = t.SourceFixtures[i];
                var nf = c.CreateFixture(f.Shape.Clone());
                nf.IsSensor = t.Sensors[i];
                nf.Friction = f.Friction;
                nf.Restitution = f.Restitution;
                nf.CollisionCategories = f.CollisionCategories;
                nf.CollidesWith = f.CollidesWith;
                nf.CollisionGroup = f.CollisionGroup;
            }
        }

        private static bool SameFixtures(Twin t)
        {
            var list = t.Source.FixtureList;
            if (list.Count != t.SourceFixtures.Length) return false;
            for (int i = 0; i < list.Count; i++)
                if (list[i] != t.SourceFixtures[i] || IsTrigger(list[i]) != t.Sensors[i]) return false;
            return true;
        }

        /// <summary>The game world's state has been taken since the copy's last step.</summary>
        public bool Synced { get; private set; }

        /// <summary>Steps once from the state last taken (timed when a timer is given).</summary>
        public void Step(StepTimer? timer)
        {
            long t0 = Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
            Synced = false;
            timer?.Begin();
            lock (PhysicsGate.Lock)
            {
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
                _world.Step(GamePour.Dt);
            }
            timer?.End();
            Ticks += Stopwatch.GetTimestamp() - t0;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }

        /// <summary>Takes the game world's state.</summary>
        public void Sync(World source)
        {
            long t0 = Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
            SyncFrom(source);
            Synced = true;
            Ticks += Stopwatch.GetTimestamp() - t0;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }

        private void SyncFrom(World source)
        {
            bool changed = source.BodyList.Count != _twins.Count;
            for (int i = 0; i < _twins.Count && !changed; i++) changed = _twins[i].Source.World != source;
            if (changed) Reconcile(source);
            foreach (var t in _twins)
            {
                var s = t.Source;
                var c = t.Copy;
                if (c.Enabled != s.Enabled) c.Enabled = s.Enabled;
                if (!s.Enabled) continue;
                if (!SameFixtures(t)) CopyFixtures(t);
                if (c.BodyType != s.BodyType) c.BodyType = s.BodyType;
                if (c.LinearDamping != s.LinearDamping) c.LinearDamping = s.LinearDamping;
                if (c.AngularDamping != s.AngularDamping) c.AngularDamping = s.AngularDamping;
                if (c.IgnoreGravity != s.IgnoreGravity) c.IgnoreGravity = s.IgnoreGravity;
                if (c.FixedRotation != s.FixedRotation) c.FixedRotation = s.FixedRotation;
                if (c.IgnoreCCD != s.IgnoreCCD) c.IgnoreCCD = s.IgnoreCCD;
                if (s.BodyType == BodyType.Dynamic && (c.Mass != s.Mass || c.Inertia != s.Inertia)) { c.Mass = s.Mass; c.Inertia = s.Inertia; }
                if (c.Position != s.Position || c.Rotation != s.Rotation) c.SetTransform(s.Position, s.Rotation);
                if (s.BodyType == BodyType.Static) continue;
                if (c.LinearVelocity != s.LinearVelocity) c.LinearVelocity = s.LinearVelocity;
                if (c.AngularVelocity != s.AngularVelocity) c.AngularVelocity = s.AngularVelocity;
                if (c.Awake != s.Awake) c.Awake = s.Awake;
                SleepTime(c) = SleepTime(s);
            }
        }
    }

    private static int AwakeBodies(World w)
    {
        int n = 0;
        foreach (Body b in w.BodyList)
            if (b.Enabled && b.BodyType == BodyType.Dynamic && b.Awake) n++;
        return n;
    }

    /// <param name="warmLimitSeconds">The longest wait for the compiler before the settled steps (tests keep it short).</param>
    public static int Run(CommandLine cl, TextWriter o, TextWriter err, double warmLimitSeconds = WarmLimitSeconds)
    {
        int pool = cl.Particles ?? LevelBuilder.PoolSize;
        var data = Directory.CreateTempSubdirectory("brewzle-bench-liquid-").FullName;
        try
        {
            Driver? driver = null;
            var options = new HostOptions
            {
                Seed = cl.Seed ?? 12345, DataFolder = data, Verbose = cl.Verbose, FirstScene = SceneCatalog.Main, AudioBackend = new NullAudioBackend(),
                BeforeFirstScene = e =>
                {
                    e.Prefs.SetInt("Restart", 1); // straight into level 1
                    var go = e.CreateObject("LiquidBench");
                    e.DontDestroyOnLoad(go);
                    driver = go.AddComponent<Driver>(d => d.warmLimit = warmLimitSeconds);
                },
            };
            if (cl.Headless)
            {
                using var host = new HeadlessHost(new BrewzleGame(), options);
                if (!SetPool(host.Engine, pool, err)) return 1;
                long limit = (long)((1.2f + pool * 0.06f + SettleSeconds + DynamicSettleSeconds + 60f) / host.FrameTime);
                // The frames that wait for the compiler do not count against the limit (the wait has its own).
                for (long i = 0; i < limit && !driver!.done; i++)
                {
                    host.Step();
                    if (driver.warming) i--;
                }
                return Report(o, err, "headless", pool, host.Engine, driver!);
            }
            var win = new WindowOptions { Width = cl.Window?.W ?? 540, Height = cl.Window?.H ?? 960, Benchmark = true, Mute = true };
            using var w = new RaylibWindowHost(new BrewzleGame(), options, win);
            if (!SetPool(w.Engine, pool, err)) return 1;
            w.Run();
            return Report(o, err, $"window {w.View.W}x{w.View.H}", pool, w.Engine, driver!);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Sets the pool size of both spouts before they are created (the level opens on the first frame).</summary>
    private static bool SetPool(Engine e, int pool, TextWriter err)
    {
        var spawners = e.FindObjectsOfType<Rillo_Spawner>(includeInactive: true).FindAll(s => s.Name is "FirstPotionSpawner" or "SecondPotionSpawner");
        if (spawners.Count != 2 || spawners.Exists(s => s.totatDrops != 0))
        {
            err.WriteLine("brewzle: --bench liquid: the level's two spouts were not found before they started");
            return false;
        }
        foreach (var s in spawners) s.DropCount = pool;
        return true;
    }

    /// <summary>Box2D v3's awake pile of the same size (one thread, 4 substeps, 50 Hz), ms per step; 0 when not measured.</summary>
    private static double Box2DPile(int drops) => PhysicsBench.Box2D.TryGetValue(drops, out var b) ? b.Pile : 0;
    private static double Box2DPour(int drops) => PhysicsBench.Box2D.TryGetValue(drops, out var b) ? b.Pour : 0;

    private static int Report(TextWriter o, TextWriter err, string mode, int pool, Engine e, Driver d)
    {
        if (!d.done || d.gp == null || d.vessel == null)
        {
            err.WriteLine("brewzle: --bench liquid: the pour did not finish");
            return 1;
        }
        var ci = CultureInfo.InvariantCulture;
        int total = 2 * pool;
        var v = d.vessel;
        o.WriteLine(string.Create(ci, $"bench liquid: {mode}, level 1, 2 x {pool} particles poured through the spouts into a vessel that holds them all ({2 * v.HalfWidth:F1} wide, floor at {v.FloorY:F2}, rim at {v.RimY:F2}; the pot's freezing trigger on its floor, the overflow off); 50 Hz steps, continuous collision off"));
        o.WriteLine(string.Create(ci, $"  each game step is paired with one step of a copy of the same world on raw Aether (no engine layer; the triggers as its sensors), which takes the game's state at the end of each frame (the state the game steps from next); the copy steps before the game in one block of {Block} steps, after it in the next"));
        o.WriteLine("  Box2D v3 figures: same scene, one thread, 4 substeps, 50 Hz");
        Pair("pouring", d.pourGame.Stats(), d.pourRaw.Stats(), Box2DPour(total), null);
        string warm = d.jitQuiet ? $"then {d.warmedSeconds:0.0} s of real time until no method had been compiled for {JitQuietSeconds} s" : $"the compiler still busy after {d.warmedSeconds:0.0} s of real time";
        o.WriteLine(string.Create(ci, $"  the pour took {d.pourEnded - d.pourStarted:0.00} s; {d.gp.activeDrops} counted"));
        string[] names = { "settled, as the game runs it (its freezing trigger, resting drops)", "settled, every drop dynamic (none frozen, none resting)" };
        string[] when = { $"from {SettleSeconds} s after the pour, {warm}", $"from {DynamicSettleSeconds} s after every drop was made dynamic again" };
        string[] tags = { "game", "dynamic" };
        for (int k = 0; k < 2; k++)
        {
            var ph = d.phases[k];
            o.WriteLine(string.Create(ci, $"  {names[k]} ({when[k]}): {ph.inside} of {total} particles inside the vessel, {ph.frozen} frozen; awake {ph.awakeAtStart} at the start, {ph.awakeAtEnd} at the end; resting {ph.restingAtStart} at the start, {ph.restingAtEnd} at the end; {ph.contacts} contacts"));
            Pair(tags[k], ph.game.Stats(), ph.raw.Stats(), Box2DPile(total), k == 0 ? d.phases[1].raw.Stats() : null);
            var frames = (double[])ph.frames.Clone();
            Array.Sort(frames);
            o.WriteLine(string.Create(ci, $"  {tags[k],-8} frame ({frames.Length} frames, the copy's work taken out): median {Pct(frames, 0.5):F3} ms, p99 {Pct(frames, 0.99):F3} ms; allocated {ph.frameBytes.Average():F1} B/frame (largest {ph.frameBytes.Max()} B)"));
        }
        int inside = d.phases.Min(p => p.inside);
        if (inside != total)
        {
            err.WriteLine($"brewzle: --bench liquid: FAILED: only {inside} of {total} particles were inside the vessel at the end");
            o.WriteLine($"  FAILED: only {inside} of {total} particles inside the vessel");
            return 1;
        }
        o.WriteLine($"  all {total} particles inside the vessel at the end of both settled phases");
        return 0;

        void Pair(string phase, StepStats game, StepStats raw, double box2D, StepStats? awakeRaw)
        {
            o.WriteLine(string.Create(ci, $"  {phase,-8} game physics step: mean {game.MeanMs:F3}, p50 {game.MedianMs:F3}, p99 {game.P99Ms:F3} ms, {game.BytesPerStep:F1} B/step over {game.Steps} steps"));
            o.WriteLine(string.Create(ci, $"  {phase,-8} raw Aether step : mean {raw.MeanMs:F3}, p50 {raw.MedianMs:F3}, p99 {raw.P99Ms:F3} ms, {raw.BytesPerStep:F1} B/step"));
            string line = string.Create(ci, $"  {phase,-8} ratio game/raw  : mean {game.MeanMs / raw.MeanMs:F3}, p50 {game.MedianMs / raw.MedianMs:F3}, p99 {game.P99Ms / raw.P99Ms:F3}");
            if (awakeRaw is { Steps: > 0 } a) line += string.Create(ci, $"; game / raw Aether's awake pile: mean {game.MeanMs / a.MeanMs:F3}, p50 {game.MedianMs / a.MedianMs:F3}");
            if (box2D > 0) line += string.Create(ci, $"; game / Box2D ({box2D:F2} ms): mean {game.MeanMs / box2D:F2}, p50 {game.MedianMs / box2D:F2}, p99 {game.P99Ms / box2D:F2}");
            o.WriteLine(line);
        }
    }

    private static double Pct(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
