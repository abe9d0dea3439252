/*
 * Lets the autoplayer loose on the menu inside the test process, starting with no coins so that
 * the next pot is out of reach. The rig steps the engine until the player reports that it has
 * finished, and the text it wrote is then checked for the order of events and against the stored
 * coins and sound.
 */
using System.Text.RegularExpressions;
using Brewzle.Game;
using Brewzle.Game.Autoplay;
using Brewzle.Platform;
using Brewzle.Tests.Progression;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>What the game's own player does on the menu: the settings, the timed offer and the coin offer.</summary>
[Collection("Game")]
public class AutoplayMenuTests
{
    [Fact]
    public void With_the_next_pot_too_dear_autoplay_takes_the_coin_offer_after_the_settings_and_the_timed_offer()
    {
        using var d = MenuRig.Menu(more: p => p.SetInt("TotalCoin", 0));
        var output = new StringWriter();
        var player = Autoplayer.Attach(d.Engine, 0, output);
        Assert.True(d.RunUntil(() => player.Finished, 60 * 300), output.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.False(player.Stuck, output.ToString());
        // A missing line gives -1, which would satisfy a lone "comes after" check. The cost line
        // is therefore required first, and only then compared with the coin offer.
        int At(string line) => Array.IndexOf(lines, line);
        Assert.True(At("autoplay: settings: sound off") >= 0 && At("autoplay: settings: sound off") < At("autoplay: settings: sound on"), output.ToString());
        Assert.Contains($"autoplay: timed offer claimed, +{Brewzle.Game.Scenes.Menu.OfferRingPrize} coins", lines);
        Assert.Contains("autoplay: the next pot costs 150", lines);
        Assert.True(At("autoplay: coin offer watched, +100 coins") > At("autoplay: the next pot costs 150"), output.ToString());
        Assert.True(At("autoplay: coin offer watched, +100 coins") < Array.FindIndex(lines, l => l.StartsWith("autoplay: level 3 started", StringComparison.Ordinal)));
        int coins = lines.Select(l => Regex.Match(l, @"([+-]\d+) coins$")).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
        // The balance began at 0, so the printed movements add up to it exactly.
        Assert.Equal(coins, d.Prefs.GetInt("TotalCoin"));
        Assert.Equal(1, d.Prefs.GetInt("SoundVolume", -1));
        Assert.Equal(1f, d.Engine.Audio.GlobalVolume);
    }
}
