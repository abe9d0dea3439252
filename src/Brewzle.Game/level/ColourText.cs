using System.Globalization;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The stored text form of a colour: r, g, b and a joined by "-", each in plain decimal notation with at most seven
/// significant digits and no trailing zeros ("0.5-0.25-1-1"), whatever the machine's culture.
/// </summary>
public static class ColourText
{
    public static string Format(Colour c) =>
        string.Concat(Channel(c.r), "-", Channel(c.g), "-", Channel(c.b), "-", Channel(c.a));

    /// <summary>
    /// One channel. A negative channel is written as 0, since a minus sign would break the separators; NaN is written as 0.
    /// </summary>
    public static string Channel(float v)
    {
        if (float.IsNaN(v) || v <= 0f) return "0";
        if (float.IsPositiveInfinity(v)) v = float.MaxValue;
        var g7 = v.ToString("G7", CultureInfo.InvariantCulture);
        if (!g7.Contains('E')) return g7;
        double d = double.Parse(g7, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (d < 7.9e28)
            return ((decimal)d).ToString("0.############################", CultureInfo.InvariantCulture);
        return d.ToString("F0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the first four pieces of a colour text; false when there are fewer, or one does not parse or lies outside
    /// 0..1 (such a colour cannot be mixed or matched, so its level could never be won).
    /// </summary>
    public static bool TryParse(string? text, out Colour colour)
    {
        colour = default;
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('-');
        if (parts.Length < 4) return false;
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !(v[i] >= 0f && v[i] <= 1f))
                return false;
        }
        colour = new Colour(v[0], v[1], v[2], v[3]);
        return true;
    }
}
