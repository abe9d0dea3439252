using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// The main menu: the lab backdrop with the chosen pot and the play button, and the controls around them in groups —
/// the settings at the top left (the coin counter of the scene's HUD sits at the top right), the economy row on the
/// table ("SmallButtons": wheel, coin offer, timed offer), the social column on the left wall (share, more games,
/// social, rate) and, on the right wall, the promotion slot over the new-game button.
/// </summary>
public static class Menu
{
    /// <summary>A round button of a menu row, built at its place in the row.</summary>
    public sealed record RowButton(string Name, Func<Transform, Vector2, GameObject> Build);

    /// <summary>Centre-to-centre spacing of the economy row (the wheel's badge reaches 152 to each side).</summary>
    public const float RowSpacing = 240f;
    /// <summary>The timed offer: seconds its ring drains in, and the coins its claim pays.</summary>
    public const float OfferRingSeconds = 20f;
    public const int OfferRingPrize = 15;
    /// <summary>The screen name the menu's promotion slot reports.</summary>
    public const string ScreenName = "MainMenu";

    /// <summary>Pictures the menu draws with the pot <paramref name="potIndex"/>, its live pot's included.</summary>
    public static IEnumerable<string> Pictures(int potIndex) => new[]
    {
        ArtNames.BackdropMenu, ArtNames.TitleLogo, ArtNames.ButtonGreen, ArtNames.IconPlay, ArtNames.ButtonRound,
        ArtNames.IconShare, ArtNames.IconMoreGames, ArtNames.IconSocial, ArtNames.IconShop, ArtNames.StarFilled,
        ArtNames.IconWheel, ArtNames.TimerBadge, ArtNames.TimerAlert, ArtNames.IconSettings,
        ArtNames.ButtonRoundGreen, ArtNames.Coin, ArtNames.IconWatchVideo, ArtNames.OfferRing, ArtNames.OfferRingFill,
        ArtNames.PromoSlot, ArtNames.ButtonOrange,
    }.Concat(MenuLiquid.Pictures(potIndex));

    /// <summary>The menu, with the holder the shop stands the chosen pot in.</summary>
    public static (GameObject mainScreen, GameObject menuPanel, GameObject potHolder) Build(Engine e, Shell shell)
    {
        var art = GameAssets.Art(e);
        var mainScreen = e.CreateObject("MainScreen");
        LevelBuilder.Sprite(e, mainScreen.Transform, "MenuBackdrop", art.Get(ArtNames.BackdropMenu), Vector3.Zero, -100);
        var holder = e.CreateObject("MainMenuPotHolder", mainScreen.Transform);
        // The chosen pot stands on the table, over the cauldron the backdrop paints there (its base at canvas y 280).
        holder.Transform.Position = new Vector3(0, 280f / ArtLibrary.ReferencePixelsPerUnit - 9.24f + 1f, 0);
        // The live pot's liquid has a look of its own: it is drawn by a rig of the menu's, which shows with the menu.
        var rig = LiquidRig.Build(e, shell.Camera, mainScreen.Transform, mainScreen.Transform);
        holder.AddComponent<MenuPotHolder>(h => h.surface = rig.Surface);

        var panel = UiKit.Stretch(e, shell.Canvas.Transform, "MenuPanel");
        panel.AddComponent<MainMenuUI>();
        var logo = UiKit.Image(e, panel.Transform, "TitleLogo", ArtNames.TitleLogo, UiKit.Top, new Vector2(0, -330), new Vector2(900, 420));
        logo.GameObject.AddComponent<BreathEffect>(b => { b.range = 0.02f; b.speed = 1.2f; });

        var ui = () => UiManager.instane;
        var play = UiKit.Button(e, panel.Transform, "PlayButton", ArtNames.ButtonGreen, UiKit.Bottom, new Vector2(0, 905), new Vector2(560, 190),
            () => ui()?.Play(), ArtNames.IconPlay, "Play", 84);
        play.GameObject.AddComponent<BreathEffect>(b => { b.range = 0.035f; b.speed = 2.2f; });
        play.BindKeys(Key.Enter, Key.Space);
        var level = UiKit.Text(e, play.Transform, "LevelText", "", 44, UiKit.Bottom, new Vector2(0, -60), new Vector2(500, 60), UiKit.Cream);
        level.GameObject.AddComponent<LevelLabel>();

        // Top left, where a level has its pause: the settings.
        var settings = UiKit.IconButton(e, panel.Transform, "SettingsButton", ArtNames.IconSettings, UiKit.TopLeft, new Vector2(96, -90), 130,
            () => e.FindObjectOfType<SettingsPopUp>(includeInactive: true)?.Open());

        // The economy row on the table, left to right.
        var coin = UiKit.Image(e, panel.Transform, "FlyingCoin", ArtNames.Coin, UiKit.Centre, Vector2.Zero, new Vector2(50, 50));
        coin.GameObject.SetActive(false);
        var economy = new List<RowButton>
        {
            new("ShopButton", (t, p) =>
            {
                var shop = UiKit.IconButton(e, t, "ShopButton", ArtNames.IconShop, UiKit.Centre, p, 150, () => e.FindObjectOfType<Shop>()?.ShopEnable());
                shop.BindKeys(Key.S);
                return shop.GameObject;
            }),
            new("WheelButton", (t, p) => SpinWheelButton(e, t, p).GameObject),
            new("CoinOfferButton", (t, p) => CoinOfferButton(e, t, p).GameObject),
            new("OfferSlot", (t, p) => OfferRing(e, t, p, coin.GameObject)),
        };
        var row = UiKit.Node(e, panel.Transform, "SmallButtons", UiKit.Bottom, new Vector2(0, 150), new Vector2(1000, 170));
        BuildRow(row.Transform, economy, RowSpacing);

        // The social column on the left wall, beside the pot.
        var social = UiKit.Node(e, panel.Transform, "SocialButtons", UiKit.BottomLeft, new Vector2(120, 500), new Vector2(130, 490));
        var column = new (string Name, string Icon, Action Press)[]
        {
            ("ShareButton", ArtNames.IconShare, () => ui()?.Share()),
            ("MoreGamesButton", ArtNames.IconMoreGames, () => ui()?.MoreGame()),
            ("SocialButton", ArtNames.IconSocial, () => ui()?.SocialPage()),
            // The rate button asks the scene's rating manager (it keeps the rating popup).
            ("RateButton", ArtNames.StarFilled, () => e.FindObjectOfType<RateManager>()?.RatePopUpButton()),
        };
        for (int i = 0; i < column.Length; i++)
            UiKit.IconButton(e, social.Transform, column[i].Name, column[i].Icon, UiKit.Centre, new Vector2(0, 180 - i * 120), 112, column[i].Press);

        // The maker's other games on the right wall: the promotion slot over the new-game button.
        var promo = UiKit.Node(e, panel.Transform, "PromoSide", UiKit.BottomRight, new Vector2(-128, 480), new Vector2(236, 420));
        PromotionSlot(e, promo.Transform, "NativeAdMenu", ScreenName, new Vector2(0, 60), 0.76f);
        var newGame = UiKit.Button(e, promo.Transform, "NewGameButton", ArtNames.ButtonOrange, UiKit.Centre, new Vector2(0, -150), new Vector2(220, 84), null, label: "New game", labelSize: 38);
        newGame.BindKeys(Key.N);
        var ng = newGame.GameObject.AddComponent<NewGame>();
        newGame.OnClick.AddListener(ng.NewGameButton);

        Guide.BuildMenuGuide(e, shell, panel, play.GameObject, row, social, promo, settings.GameObject);
        return (mainScreen, panel, holder);
    }

    /// <summary>Lays <paramref name="buttons"/> out evenly across <paramref name="row"/>, centred, in their order.</summary>
    public static void BuildRow(Transform row, IReadOnlyList<RowButton> buttons, float spacing)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var go = buttons[i].Build(row, new Vector2((i - (buttons.Count - 1) / 2f) * spacing, 0));
            go.Name = buttons[i].Name;
        }
    }

    /// <summary>The spin button: the wheel, the time to the next spin on a badge under it, the alert when it is ready.</summary>
    private static SpinWheelTimer SpinWheelButton(Engine e, Transform row, Vector2 pos)
    {
        var button = UiKit.IconButton(e, row, "WheelButton", ArtNames.IconWheel, UiKit.Centre, pos, 150);
        var badge = UiKit.Image(e, button.Transform, "TimerBadge", ArtNames.TimerBadge, UiKit.Centre, new Vector2(0, -92), new Vector2(304, 86));
        var text = UiKit.Text(e, badge.Transform, "TimerText", "", 33, UiKit.Centre, new Vector2(30, 2), new Vector2(224, 70), UiKit.Cream);
        var alert = UiKit.Image(e, button.Transform, "TimerAlert", ArtNames.TimerAlert, UiKit.Centre, new Vector2(56, 56), new Vector2(64, 64));
        alert.GameObject.AddComponent<BreathEffect>(b => { b.range = 0.08f; b.speed = 3f; });
        alert.GameObject.SetActive(false);
        var timer = button.GameObject.AddComponent<SpinWheelTimer>(t => { t.txtTimer = text; t.btnSpin = button; t.alert = alert.GameObject; });
        button.OnClick.AddListener(timer.EnableSpinWheelScreen);
        button.BindKeys(Key.W);
        return timer;
    }

    /// <summary>The coin offer's button: a coin with the video badge on its corner.</summary>
    private static Button CoinOfferButton(Engine e, Transform row, Vector2 pos)
    {
        var button = UiKit.IconButton(e, row, "CoinOfferButton", ArtNames.Coin, UiKit.Centre, pos, 150, () => UiManager.instane?.getMoreCoin?.Open(), ArtNames.ButtonRoundGreen);
        button.BindKeys(Key.C);
        var badge = UiKit.Image(e, button.Transform, "VideoBadge", ArtNames.ButtonRound, UiKit.Centre, new Vector2(52, 52), new Vector2(70, 70));
        UiKit.Image(e, badge.Transform, "Icon", ArtNames.IconWatchVideo, UiKit.Centre, new Vector2(0, 2), new Vector2(46, 46));
        return button;
    }

    /// <summary>The timed offer: the draining ring, and in its place once it is empty the claim button of its prize.</summary>
    private static GameObject OfferRing(Engine e, Transform row, Vector2 pos, GameObject coin)
    {
        var slot = UiKit.Node(e, row, "OfferSlot", UiKit.Centre, pos, new Vector2(170, 170));
        var ring = UiKit.Image(e, slot.Transform, "RewardRing", ArtNames.OfferRing, UiKit.Centre, Vector2.Zero, new Vector2(170, 170));
        var fill = UiKit.Image(e, ring.Transform, "RingFill", ArtNames.OfferRingFill, UiKit.Centre, Vector2.Zero, new Vector2(170, 170), UiKit.Gold);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 1f;
        var claim = UiKit.IconButton(e, slot.Transform, "RewardClaimButton", ArtNames.Coin, UiKit.Centre, Vector2.Zero, 150, null, ArtNames.ButtonRoundGreen);
        UiKit.Text(e, claim.Transform, "Label", "Claim", 38, UiKit.Centre, new Vector2(0, -86), new Vector2(200, 50), UiKit.Cream);
        claim.GameObject.AddComponent<BreathEffect>(b => { b.range = 0.06f; b.speed = 3f; });
        claim.GameObject.SetActive(false);
        var offer = ring.GameObject.AddComponent<RewardButton>(r =>
        {
            r.fillTime = OfferRingSeconds;
            r.fillImage = fill;
            r.claimButton = claim;
            r.prize = OfferRingPrize;
            r.coin = coin;
        });
        claim.OnClick.AddListener(offer.ClaimReward);
        return slot;
    }

    /// <summary>
    /// A promotion slot named <paramref name="name"/>: the slot's frame (tall, or <paramref name="wide"/>) with the
    /// promoted game's picture in its window and its name over the frame (in it, when wide), hidden until the kit has a
    /// promotion; tapping it opens the game's store page.
    /// </summary>
    public static SetNativeAd PromotionSlot(Engine e, Transform parent, string name, string screenName, Vector2 pos, float scale, bool wide = false)
    {
        var size = (wide ? new Vector2(960, 260) : new Vector2(300, 400)) * scale;
        var slot = UiKit.Node(e, parent, name, UiKit.Centre, pos, size);
        var holder = UiKit.Node(e, slot.Transform, "AdHolder", UiKit.Centre, Vector2.Zero, size);
        Button frame;
        Image icon;
        Text title;
        if (wide)
        {
            // The wide frame's window is 192 x 192 at its left end; its PLAY is painted at the right.
            frame = UiKit.Button(e, holder.Transform, "NativeAdButton", ArtNames.PromoSlotWide, UiKit.Centre, Vector2.Zero, size);
            icon = UiKit.Image(e, frame.Transform, "ProductIcon", null, UiKit.Centre, new Vector2(-350, 0) * scale, new Vector2(184, 184) * scale);
            title = UiKit.Text(e, frame.Transform, "ProductName", "", 50 * scale, UiKit.Centre, new Vector2(-20, 4) * scale, new Vector2(440, 120) * scale, UiKit.Ink, outline: Colour.Clear);
        }
        else
        {
            // The tall frame's window is 240 x 240, its centre 30 above the frame's; the name stands over the frame.
            frame = UiKit.Button(e, holder.Transform, "NativeAdButton", ArtNames.PromoSlot, UiKit.Centre, new Vector2(0, -20 * scale), new Vector2(300, 360) * scale);
            icon = UiKit.Image(e, frame.Transform, "ProductIcon", null, UiKit.Centre, new Vector2(0, 30 * scale), new Vector2(232, 232) * scale);
            title = UiKit.Text(e, holder.Transform, "ProductName", "", 47 * scale, UiKit.Top, new Vector2(0, -4), new Vector2(300 * scale + 40, 44), UiKit.Cream);
        }
        icon.PreserveAspect = true;
        var native = slot.AddComponent<SetNativeAd>(s =>
        {
            s.screenName = screenName;
            s.adHolder = holder;
            s.productIcon = icon;
            s.productName = title;
        });
        frame.OnClick.AddListener(native.OpenLink);
        holder.SetActive(false);
        return native;
    }
}
