using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The success popup: the match, the reward and its coin flight, the multiplied reward, claim.</summary>
public sealed class SuccessPopUpBuilder(bool tutorial) : PopupBuilder<SuccessPopUp>
{
    public override IEnumerable<string> Pictures => new[]
    {
        ArtNames.DialogSuccess, ArtNames.Coin, ArtNames.ButtonGreen, ArtNames.ButtonOrange, ArtNames.ButtonPurple, ArtNames.IconWatchVideo,
        ArtNames.ProgressBarFrame, ArtNames.ProgressBarFill, ArtNames.StarEmpty, ArtNames.StarFilled, ArtNames.PromoSlotWide,
    };

    /// <summary>
    /// The fills the star bar's three stars must exceed: the match over 100, so any pass (96 %) lights one star, 98 %
    /// two and a perfect match all three.
    /// </summary>
    public static readonly float[] StarThresholds = { 0.95f, 0.975f, 0.995f };

    /// <summary>The screen name the popup's promotion slot reports.</summary>
    public const string ScreenName = "LevelComplete";

    public override SuccessPopUp Build(Engine e, Transform canvas)
    {
        var (root, dialog, _, card) = PopupCard.Build(e, canvas, "SuccessPopUp", ArtNames.DialogSuccess);
        var d = dialog.Transform;
        var bar = StarBar(e, root.Transform);
        var level = UiKit.Text(e, d, "PotionLevel", "Potion Match 100%", 54, UiKit.Centre, new Vector2(0, -85), new Vector2(760, 80), UiKit.Ink, outline: Colour.Clear);
        var coinImg = UiKit.Image(e, d, "RewardCoin", ArtNames.Coin, UiKit.Centre, new Vector2(-135, -205), new Vector2(130, 130));
        coinImg.GameObject.AddComponent<BreathEffect>(b => { b.range = 0.05f; b.speed = 2.5f; });
        var reward = UiKit.Text(e, d, "RewardText", "100", 110, UiKit.Centre, new Vector2(110, -200), new Vector2(320, 130), UiKit.Gold, TextAlign.Left);
        var buttons = UiKit.Node(e, d, "Buttons", UiKit.Bottom, new Vector2(0, 210), new Vector2(700, 160));
        var popup = root.AddComponent<SuccessPopUp>();
        var claim = UiKit.Button(e, buttons.Transform, "ClaimButton", ArtNames.ButtonGreen, UiKit.Centre, Vector2.Zero, new Vector2(440, 150), popup.ClaimReward, label: "Claim", labelSize: 64);
        // Keys land on claim; while the doubled reward is offered instead, on its button, the larger.
        claim.GameObject.AddComponent<DefaultFocus>();
        var x2 = UiKit.Button(e, buttons.Transform, "DoubleRewardButton", ArtNames.ButtonOrange, UiKit.Centre, Vector2.Zero, new Vector2(560, 150), popup._2XRewardVideo, ArtNames.IconWatchVideo, "2X Reward", 54);
        var xText = x2.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        UiKit.Button(e, x2.Transform, "NoThanksButton", ArtNames.ButtonPurple, UiKit.Bottom, new Vector2(0, -100), new Vector2(300, 84), popup.DisableXRewardButton, label: "No thanks", labelSize: 40);
        // Where the buttons were, once the coins have flown: the card does not stand empty until the level closes.
        var collected = UiKit.Text(e, buttons.Transform, "CollectedText", "Coins collected!", 58, UiKit.Centre, Vector2.Zero, new Vector2(700, 100), UiKit.Ink, outline: Colour.Clear);
        collected.GameObject.AddComponent<Animator>(a => a.EntryClip = AnimationClips.PopIn(0.3f));
        collected.GameObject.SetActive(false);
        root.AddComponent<ShowAfterCoinFlight>(s => s.target = collected.GameObject);
        var icon = UiKit.Image(e, root.Transform, "FlyingCoin", ArtNames.Coin, UiKit.Centre, Vector2.Zero, new Vector2(50, 50));
        icon.GameObject.SetActive(false);
        popup.rewardText = reward;
        popup.xRewardText = xText;
        popup.potionlevel = level;
        popup.maxXReward = 4;
        popup._XRewardBUtton = x2;
        popup.claimButton = claim;
        popup.imgCoin = coinImg;
        popup.coin = icon.GameObject;
        popup.isTutorial = tutorial;
        // The bar fills to the match as the popup opens.
        root.AddComponent<SceneStart>(s => s.OnStart = () => bar.SetProgressBar((Gameplay.instance?.colorDifference ?? 0) / 100f));
        // Under the card, one of the maker's other games.
        Menu.PromotionSlot(e, root.Transform, "NativeAdSuccess", ScreenName, new Vector2(0, -760), 0.9f, wide: true);
        // The reward must be claimed: Esc does not close it.
        card.dismissable = false;
        return popup;
    }

    /// <summary>The star bar over the card: three empty stars above the bar, the lit ones grown over them.</summary>
    private static ProgressBar StarBar(Engine e, Transform popup)
    {
        var root = UiKit.Node(e, popup, "StarBar", UiKit.Centre, new Vector2(0, 745), new Vector2(700, 230));
        UiKit.Image(e, root.Transform, "BarFrame", ArtNames.ProgressBarFrame, UiKit.Bottom, new Vector2(0, 30), new Vector2(620, 64));
        var fill = UiKit.Image(e, root.Transform, "BarFill", ArtNames.ProgressBarFill, UiKit.Bottom, new Vector2(0, 30), new Vector2(620, 64));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var stars = new Image[StarThresholds.Length];
        for (int i = 0; i < stars.Length; i++)
        {
            var at = new Vector2((i - 1) * 170f, i == 1 ? 50f : 30f);
            UiKit.Image(e, root.Transform, "BarStarSlot" + (i + 1), ArtNames.StarEmpty, UiKit.Centre, at, new Vector2(120, 120));
            stars[i] = UiKit.Image(e, root.Transform, "BarStar" + (i + 1), ArtNames.StarFilled, UiKit.Centre, at, new Vector2(100, 100));
            stars[i].Transform.LocalScale = Vector3.Zero;
        }
        var bar = root.AddComponent<ProgressBar>(b => { b.progressImage = fill; b.star = stars; b.starValue = StarThresholds; });
        root.SetActive(false);
        return bar;
    }
}
