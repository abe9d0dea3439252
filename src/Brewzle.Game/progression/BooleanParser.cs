namespace Brewzle.Game;

/// <summary>Conversions between stored integer flags and booleans: a flag is set only when it equals 1.</summary>
public static class BooleanParser
{
    public static bool BoolParse(int value) => value == 1;

    /// <summary>1 when <paramref name="value"/> is not 1, else 0 (toggles a stored flag).</summary>
    public static int NotBool(int value) => value == 1 ? 0 : 1;
}
