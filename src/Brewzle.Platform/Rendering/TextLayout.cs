namespace Brewzle.Platform;

/// <summary>Advances of a font at one pixel size (in pixels of that size).</summary>
public interface IGlyphMetrics
{
    /// <summary>Advance of a codepoint in pixels at <see cref="PixelSize"/>.</summary>
    float Advance(int codepoint);
    float PixelSize { get; }
}

/// <summary>One laid-out line: a range of the text and its width in pixels at the drawn size.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Lays text out into lines: explicit line breaks, and with wrapping, breaks at spaces so lines fit the width. A
/// word longer than the width (a link) is broken where a link reads well, after "/", "?", "&amp;", "=" or "-" and
/// before ".", "_", "%", "#" or "~", and only between letters where it has none. Digits all take the widest digit's
/// advance, so numbers do not jitter as they count.
/// </summary>
public static class TextLayout
{
    public static bool IsDigit(int c) => c is >= '0' and <= '9';

    /// <summary>The advance of every digit: the widest of '0'..'9'.</summary>
    public static float DigitAdvance(IGlyphMetrics m)
    {
        float w = 0f;
        for (int c = '0'; c <= '9'; c++) w = Math.Max(w, m.Advance(c));
        return w;
    }

    /// <summary>Advance of one character at <paramref name="scale"/> (drawn size / metrics size), digits tabular.</summary>
    public static float AdvanceOf(IGlyphMetrics m, int c, float scale, float digitAdvance) =>
        (IsDigit(c) ? digitAdvance : m.Advance(c)) * scale;

    /// <summary>
    /// Lays out <paramref name="text"/> drawn <paramref name="size"/> pixels high into <paramref name="lines"/>.
    /// Returns the widest line's width.
    /// </summary>
    public static float Layout(string text, IGlyphMetrics metrics, float size, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        float scale = metrics.PixelSize <= 0f ? 1f : size / metrics.PixelSize;
        float digit = DigitAdvance(metrics);
        float widest = 0f;
        int lineStart = 0;
        int n = text.Length;
        while (lineStart <= n)
        {
            int nl = text.IndexOf('\n', lineStart);
            int paraEnd = nl < 0 ? n : nl;
            LayoutParagraph(text, lineStart, paraEnd, metrics, scale, digit, wrap ? maxWidth : float.PositiveInfinity, lines, ref widest);
            if (nl < 0) break;
            lineStart = nl + 1;
        }
        return widest;
    }

    private static void LayoutParagraph(string text, int start, int end, IGlyphMetrics m, float scale, float digit, float maxWidth,
        List<TextLine> lines, ref float widest)
    {
        if (start >= end) { lines.Add(new TextLine(start, 0, 0f)); return; }
        int lineStart = start;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        int i = start;
        while (i < end)
        {
            char ch = text[i];
            float adv = AdvanceOf(m, ch == '\r' ? ' ' : ch, scale, digit);
            if (ch == ' ') { lastSpace = i; widthAtSpace = width; }
            if (width + adv > maxWidth + 0.01f && i > lineStart)
            {
                if (ch == ' ')
                {
                    Emit(text, m, scale, digit, lines, lineStart, i, width, ref widest);
                    i++;
                    while (i < end && text[i] == ' ') i++;
                    lineStart = i; width = 0f; lastSpace = -1;
                    continue;
                }
                if (lastSpace > lineStart)
                {
                    Emit(text, m, scale, digit, lines, lineStart, lastSpace, widthAtSpace, ref widest);
                    i = lastSpace + 1;
                    while (i < end && text[i] == ' ') i++;
                }
                else
                {
                    // One word fills the line: break it at its last good place, after a "/", "?" or "&" when that
                    // leaves the line at least half full, else at any other place, else before this letter.
                    int cut = i, weak = -1;
                    float w = width, wCut = width, wWeak = 0f;
                    for (int k = i; k > lineStart; k--)
                    {
                        int kind = WordBreak(text, k, end);
                        if (kind == 2 && w >= maxWidth * 0.5f) { cut = k; wCut = w; weak = -1; break; }
                        if (kind != 0 && weak < 0) { weak = k; wWeak = w; }
                        w -= AdvanceOf(m, text[k - 1], scale, digit);
                    }
                    if (weak >= 0) { cut = weak; wCut = wWeak; }
                    Emit(text, m, scale, digit, lines, lineStart, cut, wCut, ref widest);
                    i = cut;
                }
                lineStart = i; width = 0f; lastSpace = -1;
                continue;
            }
            width += adv;
            i++;
        }
        Emit(text, m, scale, digit, lines, lineStart, end, width, ref widest);
    }

    /// <summary>
    /// Whether a long word may be broken before <paramref name="at"/> (a line ending at it and the next starting
    /// there): 2 after "/" (not inside "//"), "?" or "&amp;"; 1 after "=" or "-", or before ".", "_", "%", "#" or "~"
    /// that are followed by more of the word; 0 where it may not.
    /// </summary>
    internal static int WordBreak(string text, int at, int end)
    {
        if (at <= 0 || at >= end) return 0;
        char before = text[at - 1], next = text[at];
        if (next == ' ' || before == ' ') return 0;
        switch (before)
        {
            case '/': return next != '/' ? 2 : 0;
            case '?' or '&': return 2;
            case '=' or '-': return 1;
        }
        return next is '.' or '_' or '%' or '#' or '~' && at + 1 < end && text[at + 1] != ' ' && before != '.' ? 1 : 0;
    }

    /// <summary>Adds the line [start, stop) of <paramref name="width"/>; trailing spaces take no room at its end.</summary>
    private static void Emit(string text, IGlyphMetrics m, float scale, float digit, List<TextLine> lines, int start, int stop, float width,
        ref float widest)
    {
        while (stop > start && text[stop - 1] == ' ') { width -= AdvanceOf(m, ' ', scale, digit); stop--; }
        width = Math.Max(0f, width);
        lines.Add(new TextLine(start, stop - start, width));
        if (width > widest) widest = width;
    }

    /// <summary>Width of a run of text on one line at the drawn size (digits tabular).</summary>
    public static float Measure(ReadOnlySpan<char> text, IGlyphMetrics m, float size)
    {
        float scale = m.PixelSize <= 0f ? 1f : size / m.PixelSize;
        float digit = DigitAdvance(m);
        float w = 0f;
        foreach (var c in text) w += AdvanceOf(m, c, scale, digit);
        return w;
    }
}

/// <summary>The advances of a <see cref="FontAtlas"/>'s glyphs (a missing glyph takes the advance of "?").</summary>
public sealed class AtlasMetrics : IGlyphMetrics
{
    private readonly FontAtlas _atlas;
    private readonly float _fallback;

    public AtlasMetrics(FontAtlas atlas)
    {
        _atlas = atlas;
        _fallback = atlas.Glyphs.TryGetValue('?', out var q) ? q.Advance : atlas.PixelSize * 0.5f;
    }

    public float PixelSize => _atlas.PixelSize;
    public float Advance(int codepoint) => _atlas.Glyphs.TryGetValue(codepoint, out var g) ? g.Advance : _fallback;
}
