using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// A picture in memory: RGBA8 pixels with premultiplied alpha, rows from the top. The window host uploads it to
/// the GPU on first use; <see cref="Version"/> changes when the pixels are replaced. A texture that can make its
/// pixels again (<see cref="Source"/>) lets them go once the GPU holds a copy, and makes them again when they are
/// read after that.
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;
    private readonly object _gate = new();
    /// <summary>The pixels were replaced or changed: the source no longer makes them.</summary>
    private bool _changed;
    private byte[]? _chain;
    private int _chainVersion = -1;
    private bool _mipmapsTaken;

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Version { get; private set; }
    /// <summary>Bilinear filtering (true) or nearest.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Smaller copies for drawing the picture well below its size (with <see cref="Smooth"/>).</summary>
    public bool Mipmaps { get; set; } = true;
    /// <summary>
    /// Makes the pixels again, exactly as they were given (e.g. the drawing of a picture); with one, the pixels are
    /// let go once the GPU holds a copy. Its result must be <see cref="Width"/> x <see cref="Height"/> x 4 bytes.
    /// </summary>
    public Func<byte[]>? Source { get; init; }
    /// <summary>The renderer's handle for this texture (set by the window host).</summary>
    internal object? gpuHandle;
    /// <summary>The renderer (and so the GL context) that <see cref="gpuHandle"/> belongs to.</summary>
    internal object? gpuOwner;
    internal int gpuVersion = -1;
    /// <summary>The renderer's frame this texture was last drawn in.</summary>
    internal int gpuUsedFrame;
    /// <summary>Whether every pixel of the uploaded copy is opaque (set by the renderer at upload).</summary>
    internal bool gpuOpaque;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(pixels));
    }

    /// <summary>
    /// A picture whose pixels are not made yet: <paramref name="source"/> makes them when they are first read (e.g.
    /// when it is first drawn), and again after they were let go.
    /// </summary>
    public Texture(string name, int width, int height, Func<byte[]> source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        Source = source;
    }

    /// <summary>Bytes of pixels let go by every texture (for the window host's collections and for figures).</summary>
    public static long ReleasedPixelBytes => Interlocked.Read(ref s_releasedBytes);
    private static long s_releasedBytes;

    /// <summary>The pixels, made again from <see cref="Source"/> when they were let go.</summary>
    public byte[] Pixels
    {
        get
        {
            var px = Volatile.Read(ref _pixels);
            if (px != null) return px;
            lock (_gate)
            {
                if (_pixels != null) return _pixels;
                var made = Source!();
                if (made.Length != Width * Height * 4) throw new InvalidOperationException($"the source of texture {Name} made {made.Length} bytes for {Width} x {Height}");
                Volatile.Write(ref _pixels, made);
                return made;
            }
        }
    }

    /// <summary>
    /// Makes the smaller copies for drawing the picture below its size now (e.g. on a worker while the window opens),
    /// so that its upload only hands them over. They are kept until then (or until the pixels change).
    /// </summary>
    public void PrepareMipmaps()
    {
        if (!Smooth || !Mipmaps || (Width <= 1 && Height <= 1)) return;
        byte[]? px;
        int version, w, h;
        lock (_gate)
        {
            // too late once uploaded, and not worth drawing pixels that were let go again
            if (_mipmapsTaken || _pixels == null) return;
            (px, version, w, h) = (_pixels, Version, Width, Height);
        }
        var chain = new byte[MipChain.Bytes(w, h)];
        MipChain.Build(px, w, h, chain);
        lock (_gate)
        {
            if (!_mipmapsTaken && version == Version) { _chain = chain; _chainVersion = version; }
        }
    }

    /// <summary>The renderer's upload: the smaller copies made by <see cref="PrepareMipmaps"/> for the present pixels,
    /// or null; none are kept after this.</summary>
    internal byte[]? TakeMipmaps()
    {
        lock (_gate)
        {
            _mipmapsTaken = true;
            var chain = _chainVersion == Version && _chain != null && _chain.Length == MipChain.Bytes(Width, Height) ? _chain : null;
            _chain = null;
            return chain;
        }
    }

    /// <summary>The pixels are in memory (not let go).</summary>
    public bool HasPixels => Volatile.Read(ref _pixels) != null;

    /// <summary>A renderer holds a copy of the picture (a hint: the renderer's thread sets it).</summary>
    public bool OnGpu => Volatile.Read(ref gpuHandle) != null;

    /// <summary>
    /// Makes the pixels again now when they were let go and the GPU has no copy either (e.g. on a worker while the
    /// scene that shows the picture again loads), so that its upload does not have to make them.
    /// </summary>
    public void PreparePixels()
    {
        if (!HasPixels && !OnGpu && Source != null) _ = Pixels;
    }

    /// <summary>The renderer let its copy go: a later upload takes smaller copies made beforehand again.</summary>
    internal void GpuLetGo()
    {
        lock (_gate) { _mipmapsTaken = false; gpuHandle = null; gpuVersion = -1; }
    }

    /// <summary>Lets the pixels go when they can be made again (they were not replaced or changed since they were
    /// given): the GPU's copy is then the only one, or a reader has them made again.</summary>
    public bool ReleasePixels()
    {
        if (Source == null || _changed) return false;
        lock (_gate)
        {
            if (_pixels == null || _changed) return false;
            Interlocked.Add(ref s_releasedBytes, _pixels.LongLength);
            _pixels = null;
            return true;
        }
    }

    public void Replace(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match", nameof(pixels));
        lock (_gate) { Width = width; Height = height; _pixels = pixels; _changed = true; Version++; }
    }

    /// <summary>The pixels were changed in place: upload them again (they are kept from now on).</summary>
    public void MarkChanged()
    {
        lock (_gate) { _changed = true; Version++; }
    }

    /// <summary>Straight-alpha colour of one pixel (x from the left, y from the top).</summary>
    public Colour GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = Pixels[i + 3] / 255f;
        if (a <= 0f) return Colour.Clear;
        return new Colour(Pixels[i] / 255f / a, Pixels[i + 1] / 255f / a, Pixels[i + 2] / 255f / a, a);
    }

    /// <summary>Number of pixels with any coverage.</summary>
    public int CountOpaquePixels(byte threshold = 0)
    {
        int n = 0;
        for (int i = 3; i < Pixels.Length; i += 4) if (Pixels[i] > threshold) n++;
        return n;
    }
}

/// <summary>A picture to draw: a rectangle of a texture, a pivot and a size in world units.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Rectangle in texture pixels (x, y from the top-left).</summary>
    public (int X, int Y, int Width, int Height) Rect { get; }
    /// <summary>Pivot in 0..1 of the rectangle, from the bottom-left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Border in texture pixels that keeps its size when the sprite is stretched (9-slice); none when zero.</summary>
    public SpriteBorder Border { get; init; }
    public bool HasBorder => Border.Left > 0f || Border.Bottom > 0f || Border.Right > 0f || Border.Top > 0f;

    public Sprite(string name, Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null, (int, int, int, int)? rect = null)
    {
        Name = name;
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Rect = rect ?? (0, 0, texture.Width, texture.Height);
    }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>The fixed edges of a 9-slice sprite, in texture pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top);
