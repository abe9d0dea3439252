using System.Collections.Concurrent;
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game.Art;

/// <summary>
/// Where a picture is used: in the world (103.85 × density texels per world unit) or on the UI canvas (1 reference
/// pixel = density texels; the sprite counts 100 × density texels per unit, a canvas unit being 100 reference pixels).
/// </summary>
public enum ArtSpace { World, Ui }

/// <summary>
/// How one picture is made: its size in reference pixels (the 1080 × 1920 canvas; 103.85 reference pixels make one
/// world unit), its pivot (0..1 from the bottom-left), its 9-slice border (left, bottom, right, top, reference
/// pixels) and the drawing, in reference pixels with y down.
/// </summary>
public sealed class ArtSpec
{
    public required string Name { get; init; }
    public required ArtSpace Space { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public Vector4 Border { get; init; }
    public required Action<ArtCanvas> Draw { get; init; }
    /// <summary>The gallery's section.</summary>
    public string Group { get; init; } = "";

    /// <summary>Size in world units when used in the world.</summary>
    public Vector2 WorldSize => new(Width / ArtLibrary.ReferencePixelsPerUnit, Height / ArtLibrary.ReferencePixelsPerUnit);
}

/// <summary>
/// Every picture of the game by name, drawn on first use (thread-safe) at a density factor: reference size × density
/// texels. Unknown names are logged and give a magenta placeholder.
/// </summary>
public sealed class ArtLibrary
{
    /// <summary>The level view is 10.4 world units across the 1080 reference pixels.</summary>
    public const float ReferencePixelsPerUnit = 1080f / 10.4f;

    /// <summary>The pictures made so far and the placeholder, shared by every view of one library.</summary>
    private sealed class Store
    {
        public readonly ConcurrentDictionary<string, Lazy<Sprite>> Made = new(StringComparer.Ordinal);
        public Sprite? Placeholder;
    }

    private readonly Store _store;
    private readonly ConcurrentDictionary<string, Lazy<Sprite>> _made;
    private readonly Log? _log;
    private readonly PictureCache? _cache;

    public ArtLibrary(float density = 1f, Log? log = null)
    {
        Density = Math.Clamp(density, 0.25f, 4f);
        _store = new Store();
        _made = _store.Made;
        _log = log;
    }

    private ArtLibrary(ArtLibrary shared, Log? log, PictureCache? cache)
    {
        Density = shared.Density;
        _store = shared._store;
        _made = _store.Made;
        _log = log;
        _cache = cache;
    }

    /// <summary>This library's pictures (made once, shared) with problems written to <paramref name="log"/>.</summary>
    public ArtLibrary WithLog(Log? log) => new(this, log, _cache);

    /// <summary>
    /// This library's pictures, those that <paramref name="cache"/> keeps read from it when this view is the first to
    /// ask for them (and written to it when they have to be drawn).
    /// </summary>
    public ArtLibrary WithCache(PictureCache? cache) => new(this, _log, cache);

    /// <summary>Texels per reference pixel.</summary>
    public float Density { get; }

    /// <summary>Every picture name, in catalogue order.</summary>
    public static IReadOnlyList<string> Names => ArtCatalog.Names;

    public static bool Contains(string name) => ArtCatalog.Specs.ContainsKey(name);

    public static ArtSpec? Spec(string name) => ArtCatalog.Specs.TryGetValue(name, out var s) ? s : null;

    /// <summary>The densities pictures are drawn at.</summary>
    public static readonly float[] Densities = { 0.5f, 0.75f, 1f, 1.5f, 2f };

    /// <summary>
    /// The density for a view: the smallest of <see cref="Densities"/> that draws the pictures at least at the view's
    /// own size (a 1080-pixel-wide view is the reference; a few pixels over one step stay on it), so no picture holds
    /// more texels than the view can show.
    /// </summary>
    public static float DensityFor(int viewWidth, float windowScale = 1f)
    {
        float need = viewWidth * windowScale / 1080f;
        foreach (var d in Densities)
            if (need <= d * 1.02f) return d;
        return Densities[^1];
    }

    /// <summary>The picture called <paramref name="name"/>, made now if it was not made yet.</summary>
    public Sprite Get(string name)
    {
        if (!ArtCatalog.Specs.TryGetValue(name, out var spec))
        {
            _log?.Error($"Unknown picture: {name}");
            return Placeholder();
        }
        return _made.GetOrAdd(name, _ => new Lazy<Sprite>(() => Make(spec), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    public bool IsMade(string name) => _made.TryGetValue(name, out var l) && l.IsValueCreated;

    /// <summary>The pictures made so far.</summary>
    public IEnumerable<Sprite> Made
    {
        get
        {
            foreach (var kv in _made)
                if (kv.Value.IsValueCreated) yield return kv.Value.Value;
        }
    }

    /// <summary>Makes the named pictures (all when null) on worker threads and waits for them; pictures that were let go
    /// (neither their pixels nor a GPU copy kept) have their pixels made again, but for those the cache folder keeps:
    /// they are read when they are shown.</summary>
    public void WarmUp(IEnumerable<string>? names = null)
    {
        var list = Order(names ?? Names);
        Parallel.ForEach(Partitioner.Create(list, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, Prepare);
    }

    /// <summary>
    /// Makes a picture ready to be shown: drawn (and so kept in the cache folder) when it is neither in memory, nor on
    /// the GPU, nor kept in the folder. A kept one is left to be read when it is shown: read now, its pixels would only
    /// wait in memory.
    /// </summary>
    private void Prepare(string name)
    {
        var t = Get(name).Texture;
        if (t.HasPixels || t.OnGpu || (_cache != null && _cache.Has(name, t.Width, t.Height))) return;
        t.PreparePixels();
    }

    /// <summary>Makes the named pictures on worker threads (the pixels of those let go again, as <see cref="WarmUp"/>),
    /// reporting progress 0..1.</summary>
    /// <param name="threads">Pictures drawn at once (each with its thread's scratch); all cores when 0.</param>
    public Task WarmUpAsync(IEnumerable<string>? names = null, IProgress<float>? progress = null, CancellationToken cancel = default, int threads = 0)
    {
        var list = Order(names ?? Names);
        int parallel = threads > 0 ? threads : Environment.ProcessorCount;
        // a warm-up held to fewer threads than the cores draws each picture in one piece: in bands, every picture in
        // progress would take as many threads again (and hold their scratch at once)
        bool onePiece = parallel < Environment.ProcessorCount;
        return Task.Run(() =>
        {
            int done = 0;
            progress?.Report(0f);
            Parallel.ForEach(Partitioner.Create(list, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = parallel, CancellationToken = cancel }, n =>
            {
                t_onePiece = onePiece;
                try { Prepare(n); }
                finally { t_onePiece = false; }
                progress?.Report(Interlocked.Increment(ref done) / (float)Math.Max(1, list.Length));
            });
            if (list.Length == 0) progress?.Report(1f);
        }, cancel);
    }

    /// <summary>Largest pictures first, so the long ones start at once and the small ones fill the gaps.</summary>
    private static string[] Order(IEnumerable<string> names) =>
        names.Distinct().OrderByDescending(n => ArtCatalog.Specs.TryGetValue(n, out var s) ? (long)s.Width * s.Height : 0L).ToArray();

    /// <summary>Pictures of at least this many texels are drawn in horizontal bands on several threads.</summary>
    internal const int BandedTexels = 400_000;

    /// <summary>The thread draws pictures in one piece (a warm-up held to a few threads).</summary>
    [ThreadStatic] private static bool t_onePiece;

    /// <summary>Draws a picture into a fresh canvas (not cached); large ones in bands, in parallel (unless the thread
    /// is a warm-up's held to a few threads).</summary>
    public static ArtCanvas Render(ArtSpec spec, float density)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(spec.Width * density));
        int h = Math.Max(1, (int)MathF.Ceiling(spec.Height * density));
        int bands = t_onePiece || (long)w * h < BandedTexels ? 1 : Math.Clamp(Math.Min(Environment.ProcessorCount, h / (int)(240 * density)), 1, 8);
        return Render(spec, density, bands);
    }

    /// <summary>
    /// Draws a picture in <paramref name="bands"/> horizontal bands, each on its own canvas running the whole drawing
    /// (shapes outside a band cost only their outline walk). A band is drawn with a margin above and below so blurred
    /// shadows that reach into it from neighbouring rows come out as in one piece.
    /// </summary>
    internal static ArtCanvas Render(ArtSpec spec, float density, int bands)
    {
        Interlocked.Increment(ref s_rendering);
        try { return RenderBands(spec, density, bands); }
        finally
        {
            // the last picture in progress done: the drawing threads' scratch buffers go
            if (Interlocked.Decrement(ref s_rendering) == 0) ArtCanvas.ReleaseScratch();
        }
    }

    /// <summary>Pictures being drawn at the moment, in every library.</summary>
    private static int s_rendering;

    private static ArtCanvas RenderBands(ArtSpec spec, float density, int bands)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(spec.Width * density));
        int h = Math.Max(1, (int)MathF.Ceiling(spec.Height * density));
        var c = new ArtCanvas(w, h, density);
        if (bands <= 1)
        {
            spec.Draw(c);
            return c;
        }
        int bandH = (h + bands - 1) / bands;
        int margin = (int)MathF.Ceiling(80 * density);
        Parallel.For(0, bands, b =>
        {
            int y0 = b * bandH, y1 = Math.Min(h, y0 + bandH);
            if (y0 >= y1) return;
            int m0 = Math.Max(0, y0 - margin), m1 = Math.Min(h, y1 + margin);
            var part = new ArtCanvas(w, m1 - m0, density, m0, lent: true);
            spec.Draw(part);
            Buffer.BlockCopy(part.Pixels, (y0 - m0) * w * 4, c.Pixels, y0 * w * 4, (y1 - y0) * w * 4);
            part.ReturnPixels();
        });
        return c;
    }

    private Sprite Make(ArtSpec spec)
    {
        try
        {
            float density = Density;
            int w = Math.Max(1, (int)MathF.Ceiling(spec.Width * density)), h = Math.Max(1, (int)MathF.Ceiling(spec.Height * density));
            var cache = _cache;
            Texture tex = null!;
            // Pixels come from the cache folder when it keeps them, else they are drawn and kept there. The window lets
            // them go once the GPU has them (and its copy goes while the picture is not shown): a reader after that
            // gets them read again, or drawn where the folder has no good copy. Drawn ahead of being shown (a
            // warm-up), they go once their file is written, until the picture is shown.
            void Keep(byte[] drawn) => cache?.Write(spec.Name, w, h, drawn, () => { if (!tex.OnGpu) tex.ReleasePixels(); });
            byte[] ReadOrDraw()
            {
                if (cache?.TryRead(spec.Name, w, h) is { } kept) return kept;
                var drawn = Render(spec, density).Pixels;
                Keep(drawn);
                return drawn;
            }
            if (cache != null && cache.Has(spec.Name, w, h)) tex = new Texture(spec.Name, w, h, ReadOrDraw) { Mipmaps = !FillsTheView(spec) };
            else
            {
                // no file of the right length: drawn now
                var pixels = Render(spec, density).Pixels;
                tex = new Texture(spec.Name, w, h, pixels) { Source = ReadOrDraw, Mipmaps = !FillsTheView(spec) };
                Keep(pixels);
            }
            return new Sprite(spec.Name, tex, PixelsPerUnit(spec.Space, Density), spec.Pivot) { Border = TextureBorder(spec, Density) };
        }
        catch (Exception e)
        {
            _log?.Error($"Picture {spec.Name} could not be drawn: {e.Message}");
            return Placeholder();
        }
    }

    /// <summary>
    /// A picture as large as the whole view (a backdrop, a full-screen card) is drawn at about its own size, never well
    /// below it: it needs no smaller copies (the GPU would not read them).
    /// </summary>
    public static bool FillsTheView(ArtSpec spec) => spec.Width >= 1080 && spec.Height >= 1920;

    /// <summary>Texels per unit of a sprite made at <paramref name="density"/>.</summary>
    public static float PixelsPerUnit(ArtSpace space, float density) => space == ArtSpace.World ? ReferencePixelsPerUnit * density : UiPixelsPerUnit * density;

    /// <summary>Reference pixels in one unit of the UI canvas (how the renderer sizes a 9-slice border).</summary>
    public const float UiPixelsPerUnit = 100f;

    /// <summary>The 9-slice border of a picture in texels of its texture at <paramref name="density"/>.</summary>
    public static SpriteBorder TextureBorder(ArtSpec spec, float density)
    {
        var b = spec.Border * density;
        return new SpriteBorder(b.X, b.Y, b.Z, b.W);
    }

    private Sprite Placeholder()
    {
        var p = Volatile.Read(ref _store.Placeholder);
        if (p != null) return p;
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int i = (y * n + x) * 4;
                bool dark = ((x / 8) + (y / 8)) % 2 == 0;
                px[i] = 255; px[i + 1] = 0; px[i + 2] = dark ? (byte)160 : (byte)255; px[i + 3] = 255;
            }
        p = new Sprite("placeholder", new Texture("placeholder", n, n, px), n / 1f);
        Interlocked.CompareExchange(ref _store.Placeholder, p, null);
        return _store.Placeholder!;
    }
}
