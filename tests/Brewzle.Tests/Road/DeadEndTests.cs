/*
 * Presses buttons and opens links that cannot do what they offer, then reads the title and body of
 * the toast that has to answer. RoadDriver starts a scene with chosen system services, the press
 * or link goes through the game, and one more step lets the toast appear before it is read.
 * Toast.instance is static, so the tests share the "Game" collection, whose tests xUnit does not
 * run in parallel.
 */
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>No press is a silent dead end: a link that cannot be opened and a share with nothing to share say so.</summary>
[Collection("Game")]
public class DeadEndTests
{
    /// <summary>The system's opener failing on every link: it takes web addresses but nothing opens them.</summary>
    private sealed class FailingLinkOpener : ILinkOpener
    {
        /// <summary>
        /// Records each attempt, so a test can tell a link that was tried and failed from one that
        /// was not tried.
        /// </summary>
        public readonly List<string> Asked = new();
        public bool Open(string url) { Asked.Add(url); return false; }
    }

    private static SystemServices Services(ILinkOpener links) => new()
    {
        Links = links, Share = new RecordingShareSheet(), Vibrator = new RecordingVibrator(), Clipboard = new RecordingClipboard(),
    };

    /// <summary>
    /// Finds the text by object name. A missing link anywhere in the chain gives null, so the test
    /// fails on its assertion and not on a null reference.
    /// </summary>
    private static string? Body() => Toast.instance?.GameObject.Engine.Find("Toast")?.Transform.Find("Text")?.GameObject.GetComponent<Text>()?.Value;

    [Theory]
    [InlineData("more games, nothing opens it", LinkToast.FailedTitle, "play.google.com")]
    [InlineData("social page, nothing opens it", LinkToast.FailedTitle, "social.tessaroo.example")]
    [InlineData("privacy policy, nothing opens it", LinkToast.FailedTitle, "No browser")]
    [InlineData("rating with a stored link that is no web address", LinkToast.RefusedTitle, "not a web page")]
    [InlineData("share with no stored link", UiManager.NothingToShareTitle, "Try again later")]
    public void A_press_that_cannot_do_what_it_offers_says_so_on_the_toast(string press, string title, string inBody)
    {
        var failing = new FailingLinkOpener();
        // The privacy link is pressed in the scene a new player starts in, the other buttons with
        // a veteran's preferences. The rating case keeps the driver's own services, because its
        // check casts Links to RecordingLinkOpener.
        using var d = press switch
        {
            "privacy policy, nothing opens it" => RoadDriver.Start(services: Services(failing)),
            "rating with a stored link that is no web address" => RoadDriver.Start(1, p => { RoadDriver.Veteran(p, 10); p.SetString("RateURL", "market://details?id=com.tessaroo.brewzle"); }),
            _ => RoadDriver.Start(1, p => RoadDriver.Veteran(p, 3), services: Services(failing)),
        };
        d.Step(2);
        d.StepSeconds(0.6f); // popups grow in
        Assert.Null(Toast.instance!.Shown);
        switch (press)
        {
            case "more games, nothing opens it": Assert.True(d.PressButton("MoreGamesButton")); break;
            case "social page, nothing opens it": Assert.True(d.PressButton("SocialButton")); break;
            case "privacy policy, nothing opens it": Assert.True(d.PressButton("PrivacyPolicyButton")); break;
            case "rating with a stored link that is no web address":
                Assert.True(d.PressButton("Star5"));
                d.StepSeconds(0.6f); // the store opens half a second after the stars
                Assert.Equal(new[] { "market://details?id=com.tessaroo.brewzle" }, ((RecordingLinkOpener)d.Services.Links).Refused);
                break;
            default:
                Assert.True(d.PressButton("ShareButton"));
                // The toast takes the place of the share sheet: no request may reach the sheet
                // when there is no link to share.
                Assert.Empty(((RecordingShareSheet)d.Services.Share).Requests);
                break;
        }
        d.Step();
        Assert.Equal(title, Toast.instance.Shown);
        Assert.Contains(inBody, Body());
        // One press means exactly one attempt, so a silent second try would fail here.
        if (title == LinkToast.FailedTitle) Assert.Single(failing.Asked);
    }

    [Theory]
    [InlineData(null, "It has no address yet.")]
    [InlineData("", "It has no address yet.")]
    [InlineData("javascript:alert(1)", "Its address is not a web page.")]
    [InlineData("https://play.google.com/store/apps/details?id=com.tessaroo.brewzle", null)]
    public void A_link_is_opened_when_it_is_a_web_address_and_otherwise_the_toast_says_why_not(string? url, string? body)
    {
        using var d = RoadDriver.Start(1, p => RoadDriver.Veteran(p, 3));
        d.Step(2);
        // A null body marks the case that opens, so it doubles as the expected result: Open
        // returns true and no toast is shown. With a body, Open returns false.
        Assert.Equal(body == null, LinkToast.Open(d.Engine, url));
        d.Step();
        Assert.Equal(body == null ? null : LinkToast.RefusedTitle, Toast.instance!.Shown);
        if (body != null) Assert.Equal(body, Body());
    }

    [Fact]
    public async Task An_opener_that_starts_and_then_gives_up_is_told_on_the_toast_from_the_main_loop()
    {
        var log = new Log();
        // The start delegate reports success without launching anything. The test then plays the
        // opener's end itself by calling OpenerEnded with an exit code.
        var opener = new SystemLinkOpener(log, start: _ => true);
        using var d = RoadDriver.Start(1, p => RoadDriver.Veteran(p, 3), services: Services(opener));
        d.Step(2);
        Assert.True(d.PressButton("SocialButton"));
        d.Step();
        Assert.Null(Toast.instance!.Shown); // handed on: nothing to tell yet

        // xdg-open ends with "no browser" on its own thread; the card shows in the next frame, not from that thread
        await Task.Run(() => opener.OpenerEnded(Constant.SocialPageLink, 3)).WaitAsync(TimeSpan.FromSeconds(30));
        // The task was awaited, so the report has already returned. A toast raised directly on
        // that other thread would be visible here, before the step.
        Assert.Null(Toast.instance.Shown);
        d.Step();
        Assert.Equal(LinkToast.FailedTitle, Toast.instance.Shown);
        Assert.Contains("social.tessaroo.example", Body());
        Assert.True(log.Contains("could not open"));

        // an opener that ends well tells nothing
        Toast.instance.Hide();
        // Exit code 0 means success. The earlier card was hidden first, since it would otherwise
        // still be showing and hide the result of this call.
        opener.OpenerEnded(Constant.SocialPageLink, 0);
        d.Step();
        Assert.Null(Toast.instance.Shown);
    }
}
