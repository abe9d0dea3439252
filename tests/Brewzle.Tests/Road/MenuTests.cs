/*
 * Drives the main menu and the keyboard through a GameDriver, checking screens, sounds, saved
 * flags and the recorded calls to system services. Menu starts most tests on the menu at level 3,
 * with a hook for changing prefs before the scene opens; the tests of keys inside a level start
 * from RoadDriver.Level instead. Popups and toasts run on game time, so the tests step the clock
 * between an input and its check, often just short of and just past the moment of change.
 */
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>The main menu's buttons, the restart flag, and the Esc key.</summary>
[Collection("Game")]
public class MenuTests
{
    private const string Link = "https://play.google.com/store/apps/details?id=com.tessaroo.brewzle";

    /// <summary>
    /// The extra prefs are applied after Veteran's, so a caller can override the level, and before
    /// the scene starts, so the scene sees them. The two steps let the menu settle. The caller owns
    /// the driver and disposes it.
    /// </summary>
    private static GameDriver Menu(Action<IPrefs>? more = null, SystemServices? services = null)
    {
        var d = RoadDriver.Start(1, p => { RoadDriver.Veteran(p, 3); more?.Invoke(p); }, services: services);
        d.Step(2);
        return d;
    }

    [Fact]
    public void Play_leaves_the_menu_for_the_level()
    {
        using var d = Menu();
        Assert.True(d.Shown("MenuPanel"));
        Assert.True(d.Shown("MainScreen"));
        Assert.False(d.Shown("GamePlay"));
        Assert.False(d.Shown("GamePlayPanel"));
        Assert.True(d.PressButton("PlayButton"));
        Assert.False(d.Shown("MenuPanel"));
        Assert.False(d.Shown("MainScreen"));
        Assert.True(d.Shown("GamePlay"));
        Assert.True(d.Shown("GamePlayPanel"));
        Assert.Contains("Click", d.Clips());
        // The level number and its ribbon are read only after a step, which gives the newly shown
        // level a frame to run.
        d.Step();
        Assert.Equal(3, Gameplay.instance!.levelNumber);
        Assert.Equal("Level 3", d.Engine.Find("LevelRibbon")!.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void The_menu_pot_keeps_bubbling_after_every_drop_of_its_small_pool_is_out()
    {
        using var d = Menu();
        var bubbler = d.Engine.Find("MenuBubbleSpawner")!.GetComponent<Rillo.Rillo_Spawner>()!;
        int released = 0;
        bubbler.OnSpawnerEmitingParticle.AddListener((_, _) => released++);
        // 14 drops, one every 0.45 s: the pool is out after about 6 s
        d.StepSeconds(20f);
        int late = released;
        // At one drop every 0.45 s, 20 s give about 44 bubbles, far more than the pool of 14, so
        // drops must have been used again. The next 5 s should add about 11, and the range of 8 to
        // 14 leaves room for timing. A pot that had run dry would add none.
        d.StepSeconds(5f);
        Assert.True(late > bubbler.WaterDropsObjects.Length, $"{late} bubbles in 20 s from a pool of {bubbler.WaterDropsObjects.Length}");
        Assert.InRange(released - late, 8, 14);
    }

    [Fact]
    public void The_menu_pot_pushes_its_look_into_a_rig_of_its_own_and_leaves_the_levels_as_it_was()
    {
        using var d = Menu();
        var bubbler = d.Engine.Find("MenuBubbleSpawner")!.GetComponent<Rillo.Rillo_Spawner>()!;
        d.StepSeconds(3f); // bubbles are out, each pushing the menu's look
        // Both rigs use the same object names, and Find returns the one of the screen being shown.
        // The menu's quad and camera must therefore be fetched before Play is pressed, and the
        // level's after it.
        var menuQuad = d.Engine.Find("EffectQuad")!.GetComponent<QuadRenderer>()!;
        var menuCamera = d.Engine.Find("1-EffectCamera")!.GetComponent<Camera>()!;
        Assert.Same(bubbler.WaterMaterial, menuQuad.Material);
        Assert.Equal(1, menuQuad.SortingOrder);
        Assert.Equal(0.42f, menuQuad.Material!.GetFloat("_botmcut"));
        // The camera clears to the stroke colour with its alpha forced to 0.
        Assert.Equal(new Colour(bubbler.StrokeColor.r, bubbler.StrokeColor.g, bubbler.StrokeColor.b, 0f), menuCamera.BackgroundColor);

        Assert.True(d.PressButton("PlayButton"));
        d.Step();
        var levelQuad = d.Engine.Find("EffectQuad")!.GetComponent<QuadRenderer>()!;
        var levelCamera = d.Engine.Find("1-EffectCamera")!.GetComponent<Camera>()!;
        Assert.NotSame(menuQuad, levelQuad);
        Assert.NotSame(menuCamera, levelCamera);
        Assert.Equal(0, levelQuad.SortingOrder);
        // The menu's pot sets this value on its own material. Were the material shared, the value
        // would turn up here as well.
        Assert.False(levelQuad.Material!.HasFloat("_botmcut"));
        Assert.Equal(Colour.Clear, levelCamera.BackgroundColor);
        var spawner = Gameplay.instance!.potion[0].potionSpawner;
        Assert.Same(levelQuad.Material, spawner.WaterMaterial);
        Assert.Equal(new Colour(0, 0, 0, 0), spawner.StrokeColor);
        // Only the shown screen's rig draws: the menu's is off with the menu.
        Assert.False(menuQuad.GameObject.ActiveInHierarchy);
        Assert.False(menuCamera.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// With flag 1 the Menu helper lands on the level instead of the menu. Either way the flag must
    /// read 0 afterwards, or the next start would skip the menu again.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_restart_flag_opens_the_main_scene_on_the_level_and_is_spent(int flag, bool level)
    {
        using var d = Menu(p => p.SetInt("Restart", flag));
        Assert.Equal(level, d.Shown("GamePlay"));
        Assert.Equal(!level, d.Shown("MenuPanel"));
        Assert.Equal(0, d.Prefs.GetInt("Restart"));
        if (level) Assert.Equal("Level 3", d.Engine.Find("LevelRibbon")!.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void More_games_and_the_social_page_open_their_links()
    {
        using var d = Menu();
        // The driver's default services are recorders, so the links are noted and no browser
        // opens.
        var links = (RecordingLinkOpener)d.Services.Links;
        Assert.True(d.PressButton("MoreGamesButton"));
        Assert.True(d.PressButton("SocialButton"));
        Assert.Equal(new[] { Constant.AndroidMoreGame, Constant.SocialPageLink }, links.Opened);
        Assert.Equal(2, d.Clips().Count(c => c == "Click"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(Link)]
    public void Share_shares_the_stored_rate_link_and_without_one_says_there_is_nothing_to_share(string? url)
    {
        // A null url leaves RateURL unset instead of storing an empty string.
        using var d = Menu(p => { if (url != null) p.SetString("RateURL", url); });
        Assert.True(d.PressButton("ShareButton"));
        var requests = ((RecordingShareSheet)d.Services.Share).Requests;
        if (url == null) Assert.Empty(requests);
        else Assert.Equal(new[] { new ShareRequest(url, null, null) }, requests);
        Assert.DoesNotContain("Click", d.Clips());
        // With a link, no toast is expected: the recording sheet only notes the request, and the
        // card belongs to the desktop sheet.
        Assert.Equal(url == null ? UiManager.NothingToShareTitle : null, Brewzle.Game.Scenes.Toast.instance!.Shown);
    }

    [Fact]
    public void The_desktop_share_sheet_copies_the_text_and_shows_the_player_a_card_of_what_was_shared_for_four_seconds()
    {
        var clipboard = new RecordingClipboard();
        // The real desktop sheet is used here with recorders around it. It shares one clipboard
        // with the services, so the test can read back what the sheet copied.
        var services = new SystemServices
        {
            Links = new RecordingLinkOpener(),
            Share = new DesktopShareSheet(clipboard, new Log()),
            Vibrator = new RecordingVibrator(),
            Clipboard = clipboard,
        };
        const string longLink = Link + "&referrer=utm_source%3Dshare%26utm_medium%3Dmenu";
        using var d = Menu(p => p.SetString("RateURL", longLink), services);
        Assert.True(d.PressButton("ShareButton"));
        Assert.Equal(longLink, clipboard.Text);
        Assert.True(d.Shown("Toast"));
        var card = (RectTransform)d.Engine.Find("Toast")!.Transform;
        var body = d.Engine.Find("Toast")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(longLink, body.Value);
        d.Step(30); // popped in

        // Sized to its lines: each text's box holds its laid-out lines, inside the card, and the card is no wider
        // than its widest line needs.
        var corners = new System.Numerics.Vector3[4];
        // The checks below take index 0 as the corner with the smallest x and y, and index 2 as
        // the one with the largest.
        card.GetWorldCorners(corners);
        float right = 0f;
        foreach (var t in card.GameObject.GetComponentsInChildren<Text>())
        {
            var box = t.RectTransform.Size;
            // Measured at the box's own width, so the height includes the lines that wrapping
            // adds.
            var laid = d.Engine.Rendering.MeasureText(t.Value, t.FontSize, box.X, t.Wrap, t.Bold);
            Assert.True(laid.X <= box.X && laid.Y <= box.Y, $"{t.Name}: {laid} laid out in a box of {box}");
            var tc = new System.Numerics.Vector3[4];
            t.RectTransform.GetWorldCorners(tc);
            Assert.True(tc[0].X >= corners[0].X && tc[0].Y >= corners[0].Y && tc[2].X <= corners[2].X && tc[2].Y <= corners[2].Y, $"{t.Name} reaches out of the card");
            // Tracks where the widest laid-out line ends, not where its box ends, since a box may
            // be wider than its text.
            right = MathF.Max(right, tc[0].X + laid.X);
        }
        // The card's edge must lie 30 to 70 units past the widest line: a line ending at x = 500
        // needs an edge between 530 and 570. A card of fixed width would fail with a short text.
        Assert.InRange(corners[2].X - right, 30f, 70f);
        Assert.True(card.Size.Y < 400f, $"a card {card.Size.Y} high for a title and a link");

        // The 30 steps above already count towards the four seconds, so 3.4 s more stays just
        // short of the end and another 0.5 s passes it.
        d.StepSeconds(3.4f);
        Assert.True(d.Shown("Toast"));
        d.StepSeconds(0.5f);
        Assert.False(d.Shown("Toast"));
    }

    [Fact]
    public void A_toast_replaces_the_one_it_finds_and_its_badge_tells_done_from_not_done()
    {
        using var d = Menu();
        Brewzle.Game.Scenes.Toast.Say(d.Engine, "No video right now");
        d.Step();
        var toast = Brewzle.Game.Scenes.Toast.instance!;
        Assert.Equal("No video right now", toast.Shown);
        // The object keeps the name Check whatever it shows; only its sprite changes, to the close
        // icon for Say and the check icon for Show.
        var icon = d.Engine.Find("Toast")!.Transform.Find("Badge")!.Find("Check")!.GameObject.GetComponent<Image>()!;
        Assert.Equal(Brewzle.Game.Art.ArtNames.IconClose, icon.Sprite!.Name);
        d.StepSeconds(2f);
        toast.Show("Saved", "all of it");
        Assert.Equal(Brewzle.Game.Art.ArtNames.IconCheck, icon.Sprite!.Name);
        // Counted from the second toast, 2 s after the first. Still showing now means that Show
        // started the time afresh, since the first toast's time would have run out.
        d.StepSeconds(Brewzle.Game.Scenes.Toast.ShowSeconds - 0.1f);
        Assert.Equal("Saved", toast.Shown);
        d.StepSeconds(0.5f);
        Assert.Null(toast.Shown);
    }

    /// <summary>
    /// The text is trimmed, the folder is dropped from the picture's path, and a line break joins
    /// the two only when both are present. The request's middle argument appears in none of the
    /// results.
    /// </summary>
    [Theory]
    [InlineData("Brewzle " + Link, "/tmp/brewzle/shared img.png", "Brewzle " + Link + "\nWith the picture \u201Cshared img.png\u201D")]
    [InlineData(null, "/tmp/brewzle/shared img.png", "With the picture \u201Cshared img.png\u201D")]
    [InlineData("  " + Link + " ", null, Link)]
    public void The_share_card_shows_the_text_and_names_a_picture_by_its_file_alone(string? text, string? file, string shown) =>
        Assert.Equal(shown, Brewzle.Game.Scenes.ShareToast.BodyOf(new ShareRequest(text, "Tessaroo", file)));

    [Fact]
    public void Esc_pauses_a_level_and_closes_the_pause_popup_again()
    {
        using var d = RoadDriver.Level(3);
        d.PressKey(Key.Escape);
        Assert.True(d.Shown("PausePopUp"));
        // Lets the popup finish opening before the second press; the 1.05 s after that covers its
        // closing animation.
        d.StepSeconds(0.5f);
        d.PressKey(Key.Escape);
        d.StepSeconds(1.05f);
        Assert.False(d.Shown("PausePopUp"));
        Assert.True(Gameplay.instance!.canDo);
    }

    [Fact]
    public void Esc_closes_the_topmost_popup_rather_than_pausing_and_leaves_the_fail_popup_to_be_answered()
    {
        using var d = RoadDriver.Level(3);
        // The skip popup closes in answer to Esc and the same press must not open the pause popup
        // as well.
        Assert.True(d.PressButton("SkipButton"));
        d.StepSeconds(0.5f);
        d.PressKey(Key.Escape);
        d.StepSeconds(1.05f);
        Assert.False(d.Shown("LevelSkipPopUp"));
        Assert.False(d.Shown("PausePopUp"));

        UiManager.instane!.failPopUp!.SetActive(true);
        d.StepSeconds(0.5f);
        d.PressKey(Key.Escape);
        d.StepSeconds(1.05f);
        // Esc leaves this popup alone: the player has to choose one of its buttons, each of which
        // decides what is stored.
        Assert.True(d.Shown("FailPopUp"));
        Assert.False(d.Shown("PausePopUp"));
    }

    [Fact]
    public void Keys_never_act_under_a_popup_and_a_pour_key_held_when_the_pause_opens_stops_the_pour()
    {
        using var d = RoadDriver.Level(3);
        var gp = Gameplay.instance!;
        var left = gp.potion[0].potionSpawner;
        var right = gp.potion[1].potionSpawner;
        d.StepSeconds(1.5f); // the pipes are over the pot
        // SetKey holds the key down until it is released, unlike PressKey, so the pour is still
        // being asked for when the pause opens.
        d.Engine.Input.SetKey(Key.Left, true);
        d.StepSeconds(0.3f);
        Assert.True(left.currIndex > 0);
        d.PressKey(Key.Escape);
        d.Step();
        // Read one step after Esc, so a drop let out in the frame of the press itself does not
        // count as pouring under the popup.
        int atPause = left.currIndex;
        d.StepSeconds(0.5f);
        Assert.True(d.Shown("PausePopUp"));
        Assert.Equal(atPause, left.currIndex);
        // Released before the other keys are tried, so that each is tested alone.
        d.Engine.Input.SetKey(Key.Left, false);
        d.Step();

        // Taken as a base, because only buzzers heard after this point would show that a key had
        // tried a test.
        int buzzers = d.Clips().Count(c => c == "Buzzer");
        foreach (var key in new[] { Key.Right, Key.D, Key.Left, Key.T, Key.Enter, Key.Down })
        {
            d.Engine.Input.SetKey(key, true);
            d.StepSeconds(0.2f);
            d.Engine.Input.SetKey(key, false);
            d.Step();
        }
        Assert.Equal(atPause, left.currIndex);
        Assert.Equal(0, right.currIndex);
        Assert.Equal(buzzers, d.Clips().Count(c => c == "Buzzer")); // no test was tried

        // Closed again, the keys pour.
        d.PressKey(Key.Escape);
        d.StepSeconds(1.1f);
        Assert.False(d.Shown("PausePopUp"));
        d.Engine.Input.SetKey(Key.Right, true);
        d.StepSeconds(0.3f);
        // The right side had let out nothing until now, so any count above 0 comes from this key
        // press.
        Assert.True(right.currIndex > 0);
    }

    /// <summary>
    /// Level 5 with a rate link brings up the rating popup and level 2 the guide, so both kinds of
    /// cover over the play button are tried.
    /// </summary>
    [Theory]
    [InlineData(5, "RatePopUp")]
    [InlineData(2, "MenuGuide")]
    public void The_play_keys_do_not_reach_the_play_button_behind_a_popup_on_the_menu(int level, string popup)
    {
        using var d = Menu(p => { p.SetInt("LevelNumber", level); p.SetString("RateURL", Link); });
        Assert.True(d.Shown(popup));
        d.PressKey(Key.Enter);
        d.PressKey(Key.Space);
        d.Step();
        Assert.True(d.Shown("MenuPanel"));
        Assert.False(d.Shown("GamePlay"));
    }

    [Fact]
    public void Esc_on_the_menu_closes_the_rating_popup_and_otherwise_opens_nothing()
    {
        using var d = Menu(p => { p.SetInt("LevelNumber", 5); p.SetString("RateURL", Link); });
        Assert.True(d.Shown("RatePopUp"));
        d.PressKey(Key.Escape);
        d.StepSeconds(1.05f);
        Assert.False(d.Shown("RatePopUp"));
        // With no popup left to close, Esc must not fall back to pausing, as it does inside a
        // level.
        d.PressKey(Key.Escape);
        d.Step();
        Assert.False(d.Shown("PausePopUp"));
        Assert.True(d.Shown("MenuPanel"));
    }
}
