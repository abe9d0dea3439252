/*
 * Buys, selects and plays pots in the main scene, reached through `ShopFixture`: the menu is
 * started, the shop opened, the pages turned to a pot, then a button pressed. Results are read
 * from the prefs (`TotalCoin`, a `Pot n` flag for ownership, `PotSelected` for the choice) and
 * from the pots standing in the menu's and the level's holders. Buying and selecting are separate
 * steps, and much of the checking is that one does not do the other's work. Tests about restarts
 * run several drivers in turn on one data folder.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Progression;

/// <summary>The pot shop in the real main scene: buying, ownership and the choice as stored, the pots it stands, closing.</summary>
[Collection("Game")]
public class ShopTests
{
    private static Gameplay gp0() => Gameplay.instance!;

    private static Text CounterText(GameDriver d) => d.Engine.Find("TotalCoinText")!.GetComponent<Text>()!;

    [Fact]
    public void The_shop_button_stands_in_the_menus_row_of_round_buttons_and_S_opens_the_shop_on_the_chosen_pot()
    {
        using var d = ShopFixture.Menu();
        var button = d.Engine.Find("ShopButton")!;
        Assert.Equal("SmallButtons", button.Transform.Parent!.GameObject.Name);
        Assert.Equal(ArtNames.IconShop, button.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite!.Name);
        Assert.False(d.Shown("ShopScreen"));
        d.PressKey(Key.S);
        Assert.True(d.Shop().IsOpen);
        Assert.True(d.Shown("ShopScreen"));
        Assert.Contains("Click", d.Clips());
        // The first pot is owned from the start: it shows select, not a price.
        Assert.Equal(0, d.Shop().currentPot);
        Assert.True(d.Shown("SelectButton"));
        Assert.False(d.Shown("BuyButton"));
        Assert.False(d.Shown("PriceTag"));
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_counts_the_counter_down_shakes_the_page_and_does_not_select()
    {
        // 150 is exactly the price of pot 1, the edge at which a purchase must still go through
        // and leave 0.
        using var d = ShopFixture.Menu(coins: 150);
        d.OpenShop();
        d.TurnTo(1);
        var shop = d.Shop();
        Assert.Equal(150, shop.pot[1].cost);
        Assert.Equal("150", shop.potCost!.Value);
        Assert.True(d.Shown("BuyButton") && d.Shown("PriceTag") && !d.Shown("SelectButton"));
        var page = shop.PageOf(1)!;
        Assert.True(page.Find(PageSwiper.LockName)!.GameObject.ActiveSelf);
        // The resting position is taken before the purchase, as the shake is measured against it
        // and must end on it.
        var rest = page.LocalPosition;

        Assert.True(d.PressButton("BuyButton"));
        // The balance drops at once, stored; the flag is stored; the choice is not.
        Assert.Equal(0, d.Coins());
        Assert.Equal(0, CurrencyManager.CM!.totalCoin);
        Assert.Equal(1, d.Prefs.GetInt("Pot 1", 0));
        // The fallback -1 is no pot's number, so it shows that no choice has been stored at all,
        // not even pot 0.
        Assert.Equal(-1, d.Prefs.GetInt("PotSelected", -1));
        Assert.True(d.Shown("SelectButton") && !d.Shown("BuyButton") && !d.Shown("PriceTag"));
        Assert.False(page.Find(PageSwiper.LockName)!.GameObject.ActiveSelf);
        Assert.Contains(ClipNamesPurchase, d.Clips());

        // The counter counts down over a second while the page shakes, then both come to rest.
        var shown = new List<int>();
        float moved = 0f;
        // At sixty frames a second 66 steps are 1.1 seconds, a little more than the one second the
        // counter and the shake take.
        for (int i = 0; i < 66; i++)
        {
            d.Step();
            shown.Add(int.Parse(CounterText(d).Value));
            moved = MathF.Max(moved, Vector3.Distance(page.LocalPosition, rest));
        }
        // A value strictly between 0 and 150 proves that the counter passes through the amounts
        // and does not jump to the end.
        Assert.Contains(shown, v => v > 0 && v < 150);
        // The list equals its own descending order, so the counter never goes back up on its way.
        Assert.Equal(shown.OrderByDescending(v => v), shown);
        Assert.Equal(0, shown[^1]);
        // The page must move visibly, by 5 units or more, yet stay within the shop's shake
        // strength; the 0.01 allows for rounding.
        Assert.InRange(moved, 5f, shop.shakeStrength + 0.01f);
        Assert.Equal(rest, page.LocalPosition);
        Assert.Equal(new[] { 0 }, d.MenuPots());
        Assert.Equal(new[] { 0 }, d.LevelPots());
    }

    private const string ClipNamesPurchase = Brewzle.Game.Sound.ClipNames.Purchase;

    /// <summary>
    /// The missing amount is the price less the balance: 150 - 149 gives "1 more coin" in the
    /// singular, 150 - 0 gives "150 more coins". In the last row the coin offer is there, so no
    /// toast is expected.
    /// </summary>
    [Theory]
    [InlineData(false, 149, "You need 1 more coin for the Glass Jar.")]
    [InlineData(false, 0, "You need 150 more coins for the Glass Jar.")]
    [InlineData(true, 149, null)]
    public void Not_enough_coins_buys_and_stores_nothing_and_opens_the_coin_offer_or_says_what_is_missing(bool offer, int coins, string? told)
    {
        using var d = ShopFixture.Menu(coins: coins);
        // The scene's own coin offer, or none: then the shop says what is missing.
        var coinOffer = UiManager.instane!.getMoreCoin!;
        Assert.False(coinOffer.GameObject.ActiveSelf);
        // The local `coinOffer` still holds the object after the manager's reference is cleared,
        // so the test can check below that it stayed hidden.
        if (!offer) UiManager.instane.getMoreCoin = null;
        d.OpenShop();
        d.TurnTo(1);
        Assert.True(d.PressButton("BuyButton"));
        Assert.Equal(coins, d.Coins());
        // With -1 as the fallback, a stored 0 would be caught too: the refused purchase must not
        // write the flag at all.
        Assert.Equal(-1, d.Prefs.GetInt("Pot 1", -1));
        Assert.False(d.Owned(1));
        Assert.True(d.Shown("BuyButton") && !d.Shown("SelectButton"));
        Assert.DoesNotContain(ClipNamesPurchase, d.Clips());
        Assert.Equal(offer, coinOffer.GameObject.ActiveSelf);
        var toast = Toast.instance!;
        Assert.Equal(told == null ? null : "Not enough coins", toast.Shown);
        if (told != null) Assert.Equal(told, d.Engine.Find("Toast")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_bought_pot_is_owned_after_a_restart_shows_select_and_stands_in_the_menu_and_the_level_only_once_chosen()
    {
        using var dir = new TempDir();
        // The driver lives in its own block so that it is disposed before the next one opens the
        // same folder.
        using (var d = ShopFixture.Menu(coins: 500, dataFolder: dir.Path))
        {
            d.OpenShop();
            d.TurnTo(2);
            Assert.True(d.PressButton("BuyButton"));
            Assert.True(d.PressButton("ShopCloseButton"));
            // The closed screen stays up for about a second, so 1.1 seconds are needed before it
            // can be expected to be gone.
            d.StepSeconds(1.1f);
            Assert.False(d.Shown("ShopScreen"));
            Assert.Equal(new[] { 0 }, d.MenuPots());
            Assert.Equal(new[] { 0 }, d.LevelPots());
        }
        // No coins are given here, since `Menu` would write them over the stored balance. The 200
        // below are the 500 of the first run less the price of pot 2.
        using (var d = ShopFixture.Menu(dataFolder: dir.Path))
        {
            Assert.Equal(200, d.Coins());
            // Pot 0 is owned without being bought and pot 2 through its stored flag; the other
            // four stay locked.
            Assert.Equal(new[] { true, false, true, false, false, false }, Enumerable.Range(0, PotDesigns.Count).Select(d.Owned));
            Assert.Equal(new[] { 0 }, d.MenuPots());
            d.OpenShop();
            d.TurnTo(2);
            Assert.True(d.Shown("SelectButton") && !d.Shown("BuyButton") && !d.Shown("PriceTag"));
            Assert.True(d.PressButton("SelectButton"));
            Assert.Equal(2, d.Prefs.GetInt("PotSelected", -1));
            // Selecting closes the shop by itself, without a press on the close button.
            Assert.False(d.Shop().IsOpen);
            d.Step();
            Assert.Equal(new[] { 2 }, d.MenuPots());
            Assert.Equal(new[] { 2 }, d.LevelPots());
            d.StepSeconds(1.1f);
            Assert.False(d.Shown("ShopScreen"));
        }
        // The choice is placed again at every load of the scene.
        using (var d = ShopFixture.Menu(dataFolder: dir.Path))
        {
            Assert.Equal(2, d.Shop().currentPot);
            Assert.Equal(new[] { 2 }, d.MenuPots());
            Assert.Equal(new[] { 2 }, d.LevelPots());
        }
    }

    /// <summary>
    /// The pots are numbered 0 to 5, so 6 is the first number past the end and -3 lies before the
    /// start. `int.MaxValue` would overflow to a negative number if one were added to it before it
    /// is brought into range.
    /// </summary>
    [Theory]
    [InlineData(6, 5)]
    [InlineData(99, 5)]
    [InlineData(int.MaxValue, 5)]
    [InlineData(-3, 0)]
    public void A_stored_choice_beyond_the_pots_shows_the_nearest_one(int stored, int shown)
    {
        using var d = ShopFixture.Menu(more: p => p.SetInt("PotSelected", stored));
        var shop = d.Shop();
        Assert.Equal(shown, shop.currentPot);
        Assert.Equal(new[] { shown }, d.MenuPots());
        Assert.Equal(new[] { shown }, d.LevelPots());
        d.OpenShop();
        // Pages are counted from 1 and pots from 0, so pot 5 rests on page 6.
        Assert.Equal(shown + 1, d.Swiper().currentPage);
        Assert.Equal(d.RestFor(shown), d.StripX());
        // The first child of each circle is its mark, and it must be active for the shown pot and
        // no other.
        var marks = Enumerable.Range(0, PotDesigns.Count).Select(k => shop.circles!.GetChild(k).GetChild(0).GameObject.ActiveSelf).ToArray();
        Assert.Equal(Enumerable.Range(0, PotDesigns.Count).Select(k => k == shown), marks);
    }

    [Fact]
    public void Choosing_again_and_again_leaves_one_pot_in_each_holder()
    {
        using var d = ShopFixture.Menu(coins: 5000);
        // Pots 1 and 2 have to be bought first; going back to 0 covers a pot that is already
        // owned.
        foreach (int pot in new[] { 1, 2, 0 })
        {
            d.OpenShop();
            d.TurnTo(pot);
            // An owned pot shows select in place of buy, so pressing buy for it would fail the
            // test.
            if (!d.Owned(pot)) Assert.True(d.PressButton("BuyButton"));
            Assert.True(d.PressButton("SelectButton"));
            // Lets the screen finish closing before the next round opens it again.
            d.StepSeconds(1.1f);
            Assert.Equal(new[] { pot }, d.MenuPots());
            Assert.Equal(new[] { pot }, d.LevelPots());
        }
        // Two choices in one frame (a key and a press together) still leave one in each.
        d.OpenShop();
        d.TurnTo(2);
        // Two direct calls with no frame between them, so the second arrives when the first has
        // already placed its pot and begun to close the shop.
        d.Shop().Select();
        d.Shop().Select();
        d.Step();
        // Children are counted directly as well, because `MenuPots` and `LevelPots` leave out
        // destroyed objects and would not show one still hanging in the holder.
        Assert.Equal(1, d.Shop().mainMenuPotHolder!.Transform.ChildCount);
        Assert.Equal(1, d.Shop().gamePlayPotHolder!.Transform.ChildCount);
        Assert.Equal(new[] { 2 }, d.MenuPots());
        Assert.Equal(new[] { 2 }, d.LevelPots());
    }

    [Fact]
    public void Select_refuses_a_pot_not_owned_and_buy_one_already_owned()
    {
        using var d = ShopFixture.Menu(coins: 1000);
        d.OpenShop();
        d.TurnTo(1);
        // The hidden select reached anyway: nothing is chosen and the shop stays.
        d.Shop().Select();
        // A frame passes first, so that a pot wrongly placed would have had time to appear in the
        // holders.
        d.Step();
        Assert.Equal(-1, d.Prefs.GetInt("PotSelected", -1));
        Assert.True(d.Shop().IsOpen);
        Assert.Equal(new[] { 0 }, d.MenuPots());
        Assert.Equal(new[] { 0 }, d.LevelPots());

        // Enter presses the button on show: buy, and then no second charge for the same pot.
        d.PressKey(Key.Enter);
        Assert.Equal(850, d.Coins());
        // The button is hidden once the pot is owned, so the method is called directly. The
        // balance stays at 1000 - 150 = 850.
        d.Shop().Buy();
        Assert.Equal(850, d.Coins());
        d.PressKey(Key.Enter); // now select
        Assert.Equal(1, d.Prefs.GetInt("PotSelected", -1));
        Assert.False(d.Shop().IsOpen);
    }

    [Fact]
    public void Esc_closes_the_shop_through_its_own_close_and_the_screen_goes_after_a_second()
    {
        using var d = ShopFixture.Menu();
        d.OpenShop();
        var animator = d.Shop().animator!;
        d.PressKey(Key.Escape);
        Assert.False(d.Shop().IsOpen);
        // One click belongs to opening the shop and one to closing it, which shows that Esc takes
        // the same path as the close button.
        Assert.Equal(2, d.Clips().Count(c => c == "Click"));
        d.Step();
        Assert.Equal("PopOut", animator.CurrentClip?.Name);
        // These two waits bracket the second: about 0.92 seconds after the key the screen is still
        // up, and at about 1.07 it must be gone.
        d.StepSeconds(0.9f);
        Assert.True(d.Shown("ShopScreen"));
        d.StepSeconds(0.15f);
        Assert.False(d.Shown("ShopScreen"));
        // A second Esc on the menu opens nothing.
        d.PressKey(Key.Escape);
        Assert.False(d.Shown("PausePopUp"));
        Assert.False(d.Shown("ShopScreen"));
    }

    [Fact]
    public void Opening_the_shop_twice_during_its_fade_follows_each_page_turn_once()
    {
        using var d = ShopFixture.Menu(coins: 1000);
        var shop = d.Shop();
        // A double press: the second arrives while the first fades in.
        Assert.True(d.PressButton("ShopButton"));
        // Calls the opening method directly, as a second press during the fade would, so a page
        // handler added on every opening would now be there twice.
        shop.ShopEnable();
        d.StepSeconds(0.5f);
        // 0.3 of the width is more than the fifth a turn needs, so this is one turn. A shop
        // listening twice would go on to pot 2.
        d.Swipe(d.Engine.Screen.Width * 0.3f);
        Assert.Equal(1, shop.currentPot);
        Assert.Equal("150", shop.potCost!.Value);
        Assert.True(d.PressButton("BuyButton"));
        Assert.Equal(1, d.Prefs.GetInt("Pot 1", 0));
        // Buying after a doubled turn would have charged for pot 2, so its flag is checked along
        // with that of pot 1.
        Assert.Equal(0, d.Prefs.GetInt("Pot 2", 0));
        Assert.Equal(850, d.Coins());
    }

    [Fact]
    public void A_shop_of_an_earlier_scene_no_longer_follows_the_pages()
    {
        using var d = ShopFixture.Menu();
        d.OpenShop();
        // Keeps hold of the shop of the first load. `PageSwiper.OnSwpie` is static and outlives a
        // scene, so a handler left on it would go on moving this object.
        var earlier = d.Shop();
        LoadingScreen.Request(d.Engine, SceneCatalog.Main);
        Assert.True(d.RunUntilScene(SceneCatalog.Main));
        // The scene has the same name both times, so the wait is for a shop that is a different
        // object from the earlier one.
        Assert.True(d.RunUntil(() => d.Engine.FindObjectOfType<Shop>() is { } s && s != earlier, 120));
        d.Step(2);
        var shop = d.Shop();
        Assert.NotSame(earlier, shop);
        d.OpenShop();
        d.Swipe(d.Engine.Screen.Width * 0.3f);
        Assert.Equal(1, shop.currentPot);
        // The new shop followed the swipe to pot 1 while the old one stayed on 0, so the old
        // handler was no longer called.
        Assert.Equal(0, earlier.currentPot);
    }

    /// <summary>Every pot, chosen in the shop, is the one the next level is played in: its walls hold the liquid and its own line lets the test.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_level_played_in_the_chosen_pot_keeps_its_liquid_inside_and_tests_at_that_pots_line(int pot)
    {
        // 5000 coins are enough for whichever pot the row asks for; pot 0 is already owned and
        // skips the purchase.
        using var d = ShopFixture.Menu(coins: 5000);
        d.OpenShop();
        d.TurnTo(pot);
        if (!d.Owned(pot)) Assert.True(d.PressButton("BuyButton"));
        Assert.True(d.PressButton("SelectButton"));
        d.StepSeconds(1.1f);
        Assert.True(d.PressButton("PlayButton"));
        d.StepSeconds(1.3f); // the pipes slide in

        var design = PotDesigns.Get(pot);
        // Searches from the root of the level's objects, so a second pot left standing anywhere
        // beneath it would show up in the comparison.
        var standing = Gameplay.instance!.GameObject.Transform.Root.GameObject.GetComponentsInChildren<GamePlayPot>();
        Assert.Equal(new[] { pot }, standing.Select(p => p.index));
        var line = standing[0].GameObject.GetComponentInChildren<PotionLevel>()!;
        // The range comes from the design of the chosen pot, so a line still set up for another
        // pot's range would fail.
        var (min, max) = LevelBuilder.FillLineRange(design);
        Assert.Equal((min, max), (line.minHeight, line.maxHeight));
        // The level's pieces over the mouth follow the pot's rim.
        float rim = LevelBuilder.PotY + design.RimHeight;
        Assert.Equal(rim + 1.6f, d.Get<DropFunnel>().Transform.Position.Y, 3);
        Assert.Same(design, d.Get<DropFunnel>().pot);
        Assert.Equal(rim + 1.4f, d.Get<PotionPresser>().presserPosition.Y, 3);
        Assert.Equal(rim + 0.5f, gp0().partyPop!.Transform.Position.Y, 3);

        var gp = Gameplay.instance!;
        var left = gp.potion[0].potionSpawner;
        var right = gp.potion[1].potionSpawner;
        // The pointer holds the left button, so the right pour is held with its key and both run
        // at the same time.
        Assert.True(d.HoldButton("LeftPourButton"));
        d.Engine.Input.SetKey(Key.D, true);
        // Allows up to fifteen seconds of frames for the liquid to reach the line, then fails with
        // a message instead of waiting on.
        Assert.True(d.RunUntil(() => gp.canTest, 60 * 15), "pouring both never reached the line");
        d.PointerUp();
        d.Engine.Input.SetKey(Key.D, false);
        // With both pours released, two seconds let the falling drops land before their positions
        // are judged.
        d.StepSeconds(2f);
        // The test was let by this pot's line, at its height.
        Assert.False(line.Enabled);
        float lineHeight = line.Transform.LocalPosition.Y;
        Assert.InRange(lineHeight, min, max);
        var drops = left.WaterDropsObjects.Concat(right.WaterDropsObjects).Where(p => p.Active).ToArray();
        // The outline is given relative to the pot, so it is raised by `PotY` to compare it with
        // the drops' positions in the scene.
        var inside = design.InnerOutline.Select(q => q + new Vector2(0, LevelBuilder.PotY)).ToArray();
        float bottom = inside.Min(q => q.Y);
        // A drop counts as outside when it is more than 0.05 below the lowest point, or below the
        // rim and more than 0.05 further from the middle than the outline's widest point. Above
        // the rim its sideways position does not matter.
        var outside = drops.Select(p => p.Transform.Position)
            .Where(q => q.Y < bottom - 0.05f || (q.Y < rim && MathF.Abs(q.X) > design.InnerOutline.Max(o => MathF.Abs(o.X)) + 0.05f)).ToArray();
        Assert.True(outside.Length == 0, $"{outside.Length} drops left the pot: {string.Join(", ", outside)}");
        Assert.False(gp.IsPotionOverFlow);
        // The game's own count must match the drops that are really active in both spawners.
        Assert.Equal(drops.Length, gp.activeDrops);
        Assert.True(d.Shown("TestButton"));
    }
}
