using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Brewzle.Platform;

// Resting bodies. A dynamic body that asks for it (Rigidbody2D.RestWhenStill) and has lain still for RestDelay seconds
// (begun slower than RestSpeed, then kept within StillDrift of where it lay and slower than StillJitter)
// on something that does not move (a static collider or another resting body), RestDepth bodies deep under the top,
// is taken out of the solve: the library
// holds it as a static body, while the game still sees a dynamic body that lies still. Other bodies land and lie on it
// as on the floor. It wakes when an awake body faster than WakeSpeed touches it, or (WakeOnPushJump) the push it takes
// from what lies on it jumps (a blow through the bodies above), with the resting bodies right around it;
// when a body it touched moves off it,
// when a kinematic body or a collider moved, enabled or removed from code comes near it, and whenever the game moves it,
// pushes it or changes it. Its contacts stay as they were while it rests: the pairs it touched stay touching (their
// stays go on), and no exit or enter is reported for its coming to rest or waking, only for what really changed.
public sealed partial class Physics2D
{
    /// <summary>Speed (units per second) under which a body that may rest begins to lie still.</summary>
    public float RestSpeed { get; set; } = 0.05f;

    /// <summary>
    /// Once lying still, a body goes on lying still while it keeps within this distance (world units) of where it began
    /// and slower than <see cref="StillJitter"/>: a body in a loaded pile trembles in place without going anywhere.
    /// </summary>
    public float StillDrift { get; set; } = 0.02f;

    /// <summary>Speed (units per second) over which a body lying still has started moving, wherever it is.</summary>
    public float StillJitter { get; set; } = 0.2f;

    /// <summary>
    /// Seconds a body must lie still before it comes to rest: long enough that a pile still levelling out slowly is not
    /// caught in its bumps.
    /// </summary>
    public float RestDelay { get; set; } = 1f;

    /// <summary>Speed (units per second) of an awake body that wakes a resting body it touches.</summary>
    public float WakeSpeed { get; set; } = 0.5f;

    /// <summary>How near (world units) a moved, enabled or removed collider wakes resting bodies.</summary>
    public float WakeMargin { get; set; } = 0.08f;

    /// <summary>How far (world units) around a resting body that was hit or disturbed the resting bodies wake with it.</summary>
    public float HitReach { get; set; } = 0.35f;

    /// <summary>
    /// Whether a resting body wakes when the push it takes from what lies on it jumps (a blow passed on through the
    /// bodies above it). A deep pile that trembles under its own weight or takes a stream poured onto it may do without:
    /// what lands on it still wakes it through the awake bodies above it, which move fast against it or move off it.
    /// </summary>
    public bool WakeOnPushJump { get; set; } = true;

    /// <summary>How many bodies deep under the top of a pile a body must lie to rest (the top layers stay awake).</summary>
    public int RestDepth { get; set; } = 1;

    /// <summary>Bodies resting now.</summary>
    public int RestingCount => _restingCount;

    private int _restingCount;
    private bool _holding, _restChanged, _heldDirty;
    private (int Pair, ulong Key)[] _held = new (int, ulong)[64];
    private int _heldCount;
    private readonly List<Rigidbody2D> _wakeQueue = new(64), _hitQueue = new(16);
    private QueryReportFixtureDelegate? _wakeQuery;

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager manager);

    /// <summary>Takes a still body out of the solve (the library holds it as a static body).</summary>
    private void Rest(Rigidbody2D rb)
    {
        var b = rb.body!;
        rb.resting = true;
        rb.slept = true;
        rb.restLoad = -1f;
        _holding = true;
        try { b.BodyType = ABodyType.Static; }
        finally { _holding = false; }
        _restingCount++;
        _restChanged = _heldDirty = true;
    }

    /// <summary>Puts a resting body back into the solve, still, as the dynamic body it is.</summary>
    internal void Wake(Rigidbody2D rb)
    {
        if (!rb.resting) return;
        var b = rb.body!;
        rb.resting = false;
        rb.stillTime = 0f;
        rb.slept = false;
        _holding = true;
        try { b.BodyType = ABodyType.Dynamic; }
        finally { _holding = false; }
        rb.ApplyMass();
        b.Awake = true;
        _restingCount--;
        _restChanged = _heldDirty = true;
    }

    /// <summary>
    /// Wakes a resting body that was hit, pushed or changed, and the resting bodies right around it, which it would
    /// have pushed or which lay on it.
    /// </summary>
    internal void WakeDisturbed(Rigidbody2D rb)
    {
        if (!rb.resting || rb.body == null) return;
        Wake(rb);
        rb.body.GetTransform(out ATransform xf);
        for (int j = 0; j < rb.attached.Count; j++)
            if (rb.attached[j].fixtureBody == rb.body) WakeAround(rb.attached[j].fixtures, ref xf, HitReach);
        FlushWakes();
    }

    /// <summary>Before a step: the contacts of bodies that came to rest or woke are made again, so that the step solves them.</summary>
    private void BeforeStepRest()
    {
        if (!_restChanged) return;
        _restChanged = false;
        FindNewContacts(world.ContactManager);
    }

    /// <summary>After a step: held contacts settled, wakes applied, still bodies brought to rest.</summary>
    private void AfterStepRest(float dt)
    {
        if (_heldDirty) ResolveHeld();
        for (int i = 0; i < _kinematic.Count; i++) WakeAround(_kinematic[i].body!, _kinematic[i].attached, dt);
        var list = bodies;
        float rest2 = RestSpeed * RestSpeed, wake2 = WakeSpeed * WakeSpeed, jitter2 = StillJitter * StillJitter, drift2 = StillDrift * StillDrift;
        for (int i = 0; i < list.Count; i++)
        {
            var rb = list[i];
            if (rb.resting)
            {
                // Hit by an awake body (or pushed through the bodies lying on it), or pressed by a kinematic one.
                float load = 0f;
                bool hit = false;
                for (var ce = rb.body!.ContactList; ce != null; ce = ce.Next)
                {
                    var c = ce.Contact;
                    if (!c.IsTouching || !c.Enabled) continue;
                    var o = ce.Other;
                    if (o.BodyType == ABodyType.Kinematic || (o.BodyType == ABodyType.Dynamic && o.Awake && o.LinearVelocity.LengthSquared() > wake2)) hit = true;
                    ref readonly var m = ref c.Manifold;
                    for (int k = 0; k < m.PointCount; k++) load += m.Points[k].NormalImpulse;
                }
                // The push it takes from what lies on it jumped: by more than half of what it has been taking lately and
                // more than would change its own speed by WakeSpeed (a blow passed on through the bodies above it; the
                // push of a still pile above it wavers far less).
                if (rb.restLoad < 0f) rb.restLoad = load;
                else if (WakeOnPushJump && load - rb.restLoad > rb.Mass * WakeSpeed + 0.5f * rb.restLoad) hit = true;
                else rb.restLoad += (load - rb.restLoad) * 0.2f;
                if (hit) _hitQueue.Add(rb);
                continue;
            }
            if (!rb.RestWhenStill || rb.BodyType != RigidbodyType2D.Dynamic || rb.stepAlways) continue;
            var b = rb.body!;
            if (!b.Awake) { rb.stillTime = 0f; continue; }
            // Still: it began slower than RestSpeed, and since then has kept near where it was and never sped up.
            float v2 = b.LinearVelocity.LengthSquared(), w2 = b.AngularVelocity * b.AngularVelocity;
            var at = b.Position;
            if (rb.stillTime <= 0f || v2 > jitter2 || w2 > jitter2 * 4f || (at - rb.stillAt).LengthSquared() > drift2)
            {
                rb.stillTime = 0f;
                if (v2 > rest2 || w2 > rest2 * 4f) continue;
                rb.stillAt = at;
            }
            rb.stillTime += dt;
            if (rb.stillTime >= RestDelay && CanRest(rb)) Rest(rb);
        }
        // A hit wakes the body struck and the resting bodies right around it, which the blow would have pushed.
        for (int i = 0; i < _hitQueue.Count; i++) WakeDisturbed(_hitQueue[i]);
        _hitQueue.Clear();
        FlushWakes();
    }

    /// <summary>
    /// A still body may rest when it lies under the surface: on something that does not move (touching it from below)
    /// and <see cref="RestDepth"/> bodies deep under the top (or under a resting body), so that the top layers of a pile
    /// stay awake and take what lands on them as before. It must touch no trigger (whose overlaps go on being found) and no kinematic body, and carry no trigger of
    /// its own.
    /// </summary>
    private bool CanRest(Rigidbody2D rb)
    {
        var cols = rb.attached;
        for (int i = 0; i < cols.Count; i++)
            if (cols[i].IsTrigger) return false;
        var b = rb.body!;
        bool supported = false, covered = false;
        for (var ce = b.ContactList; ce != null; ce = ce.Next)
        {
            var c = ce.Contact;
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is Collider2D { IsTrigger: true } || c.FixtureB.Tag is Collider2D { IsTrigger: true }) return false;
            var o = ce.Other;
            if (o.BodyType == ABodyType.Kinematic) return false;
            if (supported && covered) continue;
            c.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> _);
            float up = c.FixtureB.Body == b ? normal.Y : -normal.Y; // from the other body towards this one
            if (up > 0.5f && o.BodyType == ABodyType.Static) supported = true;
            else if (up < -0.5f && (o.Tag is Rigidbody2D { resting: true } || Covered(o, RestDepth - 1))) covered = true;
        }
        return supported && covered;
    }

    /// <summary>Whether <paramref name="b"/> lies <paramref name="depth"/> bodies deep under the top (following one body above it at a time), or under a resting one.</summary>
    private static bool Covered(Body b, int depth)
    {
        for (int n = 0; n < depth; n++)
        {
            Body? above = null;
            for (var ce = b.ContactList; ce != null && above == null; ce = ce.Next)
            {
                var c = ce.Contact;
                if (!c.IsTouching || !c.Enabled || ce.Other.BodyType == ABodyType.Kinematic) continue;
                c.GetWorldManifold(out var normal, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> _);
                float up = c.FixtureB.Body == b ? normal.Y : -normal.Y;
                if (up < -0.5f) above = ce.Other;
            }
            if (above == null) return false;
            if (above.Tag is Rigidbody2D { resting: true }) return true;
            b = above;
        }
        return true;
    }

    /// <summary>A contact that really ended (not one held while its body came to rest or woke).</summary>
    private void EndedContact(Contact c)
    {
        // A resting body that an awake body moved off wakes: what lay on it, or held it, is gone.
        if (c.FixtureA.Body.Tag is Rigidbody2D { resting: true } ra && c.FixtureB.Body.BodyType != ABodyType.Static) _wakeQueue.Add(ra);
        else if (c.FixtureB.Body.Tag is Rigidbody2D { resting: true } rb && c.FixtureA.Body.BodyType != ABodyType.Static) _wakeQueue.Add(rb);
    }

    private void FlushWakes()
    {
        var q = _wakeQueue;
        for (int i = 0; i < q.Count; i++)
            if (q[i].body != null) Wake(q[i]);
        q.Clear();
    }

    /// <summary>Wakes the resting bodies near the colliders of <paramref name="b"/> (grown by its motion over <paramref name="dt"/>).</summary>
    private void WakeAround(Body b, List<Collider2D> colliders, float dt)
    {
        if (_restingCount == 0) return;
        b.GetTransform(out ATransform xf);
        var v = b.LinearVelocity;
        float grow = WakeMargin + MathF.Sqrt(v.LengthSquared()) * dt;
        for (int i = 0; i < colliders.Count; i++)
        {
            var col = colliders[i];
            if (col.fixtureBody != b) continue;
            WakeAround(col.fixtures, ref xf, grow);
        }
        FlushWakes();
    }

    /// <summary>Wakes the resting bodies near a collider placed, removed or moved from code.</summary>
    private void WakeAround(Collider2D c)
    {
        if (_restingCount == 0 || c.fixtureBody == null) return;
        c.fixtureBody.GetTransform(out ATransform xf);
        WakeAround(c.fixtures, ref xf, WakeMargin);
        FlushWakes();
    }

    private void WakeAround(List<Fixture> fixtures, ref ATransform xf, float grow)
    {
        _wakeQuery ??= WakeQuery;
        for (int j = 0; j < fixtures.Count; j++)
        {
            var shape = fixtures[j].Shape;
            for (int child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out AABB aabb, ref xf, child);
                aabb.LowerBound.X -= grow; aabb.LowerBound.Y -= grow;
                aabb.UpperBound.X += grow; aabb.UpperBound.Y += grow;
                world.QueryAABB(_wakeQuery, ref aabb);
            }
        }
    }

    private bool WakeQuery(Fixture f)
    {
        if (f.Body.Tag is Rigidbody2D { resting: true } rb && !_wakeQueue.Contains(rb)) _wakeQueue.Add(rb);
        return true;
    }

    // ---- held contacts ------------------------------------------------------------------------------------------

    /// <summary>A touching contact of a body coming to rest or waking was taken down by the library: its pair stays touching, held.</summary>
    private void Hold(ulong key)
    {
        if (!_pairIndex.TryGetValue(key, out int i)) return;
        ref var p = ref _pairs[i];
        if (p.Touching == 0) return;
        if (p.Held++ > 0) return;
        if (_heldCount == _held.Length) Array.Resize(ref _held, _held.Length * 2);
        _held[_heldCount++] = (i, key);
    }

    /// <summary>
    /// Held pairs the library has not made touching again: still touching while neither side can move (a resting
    /// body against a static collider or another resting body); ended when a side left the world or could have
    /// touched again in the step but did not.
    /// </summary>
    private void ResolveHeld()
    {
        _heldDirty = false;
        int kept = 0;
        for (int k = 0; k < _heldCount; k++)
        {
            var (i, key) = _held[k];
            ref var p = ref _pairs[i];
            if (p.A == null || p.Key != key || p.Held == 0) continue;
            if (!Gone(p.A) && !Gone(p.B!) && !Solved(p.A) && !Solved(p.B!))
            {
                _held[kept++] = (i, key);
                continue;
            }
            int n = p.Held;
            p.Held = 0;
            for (int h = 0; h < n; h++) Untouch(key);
        }
        Array.Clear(_held, kept, _heldCount - kept);
        _heldCount = kept;
    }

    private static bool Gone(Collider2D c) => c.listIndex < 0 || !c.fixturesAdded || c.fixtureBody is not { Enabled: true };

    private static bool Solved(Collider2D c) => c.fixtureBody is { BodyType: ABodyType.Dynamic, Awake: true };
}
