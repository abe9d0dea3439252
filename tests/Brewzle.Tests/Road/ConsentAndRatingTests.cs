/*
 * Drives the real scenes through a game driver to check two popups that lead out to the web:
 * consent with its privacy link, and the rating request. Links go to a recording opener, so the
 * tests read which addresses were opened and when. Each test seeds the preferences, advances time
 * in small steps, presses buttons by name, and then reads the popup, the links and the stored
 * values.
 */
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>The consent popup's privacy link, and the rating popup of every fifth level.</summary>
[Collection("Game")]
public class ConsentAndRatingTests
{
    private const string StoreLink = "https://play.google.com/store/apps/details?id=com.tessaroo.brewzle";

    /// <summary>
    /// The cast relies on the driver having been started with the recording opener.
    /// </summary>
    private static RecordingLinkOpener Links(GameDriver d) => (RecordingLinkOpener)d.Services.Links;

    [Fact]
    public void The_privacy_policy_opens_through_the_link_opener_and_leaves_consent_unanswered()
    {
        using var d = RoadDriver.Start();
        d.StepSeconds(0.4f); // the card grows in
        Assert.True(d.PressButton("PrivacyPolicyButton"));
        Assert.Equal(new[] { BuildSettings.PrivacyPolicyLink }, Links(d).Opened);
        Assert.EndsWith("/p/privacy-policy.html", Links(d).Opened[0]);
        Assert.Equal(0, d.Prefs.GetInt("ConsentPopUp"));
        Assert.True(d.Shown("ConsentPopUp"));
    }

    /// <summary>The main scene on the menu at <paramref name="level"/>, as after a level's end.</summary>
    private static GameDriver Menu(int level, int rated, string? rateUrl)
    {
        // The preferences are filled through the start callback, before the menu is looked at. A
        // null address leaves "RateURL" unset, which is how a link not yet known is represented.
        var d = RoadDriver.Start(1, p =>
        {
            RoadDriver.Veteran(p, level);
            p.SetInt("IsRated", rated);
            if (rateUrl != null) p.SetString("RateURL", rateUrl);
        });
        d.Step(2);
        return d;
    }

    /// <summary>
    /// Each refused case changes one condition of the first: level 11 is no multiple of five, the
    /// popup is already rated, or the link is missing.
    /// </summary>
    [Theory]
    [InlineData(10, 0, StoreLink, true)]
    [InlineData(5, 0, StoreLink, true)]
    [InlineData(11, 0, StoreLink, false)]
    [InlineData(10, 1, StoreLink, false)]
    [InlineData(10, 0, null, false)]
    public void The_rating_popup_comes_on_every_fifth_level_until_rated_once_the_rate_link_is_known(int level, int rated, string? url, bool shown)
    {
        using var d = Menu(level, rated, url);
        Assert.Equal(shown, d.Shown("RatePopUp"));
    }

    [Fact]
    public void A_one_star_rating_fills_one_star_stores_the_rating_and_opens_the_store_half_a_second_later()
    {
        using var d = Menu(10, 0, StoreLink);
        d.StepSeconds(0.6f);
        var popup = d.Get<RatePopUp>();
        // The first child of a star button is its filled picture, so inactive children mean an
        // empty star.
        Assert.All(popup.starButton, s => Assert.False(s.Transform.GetChild(0).GameObject.ActiveSelf));
        Assert.True(d.PressButton("Star1"));
        Assert.Equal(1, d.Prefs.GetInt("IsRated"));
        Assert.Equal(new[] { true, false, false, false, false }, popup.starButton.Select(s => s.Transform.GetChild(0).GameObject.ActiveSelf));
        Assert.False(popup.starButton[0].Interactable);
        Assert.True(popup.starButton[1].Interactable);
        Assert.Empty(Links(d).Opened);
        // Brackets the delay: nothing is opened after 0.45 s, and the link is there after 0.52 s.
        d.StepSeconds(0.45f);
        Assert.Empty(Links(d).Opened);
        d.StepSeconds(0.07f);
        Assert.Equal(new[] { StoreLink }, Links(d).Opened);
        Assert.False(d.Shown("RatePopUp"));
    }

    [Fact]
    public void Closing_the_rating_popup_leaves_it_unrated_and_the_rate_button_reopens_it_with_fresh_stars()
    {
        using var d = Menu(10, 0, StoreLink);
        d.StepSeconds(0.6f);
        Assert.True(d.PressButton("Star3"));
        d.StepSeconds(0.6f); // the store opened and the popup hid itself
        // Cleared by hand, because the star press stored 1. The final check for 0 then shows that
        // closing stores no rating.
        d.Prefs.SetInt("IsRated", 0);
        Assert.True(d.PressButton("RateButton"));
        d.StepSeconds(0.6f);
        var popup = d.Get<RatePopUp>();
        Assert.All(popup.starButton, s => Assert.True(s.Interactable && !s.Transform.GetChild(0).GameObject.ActiveSelf));
        Assert.True(d.PressButton("CloseButton"));
        // The popup is still up 0.9 s after the press and gone at 1.1 s, so hiding is delayed by
        // about a second.
        d.StepSeconds(0.9f);
        Assert.True(d.Shown("RatePopUp"));
        d.StepSeconds(0.2f);
        Assert.False(d.Shown("RatePopUp"));
        Assert.Equal(0, d.Prefs.GetInt("IsRated"));
        // The single link is the one opened by the third star; reopening and closing add none.
        Assert.Single(Links(d).Opened);
    }

    [Fact]
    public void The_rate_button_does_nothing_without_a_rate_link()
    {
        using var d = Menu(3, 0, null);
        // Clicks are counted beforehand so that the press can be shown to add no sound, not merely
        // no popup.
        int clicks = d.Clips().Count(c => c == "Click");
        Assert.True(d.PressButton("RateButton"));
        d.Step();
        Assert.False(d.Shown("RatePopUp"));
        Assert.Equal(clicks, d.Clips().Count(c => c == "Click"));
    }
}
