/*
 * Holds a colour as a mutable value of four floats and does its arithmetic channel by channel,
 * alpha included. Only Lerp limits anything, and it limits t, not the channels, so sums,
 * differences and scaled colours can leave 0..1 and stay that way until a caller clamps them.
 * FromBytes, Hex and HSVToRGB convert other notations into the same floats, Hex by way of
 * FromBytes.
 */
using System.Globalization;

namespace Brewzle.Platform;

/// <summary>A colour of four floats r, g, b, a, each nominally 0..1.</summary>
public struct Colour : IEquatable<Colour>
{
    public float r, g, b, a;

    /// <summary>
    /// The default alpha of 1 applies only through this constructor; default(Colour) has alpha 0
    /// and equals Clear.
    /// </summary>
    public Colour(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Colour White => new(1, 1, 1, 1);
    public static Colour Black => new(0, 0, 0, 1);
    public static Colour Clear => new(0, 0, 0, 0);
    public static Colour Red => new(1, 0, 0, 1);
    public static Colour Green => new(0, 1, 0, 1);
    public static Colour Blue => new(0, 0, 1, 1);

    /// <summary>Linear interpolation of all four channels; t is clamped to 0..1.</summary>
    public static Colour Lerp(Colour from, Colour to, float t)
    {
        t = Mathf.Clamp01(t);
        return new Colour(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: a channel going from 0 to 1 gives 1.5 at t = 1.5.
    /// </summary>
    public static Colour LerpUnclamped(Colour from, Colour to, float t) => new(
        from.r + (to.r - from.r) * t,
        from.g + (to.g - from.g) * t,
        from.b + (to.b - from.b) * t,
        from.a + (to.a - from.a) * t);

    /// <summary>A colour from 0..255 channels.</summary>
    public static Colour FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (for art tables written by hand).</summary>
    public static Colour Hex(string hex)
    {
        var s = hex.TrimStart('#');
        // Reads two hex digits at i, so "#FF8000" gives 255, 128, 0 and alpha 255. Fewer than six
        // digits or a non-hex character throws.
        int v(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return FromBytes(v(0), v(2), v(4), s.Length >= 8 ? v(6) : 255);
    }

    public Colour WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Colour of hue, saturation and value, each 0..1.</summary>
    public static Colour HSVToRGB(float h, float s, float v)
    {
        // Wraps any finite hue into one turn, negatives too, then scales it to six sectors: -0.25
        // becomes 0.75, then 4.5.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        // Within a sector p is the lowest channel, q falls and t rises with f. Hue 0.75 at full s
        // and v gives i = 4, f = 0.5, so (0.5, 0, 1).
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return (i % 6) switch
        {
            0 => new Colour(v, t, p),
            1 => new Colour(q, v, p),
            2 => new Colour(p, v, t),
            3 => new Colour(p, q, v),
            4 => new Colour(t, p, v),
            _ => new Colour(v, p, q),
        };
    }

    public static Colour operator +(Colour x, Colour y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Colour operator -(Colour x, Colour y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static Colour operator *(Colour x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Colour operator *(Colour x, Colour y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static bool operator ==(Colour x, Colour y) => x.Equals(y);
    public static bool operator !=(Colour x, Colour y) => !x.Equals(y);

    /// <summary>
    /// Exact comparison without tolerance, so colours computed by different routes may differ by
    /// rounding.
    /// </summary>
    public readonly bool Equals(Colour o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Colour c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
