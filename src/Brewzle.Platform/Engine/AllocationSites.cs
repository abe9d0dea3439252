namespace Brewzle.Platform;

/// <summary>
/// Where the managed memory of the frames goes (a diagnostic, switched on by setting <see cref="FrameLoop.Sites"/>):
/// the bytes the main thread allocates in each component callback, routine step, delayed call and engine phase,
/// by phase and type. A site that calls into another counts only its own bytes (the inner one's go to the inner
/// one). The bookkeeping's own allocations are left out.
/// </summary>
public sealed class AllocationSites
{
    /// <summary>One site: a phase of the frame and the type whose code ran in it (null: the phase itself), in the
    /// <see cref="Context"/> it ran in.</summary>
    public readonly record struct Site(string Phase, Type? Type, int Context)
    {
        public override string ToString() => Type == null ? Phase : $"{Phase} {Type.Name}";
    }

    /// <summary>What the run is doing (the caller's own numbering, e.g. a phase of play); sites are told apart by it.</summary>
    public int Context { get; set; }

    /// <summary>What a site allocated: bytes in all, in how many calls, and in how many frames it allocated at all.</summary>
    public sealed class Tally
    {
        public long Bytes;
        public long Calls;
        public int Frames;
        public long Largest;
        internal int lastFrame = -1;
    }

    private readonly Dictionary<Site, Tally> _sites = new();
    // the bytes of sites nested in the open ones, by depth
    private long[] _inner = new long[16];
    private int _depth = -1;
    /// <summary>The frame being counted (the engine's frame count); a site that allocates in it counts the frame once.</summary>
    internal int frame;
    /// <summary>When false, nothing is counted (e.g. frames in which a scene is built).</summary>
    public bool Counting { get; set; } = true;

    public IReadOnlyDictionary<Site, Tally> Sites => _sites;

    /// <summary>Types whose sites are also counted apart (e.g. a player program that drives the run), in <see cref="TakeApart"/>.</summary>
    public Func<Type, bool>? Apart { get; set; }
    private long _apart;

    /// <summary>The bytes of the sites counted apart since the last call.</summary>
    public long TakeApart()
    {
        long n = _apart;
        _apart = 0;
        return n;
    }

    /// <summary>Opens a site; pass what it returns to <see cref="Exit"/>.</summary>
    public long Enter()
    {
        if (++_depth == _inner.Length) Array.Resize(ref _inner, _inner.Length * 2);
        _inner[_depth] = 0;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes the site opened by the matching <see cref="Enter"/> and counts its own bytes.</summary>
    public void Exit(string phase, Type? type, long start)
    {
        long total = GC.GetAllocatedBytesForCurrentThread() - start;
        long own = total - _inner[_depth];
        _depth--;
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (own > 0 && type != null && Apart != null && Apart(type)) _apart += own;
        if (own > 0 && Counting) Record(new Site(phase, type, Context), own);
        // the enclosing site counts neither this one's bytes nor the bookkeeping's
        if (_depth >= 0) _inner[_depth] += total + (GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private void Record(Site site, long bytes)
    {
        if (!_sites.TryGetValue(site, out var t)) _sites[site] = t = new Tally();
        t.Bytes += bytes;
        t.Calls++;
        if (bytes > t.Largest) t.Largest = bytes;
        if (t.lastFrame != frame) { t.lastFrame = frame; t.Frames++; }
    }

    /// <summary>The sites that allocated the most, largest first.</summary>
    public IEnumerable<(Site Site, Tally Tally)> Top(int count) =>
        _sites.OrderByDescending(kv => kv.Value.Frames).ThenByDescending(kv => kv.Value.Bytes).Take(count).Select(kv => (kv.Key, kv.Value));

    public void Clear() => _sites.Clear();
}
