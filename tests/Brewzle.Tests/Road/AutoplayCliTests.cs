using System.Text.RegularExpressions;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>The game played by itself from a fresh start, as a separate process.</summary>
public class AutoplayCliTests
{
    [Fact]
    public void Autoplay_wins_the_tutorial_and_three_levels_and_leaves_the_progress_and_the_coins_stored()
    {
        using var dir = new TempDir();
        var (code, output, error) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromMinutes(3),
            "--headless", "--autoplay", "--levels", "3", "--data-dir", dir.Path, "--seed", "11");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Equal("autoplay: 4 won, 0 failed", lines[^1]);
        Assert.Contains("autoplay: consent accepted", lines);
        Assert.Contains(lines, l => l.StartsWith("autoplay: tutorial started"));

        int coins = lines.Select(l => Regex.Match(l, @"^autoplay: level \d+ won, \+(\d+) coins$"))
            .Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
        Assert.InRange(coins, 4 * 60, 4 * 100);
        using var prefs = new SqlitePrefs(dir.Path, new Log());
        Assert.Equal(5, prefs.GetInt("LevelNumber"));
        Assert.Equal(1, prefs.GetInt("Tutorial"));
        Assert.Equal(1, prefs.GetInt("ConsentPopUp"));
        Assert.Equal(coins, prefs.GetInt("TotalCoin"));
    }
}
