using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// The pot shop's screen over a dimmed menu: the title, one page per pot on the page swiper's strip with arrows
/// beside it, the page dots, the price tag with buy, or select, and the close button. The shop itself (its
/// behaviour) lives on an object of its own, which is there from the scene's start while the screen is closed.
/// </summary>
public sealed class ShopBuilder : PopupBuilder<Shop>
{
    /// <summary>Distance between two pages of the strip (reference pixels): one screen, so one page shows at a time.</summary>
    public const float PageSpacing = 1080f;
    /// <summary>Where the page shows, from the middle of the screen, and its size.</summary>
    public static readonly Vector2 PagePosition = new(0, 180), PageSize = new(760, 900);

    public override IEnumerable<string> Pictures => new[]
    {
        ArtNames.Ribbon, ArtNames.ShopPage, ArtNames.IconLock, ArtNames.PageDot, ArtNames.PageDotCurrent, ArtNames.PriceTag,
        ArtNames.ButtonGreen, ArtNames.ButtonBlue, ArtNames.ButtonRound, ArtNames.IconClose, ArtNames.IconNext,
    }.Concat(PotDesigns.All.Select(p => p.MenuName));

    public override Shop Build(Engine e, Transform canvas)
    {
        var host = e.CreateObject("Shop");
        var shop = host.AddComponent<Shop>();
        shop.pot = PotDesigns.All.Select(d => new Pot
        {
            sprite = GameAssets.Picture(e, d.MenuName), cost = d.SuggestedCost, title = d.Title,
            // The first pot is the player's from the start.
            isUnlock = d.Index == 0,
        }).ToArray();
        shop.buyClip = GameAssets.Clip(e, ClipNames.Purchase);

        var root = UiKit.Stretch(e, canvas, "ShopScreen");
        var dim = UiKit.Fill(e, root.Transform, "Dim", new Colour(0.04f, 0.02f, 0.08f, 0.86f), raycast: true);
        var card = UiKit.Stretch(e, root.Transform, "ShopCard");
        var animator = card.AddComponent<Animator>();
        animator.AddTrigger("EnablePopUp", AnimationClips.PopIn());
        animator.AddTrigger("DisablePopUp", AnimationClips.PopOut());
        var c = card.Transform;

        var ribbon = UiKit.Image(e, c, "ShopRibbon", ArtNames.Ribbon, UiKit.Top, new Vector2(0, -215), new Vector2(600, 140));
        UiKit.Text(e, ribbon.Transform, "Title", "Pot Shop", 64, UiKit.Centre, new Vector2(0, 8), new Vector2(480, 100));

        // The strip of pages, resting at the middle of the view that places it: its first child is the template each
        // page is copied from.
        var view = UiKit.Node(e, c, "PageView", UiKit.Centre, PagePosition, PageSize);
        var strip = UiKit.Node(e, view.Transform, "ShopPotHolder", UiKit.Centre, Vector2.Zero, PageSize);
        strip.AddComponent<PageLayout>(l => l.spacing = PageSpacing);
        var template = UiKit.Image(e, strip.Transform, "PageTemplate", ArtNames.ShopPage, new Vector2(0.5f, 0.5f), Vector2.Zero, PageSize, raycast: true);
        template.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var picture = UiKit.Image(e, template.Transform, PageSwiper.PotImageName, null, UiKit.Centre, new Vector2(0, -40), new Vector2(600, 600));
        picture.PreserveAspect = true;
        UiKit.Text(e, template.Transform, PageSwiper.PotTitleName, "", 62, UiKit.Top, new Vector2(0, -120), new Vector2(660, 90), UiKit.Gold);
        UiKit.Image(e, template.Transform, PageSwiper.LockName, ArtNames.IconLock, UiKit.TopRight, new Vector2(-100, -215), new Vector2(110, 110));
        template.GameObject.SetActive(false);
        var swiper = strip.AddComponent<PageSwiper>(s => { s.shop = shop; s.swpie = GameAssets.Clip(e, ClipNames.PageSwipe); });

        float arrowX = PageSize.X / 2 + 80;
        var previous = UiKit.IconButton(e, c, "PreviousPotButton", ArtNames.IconNext, UiKit.Centre, new Vector2(-arrowX, PagePosition.Y), 120, () => swiper.Swipe(-1));
        previous.Transform.Find("Icon")!.LocalEulerAngles = new Vector3(0, 0, 180);
        var next = UiKit.IconButton(e, c, "NextPotButton", ArtNames.IconNext, UiKit.Centre, new Vector2(arrowX, PagePosition.Y), 120, () => swiper.Swipe(1));
        swiper.previousButton = previous;
        swiper.nextButton = next;

        // The dots under the page, one per pot; the first child of each is its "current" mark.
        int n = shop.pot.Length;
        const float dotGap = 72f;
        var dots = UiKit.Node(e, c, "PageDots", UiKit.Centre, new Vector2(0, PagePosition.Y - PageSize.Y / 2 - 50), new Vector2(n * dotGap, 60));
        for (int k = 0; k < n; k++)
        {
            var dot = UiKit.Image(e, dots.Transform, "Dot" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), ArtNames.PageDot,
                UiKit.Centre, new Vector2((k - (n - 1) / 2f) * dotGap, 0), new Vector2(48, 48));
            UiKit.Image(e, dot.Transform, "Current", ArtNames.PageDotCurrent, UiKit.Centre, Vector2.Zero, new Vector2(48, 48)).GameObject.SetActive(false);
        }

        // The price on its tag beside the buy button; select stands in the middle of that row once the pot is owned.
        // The row stays clear of the toast that tells what is missing.
        float buyY = PagePosition.Y - PageSize.Y / 2 - 160;
        var tag = UiKit.Image(e, c, "PriceTag", ArtNames.PriceTag, UiKit.Centre, new Vector2(-175, buyY), new Vector2(300, 110));
        var cost = UiKit.Text(e, tag.Transform, "PotCost", "0", 58, UiKit.Centre, new Vector2(52, 2), new Vector2(170, 80), UiKit.Ink, outline: Colour.Clear);
        var buy = UiKit.Button(e, c, "BuyButton", ArtNames.ButtonGreen, UiKit.Centre, new Vector2(175, buyY), new Vector2(340, 140), shop.Buy, label: "Buy", labelSize: 64);
        buy.BindKeys(Key.Enter, Key.Space);
        var select = UiKit.Button(e, c, "SelectButton", ArtNames.ButtonBlue, UiKit.Centre, new Vector2(0, buyY), new Vector2(420, 150), shop.Select, label: "Select", labelSize: 64);
        select.BindKeys(Key.Enter, Key.Space);
        UiKit.IconButton(e, c, "ShopCloseButton", ArtNames.IconClose, UiKit.TopLeft, new Vector2(110, -110), 130, shop.Close);

        root.AddComponent<Popup>(p => { p.close = shop.Close; p.dismissable = true; p.canDismiss = () => shop.IsOpen; });
        root.SetActive(false);

        shop.potCost = cost;
        shop.selectButton = select;
        shop.buyButton = buy;
        shop.circles = dots.Transform;
        shop.shopRoot = root;
        shop.worldScreen = dim.GameObject;
        shop.shopPotHolder = strip;
        shop.animator = animator;
        return shop;
    }
}
