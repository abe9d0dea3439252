/*
 * Checks how promotions move from the kit's iconCached_Ads list into the SetNativeAd slots, what
 * is recorded on the way, and which store pages a press opens. A test starts the menu, adds to the
 * cache, and steps frames, because a waiting slot takes its promotion during a step. It then reads
 * back the slot's fields, the JSON-lines logs in the persistent data folder, and the links kept by
 * RecordingLinkOpener. The logs are read afresh on each call, so a count covers everything written
 * since the driver started.
 */
using System.Text.Json;
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Progression;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;
using NimoKit;

namespace Brewzle.Tests.Promo;

/// <summary>The promotion slots and the new-game button: the kit's cached promotions on screen, their reports and their store pages.</summary>
[Collection("Game")]
public class PromotionTests
{
    /// <summary>
    /// Reads the log again on each call, so a test can compare counts before and after a step. A
    /// log that does not exist yet counts as no records, which lets a test assert that nothing was
    /// sent. Clone detaches each element from the JsonDocument it was parsed from.
    /// </summary>
    private static IReadOnlyList<JsonElement> Records(GameDriver d, string file)
    {
        var path = Path.Combine(d.Engine.App.PersistentDataPath, "analytics", file);
        if (!File.Exists(path)) return Array.Empty<JsonElement>();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Keeps the order of the file, so a test can also check which event came first.
    /// </summary>
    private static IReadOnlyList<JsonElement> Attribution(GameDriver d, string evt) =>
        Records(d, "attribution.jsonl").Where(r => r.GetProperty("event").GetString() == evt).ToList();

    /// <summary>
    /// The parameter values must be strings, since GetString throws on a number. Comparing the
    /// whole dictionary makes an extra or missing parameter fail the test, while their order does
    /// not matter.
    /// </summary>
    private static Dictionary<string, string> Params(JsonElement r) =>
        r.GetProperty("params").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);

    /// <summary>The menu with the cloud service ready, so its events are written.</summary>
    private static GameDriver Menu(bool editor = false)
    {
        // Wait returns false when the 30 seconds run out, so a service that never becomes ready
        // fails here and not later as a puzzling missing record.
        var d = MenuRig.Menu(editor: editor);
        Assert.True(d.Get<InitCloudServices>().Check!.Wait(TimeSpan.FromSeconds(30)));
        return d;
    }

    /// <summary>
    /// Looks the slot up by the name of its object; SlotOf looks it up by screen name instead.
    /// </summary>
    private static SetNativeAd Slot(GameDriver d, string name) => d.Engine.Find(name)!.GetComponent<SetNativeAd>()!;

    [Fact]
    public void A_slot_fills_once_with_a_cached_promotion_reports_it_with_blanks_as_underscores_and_records_its_impression()
    {
        using var d = Menu();
        var kit = d.Kit();
        var slot = Slot(d, "NativeAdMenu");
        // With nothing cached the slot waits and its button stays hidden.
        Assert.True(slot.IsWaiting);
        Assert.False(d.Shown("NativeAdButton"));
        kit.iconCached_Ads.Add(MenuRig.Promotion("Spell Sprouts"));
        kit.iconCached_Ads.Add(MenuRig.Promotion("Goblin Gears"));
        // Both promotions are cached before this frame, so the slot has a choice: it must take the
        // first in the list and leave the second.
        d.Step();

        Assert.True(d.Shown("NativeAdButton"));
        Assert.Equal("Spell Sprouts", slot.productName!.Value);
        Assert.Equal(MenuRig.StoreLink("Spell Sprouts"), slot.productLink);
        Assert.Equal("promo Spell Sprouts", slot.productIcon!.Sprite!.Texture.Name);
        d.Step(30);
        Assert.Equal("Goblin Gears", Assert.Single(kit.iconCached_Ads).label); // one promotion taken, however long it shows
        // The promotion's label becomes the parameter's name, with its space turned into an
        // underscore: "Spell Sprouts" is looked up as "Spell_Sprouts".
        var native = Assert.Single(Records(d, "cloud.jsonl"), r => r.GetProperty("event").GetString() == "Native");
        Assert.Equal("Show", native.GetProperty("params").GetProperty("Spell_Sprouts").GetString());
        var impression = Assert.Single(Attribution(d, "impression"));
        Assert.Equal(MenuRig.AppId("Spell Sprouts"), impression.GetProperty("app").GetString());
        Assert.Equal("Native", impression.GetProperty("campaign").GetString());
        Assert.Equal(new Dictionary<string, string> { ["sub1"] = "MainMenu", ["custom_param"] = "val2" }, Params(impression));
    }

    /// <summary>
    /// Inactive objects are included because the success popup's slot is needed before its popup
    /// has been shown. Single throws unless exactly one slot carries the screen name.
    /// </summary>
    private static SetNativeAd SlotOf(GameDriver d, string screenName) =>
        d.Engine.FindObjectsOfType<SetNativeAd>(includeInactive: true).Single(s => s.screenName == screenName);

    [Fact]
    public void Two_slots_never_show_the_same_promotion_and_a_slot_hidden_while_it_waits_takes_nothing()
    {
        using var d = Menu();
        var kit = d.Kit();
        var menuSlot = SlotOf(d, Brewzle.Game.Scenes.Menu.ScreenName);
        var successSlot = SlotOf(d, SuccessPopUpBuilder.ScreenName);
        Assert.True(menuSlot.IsWaiting);
        // The menu goes for the level: its slot stops waiting, and takes nothing while it is hidden.
        Assert.True(d.PressButton("PlayButton"));
        // The menu's slot has given up its wait by the end of this frame, before anything is
        // cached below.
        d.Step();
        Assert.False(menuSlot.IsWaiting);
        kit.iconCached_Ads.Add(MenuRig.Promotion("Broom Dash"));
        d.Step(10);
        // Ten frames pass with one promotion cached and no visible slot waiting, so it must still
        // be there.
        Assert.Single(kit.iconCached_Ads);

        // The success popup's slot takes it; one more cached, the menu's slot takes that one when it shows again.
        Gameplay.instance!.colorDifference = 100;
        // Showing the popup is what starts its slot waiting; the promotion is taken in the step
        // that follows.
        UiManager.instane!.successPopUp!.GameObject.SetActive(true);
        d.Step();
        Assert.Equal("Broom Dash", successSlot.productName!.Value);
        Assert.Empty(kit.iconCached_Ads);
        kit.iconCached_Ads.Add(MenuRig.Promotion("Goblin Gears"));
        d.Step(5);
        Assert.Single(kit.iconCached_Ads); // the success popup's slot is full: it waits for nothing
        UiManager.instane.MenuScreen(true);
        d.Step();
        Assert.Equal("Goblin Gears", menuSlot.productName!.Value);
        Assert.Empty(kit.iconCached_Ads);
        // Two impressions in the order the slots were filled: the popup's first, then the menu's.
        // None was recorded for the time the menu was hidden.
        Assert.Equal(new[] { "LevelComplete", "MainMenu" }, Attribution(d, "impression").Select(r => Params(r)["sub1"]));
    }

    [Fact]
    public void A_tap_opens_the_store_page_through_the_attribution_service_on_the_next_frame_and_the_slot_takes_the_next_promotion()
    {
        using var d = Menu();
        var kit = d.Kit();
        // The cast gives access to the list of links the game asked to open.
        var links = (RecordingLinkOpener)d.Services.Links;
        kit.iconCached_Ads.Add(MenuRig.Promotion("Spell Sprouts"));
        // The first promotion must be on the slot before the second is cached, so that the second
        // is still waiting in the cache when the tap frees the slot.
        d.Step();
        kit.iconCached_Ads.Add(MenuRig.Promotion("Goblin Gears"));
        var slot = SlotOf(d, Brewzle.Game.Scenes.Menu.ScreenName);
        // Read only after the slot has filled, while the button is on screen; Value throws if
        // there is no centre to give.
        var centre = d.UiCentre("NativeAdButton")!.Value;
        d.PointerDownAtCanvas(centre);
        // Press and release fall in separate frames, and the tap is handled in the step after the
        // release.
        d.Step();
        d.PointerUp();
        d.Step(); // the tap
        var open = Assert.Single(Attribution(d, "openStore"));
        Assert.Equal(MenuRig.AppId("Spell Sprouts"), open.GetProperty("app").GetString());
        Assert.Equal("Native", open.GetProperty("campaign").GetString());
        Assert.Equal(new Dictionary<string, string> { ["sub1"] = "MainMenu", ["custom_para"] = "Native" }, Params(open));
        Assert.Empty(links.Opened); // the answer comes on the next frame
        Assert.Equal("Goblin Gears", slot.productName!.Value); // the next promotion at once
        d.Step();
        Assert.Equal(new[] { MenuRig.StoreLink("Spell Sprouts") }, links.Opened);
        // One impression for the promotion that was tapped and one for the promotion that replaced
        // it.
        Assert.Equal(2, Attribution(d, "impression").Count);
    }

    [Fact]
    public void A_double_tap_on_a_slot_waits_for_one_promotion_and_records_one_impression()
    {
        using var d = Menu();
        var kit = d.Kit();
        kit.iconCached_Ads.Add(MenuRig.Promotion("Spell Sprouts"));
        d.Step();
        var slot = SlotOf(d, Brewzle.Game.Scenes.Menu.ScreenName);
        // Two taps while the cache is empty: each asks for the store, one wait for the next promotion.
        Assert.True(d.PressButton("NativeAdButton"));
        // No frame is stepped between the presses, so the second arrives while the wait begun by
        // the first is still open.
        Assert.True(d.PressButton("NativeAdButton"));
        Assert.Equal(2, Attribution(d, "openStore").Count);
        Assert.True(slot.IsWaiting);
        kit.iconCached_Ads.Add(MenuRig.Promotion("Goblin Gears"));
        kit.iconCached_Ads.Add(MenuRig.Promotion("Broom Dash"));
        // Five frames and two cached promotions give a second wait, had one been started, the
        // chance to take "Broom Dash" as well.
        d.Step(5);
        Assert.Equal("Goblin Gears", slot.productName!.Value);
        Assert.Equal("Broom Dash", Assert.Single(kit.iconCached_Ads).label);
        Assert.Equal(2, Attribution(d, "impression").Count); // the first promotion and the next: not one more
        Assert.False(slot.IsWaiting);
    }

    [Fact]
    public void Inside_the_authoring_tool_the_empty_slot_shows_as_a_placeholder()
    {
        using var d = Menu(editor: true);
        // Nothing was cached and no frame stepped here, so the button's visibility cannot come
        // from a promotion; outside the editor the same state hides it.
        Assert.True(d.Shown("NativeAdButton"));
        Assert.Equal("", SlotOf(d, Brewzle.Game.Scenes.Menu.ScreenName).productName!.Value);
    }

    [Theory]
    [InlineData("a game to promote")]
    [InlineData("no game in the kit's list")]
    [InlineData("no advertising")]
    public void The_new_game_button_opens_the_promoted_games_store_page_or_says_there_is_none(string situation)
    {
        // The case without advertising goes to MenuRig directly and so does not wait for the cloud
        // service. It only asserts that records are absent.
        using var d = situation == "no advertising" ? MenuRig.Menu(ads: false) : Menu();
        if (situation == "a game to promote")
        {
            var kit = d.Kit();
            kit.file_Data_Loaded = new Nimo_Data();
            // The name must match kit.newGame below: the button's game is named there, and its
            // store link comes from this list.
            kit.file_Data_Loaded.appsList.gameList.Add(new AppData_Struct { name = "Broom Dash", playStoreLink = MenuRig.StoreLink("Broom Dash") });
            kit.newGame = "Broom Dash";
        }
        var links = (RecordingLinkOpener)d.Services.Links;
        Assert.True(d.PressButton("NewGameButton"));
        // The press is logged in all three situations, whether or not there is a game to open.
        Assert.Contains("NEwGame", d.Log.Lines);
        // The store page opens a frame after the press, as it does for a tap on a slot.
        d.Step();
        if (situation != "a game to promote")
        {
            Assert.Equal(NewGame.NoGameTitle, Toast.instance!.Shown);
            // Without a game the toast is the whole answer: no store request is recorded and no
            // link is opened.
            Assert.Empty(Attribution(d, "openStore"));
            Assert.Empty(links.Opened);
            return;
        }
        var open = Assert.Single(Attribution(d, "openStore"));
        Assert.Equal(MenuRig.AppId("Broom Dash"), open.GetProperty("app").GetString());
        Assert.Equal("NewGame", open.GetProperty("campaign").GetString());
        Assert.Equal(new Dictionary<string, string> { ["sub1"] = "MainMenu", ["custom_para"] = "NewGame_Custom" }, Params(open));
        Assert.Equal(new[] { MenuRig.StoreLink("Broom Dash") }, links.Opened);
    }
}
