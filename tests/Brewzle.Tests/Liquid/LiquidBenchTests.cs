using Brewzle.Bench;

namespace Brewzle.Tests.Liquid;

/// <summary>The liquid benchmark runs the real level with the asked pool size and reports both worlds.</summary>
[Collection("Game")]
public class LiquidBenchTests
{
    [Fact]
    public void A_small_headless_run_pours_both_pools_into_the_pot_and_reports_the_game_beside_raw_aether()
    {
        var cl = CommandLine.Parse(new[] { "--bench", "liquid", "--headless", "--particles", "12", "--seed", "3" });
        var o = new StringWriter();
        var err = new StringWriter();
        Assert.Equal(0, LiquidBench.Run(cl, o, err, warmLimitSeconds: 0.2));
        Assert.Equal("", err.ToString());
        var text = o.ToString();
        Assert.Contains("2 x 12 particles", text);
        Assert.Contains("24 particles in the scene", text);
        Assert.Contains("24 counted", text);
        foreach (var phase in new[] { "pouring", "settled" })
        {
            Assert.Matches($@"{phase}\s+game physics step: median [0-9.]+ ms", text);
            Assert.Matches($@"{phase}\s+raw Aether step : median [0-9.]+ ms", text);
            Assert.Matches($@"{phase}\s+ratio game/raw  : median [0-9.]+", text);
        }
        Assert.Matches(@"settled frame \(600 frames", text);
    }
}
