namespace Brewzle.Platform;

/// <summary>One glyph of a <see cref="FontAtlas"/>, in atlas pixels at the atlas's size.</summary>
public readonly record struct Glyph(int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance);

/// <summary>
/// Glyphs rasterised at <see cref="PixelSize"/> into one texture (white, premultiplied alpha). Offsets are from the
/// pen position on the baseline to the glyph's top-left, y down; <see cref="Ascent"/> and <see cref="LineHeight"/>
/// are in pixels at that size.
/// </summary>
public sealed class FontAtlas
{
    public FontAtlas(string name, Texture texture, float pixelSize, float ascent, float lineHeight, IReadOnlyDictionary<int, Glyph> glyphs)
    {
        Name = name; Texture = texture; PixelSize = pixelSize; Ascent = ascent; LineHeight = lineHeight; Glyphs = glyphs;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public float PixelSize { get; }
    public float Ascent { get; }
    public float LineHeight { get; }
    public IReadOnlyDictionary<int, Glyph> Glyphs { get; }
    /// <summary>True when digits share one advance, so counting numbers do not jitter.</summary>
    public bool TabularDigits { get; init; }
}
