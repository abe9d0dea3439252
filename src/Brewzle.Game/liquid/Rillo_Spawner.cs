using System.Numerics;
using Brewzle.Game;
using Brewzle.Platform;

namespace Rillo;

/// <summary>
/// One potion's spout. When created it builds (or takes back) a fixed pool of particles kept in a container that
/// survives scene loads; while the potion's button is held it releases the next particle every
/// <see cref="PourInterval"/> seconds in the potion's colour. It also carries the general emitter operations (timed and instant emission, stop, restore,
/// events), the three liquid looks and the shape-fill check.
/// </summary>
public sealed class Rillo_Spawner : Component
{
    /// <summary>The pour rate: seconds between two drops while the potion's button is held (the level, the benches and the tests read it here).</summary>
    public const float PourInterval = 0.035f;
    private static readonly Wait s_pourEvery = Wait.Seconds(PourInterval);
    /// <summary>Drag of a pool particle until it first lands (it lets go of it then).</summary>
    public const float PourDrag = 2.6f;

    public List<MetaballParticleClass> metaball = new();
    public string RilloType = "";
    public EmissionType RilloEmissionType = EmissionType.ParticleSystem;
    public GameObject? DropObject;
    public MetaballParticleClass[] WaterDropsObjects = Array.Empty<MetaballParticleClass>();
    public int totatDrops;
    public float size = 0.45f;
    /// <summary>Seconds between drops of the emitter's own timed emission (<see cref="Spawn()"/>); the button's pour runs at <see cref="PourInterval"/>.</summary>
    public float DelayBetweenParticles = 0.05f;
    public float TrailStartSize = 0.4f, TrailEndSize = 0.4f, TrailDelay = 0.1f;
    public Material? WaterMaterial;
    public int Sorting;
    public Colour FillColor = new(0, 0, 0, 0);
    public Colour FillColor_ = new(0, 0, 0, 0);
    public Colour StrokeColor = new(0, 0, 0, 0);
    public Colour _lastStrokeColor = new(0, 0, 0, 0);
    public float AlphaCutOff = 0.2f, AlphaStroke = 0.2f;
    public float Intensity = 0.5f, Distortion = 0.5f, DistortionSpeed = 0.5f;
    public Vector2 initSpeed = new(1f, -1.8f);
    public float Speed = 20f;
    public PhysicsMaterial2D? PhysicMat;
    public float ColliderSize = 1.5f;
    public float LinearDrag, AngularDrag;
    public float GravityScale = 1f;
    public bool FreezeRotation;
    public int DropCount = 100;
    public bool Loop = true;
    public int DropsUsed;
    public bool DynamicChanges = true;
    public RilloEvents OnValidateShapeFill = new();
    public Collider2D? ShapeFillCollider2D;
    public float ShapeFillAccuracy = 1f;
    public RilloEvents OnSpawnerAboutStart = new();
    public RilloEvents OnSpawnerAboutEnd = new();
    public RilloEvents OnSpawnerEmitingParticle = new();

    public int AllBallsCount { get; set; }
    public bool IsSpawning { get; set; }

    private int DefaultCount;
    private bool _breakLoop;
    private string _parentNameID = "RilloParticlesID_";
    private int _spawnedDrops;
    private bool _canInvokeAttheEnd = true;
    private bool pointerState;
    private bool canSpawn;
    private bool _pouring; // the held pour may release drops (as last seen by the fixed step)
    public int currIndex;
    private int _lastSorting;
    private bool _checkOnFillRunning, _breakCheckOnFill, _checkOnFillComplete;

    /// <summary>The pour may release particles (the button is held and the level lets it).</summary>
    public bool CanSpawn => canSpawn;
    public bool PointerState => pointerState;
    public bool CheckOnFillRunning => _checkOnFillRunning;
    public bool CheckOnFillComplete => _checkOnFillComplete;

    // ---- pool ---------------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        string containerName = Name + "Water";
        var container = Engine.Find(containerName);
        WaterDropsObjects = new MetaballParticleClass[Math.Max(0, DropCount)];
        if (container == null)
        {
            container = CreateObject(_parentNameID + GameObject.InstanceId);
            container.Name = containerName;
            Engine.DontDestroyOnLoad(container);
            for (int i = 0; i < WaterDropsObjects.Length; i++)
            {
                var p = MakeParticle();
                if (p == null) { WaterDropsObjects = WaterDropsObjects[..i]; break; }
                WaterDropsObjects[i] = p;
            }
        }
        else
        {
            int have = container.Transform.ChildCount;
            for (int i = 0; i < WaterDropsObjects.Length; i++)
            {
                var p = i < have ? container.Transform.GetChild(i).GameObject.GetComponent<MetaballParticleClass>() : null;
                if (p == null)
                {
                    // The container holds fewer particles than the pool needs: make the missing ones.
                    if (i == have) Log.Warning($"{containerName} holds {have} particles, {WaterDropsObjects.Length} are needed; adding the rest");
                    p = MakeParticle();
                }
                if (p == null) { WaterDropsObjects = WaterDropsObjects[..i]; break; }
                WaterDropsObjects[i] = p;
            }
        }
        int waterLayer = Engine.Physics.NameToLayer("Water");
        foreach (var p in WaterDropsObjects)
        {
            p.SpawnerParent = this;
            p.Active = false;
            p.canChangeColor = true;
            if (p.rb != null)
            {
                p.rb.BodyType = RigidbodyType2D.Dynamic;
                p.rb.Velocity = Vector2.Zero;
                p.rb.Drag = PourDrag;
            }
            p.Transform.SetParent(container.Transform);
            p.Transform.LocalScale = new Vector3(size, size, 1f);
            p.GameObject.Layer = waterLayer;
            p.GameObject.Name = "WaterDrop";
        }
        totatDrops = WaterDropsObjects.Length;
        // room for every drop the pot may count, so counting one never grows the list in a frame of the pour
        metaball.EnsureCapacity(totatDrops);
        StartRoutine(ActiveWater());
    }

    private MetaballParticleClass? MakeParticle()
    {
        if (DropObject == null)
        {
            Log.Error($"{Name}: no particle template (DropObject) is set");
            return null;
        }
        var go = Instantiate(DropObject);
        go.Transform.Position = Transform.Position;
        go.Transform.Rotation = Quaternion.Identity;
        var p = go.GetComponent<MetaballParticleClass>();
        if (p == null) Log.Error($"{Name}: the particle template has no MetaballParticleClass");
        return p;
    }

    // ---- the pour -------------------------------------------------------------------------------------------------

    /// <summary>The potion's button: pressed (true) or released (false).</summary>
    public void SetPointState(bool state) => pointerState = state;

    protected override void FixedUpdate()
    {
        if (!pointerState || currIndex >= totatDrops) canSpawn = false;
        else if (!IsSpawning) SpawnWater();
        bool pouring = canSpawn;
        if (pouring != _pouring)
        {
            _pouring = pouring;
            LetPileRest(Engine, AnyPouring(Engine));
        }
    }

    /// <summary>How many drops deep under the top of the pile a drop must lie to rest while a spout pours.</summary>
    public const int PourRestDepth = 6;

    /// <summary>
    /// Sets how the drops of every spout's pool may come to rest once they lie still (<see cref="Rigidbody2D.RestWhenStill"/>).
    /// While any spout pours, only drops lying <see cref="PourRestDepth"/> drops deep under the top may rest: the top
    /// layers, where the stream lands and the level is decided, stay in the solve and give way, splash and level as
    /// they always have, while the bulk below them, which no longer moves, is not solved. A pour that starts wakes the
    /// whole pile first (its deep part comes back to rest once still). Once the pour is over, drops may rest right
    /// under the surface. A resting drop is woken by the awake drops above it moving fast against it or off it, not by
    /// the push of the pile above it, which trembles under its own weight and jolts under a stream.
    /// </summary>
    public static void LetPileRest(Engine e, bool pouring)
    {
        e.Physics.RestDepth = pouring ? PourRestDepth : 1;
        e.Physics.WakeOnPushJump = false;
        if (!pouring) return;
        foreach (var s in e.FindObjectsOfType<Rillo_Spawner>())
            foreach (var p in s.WaterDropsObjects)
                if (p != null && !p.IsDestroyed && p.rb is { IsResting: true } rb) { rb.RestWhenStill = false; rb.RestWhenStill = true; }
    }

    private static bool AnyPouring(Engine e)
    {
        foreach (var s in e.FindObjectsOfType<Rillo_Spawner>())
            if (s._pouring) return true;
        return false;
    }

    private void SpawnWater()
    {
        var gp = Gameplay.instance;
        if (gp != null && gp.firstBubble != null && gp.firstBubble.ActiveInHierarchy) canSpawn = true;
    }

    private IEnumerator<Wait> ActiveWater()
    {
        while (true)
        {
            yield return s_pourEvery;
            if (!canSpawn || currIndex >= totatDrops) continue;
            PourNext();
        }
    }

    /// <summary>
    /// One drop of the held pour: the next pool particle leaves the spout (a little left or right of it) in the
    /// potion's colour, straight along the spout. Null when the pool is spent.
    /// </summary>
    public MetaballParticleClass? PourNext()
    {
        if (currIndex >= totatDrops) return null;
        Vibration.Vibrate(1);
        IsSpawning = true;
        var p = WaterDropsObjects[currIndex];
        var pos = Transform.Position;
        p.Transform.Position = new Vector3(pos.X + Random.Range(-0.05f, 0.05f), pos.Y, pos.Z);
        if (p.sr != null) p.sr.Color = FillColor_;
        p.Active = true;
        if (p.rb != null) p.rb.Velocity = LaunchDirection() * Speed;
        IsSpawning = false;
        currIndex = Math.Clamp(currIndex + 1, 0, totatDrops);
        return p;
    }

    /// <summary>(0, −1) turned by the spawner's local rotation: straight down for an unrotated spout.</summary>
    private Vector2 LaunchDirection()
    {
        var d = Vector3.Transform(new Vector3(0, -1, 0), Transform.LocalRotation);
        return new Vector2(d.X, d.Y);
    }

    /// <summary>
    /// The pool outlives the level; when the level goes (home, restart or next after an overflow, where nothing hid
    /// the liquid), its drops are put away so they neither show nor fall through the next screen.
    /// </summary>
    protected override void OnDestroy() => DisableParticles();

    /// <summary>Hides every pool particle's object directly, leaving their Active flags as they are.</summary>
    public void DisableParticles()
    {
        foreach (var p in WaterDropsObjects)
            if (p != null && !p.IsDestroyed) p.GameObject.SetActive(false);
    }

    // ---- general emitter operations -------------------------------------------------------------------------

    public void Spawn() => Spawn(DefaultCount);

    public void Spawn(int count)
    {
        DropsUsed = 0;
        if (DelayBetweenParticles == 0f) SpawnAllParticles(Transform.Position, initSpeed, DefaultCount);
        else StartRoutine(loop(0f));
    }

    public void Spawn(int count, Vector3 pos) => StartRoutine(loop(0f));

    public void Spawn(int count, Vector3 pos, Vector2 InitVelocity, float delay) => StartRoutine(loop(delay));

    public void StopSpawning()
    {
        _breakLoop = true;
        IsSpawning = false;
    }

    public void Restore()
    {
        IsSpawning = false;
        _breakLoop = true;
        DropsUsed = 0;
        foreach (var p in WaterDropsObjects)
            if (p != null && p.Active) p.Active = false;
        DefaultCount = AllBallsCount;
    }

    private IEnumerator<Wait> loop(float delay)
    {
        if (IsSpawning) yield break;
        if (RilloEmissionType == EmissionType.FillerCollider)
        {
            Log.Error("You're trying spawn particles in a Filler type. You should create a water spawner instead");
            yield break;
        }
        Engine.Physics.AutoSimulation = true;
        IsSpawning = true;
        yield return Wait.Seconds(delay);
        _breakLoop = false;
        OnSpawnerAboutStart.Invoke(GameObject, null);
        var between = Wait.Seconds(DelayBetweenParticles);
        while (true)
        {
            for (int i = 0; i < WaterDropsObjects.Length; i++)
            {
                if (_breakLoop) yield break;
                var p = WaterDropsObjects[i];
                if (p.Active) continue;
                _canInvokeAttheEnd = true;
                p.Transform.Position = Transform.Position;
                if (DynamicChanges) ApplyReleaseSettings(p);
                p.Active = true;
                if (p.rb != null) p.rb.Velocity = LaunchDirection() * Speed;
                DropsUsed += 1;
                _spawnedDrops += 1;
                yield return between;
                OnSpawnerEmitingParticle.Invoke(GameObject, null);
            }
            yield return Wait.EndOfFrame;
            if (_spawnedDrops >= DropCount)
            {
                if (_canInvokeAttheEnd)
                {
                    OnSpawnerAboutEnd.Invoke(GameObject, null);
                    _canInvokeAttheEnd = false;
                }
                _spawnedDrops = 0;
                if (!Loop) yield break;
            }
        }
    }

    private void ApplyReleaseSettings(MetaballParticleClass p)
    {
        p.Transform.LocalScale = new Vector3(size, size, 1f);
        ApplyLook(p, colourParticle: true);
        if (p.tr != null)
        {
            if (TrailStartSize <= 0f) p.tr.Enabled = false;
            else
            {
                p.tr.Enabled = true;
                p.tr.StartWidth = TrailStartSize;
                p.tr.EndWidth = TrailEndSize;
                p.tr.Time = TrailDelay;
            }
        }
        if (p.rb != null)
        {
            p.rb.SharedMaterial = PhysicMat;
            p.rb.Drag = LinearDrag;
            p.rb.AngularDrag = AngularDrag;
            p.rb.GravityScale = GravityScale;
            if (FreezeRotation) p.rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        }
        var circle = p.GetComponent<CircleCollider2D>();
        if (circle != null)
        {
            circle.SharedMaterial = PhysicMat;
            circle.Radius = ColliderSize;
        }
    }

    private void ApplyLook(MetaballParticleClass p, bool colourParticle)
    {
        switch (RilloType)
        {
            case "Refracting":
                SetRefractingWaterparams(Intensity, Distortion, DistortionSpeed);
                if (colourParticle && p.sr != null) p.sr.Color = FillColor;
                break;
            case "Toon":
                SetToonWaterparams(FillColor, StrokeColor, AlphaCutOff, AlphaStroke);
                break;
            case "Regular":
                if (colourParticle && p.sr != null) p.sr.Color = FillColor;
                SetRegularWaterparams(FillColor, StrokeColor, AlphaCutOff, AlphaStroke);
                break;
        }
    }

    private void SpawnAllParticles(Vector3 pos, Vector2 velocity, int count)
    {
        IsSpawning = true;
        int n = 0;
        foreach (var p in WaterDropsObjects)
        {
            if (p.Active) continue;
            p.Transform.Position = pos;
            p.Active = true;
            if (DynamicChanges)
            {
                p.Transform.LocalScale = new Vector3(size, size, 1f);
                ApplyLook(p, colourParticle: false);
            }
            if (p.rb != null) p.rb.Velocity = velocity;
            if (count >= 0)
            {
                n += 1;
                if (n >= count && !Loop) break;
            }
        }
    }

    // ---- looks ----------------------------------------------------------------------------------------------

    public void SetRefractingWaterparams(float intensity, float mag, float speed)
    {
        if (WaterMaterial != null)
        {
            WaterMaterial.SetFloat("_AmountOfTintColor", intensity);
            WaterMaterial.SetFloat("_Mag", mag * 10f);
            WaterMaterial.SetFloat("_Speed", speed * 10f);
        }
        else Log.Error($"{Name}: the liquid material (WaterMaterial) is not set");
        SyncStroke();
        SyncSorting();
    }

    public void SetToonWaterparams(Colour fill, Colour stroke, float alphaCutoff, float alphaStroke)
    {
        if (WaterMaterial != null)
        {
            WaterMaterial.SetColor("_Color", fill);
            WaterMaterial.SetColor("_StrokeColor", stroke);
            WaterMaterial.SetFloat("_Cutoff", alphaCutoff);
            WaterMaterial.SetFloat("__Cutoff", alphaCutoff);
            WaterMaterial.SetFloat("_Stroke", alphaStroke);
        }
        else Log.Error($"{Name}: the liquid material (WaterMaterial) is not set");
        SyncSorting();
    }

    public void SetRegularWaterparams(Colour fill, Colour fresnel, float alphaCutoff, float multiplier)
    {
        if (WaterMaterial != null)
        {
            WaterMaterial.SetFloat("_constant", multiplier);
            WaterMaterial.SetFloat("_botmcut", alphaCutoff);
        }
        else Log.Error($"{Name}: the liquid material (WaterMaterial) is not set");
        SyncStroke();
        SyncSorting();
    }

    private void SyncStroke()
    {
        if (StrokeColor == _lastStrokeColor) return;
        _lastStrokeColor = StrokeColor;
        MultiColorManager.SetFresnelColor(Engine, StrokeColor);
    }

    private void SyncSorting()
    {
        if (Sorting == _lastSorting) return;
        _lastSorting = Sorting;
        MultiColorManager.SetSorting(Engine, Sorting);
    }

    // ---- fill check -----------------------------------------------------------------------------------------

    public void StartCheckingFillShape()
    {
        if (_checkOnFillRunning || _checkOnFillComplete) return;
        StartRoutine(CheckOnFill(ShapeFillCollider2D, ShapeFillAccuracy));
    }

    public void RestoreCheckingFillShape() => StartRoutine(_restoreCheckingFillShapeEnum());

    private IEnumerator<Wait> _restoreCheckingFillShapeEnum()
    {
        yield return Wait.Seconds(0.2f);
        _breakCheckOnFill = true;
        _checkOnFillComplete = false;
    }

    private IEnumerator<Wait> CheckOnFill(Collider2D? shape, float accuracy)
    {
        _checkOnFillRunning = true;
        int templateLayer = DropObject?.Layer ?? 0;
        var filter = new ContactFilter2D { UseTriggers = true, UseLayerMask = true, LayerMask = Engine.Physics.GetLayerCollisionMask(templateLayer) };
        var results = new List<Collider2D>(Math.Max(0, DropCount));
        while (true)
        {
            if (_breakCheckOnFill)
            {
                _checkOnFillRunning = false;
                _breakCheckOnFill = false;
                yield break;
            }
            yield return Wait.FixedStep;
            int n = 0;
            if (shape != null && !shape.IsDestroyed)
            {
                results.Clear();
                n = Math.Min(shape.Overlap(filter, results), Math.Max(0, DropCount));
            }
            int target = RilloEmissionType == EmissionType.FillerCollider ? DropsUsed : DropCount;
            if (accuracy * target <= n)
            {
                OnValidateShapeFill.Invoke(GameObject, null);
                Log.Info("Fill Event sucessful Complete! : droplives:" + DropsUsed + "   // " + (int)(accuracy * DropsUsed) + "within the target");
                _breakCheckOnFill = true;
                _checkOnFillComplete = true;
            }
        }
    }
}
