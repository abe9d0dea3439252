/*
 * Answers overlap and ray queries against the physics world. An overlap query empties the result
 * list, calls SyncTransforms so that objects moved from code are in place, stores its shape or
 * point through BeginQuery and the fields after it, and hands the world a bounding box. The world
 * calls OverlapQuery for fixtures near that box; it makes the exact test and collects colliders,
 * which EndQuery sorts and counts. Raycast works the same way through RayCallback, keeping one
 * best hit. The query lives in fields shared by these methods, so one query must finish before
 * another begins.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Brewzle.Platform;

public sealed partial class Physics2D
{
    // Query state; the callbacks are cached so that queries into a caller's list allocate nothing.
    private readonly QueryReportFixtureDelegate _overlapQuery;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly List<Collider2D> _queryResults = new();
    private readonly CircleShape _queryCircle = new(0.5f, 1f);
    private readonly UidOrder _uidOrder = new();
    /// <summary>
    /// Number of the current query. A collider found is marked with it, so one with several
    /// fixtures is listed once, and no marks need clearing between queries.
    /// </summary>
    private int _queryStamp;
    private Shape? _qShape;
    private int _qChild;
    private ATransform _qXf;
    private AVec _qPoint;
    private bool _qIsPoint;
    private ContactFilter2D _qFilter;
    private Collider2D? _qSelf;
    private List<Collider2D>? _qOut;
    private int _rayMask;
    private bool _rayTriggers;
    private Collider2D? _rayHit;
    private AVec _rayPoint, _rayNormal;
    private float _rayFraction;

    /// <summary>Results are reported in the order the colliders were created.</summary>
    private sealed class UidOrder : IComparer<Collider2D>
    {
        /// <summary>
        /// A uid is given when a collider is first enabled and kept afterwards, starting at 1; a
        /// null counts as 0 and sorts first.
        /// </summary>
        public int Compare(Collider2D? a, Collider2D? b) => (a?.uid ?? 0).CompareTo(b?.uid ?? 0);
    }

    /// <summary>
    /// QueriesHitTriggers is read here, so it affects only the layer mask overloads; callers
    /// passing their own filter decide about triggers themselves.
    /// </summary>
    private ContactFilter2D MaskFilter(int layerMask) => new() { UseTriggers = QueriesHitTriggers, UseLayerMask = true, LayerMask = layerMask };

    /// <summary>The first collider (in creation order) that overlaps the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        int n = OverlapCircle(point, radius, MaskFilter(layerMask), _queryResults);
        var r = n > 0 ? _queryResults[0] : null;
        _queryResults.Clear();
        return r;
    }

    /// <summary>Every collider that overlaps the circle, in creation order.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        OverlapCircle(point, radius, MaskFilter(layerMask), _queryResults);
        var r = _queryResults.ToArray();
        // The list is reused by later queries, so the results are copied out before it is emptied.
        _queryResults.Clear();
        return r;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that overlap the circle and pass the filter.</summary>
    public int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        SyncTransforms();
        _queryCircle.Radius = MathF.Max(radius, 0f);
        // The circle stays at its local origin; the transform built from the point places it in
        // the world.
        _queryCircle.Position = AVec.Zero;
        var xf = new ATransform(new AVec(point.X, point.Y), 0f);
        var aabb = new AABB(new AVec(point.X - radius, point.Y - radius), new AVec(point.X + radius, point.Y + radius));
        BeginQuery(null, filter, results);
        _qShape = _queryCircle;
        _qChild = 0;
        _qXf = xf;
        lock (PhysicsGate.Lock) world.QueryAABB(_overlapQuery, ref aabb);
        return EndQuery();
    }

    /// <summary>The first collider (in creation order) whose shape contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        int n = OverlapPoint(point, MaskFilter(layerMask), _queryResults);
        var r = n > 0 ? _queryResults[0] : null;
        _queryResults.Clear();
        return r;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders whose shape contains the point.</summary>
    public int OverlapPoint(Vector2 point, ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        SyncTransforms();
        _qPoint = new AVec(point.X, point.Y);
        // The world searches by box, so the point gets a tiny one: x = 2 gives about 1.9999 to
        // 2.0001. TestPoint then decides exactly.
        var aabb = new AABB(new AVec(point.X - 1e-4f, point.Y - 1e-4f), new AVec(point.X + 1e-4f, point.Y + 1e-4f));
        BeginQuery(null, filter, results);
        // Must follow BeginQuery, which resets this flag to the shape test.
        _qIsPoint = true;
        lock (PhysicsGate.Lock) world.QueryAABB(_overlapQuery, ref aabb);
        return EndQuery();
    }

    internal int OverlapCollider(Collider2D self, ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        SyncTransforms();
        if (!self.inWorld) return 0;
        BeginQuery(self, filter, results);
        // One BeginQuery spans all fixtures and child shapes of the collider, so another collider
        // touched by two of them is still reported once.
        foreach (var f in self.fixtures)
        {
            f.Body.GetTransform(out ATransform xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out AABB aabb, ref xf, child);
                _qShape = f.Shape;
                _qChild = child;
                _qXf = xf;
                lock (PhysicsGate.Lock) world.QueryAABB(_overlapQuery, ref aabb);
            }
        }
        return EndQuery();
    }

    private void BeginQuery(Collider2D? self, ContactFilter2D filter, List<Collider2D> results)
    {
        _queryStamp++;
        _qSelf = self;
        _qFilter = filter;
        _qOut = results;
        _qIsPoint = false;
    }

    private int EndQuery()
    {
        var results = _qOut!;
        // Dropping the references keeps the fields from holding the caller's list or colliders
        // after the query.
        _qOut = null;
        _qSelf = null;
        _qShape = null;
        if (results.Count > 1) results.Sort(_uidOrder);
        return results.Count;
    }

    private bool OverlapQuery(Fixture g)
    {
        // Returning true tells the world to go on searching, so skipped fixtures do not end the
        // query.
        if (g.Tag is not Collider2D cg || cg == _qSelf || cg.queryStamp == _queryStamp || !cg.inWorld) return true;
        if (!_qFilter.Accepts(cg, cg.layer)) return true;
        bool hit = false;
        if (_qIsPoint)
        {
            hit = g.TestPoint(ref _qPoint);
        }
        else
        {
            g.Body.GetTransform(out ATransform xg);
            for (int child = 0; child < g.Shape.ChildCount && !hit; child++)
                hit = _overlap.Test(_qShape!, _qChild, ref _qXf, g.Shape, child, ref xg);
        }
        if (hit)
        {
            // Marked only on a hit: after a miss, the collider can still be found through another
            // of its fixtures.
            cg.queryStamp = _queryStamp;
            _qOut!.Add(cg);
        }
        return true;
    }

    /// <summary>The nearest collider along the ray (within <paramref name="distance"/>); colliders containing the origin are not hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        SyncTransforms();
        float len = direction.Length();
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // values.
        if (!(len > 0f) || !(distance > 0f)) return default;
        // An infinite distance would spoil the end point: for direction (1, 0), 0 times infinity
        // is NaN.
        distance = MathF.Min(distance, 1e5f);
        var d = direction / len;
        var p1 = new AVec(origin.X, origin.Y);
        var p2 = new AVec(origin.X + d.X * distance, origin.Y + d.Y * distance);
        _rayMask = layerMask;
        _rayTriggers = QueriesHitTriggers;
        _rayHit = null;
        _rayFraction = 1f;
        lock (PhysicsGate.Lock) world.RayCast(_rayCallback, p1, p2);
        var hit = _rayHit;
        _rayHit = null;
        if (hit == null) return default;
        // The fraction is relative to the capped distance: 0.25 of a ray of 8 is 2 units.
        return new RaycastHit2D(hit, new Vector2(_rayPoint.X, _rayPoint.Y), new Vector2(_rayNormal.X, _rayNormal.Y), _rayFraction * distance, _rayFraction);
    }

    /// <summary>
    /// Returning -1 ignores the fixture and leaves the ray whole; returning the fraction cuts the
    /// ray there, so farther fixtures drop out and the last hit stored is the nearest.
    /// </summary>
    private float RayCallback(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !c.inWorld) return -1f;
        // The default mask lacks bit 2, so a collider on layer 2 gives 0 here and is passed over.
        if ((!_rayTriggers && c.IsTrigger) || (_rayMask & (1 << c.layer)) == 0) return -1f;
        // On equal fractions the lower uid wins, whatever order the fixtures come in: with 3
        // stored, 7 is turned away; with 7 stored, 3 replaces it.
        if (_rayHit != null && fraction == _rayFraction && c.uid > _rayHit.uid) return fraction;
        _rayHit = c;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction;
    }
}
