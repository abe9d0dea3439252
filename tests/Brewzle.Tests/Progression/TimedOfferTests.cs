/*
 * Follows a RewardButton from a filled ring to a paid claim. Ring builds the ring and its claim
 * button on a bare canvas, where the drain can be timed for chosen durations and starting fills.
 * The other two tests use the whole menu, with and without advertisements. There the order counts:
 * the ring drains, the interstitial opens and is closed, and only then is the claim pressed and
 * its coin flight awaited.
 */
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Ads;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Progression;

/// <summary>The timed offer's ring on the menu: it drains, then its claim pays a small prize and an interstitial is asked for.</summary>
[Collection("Game")]
public class TimedOfferTests
{
    /// <summary>A ring and its claim button on a bare canvas.</summary>
    private static (GameDriver d, RewardButton ring, Image fill) Ring(float fillTime, float startFill = 1f)
    {
        RewardButton? offer = null;
        Image? image = null;
        var d = TestScene.Driver(build: e =>
        {
            var canvas = e.Ui.CreateCanvas("Canvas");
            var claim = UiKit.Node(e, canvas.Transform, "Claim", UiKit.Centre, new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(100, 100)).AddComponent<Button>();
            // Hidden from the start, so finding it active later proves that the drained ring
            // showed it.
            claim.GameObject.SetActive(false);
            var ring = UiKit.Node(e, canvas.Transform, "Ring", UiKit.Centre, new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(100, 100));
            image = ring.AddComponent<Image>(i => { i.FillMethod = FillMethod.Radial360; i.FillAmount = startFill; });
            offer = ring.AddComponent<RewardButton>(r => { r.fillTime = fillTime; r.fillImage = image; r.claimButton = claim; });
        });
        return (d, offer!, image!);
    }

    /// <summary>
    /// The expected time is the fill time multiplied by the starting fill, as in 2 s * 0.5 = 1 s; a
    /// zero or negative fill time gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 5f)]
    [InlineData(2f, 0.5f, 1f)]   // half full: half the time
    [InlineData(5f, 0f, 0f)]     // a ring that starts empty
    [InlineData(0f, 1f, 0f)]     // no time to drain: drained at once
    [InlineData(-3f, 1f, 0f)]
    public void The_ring_drains_over_its_time_then_hides_and_shows_the_claim_button(float fillTime, float startFill, float drainedAfter)
    {
        var (d, ring, fill) = Ring(fillTime, startFill);
        using var _ = d;
        d.Step();
        var claim = ring.claimButton!.GameObject;
        // Cases with nothing to drain skip the halfway checks: the single step above must already
        // have finished the ring.
        if (drainedAfter > 0f)
        {
            d.StepSeconds(drainedAfter / 2);
            Assert.InRange(fill.FillAmount, startFill / 2 - 0.02f, startFill / 2 + 0.02f);
            Assert.False(claim.ActiveSelf);
            Assert.True(ring.GameObject.ActiveSelf);
            // Stops just short of the end, then goes just past it: for 5 s the claim is still
            // hidden at about 4.9 s and shown at about 5.05 s.
            d.StepSeconds(drainedAfter / 2 - 0.1f);
            Assert.False(claim.ActiveSelf);
            d.StepSeconds(0.15f);
        }
        Assert.Equal(0f, fill.FillAmount);
        Assert.True(claim.ActiveSelf);
        Assert.False(ring.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_the_menu_a_drained_ring_asks_for_an_interstitial_and_its_claim_pays_its_prize_once_by_a_coin_flight()
    {
        using var d = MenuRig.Menu(more: p => p.SetInt("TotalCoin", 30));
        var ring = d.Get<RewardButton>();
        Assert.Equal(Menu.OfferRingSeconds, ring.fillTime);
        Assert.True(d.Shown("RewardRing"));
        Assert.False(d.Shown("RewardClaimButton"));
        d.StepSeconds(Menu.OfferRingSeconds - 0.5f);
        Assert.Null(d.Card());
        Assert.True(d.RunUntil(() => d.Shown("RewardClaimButton"), 60));
        Assert.False(d.Shown("RewardRing"));
        // The interstitial half a second later (the advertisements loaded long before).
        Assert.True(d.RunUntil(() => d.Card() != null, 45));
        Assert.False(d.Card()!.IsRewarded);
        // Waits out the interstitial's closing delay, with a small margin, before the card is
        // closed.
        d.StepSeconds(AdNetwork.InterstitialCloseSeconds + 0.1f);
        d.CloseCard();

        // Starts negative so that a positive game time can only mean that the coin event has
        // fired.
        float added = -1f;
        Collector.OnCoinAdded += () => added = d.Now();
        Assert.True(d.PressButton("RewardClaimButton"));
        Assert.True(ring.Claimed);
        Assert.True(d.RunUntil(() => added > 0, 90));
        d.StepSeconds(0.6f);
        Assert.Equal(30 + Menu.OfferRingPrize, d.Coins());
        Assert.False(d.Shown("RewardClaimButton"));
        // Called directly because the claim button is hidden by now; the two seconds after it give
        // a second flight time to land and show up in the total.
        ring.ClaimReward(); // a second claim pays nothing
        d.StepSeconds(2f);
        Assert.Equal(30 + Menu.OfferRingPrize, d.Coins());
    }

    [Fact]
    public void Without_the_ads_facade_the_drained_ring_shows_its_claim_and_asks_for_no_advertisement()
    {
        using var d = MenuRig.Menu(ads: false);
        d.StepSeconds(Menu.OfferRingSeconds + 0.5f);
        Assert.True(d.Shown("RewardClaimButton"));
        // This log line is taken as the trace of an interstitial request, so its absence stands
        // for no request.
        Assert.DoesNotContain("Interstitial Not Loaded Yet", d.Log.Lines);
    }
}
