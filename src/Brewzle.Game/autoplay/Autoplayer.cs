using System.Globalization;
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Autoplay;

/// <summary>
/// Plays the game by itself through the pointer and the screen, as a person would: accepts consent, follows the
/// tutorial's guide, pours each level to its target, tests, drags the wanted creature, claims the reward and goes
/// on. It prints one line per milestone and, at the end, "autoplay: N won, N failed", then quits the game.
/// </summary>
public sealed class Autoplayer : Component
{
    /// <summary>Levels to play after the tutorial.</summary>
    public int levels = 3;
    public TextWriter output = TextWriter.Null;
    /// <summary>Game seconds a single step may take before the run counts as stuck.</summary>
    public float stepTimeout = 90f;

    public int Won { get; private set; }
    public int Failed { get; private set; }
    public bool Finished { get; private set; }
    public bool Stuck { get; private set; }

    private int _played;
    private static readonly Wait s_frame = Wait.NextFrame;

    // Advertising: the doubled reward is watched on every third won level, the first in three chosen by the seed.
    private System.Random _adRng = new(1);
    private int _adOffset, _wonNumbered, _adsWatched;
    private bool _adDue, _watching;
    private int _releaseFrame;

    // The menu's controls: the settings are tried once a run, the timed offer is waited for once.
    private bool _settingsDone, _ringWaited;
    private int _offerMenuVisit = -1, _menuVisit;

    public static Autoplayer Attach(Engine engine, int levels, TextWriter output)
    {
        engine.Input.Synthetic = true;
        var go = engine.CreateObject("Autoplay");
        engine.DontDestroyOnLoad(go);
        return go.AddComponent<Autoplayer>(a => { a.levels = levels; a.output = output; });
    }

    protected override void Start()
    {
        _adRng = new System.Random(Engine.Random.Seed ^ 0x2AD);
        _adOffset = _adRng.Next(3);
        StartRoutine(Run());
        StartRoutine(WatchAds());
    }

    private string? _statusSeen;

    /// <summary>Reads the status line at the top of the screen whenever it shows a new text.</summary>
    protected override void Update()
    {
        var status = Visible(SaveStatus.ObjectName)?.GetComponentInChildren<Text>();
        if (status == null || status.Value.Length == 0 || status.Value == _statusSeen) return;
        _statusSeen = status.Value;
        Say($"status line \"{status.Value}\"");
    }

    private void Say(string line)
    {
        output.WriteLine("autoplay: " + line);
        output.Flush();
        Log.Info("autoplay: " + line);
    }

    private int SceneIndex => Engine.Scenes.Active?.BuildIndex ?? -1;

    // ---- seeing the screen ----------------------------------------------------------------------------------

    private GameObject? Visible(string name)
    {
        var go = Engine.Find(name);
        return go != null && go.ActiveInHierarchy ? go : null;
    }

    private Vector2 ScreenOf(GameObject ui)
    {
        var c = ((RectTransform)ui.Transform).WorldCenter;
        return Engine.Ui.CanvasToScreen(new Vector2(c.X, c.Y));
    }

    private Vector2 ScreenOfWorld(Vector3 world)
    {
        var cam = Camera.Main(Engine);
        var s = cam?.WorldToScreenPoint(world) ?? Vector3.Zero;
        return new Vector2(s.X, s.Y);
    }

    private bool Usable(GameObject? button)
    {
        if (button == null || !button.ActiveInHierarchy) return false;
        var b = button.GetComponent<Button>();
        return b == null || b.Interactable;
    }

    // ---- acting -----------------------------------------------------------------------------------------------

    /// <summary>Clicks a control of the game; an advertisement on screen is dealt with first, and a press it took is made again.</summary>
    private IEnumerator<Wait> Click(GameObject ui)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            while (Card != null) yield return s_frame;
            if (ui.IsDestroyed || !ui.ActiveInHierarchy) yield break;
            yield return StartRoutine(ClickNow(ui));
            var card = Card;
            if (card == null || card.OpenedFrame >= _releaseFrame) yield break;
        }
    }

    private IEnumerator<Wait> ClickNow(GameObject ui)
    {
        var p = ScreenOf(ui);
        Engine.Input.SetPointer(p, true);
        yield return s_frame;
        yield return s_frame;
        Engine.Input.SetPointer(p, false);
        _releaseFrame = Time.FrameCount + 1; // the frame whose input step sees the release
        yield return s_frame;
        yield return s_frame;
    }

    // ---- advertising ----------------------------------------------------------------------------------------------

    private AdCard? Card => Engine.Ads?.Card;

    /// <summary>Closes each interstitial as soon as its close button shows.</summary>
    private IEnumerator<Wait> WatchAds()
    {
        while (true)
        {
            var card = Card;
            var close = Visible("AdCloseButton");
            // An interstitial as soon as it may be closed; a rewarded card nobody here asked for, once it has paid.
            if (card != null && card.CanClose && (!card.IsRewarded || (!_watching && card.Earned)) && Usable(close))
            {
                yield return StartRoutine(ClickNow(close!));
                if (Card != card) Say(card.IsRewarded ? "closed a rewarded ad" : "closed an interstitial");
                continue;
            }
            yield return s_frame;
        }
    }

    /// <summary>Watches the rewarded advertisement the double-reward button asks for: to its end, or now and then closed early.</summary>
    private IEnumerator<Wait> WatchRewarded(GameObject button, SuccessPopUp popup)
    {
        _watching = true;
        try
        {
            var watch = StartRoutine(Watch(button, popup));
            yield return watch;
        }
        finally { _watching = false; }
    }

    private IEnumerator<Wait> Watch(GameObject button, SuccessPopUp popup)
    {
        yield return StartRoutine(Click(button));
        float until = Time.Time + 3f;
        while (Card is not { IsRewarded: true } && Time.Time < until) yield return s_frame;
        var card = Card;
        if (card is not { IsRewarded: true }) yield break; // no video after all: the popup said so
        bool early = _adsWatched > 0 && _adRng.Next(3) == 0;
        if (early) yield return StartRoutine(Idle(1.5f));
        else yield return StartRoutine(Until(() => card.Earned, "the reward of the advertisement", AdNetwork.RewardedSeconds + 5f));
        if (Stuck) yield break;
        yield return StartRoutine(Idle(0.3f));
        var close = Visible("AdCloseButton");
        if (close != null) yield return StartRoutine(ClickNow(close));
        _adsWatched++;
        _adDue = false;
        Say(early ? "closed an ad early" : $"watched an ad, reward x{popup.maxXReward}");
        yield return StartRoutine(Idle(1.2f)); // the claim button rises into place
    }

    private IEnumerator<Wait> Idle(float seconds)
    {
        float until = Time.Time + seconds;
        while (Time.Time < until) yield return s_frame;
    }

    /// <summary>Waits until <paramref name="condition"/> holds; marks the run stuck after the timeout.</summary>
    private IEnumerator<Wait> Until(Func<bool> condition, string what, float? timeout = null)
    {
        float until = Time.Time + (timeout ?? stepTimeout);
        while (!condition())
        {
            if (Time.Time > until)
            {
                Stuck = true;
                Say("stuck waiting for " + what);
                yield break;
            }
            yield return s_frame;
        }
    }

    // ---- the run ------------------------------------------------------------------------------------------------

    private IEnumerator<Wait> Run()
    {
        Say("started");
        yield return StartRoutine(Until(() => SceneIndex != 0 || Usable(Visible("AcceptButton")), "the consent popup", 30f));
        if (Stuck) { Finish(); yield break; }
        if (SceneIndex == 0)
        {
            yield return StartRoutine(Click(Visible("AcceptButton")!));
            Say("consent accepted");
        }
        yield return StartRoutine(Until(() => SceneIndex is 1 or 2, "the first level's scene", 60f));
        while (!Stuck && _played <= levels)
        {
            yield return StartRoutine(ReachLevel());
            if (Stuck) break;
            yield return s_frame; // the level controller reads its number on its first frame
            bool tutorial = SceneIndex == 2;
            int number = Gameplay.instance?.levelNumber ?? 0;
            Say(tutorial ? $"tutorial started (level {number})" : $"level {number} started in the {PotInPlay()}");
            bool? won = null;
            yield return StartRoutine(PlayLevel(tutorial, r => won = r));
            if (Stuck || won == null) break;
            if (won.Value) Won++; else Failed++;
            _played++;
            yield return StartRoutine(LeaveLevel(won.Value, number));
        }
        Finish();
    }

    private void Finish()
    {
        Finished = true;
        Engine.Input.SetPointer(Engine.Input.PointerPosition, false);
        Say($"{Won} won, {Failed} failed");
        Engine.App.Quit();
    }

    /// <summary>From wherever the game is, to a level in play: through the menu guide, the rating prompt and play.</summary>
    private IEnumerator<Wait> ReachLevel()
    {
        float until = Time.Time + stepTimeout;
        while (true)
        {
            var gp = Gameplay.instance;
            if (gp != null && !gp.IsDestroyed && gp.GameObject.ActiveInHierarchy && gp.canDo && Engine.Scenes.LoadsInFlight == 0) yield break;
            if (Time.Time > until) { Stuck = true; Say("stuck before a level"); yield break; }
            if (Usable(Visible("GuidePlayButton"))) { yield return StartRoutine(Click(Visible("GuidePlayButton")!)); Say("menu guide read"); continue; }
            if (Usable(Visible("GuideNextButton"))) { yield return StartRoutine(Click(Visible("GuideNextButton")!)); yield return StartRoutine(Idle(0.6f)); continue; }
            if (Visible("RatePopUp") != null && Usable(Visible("CloseButton")))
            {
                yield return StartRoutine(Click(Visible("CloseButton")!));
                yield return StartRoutine(Idle(1.2f));
                // a press made while the loading overlay still covered the screen is made again
                if (Visible("RatePopUp") == null) Say("rating prompt closed");
                continue;
            }
            // The menu's own buttons are pressed once the menu has settled (the menu guide opens at the end of the
            // scene's first frame) and only with no popup over them.
            if (Engine.Scenes.Active != _menuScene) { _menuScene = Engine.Scenes.Active; _menuSince = Time.Time; }
            if (Usable(Visible("PlayButton")) && Engine.Scenes.LoadsInFlight == 0 && Time.Time - _menuSince >= 0.25f && Popup.Topmost(Engine) == null)
            {
                // The spin timer shows its state on its first tick; a wheel that is ready is spun before the level.
                var timer = Engine.FindObjectOfType<SpinWheelTimer>();
                float shown = Time.Time + 3f;
                while (timer != null && !timer.IsDestroyed && !timer.isTimeActive && !Usable(timer.btnSpin?.GameObject) && Time.Time < shown) yield return s_frame;
                if (Usable(Visible("WheelButton"))) { yield return StartRoutine(SpinTheWheel()); continue; }
                yield return StartRoutine(MenuControls());
                if (Stuck) yield break;
                if (!Usable(Visible("PlayButton"))) continue;
                if (NextPot() is { } next)
                {
                    yield return StartRoutine(BuyPot(next.shop, next.pot));
                    if (Stuck) yield break;
                    continue;
                }
                yield return StartRoutine(Click(Visible("PlayButton")!));
                _menuVisit++;
                continue;
            }
            yield return s_frame;
        }
    }

    /// <summary>Opens the wheel from the menu, spins it, waits for the prize to be paid (or the blank) and closes it.</summary>
    private IEnumerator<Wait> SpinTheWheel()
    {
        yield return StartRoutine(Click(Visible("WheelButton")!));
        yield return StartRoutine(Until(() => Usable(Visible("SpinButton")), "the wheel's spin button", 10f));
        if (Stuck) yield break;
        yield return StartRoutine(Idle(1f)); // the screen fades in
        var screen = UiManager.instane!.spinWheelScreen!;
        int before = Engine.Prefs.GetInt(Constant.TotalCoin, 0);
        yield return StartRoutine(Click(Visible("SpinButton")!));
        yield return StartRoutine(Until(() => Visible("RewardHolder") != null && screen.CanClose, "the wheel to stop and pay", 30f));
        if (Stuck) yield break;
        if (screen.LastReward < 0) Say("wheel blank");
        else
        {
            int paid = screen.gainRewardValue;
            // The last coins land a little after the flight lets the screen close.
            yield return StartRoutine(Until(() => Engine.Prefs.GetInt(Constant.TotalCoin, 0) - before >= paid, "the wheel's coins", 5f));
            if (Stuck) yield break;
            Say($"wheel paid {paid}, +{Engine.Prefs.GetInt(Constant.TotalCoin, 0) - before} coins");
        }
        yield return StartRoutine(Idle(0.8f));
        yield return StartRoutine(Click(Visible("WheelCloseButton")!));
        yield return StartRoutine(Idle(1.2f)); // the menu fades in
    }

    /// <summary>The scene whose menu is being used, and the time it was first seen.</summary>
    private Scene? _menuScene;
    private float _menuSince;

    /// <summary>The shop last visited: one visit to it per menu.</summary>
    private Shop? _shopVisited;

    /// <summary>The first pot not owned yet, when the balance covers its price and the shop has not been visited from this menu.</summary>
    private (Shop shop, int pot)? NextPot()
    {
        var shop = Engine.FindObjectOfType<Shop>();
        var cm = CurrencyManager.CM;
        if (shop == null || shop == _shopVisited || cm == null || !Usable(Visible("ShopButton"))) return null;
        for (int k = 0; k < shop.pot.Length; k++)
            if (!shop.pot[k].isUnlock) return cm.totalCoin >= shop.pot[k].cost ? (shop, k) : null;
        return null;
    }

    /// <summary>Opens the shop, swipes to pot <paramref name="pot"/>, buys it, selects it; the shop closes with the choice.</summary>
    private IEnumerator<Wait> BuyPot(Shop shop, int pot)
    {
        _shopVisited = shop;
        yield return StartRoutine(Click(Visible("ShopButton")!));
        yield return StartRoutine(Until(() => shop.IsOpen && Visible("PageView") != null, "the shop", 10f));
        if (Stuck) yield break;
        yield return StartRoutine(Idle(0.6f)); // the shop pops in, its strip comes to rest
        for (int tries = 0; shop.currentPot < pot && tries < 3 * shop.pot.Length; tries++)
        {
            yield return StartRoutine(SwipeToNext(Visible("PageView")!));
            yield return StartRoutine(Idle(0.7f)); // the page settles
        }
        if (shop.currentPot != pot) { Stuck = true; Say($"stuck swiping to pot {pot} (the shop shows pot {shop.currentPot})"); yield break; }
        string name = shop.PageOf(pot)?.Find(PageSwiper.PotTitleName)?.GameObject.GetComponent<Text>()?.Value ?? "pot " + pot;
        string price = shop.potCost?.Value ?? "?";
        int before = Engine.Prefs.GetInt(Constant.TotalCoin, 0);
        yield return StartRoutine(Click(Visible("BuyButton")!));
        yield return StartRoutine(Until(() => Usable(Visible("SelectButton")), "the bought pot's select button", 5f));
        if (Stuck) yield break;
        Say($"bought {name} for {price} coins, -{before - Engine.Prefs.GetInt(Constant.TotalCoin, 0)} coins");
        yield return StartRoutine(Idle(0.8f)); // the page shakes, the counter counts down
        yield return StartRoutine(Click(Visible("SelectButton")!));
        yield return StartRoutine(Until(() => Visible("ShopScreen") == null, "the shop to close", 5f));
        if (Stuck) yield break;
        Say($"selected {name}");
        yield return StartRoutine(Idle(1.2f)); // the menu fades in
    }

    /// <summary>Drags across the page on show from right to left, a third of the screen's width, and lets go.</summary>
    private IEnumerator<Wait> SwipeToNext(GameObject view)
    {
        var c = ScreenOf(view);
        float width = Engine.Screen.Width / 3f;
        var from = c + new Vector2(width / 2f, 0f);
        Engine.Input.SetPointer(from, true);
        yield return s_frame;
        yield return s_frame;
        for (int i = 1; i <= 12; i++)
        {
            Engine.Input.SetPointer(from - new Vector2(width * i / 12f, 0f), true);
            yield return s_frame;
        }
        Engine.Input.SetPointer(from - new Vector2(width, 0f), false);
        yield return s_frame;
        yield return s_frame;
    }

    // ---- the menu's other controls ------------------------------------------------------------------------------

    /// <summary>
    /// On the menu before a level: the settings once a run (the sound off and on again), the timed offer's prize when
    /// its ring has run out (waited for once a run), and the coin offer when the next pot is too dear.
    /// </summary>
    private IEnumerator<Wait> MenuControls()
    {
        if (!_settingsDone && Usable(Visible("SettingsButton")))
        {
            _settingsDone = true;
            yield return StartRoutine(SoundOffAndOn());
            if (Stuck) yield break;
        }
        var ring = Engine.FindObjectOfType<RewardButton>();
        if (!_ringWaited && ring != null && !ring.IsDestroyed && ring.GameObject.ActiveInHierarchy)
        {
            _ringWaited = true;
            yield return StartRoutine(Until(() => Usable(Visible("RewardClaimButton")), "the timed offer's ring to run out", ring.fillTime + 10f));
            if (Stuck) yield break;
        }
        if (Usable(Visible("RewardClaimButton")) && Engine.FindObjectOfType<RewardButton>(includeInactive: true) is { Claimed: false } offer)
        {
            int before = Engine.Prefs.GetInt(Constant.TotalCoin, 0);
            yield return StartRoutine(Click(Visible("RewardClaimButton")!));
            yield return StartRoutine(Until(() => Engine.Prefs.GetInt(Constant.TotalCoin, 0) - before >= offer.prize, "the timed offer's coins", 5f));
            if (Stuck) yield break;
            Say($"timed offer claimed, +{Engine.Prefs.GetInt(Constant.TotalCoin, 0) - before} coins");
        }
        int? cost = NextPotCost();
        if (cost != null && _offerMenuVisit != _menuVisit && Engine.Prefs.GetInt(Constant.TotalCoin, 0) < cost && Usable(Visible("CoinOfferButton")))
        {
            _offerMenuVisit = _menuVisit;
            Say($"the next pot costs {cost}");
            yield return StartRoutine(TakeCoinOffer());
        }
    }

    /// <summary>Opens the settings, switches the sound off and on again, and closes them.</summary>
    private IEnumerator<Wait> SoundOffAndOn()
    {
        yield return StartRoutine(Click(Visible("SettingsButton")!));
        yield return StartRoutine(Until(() => Usable(Visible("SoundToggle")), "the settings", 5f));
        if (Stuck) yield break;
        yield return StartRoutine(Idle(0.8f)); // the card grows in
        foreach (var want in new[] { 0, 1 })
        {
            yield return StartRoutine(Click(Visible("SoundToggle")!));
            if (Setting.soundState != want) { Stuck = true; Say("the sound switch did not switch"); yield break; }
            Say(want == 0 ? "settings: sound off" : "settings: sound on");
        }
        yield return StartRoutine(Click(Visible("SettingsCloseButton")!));
        yield return StartRoutine(Until(() => Visible("SettingsPopUp") == null, "the settings to close", 5f));
    }

    /// <summary>
    /// The price of the first pot not bought yet ("Pot k" flags), at its suggested price; null when every pot is owned.
    /// </summary>
    private int? NextPotCost()
    {
        for (int k = 1; k < PotDesigns.Count; k++)
            if (Engine.Prefs.GetInt("Pot " + k.ToString(CultureInfo.InvariantCulture), 0) != 1) return PotDesigns.Get(k).SuggestedCost;
        return null;
    }

    /// <summary>
    /// Takes the coin offer: opened from the menu's button unless it shows already (the shop opens it when a pot is too
    /// dear), its video watched to the end, its coins waited for. Without a video it is closed again.
    /// </summary>
    public IEnumerator<Wait> TakeCoinOffer()
    {
        if (Visible("GetMoreCoin") == null)
        {
            var button = Visible("CoinOfferButton");
            if (!Usable(button)) yield break;
            yield return StartRoutine(Click(button!));
        }
        yield return StartRoutine(Until(() => Usable(Visible("CoinOfferWatchButton")), "the coin offer", 5f));
        if (Stuck) yield break;
        yield return StartRoutine(Idle(0.8f)); // the card grows in
        var offer = UiManager.instane?.getMoreCoin;
        int before = Engine.Prefs.GetInt(Constant.TotalCoin, 0);
        _watching = true;
        try
        {
            yield return StartRoutine(Click(Visible("CoinOfferWatchButton")!));
            float until = Time.Time + 3f;
            while (Card is not { IsRewarded: true } && Time.Time < until) yield return s_frame;
            var card = Card;
            if (card is not { IsRewarded: true })
            {
                Say("coin offer: no video right now");
                if (Usable(Visible("CoinOfferCloseButton"))) yield return StartRoutine(Click(Visible("CoinOfferCloseButton")!));
                yield return StartRoutine(Idle(1.2f));
                yield break;
            }
            yield return StartRoutine(Until(() => card.Earned, "the coin offer's video", AdNetwork.RewardedSeconds + 5f));
            if (Stuck) yield break;
            yield return StartRoutine(Idle(0.3f));
            var close = Visible("AdCloseButton");
            if (close != null) yield return StartRoutine(ClickNow(close));
        }
        finally { _watching = false; }
        int reward = offer?.coinReward ?? 0;
        yield return StartRoutine(Until(() => Engine.Prefs.GetInt(Constant.TotalCoin, 0) - before >= reward, "the coin offer's coins", 5f));
        if (Stuck) yield break;
        Say($"coin offer watched, +{Engine.Prefs.GetInt(Constant.TotalCoin, 0) - before} coins");
        yield return StartRoutine(Until(() => Visible("GetMoreCoin") == null, "the coin offer to close", 5f));
    }

    private IEnumerator<Wait> PlayLevel(bool tutorial, Action<bool> result)
    {
        var gp = Gameplay.instance!;
        yield return StartRoutine(Idle(1.3f)); // the pipes and buttons slide in
        if (tutorial) yield return StartRoutine(PourGuided(gp));
        else yield return StartRoutine(PourToTarget(gp));
        if (Stuck) yield break;
        yield return StartRoutine(Test(gp));
        if (Stuck) yield break;
        if (gp.IsPotionOverFlow)
        {
            yield return StartRoutine(Until(() => Visible("FailPopUp") != null, "the fail popup", 10f));
            Say($"level {gp.levelNumber} overflowed");
            result(false);
            yield break;
        }
        yield return StartRoutine(DropCreature(gp));
        if (Stuck) yield break;
        yield return StartRoutine(Until(() => Visible("SuccessPopUp") != null || Visible("FailPopUp") != null, "the outcome", 30f));
        if (Stuck) yield break;
        result(Visible("SuccessPopUp") != null);
    }

    private IEnumerator<Wait> Hold(string button, Func<bool> until, string what)
    {
        yield return StartRoutine(Until(() => Usable(Visible(button)), button, 20f));
        if (Stuck) yield break;
        var go = Visible(button)!;
        Engine.Input.SetPointer(ScreenOf(go), true);
        yield return StartRoutine(Until(until, what, 30f));
        Engine.Input.SetPointer(ScreenOf(go), false);
        yield return s_frame;
    }

    private IEnumerator<Wait> PourGuided(Gameplay gp)
    {
        var guide = Engine.FindObjectOfType<GameplayGuide>();
        yield return StartRoutine(Until(() => Visible("RightHand") != null, "the guide's first hand", 20f));
        if (Stuck) yield break;
        yield return StartRoutine(Hold("RightPourButton", () => guide == null || guide.currentState != GameplayGuide.GuideState.RightButton, "the guide's first cut-off"));
        yield return StartRoutine(Until(() => Visible("LeftHand") != null, "the guide's second hand", 20f));
        if (Stuck) yield break;
        yield return StartRoutine(Hold("LeftPourButton", () => guide == null || guide.currentState != GameplayGuide.GuideState.LeftButton, "the guide's second cut-off"));
        Say($"poured {gp.potion[0].potionSpawner.currIndex} + {gp.potion[1].potionSpawner.currIndex} as the guide showed");
        yield return StartRoutine(Until(() => Usable(Visible("TestButton")), "the test button", 30f));
    }

    /// <summary>The share of the second potion that mixes the target, from the colours on screen.</summary>
    private float TargetShare(out Colour first, out Colour second, out Colour target)
    {
        first = Engine.Find("LeftPipe")?.Transform.GetComponentInChildren<InitObject>()?.GetComponent<SpriteRenderer>()?.Color ?? Colour.White;
        second = Engine.Find("RightPipe")?.Transform.GetComponentInChildren<InitObject>()?.GetComponent<SpriteRenderer>()?.Color ?? Colour.White;
        target = Engine.Find("ReferenceFill")?.GetComponent<Image>()?.Color ?? Colour.White;
        var a = new Vector3(first.r, first.g, first.b);
        var b = new Vector3(second.r, second.g, second.b);
        var t = new Vector3(target.r, target.g, target.b);
        var ab = b - a;
        float len = ab.LengthSquared();
        return len < 1e-8f ? 0.5f : Math.Clamp(Vector3.Dot(t - a, ab) / len, 0f, 1f);
    }

    private IEnumerator<Wait> PourToTarget(Gameplay gp)
    {
        yield return StartRoutine(Idle(0.3f)); // the colours appear shortly after the level starts
        float share = TargetShare(out _, out _, out _);
        var left = gp.potion[0].potionSpawner;
        var right = gp.potion[1].potionSpawner;
        int total = DropsToLine();
        int n2 = (int)MathF.Round(total * share), n1 = total - n2;
        n2 = Math.Min(n2, right.totatDrops);
        n1 = Math.Min(n1, left.totatDrops);
        // One steady stream of each potion, as a player pours.
        if (n1 > 0) yield return StartRoutine(Hold("LeftPourButton", () => left.currIndex >= n1, "the first potion"));
        if (n2 > 0) yield return StartRoutine(Hold("RightPourButton", () => right.currIndex >= n2, "the second potion"));
        Say($"level {gp.levelNumber} poured {left.currIndex} + {right.currIndex} for a share of {share.ToString("0.00", CultureInfo.InvariantCulture)}");
    }

    /// <summary>The name of the pot the level is played in.</summary>
    private string PotInPlay() => Engine.FindObjectOfType<GamePlayPot>()?.design?.Title ?? "pot";

    /// <summary>About how many drops fill the pot in play up to its line, from where the line shows in the pot.</summary>
    private int DropsToLine()
    {
        var line = Engine.FindObjectOfType<PotionLevel>();
        var pot = line?.GetComponentInParent<GamePlayPot>();
        if (line == null || pot?.design is not { } design) return 112;
        float top = line.Transform.Position.Y - pot.Transform.Position.Y, area = 0f;
        const float dy = 0.01f;
        for (float y = design.InnerBottom; y < top; y += dy) area += LevelBuilder.OpeningWidthAt(design, y + dy / 2) * dy;
        // Drops settle at about 78 % of the space they take.
        float perDrop = MathF.PI * LevelBuilder.ParticleRadius * LevelBuilder.ParticleRadius / 0.78f;
        return Math.Max(20, (int)MathF.Round(area / perDrop));
    }

    private IEnumerator<Wait> Test(Gameplay gp)
    {
        for (int attempt = 0; attempt < 12 && !Stuck; attempt++)
        {
            yield return StartRoutine(Until(() => gp.canTest || gp.IsPotionOverFlow, "the pot to settle at its line", 6f));
            if (gp.IsPotionOverFlow) yield break;
            if (Stuck)
            {
                // Not at the line yet: pour a little more of both, in the target's share.
                Stuck = false;
                yield return StartRoutine(TopUp(gp, 8));
                continue;
            }
            var test = Visible("TestButton");
            if (test == null) yield break;
            yield return StartRoutine(Click(test));
            yield return StartRoutine(Idle(0.2f));
            if (gp.IsPotionBlended)
            {
                Say($"level {gp.levelNumber} test passed with {gp.colorDifference}%");
                yield return StartRoutine(Until(() => gp.screen2 != null && gp.screen2.ActiveInHierarchy, "the creature stage", 10f));
                yield break;
            }
            yield return StartRoutine(TopUp(gp, 4)); // a miss: correct the share
            yield return StartRoutine(Idle(0.8f));
        }
        if (!gp.IsPotionBlended && !gp.IsPotionOverFlow) { Stuck = true; Say($"level {gp.levelNumber} could not match the colour"); }
    }

    /// <summary>Pours <paramref name="amount"/> more particles split so the pot's share moves towards the target.</summary>
    private IEnumerator<Wait> TopUp(Gameplay gp, int amount)
    {
        float share = TargetShare(out _, out _, out _);
        var left = gp.potion[0].potionSpawner;
        var right = gp.potion[1].potionSpawner;
        int c1 = left.metaball.Count, c2 = right.metaball.Count;
        int total = c1 + c2 + amount;
        int want2 = (int)MathF.Round(total * share) - c2;
        want2 = Math.Clamp(want2, 0, amount);
        int want1 = amount - want2;
        int to1 = Math.Min(left.currIndex + want1, left.totatDrops), to2 = Math.Min(right.currIndex + want2, right.totatDrops);
        if (want1 > 0 && left.currIndex < left.totatDrops) yield return StartRoutine(Hold("LeftPourButton", () => left.currIndex >= to1, "a top-up of the first potion"));
        if (want2 > 0 && right.currIndex < right.totatDrops) yield return StartRoutine(Hold("RightPourButton", () => right.currIndex >= to2, "a top-up of the second potion"));
        yield return StartRoutine(Idle(1f));
    }

    private IEnumerator<Wait> DropCreature(Gameplay gp)
    {
        yield return StartRoutine(Idle(1.5f)); // the table slides in
        var am = gp.animalManager;
        var wanted = Engine.Find("WantedCreature")?.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? am?.requiredCreature?.Name;
        if (wanted == null || am == null) { Stuck = true; Say("no wanted creature on screen"); yield break; }
        var slot = am.creatureOnTable.Select(s => s.GameObject).FirstOrDefault(g => !g.IsDestroyed && g.Name == wanted);
        var zone = Engine.Find("ItemDroper");
        if (slot == null || zone == null) { Stuck = true; Say($"the {wanted} is not on the table"); yield break; }
        var from = slot.Transform.Position;
        var to = zone.Transform.Position;
        Engine.Input.SetPointer(ScreenOfWorld(from), true);
        yield return s_frame;
        yield return s_frame;
        for (int i = 1; i <= 30; i++)
        {
            Engine.Input.SetPointer(ScreenOfWorld(Vector3.Lerp(from, to, i / 30f)), true);
            yield return s_frame;
        }
        yield return s_frame;
        Engine.Input.SetPointer(ScreenOfWorld(to), false);
        Say($"level {gp.levelNumber} dropped the {wanted}");
        yield return StartRoutine(Until(() => !gp.canDo, "the creature to land", 10f));
    }

    private IEnumerator<Wait> LeaveLevel(bool won, int number)
    {
        int scene = SceneIndex;
        if (won)
        {
            var popup = Visible("SuccessPopUp")!;
            yield return StartRoutine(Idle(0.8f));
            if (SceneIndex == 1 && ++_wonNumbered % 3 == _adOffset) _adDue = true;
            var x2 = Visible("DoubleRewardButton");
            if (_adDue && Usable(x2) && popup.GetComponent<SuccessPopUp>() is { } success)
                yield return StartRoutine(WatchRewarded(x2!, success));
            if (Stuck) yield break;
            var claim = Visible("ClaimButton");
            if (claim == null && Usable(Visible("NoThanksButton"))) { yield return StartRoutine(Click(Visible("NoThanksButton")!)); yield return StartRoutine(Idle(1.2f)); claim = Visible("ClaimButton"); }
            int before = Engine.Prefs.GetInt(Constant.TotalCoin, 0);
            if (claim != null) yield return StartRoutine(Click(claim));
            yield return StartRoutine(Until(() => Engine.Scenes.Active?.BuildIndex != scene || Engine.Find("SuccessPopUp") == null, "the next level", 20f));
            int coins = Engine.Prefs.GetInt(Constant.TotalCoin, 0) - before;
            Say($"level {number} won, +{coins} coins");
        }
        else
        {
            Say($"level {number} failed");
            yield return StartRoutine(Until(() => Usable(Visible("NextButton")), "the fail popup's buttons", 10f));
            if (Stuck) yield break;
            yield return StartRoutine(Idle(0.8f)); // the popup has grown to its place
            yield return StartRoutine(Click(Visible("NextButton")!));
        }
        // Wait for the new scene.
        yield return StartRoutine(Until(() => Engine.Scenes.LoadsInFlight == 0 && (Gameplay.instance == null || Gameplay.instance.IsDestroyed || Gameplay.instance.levelNumber != number), "the scene change", 30f));
    }
}
