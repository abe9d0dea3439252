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

    public override void DrawGlyph(int codepoint, float x, float top, float scaleX, float scaleY, Color tint)
    {
        if (codepoint == ' ' || _advance.Length == 0) return;
        int i = IndexOf(codepoint);
        var g = _font.Glyphs[i];
        var rec = _font.Recs[i];
        float pad = _font.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (g.OffsetX - pad) * scaleX, top + (g.OffsetY - pad) * scaleY, src.Width * scaleX, src.Height * scaleY);
        RL.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    /// <summary>Rasterises a TrueType/OpenType font at <paramref name="pixelSize"/>; null when raylib cannot read it.</summary>
    public static RaylibFontFace? Load(byte[] file, int pixelSize, int[] codepoints)
    {
        const int padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, padding, 0);
        if (atlas.Data == null || recs == null)
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        // White glyphs with coverage in alpha: copying alpha into the grey channel makes them premultiplied.
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var px = (byte*)atlas.Data;
            long n = (long)atlas.Width * atlas.Height;
            for (long i = 0; i < n; i++) px[2 * i] = px[2 * i + 1];
        }
        else RL.ImageAlphaPremultiply(ref atlas);
        var tex = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        // each glyph's own picture went into the atlas: only its metrics are read from here on
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        var font = new Font { BaseSize = pixelSize, GlyphCount = codepoints.Length, GlyphPadding = padding, Texture = tex, Recs = recs, Glyphs = glyphs };
        return new RaylibFontFace(font, pixelFont: false, ownsFont: true);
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
        RL.UnloadTexture(_font.Texture);
        if (_ownsFont)
        {
            RL.UnloadFontData(_font.Glyphs, _font.GlyphCount);
            Raylib_cs.Raylib.MemFree(_font.Recs);
        }
    }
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

    /// <summary>Printable ASCII, Latin-1 and the typographic marks the game's texts use.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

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

    public void BeginFrame() => _loadsThisFrame = 0;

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
    public FontFace Face(bool bold, float pixelSize, Func<int, FontAtlas>? fallback, bool now = false)
    {
        int slot = bold ? 1 : 0;
        if (FileFor(slot) is { } file)
        {
            var face = SystemFace(file, pixelSize, now);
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

    private RaylibFontFace? SystemFace(string file, float pixelSize, bool now)
    {
        int want = s_ladder[^1];
        foreach (var s in s_ladder) if (s >= pixelSize - 0.01f) { want = s; break; }
        if (!_sized.TryGetValue(file, out var sized)) _sized[file] = sized = new Dictionary<int, RaylibFontFace>();
        if (sized.TryGetValue(want, out var face)) return face;
        // Loading a size takes a few milliseconds: one per frame, drawing from the nearest loaded size meanwhile.
        if (_loadsThisFrame > 0 && sized.Count > 0 && !now)
        {
            RaylibFontFace? above = null, below = null;
            int aboveSize = int.MaxValue, belowSize = 0;
            foreach (var kv in sized)
            {
                if (kv.Key >= want && kv.Key < aboveSize) { above = kv.Value; aboveSize = kv.Key; }
                else if (kv.Key < want && kv.Key > belowSize) { below = kv.Value; belowSize = kv.Key; }
            }
            return above ?? below;
        }
        _loadsThisFrame++;
        if (!_fileBytes.TryGetValue(file, out var bytes))
        {
            try { bytes = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { bytes = Array.Empty<byte>(); }
            _fileBytes[file] = bytes;
        }
        face = bytes.Length == 0 ? null : RaylibFontFace.Load(bytes, want, Codepoints);
        if (face == null)
        {
            _log.Warning($"Could not load the font {file}; using the fallback font");
            if (_files[0] == file) _files[0] = null;
            if (_files[1] == file) _files[1] = null;
            return null;
        }
        sized[want] = face;
        return face;
    }

    /// <summary>
    /// The size in pixels of <paramref name="value"/> laid out <paramref name="pixelSize"/> high in a box
    /// <paramref name="width"/> wide, as <see cref="Draw"/> lays it out at rest: the widest line and the lines' height.
    /// </summary>
    public Vector2 Measure(string value, float pixelSize, float width, bool wrap, bool bold, Func<int, FontAtlas>? fallback)
    {
        if (string.IsNullOrEmpty(value) || pixelSize <= 0f) return Vector2.Zero;
        var face = Face(bold, pixelSize, fallback, now: true);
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
        var layoutFace = Face(bold, pixelSize, fallback);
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
            glyphFace = Face(bold, drawn, fallback);
        }
        float gsx = size * scaleX / glyphFace.PixelSize, gsy = size * scaleY / glyphFace.PixelSize;
        // Line origins on whole pixels (crisp at rest; at most half a pixel off a scaled copy).
        float blockTop = MathF.Round(top + (restHeight - lineH * _lines.Count) * 0.5f * scaleY);
        bool drawOutline = outline.A > 0 && outlinePixels > 0.05f;
        int rings = drawOutline ? (outlinePixels > 2.5f ? 16 : 8) : 0;
        for (int pass = drawOutline ? 0 : 1; pass < 2; pass++)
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
                        if (TextLayout.IsDigit(c))
                        {
                            glyphFace.DrawGlyph(c, lineLeft + (x + (digit - adv) * 0.5f) * scaleX, y, gsx, gsy, colour);
                            x += digit;
                        }
                        else
                        {
                            glyphFace.DrawGlyph(c, lineLeft + x * scaleX, y, gsx, gsy, colour);
                            x += adv;
                        }
                    }
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var d in _sized.Values) { foreach (var f in d.Values) f.Dispose(); d.Clear(); }
        _builtIn?.Dispose();
        _builtIn = null;
    }
}
