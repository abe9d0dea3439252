namespace Brewzle.Platform;

/// <summary>
/// Runs the tweens of an engine once per frame (frame step 3, after routines and delayed calls). A new tween on
/// the same target and property as a running one replaces it: the old one is killed without completing.
/// Tweens keep running while their object is inactive; they stop silently once it is destroyed.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();
    private bool _updating;

    internal TweenRunner(Engine engine) => _engine = engine;

    /// <summary>The easing of new tweens.</summary>
    public Ease DefaultEase { get; set; } = Ease.QuadOut;

    /// <summary>Tweens that have not completed or been killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    internal float Now(bool unscaled) => unscaled ? _engine.Time.UnscaledTime : _engine.Time.Time;

    internal void Log(Exception e, string where) => _engine.Log.Exception(e, where);

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Attach(this);
        if (tween.TargetGone) { tween.KillSilently(); return tween; }
        for (int i = 0; i < _tweens.Count; i++)
        {
            var old = _tweens[i];
            if (old.IsActive && ReferenceEquals(old.key, tween.key) && (old.channels & tween.channels) != 0) old.Kill();
        }
        if (!_updating) Compact();
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A tween of any float from <paramref name="from"/> to <paramref name="to"/>; it stops when <paramref name="owner"/> is destroyed.
    /// A later value tween with the same non-null <paramref name="key"/> replaces it.</summary>
    public Tween Value(float from, float to, float duration, Action<float> apply, Component? owner = null, object? key = null) =>
        Add(new FloatTween(owner, key, TweenChannels.Value, null, from, to, apply, duration));

    /// <summary>Kills every tween that writes <paramref name="target"/> (a transform, graphic, image or value key); returns how many.</summary>
    public int Kill(object target)
    {
        int n = 0;
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.key, target)) { t.Kill(); n++; }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
    }

    /// <summary>Whether an active tween writes <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.key, target)) return true;
        return false;
    }

    internal void Update()
    {
        int n = _tweens.Count;
        if (n == 0) return;
        _updating = true;
        try
        {
            // tweens made during this pass (completion callbacks) start in the next frame's pass
            var sites = _engine.Loop.Sites;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (sites == null) { t.Step(); continue; }
                var type = t.SiteType;
                long at = sites.Enter();
                t.Step();
                sites.Exit("Tween", type, at);
            }
        }
        finally { _updating = false; }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive) _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
