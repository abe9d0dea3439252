/*
 * Opens the coin offer in a driven copy of the menu and follows the coin balance through each way
 * the offer can end: video watched, video cut short, no video to show, closed by hand. Most tests
 * go through Open, press the watch button and then play the advertisement card's part with
 * WatchToTheEnd or CloseCard. The balance usually starts at 40, so a missing or double payment can
 * be told from the starting sum. After a payment the tests step on for a while before the last
 * balance check, to catch coins that arrive late.
 */
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Ads;
using Brewzle.Tests.Progression;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;
using RewardType = Brewzle.Game.AdRewardManager.RewardType;

namespace Brewzle.Tests.Popups;

/// <summary>The coin offer: its coins for a video watched to the end, nothing otherwise.</summary>
[Collection("Game")]
public class CoinOfferTests
{
    /// <summary>The offer opened from its menu button, once the advertisements have loaded.</summary>
    private static GetMoreCoin Open(GameDriver d, int reward, bool waitForAds = true)
    {
        // Callers pass false where no advertisement will load, or where the offer is opened a
        // second time.
        if (waitForAds) d.UntilLoaded();
        var offer = UiManager.instane!.getMoreCoin!;
        // Set before the press, since the figure on the card is checked against it once the card
        // is open.
        offer.coinReward = reward;
        Assert.True(d.PressButton("CoinOfferButton"));
        d.StepSeconds(0.6f); // the card grows in
        Assert.True(d.Shown("GetMoreCoin"));
        Assert.Equal("X" + reward, offer.txtCoinReward!.Value);
        return offer;
    }

    [Theory]
    [InlineData(25)]
    [InlineData(100)]
    [InlineData(9)]
    public void A_video_watched_to_the_end_pays_exactly_the_offer_counts_its_figure_to_0_and_closes_a_second_into_the_flight(int reward)
    {
        using var d = MenuRig.Menu(more: p => p.SetInt("TotalCoin", 40));
        var offer = Open(d, reward);
        // Negative until the first coin event; afterwards it holds the time of the latest one, and
        // the closing delay is measured from there.
        float added = -1f;
        Collector.OnCoinAdded += () => added = d.Now();
        Assert.True(d.PressButton("CoinOfferWatchButton"));
        Assert.Equal(RewardType.GetCoins, AdRewardManager.RM!.rewardType);
        d.WatchToTheEnd();
        // Watching to the end is not enough: the balance moves after the card has been closed.
        Assert.Equal(40, d.Coins()); // nothing before the video closes
        d.CloseCard();

        Assert.True(d.RunUntil(() => added > 0, 120));
        Assert.True(d.RunUntil(() => !offer.GameObject.ActiveSelf, 120));
        Assert.InRange(d.Now() - added, 0.95f, 1.05f);
        Assert.True(d.RunUntil(() => d.Coins() == 40 + reward, 60));
        d.StepSeconds(1f);
        Assert.Equal(40 + reward, d.Coins()); // and not a coin more
        Assert.Equal(0, offer.remainingCoin);
        Assert.Equal("0", offer.txtCoinReward!.Value);
        // The pending reward type is cleared, so nothing stays marked as owed after the payment.
        Assert.Equal(RewardType.None, AdRewardManager.RM.rewardType);

        // Opened again, it offers and pays again.
        Open(d, reward, waitForAds: false);
        Assert.True(d.Shown("CoinOfferWatchButton"));
        Assert.True(offer.watchButton!.Interactable);
    }

    [Fact]
    public void A_video_closed_early_closes_the_offer_and_pays_nothing()
    {
        using var d = MenuRig.Menu(more: p => p.SetInt("TotalCoin", 40));
        var offer = Open(d, 100);
        Assert.True(d.PressButton("CoinOfferWatchButton"));
        // The card is closed here without WatchToTheEnd, which is what makes it an early close.
        d.StepSeconds(1.5f);
        d.CloseCard();
        Assert.True(d.RunUntil(() => !offer.GameObject.ActiveSelf, 90));
        d.StepSeconds(2f);
        Assert.Equal(40, d.Coins());
        Assert.Equal(RewardType.None, AdRewardManager.RM!.rewardType);
    }

    [Theory]
    [InlineData("no fill")]
    [InlineData("no advertising")]
    public void Without_a_video_the_toast_says_so_the_offer_stays_open_and_nothing_is_paid(string why)
    {
        // The two reasons differ in setup: with no fill there is a network that answers empty,
        // while the other case runs with advertising switched off. The player must see the same
        // toast for both.
        using var d = MenuRig.Menu(mode: why == "no fill" ? AdNetworkMode.NoFill : AdNetworkMode.Fill, ads: why != "no advertising",
            more: p => p.SetInt("TotalCoin", 40));
        if (why == "no fill") d.StepSeconds(7f); // the network has answered, with nothing
        var offer = Open(d, 100, waitForAds: false);
        Assert.True(d.PressButton("CoinOfferWatchButton"));
        d.Step();
        Assert.Equal(AdsManager.NoVideoTitle, Toast.instance!.Shown);
        d.StepSeconds(2f);
        Assert.True(offer.GameObject.ActiveSelf);
        Assert.Equal(40, d.Coins());
        // No advertisement card may have come up behind the toast.
        Assert.Null(d.Card());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Inside_the_authoring_tool_the_offer_pays_at_once_only_when_no_video_shows(bool videoShows)
    {
        // One flag decides both whether advertisements exist and whether Open waits for them.
        using var d = MenuRig.Menu(editor: true, ads: videoShows, more: p => p.SetInt("TotalCoin", 40));
        var offer = Open(d, 100, waitForAds: videoShows);
        Assert.True(d.PressButton("CoinOfferWatchButton"));
        if (videoShows)
        {
            // The video's close pays: the shortcut does not pay beside it.
            d.StepSeconds(2f);
            // Still the starting sum with the video up, so the authoring shortcut has not paid in
            // advance.
            Assert.Equal(40, d.Coins());
            d.WatchToTheEnd();
            d.CloseCard();
        }
        else Assert.Contains(d.Log.Lines, l => l.Contains("inside the authoring tool"));
        Assert.True(d.RunUntil(() => !offer.GameObject.ActiveSelf, 180));
        d.StepSeconds(1f);
        // 40 + 100 in both cases; paying by the shortcut and by the video together would give 240.
        Assert.Equal(140, d.Coins());
    }

    [Fact]
    public void Its_close_button_and_Esc_close_it_but_not_while_it_pays_and_the_shop_opens_it_by_making_it_active()
    {
        using var d = MenuRig.Menu(editor: true, ads: false);
        var offer = Open(d, 100, waitForAds: false);
        Assert.True(d.PressButton("CoinOfferCloseButton"));
        // Allows the closing animation to finish; the object goes inactive at its end.
        d.StepSeconds(1.05f);
        Assert.False(offer.GameObject.ActiveSelf);

        // As the shop does when a pot is too dear.
        UiManager.instane!.getMoreCoin!.SetActive(true);
        d.StepSeconds(0.6f);
        Assert.True(d.Shown("GetMoreCoin"));
        d.PressKey(Key.Escape);
        d.StepSeconds(1.05f);
        Assert.False(offer.GameObject.ActiveSelf);

        Open(d, 100, waitForAds: false);
        Assert.True(d.PressButton("CoinOfferWatchButton")); // paid at once in the authoring tool
        // From here until the payment is over, Esc and the close button must both leave the offer
        // open. The button press itself still lands, so what is tested is the refusal.
        Assert.True(offer.IsPaying);
        d.PressKey(Key.Escape);
        Assert.True(d.PressButton("CoinOfferCloseButton"));
        Assert.True(d.Shown("GetMoreCoin"));
        // With the manual closes refused, the offer closes by itself when it has finished paying.
        Assert.True(d.RunUntil(() => !offer.GameObject.ActiveSelf, 180));
        Assert.Equal(0, offer.remainingCoin);
    }
}
