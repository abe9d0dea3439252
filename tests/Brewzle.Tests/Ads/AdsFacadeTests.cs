/*
 * Runs the real game with a sample advertising network and checks what the advertising code does,
 * from a request for an advertisement to the reward it pays. Each test starts a game of its own,
 * moves its clock by stepping frames, and presses buttons or calls the static singletons
 * (AdsManager.AdsM, AdRewardManager.RM, Toast.instance, Dbug._). Results are read from the log,
 * the objects on screen, the stored settings and the network's record file. Because those
 * singletons are shared by the whole process, the class belongs to the "Game" collection, whose
 * tests xUnit does not run in parallel with each other. Time limits given to RunUntil are counted
 * in frames, 60 to the second.
 */
using System.Text.Json;
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;
using RewardType = Brewzle.Game.AdRewardManager.RewardType;

namespace Brewzle.Tests.Ads;

/// <summary>The ads facade, the mediated-ads driver and the reward dispatch, in the real game with the sample network.</summary>
[Collection("Game")]
public class AdsFacadeTests
{
    /// <summary>
    /// Finds the first line at or after from that equals the text exactly, or gives -1. A failed
    /// search can feed the next one: -1 + 1 starts again at 0, so callers must check the first
    /// result too.
    /// </summary>
    private static int Index(IReadOnlyList<string> lines, string line, int from = 0)
    {
        for (int i = from; i < lines.Count; i++) if (lines[i] == line) return i;
        return -1;
    }

    /// <summary>
    /// Two ways to shut the gate take one path through the test and part only at the end: finishing
    /// the tutorial opens the gate in the first case and leaves it shut in the second.
    /// </summary>
    [Theory]
    [InlineData("tutorial")]
    [InlineData("switch")]
    public void While_the_gate_is_closed_nothing_shows_and_the_banner_routine_asks_it_every_second(string closedBy)
    {
        // closed before the tutorial is done, or for good by the facade's main switch
        using var d = AdsRig.Level(tutorialDone: closedBy == "switch");
        var ads = AdsManager.AdsM!;
        if (closedBy == "switch") ads.canShowAds = false;
        // The gate logs its two conditions, the tutorial first and the main switch second, so
        // "True False" means the tutorial is done but the switch is off.
        string gate = closedBy == "switch" ? "True False" : "False True";
        d.UntilLoaded();
        Assert.True(ads.HasRewardedVideo()); // availability does not ask the gate
        ads.ShowInterstitial();
        Assert.False(ads.ShowRewardedVideo());
        // An interstitial appears half a second after it is asked for, so a full second without a
        // card shows that the request was refused and not merely waiting.
        d.StepSeconds(1f);
        Assert.Null(d.Card());

        // The banner routine first asks the gate about ten seconds after the facade is made; the
        // six seconds allowed here run on from the end of the loading.
        Assert.True(d.RunUntil(() => d.Log.Count("BannerRequester False") == 1, 60 * 6));
        int asked = d.Log.Count(gate);
        d.StepSeconds(5f);
        Assert.InRange(d.Log.Count(gate) - asked, 4, 5); // once a second (each wait ends on a frame)
        Assert.Null(d.Script().bannerView);
        // Count compares whole lines, so "BannerRequester False" is not included. The bare line is
        // written once when the routine starts and again when it requests the banner; a count of 1
        // therefore means no request was made.
        Assert.Equal(1, d.Log.Count("BannerRequester"));

        d.Prefs.SetInt("Tutorial", 1);
        float opened = d.Now();
        // The stored tutorial flag does not override the main switch: five more rounds of asking
        // still bring neither banner nor card.
        if (closedBy == "switch")
        {
            d.StepSeconds(5f);
            Assert.Null(d.Script().bannerView);
            Assert.Null(d.Card());
            return;
        }
        Assert.True(d.RunUntil(() => d.Script().bannerView != null, 90));
        // The routine notices the open gate at its next question, at most one second away; the
        // other 0.05 s leaves room for three frames.
        Assert.InRange(d.Now() - opened, 0f, 1.05f);
        Assert.Equal(2, d.Log.Count("BannerRequester"));
        // Requesting the banner only creates its view. It is shown once its load has completed,
        // which is waited for separately.
        Assert.True(d.RunUntil(() => d.Engine.Ads!.ShownBanner != null, 120));
        Assert.Contains("HandleAdLoaded event received", d.Log.Lines);
    }

    /// <summary>
    /// The check for a loaded interstitial is made at the end of each wait, not when the request is
    /// made. The second request comes one frame after the first, so its wait ends when the only
    /// loaded interstitial has just been used, and it logs "not ready". The 0.6 s step covers both
    /// waits.
    /// </summary>
    [Fact]
    public void Two_interstitials_asked_for_together_each_look_for_a_loaded_one_when_their_half_second_is_up()
    {
        using var d = AdsRig.Level();
        d.UntilLoaded();
        var ads = AdsManager.AdsM!;
        ads.ShowInterstitial();
        d.Step();
        ads.ShowInterstitial();
        d.StepSeconds(0.6f);
        Assert.NotNull(d.Card());
        Assert.Equal(1, d.Log.Count("Interstitial is ready, showing it"));
        Assert.Equal(1, d.Log.Count("Interstitial is not ready yet"));
    }

    [Fact]
    public void With_the_gate_open_the_banner_is_requested_no_sooner_than_ten_seconds_after_the_facade_and_only_once()
    {
        using var d = AdsRig.Level();
        Assert.True(d.RunUntil(() => d.Script().bannerView != null, 60 * 12));
        Assert.InRange(d.Now(), 10f, 10.05f); // the facade was made at 0
        var lines = d.Log.Lines;
        // The same bare line marks the routine's start and the request, so the second search
        // begins after the first hit. The order to prove is start, gate open, request.
        int first = Index(lines, "BannerRequester"), check = Index(lines, "BannerRequester True"), request = Index(lines, "BannerRequester", first + 1);
        Assert.True(first >= 0 && first < check && check < request, string.Join("\n", lines));
        var banner = d.Script().bannerView!;
        Assert.Equal(AdsRig.Banner, banner.UnitId);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Equal(AdSize.Banner, banner.Size);
        // Twenty more seconds would show a routine that went on requesting: the view would be
        // another object or the count would pass 2.
        d.StepSeconds(20f);
        Assert.Same(banner, d.Script().bannerView);
        Assert.Equal(2, d.Log.Count("BannerRequester"));
    }

    /// <summary>
    /// Requests start five seconds after the network is ready and, while nothing loads, repeat
    /// every five: at about 5, 10, 15 and 20 seconds after ready. Four fit before the 21 second
    /// mark and a fifth would not. With Fill the first one loads, so it stays the only one.
    /// </summary>
    [Theory]
    [InlineData(AdNetworkMode.Fill, 1)]
    [InlineData(AdNetworkMode.NoFill, 4)]
    [InlineData(AdNetworkMode.Slow, 4)]
    public void Loads_start_five_seconds_after_the_network_is_ready_and_a_format_that_never_loads_is_replaced_every_five_seconds(AdNetworkMode mode, int requests)
    {
        using var d = AdsRig.Level(mode: mode);
        var s = d.Script();
        float? ready = null;
        var rewarded = new List<(float At, RewardedAd Ad)>();
        var interstitials = new List<InterstitialAd>();
        bool everLoaded = false;
        while (d.Now() < 21f)
        {
            d.Step();
            // In spite of its name this flag serves as the sign that the network is initialised:
            // it turns true in the NoFill and Slow modes as well, where no interstitial has
            // loaded.
            if (ready == null && s.isMediatedInterstitialLoaded) ready = d.Now();
            // A request shows up as a new object in the driver's field, so comparing with the last
            // one seen gives the moment of each replacement.
            if (s.rewardedAd != null && (rewarded.Count == 0 || rewarded[^1].Ad != s.rewardedAd)) rewarded.Add((d.Now(), s.rewardedAd));
            if (s.interstitial != null && !interstitials.Contains(s.interstitial)) interstitials.Add(s.interstitial);
            everLoaded |= s.HasSRewardedVideo();
        }
        Assert.InRange(ready!.Value, AdNetwork.InitializeSeconds, AdNetwork.InitializeSeconds + 0.04f);
        Assert.Equal(requests, rewarded.Count);
        Assert.Equal(requests, interstitials.Count);
        // The moments are read once per frame, so a gap may look up to a frame and a half short: 5
        // - 1.5/60 is 4.975 s. The upper limit allows three frames more than five seconds.
        Assert.InRange(rewarded[0].At - ready.Value, 5f - 1.5f / 60f, 5.05f);
        for (int i = 1; i < rewarded.Count; i++) Assert.InRange(rewarded[i].At - rewarded[i - 1].At, 5f - 1.5f / 60f, 5.05f);
        // the interstitial is destroyed before it is replaced; the rewarded advertisement is only let go
        Assert.All(interstitials.SkipLast(1), i => Assert.True(i.IsDestroyed));
        Assert.All(rewarded, r => Assert.False(r.Ad.IsDestroyed));
        // Slow fails here as NoFill does: each advertisement is replaced after five seconds,
        // before its load can complete.
        Assert.Equal(mode == AdNetworkMode.Fill, everLoaded);
        Assert.Equal(requests, d.Log.Count("CreateAndLoadRewardedAd"));
    }

    [Fact]
    public void Every_request_carries_the_games_targeting_and_is_recorded_with_its_unit()
    {
        using var d = AdsRig.Level();
        d.UntilLoaded();
        // The banner comes from its own routine, later than the two formats UntilLoaded waits for.
        // It must be requested before the record is read, or the third entry would be missing.
        Assert.True(d.RunUntil(() => d.Script().bannerView != null, 60 * 6));
        // The record file holds one JSON object per line, in the order of the events, so the units
        // can be compared as a sequence.
        var requests = File.ReadAllLines(d.Engine.Ads!.RecordPath).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(l => l.GetProperty("event").GetString() == "request").ToList();
        Assert.Equal(new[] { AdsRig.Rewarded, AdsRig.Interstitial, AdsRig.Banner }, requests.Select(r => r.GetProperty("unit").GetString()));
        foreach (var r in requests)
        {
            var t = r.GetProperty("targeting");
            var devices = t.GetProperty("testDevices").EnumerateArray().Select(x => x.GetString()!).ToList();
            Assert.Equal(AdRequest.TestDeviceSimulator, devices[0]);
            // The two ids after the simulator's are checked by form only: 32 characters, digits or
            // upper-case A to F.
            Assert.Equal(2, devices.Skip(1).Count(x => x.Length == 32 && x.All(c => char.IsAsciiHexDigitUpper(c) || char.IsAsciiDigit(c))));
            Assert.Equal(new[] { "game" }, t.GetProperty("keywords").EnumerateArray().Select(x => x.GetString()));
            Assert.Equal(1, t.GetProperty("gender").GetInt32());
            Assert.Equal("1985-01-01", t.GetProperty("birthday").GetString());
            Assert.False(t.GetProperty("childDirected").GetBoolean());
            Assert.Equal("9B30FF", t.GetProperty("extras").GetProperty("bgcolor").GetString());
        }
    }

    /// <summary>
    /// The reward is earned during the video but settled when its card closes. With 100 coins and a
    /// multiplier of 3, the popup shows 100 until the close, then 300 if the video was watched to
    /// the end and 100 if not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_doubled_reward_is_paid_once_when_the_video_was_watched_and_not_when_it_was_closed_early(bool watched)
    {
        using var d = AdsRig.Level();
        d.UntilLoaded();
        var popup = d.OpenSuccess(100);
        Assert.True(d.Shown("DoubleRewardButton"));
        Assert.False(d.Shown("ClaimButton"));
        int x = popup.maxXReward;
        Assert.True(d.PressButton("DoubleRewardButton"));
        Assert.NotNull(d.Card());
        // Stopping after 1.5 s leaves the video unfinished, so the network reports a close without
        // a reward.
        if (watched) d.WatchToTheEnd();
        else d.StepSeconds(1.5f);
        Assert.Equal(100, popup.rewardValue); // nothing before the close
        d.CloseCard();

        Assert.Equal(watched ? 100 * x : 100, popup.rewardValue);
        // The registration is dropped on either outcome. This is what makes the second close
        // further down pay nothing.
        Assert.Equal(RewardType.None, AdRewardManager.RM!.rewardType);
        Assert.False(d.Shown("DoubleRewardButton"));
        d.StepSeconds(0.6f);
        Assert.True(d.Shown("ClaimButton"));
        var lines = d.Log.Lines;
        int rewarded = Index(lines, "HandleRewardedAdRewarded event received for 1 Reward"), closed = Index(lines, "HandleRewardedAdClosed event received");
        Assert.True(closed >= 0);
        // For a video closed early the reward line is absent and its index is -1, so the right
        // side is false, as watched is. For a watched one the reward must be logged before the
        // close, since the close is what settles it.
        Assert.Equal(watched, rewarded >= 0 && rewarded < closed);

        // A second close without a new request settles nothing.
        d.Script().HandleRewardedAdClosed();
        Assert.Equal(watched ? 100 * x : 100, popup.rewardValue);

        Assert.True(d.PressButton("ClaimButton"));
        Assert.True(d.RunUntil(() => d.Prefs.GetInt("TotalCoin") == popup.rewardValue, 180));
    }

    [Fact]
    public void Declining_the_doubled_reward_slides_its_button_away_and_hides_it_and_a_second_press_does_nothing()
    {
        using var d = AdsRig.Level();
        d.UntilLoaded();
        var popup = d.OpenSuccess(100);
        Assert.True(d.PressButton("NoThanksButton"));
        Assert.True(d.PressButton("NoThanksButton")); // still on screen while it slides: the second press is ignored
        // The two buttons move in turn: the first 0.6 s takes the declined one off the screen, and
        // the next brings the claim button to rest at height 0.
        d.StepSeconds(0.6f);
        Assert.False(d.Shown("DoubleRewardButton"));
        Assert.True(d.Shown("ClaimButton"));
        d.StepSeconds(0.6f);
        Assert.Equal(0f, popup.claimButton!.Transform.LocalPosition.Y, 3);
        Assert.Null(d.Card());
        Assert.Equal(100, popup.rewardValue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_watched_for_the_level_skip_skips_to_the_next_level_and_one_closed_early_closes_the_popup(bool watched)
    {
        using var d = AdsRig.Level(4);
        d.UntilLoaded();
        int loads = 0;
        // Subscribing after the level has started counts only the loads caused by the skip; the
        // rig's own load is not included.
        d.Engine.Scenes.SceneLoaded += _ => loads++;
        Assert.True(d.PressButton("SkipButton"));
        d.StepSeconds(0.5f);
        Assert.True(d.Shown("VideoReady"));
        Assert.True(d.PressButton("WatchButton"));
        if (watched) d.WatchToTheEnd();
        else d.StepSeconds(1f);
        d.CloseCard();
        if (watched)
        {
            // Both conditions are needed, one load completed and none still running, before the
            // stored values are read: LevelNumber goes from 4 to 5.
            Assert.True(d.RunUntil(() => loads == 1 && d.Engine.Scenes.LoadsInFlight == 0, 600));
            Assert.Equal(5, d.Prefs.GetInt("LevelNumber"));
            Assert.Equal(0, d.Prefs.GetInt("Data"));
        }
        else
        {
            d.StepSeconds(1.1f);
            Assert.False(d.Shown("LevelSkipPopUp"));
            // Two seconds more after the popup has gone give a load started late the time to show
            // itself.
            d.StepSeconds(2f);
            Assert.Equal(0, loads);
            Assert.Equal(4, d.Prefs.GetInt("LevelNumber"));
        }
    }

    [Fact]
    public void The_pause_popup_brings_an_interstitial_half_a_second_later_and_Esc_closes_it_without_closing_the_popup()
    {
        using var d = AdsRig.Level();
        d.UntilLoaded();
        Assert.True(d.PressButton("PauseButton")); // the click lands in the frame just stepped
        float asked = d.Now();
        Assert.True(d.RunUntil(() => d.Card() != null, 60));
        // The wait ends on the first frame past the half second, so the delay is at most 0.5 +
        // 1/60 s, about 0.517; the last 0.001 absorbs rounding in the summed clock.
        Assert.InRange(d.Now() - asked, 0.5f, 0.5f + 1f / 60f + 1e-3f);
        Assert.False(d.Card()!.IsRewarded);
        d.PressKey(Key.Escape); // not closable yet: the key does nothing, below the card either
        Assert.NotNull(d.Card());
        Assert.True(d.Shown("PausePopUp"));
        d.StepSeconds(2f);
        d.PressKey(Key.Escape);
        Assert.Null(d.Card());
        // A popup that had also received the key would have closed by now. Finding it open shows
        // that the card on top kept the key to itself.
        d.StepSeconds(1.2f);
        Assert.True(d.Shown("PausePopUp"));
        Assert.Contains("HandleInterstitialClosed event received", d.Log.Lines);
        Assert.Contains("Interstitial is ready, showing it", d.Log.Lines);
    }

    /// <summary>
    /// The test never closes the card itself, so only the attached autoplayer can have done it. It
    /// may act no earlier than the close button appears and has 0.2 s to react.
    /// </summary>
    [Fact]
    public void Autoplay_closes_an_interstitial_as_soon_as_its_close_button_shows()
    {
        var output = new StringWriter();
        using var d = AdsRig.Level(setup: e => Brewzle.Game.Autoplay.Autoplayer.Attach(e, 1, output));
        d.UntilLoaded();
        AdsManager.AdsM!.ShowInterstitial();
        Assert.True(d.RunUntil(() => d.Card() != null, 60));
        float opened = d.Now();
        Assert.True(d.RunUntil(() => d.Card() == null, 300));
        Assert.InRange(d.Now() - opened, AdNetwork.InterstitialCloseSeconds, AdNetwork.InterstitialCloseSeconds + 0.2f);
        d.Step(3);
        Assert.Contains("autoplay: closed an interstitial", output.ToString());
    }

    /// <summary>
    /// The two paths show a video directly, past the gate that is shut here, and without the
    /// request that marks a reward as due. The close must then clear the registration without
    /// paying it.
    /// </summary>
    [Theory]
    [InlineData("ShowFreeModeAd")]
    [InlineData("ShowMediatedRewardedVideo")]
    public void A_refused_request_drops_its_registration_and_a_video_shown_without_a_request_pays_no_stale_reward(string path)
    {
        using var d = AdsRig.Level(tutorialDone: false); // the gate refuses every request
        d.UntilLoaded();
        var popup = d.OpenSuccess(100);
        Assert.True(d.PressButton("DoubleRewardButton"));
        Assert.Null(d.Card());
        Assert.Equal(AdsManager.NoVideoTitle, Toast.instance!.Shown);
        var rm = AdRewardManager.RM!;
        // Pressing the button registers the reward and its popup before a video is sure to be
        // shown. A refusal has to clear both, or a later video could pay for this request.
        Assert.Equal(RewardType.None, rm.rewardType);
        Assert.Null(rm.successPopUp);

        // A registration left in place, as before the mend, is not paid by a video that no request of the game showed.
        rm.rewardType = RewardType._2XReward;
        rm.successPopUp = popup;
        if (path == "ShowFreeModeAd") d.Script().ShowFreeModeAd();
        else AdsManager.AdsM!.ShowMediatedRewardedVideo();
        d.WatchToTheEnd();
        d.CloseCard();
        Assert.Equal(100, popup.rewardValue);
        Assert.True(d.Shown("DoubleRewardButton"));
        // The leftover registration is consumed even though it is not paid, and the button stays
        // on screen, so the player can still ask for the doubled reward properly.
        Assert.Equal(RewardType.None, rm.rewardType);
        Assert.Contains("A rewarded advertisement closed that no request of the game showed: _2XReward is not settled", d.Log.Lines);
    }

    [Fact]
    public void The_reward_dispatch_lives_on_the_surviving_ads_manager_object_and_a_missing_one_is_logged_not_a_crash()
    {
        using var d = AdsRig.Level();
        var rm = AdRewardManager.RM!;
        Assert.Same(AdsManager.AdsM!.GameObject, rm.GameObject);
        int loads = 0;
        d.Engine.Scenes.SceneLoaded += _ => loads++;
        LoadingScreen.Request(d.Engine, 1);
        // The manager is compared only after a full scene change, which destroys objects that are
        // not kept across loads.
        Assert.True(d.RunUntil(() => loads == 1 && d.Engine.Scenes.LoadsInFlight == 0, 600));
        d.Step(2);
        Assert.False(rm.IsDestroyed);
        Assert.Same(rm, AdRewardManager.RM);

        d.UntilLoaded();
        var popup = d.OpenSuccess(100);
        // Only the component goes, not its object, so the facade can still show the video and the
        // close finds no one to settle it.
        d.Engine.Destroy(rm);
        Assert.True(d.PressButton("DoubleRewardButton"));
        d.WatchToTheEnd();
        d.CloseCard();
        Assert.Contains("No reward manager to settle the rewarded advertisement: nothing is granted", d.Log.Lines);
        Assert.DoesNotContain(d.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
        Assert.Equal(100, popup.rewardValue);
    }

    [Fact]
    public void Inside_the_authoring_tool_a_shown_video_pays_the_doubled_reward_once_through_its_close_not_at_once_as_well()
    {
        using var d = AdsRig.Level(editor: true);
        d.UntilLoaded();
        var popup = d.OpenSuccess(100);
        int x = popup.maxXReward;
        Assert.True(d.PressButton("DoubleRewardButton"));
        Assert.NotNull(d.Card());
        // The amount must still be 100 while the card is up; a payment at the press would already
        // show here.
        Assert.Equal(100, popup.rewardValue);
        d.WatchToTheEnd();
        d.CloseCard();
        Assert.Equal(100 * x, popup.rewardValue);
    }

    [Theory]
    [InlineData(false, AdNetworkMode.Fill)]   // no facade
    [InlineData(true, AdNetworkMode.NoFill)]  // nothing loaded
    public void A_video_asked_for_and_not_available_tells_the_player(bool manager, AdNetworkMode mode)
    {
        using var d = AdsRig.Level(4, mode, manager: manager);
        // Eight seconds lies beyond the first load attempt, about five seconds after the network
        // is ready, so the video is missing because nothing filled it and not because it is early.
        d.StepSeconds(8f);
        Assert.True(d.PressButton("SkipButton"));
        d.StepSeconds(0.5f);
        Assert.False(d.Shown("VideoReady"));
        Assert.True(d.PressButton("WatchButton"));
        Assert.Null(d.Card());
        Assert.Equal(AdsManager.NoVideoTitle, Toast.instance!.Shown);
        // The refusal leaves the popup open and the level unchanged, so the player can choose
        // again.
        Assert.True(d.Shown("LevelSkipPopUp"));
        Assert.Equal(4, d.Prefs.GetInt("LevelNumber"));
    }

    [Fact]
    public void A_watch_video_control_follows_availability_every_fifth_of_a_second()
    {
        using var d = AdsRig.Level();
        var go = d.Engine.CreateUiObject("VideoControl");
        var button = go.AddComponent<Button>();
        var mark = d.Engine.CreateObject("Mark");
        go.AddComponent<RewadedButton>(r => { r.actionOn = RewadedButton.ActionOn.Button; r.videoButton = button; });
        // This control sits on an object other than the one it switches, so it keeps running while
        // the mark is inactive and can turn it on again.
        d.Engine.CreateObject("Control").AddComponent<RewadedButton>(r => r._Object = mark); // SceneObject, the default
        d.Step();
        Assert.False(button.Interactable);
        Assert.False(mark.ActiveSelf);
        Assert.True(d.RunUntil(() => d.Script().HasSRewardedVideo(), 60 * 10));
        float loaded = d.Now();
        Assert.True(d.RunUntil(() => button.Interactable && mark.ActiveSelf, 30));
        // The control looks every 0.2 s, so it may lag by one interval and two frames, about 0.233
        // s.
        Assert.InRange(d.Now() - loaded, 0f, 0.2f + 2f / 60f);
        d.Script().ShowRewardedVideo(); // spent: no longer available
        d.StepSeconds(0.25f);
        Assert.False(button.Interactable);
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void Consent_and_age_reach_every_mediation_network_and_are_recorded()
    {
        using var d = AdsRig.Level();
        var s = d.Script();
        s.Consent(false);
        s.RestrictAge(true);
        var m = d.Engine.Ads!.Mediation;
        Assert.False(m.AlderDataProtectionConsent);
        Assert.False(m.BirchHasUserConsent);
        Assert.False(m.CedarConsent);
        Assert.Equal(new Dictionary<string, string> { [AdMediation.RowanConsentAvailableKey] = "false", [AdMediation.RowanDataProtectionKey] = "0" }, m.RowanConsent);
        Assert.True(m.BirchAgeRestrictedUser);
        Assert.True(m.AlderInitialized);
        Assert.True(d.Engine.Ads.PausesAppOnIOS);
        var calls = File.ReadAllLines(d.Engine.Ads.RecordPath).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(l => l.GetProperty("event").GetString() is "consent" or "age")
            .Select(l => l.GetProperty("network").GetString() + "." + l.GetProperty("call").GetString());
        // One call to Consent reaches four networks and RestrictAge one, recorded in the order the
        // calls were made.
        Assert.Equal(new[] { "Alder.SetDataProtectionConsent", "Birch.SetHasUserConsent", "Cedar.SetConsent", "Rowan.UpdateConsent", "Birch.SetAgeRestrictedUser" }, calls);
    }

    [Theory]
    [InlineData(AdNetworkMode.Fill)]
    [InlineData(AdNetworkMode.NoFill)]
    [InlineData(AdNetworkMode.Error)]
    [InlineData(AdNetworkMode.Slow)]
    [InlineData(AdNetworkMode.NoInit)]
    [InlineData(AdNetworkMode.Off)]
    public void Each_ads_mode_leaves_its_own_lines_in_the_log(AdNetworkMode mode)
    {
        using var d = AdsRig.Level(mode: mode);
        bool everLoaded = false;
        while (d.Now() < 22f)
        {
            d.Step();
            everLoaded |= AdsManager.AdsM!.HasRewardedVideo();
        }
        // No frame is stepped between this call and the checks, so the half-second wait has not
        // run: the "Not Loaded Yet" line comes from the call itself.
        AdsManager.AdsM!.ShowInterstitial();
        var lines = d.Log.Lines;
        int requests = d.Log.Count("CreateAndLoadRewardedAd");
        string? failure = mode switch
        {
            AdNetworkMode.NoFill => AdNetwork.NoFillMessage,
            AdNetworkMode.Error => AdNetwork.ErrorMessage,
            _ => null,
        };
        Assert.Equal(mode == AdNetworkMode.Fill, everLoaded);
        Assert.Equal(mode == AdNetworkMode.Fill, lines.Contains("HandleInterstitialLoaded event received"));
        Assert.Equal(mode != AdNetworkMode.Fill, lines.Contains("Interstitial Not Loaded Yet"));
        switch (mode)
        {
            case AdNetworkMode.Fill:
                Assert.Equal(1, requests);
                Assert.Contains("HandleRewardedAdLoaded event received", lines);
                Assert.Contains("HandleAdLoaded event received", lines);
                Assert.DoesNotContain(lines, l => l.Contains("FailedToLoad") || l.Contains("FailedToReceiveAd"));
                break;
            case AdNetworkMode.NoFill or AdNetworkMode.Error:
                Assert.Equal(4, requests);
                Assert.Equal(4, d.Log.Count("HandleRewardedAdFailedToLoad event received with message: " + failure));
                Assert.Equal(4, d.Log.Count("HandleInterstitialFailedToLoad event received with message: " + failure));
                Assert.Contains("HandleFailedToReceiveAd event received with message: " + failure, lines);
                Assert.DoesNotContain(lines, l => l.EndsWith("Loaded event received", StringComparison.Ordinal));
                break;
            // A slow request is replaced before it is answered, so it logs neither a load nor a
            // failure.
            case AdNetworkMode.Slow:
                Assert.Equal(4, requests);
                Assert.DoesNotContain(lines, l => l.Contains("FailedToLoad"));
                Assert.Contains("HandleAdLoaded event received", lines); // the banner is never replaced, so it arrives
                break;
            // The rewarded and interstitial loads wait for the network to be ready and so never
            // start. The banner routine runs on its own timer, asks anyway and is turned down.
            case AdNetworkMode.NoInit:
                Assert.Equal(0, requests);
                Assert.Contains("Sample ad network: initialisation will not complete (mode noinit)", lines);
                Assert.Contains("HandleFailedToReceiveAd event received with message: " + AdNetwork.NotInitializedMessage, lines);
                break;
            case AdNetworkMode.Off:
                Assert.Equal(0, requests);
                Assert.Contains("No advertising network in this run: no advertisement is loaded or shown", lines);
                Assert.DoesNotContain(lines, l => l.StartsWith("Sample ad network", StringComparison.Ordinal));
                Assert.False(File.Exists(Path.Combine(d.Engine.App.PersistentDataPath, "analytics", AdNetwork.RecordFile)));
                break;
        }
        // Every mode but Off announces its initialisation exactly once, NoInit included, although
        // it never completes there.
        Assert.Equal(mode == AdNetworkMode.Off ? 0 : 1, lines.Count(l => l == $"Sample ad network: initialising in mode {AdNetworkModes.NameOf(mode)}"));
    }

    [Fact]
    public void The_testers_console_is_made_once_survives_loads_discards_its_log_and_toggles()
    {
        using var d = RoadDriver.Start(prefs: p => p.SetInt("ConsentPopUp", 1));
        var console = Dbug._!;
        Assert.Equal(AdsSetup.ConsoleObjectName, console.Name);
        d.Engine.Scenes.LoadSceneImmediate(0);
        d.Step();
        Assert.Same(console, Dbug._);
        Assert.Single(d.Engine.FindObjectsOfType<Dbug>(includeInactive: true));
        console.Log("RequestBanner x");
        console.Clear();
        Assert.Empty(console.debugs);
        // Close works as a toggle and the console starts hidden, so the three calls show it, hide
        // it and show it again. After Clear the reopened console has no visible rows.
        console.Close();
        Assert.True(console.console!.ActiveSelf);
        console.Close();
        Assert.False(console.console.ActiveSelf);
        console.Close();
        Assert.True(console.console.ActiveSelf);
        Assert.DoesNotContain(console.holder!.Children, c => c.GameObject.ActiveSelf);
    }
}
