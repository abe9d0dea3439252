/*
 * Keeps a tree of local poses and works out world values only when they are read. Setters store a
 * local value and call MarkDirty, which flags the transform and its descendants; a world read goes
 * through Refresh, which rebuilds the cache after its parent's. World setters convert to local
 * first, so the local fields are the only lasting pose. Parent and child links must change
 * together, since dirtiness runs down the child lists and refreshing runs up the parents.
 */
using System.Numerics;

namespace Brewzle.Platform;

/// <summary>Position, rotation and scale of an object, local to its parent, with cached world values.</summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    /// <summary>
    /// Valid only while _dirty is false, as is _worldRotation; read both through Refresh.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    /// <summary>Raised whenever this transform or one of its parents changes (the physics compares it with what it last saw).</summary>
    internal int version;
    /// <summary>Bodies and colliders of this object in the simulation; while there are any, changes are queued for the physics.</summary>
    internal int physicsUsers;
    /// <summary>Waits in the physics' queue of moved transforms.</summary>
    internal bool physicsQueued;

    public Transform? Parent => _parent;
    /// <summary>
    /// This is the live list, so reparenting or reordering a child inside a foreach over it makes
    /// the loop throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Building a matrix from a quaternion presumes unit length, so it is restored at each
        // write.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Sets the local position and, when <paramref name="rotate"/>, the local rotation, as one change.</summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation, bool rotate)
    {
        _localPosition = position;
        if (rotate) _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => LocalRotation = Mathf.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // Undoes the world = parent * local product in Refresh, so the parent's inverse must stand
        // on the left.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>Approximate world scale (product of the local scales up the hierarchy).</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplies per axis and ignores rotation: a child scaled (3,1,1) and turned 90°
            // about Z under a parent scaled (2,1,1) reports X as 6, though its X axis is really
            // stretched by 3.
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // A zero scale on any axis leaves no inverse; then only the translation is taken off, and
        // rotation and scale are ignored.
        return Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world - LocalToWorld.Translation;
    }

    /// <summary>
    /// Rotation only: the length is kept, and neither scale nor position counts.
    /// </summary>
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves this transform under <paramref name="parent"/> (null for a root), keeping the world placement by default.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would make Root and LossyScale loop forever.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant");
        SetParentInternal(parent, worldPositionStays);
        GameObject.RefreshActive();
    }

    internal void SetParentInternal(Transform? parent, bool worldPositionStays)
    {
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before the links change, because all three are worked out through _parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        if (_parent != null) _parent._children.Remove(this);
        else if (HasObject) GameObject.ownerScene = null;
        _parent = parent;
        // A transform that becomes a root joins the scene for new roots, not the one its former
        // root belonged to.
        if (parent != null) parent._children.Add(this);
        else if (HasObject) GameObject.ownerScene = GameObject.Engine.Scenes.SceneForNewRoots;
        if (worldPositionStays)
        {
            _localPosition = parent == null ? wp : parent.InverseTransformPoint(wp);
            _localRotation = parent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of 2 gives local 3.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The index counts siblings without this one, as it has just been removed: moving A in A,
        // B, C to 5 clamps to 2 and gives B, C, A.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string childName)
    {
        // Looks at direct children only; the first match in sibling order wins.
        foreach (var c in _children) if (c.GameObject.Name == childName) return c;
        return null;
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    protected void MarkDirty()
    {
        version++;
        // Comes before the early return so that a transform still dirty from an earlier change is
        // queued as well.
        if (physicsUsers != 0 && !physicsQueued) GameObject.Engine.Physics.QueueMoved(this);
        // Descendants were flagged when this one was, and none can be refreshed without refreshing
        // it, so the walk can stop here.
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            // Matrices apply left to right but quaternions right to left, hence the opposite
            // orders here and in the next line.
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }
}
