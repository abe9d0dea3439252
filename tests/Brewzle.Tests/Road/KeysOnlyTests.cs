/*
 * Plays levels from pouring to claiming on keys or gamepad alone, and walks the focus over the
 * buttons of each listed screen. Player turns one intention, such as pour, confirm, next or back,
 * into input for the chosen hands, so the same test body runs for both. DropWanted and
 * ClaimAndGoOn are the stages that the tutorial and the numbered level share, and they must follow
 * in that order. For the focus tests, Open brings up a screen and names its expected buttons, and
 * TabAround collects the ones that Tab visits. The tests read static instances such as
 * Gameplay.instance, hence the shared "Game" collection.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Progression;
using State = Brewzle.Game.GameplayGuide.GuideState;

namespace Brewzle.Tests.Road;

/// <summary>The whole game without a pointer: levels played on the keys and on a gamepad, the focus over every button.</summary>
[Collection("Game")]
public class KeysOnlyTests
{
    public enum Hands { Keys, Pad }

    /// <summary>What a player does with either hands: pour a side while a condition is not yet met, confirm, choose.</summary>
    private sealed class Player(GameDriver d, Hands hands)
    {
        /// <summary>
        /// Holds the input down until the condition is met or maxFrames have passed, and releases
        /// it in both cases, so a failed pour does not run on into the next action. The result
        /// tells whether the condition was met.
        /// </summary>
        public bool PourUntil(bool left, Func<bool> until, int maxFrames = 2000)
        {
            if (hands == Hands.Keys) d.Engine.Input.SetKey(left ? Key.Left : Key.Right, true);
            else d.SetPad(left ? PadButtons.LeftShoulder : PadButtons.RightShoulder);
            bool ok = d.RunUntil(until, maxFrames);
            if (hands == Hands.Keys) d.Engine.Input.SetKey(left ? Key.Left : Key.Right, false);
            else d.SetPad(PadButtons.None);
            // One step with the input released, so that the game sees the pouring end before
            // anything else is pressed.
            d.Step();
            return ok;
        }

        public void Confirm()
        {
            if (hands == Hands.Keys) d.PressKey(Key.Enter);
            else d.PressPad(PadButtons.A);
        }

        public void Next()
        {
            if (hands == Hands.Keys) d.PressKey(Key.Right);
            else d.SetPad(PadButtons.None, new Vector2(0.9f, 0f)); // the stick this time
            // SetPad only sets a state, so the push needs a step to be seen. The stick is then
            // centred for another step, so that the next call is a new push and not the same one
            // held.
            if (hands == Hands.Pad) { d.Step(); d.SetPad(PadButtons.None); d.Step(); }
        }

        public void Back()
        {
            if (hands == Hands.Keys) d.PressKey(Key.Escape);
            else d.PressPad(PadButtons.B);
        }
    }

    /// <summary>
    /// Looked up on each use and not stored, so after a scene change it gives the level that is
    /// current then.
    /// </summary>
    private static Gameplay Gp => Gameplay.instance!;

    private static bool Under(Transform t, Transform root)
    {
        // The walk starts at the transform itself, so a root counts as being under itself.
        for (var x = t; x != null; x = x.Parent) if (x == root) return true;
        return false;
    }

    /// <summary>The creature stage on the keys: the table offers a creature, the player steps to the wanted one and drops it.</summary>
    private static void DropWanted(GameDriver d, Player player)
    {
        var picker = d.Get<CreaturePicker>();
        Assert.True(d.RunUntil(() => picker.Chosen != null, 300), "no creature was offered");
        var wanted = Gp.animalManager!.requiredCreature!.Name;
        // Stops after six moves even if the wanted creature has not come up, so the assertion
        // below reports the failure in place of an endless loop.
        for (int i = 0; i < 6 && picker.Chosen!.Name != wanted; i++) player.Next();
        Assert.Equal(wanted, picker.Chosen!.Name);
        // the chosen creature wears the ring, and no button does meanwhile
        var ring = FocusRing.Of(d.Engine)!;
        Assert.Same(picker.Chosen.Transform, ring.worldTarget);
        Assert.NotNull(ring.Shown);
        // The ring is shared between creatures and buttons. While it marks a creature, the focus
        // must not show it on a button too, or confirming would have two possible meanings.
        Assert.False(d.Engine.Ui.Focus.ShowsRing);
        player.Confirm();
        Assert.True(picker.IsCarrying);
        // canDo goes false when the creature lands, which is the moment the result can be read.
        Assert.True(d.RunUntil(() => !Gp.canDo, 300), "the creature never landed");
        Assert.Equal(GameState.Success, Gp.gameState);
    }

    /// <summary>The success popup: the focus is on claim; confirming pays and the next level loads.</summary>
    private static void ClaimAndGoOn(GameDriver d, Player player, int nextLevel)
    {
        Assert.True(d.RunUntil(() => d.Shown("SuccessPopUp"), 900));
        // The focus may reach the claim button some frames after the popup is shown, so the test
        // waits for it; confirming earlier could press nothing or something else.
        Assert.True(d.RunUntil(() => d.Engine.Ui.Focus.Focused?.Name == "ClaimButton", 120));
        int coins = d.Prefs.GetInt(Constant.TotalCoin, 0);
        // The scene object is kept because a numbered level runs in the main scene and goes on to
        // the main scene: comparing scene numbers alone would succeed before anything had loaded.
        var scene = d.Engine.Scenes.Active;
        player.Confirm();
        // The button is switched off at the first confirmation, so a second one cannot claim the
        // same reward again.
        Assert.False(d.Get<SuccessPopUp>().claimButton!.Interactable);
        Assert.True(d.RunUntil(() => d.Engine.Scenes.Active != scene && d.Scene() == SceneCatalog.Main, 1200), "claiming did not go on");
        Assert.True(d.Prefs.GetInt(Constant.TotalCoin, 0) > coins);
        Assert.Equal(nextLevel, d.Prefs.GetInt(Constant.LevelNumber, 0));
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void The_tutorial_is_played_through_its_success_popup_without_a_pointer(Hands hands)
    {
        using var d = RoadDriver.Tutorial();
        var player = new Player(d, hands);
        var guide = d.Get<GameplayGuide>();
        Assert.True(d.RunUntil(() => d.Shown("RightHand"), 300));
        // The guide's state ends the pour, not an amount: the button is held until the guide moves
        // on from the right side, and the left side follows in the same way.
        Assert.True(player.PourUntil(left: false, () => guide.currentState != State.RightButton));
        Assert.True(d.RunUntil(() => d.Shown("LeftHand"), 300));
        Assert.True(player.PourUntil(left: true, () => guide.currentState != State.LeftButton));
        // The test button can be used only once the level allows a test, so both conditions are
        // awaited before the focus is expected on it.
        Assert.True(d.RunUntil(() => Gp.canTest && d.Shown("TestButton"), 1800));
        d.Step();
        Assert.Equal("TestButton", d.Engine.Ui.Focus.Focused?.Name);
        player.Confirm();
        Assert.True(d.RunUntil(() => Gp.screen2!.ActiveInHierarchy, 300));
        DropWanted(d, player);
        ClaimAndGoOn(d, player, nextLevel: 2);
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void A_numbered_level_is_poured_to_its_colour_tested_cured_and_claimed_without_a_pointer(Hands hands)
    {
        using var d = RoadDriver.Level(3);
        var player = new Player(d, hands);
        d.StepSeconds(1.2f); // the pipes slide in
        var left = Gp.potion[0].potionSpawner;
        var right = Gp.potion[1].potionSpawner;
        float share = SecondShare(Gp);
        // Shares out 110 drops by the second potion's part in the target. A share of 0.25 gives
        // 27.5, which MathF.Round takes to the even 28, leaving 82 for the first.
        int n2 = (int)MathF.Round(110 * share), n1 = 110 - n2;
        Assert.True(player.PourUntil(left: true, () => left.currIndex >= n1));
        Assert.True(player.PourUntil(left: false, () => right.currIndex >= n2));
        // The first pour may miss the colour, so up to eight tests are made, each miss followed by
        // a small correction.
        for (int attempt = 0; attempt < 8 && !Gp.IsPotionBlended; attempt++)
        {
            Assert.True(d.RunUntil(() => Gp.canTest, 900), "the pot never settled at its line");
            player.Confirm();
            d.Step(10);
            if (Gp.IsPotionBlended) break;
            // a miss: a few drops of the potion that is short
            int c1 = left.metaball.Count, c2 = right.metaball.Count;
            // Asks which potion would be short once three more drops are in. With a share of 0.25
            // and 83 and 27 drops, 113 * 0.25 rounds to 28, so the second is poured; with 82 and
            // 28 it already has enough and the first is poured.
            bool moreSecond = c2 < MathF.Round((c1 + c2 + 3) * share);
            // The goal is fixed before pouring starts. Worked out inside the condition, it would
            // move on with currIndex and could not be reached.
            int to = (moreSecond ? right : left).currIndex + 3;
            Assert.True(player.PourUntil(left: !moreSecond, () => (moreSecond ? right : left).currIndex >= to));
            d.StepSeconds(1f);
        }
        Assert.True(Gp.IsPotionBlended, "the colour was never matched");
        Assert.True(d.RunUntil(() => Gp.screen2!.ActiveInHierarchy, 300));
        DropWanted(d, player);
        ClaimAndGoOn(d, player, nextLevel: 4);
    }

    /// <summary>The share of the second potion in the level's target colour.</summary>
    private static float SecondShare(Gameplay gp)
    {
        var a = gp.potion[0].potionColor; var b = gp.potion[1].potionColor; var t = gp.requiredPotionMixture;
        var ab = new Vector3(b.r - a.r, b.g - a.g, b.b - a.b);
        // Projects the target onto the line from the first colour to the second. From (1, 0, 0) to
        // (0, 0, 1), a target of (0.75, 0, 0.25) gives 0.5 / 2 = 0.25. The clamp keeps a target
        // beyond either end within 0 to 1. The two colours must differ, since the divisor is their
        // squared distance.
        return Math.Clamp(Vector3.Dot(new Vector3(t.r - a.r, t.g - a.g, t.b - a.b), ab) / ab.LengthSquared(), 0f, 1f);
    }

    [Theory]
    [InlineData(Hands.Keys)]
    [InlineData(Hands.Pad)]
    public void Esc_or_B_and_Start_pause_a_level_and_the_focus_comes_back_to_where_it_was(Hands hands)
    {
        using var d = RoadDriver.Level(3);
        var player = new Player(d, hands);
        d.StepSeconds(1.2f);
        var focus = d.Engine.Ui.Focus;
        // the player takes the focus to the pause button's neighbour, the skip button
        d.PressKey(Key.Tab);
        while (focus.Focused?.Name != "SkipButton") d.PressKey(Key.Tab);
        // Opens the pause popup with the input each pair of hands has for it: Esc on the keys,
        // Start on the pad. B is tried separately further down.
        if (hands == Hands.Keys) d.PressKey(Key.Escape);
        else d.PressPad(PadButtons.Start);
        Assert.True(d.Shown("PausePopUp"));
        // the popup grows in: its buttons take the focus once they can be seen
        Assert.True(d.RunUntil(() => focus.Focused?.Name == "ResumeButton", 60));
        // While the popup is open, the level's own buttons behind it must be out of reach, or a
        // key could press something that the popup covers.
        Assert.True(d.Engine.Ui.Focus.Reachable().All(b => Under(b.Transform, d.Engine.Find("PausePopUp")!.Transform)));
        if (hands == Hands.Keys) player.Back();
        else d.PressPad(PadButtons.Start);
        Assert.True(d.RunUntil(() => !d.Shown("PausePopUp"), 120));
        d.Step();
        Assert.Equal("SkipButton", focus.Focused?.Name);
        // IsChosen marks a focus that the player moved. It is false while the focus merely rests
        // on a screen's default, as the menu test below checks.
        Assert.True(focus.IsChosen);
        // B is Esc: it opens the pause popup too, and confirming the default resumes
        player.Back();
        Assert.True(d.Shown("PausePopUp"));
        Assert.True(d.RunUntil(() => focus.Focused?.Name == "ResumeButton", 60));
        player.Confirm();
        Assert.True(d.RunUntil(() => !d.Shown("PausePopUp"), 120));
    }

    // ---- every button of every screen -------------------------------------------------------------------------

    /// <summary>Tabs round the screen once from the focused button; the buttons it visited, in order.</summary>
    private static List<string> TabAround(GameDriver d)
    {
        var focus = d.Engine.Ui.Focus;
        // The round ends when the focus is back on this very button, compared by reference, so two
        // buttons with the same name would not end it early.
        var first = focus.Focused;
        Assert.NotNull(first);
        var seen = new List<string> { first!.Name };
        // Forty presses are the limit. A focus that circles without coming back to its first
        // button ends in the exception below, which lists the names it visited.
        for (int i = 0; i < 40; i++)
        {
            d.PressKey(Key.Tab);
            if (focus.Focused == first) return seen;
            seen.Add(focus.Focused!.Name);
        }
        throw new InvalidOperationException("Tab never came round: " + string.Join(", ", seen));
    }

    /// <summary>The buttons a player sees under <paramref name="root"/>: active and pressable.</summary>
    private static IEnumerable<string> ButtonsUnder(GameObject root) =>
        root.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled && b.Interactable).Select(b => b.Name);

    /// <summary>
    /// These names are the cases of the switch in Open, which throws on a name it does not know, so
    /// a new screen has to be added in both places.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        "menu", "settings", "shop", "wheel", "coin offer", "rate", "ad card", "pause", "fail", "success", "success with the doubled reward",
        "skip", "consent", "menu guide",
    };

    /// <summary>Each screen's buttons, named; opening it as the game does.</summary>
    private static (GameDriver d, string root, string[] buttons, string @default) Open(string screen)
    {
        // The running driver is handed to the caller, who has to dispose it.
        GameDriver d;
        switch (screen)
        {
            case "menu":
                d = MenuRig.Menu(more: p => p.SetString(Constant.RateURL, "https://example.com/rate"));
                d.Kit().iconCached_Ads.Add(MenuRig.Promotion("Spell Sprouts"));
                d.StepSeconds(Menu.OfferRingSeconds + 1f); // the timed offer's claim button
                // the drained ring showed an advertisement: closed on the keys once it may be
                Assert.True(d.RunUntil(() => d.Engine.Ads!.HoldsInput, 300));
                Assert.True(d.RunUntil(() => d.Shown("AdCloseButton"), 600));
                d.PressKey(Key.Escape);
                d.Step();
                // The advertisement has to give the input back first, or the focus would be tested
                // on it and not on the menu.
                Assert.False(d.Engine.Ads!.HoldsInput);
                return (d, "MenuPanel", new[] { "SettingsButton", "PlayButton", "ShareButton", "MoreGamesButton", "SocialButton", "RateButton", "NativeAdButton", "NewGameButton", "ShopButton", "WheelButton", "CoinOfferButton", "RewardClaimButton" }, "PlayButton");
            case "settings":
                d = MenuRig.Menu();
                // The result of the press is not checked here: if the popup stays closed, the
                // caller finds none of its buttons active and fails.
                d.PressButton("SettingsButton");
                return (d, "SettingsPopUp", new[] { "SettingsCloseButton", "SoundToggle", "VibrationToggle", "ColourCodesToggle", "SharePictureButton" }, "SoundToggle");
            case "shop":
                d = MenuRig.Menu();
                d.PressButton("ShopButton");
                d.StepSeconds(1f);
                d.PressButton("NextPotButton");
                return (d, "ShopScreen", new[] { "ShopCloseButton", "PreviousPotButton", "NextPotButton", "BuyButton" }, "BuyButton");
            case "wheel":
                d = MenuRig.Menu();
                d.PressButton("WheelButton");
                return (d, "SpinWheelScreen", new[] { "WheelCloseButton", "SpinButton" }, "SpinButton");
            case "coin offer":
                d = MenuRig.Menu();
                d.PressButton("CoinOfferButton");
                return (d, "GetMoreCoin", new[] { "CoinOfferCloseButton", "CoinOfferWatchButton" }, "CoinOfferWatchButton");
            case "rate":
                d = MenuRig.Menu(more: p => p.SetString(Constant.RateURL, "https://example.com/rate"));
                d.PressButton("RateButton");
                return (d, "RatePopUp", new[] { "CloseButton", "Star1", "Star2", "Star3", "Star4", "Star5", "LaterButton" }, "LaterButton");
            case "ad card":
                d = MenuRig.Menu();
                // A rewarded video takes time to become ready, and the watch button needs one to
                // show, so the test waits for it before opening the offer.
                Assert.True(d.RunUntil(() => AdsManager.AdsM!.HasRewardedVideo(), 900));
                d.PressButton("CoinOfferButton");
                d.StepSeconds(1.2f);
                Assert.True(d.PressButton("CoinOfferWatchButton"));
                Assert.True(d.RunUntil(() => d.Shown("AdCloseButton"), 600));
                return (d, "AdCard", new[] { "AdCloseButton" }, "AdCloseButton");
            case "pause":
                d = RoadDriver.Level(3);
                d.PressButton("PauseButton");
                return (d, "PausePopUp", new[] { "SoundToggle", "VibrationToggle", "ColourCodesToggle", "HomeButton", "RestartButton", "ResumeButton" }, "ResumeButton");
            case "fail":
                d = RoadDriver.Level(3);
                // The popup is switched on directly, since only its buttons matter here and not
                // the way a level is lost.
                UiManager.instane!.failPopUp!.SetActive(true);
                return (d, "FailPopUp", new[] { "HomeButton", "RestartButton", "NextButton" }, "RestartButton");
            case "success":
                d = RoadDriver.Level(3);
                // Set before the popup opens, because the reward is worked out from this value.
                Gp.colorDifference = 98;
                UiManager.instane!.successPopUp!.GameObject.SetActive(true);
                return (d, "SuccessPopUp", new[] { "ClaimButton" }, "ClaimButton");
            case "success with the doubled reward":
                d = MenuRig.Menu(level: true);
                // The video must be ready before the popup opens. The popup then offers the
                // doubled reward and a refusal where it would otherwise show the claim button.
                Assert.True(d.RunUntil(() => AdsManager.AdsM!.HasRewardedVideo(), 900));
                Gp.colorDifference = 98;
                UiManager.instane!.successPopUp!.GameObject.SetActive(true);
                return (d, "SuccessPopUp", new[] { "DoubleRewardButton", "NoThanksButton" }, "DoubleRewardButton");
            case "skip":
                d = RoadDriver.Level(3);
                d.PressButton("SkipButton");
                return (d, "LevelSkipPopUp", new[] { "CloseButton", "WatchButton" }, "WatchButton");
            case "consent":
                d = RoadDriver.Start(SceneCatalog.Splash);
                // The accept button appears about a second after the popup, so the screen is
                // complete only once it is shown.
                Assert.True(d.RunUntil(() => d.Shown("AcceptButton"), 900));
                return (d, "ConsentPopUp", new[] { "PrivacyPolicyButton", "AcceptButton" }, "AcceptButton");
            case "menu guide":
                d = RoadDriver.Start(SceneCatalog.Main, p => RoadDriver.Veteran(p, 2));
                d.Step(2);
                return (d, "MenuGuide", new[] { "GuideNextButton" }, "GuideNextButton");
            default: throw new ArgumentException(screen);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_reaches_every_button_of_the_screen_and_only_its_own_starting_on_its_default(string screen)
    {
        var (d, rootName, buttons, @default) = Open(screen);
        // A variable from a deconstruction cannot be declared with using, so this second name is
        // what disposes the driver at the end of the test.
        using var _d = d;
        d.StepSeconds(1.2f); // the popup has grown in
        var root = d.Engine.Find(rootName)!;
        // Both lists are sorted, so the order does not matter, but a missing, extra or doubled
        // name fails. This check comes first to show that the screen itself is as expected before
        // the focus is judged.
        Assert.Equal(buttons.Order(), ButtonsUnder(root).Order());
        // the first Tab shows the focus (unless a key was used already), on the screen's default
        if (!d.Engine.Ui.Focus.ShowsRing) d.PressKey(Key.Tab);
        Assert.Equal(@default, d.Engine.Ui.Focus.Focused?.Name);
        var seen = TabAround(d);
        Assert.Equal(buttons.Order(), seen.Order());
        // Tab shows only the stops on its own round; this also covers buttons that the focus could
        // reach in another way.
        Assert.All(d.Engine.Ui.Focus.Reachable(), b => Assert.True(Under(b.Transform, root.Transform), b.Name + " is outside " + rootName));
        Assert.NotNull(FocusRing.Of(d.Engine)?.Shown);
    }

    [Fact]
    public void The_doubled_reward_is_declined_on_the_keys_and_the_claim_that_takes_its_place_gets_the_focus()
    {
        using var d = MenuRig.Menu(level: true);
        Assert.True(d.RunUntil(() => AdsManager.AdsM!.HasRewardedVideo(), 900));
        Gp.colorDifference = 98;
        UiManager.instane!.successPopUp!.GameObject.SetActive(true);
        var focus = d.Engine.Ui.Focus;
        d.PressKey(Key.Tab);
        Assert.True(d.RunUntil(() => focus.Focused?.Name == "DoubleRewardButton", 60));
        d.PressKey(Key.Down);
        // Moving down leads from the offer to the refusal, so the doubled reward can be declined
        // without Tab.
        Assert.Equal("NoThanksButton", focus.Focused?.Name);
        d.PressKey(Key.Enter);
        Assert.True(d.RunUntil(() => focus.Focused?.Name == "ClaimButton", 120));
        int coins = d.Prefs.GetInt(Constant.TotalCoin, 0);
        d.PressKey(Key.Space);
        // The plain reward is paid and not the doubled one: 98 * 10 - 900 = 80 coins. The
        // condition asks for the exact total, so a sum that never equals it runs into the frame
        // limit and fails.
        Assert.True(d.RunUntil(() => d.Prefs.GetInt(Constant.TotalCoin, 0) == coins + 98 * 10 - 900, 600));
    }

    [Fact]
    public void A_popup_opened_on_the_keys_takes_the_focus_and_gives_it_back_to_its_button_when_it_closes()
    {
        using var d = MenuRig.Menu();
        var focus = d.Engine.Ui.Focus;
        d.StepSeconds(1f);
        d.PressKey(Key.Tab);
        Assert.Equal("PlayButton", focus.Focused?.Name);
        // The first Tab only reveals the default focus and does not move it, so it does not count
        // as the player's choice.
        Assert.False(focus.IsChosen);
        d.PressKey(Key.Down);
        d.PressKey(Key.Down);
        while (focus.Focused?.Name != "ShopButton") d.PressKey(Key.Tab);
        // An arrow key goes to the neighbouring button, so the focus reaches the wheel by
        // direction and not by the order of Tab.
        d.PressKey(Key.Right);
        Assert.Equal("WheelButton", focus.Focused?.Name);
        d.PressKey(Key.Enter);
        Assert.True(d.Shown("SpinWheelScreen"));
        d.Step();
        Assert.Equal("SpinButton", focus.Focused?.Name);
        d.PressKey(Key.Escape);
        Assert.True(d.RunUntil(() => !d.Shown("SpinWheelScreen"), 120));
        // The focus is read one step after the popup has gone, which gives it a frame to return to
        // the button that opened it.
        d.Step();
        Assert.Equal("WheelButton", focus.Focused?.Name);
        // Space presses the focused button, not the play button its binding belongs to
        d.PressKey(Key.Space);
        Assert.True(d.Shown("SpinWheelScreen"));
        // The menu is still shown, so Space did not start a level as the play button would have.
        Assert.True(d.Shown("MenuPanel"));
    }
}
