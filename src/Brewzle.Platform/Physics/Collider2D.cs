using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Brewzle.Platform;

/// <summary>
/// A 2D shape on an object. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or a parent; without
/// one it is a static collider that follows its object when the object is moved from code. The shape is scaled by
/// the object's world scale. Disabling the collider (or its object) takes it out of the simulation.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial2D? _material;
    private float _density = 1f;

    // Simulation state. Fixtures are kept while the collider is switched off so that switching it on again
    // (pooled objects) reuses them; they are rebuilt when the shape, the scale or the owning body changes.
    internal Rigidbody2D? rb;
    internal Body? ownBody;
    internal Body? fixtureBody;
    internal List<Fixture> fixtures = new(1);
    internal bool fixturesAdded, shapeDirty = true, inWorld;
    internal int uid, listIndex = -1, layer, layerMask, seenVersion;
    internal Vector2 builtScale;
    internal Vector2 relPos;
    internal float relAngle;
    internal int wantMask, countedMask, queryStamp;
    internal FrictionCombine2D frictionCombine;
    internal bool wantQueued;
    // Live components that take contact or trigger callbacks, taken with wantMask: those of this object first
    // (ownReceivers of them), then those of the body's object when that is another one (receiversOf).
    internal Component[] receivers = Array.Empty<Component>();
    internal int receiverCount, ownReceivers;
    internal Rigidbody2D? receiversOf;

    /// <summary>Reports overlaps as triggers instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Re-entering the world ends the pair's contacts, so the kind of report changes with the flag.
            if (inWorld) Engine.Physics.ReaddFixtures(this);
        }
    }

    /// <summary>Shift of the shape in the object's local frame (before scale).</summary>
    public Vector2 Offset { get => _offset; set { if (_offset != value) { _offset = value; ShapeChanged(); } } }

    /// <summary>Surface material; when null the body's material (or the defaults) apply.</summary>
    public PhysicsMaterial2D? SharedMaterial { get => _material; set { _material = value; ApplyMaterial(); } }

    /// <summary>Density used for the body's mass when the body derives its mass from its colliders.</summary>
    public float Density
    {
        get => _density;
        set
        {
            value = MathF.Max(0f, value);
            if (_density == value) return;
            _density = value;
            foreach (var f in fixtures) f.Shape.Density = value;
            rb?.ApplyMass();
        }
    }

    /// <summary>The body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => rb ?? FindRigidbody();

    /// <summary>Friction in use: the collider's material, else the body's, else 0.4.</summary>
    public float Friction => (_material ?? rb?.SharedMaterial)?.Friction ?? 0.4f;
    /// <summary>Bounciness in use: the collider's material, else the body's, else 0.</summary>
    public float Bounciness => (_material ?? rb?.SharedMaterial)?.Bounciness ?? 0f;

    /// <summary>World bounds of the shape as it is placed now.</summary>
    public Bounds2D Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            bool any = false;
            foreach (var p in LocalOutline())
            {
                var w = Vector3.Transform(new Vector3(p, 0f), m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
                any = true;
            }
            if (!any) { var c = Transform.Position; return new Bounds2D(new Vector2(c.X, c.Y), Vector2.Zero); }
            float r = OutlineRadius();
            return Bounds2D.FromMinMax(min - new Vector2(r), max + new Vector2(r));
        }
    }

    /// <summary>Whether the world point lies inside the shape (edges contain no points).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!inWorld) return false;
        Engine.Physics.SyncTransforms();
        var p = new AVec(point.X, point.Y);
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that overlap this one and pass the filter; returns their count.</summary>
    public int Overlap(ContactFilter2D filter, List<Collider2D> results) => Engine.Physics.OverlapCollider(this, filter, results);

    // ---- shapes ---------------------------------------------------------------------------------------------

    /// <summary>Builds the shapes of this collider in body-local coordinates through <paramref name="toBody"/>.</summary>
    private protected abstract void BuildShapes(in ShapeFrame toBody, List<Shape> into);

    /// <summary>Points of the outline in the object's local frame (offset applied, before scale), for bounds.</summary>
    private protected abstract IEnumerable<Vector2> LocalOutline();

    private protected virtual float OutlineRadius() => 0f;

    private protected void ShapeChanged()
    {
        shapeDirty = true;
        if (inWorld) Engine.Physics.RebuildCollider(this);
    }

    /// <summary>Maps points of the object's local frame (before scale) to the body's frame.</summary>
    private protected readonly struct ShapeFrame
    {
        public readonly Vector2 Scale, Translation;
        public readonly float Cos, Sin;
        public ShapeFrame(Vector2 scale, Vector2 translation, float angle)
        {
            Scale = scale;
            Translation = translation;
            Cos = MathF.Cos(angle);
            Sin = MathF.Sin(angle);
        }
        public float MaxScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
        public bool Mirrors => Scale.X * Scale.Y < 0f;
        public AVec Map(Vector2 p)
        {
            float x = p.X * Scale.X, y = p.Y * Scale.Y;
            return new AVec(Cos * x - Sin * y + Translation.X, Sin * x + Cos * y + Translation.Y);
        }
    }

    internal void CreateFixtures(Body body, Vector2 scale, Vector2 translation, float angle, List<Shape> scratch)
    {
        scratch.Clear();
        BuildShapes(new ShapeFrame(scale, translation, angle), scratch);
        fixtures.Clear();
        foreach (var s in scratch)
        {
            s.Density = _density;
            var f = new Fixture(s) { Tag = this };
            fixtures.Add(f);
        }
        scratch.Clear();
        fixtureBody = body;
        builtScale = scale;
        shapeDirty = false;
        ApplyMaterial();
    }

    internal void ApplyMaterial()
    {
        float fr = Friction, b = Bounciness;
        frictionCombine = (_material ?? rb?.SharedMaterial)?.FrictionCombine ?? FrictionCombine2D.Mean;
        foreach (var f in fixtures)
        {
            f.Friction = fr;
            f.Restitution = b;
        }
        var body = fixtureBody;
        if (body == null || !fixturesAdded) return;
        for (var ce = body.ContactList; ce != null; ce = ce.Next)
        {
            ce.Contact.ResetFriction();
            Physics2D.CombineFriction(ce.Contact);
            ce.Contact.ResetRestitution();
        }
    }

    internal void ApplyFilter(int newLayer, int mask)
    {
        layer = newLayer;
        layerMask = mask;
        var cat = (Category)(1 << newLayer);
        foreach (var f in fixtures)
        {
            if (f.Body == null) continue; // the library filters only attached fixtures; applied again when attached
            f.CollisionCategories = cat;
            f.CollidesWith = (Category)mask;
        }
    }

    /// <summary>The nearest body on this object or a parent, or null.</summary>
    internal Rigidbody2D? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody2D>() is { } r) return r;
        return null;
    }

    // ---- lifecycle ------------------------------------------------------------------------------------------

    internal override void EngineEnable() => Engine.Physics.ColliderEnabled(this);
    internal override void EngineDisable() => Engine.Physics.ColliderDisabled(this);
    internal override void EngineDestroy() => Engine.Physics.ColliderDestroyed(this);

    internal override void EngineCloned(Component original)
    {
        rb = null;
        ownBody = fixtureBody = null;
        fixtures = new List<Fixture>(1);
        fixturesAdded = inWorld = false;
        shapeDirty = true;
        uid = 0;
        listIndex = -1;
        wantMask = countedMask = 0;
        wantQueued = false;
        receivers = Array.Empty<Component>();
        receiverCount = ownReceivers = 0;
        receiversOf = null;
        CloneShapeData();
    }

    /// <summary>Gives a copy its own point arrays.</summary>
    private protected virtual void CloneShapeData() { }

    // ---- helpers for subclasses ------------------------------------------------------------------------------

    private protected static bool Near(AVec a, AVec b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy < 1e-10f;
    }

    private protected static PolygonShape? MakePolygon(Vertices v, float density)
    {
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < 1e-7f) return null;
        if (!v.IsCounterClockWise()) v.Reverse();
        return new PolygonShape(v, density);
    }
}

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius before scale; the larger of the object's |x| and |y| scale applies.</summary>
    public float Radius { get => _radius; set { value = MathF.Max(0f, value); if (_radius != value) { _radius = value; ShapeChanged(); } } }

    private protected override void BuildShapes(in ShapeFrame toBody, List<Shape> into)
    {
        float r = _radius * toBody.MaxScale;
        if (r <= 0f) return;
        into.Add(new CircleShape(r, 1f) { Position = toBody.Map(Offset) });
    }

    private protected override IEnumerable<Vector2> LocalOutline()
    {
        yield return Offset;
    }

    private protected override float OutlineRadius()
    {
        var s = Transform.LossyScale;
        return _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size { get => _size; set { value = Vector2.Max(value, Vector2.Zero); if (_size != value) { _size = value; ShapeChanged(); } } }

    private protected override void BuildShapes(in ShapeFrame toBody, List<Shape> into)
    {
        var v = new Vertices(4);
        foreach (var p in LocalOutline()) v.Add(toBody.Map(p));
        if (MakePolygon(v, 1f) is { } s) into.Add(s);
    }

    private protected override IEnumerable<Vector2> LocalOutline()
    {
        var h = _size * 0.5f;
        yield return Offset + new Vector2(-h.X, -h.Y);
        yield return Offset + new Vector2(h.X, -h.Y);
        yield return Offset + new Vector2(h.X, h.Y);
        yield return Offset + new Vector2(-h.X, h.Y);
    }
}

/// <summary>
/// A closed outline of <see cref="Points"/>. Concave outlines are split into convex pieces; the outline must not
/// cross itself.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>The outline in the object's local frame (a copy is kept; set again to change it).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set { _points = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); ShapeChanged(); }
    }

    public int PointCount => _points.Length;

    private protected override void CloneShapeData() => _points = (Vector2[])_points.Clone();

    private protected override void BuildShapes(in ShapeFrame toBody, List<Shape> into)
    {
        var v = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var q = toBody.Map(p + Offset);
            if (v.Count > 0 && Near(v[^1], q)) continue;
            v.Add(q);
        }
        if (v.Count > 1 && Near(v[0], v[^1])) v.RemoveAt(v.Count - 1);
        if (v.Count < 3) return;
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            if (MakePolygon(v, 1f) is { } single) into.Add(single);
            return;
        }
        List<Vertices> parts;
        try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception)
        {
            try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, false); }
            catch (Exception e)
            {
                Engine.Log.Error($"PolygonCollider2D on '{Name}': the outline cannot be split into convex pieces ({e.Message})");
                return;
            }
        }
        foreach (var part in parts)
            if (MakePolygon(part, 1f) is { } s) into.Add(s);
    }

    private protected override IEnumerable<Vector2> LocalOutline()
    {
        foreach (var p in _points) yield return p + Offset;
    }
}

/// <summary>An open chain of line segments through <see cref="Points"/>, optionally thickened by <see cref="EdgeRadius"/>.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };
    private float _edgeRadius;

    /// <summary>The chain in the object's local frame (a copy is kept; set again to change it).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set { _points = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); ShapeChanged(); }
    }

    public int PointCount => _points.Length;

    /// <summary>Extra thickness around the segments, in world units.</summary>
    public float EdgeRadius { get => _edgeRadius; set { value = MathF.Max(0f, value); if (_edgeRadius != value) { _edgeRadius = value; ShapeChanged(); } } }

    private protected override void CloneShapeData() => _points = (Vector2[])_points.Clone();

    private protected override void BuildShapes(in ShapeFrame toBody, List<Shape> into)
    {
        var v = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var q = toBody.Map(p + Offset);
            if (v.Count > 0 && Near(v[^1], q)) continue;
            v.Add(q);
        }
        if (v.Count < 2) return;
        var chain = new ChainShape(v, false);
        chain.Radius = nkast.Aether.Physics2D.Settings.PolygonRadius + _edgeRadius;
        into.Add(chain);
    }

    private protected override IEnumerable<Vector2> LocalOutline()
    {
        foreach (var p in _points) yield return p + Offset;
    }

    private protected override float OutlineRadius() => _edgeRadius;
}
