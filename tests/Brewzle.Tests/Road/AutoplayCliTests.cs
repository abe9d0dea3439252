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

    [Fact]
    public void Autoplay_buys_and_chooses_the_next_pot_it_can_afford_and_plays_the_levels_after_in_it()
    {
        using var dir = new TempDir();
        var (code, output, error) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromMinutes(4),
            "--headless", "--autoplay", "--levels", "6", "--data-dir", dir.Path, "--seed", "11");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Matches(@"^autoplay: \d+ won, \d+ failed$", lines[^1]);

        var designs = Brewzle.Game.Art.PotDesigns.All;
        var bought = lines.Select((l, i) => (m: Regex.Match(l, @"^autoplay: bought (.+) for (\d+) coins, -(\d+) coins$"), i)).Where(x => x.m.Success).ToArray();
        Assert.NotEmpty(bought);
        string chosen = "Iron Cauldron";
        int paid = 0;
        foreach (var (m, i) in bought)
        {
            var pot = designs.Single(p => p.Title == m.Groups[1].Value);
            Assert.Equal(pot.SuggestedCost, int.Parse(m.Groups[2].Value));
            Assert.Equal(pot.SuggestedCost, int.Parse(m.Groups[3].Value));
            Assert.Equal($"autoplay: selected {pot.Title}", lines[i + 1]);
            paid += pot.SuggestedCost;
            chosen = pot.Title;
        }
        // The pots are bought in the shop's order, and every level after a choice is played in the chosen pot.
        Assert.Equal(designs.Skip(1).Take(bought.Length).Select(p => p.Title), bought.Select(b => b.m.Groups[1].Value));
        string inPlay = "Iron Cauldron";
        foreach (var l in lines)
        {
            if (Regex.Match(l, @"^autoplay: selected (.+)$") is { Success: true } s) inPlay = s.Groups[1].Value;
            if (Regex.Match(l, @"^autoplay: level \d+ started in the (.+)$") is { Success: true } started) Assert.Equal(inPlay, started.Groups[1].Value);
        }
        Assert.Contains(lines.Skip(bought[^1].i), l => Regex.IsMatch(l, $@"^autoplay: level \d+ started in the {chosen}$"));

        int won = lines.Select(l => Regex.Match(l, @"\+(\d+) coins$")).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
        using var prefs = new SqlitePrefs(dir.Path, new Log());
        Assert.Equal(won - paid, prefs.GetInt("TotalCoin"));
        for (int k = 1; k < designs.Count; k++) Assert.Equal(k <= bought.Length ? 1 : 0, prefs.GetInt("Pot " + k));
        Assert.Equal(bought.Length, prefs.GetInt("PotSelected", -1));
    }
}
