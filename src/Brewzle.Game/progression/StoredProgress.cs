using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The stored level number and coin balance kept within their range: a level number is at least 1, and moving on
/// from the last number there is stays on it; a balance stops at the ends of the integer range instead of wrapping.
/// </summary>
public static class StoredProgress
{
    /// <summary>The stored "LevelNumber"; a number below 1 (stored by anything but the game) reads as 1.</summary>
    public static int Level(IPrefs prefs) => Math.Max(1, prefs.GetInt(Constant.LevelNumber, 1));

    /// <summary>The level after <paramref name="level"/>: one more, never past the top of the range, never below 1.</summary>
    public static int NextLevel(int level) => level < 1 ? 1 : level == int.MaxValue ? level : level + 1;

    /// <summary><paramref name="balance"/> changed by <paramref name="change"/>, held at the ends of the integer range.</summary>
    public static int AddCoins(int balance, int change) => (int)Math.Clamp((long)balance + change, int.MinValue, int.MaxValue);
}
