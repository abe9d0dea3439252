using System.Numerics;

namespace Brewzle.Platform;

/// <summary>What a tween writes on its target; a new tween on the same target and an overlapping channel replaces the old.</summary>
[Flags]
internal enum TweenChannels
{
    None = 0,
    PositionX = 1, PositionY = 2, PositionZ = 4,
    Scale = 8,
    Rotation = 16,
    ColourRgb = 32, ColourAlpha = 64,
    Fill = 128,
    Value = 256,
    Position = PositionX | PositionY | PositionZ,
    Colour = ColourRgb | ColourAlpha,
}

/// <summary>
/// One running tween: after its delay it captures its start value, then writes start → end over its duration,
/// shaped by its easing, computed from the game time elapsed since it was made (scaled, unless it runs on
/// unscaled time). It ends by writing the end value exactly and calling its completion callbacks once.
/// A tween whose target is destroyed stops silently; one killed (or replaced) stops where it is, without completing.
/// </summary>
public abstract class Tween
{
    private enum State { Waiting, Running, Done, Killed }

    private const float Epsilon = 1e-4f;
    private State _state;
    private readonly Component? _owner;
    private TweenRunner? _runner;
    private float _start, _duration, _delay;
    private bool _unscaled;
    private Ease _ease;
    private Action? _done;

    internal readonly object key;
    internal readonly TweenChannels channels;

    private protected Tween(Component? owner, object? key, TweenChannels channels, float duration)
    {
        _owner = owner;
        this.key = key ?? this;
        this.channels = channels;
        _duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
    }

    public float Duration => _duration;
    public float Delay => _delay;
    /// <summary>True until it has completed or been killed.</summary>
    public bool IsActive => _state is State.Waiting or State.Running;
    /// <summary>True once its delay is over and until it ends.</summary>
    public bool IsRunning => _state == State.Running;
    public bool IsComplete => _state == State.Done;

    /// <summary>Waits this many seconds before it starts (and captures its start value then).</summary>
    public Tween WithDelay(float seconds)
    {
        if (_state == State.Waiting) _delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        return this;
    }

    public Tween WithEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes (not when it is killed or its target destroyed).</summary>
    public Tween WhenDone(Action callback)
    {
        _done += callback;
        return this;
    }

    /// <summary>Runs on unscaled time (it keeps going while the game's time scale is 0).</summary>
    public Tween UsingUnscaledTime()
    {
        if (_unscaled || _runner == null || !IsActive) return this;
        float elapsed = _runner.Now(false) - _start;
        _unscaled = true;
        _start = _runner.Now(true) - elapsed;
        return this;
    }

    /// <summary>Stops where it is, without completing.</summary>
    public void Kill()
    {
        if (!IsActive) return;
        bool begun = _state == State.Running;
        _state = State.Killed;
        if (begun) Safe(OnKilled, "kill");
    }

    /// <summary>Jumps to the end at once and completes.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (TargetGone) { _state = State.Killed; return; }
        if (_state == State.Waiting) { _state = State.Running; if (!Safe(Begin, "start")) return; }
        Finish();
    }

    internal void Attach(TweenRunner runner)
    {
        _runner = runner;
        _ease = runner.DefaultEase;
        _start = runner.Now(false);
        AfterAttach();
    }

    private protected virtual void AfterAttach() { }

    internal bool TargetGone => _owner != null && (_owner.IsDestroyed || _owner.GameObject.IsDestroyed);

    /// <summary>Whose code the tween runs, for counting where the frames allocate: the type that asked for its
    /// completion callback or wrote its value, else its target's.</summary>
    internal virtual Type SiteType => Outermost(_done?.Method.DeclaringType) ?? _owner?.GetType() ?? key.GetType();

    /// <summary>The type that declared a lambda (the compiler nests its closures in it).</summary>
    private protected static Type? Outermost(Type? t)
    {
        while (t?.DeclaringType != null && t.Name.Contains('<')) t = t.DeclaringType;
        return t;
    }

    internal void KillSilently() => _state = State.Killed;

    /// <summary>Advances to the runner's current time.</summary>
    internal void Step()
    {
        if (!IsActive) return;
        if (TargetGone) { _state = State.Killed; return; }
        float elapsed = _runner!.Now(_unscaled) - _start - _delay;
        if (_state == State.Waiting)
        {
            if (elapsed < -Epsilon) return;
            _state = State.Running;
            if (!Safe(Begin, "start") || !IsActive) return;
        }
        if (elapsed >= _duration - Epsilon) { Finish(); return; }
        float p = _duration <= 0f ? 1f : Math.Clamp(elapsed / _duration, 0f, 1f);
        try { Apply(Platform.Easing.Evaluate(_ease, p)); }
        catch (Exception e) { Fail(e, "step"); }
    }

    private void Finish()
    {
        try { Apply(1f); }
        catch (Exception e) { Fail(e, "end"); return; }
        if (!IsActive) return;
        _state = State.Done;
        var done = _done;
        _done = null;
        if (done == null) return;
        try { done(); }
        catch (Exception e) { _runner?.Log(e, $"{GetType().Name} completion"); }
    }

    private bool Safe(Action a, string what)
    {
        try { a(); return true; }
        catch (Exception e) { Fail(e, what); return false; }
    }

    private void Fail(Exception e, string what)
    {
        _runner?.Log(e, $"{GetType().Name} {what}");
        _state = State.Killed;
    }

    /// <summary>Captures the start value (once, when the delay is over).</summary>
    private protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="k"/>; at 1 it writes the end value exactly.</summary>
    private protected abstract void Apply(float k);

    /// <summary>Called when a tween that had started is killed or replaced.</summary>
    private protected virtual void OnKilled() { }

    private protected static float Mix(float a, float b, float k) => a * (1f - k) + b * k;
}

internal enum VectorProperty { Position, LocalPosition, Scale, Rotation, LocalRotation, AnchoredPosition }

/// <summary>Position, local position, scale, rotation (Euler degrees, shortest way per axis) or anchored position.</summary>
internal sealed class VectorTween : Tween
{
    private readonly Transform _t;
    private readonly VectorProperty _property;
    private readonly Vector3 _to;
    private readonly bool _x, _y, _z;
    private Vector3 _from, _end;

    public VectorTween(Transform t, VectorProperty property, Vector3 to, float duration, bool x = true, bool y = true, bool z = true)
        : base(t, t, ChannelsOf(property, x, y, z), duration)
    {
        _t = t; _property = property; _to = to; _x = x; _y = y; _z = z;
    }

    private static TweenChannels ChannelsOf(VectorProperty p, bool x, bool y, bool z) => p switch
    {
        VectorProperty.Scale => TweenChannels.Scale,
        VectorProperty.Rotation or VectorProperty.LocalRotation => TweenChannels.Rotation,
        _ => (x ? TweenChannels.PositionX : 0) | (y ? TweenChannels.PositionY : 0) | (z && p != VectorProperty.AnchoredPosition ? TweenChannels.PositionZ : 0),
    };

    private Vector3 Read() => _property switch
    {
        VectorProperty.Position => _t.Position,
        VectorProperty.LocalPosition => _t.LocalPosition,
        VectorProperty.Scale => _t.LocalScale,
        VectorProperty.Rotation => _t.EulerAngles,
        VectorProperty.LocalRotation => _t.LocalEulerAngles,
        _ => ((RectTransform)_t).AnchoredPosition.ToVector3(),
    };

    private void Write(Vector3 v)
    {
        switch (_property)
        {
            case VectorProperty.Position: _t.Position = v; break;
            case VectorProperty.LocalPosition: _t.LocalPosition = v; break;
            case VectorProperty.Scale: _t.LocalScale = v; break;
            case VectorProperty.Rotation: _t.EulerAngles = v; break;
            case VectorProperty.LocalRotation: _t.LocalEulerAngles = v; break;
            default: ((RectTransform)_t).AnchoredPosition = new Vector2(v.X, v.Y); break;
        }
    }

    private bool IsRotation => _property is VectorProperty.Rotation or VectorProperty.LocalRotation;

    private protected override void Begin()
    {
        _from = Read();
        if (IsRotation)
        {
            // the shortest turn per axis, ending on the asked angles
            _end = new Vector3(
                _x ? _from.X + DeltaAngle(_from.X, _to.X) : _from.X,
                _y ? _from.Y + DeltaAngle(_from.Y, _to.Y) : _from.Y,
                _z ? _from.Z + DeltaAngle(_from.Z, _to.Z) : _from.Z);
        }
        else _end = new Vector3(_x ? _to.X : _from.X, _y ? _to.Y : _from.Y, _z ? _to.Z : _from.Z);
    }

    private protected override void Apply(float k)
    {
        if (IsRotation)
        {
            Write(new Vector3(Mix(_from.X, _end.X, k), Mix(_from.Y, _end.Y, k), Mix(_from.Z, _end.Z, k)));
            return;
        }
        // axes this tween does not own keep their current value, so X and Y tweens can run side by side
        var cur = Read();
        Write(new Vector3(_x ? Mix(_from.X, _end.X, k) : cur.X, _y ? Mix(_from.Y, _end.Y, k) : cur.Y, _z ? Mix(_from.Z, _end.Z, k) : cur.Z));
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}

/// <summary>The colour (or only the alpha) of a UI graphic.</summary>
internal sealed class ColourTween : Tween
{
    private readonly Graphic _g;
    private readonly Colour _to;
    private readonly bool _alphaOnly;
    private Colour _from;

    public ColourTween(Graphic g, Colour to, float duration, bool alphaOnly)
        : base(g, g, alphaOnly ? TweenChannels.ColourAlpha : TweenChannels.Colour, duration)
    {
        _g = g; _to = to; _alphaOnly = alphaOnly;
    }

    private protected override void Begin() => _from = _g.Color;

    private protected override void Apply(float k)
    {
        if (_alphaOnly)
        {
            var c = _g.Color;
            c.a = Mix(_from.a, _to.a, k);
            _g.Color = c;
        }
        else _g.Color = new Colour(Mix(_from.r, _to.r, k), Mix(_from.g, _to.g, k), Mix(_from.b, _to.b, k), Mix(_from.a, _to.a, k));
    }
}

/// <summary>A float read and written through delegates (an image's fill amount, or any value).</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float>? _read;
    private readonly Action<float> _write;
    private readonly float _to;
    private float _from;

    public FloatTween(Component? owner, object? key, TweenChannels channel, Func<float>? read, float from, float to, Action<float> write, float duration)
        : base(owner, key, channel, duration)
    {
        _read = read; _from = from; _to = to; _write = write;
    }

    private protected override void Begin()
    {
        if (_read != null) _from = _read();
    }

    private protected override void Apply(float k) => _write(Mix(_from, _to, k));

    internal override Type SiteType => Outermost(_write.Method.DeclaringType) ?? base.SiteType;
}

/// <summary>
/// Shakes the local position in its x/y plane around where it was when the shake began: about
/// <c>vibrato × duration</c> turns, each roughly opposite the last (± <c>randomness</c> degrees), at most
/// <c>strength</c> away, shrinking to nothing when fading out; it ends (or, killed, returns) exactly at the start.
/// Directions come from the engine's seeded random generator.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Transform _t;
    private readonly float _strength, _randomness;
    private readonly int _vibrato;
    private readonly bool _snapping, _fadeOut;
    private Vector3 _origin;
    private Vector2[] _points = Array.Empty<Vector2>();

    public ShakeTween(Transform t, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(t, t, TweenChannels.PositionX | TweenChannels.PositionY, duration)
    {
        _t = t;
        _strength = float.IsNaN(strength) ? 0f : strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(float.IsNaN(randomness) ? 0f : randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
    }

    private protected override void AfterAttach() => WithEase(Ease.Linear);

    private protected override void Begin()
    {
        _origin = _t.LocalPosition;
        int n = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        _points = new Vector2[n + 1];
        var rng = _t.Engine.Random;
        float angle = rng.Range(0f, 360f);
        for (int i = 1; i < n; i++)
        {
            if (i > 1) angle += 180f + rng.Range(-_randomness, _randomness);
            float mag = _strength * (_fadeOut ? (n - i) / (float)n : 1f);
            float rad = angle * Mathf.Deg2Rad;
            _points[i] = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * mag;
        }
    }

    private protected override void Apply(float k)
    {
        if (k >= 1f) { Restore(); return; }
        int n = _points.Length - 1;
        float f = Math.Clamp(k, 0f, 1f) * n;
        int i = Math.Min((int)f, n - 1);
        var off = Vector2.Lerp(_points[i], _points[i + 1], f - i);
        float x = _origin.X + off.X, y = _origin.Y + off.Y;
        if (_snapping) { x = MathF.Round(x); y = MathF.Round(y); }
        _t.LocalPosition = new Vector3(x, y, _t.LocalPosition.Z);
    }

    private protected override void OnKilled() => Restore();

    private void Restore()
    {
        if (_t.GameObject.IsDestroyed) return;
        _t.LocalPosition = new Vector3(_origin.X, _origin.Y, _t.LocalPosition.Z);
    }
}
