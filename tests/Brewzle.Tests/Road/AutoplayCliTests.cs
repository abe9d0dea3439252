/*
 * Runs the game as a child process, headless and with a fixed seed, and judges it by what it
 * leaves behind: its exit code, its printed lines and the files in a fresh temporary data folder.
 * Each test splits the output with Lines, picks events out by regular expression and compares the
 * coin sums from WonCoins or AllCoins with the stored balance. The preferences are opened only
 * after the run has returned. The printed wording is therefore a contract: rewording an autoplay
 * line breaks these tests.
 */
using System.Text.RegularExpressions;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>The game played by itself from a fresh start, as a separate process.</summary>
public class AutoplayCliTests
{
    /// <summary>
    /// Trimming lets patterns that end in $ match whatever the line ending, and dropping empty
    /// entries makes the last element the final summary line.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// The coins of each won level, each within 60..100 times the multiplier of the video watched for it (1 when none
    /// was), and their sum.
    /// </summary>
    private static int WonCoins(string[] lines, out int watched)
    {
        // The multiplier carries over from an ad line to the next win. After "reward x2" a win
        // must pay 120 to 200 coins; without an ad, 60 to 100.
        int coins = 0, multiplier = 1;
        watched = 0;
        foreach (var l in lines)
        {
            var ad = Regex.Match(l, @"^autoplay: watched an ad, reward x(\d+)$");
            if (ad.Success) { multiplier = int.Parse(ad.Groups[1].Value); watched++; continue; }
            var won = Regex.Match(l, @"^autoplay: level \d+ won, \+(\d+) coins$");
            if (!won.Success) continue;
            int n = int.Parse(won.Groups[1].Value);
            Assert.InRange(n, 60 * multiplier, 100 * multiplier);
            coins += n;
            // A video pays for one win only, so the next level is held to the plain range again
            // unless another ad line comes first.
            multiplier = 1;
        }
        return coins;
    }

    /// <summary>The sum of every line that moves coins.</summary>
    private static int AllCoins(string[] lines) =>
        lines.Select(l => Regex.Match(l, @"([+-]\d+) coins$")).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));

    [Fact]
    public void Autoplay_wins_the_tutorial_and_three_levels_and_leaves_the_progress_and_the_coins_stored()
    {
        using var dir = new TempDir();
        // The tutorial comes on top of the requested levels, so asking for 3 gives 4 wins in the
        // summary.
        var (code, output, error) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromMinutes(3),
            "--headless", "--autoplay", "--levels", "3", "--data-dir", dir.Path, "--seed", "11");
        var lines = Lines(output);
        // Checked before anything else about the output, so a failed run reports both streams
        // instead of a puzzling mismatch further down.
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Equal("autoplay: 4 won, 0 failed", lines[^1]);
        Assert.Contains("autoplay: consent accepted", lines);
        Assert.Contains(lines, l => l.StartsWith("autoplay: tutorial started"));

        int levelCoins = WonCoins(lines, out _);
        Assert.Equal(4, lines.Count(l => Regex.IsMatch(l, @"^autoplay: level \d+ won, \+\d+ coins$")));
        Assert.True(levelCoins >= 4 * 60);
        // The wheel is ready on the first menu after the guide's: one spin, paid or blank.
        var wheel = Assert.Single(lines, l => l.StartsWith("autoplay: wheel "));
        // The \2 repeats the paid amount, so the prize named and the coins added must be the same
        // number.
        Assert.Matches(@"^autoplay: wheel (blank|paid (\d+), \+\2 coins)$", wheel);
        // The data folder starts empty, so the signed sum of all printed coin movements, wheel
        // included, must equal the stored balance.
        int coins = AllCoins(lines);
        using var prefs = new SqlitePrefs(dir.Path, new Log());
        // Four wins move the stored level from 1 to 5.
        Assert.Equal(5, prefs.GetInt("LevelNumber"));
        Assert.Equal(1, prefs.GetInt("Tutorial"));
        Assert.Equal(1, prefs.GetInt("ConsentPopUp"));
        Assert.Equal(coins, prefs.GetInt("TotalCoin"));
        // The spin started the wait, which the run's quit left stored with its leaving time.
        Assert.Equal(2, prefs.GetInt("DayNubmer"));
        Assert.Equal(86400, prefs.GetInt("SpinAvailTime"));
        // The wait must have run down by 10 to 600 from the 86400 stored above. The default of -1
        // makes a missing key fail, and the space at the end belongs to the key, as it does in
        // "LeavingTime ".
        Assert.InRange(prefs.GetInt("timeInSec ", -1), 86400 - 600, 86400 - 10);
        Assert.True(Brewzle.Game.AwayTimeSystem.TryReadStamp(prefs.GetString("LeavingTime ", ""), out _));
    }

    [Fact]
    public void Autoplay_through_six_levels_watches_the_doubled_reward_and_leaves_the_kits_identifiers_stored()
    {
        using var dir = new TempDir();
        var (code, output, error) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromMinutes(4),
            "--headless", "--autoplay", "--levels", "6", "--data-dir", dir.Path, "--seed", "11");
        var lines = Lines(output);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Equal("autoplay: 7 won, 0 failed", lines[^1]);
        WonCoins(lines, out int watched);
        int coins = AllCoins(lines);
        Assert.InRange(watched, 1, 2); // every third of the six numbered levels; the first one to its end

        var log = File.ReadAllLines(Path.Combine(dir.Path, HostStorage.LogFileName));
        // Gives the index of the first log line at or after the start that holds the fragment, or
        // -1 when none does.
        int At(string fragment, int from = 0)
        {
            for (int i = from; i < log.Length; i++) if (log[i].Contains(fragment, StringComparison.Ordinal)) return i;
            return -1;
        }
        int rate = At("] Rate Link "), banner = At("] BannerRequester"), rewarded = At("] HandleRewardedAdRewarded event received for ");
        // The search for the close begins at the reward, so an earlier close does not count. With
        // no reward the index is -1, and the clamp to 0 keeps the array access valid so that the
        // assertion below can report it.
        int closed = At("] HandleRewardedAdClosed event received", Math.Max(0, rewarded));
        // A missing banner line gives -1 and fails this too, since no index from 0 up is below it.
        Assert.True(rate >= 0 && rate < banner, "Rate Link is not logged before BannerRequester");
        Assert.True(rewarded >= 0 && rewarded < closed, "no reward before a close");

        using var prefs = new SqlitePrefs(dir.Path, new Log());
        Assert.Equal(coins, prefs.GetInt("TotalCoin"));
        Assert.Equal(1, prefs.GetInt("Initiilzed"));
        Assert.Equal("https://play.google.com/store/apps/details?id=com.tessaroo.brewzle", prefs.GetString("RateURL"));
        foreach (var (key, value) in new[]
        {
            ("AndriodAppId", "gp-app"), ("IosAppId", "ios-app"), ("AndriodBanner", "gp-banner"), ("IosBanner", "ios-banner"),
            ("AndriodInterstitial", "gp-interstitial"), ("IosInterstitial", "ios-interstitial"), ("AndroidRewarded", "gp-rewarded"),
            ("IosRewarded", "ios-rewarded"), ("Andriod_UAds", "alt-gp"), ("Ios_UAds", "alt-ios"),
        })
            Assert.Equal("sample-brewzle-" + value, prefs.GetString(key));
        Assert.True(File.Exists(Path.Combine(dir.Path, "analytics", "ads.jsonl")));
    }

    [Fact]
    public void Without_fill_autoplay_still_wins_every_level_and_is_paid_only_plain_rewards()
    {
        using var dir = new TempDir();
        // The same seed and level count as the run with ads, but no ad is ever filled.
        var (code, output, error) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromMinutes(4),
            "--headless", "--autoplay", "--levels", "6", "--data-dir", dir.Path, "--seed", "11", "--ads", "nofill");
        var lines = Lines(output);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Equal("autoplay: 7 won, 0 failed", lines[^1]);
        int levelCoins = WonCoins(lines, out int watched);
        int coins = AllCoins(lines);
        Assert.Equal(0, watched);
        Assert.DoesNotContain(lines, l => l.Contains("an ad") || l.Contains("interstitial"));
        using var prefs = new SqlitePrefs(dir.Path, new Log());
        Assert.Equal(coins, prefs.GetInt("TotalCoin"));
        // With no ad watched the multiplier stays 1, so seven wins pay between 420 and 700 coins.
        Assert.InRange(levelCoins, 7 * 60, 7 * 100);
    }

    [Fact]
    public void Autoplay_buys_and_chooses_the_next_pot_it_can_afford_and_plays_the_levels_after_in_it()
    {
        using var dir = new TempDir();
        var (code, output, error) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromMinutes(4),
            "--headless", "--autoplay", "--levels", "6", "--data-dir", dir.Path, "--seed", "11");
        var lines = Lines(output);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        // The number of wins is left open here, because this test is about the purchases.
        Assert.Matches(@"^autoplay: \d+ won, \d+ failed$", lines[^1]);

        var designs = Brewzle.Game.Art.PotDesigns.All;
        // The index is kept with each match because the line right after a purchase must be the
        // selection of that same pot.
        var bought = lines.Select((l, i) => (m: Regex.Match(l, @"^autoplay: bought (.+) for (\d+) coins, -(\d+) coins$"), i)).Where(x => x.m.Success).ToArray();
        Assert.NotEmpty(bought);
        string chosen = "Iron Cauldron";
        int paid = 0;
        foreach (var (m, i) in bought)
        {
            var pot = designs.Single(p => p.Title == m.Groups[1].Value);
            // The price announced and the coins taken are separate numbers in the line, and both
            // must equal the design's cost.
            Assert.Equal(pot.SuggestedCost, int.Parse(m.Groups[2].Value));
            Assert.Equal(pot.SuggestedCost, int.Parse(m.Groups[3].Value));
            Assert.Equal($"autoplay: selected {pot.Title}", lines[i + 1]);
            paid += pot.SuggestedCost;
            chosen = pot.Title;
        }
        // The pots are bought in the shop's order, and every level after a choice is played in the chosen pot.
        Assert.Equal(designs.Skip(1).Take(bought.Length).Select(p => p.Title), bought.Select(b => b.m.Groups[1].Value));
        // Replays the output in order, holding the pot last selected. Levels started before any
        // purchase must be in the starting pot.
        string inPlay = "Iron Cauldron";
        foreach (var l in lines)
        {
            if (Regex.Match(l, @"^autoplay: selected (.+)$") is { Success: true } s) inPlay = s.Groups[1].Value;
            if (Regex.Match(l, @"^autoplay: level \d+ started in the (.+)$") is { Success: true } started) Assert.Equal(inPlay, started.Groups[1].Value);
        }
        // The loop above would also pass if no level followed the last purchase, so this demands
        // at least one played in that pot.
        Assert.Contains(lines.Skip(bought[^1].i), l => Regex.IsMatch(l, $@"^autoplay: level \d+ started in the {chosen}$"));

        // Only gains are summed here, as the pattern needs a plus sign. The spending comes from
        // the designs' own costs, so the balance is checked against the price table and not just
        // against the printed deductions.
        int won = lines.Select(l => Regex.Match(l, @"\+(\d+) coins$")).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
        using var prefs = new SqlitePrefs(dir.Path, new Log());
        Assert.Equal(won - paid, prefs.GetInt("TotalCoin"));
        // Purchases follow the shop's order from index 1, so after two of them "Pot 1" and "Pot 2"
        // hold 1, the rest hold 0, and the selected index is 2.
        for (int k = 1; k < designs.Count; k++) Assert.Equal(k <= bought.Length ? 1 : 0, prefs.GetInt("Pot " + k));
        Assert.Equal(bought.Length, prefs.GetInt("PotSelected", -1));
    }

    [Fact]
    public void Autoplay_through_eight_levels_uses_the_menus_settings_and_timed_offer_and_the_promotions_are_reported()
    {
        using var dir = new TempDir();
        var (code, output, error) = ChildProcess.Run(ChildProcess.GameDll, TimeSpan.FromMinutes(5),
            "--headless", "--autoplay", "--levels", "8", "--data-dir", dir.Path, "--seed", "11");
        var lines = Lines(output);
        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Equal("autoplay: 9 won, 0 failed", lines[^1]);
        // Exactly one line each way: the player switches the sound off and back on once, and the
        // stored volume of 1 further down confirms where it ended.
        Assert.Equal(1, lines.Count(l => l == "autoplay: settings: sound off"));
        Assert.Equal(1, lines.Count(l => l == "autoplay: settings: sound on"));
        Assert.Contains(lines, l => Regex.IsMatch(l, @"^autoplay: timed offer claimed, \+\d+ coins$"));
        int coins = AllCoins(lines);

        // These files hold one event per line, so each search looks for the event's name within a
        // single line.
        var cloud = File.ReadAllLines(Path.Combine(dir.Path, "analytics", "cloud.jsonl"));
        Assert.Contains(cloud, l => l.Contains("\"event\":\"Native\""));
        var attribution = File.ReadAllLines(Path.Combine(dir.Path, "analytics", "attribution.jsonl"));
        Assert.Contains(attribution, l => l.Contains("\"event\":\"impression\""));
        using var prefs = new SqlitePrefs(dir.Path, new Log());
        Assert.Equal(1, prefs.GetInt("SoundVolume", -1));
        Assert.Equal(coins, prefs.GetInt("TotalCoin"));
    }
}
