using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brewzle.Platform.Raylib;

/// <summary>Glyphs of one font at one pixel size, drawn with raylib.</summary>
internal abstract class FontFace : IGlyphMetrics
{
    public abstract float PixelSize { get; }
    public abstract float Advance(int codepoint);
    /// <summary>Distance between two lines' tops at <see cref="PixelSize"/>.</summary>
    public abstract float LineHeight { get; }
    /// <summary>
    /// Draws a glyph whose pen is at <paramref name="x"/> on a line whose top is <paramref name="top"/>, its pixels
    /// at this face's size stretched by <paramref name="scaleX"/> and <paramref name="scaleY"/>.
    /// </summary>
    public abstract void DrawGlyph(int codepoint, float x, float top, float scaleX, float scaleY, Color tint);
    /// <summary>The size this face really draws at when <paramref name="size"/> pixels are asked for.</summary>
    public virtual float DrawSize(float size) => size;
}

/// <summary>A raylib font (a system font rasterised at one size, or raylib's own pixel font) with premultiplied glyphs.</summary>
internal sealed unsafe class RaylibFontFace : FontFace, IDisposable
{
    private readonly Font _font;
    private readonly Dictionary<int, int> _index = new();
    private readonly float[] _advance;
    private readonly int _fallbackIndex;
    private readonly bool _pixelFont;
    private readonly bool _ownsFont;
    private readonly float _spacing;
    /// <summary>Pixels drawn around a glyph's own rectangle (its soft edge); the atlas may leave more room around it.</summary>
    private const int GlyphMargin = 4;
    /// <summary>Outline coverage kept in the atlas's grey channel (glyph coverage stays in alpha), for this radius in the
    /// face's pixels; 0 while there is none.</summary>
    private float _outlineRadius;
    private Task? _outlineBuild;
    private Raylib_cs.Image _outlineImage;
    private float _outlineBuildRadius;
    private int _outlineCopies, _outlineBuildCopies;

    private RaylibFontFace(Font font, bool pixelFont, bool ownsFont)
    {
        _font = font;
        _pixelFont = pixelFont;
        _ownsFont = ownsFont;
        _spacing = pixelFont ? 1f : 0f;
        _advance = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            _index.TryAdd(g.Value, i);
            _advance[i] = (g.AdvanceX == 0 ? font.Recs[i].Width : g.AdvanceX) + _spacing;
        }
        _fallbackIndex = _index.TryGetValue('?', out var q) ? q : 0;
    }

    public override float PixelSize => _font.BaseSize;
    public override float LineHeight => _font.BaseSize * (_pixelFont ? 1.2f : 1.08f);

    /// <summary>Loaded without the Latin-1 letters and signs (<see cref="RaylibText.CommonCodepoints"/>).</summary>
    public bool Partial { get; init; }

    /// <summary>Bytes of the face's atlas on the GPU and of its glyphs' pictures kept in memory.</summary>
    public (long Atlas, long Glyphs) Bytes
    {
        get
        {
            var t = _font.Texture;
            long atlas = (long)t.Width * t.Height * (t.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4);
            long glyphs = 0;
            if (_ownsFont)
                for (int i = 0; i < _font.GlyphCount; i++)
                {
                    var img = _font.Glyphs[i].Image;
                    if (img.Data != null) glyphs += (long)img.Width * img.Height * (img.Format == PixelFormat.UncompressedGrayscale ? 1 : img.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4);
                }
            return (atlas, glyphs);
        }
    }

    public override float Advance(int codepoint) => _advance.Length == 0 ? 0f : _advance[IndexOf(codepoint)];

    private int IndexOf(int codepoint)
    {
        if (_index.TryGetValue(codepoint, out var i)) return i;
        int near = Lookalike(codepoint);
        return near != codepoint && _index.TryGetValue(near, out i) ? i : _fallbackIndex;
    }

    /// <summary>A plainer character to show when a font lacks a typographic one.</summary>
    internal static int Lookalike(int c) => c switch
    {
        0x2013 or 0x2014 or 0x2212 => '-',
        0x2018 or 0x2019 or 0x2032 => '\'',
        0x201C or 0x201D or 0x2033 => '"',
        0x2022 or 0x00B7 => '*',
        0x2026 => '.',
        0x00D7 => 'x',
        0x00A9 => 'c',
        0x20AC => 'E',
        0x2605 or 0x2606 => '*',
        0x2190 => '<',
        0x2192 => '>',
        0x00A0 => ' ',
        _ => c,
    };

    /// <summary>
    /// The pixel font draws at the whole multiple of its size at or under the size asked, so its pixels stay square
    /// and sharp and the text never outgrows its box; under its own size it draws at the size asked.
    /// </summary>
    public override float DrawSize(float size) =>
        !_pixelFont || size < _font.BaseSize ? size : _font.BaseSize * MathF.Floor(size / _font.BaseSize + 1e-3f);

    public override void DrawGlyph(int codepoint, float x, float top, float scaleX, float scaleY, Color tint) =>
        DrawGlyph(codepoint, x, top, scaleX, scaleY, tint, Math.Min(GlyphMargin, _font.GlyphPadding));

    /// <summary>Draws a glyph with <paramref name="pad"/> of the face's pixels around its rectangle.</summary>
    private void DrawGlyph(int codepoint, float x, float top, float scaleX, float scaleY, Color tint, float pad)
    {
        if (codepoint == ' ' || _advance.Length == 0) return;
        int i = IndexOf(codepoint);
        var g = _font.Glyphs[i];
        var rec = _font.Recs[i];
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (g.OffsetX - pad) * scaleX, top + (g.OffsetY - pad) * scaleY, src.Width * scaleX, src.Height * scaleY);
        RL.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Whether the atlas carries outline coverage: its grey channel is then the outline's, so every glyph of it is drawn
    /// through the text shader, which reads the glyph from alpha.
    /// </summary>
    public bool HasOutlineChannel => _outlineRadius > 0f;

    /// <summary>Whether an outline <paramref name="radius"/> face pixels wide can be drawn from the outline channel.</summary>
    public bool OutlineFits(float radius, int copies) =>
        HasOutlineChannel && copies == _outlineCopies && MathF.Abs(radius - _outlineRadius) <= OutlineTolerance(_outlineRadius);

    private static float OutlineTolerance(float radius) => 0.08f + 0.08f * radius;

    /// <summary>Room left around the glyphs for an outline of this radius (in face pixels) drawn in one pass.</summary>
    public bool HasRoomFor(float radius) => !_pixelFont && _ownsFont && OutlineMargin(radius) <= _font.GlyphPadding;

    /// <summary>Pixels an outline of this radius reaches past a glyph's rectangle.</summary>
    private static float OutlineMargin(float radius) => MathF.Ceiling(radius) + 1f;

    /// <summary>
    /// Asks for the outline channel at <paramref name="radius"/> face pixels: made on a worker from the atlas, put in
    /// the atlas on a later frame (<see cref="TakeOutline"/>). Returns whether it is there now.
    /// </summary>
    public bool WantOutline(float radius, int copies)
    {
        if (OutlineFits(radius, copies)) return true;
        if (HasOutlineChannel || _outlineBuild != null || !HasRoomFor(radius)) return false;
        var img = RL.LoadImageFromTexture(_font.Texture);
        if (img.Data == null || img.Format != PixelFormat.UncompressedGrayAlpha) { RL.UnloadImage(img); return false; }
        _outlineImage = img;
        _outlineBuildRadius = MathF.Round(radius * 8f) / 8f;
        _outlineBuildCopies = copies;
        _outlineBuild = MakeOutline((nint)img.Data, img.Width, img.Height, _outlineBuildRadius, copies);
        return false;
    }

    // apart from the per-draw check above, so that its closure is made only when a build starts
    private static Task MakeOutline(nint data, int w, int h, float radius, int copies) =>
        Task.Run(() => GlyphOutline.Make(new Span<byte>((void*)data, w * h * 2), w, h, radius, copies));

    /// <summary>Lets a build in progress end and its pixels go.</summary>
    private void EndOutlineBuild()
    {
        try { _outlineBuild?.Wait(); } catch (AggregateException) { }
        _outlineBuild = null;
        if (_outlineImage.Data != null) RL.UnloadImage(_outlineImage);
        _outlineImage = default;
    }

    /// <summary>Puts a finished outline channel into the atlas (on the thread that owns the GL context).</summary>
    /// <param name="wait">Wait for a build in progress to end.</param>
    public void TakeOutline(bool wait = false)
    {
        if (wait) try { _outlineBuild?.Wait(); } catch (AggregateException) { }
        if (_outlineBuild is not { IsCompleted: true } build) return;
        if (build.IsCompletedSuccessfully)
        {
            RL.UpdateTexture(_font.Texture, _outlineImage.Data);
            _outlineRadius = _outlineBuildRadius;
            _outlineCopies = _outlineBuildCopies;
        }
        EndOutlineBuild();
    }

    /// <summary>A glyph with its outline in one quad, through the text shader.</summary>
    public void DrawOutlinedGlyph(int codepoint, float x, float top, float scaleX, float scaleY, Color tint) =>
        DrawGlyph(codepoint, x, top, scaleX, scaleY, tint, OutlineMargin(_outlineRadius));

    /// <summary>Rasterises a TrueType/OpenType font at <paramref name="pixelSize"/>; null when raylib cannot read it.</summary>
    public static RaylibFontFace? Load(byte[] file, int pixelSize, int[] codepoints, bool partial = false)
    {
        // Room around each glyph for an outline of about a fourteenth of the size (and two to three pixels on small
        // sizes) drawn in one pass from the outline channel: a glyph's outline reaches a pixel past its radius, and
        // neither it nor what it is made from may touch the next glyph's.
        int padding = Math.Max(GlyphMargin, (int)MathF.Ceiling(MathF.Max(3f, pixelSize / 13f)) + 1);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var recs = (Rectangle*)RL.MemAlloc((uint)(codepoints.Length * sizeof(Rectangle)));
        var sizes = new (int W, int H)[codepoints.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            var img = glyphs[i].Image;
            bool grey = img.Data != null && img.Format == PixelFormat.UncompressedGrayscale;
            sizes[i] = grey ? (img.Width, img.Height) : (0, 0);
        }
        var (aw, ah, places) = GlyphPacking.Pack(sizes, padding);
        // White glyphs with coverage in alpha and the same in grey (premultiplied), packed on shelves; the pixels go
        // once on the GPU.
        long bytes = (long)aw * ah * 2;
        var pixels = (byte*)NativeMemory.AllocZeroed((nuint)bytes);
        for (int i = 0; i < sizes.Length; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            recs[i] = new Rectangle(x, y, w, h);
            var src = (byte*)glyphs[i].Image.Data;
            for (int row = 0; row < h; row++)
                for (int col = 0; col < w; col++)
                {
                    byte a = src[row * w + col];
                    int k = 2 * ((y + row) * aw + x + col);
                    pixels[k] = a;
                    pixels[k + 1] = a;
                }
        }
        var tex = RL.LoadTextureFromImage(new Raylib_cs.Image { Data = pixels, Width = aw, Height = ah, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        NativeMemory.Free(pixels);
        if (tex.Id == 0)
        {
            RL.MemFree(recs);
            RL.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        // each glyph's own picture went into the atlas: only its metrics are read from here on
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        var font = new Font { BaseSize = pixelSize, GlyphCount = codepoints.Length, GlyphPadding = padding, Texture = tex, Recs = recs, Glyphs = glyphs };
        return new RaylibFontFace(font, pixelFont: false, ownsFont: true) { Partial = partial };
    }

    /// <summary>raylib's built-in pixel font, with a premultiplied copy of its glyphs drawn with nearest filtering.</summary>
    public static RaylibFontFace BuiltIn()
    {
        var font = RL.GetFontDefault();
        font.Texture = Premultiplied(font.Texture);
        return new RaylibFontFace(font, pixelFont: true, ownsFont: false);
    }

    private static Texture2D Premultiplied(Texture2D source)
    {
        var img = RL.LoadImageFromTexture(source);
        RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(ref img);
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(tex, TextureFilter.Point);
        return tex;
    }

    public void Dispose()
    {
        EndOutlineBuild();
        RL.UnloadTexture(_font.Texture);
        if (_ownsFont)
        {
            RL.UnloadFontData(_font.Glyphs, _font.GlyphCount);
            Raylib_cs.Raylib.MemFree(_font.Recs);
        }
    }
}

/// <summary>How text outlines are drawn.</summary>
internal enum OutlineDrawing
{
    /// <summary>In one pass with each glyph, from outline coverage made on a worker the first time a face needs it
    /// (stamped copies until it is there).</summary>
    OnePass,
    /// <summary>In one pass, the coverage made at once when first needed.</summary>
    OnePassAtOnce,
    /// <summary>As a ring of stamped copies of each glyph under it.</summary>
    Stamped,
}

/// <summary>Packs glyph pictures on shelves, tallest first, into an atlas about as wide as it is high.</summary>
internal static class GlyphPacking
{
    /// <summary>
    /// Places pictures of the given sizes with <paramref name="padding"/> empty pixels around each (so two neighbours
    /// are twice that apart): the atlas's size (its width a multiple of 4) and each picture's top-left corner.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(IReadOnlyList<(int W, int H)> sizes, int padding)
    {
        long area = 0;
        int widest = 1;
        for (int i = 0; i < sizes.Count; i++)
        {
            area += (long)(sizes[i].W + 2 * padding) * (sizes[i].H + 2 * padding);
            widest = Math.Max(widest, sizes[i].W + 2 * padding);
        }
        int width = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area * 1.1f)));
        width = (width + 3) & ~3;
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ToArray();
        var places = new (int X, int Y)[sizes.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int cw = sizes[i].W + 2 * padding, ch = sizes[i].H + 2 * padding;
            if (x + cw > width) { y += shelf; x = 0; shelf = 0; }
            places[i] = (x + padding, y + padding);
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        return (width, Math.Max(1, y + shelf), places);
    }
}

/// <summary>
/// The outline of glyphs as drawn by stamping each glyph in a ring of copies around itself: a pixel's outline coverage
/// is one minus the product of what each copy leaves uncovered.
/// </summary>
internal static class GlyphOutline
{
    /// <summary>Copies in the ring for an outline this many view pixels wide.</summary>
    public static int CopiesFor(float outlinePixels) => outlinePixels > 2.5f ? 16 : 8;

    /// <summary>
    /// Writes into the grey channel of a grey-and-alpha atlas (glyph coverage in alpha, left as it is) the outline
    /// coverage of a ring of <paramref name="copies"/> copies <paramref name="radius"/> pixels out.
    /// </summary>
    public static void Make(Span<byte> greyAlpha, int width, int height, float radius, int copies)
    {
        Span<float> dx = stackalloc float[copies], dy = stackalloc float[copies];
        for (int k = 0; k < copies; k++)
        {
            float a = k * MathF.Tau / copies;
            dx[k] = MathF.Cos(a) * radius;
            dy[k] = MathF.Sin(a) * radius;
        }
        int reach = (int)MathF.Ceiling(radius) + 1;
        // rows and columns with any coverage near them; elsewhere the outline is empty
        var rowLit = new bool[height];
        var colLit = new bool[width];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (greyAlpha[2 * (y * width + x) + 1] != 0) { rowLit[y] = true; colLit[x] = true; }
        var rowNear = Near(rowLit, reach);
        var colNear = Near(colLit, reach);
        // Each row's outline reads alpha only, which stays: rows can be written as they are done.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = 2 * (y * width + x);
                if (!rowNear[y] || !colNear[x]) { greyAlpha[i] = 0; continue; }
                float uncovered = 1f;
                for (int k = 0; k < copies; k++)
                    uncovered *= 1f - Bilinear(greyAlpha, width, height, x - dx[k], y - dy[k]);
                greyAlpha[i] = (byte)(Math.Clamp(1f - uncovered, 0f, 1f) * 255f + 0.5f);
            }
    }

    private static bool[] Near(bool[] lit, int reach)
    {
        var near = new bool[lit.Length];
        for (int i = 0; i < lit.Length; i++)
            if (lit[i])
                for (int j = Math.Max(0, i - reach); j <= Math.Min(lit.Length - 1, i + reach); j++) near[j] = true;
        return near;
    }

    /// <summary>Alpha at a point between pixel centres, as the GPU's bilinear filter reads it (none outside).</summary>
    private static float Bilinear(ReadOnlySpan<byte> ga, int w, int h, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float a00 = At(ga, w, h, x0, y0), a10 = At(ga, w, h, x0 + 1, y0), a01 = At(ga, w, h, x0, y0 + 1), a11 = At(ga, w, h, x0 + 1, y0 + 1);
        float top = a00 + (a10 - a00) * fx;
        float bottom = a01 + (a11 - a01) * fx;
        return top + (bottom - top) * fy;
    }

    private static float At(ReadOnlySpan<byte> ga, int w, int h, int x, int y) =>
        (uint)x < (uint)w && (uint)y < (uint)h ? ga[2 * (y * w + x) + 1] * (1f / 255f) : 0f;
}

/// <summary>A <see cref="FontAtlas"/> of the game's own glyphs.</summary>
internal sealed class AtlasFontFace : FontFace
{
    private readonly FontAtlas _atlas;
    private readonly Func<Texture, Texture2D> _upload;
    private readonly float _fallbackAdvance;

    public AtlasFontFace(FontAtlas atlas, Func<Texture, Texture2D> upload)
    {
        _atlas = atlas;
        _upload = upload;
        _fallbackAdvance = atlas.Glyphs.TryGetValue('?', out var q) ? q.Advance : atlas.PixelSize * 0.5f;
    }

    public FontAtlas Atlas => _atlas;
    public override float PixelSize => _atlas.PixelSize;
    public override float LineHeight => _atlas.LineHeight;
    public override float Advance(int codepoint) => Find(codepoint, out var g) ? g.Advance : _fallbackAdvance;

    private bool Find(int codepoint, out Glyph g) =>
        _atlas.Glyphs.TryGetValue(codepoint, out g) || _atlas.Glyphs.TryGetValue(RaylibFontFace.Lookalike(codepoint), out g)
        || _atlas.Glyphs.TryGetValue('?', out g);

    public override void DrawGlyph(int codepoint, float x, float top, float scaleX, float scaleY, Color tint)
    {
        if (!Find(codepoint, out var g)) return;
        if (g.Width <= 0 || g.Height <= 0) return;
        var tex = _upload(_atlas.Texture);
        var src = new Rectangle(g.X, g.Y, g.Width, g.Height);
        var dst = new Rectangle(x + g.OffsetX * scaleX, top + (_atlas.Ascent + g.OffsetY) * scaleY, g.Width * scaleX, g.Height * scaleY);
        RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
    }
}

/// <summary>
/// Text drawing: a system font found through fontconfig, rasterised at a ladder of sizes so every size is drawn
/// from glyphs at or just above it (crisp at any window size); when there is none, the game's own atlas font, or
/// else raylib's pixel font at whole multiples.
/// </summary>
internal sealed class RaylibText : IDisposable
{
    /// <summary>
    /// Sizes fonts are rasterised at; text is drawn from the smallest one at or above its size (larger text is drawn
    /// from the largest, scaled up).
    /// </summary>
    private static readonly int[] s_ladder = { 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 33, 36, 40, 44, 48, 54, 60, 66, 72, 80, 88, 96, 108, 120, 136, 152, 176 };

    /// <summary>Sizes loaded for text while it scales (every other step of the ladder or so, each under 1.35 times the one before).</summary>
    private static readonly int[] s_passingLadder = { 10, 14, 18, 24, 30, 40, 54, 72, 96, 120, 152, 176 };

    /// <summary>How far above a passing size a loaded face may be and still draw it.</summary>
    private const float PassingReach = 1.35f;

    /// <summary>Printable ASCII, Latin-1 and the typographic marks the game's texts use.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    /// <summary><see cref="Codepoints"/> without the Latin-1 supplement (U+00A0 to U+00FF).</summary>
    internal static readonly int[] CommonCodepoints = Codepoints.Where(c => c is < 0xA0 or > 0xFF).ToArray();

    /// <summary>
    /// Sizes at and above this are loaded with <see cref="CommonCodepoints"/> until a text drawn at them has a Latin-1
    /// letter or sign: their atlases are the largest (the 152-pixel one holds 5 MiB with every glyph), and the texts
    /// drawn that big are titles and figures.
    /// </summary>
    internal const int LargeFace = 72;

    /// <summary>Whether <paramref name="value"/> has a letter or sign of the Latin-1 supplement.</summary>
    internal static bool NeedsLatin1(string value)
    {
        foreach (char c in value)
            if (c is >= '\u00A0' and <= '\u00FF') return true;
        return false;
    }

    private readonly Log _log;
    private readonly Func<Texture, Texture2D> _upload;
    private readonly string?[] _files = new string?[2];
    private readonly Dictionary<string, byte[]> _fileBytes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<int, RaylibFontFace>> _sized = new(StringComparer.Ordinal);
    private readonly Dictionary<FontAtlas, AtlasFontFace> _atlasFaces = new(ReferenceEqualityComparer.Instance);
    private RaylibFontFace? _builtIn;
    private int _loadsThisFrame;
    private readonly List<TextLine> _lines = new();

    /// <param name="find">The font lookup (fontconfig's, by default).</param>
    public RaylibText(Log log, bool useFontconfig, Func<Texture, Texture2D> upload, Func<bool, SystemFontChoice?>? find = null)
    {
        _log = log;
        _upload = upload;
        _useFontconfig = useFontconfig;
        _find = find ?? (bold => SystemFonts.Find(bold, log));
        if (!useFontconfig) log.Info("Font lookup switched off; using the fallback font");
    }

    private readonly bool _useFontconfig;
    private readonly Func<bool, SystemFontChoice?> _find;
    private readonly bool[] _lookedUp = new bool[2];

    /// <summary>The font file for bold (1) or regular (0) text, looked up on first use; the other weight stands in.</summary>
    private string? FileFor(int slot)
    {
        if (!_useFontconfig) return null;
        if (!_lookedUp[slot])
        {
            _lookedUp[slot] = true;
            var found = _find(slot == 1);
            _files[slot] = found?.File;
            if (found != null) _log.Info($"Text font ({(slot == 1 ? "bold" : "regular")}): {found.Family} ({found.File})");
        }
        if (_files[slot] != null) return _files[slot];
        int other = 1 - slot;
        if (!_lookedUp[other]) return FileFor(other);
        return _files[other];
    }

    /// <summary>"system", "atlas" or "builtin": where the last text's glyphs came from.</summary>
    public string Source { get; private set; } = "";
    public string? SystemFile => _files[1] ?? _files[0];

    public void BeginFrame()
    {
        _loadsThisFrame = 0;
        foreach (var d in _sized.Values)
            foreach (var f in d.Values) f.TakeOutline();
    }

    // ---- the text shader: a glyph over its outline in one pass -------------------------------------------------

    private const string TextShaderSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        // the outline's colour, premultiplied; clear draws the glyph alone
        uniform vec4 outlineColour;
        out vec4 finalColor;

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            // glyph coverage in alpha, the outline's in grey
            vec4 fill = fragColor * t.a;
            finalColor = fill + outlineColour * t.r * (1.0 - fill.a);
        }
        """;

    private Shader _textShader;
    private int _outlineLoc = -1;
    private bool _shaderTried;

    /// <summary>The text shader, compiled on first use; null where it does not compile (outlines are then stamped).</summary>
    private Shader? TextShader()
    {
        if (!_shaderTried)
        {
            _shaderTried = true;
            var sh = RL.LoadShaderFromMemory(null, TextShaderSource);
            if (sh.Id != 0 && sh.Id != Rlgl.GetShaderIdDefault())
            {
                _textShader = sh;
                _outlineLoc = RL.GetShaderLocation(sh, "outlineColour");
            }
            else _log.Warning("The text shader did not compile here; outlines are drawn as stamped copies");
        }
        return _textShader.Id != 0 ? _textShader : null;
    }

    /// <summary>How outlines are drawn where a face has room for them.</summary>
    public OutlineDrawing Outlines { get; set; }

    /// <summary>The faces loaded, the bytes of their atlases on the GPU and of their glyphs' pictures in memory.</summary>
    public (int Faces, long Atlas, long Glyphs) Memory
    {
        get
        {
            int n = 0;
            long atlas = 0, glyphs = 0;
            foreach (var d in _sized.Values)
                foreach (var f in d.Values) { var (a, g) = f.Bytes; atlas += a; glyphs += g; n++; }
            return (n, atlas, glyphs);
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x2665, 0x2713 });
        return list.ToArray();
    }

    /// <summary>The face to draw <paramref name="pixelSize"/>-pixel text with.</summary>
    /// <param name="now">Load the size now even when a size was already loaded this frame (measuring must use the
    /// face the text will be drawn with).</param>
    /// <param name="passing">A size text passes through while it scales: drawn from a loaded size a little above it
    /// where there is one, else from the coarser ladder, so a scaling text does not leave a face of every size behind.</param>
    /// <param name="latin1">The text has a Latin-1 letter or sign (<see cref="NeedsLatin1"/>).</param>
    public FontFace Face(bool bold, float pixelSize, Func<int, FontAtlas>? fallback, bool now = false, bool passing = false, bool latin1 = false)
    {
        int slot = bold ? 1 : 0;
        if (FileFor(slot) is { } file)
        {
            var face = SystemFace(file, pixelSize, now, passing, latin1);
            if (face != null) { Source = "system"; return face; }
        }
        if (fallback != null)
        {
            FontAtlas? atlas = null;
            try { atlas = fallback(Math.Max(1, (int)MathF.Ceiling(pixelSize))); }
            catch (Exception e) { _log.Exception(e, "fallback font"); }
            if (atlas != null)
            {
                if (!_atlasFaces.TryGetValue(atlas, out var af)) _atlasFaces[atlas] = af = new AtlasFontFace(atlas, _upload);
                Source = "atlas";
                return af;
            }
        }
        Source = "builtin";
        return _builtIn ??= RaylibFontFace.BuiltIn();
    }

    private RaylibFontFace? SystemFace(string file, float pixelSize, bool now, bool passing = false, bool latin1 = false)
    {
        var ladder = passing ? s_passingLadder : s_ladder;
        int want = ladder[^1];
        foreach (var s in ladder) if (s >= pixelSize - 0.01f) { want = s; break; }
        if (!_sized.TryGetValue(file, out var sized)) _sized[file] = sized = new Dictionary<int, RaylibFontFace>();
        // a face loaded without the Latin-1 letters does not serve a text that has one: that size is loaded again whole
        if (sized.TryGetValue(want, out var face) && Serves(face, latin1)) return face;
        var partial = face;
        if (passing)
        {
            // a loaded size at or a little above it serves as well as the coarse step
            RaylibFontFace? near = null;
            int nearSize = int.MaxValue;
            foreach (var kv in sized)
                if (kv.Key >= pixelSize - 0.01f && kv.Key <= pixelSize * PassingReach && kv.Key < nearSize && Serves(kv.Value, latin1)) { near = kv.Value; nearSize = kv.Key; }
            if (near != null) return near;
        }
        // Loading a size takes a few milliseconds: one per frame, drawing from the nearest loaded size meanwhile (one
        // with the glyphs the text needs where there is one).
        if (_loadsThisFrame > 0 && sized.Count > 0 && !now)
            return Nearest(sized, want, latin1) ?? Nearest(sized, want, latin1: false);
        _loadsThisFrame++;
        if (!_fileBytes.TryGetValue(file, out var bytes))
        {
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bytes = Array.Empty<byte>(); }
            _fileBytes[file] = bytes;
        }
        bool common = want >= LargeFace && !latin1;
        face = bytes.Length == 0 ? null : RaylibFontFace.Load(bytes, want, common ? CommonCodepoints : Codepoints, common);
        if (face == null)
        {
            _log.Warning($"Could not load the font {file}; using the fallback font");
            if (_files[0] == file) _files[0] = null;
            if (_files[1] == file) _files[1] = null;
            return null;
        }
        sized[want] = face;
        if (partial != null)
        {
            // glyphs of the face going may wait in the batch: they are drawn before its atlas goes
            Rlgl.DrawRenderBatchActive();
            partial.Dispose();
        }
        return face;
    }

    /// <summary>Whether <paramref name="face"/> has the glyphs of a text (with Latin-1 letters or signs when <paramref name="latin1"/>).</summary>
    private static bool Serves(RaylibFontFace face, bool latin1) => !(latin1 && face.Partial);

    /// <summary>The loaded size nearest <paramref name="want"/> that serves the text: the smallest above it, else the largest below.</summary>
    private static RaylibFontFace? Nearest(Dictionary<int, RaylibFontFace> sized, int want, bool latin1)
    {
        RaylibFontFace? above = null, below = null;
        int aboveSize = int.MaxValue, belowSize = 0;
        foreach (var kv in sized)
        {
            if (!Serves(kv.Value, latin1)) continue;
            if (kv.Key >= want && kv.Key < aboveSize) { above = kv.Value; aboveSize = kv.Key; }
            else if (kv.Key < want && kv.Key > belowSize) { below = kv.Value; belowSize = kv.Key; }
        }
        return above ?? below;
    }

    /// <summary>
    /// The size in pixels of <paramref name="value"/> laid out <paramref name="pixelSize"/> high in a box
    /// <paramref name="width"/> wide, as <see cref="Draw"/> lays it out at rest: the widest line and the lines' height.
    /// </summary>
    public Vector2 Measure(string value, float pixelSize, float width, bool wrap, bool bold, Func<int, FontAtlas>? fallback)
    {
        if (string.IsNullOrEmpty(value) || pixelSize <= 0f) return Vector2.Zero;
        var face = Face(bold, pixelSize, fallback, now: true, latin1: NeedsLatin1(value));
        float size = face.DrawSize(pixelSize);
        float widest = TextLayout.Layout(value, face, size, width, wrap, _lines);
        return new Vector2(widest, face.LineHeight * size / face.PixelSize * _lines.Count);
    }

    /// <summary>
    /// Draws <paramref name="value"/> in the rectangle (pixels, top-left origin), lines centred vertically and aligned
    /// horizontally, wrapped to the width when asked; the outline is drawn first, under the glyphs.
    /// </summary>
    /// <remarks>
    /// <paramref name="pixelSize"/> is the text's size at rest, and the rectangle is drawn <paramref name="scaleX"/>
    /// by <paramref name="scaleY"/> times its rest size (a parent that grows or shrinks). The text is laid out once at
    /// rest, with the glyph metrics of its rest size, and drawn as a scaled copy of that layout: its line breaks do
    /// not change while it scales and it stays inside its rectangle at every scale, whatever size its glyphs are
    /// rasterised at.
    /// </remarks>
    public void Draw(string value, float left, float top, float width, float height, float pixelSize, float scaleX, float scaleY,
        TextAlign align, bool wrap, bool bold, Color tint, Color outline, float outlinePixels, Func<int, FontAtlas>? fallback)
    {
        if (string.IsNullOrEmpty(value) || pixelSize <= 0f || scaleX <= 1e-4f || scaleY <= 1e-4f) return;
        bool latin1 = NeedsLatin1(value);
        var layoutFace = Face(bold, pixelSize, fallback, latin1: latin1);
        float size = layoutFace.DrawSize(pixelSize);
        float layoutScale = size / layoutFace.PixelSize;
        float restWidth = width / scaleX, restHeight = height / scaleY;
        TextLayout.Layout(value, layoutFace, size, restWidth, wrap, _lines);
        float lineH = layoutFace.LineHeight * layoutScale;
        float digit = TextLayout.DigitAdvance(layoutFace) * layoutScale;
        bool atRest = MathF.Abs(scaleX - 1f) < 1e-3f && MathF.Abs(scaleY - 1f) < 1e-3f;
        // Glyphs come from the face of the size they are drawn at (crisp); at rest that is the layout's own face.
        var glyphFace = layoutFace;
        if (!atRest)
        {
            float drawn = size * MathF.Max(scaleX, scaleY);
            if (size * MathF.Min(scaleX, scaleY) < 0.5f) return; // under half a pixel high: nothing to see
            glyphFace = Face(bold, drawn, fallback, passing: true, latin1: latin1);
        }
        float gsx = size * scaleX / glyphFace.PixelSize, gsy = size * scaleY / glyphFace.PixelSize;
        // Line origins on whole pixels (crisp at rest; at most half a pixel off a scaled copy).
        float blockTop = MathF.Round(top + (restHeight - lineH * _lines.Count) * 0.5f * scaleY);
        bool drawOutline = outline.A > 0 && outlinePixels > 0.05f;
        int rings = drawOutline ? GlyphOutline.CopiesFor(outlinePixels) : 0;
        // One pass from the face's outline channel where it has one of this width (made on a worker the first time it
        // is asked for; stamped copies meanwhile); a face with the channel is drawn through the text shader.
        var system = glyphFace as RaylibFontFace;
        bool single = false;
        if (system != null && drawOutline && Outlines != OutlineDrawing.Stamped && MathF.Abs(gsx - gsy) <= 1e-3f * MathF.Max(gsx, gsy) && TextShader() != null)
        {
            float radius = outlinePixels / gsy;
            if (!system.WantOutline(radius, rings) && Outlines == OutlineDrawing.OnePassAtOnce) system.TakeOutline(wait: true);
            single = system.OutlineFits(radius, rings);
        }
        // (a face gets the channel only where the shader compiled)
        bool shaded = system is { HasOutlineChannel: true };
        if (shaded)
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginShaderMode(_textShader);
            var o = single ? new Vector4(outline.R, outline.G, outline.B, outline.A) / 255f : Vector4.Zero;
            RL.SetShaderValue(_textShader, _outlineLoc, o, ShaderUniformDataType.Vec4);
        }
        for (int pass = drawOutline && !single ? 0 : 1; pass < 2; pass++)
        {
            int directions = pass == 0 ? rings : 1;
            for (int d = 0; d < directions; d++)
            {
                float ox = 0f, oy = 0f;
                if (pass == 0)
                {
                    float a = d * MathF.Tau / directions;
                    ox = MathF.Cos(a) * outlinePixels;
                    oy = MathF.Sin(a) * outlinePixels;
                }
                var colour = pass == 0 ? outline : tint;
                for (int li = 0; li < _lines.Count; li++)
                {
                    var line = _lines[li];
                    // The pen in rest pixels from the line's start.
                    float start = align switch
                    {
                        TextAlign.Left => 0f,
                        TextAlign.Right => restWidth - line.Width,
                        _ => (restWidth - line.Width) * 0.5f,
                    };
                    float lineLeft = MathF.Round(left + start * scaleX) + ox;
                    float y = blockTop + li * lineH * scaleY + oy;
                    float x = 0f;
                    for (int k = 0; k < line.Length; k++)
                    {
                        int c = value[line.Start + k];
                        if (c == '\r') continue;
                        float adv = layoutFace.Advance(c) * layoutScale;
                        float gx = TextLayout.IsDigit(c) ? lineLeft + (x + (digit - adv) * 0.5f) * scaleX : lineLeft + x * scaleX;
                        if (single) system!.DrawOutlinedGlyph(c, gx, y, gsx, gsy, colour);
                        else glyphFace.DrawGlyph(c, gx, y, gsx, gsy, colour);
                        x += TextLayout.IsDigit(c) ? digit : adv;
                    }
                }
            }
        }
        if (shaded)
        {
            Rlgl.DrawRenderBatchActive();
            RL.EndShaderMode();
        }
    }

    public void Dispose()
    {
        foreach (var d in _sized.Values) { foreach (var f in d.Values) f.Dispose(); d.Clear(); }
        _builtIn?.Dispose();
        _builtIn = null;
        if (_textShader.Id != 0) RL.UnloadShader(_textShader);
        _textShader = default;
    }
}
