using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Road;

namespace Brewzle.Tests.Progression;

/// <summary>The main scene's menu with a balance, and the pot shop as a player reaches it: opened, paged, swiped.</summary>
internal static class ShopFixture
{
    /// <summary>The menu of a veteran player (holding <paramref name="coins"/> when given), the shop's start done.</summary>
    public static GameDriver Menu(int? coins = null, Action<IPrefs>? more = null, string? dataFolder = null)
    {
        var d = RoadDriver.Start(SceneCatalog.Main, p =>
        {
            RoadDriver.Veteran(p, 3);
            if (coins is int c) p.SetInt("TotalCoin", c);
            more?.Invoke(p);
        }, dataFolder: dataFolder);
        d.Step(2);
        return d;
    }

    public static Shop Shop(this GameDriver d) => d.Get<Shop>();
    public static PageSwiper Swiper(this GameDriver d) => d.Get<PageSwiper>();
    public static int Coins(this GameDriver d) => d.Prefs.GetInt("TotalCoin", -1);

    /// <summary>Presses the menu's shop button and waits until the screen has popped in and its strip rests.</summary>
    public static void OpenShop(this GameDriver d)
    {
        Assert.True(d.PressButton("ShopButton"));
        Assert.True(d.Shown("ShopScreen"));
        d.StepSeconds(0.5f);
    }

    /// <summary>Turns the pages with the Right key until pot <paramref name="pot"/> shows, each turn settled.</summary>
    public static void TurnTo(this GameDriver d, int pot)
    {
        var shop = d.Shop();
        for (int i = 0; i < 10 && shop.currentPot != pot; i++)
        {
            d.PressKey(shop.currentPot < pot ? Key.Right : Key.Left);
            d.StepSeconds(0.6f);
        }
        Assert.Equal(pot, shop.currentPot);
    }

    /// <summary>The view pixel at the middle of the page on show.</summary>
    public static Vector2 PageCentre(this GameDriver d) => d.CanvasToScreen(d.UiCentre("PageView")!.Value);

    /// <summary>
    /// Drags across the page by <paramref name="dx"/> view pixels (positive: the finger moves left, towards the next
    /// page) in <paramref name="moves"/> steps and lets go, without waiting for the strip to settle.
    /// </summary>
    public static void Swipe(this GameDriver d, float dx, int moves = 10)
    {
        var c = d.PageCentre();
        var from = c + new Vector2(dx / 2, 0);
        d.PointerDownAtScreen(from);
        d.Step();
        for (int i = 1; i <= moves; i++)
        {
            d.PointerMoveToScreen(from - new Vector2(dx * i / moves, 0));
            d.Step();
        }
        d.PointerUp();
        d.Step();
    }

    /// <summary>The strip's resting place for pot <paramref name="pot"/>.</summary>
    public static float RestFor(this GameDriver d, int pot) => -d.Swiper().panelDiff * pot;

    public static float StripX(this GameDriver d) => d.Swiper().rectTransform!.AnchoredPosition.X;

    /// <summary>The pots standing in the menu's holder (by the picture of their front) and in the level's holder.</summary>
    public static int[] MenuPots(this GameDriver d) => Live(d.Shop().mainMenuPotHolder!)
        .Select(p => p.Transform.Find("PotFront")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Name)
        .Select(name => Enumerable.Range(0, PotDesigns.Count).Single(k => ArtNames.PotLevel(k) == name)).ToArray();

    public static int[] LevelPots(this GameDriver d) => Live(d.Shop().gamePlayPotHolder!).Select(p => p.GetComponent<GamePlayPot>()!.index).ToArray();

    private static IEnumerable<GameObject> Live(GameObject holder) =>
        holder.Transform.Children.Select(c => c.GameObject).Where(g => !g.IsDestroyed).ToArray();

    public static bool Owned(this GameDriver d, int pot) => d.Shop().pot[pot].isUnlock;
}
