namespace Brewzle.Platform;

/// <summary>
/// What a routine may wait for. The set is closed: seconds of game time, the next frame, the end of the
/// frame, the next physics step, or another routine. Any other yield (null) is an error that stops the routine.
/// Wait objects carry no per-routine state, so a routine may keep one and yield it repeatedly.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume in the next frame's frame step.</summary>
    public static readonly Wait NextFrame = new Marker(WaitKind.Frame);
    /// <summary>Resume after this frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new Marker(WaitKind.EndOfFrame);
    /// <summary>Resume after the next physics step.</summary>
    public static readonly Wait FixedStep = new Marker(WaitKind.Fixed);

    /// <summary>Resume once this many seconds of scaled game time have passed (never in the same frame).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    internal abstract WaitKind Kind { get; }

    private sealed class Marker(WaitKind kind) : Wait
    {
        internal override WaitKind Kind => kind;
    }
}

internal enum WaitKind { Frame, Seconds, EndOfFrame, Fixed, Routine }

public sealed class WaitSeconds : Wait
{
    public float Duration { get; }
    internal WaitSeconds(float seconds) => Duration = seconds;
    internal override WaitKind Kind => WaitKind.Seconds;
}

/// <summary>A running routine. Yielding it from another routine waits until it ends.</summary>
public sealed class Routine : Wait
{
    internal readonly Component owner;
    internal readonly IEnumerator<Wait> body;
    internal WaitKind waitingFor;
    internal float wakeTime;
    internal int queuedFrame;
    internal List<Routine>? waiters;
    internal bool finished;

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        this.owner = owner;
        this.body = body;
    }

    public bool IsRunning => !finished;
    internal override WaitKind Kind => WaitKind.Routine;
}

/// <summary>Runs routines over the closed set of waits; see <see cref="FrameLoop"/> for when each kind resumes.</summary>
public sealed class Scheduler
{
    private readonly Engine _engine;
    private List<Routine> _frame = new(), _frameNext = new();
    private List<Routine> _end = new(), _endNext = new();
    private List<Routine> _fixed = new(), _fixedNext = new();
    private static readonly Routine s_done = CreateDone();

    internal Scheduler(Engine engine) => _engine = engine;

    private static Routine CreateDone()
    {
        var r = new Routine(null!, Enumerable.Empty<Wait>().GetEnumerator()) { finished = true };
        return r;
    }

    /// <summary>Number of routines waiting for a frame, seconds, the end of the frame or a physics step (for tests and diagnostics).</summary>
    public int Count => Waiting(_frame) + Waiting(_frameNext) + Waiting(_end) + Waiting(_endNext) + Waiting(_fixed) + Waiting(_fixedNext);

    private static int Waiting(List<Routine> list)
    {
        int n = 0;
        foreach (var r in list) if (!r.finished) n++;
        return n;
    }

    internal Routine Start(Component owner, IEnumerator<Wait> body)
    {
        if (owner.destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Routine not started: {owner} is inactive or destroyed");
            return s_done;
        }
        var r = new Routine(owner, body);
        (owner.routines ??= new List<Routine>(2)).Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.finished) return;
        Finish(r);
    }

    internal void StopAll(Component owner)
    {
        var list = owner.routines;
        if (list == null) return;
        while (list.Count > 0) Finish(list[^1]);
    }

    private void Finish(Routine r)
    {
        if (r.finished) return;
        r.finished = true;
        r.owner.routines?.Remove(r);
        try { r.body.Dispose(); } catch (Exception e) { _engine.Log.Exception(e, $"disposing a routine of {r.owner}"); }
        var w = r.waiters;
        if (w != null)
        {
            r.waiters = null;
            foreach (var waiter in w)
                if (!waiter.finished) Advance(waiter);
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.finished) return;
            bool more;
            var sites = _engine.Loop?.Sites;
            long at = sites?.Enter() ?? 0;
            try { more = r.body.MoveNext(); }
            catch (Exception e)
            {
                sites?.Exit("Routine", r.owner.GetType(), at);
                _engine.Log.Exception(e, $"routine of {r.owner}");
                Finish(r);
                return;
            }
            sites?.Exit("Routine", r.owner.GetType(), at);
            if (!more) { Finish(r); return; }
            if (r.finished) return; // stopped from inside its own step
            var w = r.body.Current;
            switch (w?.Kind)
            {
                case WaitKind.Frame:
                    r.waitingFor = WaitKind.Frame; r.queuedFrame = _engine.Time.FrameCount; _frameNext.Add(r); return;
                case WaitKind.Seconds:
                    r.waitingFor = WaitKind.Seconds; r.queuedFrame = _engine.Time.FrameCount;
                    r.wakeTime = _engine.Time.Time + ((WaitSeconds)w).Duration; _frameNext.Add(r); return;
                case WaitKind.EndOfFrame:
                    r.waitingFor = WaitKind.EndOfFrame; _endNext.Add(r); return;
                case WaitKind.Fixed:
                    r.waitingFor = WaitKind.Fixed; _fixedNext.Add(r); return;
                case WaitKind.Routine:
                    var other = (Routine)w;
                    if (other.finished) continue;
                    r.waitingFor = WaitKind.Routine;
                    long site = sites?.Enter() ?? 0;
                    (other.waiters ??= new List<Routine>(1)).Add(r);
                    sites?.Exit("Routine", r.owner.GetType(), site);
                    return;
                default:
                    _engine.Log.Error($"Routine of {r.owner} yielded an unknown wait (null); it is stopped");
                    Finish(r);
                    return;
            }
        }
    }

    /// <summary>Resumes routines waiting for a frame or for seconds that are due.</summary>
    internal void ResumeFrame()
    {
        Swap(ref _frame, ref _frameNext);
        var list = _frame;
        int frame = _engine.Time.FrameCount;
        float now = _engine.Time.Time;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.finished) continue;
            bool due = r.queuedFrame < frame && (r.waitingFor == WaitKind.Frame || now >= r.wakeTime);
            if (due) Advance(r);
            else _frameNext.Add(r);
        }
        list.Clear();
    }

    internal void ResumeEndOfFrame() => ResumeAll(ref _end, ref _endNext);
    internal void ResumeFixed() => ResumeAll(ref _fixed, ref _fixedNext);

    private void ResumeAll(ref List<Routine> current, ref List<Routine> next)
    {
        Swap(ref current, ref next);
        var list = current;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.finished) Advance(r);
        }
        list.Clear();
    }

    private static void Swap(ref List<Routine> a, ref List<Routine> b) => (a, b) = (b, a);
}
