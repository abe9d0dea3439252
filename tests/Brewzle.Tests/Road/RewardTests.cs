/*
 * Checks the coins from the success popup to the stored balance. The level tests open the popup
 * through OpenSuccess, press the claim or call the double reward, and then compare Collector's
 * events, the TotalCoin preference and the shown texts over time. Smaller rigs build just a popup
 * or a CurrencyManager to test the multiplier draw and the counter's text. Those call
 * GameStatics.Reset before building their driver, because static state outlives a driver.
 */
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>The success popup's reward, its coin flight and the coin counter.</summary>
[Collection("Game")]
public class RewardTests
{
    private static SuccessPopUp OpenSuccess(GameDriver d, int score)
    {
        // The score goes in before the popup is activated, so the popup finds it when it works out
        // its reward. The step afterwards lets it start.
        Gameplay.instance!.colorDifference = score;
        var popup = UiManager.instane!.successPopUp!;
        popup.GameObject.SetActive(true);
        d.Step();
        return popup;
    }

    /// <summary>
    /// The three rows lie on one line, ten coins for each point above 90: 96 gives 60.
    /// </summary>
    [Theory]
    [InlineData(96, 60)]
    [InlineData(98, 80)]
    [InlineData(100, 100)]
    public void The_reward_follows_the_match_score_and_without_the_ads_facade_only_the_claim_is_offered(int score, int reward)
    {
        using var d = RoadDriver.Level(3);
        var popup = OpenSuccess(d, score);
        Assert.Equal(reward, popup.rewardValue);
        Assert.Equal(reward.ToString(), popup.rewardText!.Value);
        Assert.Equal($"Potion Match {score}%", popup.potionlevel!.Value);
        // The multiplier is random, so only its range is fixed, and the label is checked against
        // the value actually drawn.
        Assert.InRange(popup.maxXReward, 2, 4);
        Assert.Equal($"{popup.maxXReward}X Reward", popup.xRewardText!.Value);
        Assert.True(d.Shown("ClaimButton"));
        Assert.False(d.Shown("DoubleRewardButton"));

        // Outside the authoring tool the double reward needs the facade, which is absent: nothing changes.
        popup._2XRewardVideo();
        Assert.Equal(reward, popup.rewardValue);
    }

    [Fact]
    public void Inside_the_authoring_tool_the_double_reward_multiplies_at_once_and_brings_the_claim_back()
    {
        using var d = RoadDriver.Level(3, editor: true);
        var popup = OpenSuccess(d, 100);
        // Replaces the random multiplier with a known one, so the result is exactly 100 × 4.
        popup.maxXReward = 4;
        popup._2XRewardVideo();
        Assert.Equal(400, popup.rewardValue);
        Assert.Equal("400", popup.rewardText!.Value);
        Assert.False(d.Shown("DoubleRewardButton"));
        Assert.True(d.Shown("ClaimButton"));
        d.StepSeconds(0.55f);
        Assert.Equal(0f, popup.claimButton!.Transform.LocalPosition.Y, 3); // rose from −300
    }

    [Theory]
    [InlineData(2, new[] { 2 })]
    [InlineData(4, new[] { 2, 3, 4 })]
    public void The_multiplier_is_drawn_from_two_to_the_scene_value(int sceneValue, int[] drawn)
    {
        var seen = new SortedSet<int>();
        // Forty seeds make it very unlikely that a possible value is missed. The sorted set drops
        // repeats and yields the ascending order in which the expected values are written.
        for (int seed = 0; seed < 40; seed++)
        {
            GameStatics.Reset();
            using var d = TestScene.Driver(seed);
            var e = d.Engine;
            // The scene value is only the upper limit: after one step the same field holds the
            // drawn multiplier.
            var popup = e.CreateObject("SuccessPopUp").AddComponent<SuccessPopUp>(p => p.maxXReward = sceneValue);
            d.Step(1);
            seen.Add(popup.maxXReward);
        }
        Assert.Equal(drawn, seen);
    }

    /// <summary>
    /// Ten icons share the amount. Nine carry a tenth in whole coins and the last takes the rest:
    /// 25 gives 9 × 2 = 18 and leaves 7, while 9 gives nine zeros and a 9.
    /// </summary>
    [Theory]
    [InlineData(100, 10, 10)]
    [InlineData(25, 2, 7)]  // the last icon carries the remainder
    [InlineData(9, 0, 9)]
    public void A_coin_flight_leaves_a_tenth_apart_credits_exactly_its_amount_and_counts_the_popup_down_to_zero(int amount, int each, int last)
    {
        // Short frames of about 4 ms keep the rounding of each wait small beside the 0.1 s gaps
        // being measured.
        const float frame = 1f / 240f;
        using var d = RoadDriver.Level(3, p => p.SetInt("TotalCoin", 5), frameTime: frame);
        var popup = OpenSuccess(d, 100);
        d.StepSeconds(0.6f);
        popup.rewardValue = amount;
        var left = new List<(float t, int n)>();
        var added = new List<float>();
        Collector.OnCoinDeduct += n => left.Add((d.Now(), n));
        Collector.OnCoinAdded += () => added.Add(d.Now());
        var credits = new List<(float t, int n)>();
        Assert.True(d.PressButton("ClaimButton"));
        int balance = 5;
        // Two seconds of frames cover the last departure at 0.9 s and its half second of flight.
        // The balance is polled after each one, and a change is recorded as a credit.
        for (int i = 0; i < 240 * 2; i++)
        {
            d.Step();
            int now = d.Prefs.GetInt("TotalCoin");
            if (now != balance) { credits.Add((d.Now(), now - balance)); balance = now; }
        }

        Assert.Equal(Enumerable.Repeat(each, 9).Append(last), left.Select(x => x.n));
        float t0 = left[0].t;
        // Waits can each overshoot by up to a frame, so the tolerance grows with i: the last icon
        // may leave between 0.9 and about 0.942 s.
        for (int i = 0; i < 10; i++) Assert.InRange(left[i].t - t0, 0.1f * i - 1e-4f, 0.1f * i + (i + 1) * frame); // each wait ends on a frame
        Assert.Single(added);
        // The event comes once, a tenth after the last departure, and so before the last coins
        // land at about 1.4 s.
        Assert.InRange(added[0] - t0, 1.0f - 1e-4f, 1.0f + 11 * frame);
        // Each arrival credits what its icon carried, 0.5 s after it left (a zero credit does not change the balance).
        var arrivals = left.Where(x => x.n != 0).ToList();
        Assert.Equal(arrivals.Select(x => x.n), credits.Select(c => c.n));
        for (int i = 0; i < credits.Count; i++) Assert.InRange(credits[i].t - arrivals[i].t, 0.5f, 0.5f + 2 * frame);
        Assert.Equal(5 + amount, d.Prefs.GetInt("TotalCoin"));
        Assert.Equal(0, popup.remainingCoin);
        Assert.Equal("0", popup.rewardText!.Value);
        Assert.Equal((5 + amount).ToString("00"), d.Engine.Find("TotalCoinText")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_success_popup_pays_onto_a_counter_drawn_over_its_dimmer_says_so_and_moves_on_three_seconds_after_the_flight()
    {
        using var d = RoadDriver.Level(3);
        OpenSuccess(d, 100);
        d.StepSeconds(0.6f);
        // Compares the canvases at the roots, since their sorting order decides which is drawn on
        // top.
        int Order(string name) => d.Engine.Find(name)!.Transform.Root.GameObject.GetComponent<Canvas>()!.SortingOrder;
        Assert.True(Order("CoinCounter") > Order("SuccessPopUp"));
        // Negative until the event has fired, which is what the wait below tests for.
        float added = -1f;
        Collector.OnCoinAdded += () => added = d.Now();
        int loads = 0;
        d.Engine.Scenes.SceneLoaded += _ => loads++;
        Assert.True(d.PressButton("ClaimButton"));
        Assert.False(d.Shown("CollectedText"));
        Assert.True(d.RunUntil(() => added > 0, 120));
        d.Step();
        Assert.True(d.Shown("CollectedText"));
        Assert.True(d.RunUntil(() => loads == 1, 300));
        Assert.InRange(d.Now() - added, 2.98f, 3.05f);
        Assert.Equal(4, d.Prefs.GetInt("LevelNumber"));
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(5, "05")]
    [InlineData(123, "123")]
    public void The_counter_shows_at_least_two_digits(int stored, string shown)
    {
        GameStatics.Reset();
        using var d = TestScene.Driver();
        var e = d.Engine;
        e.Prefs.SetInt("TotalCoin", stored);
        var text = e.CreateUiObject("TotalCoinText").AddComponent<Text>();
        // The text is assigned in the initialiser, and no frame runs before the checks, so the
        // counter must fill it while being added.
        var cm = e.CreateUiObject("CoinCounter").AddComponent<CurrencyManager>(c => c.totalCoinText = text);
        Assert.Same(cm, CurrencyManager.CM);
        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void Spending_stores_the_balance_at_once_and_counts_the_counter_down_in_plain_digits()
    {
        GameStatics.Reset();
        using var d = TestScene.Driver();
        var e = d.Engine;
        e.Prefs.SetInt("TotalCoin", 7);
        var text = e.CreateUiObject("TotalCoinText").AddComponent<Text>();
        var cm = e.CreateUiObject("CoinCounter").AddComponent<CurrencyManager>(c => c.totalCoinText = text);
        Assert.Equal("07", text.Value);
        cm.UpdateCoin(-3);
        Assert.Equal(4, e.Prefs.GetInt("TotalCoin"));
        Assert.Equal(4, cm.totalCoin);
        // The balance is already 4, but the text is still on its way from 7: half way is 5.5,
        // shown as 5.
        d.Step(30);
        Assert.Equal("5", text.Value); // half way
        d.Step(40);
        Assert.Equal("4", text.Value);
        // Adding nothing keeps the amount at 4 but writes it in the two-digit form again, without
        // a frame in between.
        cm.SetCoin(0);
        Assert.Equal("04", text.Value);
    }
}
