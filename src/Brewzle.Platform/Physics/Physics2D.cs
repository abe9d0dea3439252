using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Brewzle.Platform;

/// <summary>
/// The 2D physics world of an engine, stepped at the fixed rate by the frame loop. Each step: objects moved from
/// code move their bodies, the world steps, dynamic bodies write their placement back to their objects. Contact
/// and trigger callbacks then go to the live components of both objects of each pair (the collider created first
/// hears first): enters and exits in the order they happened, then a stay for every pair that already touched.
/// No game code runs inside the world step, so bodies and colliders created or removed by callbacks join or
/// leave the world before the next step; exits they cause are reported after it. Also: 32 named layers with a
/// collision matrix, and overlap queries.
/// </summary>
public sealed partial class Physics2D
{
    /// <summary>Number of layers.</summary>
    public const int LayerCount = 32;
    public const int AllLayers = -1;
    /// <summary>Bit of the "Ignore Raycast" layer (2).</summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast": the default mask of queries.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static readonly string[] s_builtInLayers = { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI" };

    private readonly Engine _engine;
    internal readonly World world;
    private readonly string[] _layerNames = new string[LayerCount];
    private readonly int[] _layerMasks = new int[LayerCount];

    internal readonly List<Rigidbody2D> bodies = new();
    internal readonly List<Collider2D> colliders = new();
    private readonly List<Rigidbody2D> _kinematic = new(16); // the kinematic bodies of the step, listed while written back
    private readonly List<Shape> _shapes = new();
    private readonly List<Collider2D> _scratchColliders = new();
    private readonly List<Transform> _moved = new(64); // transforms with bodies or colliders changed since the last look
    private int _nextUid = 1;
    internal float dampingStep = 0.02f;
    private bool _stepping;

    // Inverses of the parents of the last written children: bodies share a few containers (each spout's pool has
    // its own), written back in any order.
    private struct ParentInverse
    {
        public Transform? Parent;
        public int Version;
        public Matrix4x4 Inverse;
        public Quaternion InverseRotation;
    }

    private readonly ParentInverse[] _parentInverses = new ParentInverse[4];
    private int _nextParentInverse;

    internal Physics2D(Engine engine)
    {
        _engine = engine;
        world = new World(new AVec(0f, -9.81f));
        for (int i = 0; i < LayerCount; i++)
        {
            _layerNames[i] = i < s_builtInLayers.Length ? s_builtInLayers[i] : "";
            _layerMasks[i] = AllLayers;
        }
        _collision = new Collision2D();
        _kinematicQuery = KinematicQuery;
        HookContacts();
        _overlapQuery = OverlapQuery;
        _rayCallback = RayCallback;
    }

    // ---- settings -------------------------------------------------------------------------------------------

    /// <summary>World gravity in units per second squared; (0, -9.81) by default.</summary>
    public Vector2 Gravity
    {
        get { var g = world.Gravity; return new Vector2(g.X, g.Y); }
        set => world.Gravity = new AVec(value.X, value.Y);
    }

    /// <summary>When false, the frame loop does not step the world (see <see cref="Simulate"/>).</summary>
    public bool AutoSimulation { get; set; } = true;

    /// <summary>
    /// Allows continuous collision for bodies whose <see cref="Rigidbody2D.CollisionDetection"/> asks for it. The
    /// continuous pass runs only in steps where such a body exists; other bodies never take part in it.
    /// </summary>
    public bool ContinuousPhysics { get; set; } = true;

    /// <summary>Whether overlap queries and ray casts report trigger colliders (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Steps the world has run.</summary>
    public int StepCount { get; private set; }

    /// <summary>Bodies taking part in the simulation now.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Touching pairs found by the last step.</summary>
    public int TouchingPairCount => _touchingPairs;

    // ---- layers ---------------------------------------------------------------------------------------------

    /// <summary>The layer's name, or "" for an unnamed or invalid layer.</summary>
    public string LayerToName(int layer) => (uint)layer < LayerCount ? _layerNames[layer] : "";

    /// <summary>The index of the layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (_layerNames[i] == name) return i;
        return -1;
    }

    /// <summary>Names a layer (3 and 6..31; the built-in names stay). False when refused.</summary>
    public bool SetLayerName(int layer, string name)
    {
        if ((uint)layer >= LayerCount || (layer < s_builtInLayers.Length && s_builtInLayers[layer] != ""))
        {
            _engine.Log.Error($"Layer {layer} cannot be named '{name}'");
            return false;
        }
        _layerNames[layer] = name ?? "";
        return true;
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount)
        {
            _engine.Log.Error($"IgnoreLayerCollision: layers {a} and {b} must be within 0..31");
            return;
        }
        if (ignore)
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
        else
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
        RefreshFilters();
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < LayerCount && (uint)b < LayerCount && (_layerMasks[a] & (1 << b)) == 0;

    /// <summary>The layers that colliders on <paramref name="layer"/> collide with.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < LayerCount ? _layerMasks[layer] : 0;

    /// <summary>Sets the whole row of the matrix for <paramref name="layer"/> (and the matching column).</summary>
    public void SetLayerCollisionMask(int layer, int mask)
    {
        if ((uint)layer >= LayerCount) return;
        for (int other = 0; other < LayerCount; other++)
        {
            bool collide = (mask & (1 << other)) != 0;
            if (collide) { _layerMasks[layer] |= 1 << other; _layerMasks[other] |= 1 << layer; }
            else { _layerMasks[layer] &= ~(1 << other); _layerMasks[other] &= ~(1 << layer); }
        }
        RefreshFilters();
    }

    private void RefreshFilters()
    {
        foreach (var c in colliders)
        {
            int l = LayerOf(c);
            c.ApplyFilter(l, _layerMasks[l]);
        }
    }

    private static int LayerOf(Collider2D c)
    {
        int l = c.GameObject.Layer;
        return (uint)l < LayerCount ? l : 0;
    }

    // ---- stepping -------------------------------------------------------------------------------------------

    /// <summary>Frame loop: one fixed step, unless <see cref="AutoSimulation"/> is off.</summary>
    internal void Step(float dt)
    {
        if (AutoSimulation) StepWorld(dt);
    }

    /// <summary>Frame loop: contact and trigger callbacks of the last step.</summary>
    internal void DispatchContacts() => Dispatch();

    /// <summary>Steps the world by <paramref name="dt"/> seconds and reports its contacts at once.</summary>
    public void Simulate(float dt)
    {
        if (_dispatching || _stepping)
        {
            _engine.Log.Error("Physics2D.Simulate called from a contact callback; ignored");
            return;
        }
        StepWorld(dt);
        Dispatch();
    }

    private void StepWorld(float dt)
    {
        if (!(dt > 0f) || _dispatching) return;
        _stepping = true;
        try
        {
            if (dt != dampingStep)
            {
                dampingStep = dt;
                foreach (var rb in bodies) rb.ApplyDamping();
            }
            _stepIndex++;
            SyncTransforms();
            RefreshWants();
            bool continuous = false;
            var g = world.Gravity;
            var list = bodies;
            for (int i = 0; i < list.Count; i++)
            {
                // A sleeping or static body has nothing to prepare (its velocity is zero) unless it moves, is kinematic,
                // has frozen axes or is swept.
                var rb = list[i];
                if (!rb.stepAlways && (rb.BodyType == RigidbodyType2D.Static || rb.resting || !rb.body!.Awake)) continue;
                rb.BeforeStep(dt, g, _stepIndex);
                continuous |= rb.CollisionDetection == CollisionDetectionMode2D.Continuous && rb.BodyType != RigidbodyType2D.Static;
            }
            lock (PhysicsGate.Lock)
            {
                BeforeStepRest();
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous && ContinuousPhysics;
                world.Step(dt);
                _kinematic.Clear();
                for (int i = 0; i < list.Count; i++)
                {
                    var rb = list[i];
                    if (!rb.stepAlways && (rb.BodyType == RigidbodyType2D.Static || rb.resting || (rb.slept && !rb.body!.Awake))) continue;
                    WriteBack(rb);
                    if (rb.BodyType == RigidbodyType2D.Kinematic) _kinematic.Add(rb);
                }
                KinematicPass();
                AfterStepRest(dt);
            }
            _pending = true;
            StepCount++;
        }
        finally { _stepping = false; }
    }

    /// <summary>Frame loop and transforms: <paramref name="t"/>, which carries bodies or colliders in the simulation, changed.</summary>
    internal void QueueMoved(Transform t)
    {
        t.physicsQueued = true;
        _moved.Add(t);
    }

    /// <summary>Moves the bodies of objects that were moved from code since the last look; applies layer changes.</summary>
    public void SyncTransforms()
    {
        var moved = _moved;
        int n = moved.Count;
        if (n == 0) return;
        // Bodies first, then colliders: a body that moves rebuilds the shapes its new scale changes. Transforms changed
        // meanwhile queue again, behind these, for the next look.
        for (int i = 0; i < n; i++)
        {
            var t = moved[i];
            t.physicsQueued = false;
            var comps = t.GameObject.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Rigidbody2D { listIndex: >= 0 } rb && t.version != rb.seenVersion) PullTransform(rb);
        }
        for (int i = 0; i < n; i++)
        {
            var comps = moved[i].GameObject.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Collider2D { listIndex: >= 0, inWorld: true } c) SyncCollider(c);
        }
        moved.RemoveRange(0, n);
    }

    private void SyncCollider(Collider2D c)
    {
        int l = LayerOf(c);
        if (l != c.layer || _layerMasks[l] != c.layerMask) c.ApplyFilter(l, _layerMasks[l]);
        var t = c.Transform;
        if (t.version == c.seenVersion) return;
        c.seenVersion = t.version;
        if (c.rb == null) PlaceStatic(c);
        else if (c.rb.Transform != t) CheckChildCollider(c);
    }

    private void WriteBack(Rigidbody2D rb)
    {
        rb.AfterStep();
        if (rb.BodyType == RigidbodyType2D.Static) return;
        var b = rb.body!;
        bool awake = b.Awake;
        if (!awake && rb.slept) return;
        rb.slept = !awake;
        var p = b.Position;
        float a = b.Rotation;
        bool turned = a != rb.writtenAngle;
        if (p.X == rb.writtenPos.X && p.Y == rb.writtenPos.Y && !turned) return;
        var t = rb.Transform;
        // The body's own placement is not a move from code: its transform stays out of the queue (its children do not).
        bool queued = t.physicsQueued;
        t.physicsQueued = true;
        WritePose(t, p.X, p.Y, rb.z, a, turned);
        t.physicsQueued = queued;
        rb.writtenPos = new Vector2(p.X, p.Y);
        rb.writtenAngle = a;
        rb.seenVersion = t.version;
    }

    private void WritePose(Transform t, float x, float y, float z, float angle, bool rotation)
    {
        var worldPos = new Vector3(x, y, z);
        var parent = t.Parent;
        if (parent == null)
        {
            t.SetLocalPose(worldPos, rotation ? RotationZ(angle) : default, rotation);
            return;
        }
        ref var inv = ref InverseOf(parent);
        t.SetLocalPose(Vector3.Transform(worldPos, inv.Inverse), rotation ? inv.InverseRotation * RotationZ(angle) : default, rotation);
    }

    private ref ParentInverse InverseOf(Transform parent)
    {
        var cache = _parentInverses;
        for (int i = 0; i < cache.Length; i++)
        {
            ref var e = ref cache[i];
            if (e.Parent != parent) continue;
            if (e.Version != parent.version) Fill(ref e, parent);
            return ref e;
        }
        ref var slot = ref cache[_nextParentInverse];
        _nextParentInverse = (_nextParentInverse + 1) % cache.Length;
        Fill(ref slot, parent);
        return ref slot;

        static void Fill(ref ParentInverse e, Transform parent)
        {
            var m = parent.LocalToWorld;
            if (!Matrix4x4.Invert(m, out e.Inverse)) e.Inverse = Matrix4x4.CreateTranslation(-m.Translation);
            e.InverseRotation = Quaternion.Inverse(parent.Rotation);
            e.Parent = parent;
            e.Version = parent.version;
        }
    }

    /// <summary>Angle about z (radians) of a rotation: the direction of its rotated x axis.</summary>
    internal static float AngleOf(Quaternion q)
    {
        float x = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        float y = 2f * (q.X * q.Y + q.W * q.Z);
        return MathF.Atan2(y, x);
    }

    internal static Quaternion RotationZ(float angle)
    {
        float h = angle * 0.5f;
        return new Quaternion(0f, 0f, MathF.Sin(h), MathF.Cos(h));
    }

    // ---- bodies ---------------------------------------------------------------------------------------------

    internal void BodyAwake(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var b = world.CreateBody(new AVec(p.X, p.Y), AngleOf(t.Rotation), Rigidbody2D.ToAether(rb.BodyType));
        b.Enabled = false;
        rb.InitBody(b);
        rb.z = p.Z;
        rb.seenVersion = t.version;
        // Colliders that came alive before their body did.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(false, _scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.live && c.FindRigidbody() == rb) Bind(c);
        }
        _scratchColliders.Clear();
    }

    internal void BodyEnabled(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b == null || rb.listIndex >= 0) return;
        PullTransform(rb);
        b.Enabled = true;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        rb.Transform.physicsUsers++;
    }

    internal void BodyDisabled(Rigidbody2D rb)
    {
        if (rb.body == null) return;
        WakeDisturbed(rb);
        rb.StoreState();
        WakeTouching(rb.body);
        rb.body.Enabled = false;
        if (rb.listIndex < 0) return;
        RemoveAt(bodies, rb.listIndex, static (r, i) => r.listIndex = i);
        rb.listIndex = -1;
        rb.Transform.physicsUsers--;
    }

    internal void BodyDestroyed(Rigidbody2D rb)
    {
        var b = rb.body;
        if (b == null) return;
        if (rb.listIndex >= 0) BodyDisabled(rb);
        var owned = rb.attached.ToArray();
        rb.attached.Clear();
        world.Remove(b);
        rb.body = null;
        foreach (var c in owned)
        {
            QueueWants(c);
            c.rb = null;
            c.fixtureBody = null;
            c.fixtures.Clear();
            c.fixturesAdded = false;
            c.inWorld = false;
            c.shapeDirty = true;
            if (c.live && !c.destroyed && !c.GameObject.IsDestroyed) Bind(c);
        }
    }

    /// <summary>Moves the body to its object's placement (and rebuilds shapes whose scale changed).</summary>
    internal void PullTransform(Rigidbody2D rb)
    {
        var b = rb.body!;
        var t = rb.Transform;
        var p = t.Position;
        float a = AngleOf(t.Rotation);
        var pos = new AVec(p.X, p.Y);
        WakeDisturbed(rb);
        if (rb.BodyType == RigidbodyType2D.Dynamic) b.Awake = true;
        else
        {
            WakeTouching(b);
            WakeAround(b, rb.attached, 0f);
        }
        b.SetTransform(ref pos, a);
        if (rb.BodyType != RigidbodyType2D.Dynamic) WakeAround(b, rb.attached, 0f);
        rb.z = p.Z;
        rb.writtenPos = new Vector2(p.X, p.Y);
        rb.writtenAngle = a;
        rb.slept = false;
        var s = t.LossyScale;
        var scale = new Vector2(s.X, s.Y);
        var list = rb.attached;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.inWorld && c.Transform == t && c.builtScale != scale)
            {
                c.shapeDirty = true;
                Bind(c);
            }
        }
        rb.seenVersion = t.version;
    }

    // ---- colliders ------------------------------------------------------------------------------------------

    internal void ColliderEnabled(Collider2D c)
    {
        QueueWants(c);
        if (c.uid == 0) c.uid = _nextUid++;
        if (c.listIndex < 0)
        {
            c.listIndex = colliders.Count;
            colliders.Add(c);
            c.Transform.physicsUsers++;
        }
        Bind(c);
    }

    internal void ColliderDisabled(Collider2D c)
    {
        QueueWants(c);
        if (c.listIndex >= 0)
        {
            RemoveAt(colliders, c.listIndex, static (x, i) => x.listIndex = i);
            c.listIndex = -1;
            c.Transform.physicsUsers--;
        }
        RemoveFixtures(c);
        c.inWorld = false;
    }

    internal void ColliderDestroyed(Collider2D c)
    {
        if (c.listIndex >= 0) ColliderDisabled(c);
        if (c.rb != null)
        {
            c.rb.attached.Remove(c);
            c.rb = null;
        }
        if (c.ownBody != null)
        {
            world.Remove(c.ownBody);
            c.ownBody = null;
        }
        c.fixtures.Clear();
        c.fixtureBody = null;
    }

    /// <summary>Takes the fixtures out and puts them back, so that their contacts end and start again.</summary>
    internal void ReaddFixtures(Collider2D c)
    {
        RemoveFixtures(c);
        Bind(c);
    }

    internal void RebuildCollider(Collider2D c)
    {
        c.shapeDirty = true;
        Bind(c);
    }

    private void RemoveFixtures(Collider2D c)
    {
        if (!c.fixturesAdded || c.fixtureBody == null) return;
        var b = c.fixtureBody;
        WakeTouching(b);
        WakeAround(c);
        foreach (var f in c.fixtures) b.Remove(f);
        c.fixturesAdded = false;
        c.rb?.ApplyMass();
    }

    /// <summary>
    /// Puts a live collider into the world: on the nearest body's body, or on its own static body. Keeps its
    /// fixtures when nothing they depend on changed.
    /// </summary>
    private void Bind(Collider2D c)
    {
        var rb = c.FindRigidbody();
        var t = c.Transform;
        if (rb != null && rb.body == null)
        {
            // The body attaches it when it wakes.
            Detach(c);
            c.inWorld = false;
            return;
        }
        var s = t.LossyScale;
        var scale = new Vector2(s.X, s.Y);
        Body target;
        Vector2 rel = Vector2.Zero;
        float relAngle = 0f;
        if (rb != null)
        {
            target = rb.body!;
            if (rb.Transform != t) RelativePose(rb.Transform, t, out rel, out relAngle);
            if (c.ownBody != null)
            {
                if (c.fixtureBody == c.ownBody) Detach(c);
                world.Remove(c.ownBody);
                c.ownBody = null;
            }
        }
        else
        {
            if (c.ownBody == null)
            {
                c.ownBody = world.CreateBody(AVec.Zero, 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
                c.ownBody.IgnoreCCD = true;
            }
            target = c.ownBody;
            var p = t.Position;
            var pos = new AVec(p.X, p.Y);
            target.SetTransform(ref pos, AngleOf(t.Rotation));
        }
        bool reuse = c.fixtureBody == target && c.rb == rb && !c.shapeDirty && c.builtScale == scale
                     && c.relPos == rel && c.relAngle == relAngle;
        if (c.rb != rb) QueueWants(c);
        if (!reuse)
        {
            if (c.rb != rb) Detach(c);
            else RemoveFixtures(c);
            c.rb = rb;
            if (rb != null && !rb.attached.Contains(c)) rb.attached.Add(c);
            c.CreateFixtures(target, scale, rel, relAngle, _shapes);
            c.relPos = rel;
            c.relAngle = relAngle;
        }
        if (!c.fixturesAdded)
        {
            foreach (var f in c.fixtures) target.Add(f);
            c.fixturesAdded = true;
            rb?.ApplyMass();
            // The library makes no contacts between a static or kinematic collider and a resting body.
            if (target.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) WakeAround(c);
        }
        int l = LayerOf(c);
        c.ApplyFilter(l, _layerMasks[l]);
        c.inWorld = c.live;
        c.seenVersion = t.version;
    }

    /// <summary>Takes the collider's fixtures off its current body and out of that body's list.</summary>
    private void Detach(Collider2D c)
    {
        RemoveFixtures(c);
        if (c.rb != null)
        {
            QueueWants(c);
            c.rb.attached.Remove(c);
            c.rb.ApplyMass();
            c.rb = null;
        }
        c.fixtures.Clear();
        c.fixtureBody = null;
        c.shapeDirty = true;
    }

    private static void RelativePose(Transform parent, Transform child, out Vector2 rel, out float angle)
    {
        var pp = parent.Position;
        var cp = child.Position;
        float pa = AngleOf(parent.Rotation);
        float dx = cp.X - pp.X, dy = cp.Y - pp.Y;
        float cos = MathF.Cos(-pa), sin = MathF.Sin(-pa);
        rel = new Vector2(cos * dx - sin * dy, sin * dx + cos * dy);
        angle = AngleOf(child.Rotation) - pa;
    }

    private void PlaceStatic(Collider2D c)
    {
        var t = c.Transform;
        var s = t.LossyScale;
        if (c.FindRigidbody() != null || c.ownBody == null || new Vector2(s.X, s.Y) != c.builtScale)
        {
            c.shapeDirty = true;
            Bind(c);
            return;
        }
        var p = t.Position;
        var pos = new AVec(p.X, p.Y);
        WakeTouching(c.ownBody);
        WakeAround(c);
        c.ownBody.SetTransform(ref pos, AngleOf(t.Rotation));
        WakeAround(c);
    }

    /// <summary>Wakes the bodies resting on <paramref name="b"/> before it moves or loses shapes (the library leaves them asleep).</summary>
    private static void WakeTouching(Body b)
    {
        for (var ce = b.ContactList; ce != null; ce = ce.Next)
            if (ce.Contact.IsTouching) ce.Other.Awake = true;
    }

    private void CheckChildCollider(Collider2D c)
    {
        var rb = c.rb!;
        if (c.FindRigidbody() != rb) { Bind(c); return; }
        RelativePose(rb.Transform, c.Transform, out var rel, out var angle);
        var s = c.Transform.LossyScale;
        if (Vector2.DistanceSquared(rel, c.relPos) > 1e-10f || MathF.Abs(angle - c.relAngle) > 1e-5f || new Vector2(s.X, s.Y) != c.builtScale)
        {
            c.shapeDirty = true;
            Bind(c);
        }
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if ((uint)index >= (uint)list.Count) return;
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }
}
