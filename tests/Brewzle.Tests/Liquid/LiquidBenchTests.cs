using System.Text.RegularExpressions;
using Brewzle.Bench;

namespace Brewzle.Tests.Liquid;

/// <summary>The liquid benchmark runs the real level with the asked pool size, into a vessel that holds it, and reports both worlds.</summary>
[Collection("Game")]
public class LiquidBenchTests
{
    [Fact]
    public void A_small_headless_run_pours_both_pools_into_a_vessel_that_holds_every_drop_and_reports_the_game_beside_raw_aether()
    {
        var cl = CommandLine.Parse(new[] { "--bench", "liquid", "--headless", "--particles", "12", "--seed", "3" });
        var o = new StringWriter();
        var err = new StringWriter();
        Assert.Equal(0, LiquidBench.Run(cl, o, err, warmLimitSeconds: 0.2));
        Assert.Equal("", err.ToString());
        var text = o.ToString();
        Assert.Contains("2 x 12 particles", text);
        Assert.Contains("24 counted", text);
        // Both settled phases end with every drop inside the vessel: as the game runs it, and with every drop dynamic.
        Assert.Equal(2, Regex.Matches(text, "24 of 24 particles inside the vessel").Count);
        Assert.Contains("all 24 particles inside the vessel at the end", text);
        Assert.Matches(@"every drop dynamic \(none frozen, none resting\)[^\n]*: 24 of 24 particles inside the vessel, 0 frozen[^\n]*resting 0 at the start, 0 at the end", text);
        foreach (var phase in new[] { "pouring", "game", "dynamic" })
        {
            Assert.Matches($@"{phase}\s+game physics step: mean [0-9.]+, p50 [0-9.]+, p99 [0-9.]+ ms", text);
            Assert.Matches($@"{phase}\s+raw Aether step : mean [0-9.]+, p50 [0-9.]+, p99 [0-9.]+ ms", text);
            Assert.Matches($@"{phase}\s+ratio game/raw  : mean [0-9.]+", text);
        }
        Assert.Matches(@"game\s+frame \(600 frames", text);
        Assert.Matches(@"dynamic\s+frame \(600 frames", text);
    }
}
