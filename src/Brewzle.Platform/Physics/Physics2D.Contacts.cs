using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Brewzle.Platform;

// Contact bookkeeping. The world reports when a contact starts and stops touching (during its step, or at once
// when a fixture or body leaves); those changes are kept per pair of colliders, in the order they happened, and
// reported after the step. The work per step is proportional to the changes, plus the touching pairs whose stays
// some live component takes.
public sealed partial class Physics2D
{
    // Callback bits of a collider's receivers (its object, and its body's object when that is another one).
    private const int CollisionEnterBit = 1, CollisionStayBit = 2, CollisionExitBit = 4;
    private const int TriggerEnterBit = 8, TriggerStayBit = 16, TriggerExitBit = 32;
    private const int StayBits = CollisionStayBit | TriggerStayBit;
    private const int Enter = 0, Stay = 1, Exit = 2;

    /// <summary>A pair of colliders that touch (or did until an exit not yet reported); <see cref="A"/> was created first.</summary>
    private struct Pair
    {
        public Collider2D? A, B; // null: free slot
        public ulong Key;
        public bool Trigger;
        public int Touching; // touching contacts between the two (chains and split polygons give several)
        public int Held; // of those, ones the library took down while a body came to rest or woke, not yet made again
        public int Pending; // reports of this pair not yet dispatched
        public int BeganStep; // step of the last enter
        public int PointCount;
        public Vector2 Normal; // from A towards B
        public Vector2 P0, P1;
        public Vector2 RelativeVelocity; // velocity of B minus velocity of A, before the step
        public int StayIndex; // place in _stays while touching and a receiver of A or B takes this pair's kind of stay; else -1
    }

    private struct PairEvent
    {
        public int Pair;
        public bool Exit, Trigger; // the kind is kept per report: a collider may turn into a trigger in between
    }

    private Pair[] _pairs = new Pair[256];
    private int _pairSlots, _touchingPairs;
    private int[] _freePairs = new int[256]; // as long as _pairs: freeing a pair never grows it
    private int _freeCount;
    private readonly Dictionary<ulong, int> _pairIndex = new(1024);
    private PairEvent[] _events = new PairEvent[256];
    private int _eventCount;
    private bool _pending, _dispatching;
    private int _stepIndex;
    private int _wantedAll; // union of the listed colliders' callback bits, taken at the start of the step
    private int _stayStamp = 1, _staysBuilt = 1; // bumped when some collider's stay bits change; the stamp _stays was built at
    // Touching pairs whose stays someone takes, so that the stays cost what is reported; rebuilt from all pairs only
    // after some collider's stay bits changed.
    private int[] _stays = new int[64];
    private int _stayCount;
    private (int Pair, ulong Key)[] _stayRun = new (int, ulong)[64];
    private readonly Collision2D _collision;

    // Kinematic trigger pass: overlaps found this step and in the last one (few; kept in small arrays).
    private readonly QueryReportFixtureDelegate _kinematicQuery;
    private Fixture? _kinFixture;
    private int _kinChild;
    private ATransform _kinXf;
    private (Collider2D A, Collider2D B, ulong Key)[] _kinNow = new (Collider2D, Collider2D, ulong)[8], _kinLast = new (Collider2D, Collider2D, ulong)[8];
    private int _kinNowCount, _kinLastCount;

    private readonly ShapeOverlap _overlap = new();

    private void HookContacts()
    {
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.PreSolve = OnPreSolve;
    }

    // Triggers are solid shapes to the library whose contacts are switched off before every solve: they touch
    // and report like any contact but push nothing (the library's own sensors allocate on every overlap test).
    // The library asks about every contact of an awake body, touching or not; only touching ones are solved (the
    // continuous pass updates a contact again before it uses it), so the others are left as they are.
    private static void OnPreSolve(Contact c, ref Manifold oldManifold)
    {
        if (!c.IsTouching) return;
        if ((c.FixtureA.Tag is Collider2D { IsTrigger: true }) || (c.FixtureB.Tag is Collider2D { IsTrigger: true })) c.Enabled = false;
    }

    private static ulong KeyOf(Collider2D a, Collider2D b) => ((ulong)(uint)a.uid << 32) | (uint)b.uid;

    private bool OnBeginContact(Contact c)
    {
        if (c.FixtureA.Tag is Collider2D ca && c.FixtureB.Tag is Collider2D cb && ca != cb)
        {
            if ((ca.frictionCombine | cb.frictionCombine) != FrictionCombine2D.Mean) CombineFriction(c);
            Touch(ca, cb, ca.IsTrigger || cb.IsTrigger, c);
        }
        return true;
    }

    /// <summary>
    /// Gives a contact the friction its surfaces' rule asks for. The library mixes by the geometric mean when the
    /// contact is made (and on a reset), which is the default rule; the others are applied here as the contact starts
    /// touching, before the step solves it.
    /// </summary>
    internal static void CombineFriction(Contact c)
    {
        if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b) return;
        if (CombinedFriction(a.frictionCombine, c.FixtureA.Friction, b.frictionCombine, c.FixtureB.Friction) is float f) c.Friction = f;
    }

    /// <summary>
    /// The friction of two surfaces by the stronger of their rules (the larger in the enum's order); null when that is
    /// <see cref="FrictionCombine2D.Mean"/>, the library's own mix, which stands.
    /// </summary>
    internal static float? CombinedFriction(FrictionCombine2D ruleA, float fa, FrictionCombine2D ruleB, float fb)
    {
        var rule = ruleA > ruleB ? ruleA : ruleB;
        return rule switch
        {
            FrictionCombine2D.Mean => null,
            FrictionCombine2D.Average => (fa + fb) * 0.5f,
            FrictionCombine2D.Multiply => fa * fb,
            FrictionCombine2D.Minimum => MathF.Min(fa, fb),
            _ => MathF.Max(fa, fb),
        };
    }

    private void OnEndContact(Contact c)
    {
        if (c.FixtureA.Tag is Collider2D ca && c.FixtureB.Tag is Collider2D cb && ca != cb)
        {
            ulong key = ca.uid < cb.uid ? KeyOf(ca, cb) : KeyOf(cb, ca);
            if (_holding) { Hold(key); return; }
            Untouch(key);
        }
        if (_restingCount > 0) EndedContact(c);
    }

    private void Touch(Collider2D x, Collider2D y, bool trigger, Contact? contact)
    {
        Collider2D a = x, b = y;
        if (a.uid > b.uid) { a = y; b = x; }
        ulong key = KeyOf(a, b);
        if (!_pairIndex.TryGetValue(key, out int i))
        {
            i = AllocPair();
            _pairIndex.Add(key, i);
            ref var n = ref _pairs[i];
            n.A = a;
            n.B = b;
            n.Key = key;
            n.Touching = 0;
            n.Held = 0;
            n.Pending = 0;
            n.StayIndex = -1;
        }
        ref var p = ref _pairs[i];
        // A contact held while a body came to rest or woke, made again: the pair never stopped touching.
        if (p.Held > 0) { p.Held--; return; }
        if (p.Touching++ > 0) return;
        _touchingPairs++;
        p.Trigger = trigger;
        if (TakesStays(in p)) AddStay(i);
        p.BeganStep = _stepIndex;
        p.PointCount = 0;
        AddEvent(i, exit: false);
        if (trigger || contact == null || ((a.wantMask | b.wantMask) & CollisionEnterBit) == 0) return;
        FillContact(ref p, contact, x == a);
        p.RelativeVelocity = PreVelocity(b) - PreVelocity(a);
    }

    private void Untouch(ulong key)
    {
        if (!_pairIndex.TryGetValue(key, out int i)) return;
        ref var p = ref _pairs[i];
        if (p.Touching == 0 || --p.Touching > 0) return;
        _touchingPairs--;
        if (p.StayIndex >= 0) RemoveStay(i);
        AddEvent(i, exit: true);
    }

    private static bool TakesStays(in Pair p) => ((p.A!.wantMask | p.B!.wantMask) & (p.Trigger ? TriggerStayBit : CollisionStayBit)) != 0;

    private void AddStay(int pair)
    {
        if (_stayCount == _stays.Length) Array.Resize(ref _stays, _stays.Length * 2);
        _pairs[pair].StayIndex = _stayCount;
        _stays[_stayCount++] = pair;
    }

    private void RemoveStay(int pair)
    {
        ref var p = ref _pairs[pair];
        int at = p.StayIndex, last = --_stayCount;
        if (at != last)
        {
            int moved = _stays[last];
            _stays[at] = moved;
            _pairs[moved].StayIndex = at;
        }
        p.StayIndex = -1;
    }

    /// <summary>Lists again the touching pairs whose stays are taken, after some collider's stay bits changed.</summary>
    private void RebuildStays()
    {
        _staysBuilt = _stayStamp;
        _stayCount = 0;
        for (int i = 0; i < _pairSlots; i++)
        {
            ref var p = ref _pairs[i];
            p.StayIndex = -1;
            if (p.A != null && p.Touching > 0 && TakesStays(in p)) AddStay(i);
        }
    }

    private static void FillContact(ref Pair p, Contact contact, bool fixtureAIsA)
    {
        contact.GetWorldManifold(out var n, out FixedArray2<AVec> points);
        var normal = new Vector2(n.X, n.Y);
        p.Normal = fixtureAIsA ? normal : -normal;
        p.PointCount = Math.Min(contact.Manifold.PointCount, 2);
        p.P0 = new Vector2(points[0].X, points[0].Y);
        p.P1 = new Vector2(points[1].X, points[1].Y);
    }

    private int AllocPair()
    {
        if (_freeCount > 0) return _freePairs[--_freeCount];
        if (_pairSlots == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
            Array.Resize(ref _freePairs, _pairs.Length);
        }
        return _pairSlots++;
    }

    private void FreePair(int i)
    {
        ref var p = ref _pairs[i];
        _pairIndex.Remove(p.Key);
        p.A = p.B = null;
        if (_freeCount == _freePairs.Length) Array.Resize(ref _freePairs, _freePairs.Length * 2);
        _freePairs[_freeCount++] = i;
    }

    private void AddEvent(int pair, bool exit)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new PairEvent { Pair = pair, Exit = exit, Trigger = _pairs[pair].Trigger };
        _pairs[pair].Pending++;
    }

    // A body the step did not prepare was asleep or static: it was still.
    private Vector2 PreVelocity(Collider2D c) => c.rb is { body: not null } r && r.preStep == _stepIndex ? r.preVelocity : Vector2.Zero;

    private static Vector2 CurrentVelocity(Collider2D c) => c.rb is { body: not null } r ? r.Velocity : Vector2.Zero;

    /// <summary>
    /// The world makes no contacts between two bodies that are not dynamic; triggers between a kinematic body and
    /// a static or kinematic one are found here by overlap tests, and reported like the world's own contacts.
    /// </summary>
    private void KinematicPass()
    {
        (_kinNow, _kinLast) = (_kinLast, _kinNow);
        _kinLastCount = _kinNowCount;
        _kinNowCount = 0;
        for (int i = 0; i < _kinematic.Count; i++)
        {
            var rb = _kinematic[i];
            rb.body!.GetTransform(out _kinXf);
            var list = rb.attached;
            for (int j = 0; j < list.Count; j++)
            {
                var col = list[j];
                if (!col.inWorld) continue;
                foreach (var f in col.fixtures)
                {
                    for (int child = 0; child < f.Shape.ChildCount; child++)
                    {
                        _kinFixture = f;
                        _kinChild = child;
                        f.Shape.ComputeAABB(out AABB aabb, ref _kinXf, child);
                        world.QueryAABB(_kinematicQuery, ref aabb);
                    }
                }
            }
        }
        _kinFixture = null;
        for (int i = 0; i < _kinLastCount; i++)
            if (IndexOf(_kinNow, _kinNowCount, _kinLast[i].Key) < 0) Untouch(_kinLast[i].Key);
        for (int i = 0; i < _kinNowCount; i++)
            if (IndexOf(_kinLast, _kinLastCount, _kinNow[i].Key) < 0) Touch(_kinNow[i].A, _kinNow[i].B, true, null);
        Array.Clear(_kinLast, 0, _kinLastCount);
    }

    private static int IndexOf((Collider2D, Collider2D, ulong Key)[] list, int count, ulong key)
    {
        for (int i = 0; i < count; i++)
            if (list[i].Key == key) return i;
        return -1;
    }

    private bool KinematicQuery(Fixture g)
    {
        var f = _kinFixture!;
        var gb = g.Body;
        if (gb == f.Body || gb.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return true;
        if (g.Tag is not Collider2D cg || f.Tag is not Collider2D cf || cg == cf) return true;
        if (!cf.IsTrigger && !cg.IsTrigger) return true;
        if (((int)f.CollisionCategories & (int)g.CollidesWith) == 0 || ((int)g.CollisionCategories & (int)f.CollidesWith) == 0) return true;
        var (a, b) = cf.uid < cg.uid ? (cf, cg) : (cg, cf);
        ulong key = KeyOf(a, b);
        if (IndexOf(_kinNow, _kinNowCount, key) >= 0) return true;
        gb.GetTransform(out ATransform xg);
        for (int child = 0; child < g.Shape.ChildCount; child++)
        {
            if (!_overlap.Test(f.Shape, _kinChild, ref _kinXf, g.Shape, child, ref xg)) continue;
            if (_kinNowCount == _kinNow.Length) Array.Resize(ref _kinNow, _kinNow.Length * 2);
            _kinNow[_kinNowCount++] = (a, b, key);
            break;
        }
        return true;
    }

    /// <summary>
    /// Which callbacks the live components of a collider's receivers take; lists those components with the collider
    /// (its object's first), so that a report visits only them.
    /// </summary>
    private static int WantsOf(Collider2D c)
    {
        c.receiverCount = c.ownReceivers = 0;
        c.receiversOf = null;
        if (c.destroyed) return 0;
        var go = c.GameObject;
        int mask = WantsOf(go, c);
        c.ownReceivers = c.receiverCount;
        var rb = c.rb;
        if (rb != null && !rb.destroyed && rb.GameObject != go)
        {
            mask |= WantsOf(rb.GameObject, c);
            c.receiversOf = rb;
        }
        return mask;
    }

    private static int WantsOf(GameObject go, Collider2D into)
    {
        int mask = 0;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.live) continue;
            var info = c.info;
            if (info == null) continue;
            int bits = 0;
            if (info.CollisionEnter) bits |= CollisionEnterBit;
            if (info.CollisionStay) bits |= CollisionStayBit;
            if (info.CollisionExit) bits |= CollisionExitBit;
            if (info.TriggerEnter) bits |= TriggerEnterBit;
            if (info.TriggerStay) bits |= TriggerStayBit;
            if (info.TriggerExit) bits |= TriggerExitBit;
            if (bits == 0) continue;
            mask |= bits;
            if (into.receivers.Length == into.receiverCount) Array.Resize(ref into.receivers, Math.Max(2, into.receivers.Length * 2));
            into.receivers[into.receiverCount++] = c;
        }
        return mask;
    }

    // Colliders whose callback bits must be taken again (a receiver of theirs started or stopped taking callbacks,
    // or the collider joined, left or changed body), and how many listed colliders carry each bit.
    private readonly List<Collider2D> _wantQueue = new(256);
    private readonly int[] _wantCounts = new int[6];

    /// <summary>A component of <paramref name="go"/> started or stopped taking callbacks: its colliders, and those of
    /// the body it carries, take their callback bits again at the next step.</summary>
    internal void ReceiversChanged(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Collider2D c: QueueWants(c); break;
                case Rigidbody2D rb:
                    for (int j = 0; j < rb.attached.Count; j++) QueueWants(rb.attached[j]);
                    break;
            }
        }
    }

    private void QueueWants(Collider2D c)
    {
        if (c.wantQueued) return;
        c.wantQueued = true;
        _wantQueue.Add(c);
    }

    /// <summary>Takes the callback bits of the colliders queued since the last step.</summary>
    private void RefreshWants()
    {
        if (_wantQueue.Count == 0) return;
        for (int i = 0; i < _wantQueue.Count; i++)
        {
            var c = _wantQueue[i];
            c.wantQueued = false;
            int was = c.wantMask;
            c.wantMask = WantsOf(c);
            if (((was ^ c.wantMask) & StayBits) != 0) _stayStamp++;
            // Only colliders in the world count towards the step's union; one that left still gets its bits, for
            // the exits still to be reported.
            int counted = c.listIndex >= 0 ? c.wantMask : 0;
            if (counted == c.countedMask) continue;
            for (int bit = 0; bit < _wantCounts.Length; bit++)
                _wantCounts[bit] += ((counted >> bit) & 1) - ((c.countedMask >> bit) & 1);
            c.countedMask = counted;
        }
        _wantQueue.Clear();
        int all = 0;
        for (int bit = 0; bit < _wantCounts.Length; bit++)
            if (_wantCounts[bit] > 0) all |= 1 << bit;
        _wantedAll = all;
    }

    private void Dispatch()
    {
        if (!_pending || _dispatching) return;
        _pending = false;
        _dispatching = true;
        try
        {
            // Reports in the order the changes happened; changes made by the callbacks wait for the next dispatch.
            int n = _eventCount;
            for (int e = 0; e < n; e++)
            {
                var ev = _events[e];
                int i = ev.Pair;
                Raise(i, ev.Exit ? Exit : Enter, ev.Trigger);
                ref var p = ref _pairs[i];
                if (--p.Pending == 0 && p.Touching == 0) FreePair(i);
            }
            _eventCount -= n;
            if (_eventCount > 0) Array.Copy(_events, n, _events, 0, _eventCount);
            Array.Clear(_events, _eventCount, n);

            if ((_wantedAll & StayBits) == 0) return;
            if (_staysBuilt != _stayStamp) RebuildStays();
            if (_stayCount == 0) return;
            // In the order of the pairs' slots, as the pairs are kept; the callbacks may end pairs and free their slots.
            int count = _stayCount;
            if (_stayRun.Length < count) _stayRun = new (int, ulong)[_stays.Length];
            var run = _stayRun;
            for (int k = 0; k < count; k++) run[k] = (_stays[k], _pairs[_stays[k]].Key);
            Array.Sort(run, 0, count);
            for (int k = 0; k < count; k++)
            {
                var (i, key) = run[k];
                ref var p = ref _pairs[i];
                if (p.A == null || p.Key != key || p.Touching == 0 || p.StayIndex < 0 || p.BeganStep == _stepIndex) continue;
                if (!p.Trigger) FillStayContact(ref p);
                Raise(i, Stay, p.Trigger);
            }
        }
        finally { _dispatching = false; }
    }

    /// <summary>Contact points of a touching solid pair, from one of its contacts.</summary>
    private void FillStayContact(ref Pair p)
    {
        p.PointCount = 0;
        p.RelativeVelocity = CurrentVelocity(p.B!) - CurrentVelocity(p.A!);
        var body = p.A!.fixtureBody;
        if (body == null) return;
        for (var ce = body.ContactList; ce != null; ce = ce.Next)
        {
            var c = ce.Contact;
            if (!c.IsTouching) continue;
            var ta = c.FixtureA.Tag;
            var tb = c.FixtureB.Tag;
            if (ta == p.A && tb == p.B) { FillContact(ref p, c, true); return; }
            if (ta == p.B && tb == p.A) { FillContact(ref p, c, false); return; }
        }
    }

    private void Raise(int index, int phase, bool trigger)
    {
        ref readonly var p = ref _pairs[index];
        int bit = (trigger ? TriggerEnterBit : CollisionEnterBit) << phase;
        var a = p.A!;
        var b = p.B!;
        if ((a.wantMask & bit) != 0) Deliver(a, b, in p, trigger, true, phase);
        if ((b.wantMask & bit) != 0) Deliver(b, a, in p, trigger, false, phase);
    }

    private void Deliver(Collider2D self, Collider2D other, in Pair p, bool trigger, bool selfIsA, int phase)
    {
        if (!trigger)
        {
            if (phase == Exit)
                _collision.Set(other, self, CurrentVelocity(other) - CurrentVelocity(self), 0, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            else
                _collision.Set(other, self, selfIsA ? p.RelativeVelocity : -p.RelativeVelocity, p.PointCount,
                    selfIsA ? -p.Normal : p.Normal, p.P0, p.P1);
        }
        // The receivers listed with the callback bits: components made live since are heard from the next step, as
        // the bits say; ones that stopped are skipped. The body's object hears while the collider is still its body's.
        var list = self.receivers;
        int own = self.ownReceivers;
        for (int i = 0; i < own; i++) DeliverTo(list[i], other, trigger, phase);
        var rb = self.rb;
        if (rb == null || rb.destroyed || rb.GameObject == self.GameObject) return;
        if (rb == self.receiversOf)
        {
            for (int i = own; i < self.receiverCount; i++) DeliverTo(list[i], other, trigger, phase);
            return;
        }
        // The collider changed body in a callback of this dispatch: its new body's object, as it is now.
        var comps = rb.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) DeliverTo(comps[i], other, trigger, phase);
    }

    private void DeliverTo(Component c, Collider2D other, bool trigger, int phase)
    {
        if (!c.live) return;
        var info = c.info;
        if (info == null) return;
        try
        {
            if (trigger)
            {
                switch (phase)
                {
                    case Enter: if (info.TriggerEnter) c.InvokeTriggerEnter(other); break;
                    case Stay: if (info.TriggerStay) c.InvokeTriggerStay(other); break;
                    default: if (info.TriggerExit) c.InvokeTriggerExit(other); break;
                }
            }
            else
            {
                switch (phase)
                {
                    case Enter: if (info.CollisionEnter) c.InvokeCollisionEnter(_collision); break;
                    case Stay: if (info.CollisionStay) c.InvokeCollisionStay(_collision); break;
                    default: if (info.CollisionExit) c.InvokeCollisionExit(_collision); break;
                }
            }
        }
        catch (Exception e)
        {
            string what = trigger ? (phase == Enter ? "OnTriggerEnter2D" : phase == Stay ? "OnTriggerStay2D" : "OnTriggerExit2D")
                : (phase == Enter ? "OnCollisionEnter2D" : phase == Stay ? "OnCollisionStay2D" : "OnCollisionExit2D");
            _engine.Log.Exception(e, $"{c.GetType().Name}.{what}");
        }
    }

    /// <summary>Whether the two colliders touch (or overlap, for triggers) now, as far as the last step found.</summary>
    public bool IsTouching(Collider2D a, Collider2D b)
    {
        if (a == b || a.uid == 0 || b.uid == 0) return false;
        var key = a.uid < b.uid ? KeyOf(a, b) : KeyOf(b, a);
        return _pairIndex.TryGetValue(key, out int i) && _pairs[i].Touching > 0;
    }
}
