/*
 * Drives the sample ad network through the engine with the game clock stepped by hand. Calls such
 * as LoadAd and Show return at once and their events arrive on a later frame, so tests assert that
 * nothing has come, step, and then check what came and when. Events stamps each arrival with its
 * frame and time. UnderACard adds a full-screen game button and a probe, which reveal any input or
 * app event that gets past an advertisement's card. The remaining tests cover banners, the JSON
 * record file and an engine with no network.
 */
using System.Numerics;
using System.Text.Json;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Services;

/// <summary>The sample ad network on the headless host: its modes, its events on the main loop, its cards and its records.</summary>
public class AdNetworkTests
{
    /// <summary>
    /// The mode decides how loads are answered, and the fixed seed keeps the answers repeatable
    /// between runs.
    /// </summary>
    private static GameDriver Network(AdNetworkMode mode = AdNetworkMode.Fill, Action<Engine>? scene = null) =>
        new(new TestGame(scene), new HostOptions { Ads = mode, Seed = 3 });

    /// <summary>Events as they arrive: (frame, game time, what).</summary>
    private sealed class Events(GameDriver d)
    {
        public readonly List<(int Frame, float Time, string What)> List = new();
        /// <summary>
        /// The stamp is taken when the handler runs, so an event raised inside the call that caused
        /// it would carry that call's own frame.
        /// </summary>
        public void Add(string what) => List.Add((d.Engine.Time.FrameCount, d.Engine.Time.UnscaledTime, what));
        public Action On(string what) => () => Add(what);
        public Action<string> OnMessage(string what) => m => Add(what + ": " + m);
        public IEnumerable<string> Whats => List.Select(e => e.What);
    }

    /// <summary>
    /// Steps until the network reports ready and fails if the limit is reached. It cannot be used
    /// with NoInit, which does not call back.
    /// </summary>
    private static void Initialized(GameDriver d)
    {
        bool done = false;
        d.Engine.Ads!.Initialize(() => done = true);
        Assert.True(d.RunUntil(() => done, 120));
    }

    private static AdRequest Request() => new AdRequest.Builder().AddKeyword("game").Build();

    /// <summary>
    /// Each row holds a mode, its answer and the shortest and longest delay in seconds. Slow
    /// succeeds like Fill, only 6 to 9 seconds later.
    /// </summary>
    [Theory]
    [InlineData(AdNetworkMode.Fill, "loaded", 0.4f, 1.5f)]
    [InlineData(AdNetworkMode.NoFill, "failed: " + AdNetwork.NoFillMessage, 0.3f, 1f)]
    [InlineData(AdNetworkMode.Error, "failed: " + AdNetwork.ErrorMessage, 0.2f, 0.8f)]
    [InlineData(AdNetworkMode.Slow, "loaded", 6f, 9f)]
    [InlineData(AdNetworkMode.NoInit, "failed: " + AdNetwork.NotInitializedMessage, 0.1f, 0.15f)]
    public void Each_mode_answers_a_load_in_its_own_way_on_the_main_loop_a_frame_or_more_after_the_call(AdNetworkMode mode, string answer, float min, float max)
    {
        using var d = Network(mode);
        var ads = d.Engine.Ads!;
        var ev = new Events(d);
        d.Step();
        int initFrame = d.Engine.Time.FrameCount;
        float initAt = d.Engine.Time.UnscaledTime;
        ads.Initialize(ev.On("initialised"));
        ads.Initialize(ev.On("asked again")); // while it starts: answered when it is ready
        Assert.Empty(ev.List); // never within the call
        d.StepSeconds(1f);
        if (mode == AdNetworkMode.NoInit)
        {
            // Eleven seconds in all without a callback: in this mode both waiting calls stay
            // unanswered.
            d.StepSeconds(10f);
            Assert.Empty(ev.List);
            Assert.False(ads.IsInitialized);
        }
        else
        {
            Assert.Equal(new[] { "initialised", "asked again" }, ev.Whats);
            var init = ev.List[0];
            Assert.True(init.Frame > initFrame);
            // The lower slack absorbs float error and the upper one is a little over a frame of
            // 1/60 s, since an event can only arrive on a frame.
            Assert.InRange(init.Time - initAt, AdNetwork.InitializeSeconds - 1e-4f, AdNetwork.InitializeSeconds + 0.02f);
            // Once the network is ready, a further Initialize is still answered, in the very next
            // frame and not within the call.
            int frame0 = d.Engine.Time.FrameCount;
            ads.Initialize(ev.On("after"));
            d.Step();
            Assert.Equal((frame0 + 1, "after"), (ev.List[^1].Frame, ev.List[^1].What));
        }

        // Drops the initialisation events, so that Assert.Single below speaks of the load alone.
        ev.List.Clear();
        var ad = ads.CreateRewarded("unit-r");
        ad.OnAdLoaded += ev.On("loaded");
        ad.OnAdFailedToLoad += ev.OnMessage("failed");
        int frame = d.Engine.Time.FrameCount;
        float at = d.Engine.Time.UnscaledTime;
        ad.LoadAd(Request());
        Assert.Empty(ev.List);
        // Longer than the slowest answer, 9 s, so a second answer to the same load would have time
        // to appear as well.
        d.StepSeconds(10f);
        var e = Assert.Single(ev.List);
        Assert.Equal(answer, e.What);
        Assert.True(e.Frame > frame);
        Assert.InRange(e.Time - at, min - 1e-4f, max + 0.02f);
        Assert.Equal(answer == "loaded", ad.IsLoaded());
    }

    [Fact]
    public void A_load_answers_only_its_units_latest_load_and_a_destroyed_unit_answers_nothing()
    {
        using var d = Network();
        Initialized(d);
        var ads = d.Engine.Ads!;
        var ev = new Events(d);
        var a = ads.CreateInterstitial("unit-a");
        a.OnAdLoaded += ev.On("a loaded");
        a.LoadAd(Request());
        // Puts the two loads in different frames while the first is still waiting, as Fill takes
        // at least 0.4 s.
        d.Step();
        a.LoadAd(Request()); // the second load replaces the first
        var b = ads.CreateInterstitial("unit-b");
        b.OnAdLoaded += ev.On("b loaded");
        b.LoadAd(Request());
        // Destroyed in the frame of its load, before an answer could come, so its handler must
        // stay silent.
        b.Destroy();
        // Twice the longest Fill delay of 1.5 s, enough for both of unit a's loads to have
        // answered.
        d.StepSeconds(3f);
        Assert.Equal(new[] { "a loaded" }, ev.Whats);
        Assert.True(a.IsLoaded());
        Assert.False(b.IsLoaded());
        // The replaced load and the destroyed unit must leave nothing in the queue.
        Assert.Equal(0, ads.PendingEvents);
    }

    /// <summary>A scene with a full-screen game button (Space is bound to it) and a probe of app events.</summary>
    private static (GameDriver d, List<string> clicks, Probe probe) UnderACard(AdNetworkMode mode = AdNetworkMode.Fill)
    {
        var clicks = new List<string>();
        Probe? probe = null;
        var d = Network(mode, e =>
        {
            var canvas = e.Ui.CreateCanvas("Game", 10);
            var go = e.CreateUiObject("GameButton", canvas.Transform);
            var rt = (RectTransform)go.Transform;
            // Anchors from corner to corner with no extra size make the button fill the canvas, so
            // a press that gets past a card lands on it.
            rt.SetAnchors(Vector2.Zero, Vector2.One);
            rt.SizeDelta = Vector2.Zero;
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            b.OnClick.AddListener(() => clicks.Add("game"));
            b.BindKeys(Key.Space);
            probe = e.CreateObject("Probe").AddComponent<Probe>();
        });
        // The scene callback sets probe, so a step is taken before probe is returned as not null.
        d.Step();
        return (d, clicks, probe!);
    }

    /// <summary>
    /// Proves only that the button was found and pressed at, not that it was clicked. Under a card
    /// this passes for GameButton while the clicks list stays the same.
    /// </summary>
    private static void Press(GameDriver d, string name) => Assert.True(d.PressButton(name), $"no {name} on screen");

    [Fact]
    public void An_interstitial_takes_every_press_and_key_its_close_button_shows_after_two_seconds_and_its_close_follows_a_frame_later()
    {
        var (d, clicks, probe) = UnderACard();
        // Deconstructing a tuple cannot declare a using variable, so a second name takes over the
        // disposal.
        using var _ = d;
        Initialized(d);
        var ads = d.Engine.Ads!;
        var ev = new Events(d);
        var ad = ads.CreateInterstitial("unit-i");
        ad.OnAdOpening += ev.On("opening");
        ad.OnAdClosed += ev.On("closed");
        ad.LoadAd(Request());
        Assert.True(d.RunUntil(ad.IsLoaded, 120));
        // Shows that the button works without a card; otherwise the unchanged list later on would
        // prove nothing.
        Press(d, "GameButton");
        Assert.Equal(new[] { "game" }, clicks);

        int shown = d.Engine.Time.FrameCount;
        ad.Show();
        // The card is up and holds the input as soon as Show returns, although the opening event
        // waits for the next frame.
        Assert.NotNull(ads.Card);
        Assert.True(ads.HoldsInput);
        Assert.False(ad.IsLoaded()); // a shown advertisement is spent
        Assert.Empty(ev.List);
        d.Step();
        Assert.Equal(new[] { "opening" }, ev.Whats);
        Assert.True(ev.List[0].Frame > shown);
        // The time left is rounded up: one frame in, about 1.98 s still reads as 2, and a second
        // later about 0.98 s reads as 1.
        Assert.Equal("Close in 2 s", d.Engine.Find("AdCountdown")!.GetComponent<Text>()!.Value);

        // Presses and keys reach nothing of the game while the card shows; there is no close button yet.
        Press(d, "GameButton");
        d.PressKey(Key.Space);
        d.Step();
        d.PressKey(Key.Escape);
        Assert.Equal(new[] { "game" }, clicks);
        Assert.Null(d.Engine.Find("AdCloseButton"));
        d.StepSeconds(1f);
        Assert.Equal("Close in 1 s", d.Engine.Find("AdCountdown")!.GetComponent<Text>()!.Value);
        Assert.Null(d.Engine.Find("AdCloseButton"));
        d.StepSeconds(1f);
        Assert.NotNull(d.Engine.Find("AdCloseButton"));
        Assert.Null(d.Engine.Find("AdChip"));

        Press(d, "AdCloseButton");
        Assert.Null(ads.Card);
        Assert.Equal(new[] { "opening" }, ev.Whats); // closed in the frame of the release; its event comes in the next
        int closedIn = d.Engine.Time.FrameCount;
        d.Step();
        Assert.Equal(new[] { "opening", "closed" }, ev.Whats);
        Assert.Equal(closedIn + 1, ev.List[1].Frame);
        // Input is free again once the closed event has been delivered, so the next press reaches
        // the game.
        Assert.False(ads.HoldsInput);
        Press(d, "GameButton");
        Assert.Equal(new[] { "game", "game" }, clicks);
        // The card sent the game no focus or pause events.
        Assert.DoesNotContain(probe.Journal, j => j.Contains("Focus") || j.Contains("Pause"));
    }

    /// <summary>
    /// The rows lie on both sides of the 5 s count: 2 s and 0.2 s close without the reward, 6 s and
    /// 5.5 s with it. Between them they try the button, Escape and Enter.
    /// </summary>
    [Theory]
    [InlineData(2f, "button", false)]
    [InlineData(0.2f, "Escape", false)]
    [InlineData(6f, "button", true)]
    [InlineData(5.5f, "Enter", true)]
    public void A_rewarded_card_counts_down_to_its_reward_and_closes_at_any_time_early_without_it(float closeAt, string how, bool earned)
    {
        var (d, clicks, _) = UnderACard();
        using var __ = d;
        Initialized(d);
        var ads = d.Engine.Ads!;
        var ev = new Events(d);
        var ad = ads.CreateRewarded("unit-r");
        ad.OnAdOpening += ev.On("opening");
        ad.OnUserEarnedReward += r => ev.Add($"earned {r.Amount} {r.Type}");
        ad.OnAdClosed += ev.On("closed");
        ad.LoadAd(Request());
        Assert.True(d.RunUntil(ad.IsLoaded, 120));
        ad.Show();
        string Countdown() => d.Engine.Find("AdCountdown")!.GetComponent<Text>()!.Value;
        Assert.Equal("Reward in 5 s", Countdown());
        Assert.NotNull(d.Engine.Find("AdCloseButton")); // closable from the start
        // Collects every text the label shows, so that the checks after the loop can ask whether a
        // given text ever appeared.
        var seen = new HashSet<string>();
        float opened = d.Engine.Time.UnscaledTime;
        // The small margin keeps float error in the summed time from adding one more frame.
        while (d.Engine.Time.UnscaledTime - opened < closeAt - 1e-4f)
        {
            d.Step();
            seen.Add(Countdown());
            // Checked on each frame until about one frame before the end of the count, so a reward
            // given early fails where it happens.
            if (d.Engine.Time.UnscaledTime - opened < AdNetwork.RewardedSeconds - 0.02f) Assert.DoesNotContain(ev.Whats, w => w.StartsWith("earned"));
        }
        if (how == "button") Press(d, "AdCloseButton");
        else d.PressKey(how == "Escape" ? Key.Escape : Key.Enter);
        d.Step();

        Assert.Null(ads.Card);
        // Neither the closing press nor the key may reach the game button under the card.
        Assert.Empty(clicks);
        // The order matters: the reward must come before the closed event.
        var expected = earned ? new[] { "opening", "earned 1 Reward", "closed" } : new[] { "opening", "closed" };
        Assert.Equal(expected, ev.Whats);
        // "3 s" first shows when 2 of the 5 seconds are gone. The 2 s run ends right on that
        // change, so only the longer runs are checked for it.
        if (closeAt >= 3f) Assert.Contains("Reward in 3 s", seen);
        Assert.Equal(earned, seen.Contains("Reward earned"));
        if (earned)
        {
            // earned at the end of the count, in the first frame past it
            var at = ev.List.Single(e => e.What.StartsWith("earned")).Time - opened;
            Assert.InRange(at, AdNetwork.RewardedSeconds, AdNetwork.RewardedSeconds + 0.05f);
        }
    }

    [Fact]
    public void A_rewarded_advertisement_that_cannot_show_says_why_and_shows_nothing()
    {
        using var d = Network();
        Initialized(d);
        var ads = d.Engine.Ads!;
        var ev = new Events(d);
        // This unit is never loaded, so Show must fail with the not-loaded message.
        var notLoaded = ads.CreateRewarded("r1");
        notLoaded.OnAdFailedToShow += ev.OnMessage("r1");
        notLoaded.Show();
        var other = ads.CreateInterstitial("i1");
        other.LoadAd(Request());
        var second = ads.CreateRewarded("r2");
        second.OnAdFailedToShow += ev.OnMessage("r2");
        second.LoadAd(Request());
        // Both must be loaded before either is shown, so that the second can only fail because
        // another card is up.
        Assert.True(d.RunUntil(() => other.IsLoaded() && second.IsLoaded(), 200));
        other.Show();
        second.Show();
        d.Step();
        Assert.Equal(new[] { "r1: " + AdNetwork.NotLoadedMessage, "r2: " + AdNetwork.BusyMessage }, ev.Whats);
        // Being refused for a busy screen does not use the advertisement up; it can be shown
        // later.
        Assert.True(second.IsLoaded()); // not spent
        Assert.False(ads.Card!.IsRewarded);
    }

    [Fact]
    public void A_banner_shows_once_loaded_until_it_is_destroyed_and_is_loaded_again_at_its_refresh()
    {
        using var d = Network();
        Initialized(d);
        var ads = d.Engine.Ads!;
        int loads = 0;
        var banner = ads.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        banner.OnAdLoaded += () => loads++;
        banner.LoadAd(Request());
        Assert.Null(ads.ShownBanner);
        // No Show call is made: a banner appears by itself when its load succeeds.
        Assert.True(d.RunUntil(() => loads == 1, 200));
        Assert.Same(banner, ads.ShownBanner);
        // The 2 s beyond the refresh time cover the longest Fill delay of 1.5 s, so the second
        // load has finished.
        d.StepSeconds(AdNetwork.BannerRefreshSeconds + 2f);
        Assert.Equal(2, loads);
        Assert.Same(banner, ads.ShownBanner); // it stayed on screen while it refreshed
        banner.Destroy();
        Assert.Null(ads.ShownBanner);
        // Another full refresh period passes with the count still at 2, so destroying the banner
        // also ends its refreshes.
        d.StepSeconds(AdNetwork.BannerRefreshSeconds + 2f);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void Every_request_with_its_unit_and_targeting_and_every_consent_call_is_one_json_line()
    {
        using var d = Network();
        Initialized(d);
        var ads = d.Engine.Ads!;
        var request = new AdRequest.Builder().AddTestDevice(AdRequest.TestDeviceSimulator).AddKeyword("game").SetGender(AdGender.Male)
            .SetBirthday(new DateOnly(1985, 1, 1)).TagForChildDirectedTreatment(false).AddExtra("bgcolor", "9B30FF").Build();
        // No frame is stepped before the file is read, so each call must have written its line by
        // the time it returns.
        ads.CreateRewarded("unit-7").LoadAd(request);
        ads.Mediation.SetBirchHasUserConsent(true);
        ads.Mediation.UpdateRowanConsent(new Dictionary<string, string> { ["a"] = "1" });
        ads.Mediation.SetBirchAgeRestrictedUser(false);

        var lines = File.ReadAllLines(ads.RecordPath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The first line comes from the Initialized helper; the others follow in the order of the
        // calls.
        Assert.Equal(new[] { "initialize", "request", "consent", "consent", "age" }, lines.Select(l => l.GetProperty("event").GetString()));
        var r = lines[1];
        Assert.Equal("rewarded", r.GetProperty("format").GetString());
        Assert.Equal("unit-7", r.GetProperty("unit").GetString());
        var t = r.GetProperty("targeting");
        Assert.Equal("SIMULATOR", t.GetProperty("testDevices")[0].GetString());
        Assert.Equal("game", t.GetProperty("keywords")[0].GetString());
        // Gender is stored as a number, 1 for Male, while the birthday is stored as year-month-day
        // text.
        Assert.Equal(1, t.GetProperty("gender").GetInt32());
        Assert.Equal("1985-01-01", t.GetProperty("birthday").GetString());
        Assert.False(t.GetProperty("childDirected").GetBoolean());
        Assert.Equal("9B30FF", t.GetProperty("extras").GetProperty("bgcolor").GetString());
        Assert.Equal("Birch", lines[2].GetProperty("network").GetString());
        Assert.True(lines[2].GetProperty("value").GetBoolean());
        // The value field takes the shape of its argument: true or false for the Birch call, an
        // object for the Rowan dictionary.
        Assert.Equal("1", lines[3].GetProperty("value").GetProperty("a").GetString());
        Assert.Equal(Path.Combine(d.Engine.App.PersistentDataPath, "analytics", "ads.jsonl"), ads.RecordPath);
    }

    [Fact]
    public void Without_a_network_the_engine_has_none()
    {
        using var d = Network(AdNetworkMode.Off);
        // Off leaves the engine's Ads null, unlike NoInit, where the network exists but does not
        // become ready. Code that uses Ads must allow for both.
        Assert.Null(d.Engine.Ads);
    }
}
