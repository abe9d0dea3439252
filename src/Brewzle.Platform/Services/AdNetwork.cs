using System.Globalization;
using System.Text.Json;

namespace Brewzle.Platform;

/// <summary>How the sample ad network answers the game's requests.</summary>
public enum AdNetworkMode
{
    /// <summary>Every load fills.</summary>
    Fill,
    /// <summary>No load ever fills.</summary>
    NoFill,
    /// <summary>Every load fails with a network error.</summary>
    Error,
    /// <summary>Loads take longer than the game waits before it asks again.</summary>
    Slow,
    /// <summary>Initialisation never completes.</summary>
    NoInit,
    /// <summary>No ad network at all.</summary>
    Off,
}

/// <summary>The modes' names on the command line.</summary>
public static class AdNetworkModes
{
    public static readonly IReadOnlyList<(string Name, AdNetworkMode Mode)> All = new[]
    {
        ("fill", AdNetworkMode.Fill), ("nofill", AdNetworkMode.NoFill), ("error", AdNetworkMode.Error),
        ("slow", AdNetworkMode.Slow), ("noinit", AdNetworkMode.NoInit), ("off", AdNetworkMode.Off),
    };

    public static bool TryParse(string? text, out AdNetworkMode mode)
    {
        foreach (var (name, m) in All)
            if (string.Equals(name, text?.Trim(), StringComparison.OrdinalIgnoreCase)) { mode = m; return true; }
        mode = AdNetworkMode.Fill;
        return false;
    }

    public static string NameOf(AdNetworkMode mode)
    {
        foreach (var (name, m) in All) if (m == mode) return name;
        return mode.ToString().ToLowerInvariant();
    }
}

/// <summary>Gender of a request's targeting, in the network's numbering.</summary>
public enum AdGender { Unknown = 0, Male = 1, Female = 2 }

/// <summary>Where a banner sits, in the network's numbering.</summary>
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>What a rewarded advertisement grants when it has been watched.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>One ad request and its targeting, made by <see cref="Builder"/>.</summary>
public sealed class AdRequest
{
    /// <summary>The test device identifier that stands for any simulator.</summary>
    public const string TestDeviceSimulator = "SIMULATOR";

    private AdRequest() { }

    public IReadOnlyList<string> TestDevices { get; private init; } = Array.Empty<string>();
    public IReadOnlyList<string> Keywords { get; private init; } = Array.Empty<string>();
    public AdGender Gender { get; private init; }
    public DateOnly? Birthday { get; private init; }
    public bool? ChildDirected { get; private init; }
    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; private init; } = Array.Empty<KeyValuePair<string, string>>();

    public sealed class Builder
    {
        private readonly List<string> _devices = new(), _keywords = new();
        private readonly List<KeyValuePair<string, string>> _extras = new();
        private AdGender _gender;
        private DateOnly? _birthday;
        private bool? _child;

        public Builder AddTestDevice(string id) { _devices.Add(id); return this; }
        public Builder AddKeyword(string keyword) { _keywords.Add(keyword); return this; }
        public Builder SetGender(AdGender gender) { _gender = gender; return this; }
        public Builder SetBirthday(DateOnly birthday) { _birthday = birthday; return this; }
        public Builder TagForChildDirectedTreatment(bool childDirected) { _child = childDirected; return this; }
        /// <summary>A network extra, such as the background colour of its ads.</summary>
        public Builder AddExtra(string key, string value) { _extras.Add(new(key, value)); return this; }

        public AdRequest Build() => new()
        {
            TestDevices = _devices.ToArray(), Keywords = _keywords.ToArray(), Gender = _gender, Birthday = _birthday,
            ChildDirected = _child, Extras = _extras.ToArray(),
        };
    }
}

/// <summary>Pictures the game hands the network for its cards and its banner.</summary>
public sealed record AdNetworkArt(Sprite? Banner, Sprite? Interstitial, Sprite? Rewarded, Sprite? CloseButton, Sprite? CloseIcon, Sprite? Badge);

/// <summary>One advertisement of a format: a unit identifier, a load, and its events.</summary>
public abstract class AdUnit
{
    private protected readonly AdNetwork network;
    internal bool loaded, destroyed;
    /// <summary>Counts the loads: a load's answer counts only for the latest load of its unit.</summary>
    internal int generation;

    private protected AdUnit(AdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public abstract string Format { get; }
    public bool IsDestroyed => destroyed;

    /// <summary>Whether a load has filled and the advertisement has not been shown or destroyed since.</summary>
    public bool IsLoaded() => loaded && !destroyed;

    /// <summary>Asks for an advertisement; its loaded or failed event follows on the main loop.</summary>
    public void LoadAd(AdRequest request) => network.Load(this, request);

    /// <summary>Ends this unit: a load in flight is forgotten and no load event follows.</summary>
    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        loaded = false;
        generation++;
        network.Destroyed(this);
    }

    internal abstract void RaiseLoaded();
    internal abstract void RaiseFailedToLoad(string message);

    /// <summary>Runs one of the game's handlers; what it throws is logged, the network goes on.</summary>
    private protected void Raise(Action? handler, string what) => network.Deliver(handler, $"{Format} {what}");
    private protected void Raise(Action<string>? handler, string message, string what) => network.Deliver(handler == null ? null : () => handler(message), $"{Format} {what}");
}

/// <summary>A banner: once loaded the network shows it by itself at the bottom of the screen until it is destroyed.</summary>
public sealed class BannerView : AdUnit
{
    internal BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position) : base(network, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public override string Format => "banner";

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    internal override void RaiseLoaded() => Raise(OnAdLoaded, "loaded");
    internal override void RaiseFailedToLoad(string message) => Raise(OnAdFailedToLoad, message, "failed to load");
    internal void RaiseOpening() => Raise(OnAdOpening, "opening");
    internal void RaiseClosed() => Raise(OnAdClosed, "closed");
    internal void RaiseLeavingApplication() => Raise(OnAdLeavingApplication, "leaving application");
}

/// <summary>A full-screen advertisement the player may close after a short while.</summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(AdNetwork network, string unitId) : base(network, unitId) { }

    public override string Format => "interstitial";

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    /// <summary>Shows the loaded advertisement; nothing happens when it is not loaded.</summary>
    public void Show() => network.Show(this);

    internal override void RaiseLoaded() => Raise(OnAdLoaded, "loaded");
    internal override void RaiseFailedToLoad(string message) => Raise(OnAdFailedToLoad, message, "failed to load");
    internal void RaiseOpening() => Raise(OnAdOpening, "opening");
    internal void RaiseClosed() => Raise(OnAdClosed, "closed");
    internal void RaiseLeavingApplication() => Raise(OnAdLeavingApplication, "leaving application");
}

/// <summary>A full-screen advertisement that grants a reward when it has been watched to the end.</summary>
public sealed class RewardedAd : AdUnit
{
    internal RewardedAd(AdNetwork network, string unitId) : base(network, unitId) { }

    public override string Format => "rewarded";

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action<AdReward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    /// <summary>Shows the loaded advertisement; when it is not loaded the failed-to-show event follows.</summary>
    public void Show() => network.Show(this);

    internal override void RaiseLoaded() => Raise(OnAdLoaded, "loaded");
    internal override void RaiseFailedToLoad(string message) => Raise(OnAdFailedToLoad, message, "failed to load");
    internal void RaiseOpening() => Raise(OnAdOpening, "opening");
    internal void RaiseFailedToShow(string message) => Raise(OnAdFailedToShow, message, "failed to show");
    internal void RaiseEarned(AdReward reward) => network.Deliver(OnUserEarnedReward == null ? null : () => OnUserEarnedReward(reward), "rewarded earned");
    internal void RaiseClosed() => Raise(OnAdClosed, "closed");
}

/// <summary>
/// The mediation networks behind the sample network: one adapter that is initialised explicitly, three consent
/// setters, one consent update by a dictionary and one age-restriction flag. Each call is recorded.
/// </summary>
public sealed class AdMediation
{
    /// <summary>The dictionary keys of the Rowan network's consent update.</summary>
    public const string RowanConsentAvailableKey = "consent_available", RowanDataProtectionKey = "gdpr_applies";

    private readonly AdNetwork _network;
    internal AdMediation(AdNetwork network) => _network = network;

    public bool AlderInitialized { get; private set; }
    public bool? AlderDataProtectionConsent { get; private set; }
    public bool? BirchHasUserConsent { get; private set; }
    public bool? CedarConsent { get; private set; }
    public IReadOnlyDictionary<string, string>? RowanConsent { get; private set; }
    public bool? BirchAgeRestrictedUser { get; private set; }

    public void InitializeAlder()
    {
        AlderInitialized = true;
        _network.Record("adapter", w => { w.WriteString("network", "Alder"); w.WriteString("call", "Initialize"); });
    }

    public void SetAlderDataProtectionConsent(bool value) { AlderDataProtectionConsent = value; Consent("Alder", "SetDataProtectionConsent", value); }
    public void SetBirchHasUserConsent(bool value) { BirchHasUserConsent = value; Consent("Birch", "SetHasUserConsent", value); }
    public void SetCedarConsent(bool value) { CedarConsent = value; Consent("Cedar", "SetConsent", value); }

    public void UpdateRowanConsent(IReadOnlyDictionary<string, string> values)
    {
        RowanConsent = new Dictionary<string, string>(values);
        _network.Record("consent", w =>
        {
            w.WriteString("network", "Rowan");
            w.WriteString("call", "UpdateConsent");
            w.WriteStartObject("value");
            foreach (var (k, v) in values) w.WriteString(k, v);
            w.WriteEndObject();
        });
    }

    public void SetBirchAgeRestrictedUser(bool value)
    {
        BirchAgeRestrictedUser = value;
        _network.Record("age", w => { w.WriteString("network", "Birch"); w.WriteString("call", "SetAgeRestrictedUser"); w.WriteBoolean("value", value); });
    }

    private void Consent(string network, string call, bool value) =>
        _network.Record("consent", w => { w.WriteString("network", network); w.WriteString("call", call); w.WriteBoolean("value", value); });
}

/// <summary>
/// Our sample advertising network, shown in the game's own window: banners, interstitials and rewarded
/// advertisements with their events, the request's targeting, and the consent setters of its mediation networks.
/// How it answers is its <see cref="Mode"/>; its delays come from its own generator, seeded by the run's seed, so
/// the game's random draws do not depend on advertising.
/// <para>
/// Every event reaches the game on the main loop, at least one frame after the call that caused it. A card (an
/// interstitial or a rewarded advertisement) is drawn above everything on a canvas of its own and takes all input
/// while it shows; it never sends the game focus or pause events. Every request with its unit and targeting, and
/// every consent call, is written as one JSON line to analytics/ads.jsonl in the data folder.
/// </para>
/// </summary>
public sealed class AdNetwork
{
    public const string RecordFile = "ads.jsonl";
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public const float InterstitialCloseSeconds = 2f;
    /// <summary>Seconds a rewarded advertisement runs before its reward is earned.</summary>
    public const float RewardedSeconds = 5f;
    /// <summary>Seconds a loaded banner shows before the network loads it again.</summary>
    public const float BannerRefreshSeconds = 60f;
    /// <summary>Seconds initialisation takes.</summary>
    public const float InitializeSeconds = 0.3f;
    /// <summary>The reward of every rewarded advertisement.</summary>
    public static readonly AdReward Reward = new("Reward", 1);

    public const string NoFillMessage = "No fill: the sample network has no advertisement for this request";
    public const string ErrorMessage = "Network error: the sample network could not be reached";
    public const string NotInitializedMessage = "The sample network has not been initialised";
    public const string NotLoadedMessage = "The advertisement is not loaded";
    public const string BusyMessage = "Another advertisement is showing";

    private readonly Engine _e;
    private readonly GameRandom _random;
    private readonly List<Pending> _queue = new();
    private readonly List<Pending> _due = new();
    private readonly List<BannerView> _banners = new();
    private AdOverlay? _overlay;
    private GameObject? _driver;
    private bool _initStarted;
    private readonly List<Action> _initWaiting = new();
    private int _closedFrame = -1;
    private readonly JsonLineRecord _record;

    private sealed class Pending(int frame, float time, AdUnit? unit, int generation, Action deliver)
    {
        public int Frame { get; } = frame;
        public float Time { get; } = time;
        public AdUnit? Unit { get; } = unit;
        public int Generation { get; } = generation;
        public Action Deliver { get; } = deliver;
    }

    internal AdNetwork(Engine engine, AdNetworkMode mode, int seed)
    {
        _e = engine;
        _record = new JsonLineRecord(engine, "Advertising", () => RecordPath);
        Mode = mode;
        _random = new GameRandom(unchecked(seed * 31 + 0x5AD));
        Mediation = new AdMediation(this);
    }

    public AdNetworkMode Mode { get; }
    public AdMediation Mediation { get; }
    public bool IsInitialized { get; private set; }
    /// <summary>The option that pauses the app while a full-screen advertisement shows on iOS (the desktop never pauses).</summary>
    public bool PausesAppOnIOS { get; private set; }
    /// <summary>Makes the pictures of the cards and the banner when the network first needs them.</summary>
    public Func<AdNetworkArt?>? ArtProvider { get; set; }
    public string RecordPath => Path.Combine(_e.App.PersistentDataPath, "analytics", RecordFile);

    /// <summary>The banner on screen: the last one loaded that has not been destroyed, or null.</summary>
    public BannerView? ShownBanner
    {
        get
        {
            for (int i = _banners.Count - 1; i >= 0; i--) if (_banners[i].IsLoaded()) return _banners[i];
            return null;
        }
    }

    /// <summary>The card on screen, or null.</summary>
    public AdCard? Card => _overlay?.Card;

    /// <summary>
    /// True while a card shows and in the frame it closed: the game's own keyboard handling leaves that frame's keys
    /// to the card.
    /// </summary>
    public bool HoldsInput => _overlay?.Card != null || _closedFrame == _e.Time.FrameCount;

    private AdNetworkArt? _art;
    private bool _artAsked;
    /// <summary>The pictures of the cards and the banner, asked of <see cref="ArtProvider"/> when first needed.</summary>
    public AdNetworkArt? Art
    {
        get
        {
            if (!_artAsked)
            {
                _artAsked = true;
                try { _art = ArtProvider?.Invoke(); }
                catch (Exception ex) { _e.Log.Exception(ex, "the ad network's pictures"); }
            }
            return _art;
        }
    }

    // ---- the SDK's operations ---------------------------------------------------------------------------------

    /// <summary>Starts the network; <paramref name="onComplete"/> follows on the main loop once it is ready (never, in the no-init mode).</summary>
    public void Initialize(Action onComplete)
    {
        Record("initialize", w => w.WriteString("mode", AdNetworkModes.NameOf(Mode)));
        if (IsInitialized)
        {
            Post(null, 0f, onComplete);
            return;
        }
        _initWaiting.Add(onComplete);
        if (_initStarted) return;
        _initStarted = true;
        _e.Log.Info($"Sample ad network: initialising in mode {AdNetworkModes.NameOf(Mode)}");
        if (Mode == AdNetworkMode.NoInit)
        {
            _e.Log.Info("Sample ad network: initialisation will not complete (mode noinit)");
            return;
        }
        Post(null, InitializeSeconds, () =>
        {
            IsInitialized = true;
            _e.Log.Info("Sample ad network: initialised");
            var waiting = _initWaiting.ToArray();
            _initWaiting.Clear();
            foreach (var done in waiting) Deliver(done, "initialisation");
        });
    }

    public void SetiOSAppPauseOnBackground(bool pause) => PausesAppOnIOS = pause;

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new BannerView(this, unitId, size, position);
        _banners.Add(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    public RewardedAd CreateRewarded(string unitId) => new(this, unitId);

    // ---- loading ----------------------------------------------------------------------------------------------

    internal void Load(AdUnit unit, AdRequest request, bool refresh = false)
    {
        if (unit.destroyed) return;
        RecordRequest(unit, request, refresh);
        // A banner being refreshed stays on screen until its next advertisement has arrived or failed.
        if (!refresh) unit.loaded = false;
        int gen = ++unit.generation;
        void Fail(string message)
        {
            unit.loaded = false;
            // The network tries a banner again at its refresh time.
            if (unit is BannerView banner) ScheduleRefresh(banner, request);
            unit.RaiseFailedToLoad(message);
        }
        if (!IsInitialized)
        {
            Post(unit, 0.1f, () => Fail(NotInitializedMessage), gen);
            return;
        }
        switch (Mode)
        {
            case AdNetworkMode.NoFill:
                Post(unit, _random.Range(0.3f, 1f), () => Fail(NoFillMessage), gen);
                break;
            case AdNetworkMode.Error:
                Post(unit, _random.Range(0.2f, 0.8f), () => Fail(ErrorMessage), gen);
                break;
            default:
                float delay = Mode == AdNetworkMode.Slow ? _random.Range(6f, 9f) : _random.Range(0.4f, 1.5f);
                Post(unit, delay, () =>
                {
                    unit.loaded = true;
                    if (unit is BannerView banner) ScheduleRefresh(banner, request);
                    unit.RaiseLoaded();
                }, gen);
                break;
        }
    }

    private void ScheduleRefresh(BannerView banner, AdRequest request)
    {
        int gen = banner.generation;
        Post(banner, BannerRefreshSeconds, () => Load(banner, request, refresh: true), gen);
    }

    internal void Destroyed(AdUnit unit)
    {
        if (unit is BannerView b) _banners.Remove(b);
    }

    // ---- showing ----------------------------------------------------------------------------------------------

    internal void Show(InterstitialAd ad)
    {
        if (!ad.IsLoaded()) { _e.Log.Info("Sample ad network: interstitial not shown, it is not loaded"); return; }
        if (_overlay?.Card != null) { _e.Log.Info("Sample ad network: interstitial not shown, " + BusyMessage.ToLowerInvariant()); return; }
        ad.loaded = false;
        RecordShow(ad);
        Overlay().Open(new AdCard(ad, this));
        Post(null, 0f, ad.RaiseOpening);
    }

    internal void Show(RewardedAd ad)
    {
        if (ad.destroyed) return;
        if (!ad.IsLoaded()) { Post(null, 0f, () => ad.RaiseFailedToShow(NotLoadedMessage)); return; }
        if (_overlay?.Card != null) { Post(null, 0f, () => ad.RaiseFailedToShow(BusyMessage)); return; }
        ad.loaded = false;
        RecordShow(ad);
        Overlay().Open(new AdCard(ad, this));
        Post(null, 0f, ad.RaiseOpening);
    }

    /// <summary>The card's countdown reached its end: the reward is earned.</summary>
    internal void Earned(AdCard card)
    {
        if (card.Unit is not RewardedAd ad) return;
        Record("reward", w => { w.WriteString("format", ad.Format); w.WriteString("unit", ad.UnitId); w.WriteString("type", Reward.Type); w.WriteNumber("amount", Reward.Amount); });
        Post(null, 0f, () => ad.RaiseEarned(Reward));
    }

    /// <summary>The player closed the card.</summary>
    internal void Closed(AdCard card)
    {
        _closedFrame = _e.Time.FrameCount;
        Record("close", w =>
        {
            w.WriteString("format", card.Unit.Format);
            w.WriteString("unit", card.Unit.UnitId);
            w.WriteNumber("seconds", Math.Round(card.Elapsed, 2));
            if (card.Unit is RewardedAd) w.WriteBoolean("earned", card.Earned);
        });
        switch (card.Unit)
        {
            case RewardedAd r: Post(null, 0f, r.RaiseClosed); break;
            case InterstitialAd i: Post(null, 0f, i.RaiseClosed); break;
        }
    }

    private AdOverlay Overlay()
    {
        EnsureDriver();
        return _overlay ??= new AdOverlay(_e, this);
    }

    // ---- the main loop ------------------------------------------------------------------------------------------

    /// <summary>Queues an event for the main loop: no sooner than the next frame and <paramref name="delay"/> seconds from now.</summary>
    internal void Post(AdUnit? unit, float delay, Action deliver, int generation = -1)
    {
        EnsureDriver();
        var t = _e.Time;
        _queue.Add(new Pending(t.FrameCount + 1, t.UnscaledTime + Math.Max(0f, delay), unit, generation, deliver));
    }

    /// <summary>Events queued for later and not yet delivered (tests).</summary>
    public int PendingEvents => _queue.Count;

    private void EnsureDriver()
    {
        if (_driver is { IsDestroyed: false }) return;
        _driver = _e.CreateObject("AdNetwork");
        _e.DontDestroyOnLoad(_driver);
        _driver.AddComponent<AdNetworkDriver>(d => d.network = this);
    }

    /// <summary>Each frame: the card's countdown, then the events that are due, in the order they were queued.</summary>
    internal void Tick()
    {
        _overlay?.Tick(_e.Time.UnscaledDeltaTime);
        if (_queue.Count == 0) return;
        int frame = _e.Time.FrameCount;
        float now = _e.Time.UnscaledTime;
        _due.Clear();
        for (int i = 0; i < _queue.Count; i++)
        {
            var p = _queue[i];
            if (p.Frame <= frame && p.Time <= now + 1e-5f) _due.Add(p);
        }
        if (_due.Count == 0) return;
        _queue.RemoveAll(_due.Contains);
        foreach (var p in _due)
        {
            // A load answers only its unit's latest load, and nothing of a destroyed unit.
            if (p.Unit != null && p.Generation >= 0 && (p.Unit.destroyed || p.Unit.generation != p.Generation)) continue;
            Deliver(p.Deliver, "queued");
        }
        _due.Clear();
    }

    internal void Deliver(Action? handler, string what)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception ex) { _e.Log.Exception(ex, $"the game's handler of the {what} event"); }
    }

    // ---- records ------------------------------------------------------------------------------------------------

    private void RecordRequest(AdUnit unit, AdRequest r, bool refresh) => Record("request", w =>
    {
        w.WriteString("format", unit.Format);
        w.WriteString("unit", unit.UnitId);
        if (refresh) w.WriteBoolean("refresh", true);
        w.WriteStartObject("targeting");
        w.WriteStartArray("testDevices");
        foreach (var d in r.TestDevices) w.WriteStringValue(d);
        w.WriteEndArray();
        w.WriteStartArray("keywords");
        foreach (var k in r.Keywords) w.WriteStringValue(k);
        w.WriteEndArray();
        w.WriteNumber("gender", (int)r.Gender);
        if (r.Birthday is DateOnly b) w.WriteString("birthday", b.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        if (r.ChildDirected is bool c) w.WriteBoolean("childDirected", c);
        w.WriteStartObject("extras");
        foreach (var (k, v) in r.Extras) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    });

    private void RecordShow(AdUnit unit) => Record("show", w => { w.WriteString("format", unit.Format); w.WriteString("unit", unit.UnitId); });

    /// <summary>Appends one JSON line {"frame", "time", "event", ...}; a file that cannot be written is logged once.</summary>
    internal void Record(string evt, Action<Utf8JsonWriter> fields) => _record.Append(evt, fields);
}

/// <summary>Steps the ad network each frame (on a persistent object of its own).</summary>
internal sealed class AdNetworkDriver : Component
{
    internal AdNetwork? network;
    protected override void Update() => network?.Tick();
}
