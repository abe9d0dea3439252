/*
 * Keeps a list of timed calls to parameterless methods, found by name through reflection and bound
 * to a component as delegates. Schedule adds entries, and RunDue checks them against scaled game
 * time and the frame count. Cancelling marks an entry first and removal follows, so the list keeps
 * its indexes while RunDue is calling out.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brewzle.Platform;

/// <summary>Delayed calls of a component's parameterless method by name: once, repeating, cancel, is-pending.</summary>
public sealed class Invoker
{
    private sealed class Entry
    {
        public Component target = null!;
        public string name = "";
        public Action action = null!;
        public float due;
        public float rate;
        public int queuedFrame;
        public bool cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();
    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    private bool _running;

    internal Invoker(Engine engine) => _engine = engine;

    public int Count => _entries.Count;

    internal void Schedule(Component target, string method, float delay, float rate)
    {
        // The lookup is cached by type and name, a failed one as null, so a repeat skips
        // reflection but still logs the error below.
        var mi = s_methods.GetOrAdd((target.GetType(), method), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (mi == null)
        {
            _engine.Log.Error($"Invoke: {target.GetType().Name} has no method '{method}'");
            return;
        }
        _entries.Add(new Entry
        {
            target = target,
            name = method,
            action = (Action)Delegate.CreateDelegate(typeof(Action), target, mi),
            due = _engine.Time.Time + Math.Max(0f, delay),
            rate = rate,
            queuedFrame = _engine.Time.FrameCount,
        });
    }

    internal void Cancel(Component target, string? method)
    {
        foreach (var e in _entries)
            if (e.target == target && (method == null || e.name == method)) e.cancelled = true;
        // An invoked method may cancel calls while RunDue is indexing the list; removal then waits
        // for the end of that pass.
        if (!_running) _entries.RemoveAll(static e => e.cancelled);
    }

    internal bool IsPending(Component target, string? method)
    {
        foreach (var e in _entries)
            if (!e.cancelled && e.target == target && (method == null || e.name == method)) return true;
        return false;
    }

    /// <summary>Runs the calls that are due. A call scheduled in this frame waits for a later frame.</summary>
    internal void RunDue()
    {
        if (_entries.Count == 0) return;
        _running = true;
        float now = _engine.Time.Time;
        int frame = _engine.Time.FrameCount;
        // The count is taken up front, so entries added by invoked methods are left for a later
        // pass.
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.cancelled) continue;
            if (e.target.destroyed) { e.cancelled = true; continue; }
            if (e.queuedFrame >= frame || now < e.due) continue;
            // Settled before the call, so the method can cancel its own repeat. The next time
            // counts from the old due time, not from now: due 1.0 with rate 0.5, run at 1.7,
            // becomes 1.5 and runs again in the next frame.
            if (e.rate > 0f) e.due += e.rate; else e.cancelled = true;
            var sites = _engine.Loop?.Sites;
            long at = sites?.Enter() ?? 0;
            try { e.action(); }
            catch (Exception ex) { _engine.Log.Exception(ex, $"invoked {e.target.GetType().Name}.{e.name}"); }
            sites?.Exit("Invoke", e.target.GetType(), at);
        }
        _running = false;
        _entries.RemoveAll(static e => e.cancelled);
    }

    internal void CancelAllFor(Component target)
    {
        // Only marks the entries; they stay in Count until RunDue or Cancel removes them.
        foreach (var e in _entries) if (e.target == target) e.cancelled = true;
    }
}
