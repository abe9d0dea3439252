using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game.Art;

public enum BlendMode
{
    /// <summary>Source over destination.</summary>
    Normal,
    /// <summary>Adds light (glows).</summary>
    Add,
    /// <summary>Removes the destination where the shape covers it (cut-outs).</summary>
    Erase,
    /// <summary>Paints only where the destination already has coverage, keeping its alpha (shading inside a shape).</summary>
    Atop,
}

/// <summary>
/// A picture being drawn: premultiplied RGBA8, rows from the top, y down. Shapes are filled with the non-zero
/// rule through an exact-area rasteriser; a transform stack, clip masks, strokes with round joins and caps,
/// gradients and blurred shadows are on top of that. One canvas is used by one thread.
/// </summary>
public sealed class ArtCanvas
{
    // Scratch is kept and lent again, so drawing many pictures does not churn the heap: each drawing thread keeps its
    // rasteriser, and the buffers (clip masks, shadows' masks and bands' pixels) are lent from one pool shared by all
    // the threads, so a buffer one thread gave back serves the next that needs one (pictures are drawn by many pool
    // threads at once, large ones in bands by more: buffers kept per thread added up to several times what was in use
    // at any moment). A thread holds its rasteriser only weakly; the list of live scratch and the pool are let go when
    // no picture is being drawn, so the buffers of a large picture drawn once are not kept for the rest of the run.
    [ThreadStatic] private static WeakReference<Scratch>? t_scratch;
    private static readonly List<Scratch> s_scratch = new();
    private static BufferPool s_pool = new();
    private readonly Scratch _scratch = ThreadScratch();
    /// <summary>The pool this canvas lends from and gives back to (one let go meanwhile is not filled again).</summary>
    private readonly BufferPool _pool = Volatile.Read(ref s_pool);
    private readonly Rasterizer _ras;
    /// <summary>Clip masks with the depth of the state stack they were made at: a mask is lent back once the stack is
    /// restored under that depth (no state can refer to it then).</summary>
    private readonly List<(ClipMask Mask, int Depth)> _masks = new();

    private static Scratch ThreadScratch()
    {
        if (t_scratch != null && t_scratch.TryGetTarget(out var s)) return s;
        s = new Scratch();
        lock (s_scratch) s_scratch.Add(s);
        if (t_scratch == null) t_scratch = new WeakReference<Scratch>(s);
        else t_scratch.SetTarget(s);
        return s;
    }

    /// <summary>Lets the drawing threads' scratch and the free buffers go (canvases in use keep theirs until they are done).</summary>
    internal static void ReleaseScratch()
    {
        lock (s_scratch) s_scratch.Clear();
        Volatile.Write(ref s_pool, new BufferPool());
    }

    /// <summary>The rasteriser of one drawing thread.</summary>
    internal sealed class Scratch
    {
        public readonly Rasterizer Ras = new();
    }

    /// <summary>Free buffers lent to canvases and given back, shared by the drawing threads.</summary>
    internal sealed class BufferPool
    {
        private readonly List<float[]> _floats = new();
        private readonly List<byte[]> _bytes = new();

        /// <summary>A buffer of at least <paramref name="n"/> floats, the first n zeroed when asked.</summary>
        public float[] Floats(int n, bool clear) => Lend(_floats, n, clear);

        public void Return(float[] a) { lock (_floats) _floats.Add(a); }

        /// <summary>A buffer of at least <paramref name="n"/> bytes, the first n zeroed.</summary>
        public byte[] Bytes(int n) => Lend(_bytes, n, clear: true);

        public void Return(byte[] a) { lock (_bytes) _bytes.Add(a); }

        /// <summary>The free buffers' bytes (for tests and figures).</summary>
        public long FreeBytes
        {
            get
            {
                long n = 0;
                lock (_floats) foreach (var a in _floats) n += a.Length * 4L;
                lock (_bytes) foreach (var a in _bytes) n += a.Length;
                return n;
            }
        }

        /// <summary>The smallest free buffer that holds <paramref name="n"/>; when none does, a new one, and the largest free
        /// one goes (so the free buffers never add up to more than has been in use at once).</summary>
        private static T[] Lend<T>(List<T[]> free, int n, bool clear)
        {
            T[] a;
            lock (free)
            {
                int best = -1, largest = -1;
                for (int i = 0; i < free.Count; i++)
                {
                    if (free[i].Length >= n && (best < 0 || free[i].Length < free[best].Length)) best = i;
                    if (largest < 0 || free[i].Length > free[largest].Length) largest = i;
                }
                if (best < 0)
                {
                    if (largest >= 0) free.RemoveAt(largest);
                    a = null!;
                }
                else
                {
                    a = free[best];
                    free.RemoveAt(best);
                }
            }
            if (a == null) return new T[n];
            if (clear) Array.Clear(a, 0, n);
            return a;
        }
    }

    /// <summary>The free buffers of the pool canvases lend from now.</summary>
    internal static long FreeScratchBytes => Volatile.Read(ref s_pool).FreeBytes;
    private readonly List<(List<Vector2> Points, bool Closed)> _flat = new();
    private readonly Stack<State> _stack = new();
    private float[] _cov = Array.Empty<float>();
    private State _s;

    private struct State
    {
        public Matrix3x2 Transform;
        public float Alpha;
        public ClipMask? Clip;
        public BlendMode Blend;
    }

    private readonly Matrix3x2 _base;
    private readonly int _originY;

    public ArtCanvas(int width, int height, float density = 1f) : this(width, height, density, 0) { }

    /// <summary>A band of a taller picture: its row 0 is row <paramref name="originY"/> of the whole picture.</summary>
    internal ArtCanvas(int width, int height, float density, int originY) : this(width, height, density, originY, lent: false) { }

    /// <summary>A band whose pixels are lent by the thread's scratch (<paramref name="lent"/>): the buffer may be longer
    /// than the band, and goes back with <see cref="ReturnPixels"/> once its rows have been copied out.</summary>
    internal ArtCanvas(int width, int height, float density, int originY, bool lent)
    {
        _ras = _scratch.Ras;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = lent ? _pool.Bytes(Width * Height * 4) : new byte[Width * Height * 4];
        Density = density;
        _originY = originY;
        _base = Matrix3x2.CreateScale(density) * Matrix3x2.CreateTranslation(0, -originY);
        _s = new State { Transform = _base, Alpha = 1f };
    }

    /// <summary>Gives a lent band's pixels back to the thread's scratch; the canvas is not used after it.</summary>
    internal void ReturnPixels() => _pool.Return(Pixels);

    public int Width { get; }
    public int Height { get; }
    public float Density { get; }
    /// <summary>Premultiplied RGBA8, rows from the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>Flattening tolerance in device pixels.</summary>
    public float Tolerance { get; set; } = 0.1f;

    public Matrix3x2 Transform { get => _s.Transform; set => _s.Transform = value; }
    public float Alpha { get => _s.Alpha; set => _s.Alpha = Math.Clamp(value, 0, 1); }
    public BlendMode Blend { get => _s.Blend; set => _s.Blend = value; }

    public void Save() => _stack.Push(_s);

    public void Restore()
    {
        if (_stack.Count == 0) return;
        _s = _stack.Pop();
        for (int i = _masks.Count - 1; i >= 0; i--)
        {
            if (_masks[i].Depth <= _stack.Count) continue;
            _pool.Return(_masks[i].Mask.Values);
            _masks.RemoveAt(i);
        }
    }

    public void Translate(float x, float y) => _s.Transform = Matrix3x2.CreateTranslation(x, y) * _s.Transform;
    public void Scale(float sx, float sy) => _s.Transform = Matrix3x2.CreateScale(sx, sy) * _s.Transform;
    public void Scale(float s) => Scale(s, s);
    /// <summary>Rotates by radians (clockwise on screen, as y points down).</summary>
    public void Rotate(float radians) => _s.Transform = Matrix3x2.CreateRotation(radians) * _s.Transform;

    private float TransformScale => MathF.Sqrt(MathF.Abs(_s.Transform.M11 * _s.Transform.M22 - _s.Transform.M12 * _s.Transform.M21));

    // ---- clipping ---------------------------------------------------------------------------------------------

    /// <summary>Limits later drawing to the inside of <paramref name="path"/> (intersected with the current clip) until Restore.</summary>
    public void ClipTo(VectorPath path)
    {
        var prev = _s.Clip;
        if (!Coverage(path, out var box)) { _s.Clip = new ClipMask(0, 0, 0, 0); return; }
        // the new mask covers the shape's box intersected with the previous mask's box
        int x0 = box.X, y0 = box.Y, x1 = box.X + box.W, y1 = box.Y + box.H;
        if (prev != null) { x0 = Math.Max(x0, prev.X); y0 = Math.Max(y0, prev.Y); x1 = Math.Min(x1, prev.X + prev.W); y1 = Math.Min(y1, prev.Y + prev.H); }
        int mw = Math.Max(0, x1 - x0), mh = Math.Max(0, y1 - y0);
        var mask = new ClipMask(x0, y0, mw, mh, _pool.Floats(mw * mh, clear: false));
        _masks.Add((mask, _stack.Count));
        for (int y = mask.Y; y < mask.Y + mask.H; y++)
        {
            _ras.Row(y - box.Y, _cov);
            int row = (y - mask.Y) * mask.W;
            for (int x = mask.X; x < mask.X + mask.W; x++)
            {
                float c = _cov[x - box.X];
                mask.Values[row + x - mask.X] = prev == null ? c : c * prev.At(x, y);
            }
        }
        _s.Clip = mask;
    }

    /// <summary>Coverage of the clip inside a box of device pixels; zero outside it.</summary>
    internal sealed class ClipMask
    {
        public readonly int X, Y, W, H;
        public readonly float[] Values;
        public ClipMask(int x, int y, int w, int h) : this(x, y, w, h, new float[Math.Max(0, w * h)]) { }
        /// <summary>A mask on a lent buffer of at least w x h values.</summary>
        public ClipMask(int x, int y, int w, int h, float[] values) { X = x; Y = y; W = w; H = h; Values = values; }
        public float At(int x, int y)
        {
            x -= X; y -= Y;
            return (uint)x < (uint)W && (uint)y < (uint)H ? Values[y * W + x] : 0f;
        }
    }

    // ---- filling ----------------------------------------------------------------------------------------------

    private (int X, int Y, int W, int H) DeviceBounds(float pad = 1f)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (pts, _) in _flat)
            foreach (var p in pts)
            {
                if (p.X < minX) minX = p.X; if (p.X > maxX) maxX = p.X;
                if (p.Y < minY) minY = p.Y; if (p.Y > maxY) maxY = p.Y;
            }
        if (minX > maxX) return (0, 0, 0, 0);
        int x0 = Math.Max(0, (int)MathF.Floor(minX - pad)), y0 = Math.Max(0, (int)MathF.Floor(minY - pad));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(maxX + pad)), y1 = Math.Min(Height, (int)MathF.Ceiling(maxY + pad));
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private bool Coverage(VectorPath path, out (int X, int Y, int W, int H) box)
    {
        _flat.Clear();
        path.Flatten(_s.Transform, Tolerance, _flat);
        box = DeviceBounds();
        if (box.W <= 0 || box.H <= 0) return false;
        _ras.Reset(box.X, box.Y, box.W, box.H, _pool);
        foreach (var (pts, _) in _flat) _ras.AddPolygon(pts);
        EnsureCov(box.W);
        return true;
    }

    private void EnsureCov(int w) { if (_cov.Length < w) _cov = new float[Math.Max(w, Width)]; }

    public void Fill(VectorPath path, Paint paint)
    {
        if (!Coverage(path, out var box)) return;
        Composite(box, paint);
    }

    private void Composite((int X, int Y, int W, int H) box, Paint paint)
    {
        var shader = new Paint.Shader(paint, _s.Transform);
        float alpha = _s.Alpha;
        var clip = _s.Clip;
        var px = Pixels;
        var mode = _s.Blend;
        // solid paints and gradients that only change down the picture give one colour per row
        bool rowConstant = shader.IsSolid || shader.IsRowConstant;
        bool normal = mode == BlendMode.Normal;
        var cov = _cov;
        for (int y = 0; y < box.H; y++)
        {
            var (from, to) = _ras.Span(y);
            if (from >= to) continue;
            _ras.Row(y, cov, from, to);
            int dy = box.Y + y;
            int rowPix = dy * Width;
            var rowSrc = rowConstant ? shader.At(box.X + 0.5f, dy + 0.5f) : default;
            if (rowConstant && rowSrc.W <= 0f && mode != BlendMode.Add) continue;
            bool opaqueRow = rowConstant && normal && alpha >= 0.999f && rowSrc.W >= 0.999f;
            byte r8 = ToByte(rowSrc.X), g8 = ToByte(rowSrc.Y), b8 = ToByte(rowSrc.Z);
            for (int x = from; x < to; x++)
            {
                float c = cov[x];
                if (c <= 0.0005f) continue;
                int dx = box.X + x;
                if (clip != null) { c *= clip.At(dx, dy); if (c <= 0.0005f) continue; }
                int i = (rowPix + dx) * 4;
                if (opaqueRow && c >= 0.999f)
                {
                    px[i] = r8; px[i + 1] = g8; px[i + 2] = b8; px[i + 3] = 255;
                    continue;
                }
                var src = rowConstant ? rowSrc : shader.At(dx + 0.5f, dy + 0.5f);
                if (normal && c >= 0.999f && alpha >= 0.999f && src.W >= 0.999f)
                {
                    px[i] = ToByte(src.X); px[i + 1] = ToByte(src.Y); px[i + 2] = ToByte(src.Z); px[i + 3] = 255;
                    continue;
                }
                if (src.W <= 0f && mode != BlendMode.Add) continue;
                BlendPixel(px, i, src, c * alpha, mode);
            }
        }
    }

    private static void BlendPixel(byte[] px, int i, Vector4 src, float c, BlendMode mode)
    {
        const float inv = 1f / 255f;
        float dr = px[i] * inv, dg = px[i + 1] * inv, db = px[i + 2] * inv, da = px[i + 3] * inv;
        float sr = src.X * c, sg = src.Y * c, sb = src.Z * c, sa = src.W * c;
        switch (mode)
        {
            case BlendMode.Add:
                dr += sr; dg += sg; db += sb; da += sa;
                break;
            case BlendMode.Erase:
                dr *= 1 - sa; dg *= 1 - sa; db *= 1 - sa; da *= 1 - sa;
                break;
            case BlendMode.Atop:
                dr = sr * da + dr * (1 - sa); dg = sg * da + dg * (1 - sa); db = sb * da + db * (1 - sa);
                break;
            default:
                float k = 1 - sa;
                dr = sr + dr * k; dg = sg + dg * k; db = sb + db * k; da = sa + da * k;
                break;
        }
        if (da > 1) da = 1;
        px[i] = ToByte(MathF.Min(dr, da)); px[i + 1] = ToByte(MathF.Min(dg, da)); px[i + 2] = ToByte(MathF.Min(db, da)); px[i + 3] = ToByte(da);
    }

    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 1 ? (byte)255 : (byte)(v * 255f + 0.5f);

    // ---- strokes ----------------------------------------------------------------------------------------------

    /// <summary>Strokes the path with round joins, and round caps on open contours (butt caps when <paramref name="roundCaps"/> is false).</summary>
    public void Stroke(VectorPath path, float width, Paint paint, bool roundCaps = true)
    {
        _flat.Clear();
        path.Flatten(_s.Transform, Tolerance, _flat);
        float hw = width * TransformScale * 0.5f;
        if (hw <= 0.01f || _flat.Count == 0) return;
        var contours = new List<(List<Vector2>, bool)>(_flat);
        var box = DeviceBounds(hw + 2f);
        if (box.W <= 0 || box.H <= 0) return;
        _ras.Reset(box.X, box.Y, box.W, box.H, _pool);
        EnsureCov(box.W);
        var poly = new List<Vector2>(64);
        foreach (var (pts, closed) in contours)
        {
            int n = pts.Count;
            // Drop repeated points.
            var p = new List<Vector2>(n);
            foreach (var v in pts) if (p.Count == 0 || Vector2.DistanceSquared(p[^1], v) > 1e-6f) p.Add(v);
            if (closed && p.Count > 1 && Vector2.DistanceSquared(p[0], p[^1]) < 1e-6f) p.RemoveAt(p.Count - 1);
            n = p.Count;
            if (n == 1) { if (roundCaps) AddDisc(p[0], hw, poly); continue; }
            int segs = closed ? n : n - 1;
            for (int i = 0; i < segs; i++)
            {
                var a = p[i]; var b = p[(i + 1) % n];
                var d = Vector2.Normalize(b - a);
                var nrm = new Vector2(-d.Y, d.X) * hw;
                poly.Clear();
                poly.Add(a + nrm); poly.Add(b + nrm); poly.Add(b - nrm); poly.Add(a - nrm);
                AddOriented(poly);
            }
            for (int i = 0; i < n; i++)
            {
                bool end = !closed && (i == 0 || i == n - 1);
                if (end) { if (roundCaps) AddDisc(p[i], hw, poly); continue; }
                var prev = p[(i - 1 + n) % n]; var cur = p[i]; var next = p[(i + 1) % n];
                var d0 = Vector2.Normalize(cur - prev); var d1 = Vector2.Normalize(next - cur);
                float dot = Vector2.Dot(d0, d1);
                if (dot < 0.97f) AddDisc(cur, hw, poly);
                else
                {
                    var n0 = new Vector2(-d0.Y, d0.X) * hw; var n1 = new Vector2(-d1.Y, d1.X) * hw;
                    poly.Clear(); poly.Add(cur); poly.Add(cur + n0); poly.Add(cur + n1); AddOriented(poly);
                    poly.Clear(); poly.Add(cur); poly.Add(cur - n0); poly.Add(cur - n1); AddOriented(poly);
                }
            }
        }
        Composite(box, paint);
    }

    private void AddOriented(List<Vector2> poly)
    {
        float area = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area) < 1e-7f) return;
        if (area > 0) poly.Reverse();
        _ras.AddPolygon(poly);
    }

    private void AddDisc(Vector2 c, float r, List<Vector2> poly)
    {
        int n = Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(MathF.Max(-1f, 1f - MathF.Min(0.25f, r) / MathF.Max(r, 0.01f)))), 8, 96);
        poly.Clear();
        for (int i = 0; i < n; i++)
        {
            float a = -i * MathF.PI * 2f / n;
            poly.Add(c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        AddOriented(poly);
    }

    // ---- helpers ----------------------------------------------------------------------------------------------

    /// <summary>Fills the shape and draws its outline on top.</summary>
    public void FillStroke(VectorPath path, Paint fill, Colour outline, float width)
    {
        Fill(path, fill);
        if (width > 0) Stroke(path, width, outline);
    }

    /// <summary>A soft shadow (or glow) of the shape: its coverage blurred by <paramref name="blur"/> drawing units.</summary>
    public void Shadow(VectorPath path, Vector2 offset, float blur, Colour colour)
    {
        Save();
        Translate(offset.X, offset.Y);
        _flat.Clear();
        path.Flatten(_s.Transform, Tolerance, _flat);
        float r = MathF.Max(0.5f, blur * TransformScale);
        int pad = (int)MathF.Ceiling(r * 1.6f) + 2;
        var box = DeviceBounds(pad);
        Restore();
        if (box.W <= 0 || box.H <= 0) return;
        _ras.Reset(box.X, box.Y, box.W, box.H, _pool);
        foreach (var (pts, _) in _flat) _ras.AddPolygon(pts);
        EnsureCov(box.W);
        var mask = _pool.Floats(box.W * box.H, clear: false);
        for (int y = 0; y < box.H; y++)
        {
            _ras.Row(y, _cov);
            _cov.AsSpan(0, box.W).CopyTo(mask.AsSpan(y * box.W, box.W));
        }
        // wide blurs run on a smaller copy of the mask and are sampled back bilinearly
        int f = Math.Clamp((int)(r / 5f), 1, 8);
        int sw = (box.W + f - 1) / f, sh = (box.H + f - 1) / f;
        var small = f == 1 ? mask : _pool.Floats(sw * sh, clear: true);
        if (f > 1)
        {
            float inv = 1f / (f * f);
            for (int y = 0; y < box.H; y++)
                for (int x = 0; x < box.W; x++) small[(y / f) * sw + x / f] += mask[y * box.W + x] * inv;
        }
        int br = Math.Max(1, (int)MathF.Round(r * 0.58f / f));
        var tmp = _pool.Floats(sw * sh, clear: false);
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(small, tmp, sw, sh, br, horizontal: true);
            BoxBlur(tmp, small, sw, sh, br, horizontal: false);
        }
        var src = Paint.Premul(colour);
        var clip = _s.Clip;
        float alpha = _s.Alpha;
        for (int y = 0; y < box.H; y++)
        {
            int dy = box.Y + y;
            float fy = f == 1 ? y : MathF.Max(0, (y + 0.5f) / f - 0.5f);
            int y0 = Math.Min(sh - 1, (int)fy), y1 = Math.Min(sh - 1, y0 + 1);
            float ty = fy - y0;
            for (int x = 0; x < box.W; x++)
            {
                float c;
                if (f == 1) c = small[y * sw + x];
                else
                {
                    float fx = MathF.Max(0, (x + 0.5f) / f - 0.5f);
                    int x0 = Math.Min(sw - 1, (int)fx), x1 = Math.Min(sw - 1, x0 + 1);
                    float tx = fx - x0;
                    float a = small[y0 * sw + x0] + (small[y0 * sw + x1] - small[y0 * sw + x0]) * tx;
                    float b = small[y1 * sw + x0] + (small[y1 * sw + x1] - small[y1 * sw + x0]) * tx;
                    c = a + (b - a) * ty;
                }
                if (c <= 0.001f) continue;
                int dx = box.X + x;
                if (clip != null) c *= clip.At(dx, dy);
                BlendPixel(Pixels, (dy * Width + dx) * 4, src, MathF.Min(1f, c) * alpha, _s.Blend);
            }
        }
        _pool.Return(tmp);
        if (small != mask) _pool.Return(small);
        _pool.Return(mask);
    }

    private static void BoxBlur(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        int len = horizontal ? w : h, lines = horizontal ? h : w;
        int step = horizontal ? 1 : w, lineStep = horizontal ? w : 1;
        float inv = 1f / (2 * r + 1);
        for (int l = 0; l < lines; l++)
        {
            int b = l * lineStep;
            float sum = 0;
            for (int i = -r; i <= r; i++) { int k = Math.Clamp(i, 0, len - 1); sum += (i < 0 || i >= len) ? 0 : src[b + k * step]; }
            for (int i = 0; i < len; i++)
            {
                dst[b + i * step] = sum * inv;
                int add = i + r + 1, sub = i - r;
                if (add < len) sum += src[b + add * step];
                if (sub >= 0) sum -= src[b + sub * step];
            }
        }
    }

    /// <summary>Paints the whole canvas (within the clip).</summary>
    public void FillAll(Paint paint)
    {
        Save();
        _s.Transform = _base;
        Fill(new VectorPath().Rect(0, _originY / Density, Width / Density, Height / Density), paint);
        Restore();
    }

    /// <summary>The picture as a texture (premultiplied, as the renderer expects).</summary>
    public Texture ToTexture(string name) => new(name, Width, Height, Pixels);

    /// <summary>Straight-alpha copy of the pixels (for PNG files).</summary>
    public byte[] ToStraightRgba() => Unpremultiply(Pixels);

    public static byte[] Unpremultiply(byte[] premul)
    {
        var o = new byte[premul.Length];
        for (int i = 0; i < premul.Length; i += 4)
        {
            int a = premul[i + 3];
            o[i + 3] = (byte)a;
            if (a == 0) continue;
            o[i] = (byte)Math.Min(255, (premul[i] * 255 + a / 2) / a);
            o[i + 1] = (byte)Math.Min(255, (premul[i + 1] * 255 + a / 2) / a);
            o[i + 2] = (byte)Math.Min(255, (premul[i + 2] * 255 + a / 2) / a);
        }
        return o;
    }
}
