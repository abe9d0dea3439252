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

        int levelCoins = lines.Select(l => Regex.Match(l, @"^autoplay: level \d+ won, \+(\d+) coins$"))
            .Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
        Assert.InRange(levelCoins, 4 * 60, 4 * 100);
        // The wheel is ready on the first menu after the guide's: one spin, paid or blank.
        var wheel = Assert.Single(lines, l => l.StartsWith("autoplay: wheel "));
        Assert.Matches(@"^autoplay: wheel (blank|paid (\d+), \+\2 coins)$", wheel);
        int coins = lines.Select(l => Regex.Match(l, @"([+-]\d+) coins$")).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
        using var prefs = new SqlitePrefs(dir.Path, new Log());
        Assert.Equal(5, prefs.GetInt("LevelNumber"));
        Assert.Equal(1, prefs.GetInt("Tutorial"));
        Assert.Equal(1, prefs.GetInt("ConsentPopUp"));
        Assert.Equal(coins, prefs.GetInt("TotalCoin"));
        // The spin started the wait, which the run's quit left stored with its leaving time.
        Assert.Equal(2, prefs.GetInt("DayNubmer"));
        Assert.Equal(86400, prefs.GetInt("SpinAvailTime"));
        Assert.InRange(prefs.GetInt("timeInSec ", -1), 86400 - 600, 86400 - 10);
        Assert.True(Brewzle.Game.AwayTimeSystem.TryReadStamp(prefs.GetString("LeavingTime ", ""), out _));
    }
}
