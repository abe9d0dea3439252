using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// A tapered strip behind a moving object: points are recorded in the late frame step while <see cref="Emitting"/>
/// and fade out after <see cref="Time"/> seconds of game time. The strip runs from <see cref="StartWidth"/> and
/// <see cref="Color"/> at the object to <see cref="EndWidth"/> and <see cref="EndColor"/> at its oldest point.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private const int MaxPoints = 512;
    private Vector3[] _pos = Array.Empty<Vector3>();
    private float[] _time = Array.Empty<float>();
    private int _head, _count;
    private Vector3 _lastRecorded;
    private bool _hasLast;

    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    /// <summary>Seconds a point lives.</summary>
    public new float Time { get; set; } = 0.25f;
    public Colour Color { get; set; } = Colour.White;
    public Colour EndColor { get; set; } = Colour.White;
    /// <summary>New points are recorded only while true; old ones still fade.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>A new point is recorded once the object has moved this far (world units) from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;
    /// <summary>Tint the strip with the colour of the object's <see cref="SpriteRenderer"/> too (so a drop's trail matches the drop).</summary>
    public bool InheritSpriteColor { get; set; }
    /// <summary>Optional picture stretched along the strip (plain colour when null).</summary>
    public Texture? Texture { get; set; }

    /// <summary>Recorded points, oldest first.</summary>
    public int PointCount => _count;

    /// <summary>Position and record time of point <paramref name="index"/> (0 is the oldest).</summary>
    public (Vector3 Position, float Time) GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        int i = (_head - _count + index + _pos.Length) % _pos.Length;
        return (_pos[i], _time[i]);
    }

    /// <summary>Removes every point.</summary>
    public void Clear() { _count = 0; _head = 0; _hasLast = false; }

    /// <summary>Whether the strip's front is the object itself (it ends at the object rather than at the newest point).</summary>
    internal bool FrontFollowsObject => Emitting && IsActiveAndEnabled;

    internal override bool HasSomethingToDraw =>
        (_count >= 2 || (_count == 1 && FrontFollowsObject && Vector3.DistanceSquared(Newest, Transform.Position) > 1e-10f))
        && (StartWidth > 0f || EndWidth > 0f);

    private Vector3 Newest => _pos[(_head - 1 + _pos.Length) % _pos.Length];

    protected override void LateUpdate() => Record(Engine.Time.Time);

    /// <summary>Drops points older than <see cref="Time"/> and records the object's position when it has moved far enough.</summary>
    internal void Record(float now)
    {
        float life = Math.Max(0f, Time);
        while (_count > 0 && now - OldestTime > life) _count--;
        if (!Emitting) return;
        var p = Transform.Position;
        // An object at rest adds nothing, even once its old points have faded.
        if (_hasLast && Vector3.DistanceSquared(_lastRecorded, p) < MinVertexDistance * MinVertexDistance) return;
        Push(p, now);
        _lastRecorded = p;
        _hasLast = true;
    }

    private float OldestTime => _time[(_head - _count + _pos.Length) % _pos.Length];

    private void Push(Vector3 p, float t)
    {
        if (_pos.Length == 0 || (_count == _pos.Length && _pos.Length < MaxPoints)) Grow();
        _pos[_head] = p;
        _time[_head] = t;
        _head = (_head + 1) % _pos.Length;
        if (_count < _pos.Length) _count++;
    }

    private void Grow()
    {
        int cap = Math.Min(MaxPoints, Math.Max(8, _pos.Length * 2));
        var np = new Vector3[cap];
        var nt = new float[cap];
        for (int i = 0; i < _count; i++) { var (pp, tt) = GetPoint(i); np[i] = pp; nt[i] = tt; }
        _pos = np; _time = nt;
        _head = _count % cap;
    }

    /// <summary>Age of a point as a share of <see cref="Time"/> (0 new, 1 about to vanish).</summary>
    internal float AgeShare(float pointTime, float now) => Time <= 0f ? 1f : Math.Clamp((now - pointTime) / Time, 0f, 1f);

    /// <summary>A copy starts with buffers of its own, made now rather than on its first frames (a pool of drops is
    /// copied as a level loads, and poured later): room for a point each frame at 60 Hz over <see cref="Time"/>.</summary>
    private protected override void RendererCloned(Renderer original)
    {
        int cap = Math.Clamp((int)MathF.Ceiling(Math.Max(0f, Time) * 60f) + 2, 8, MaxPoints);
        _pos = new Vector3[cap];
        _time = new float[cap];
        _head = _count = 0;
        _hasLast = false;
    }
}
