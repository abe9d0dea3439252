using System.Globalization;
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// The prize wheel's screen: the wheel in its frame under the pointer, the spin button, the prize display and the
/// close button, over a dimmed menu.
/// </summary>
public sealed class SpinWheelScreenBuilder : PopupBuilder<SpinWheelScreen>
{
    /// <summary>
    /// Base prizes of the eight sectors clockwise from the top, as the wheel's picture paints them (null: a blank).
    /// A level pays 60 to 100 coins; a spin's prize is multiplied by 1 to 7 over the week.
    /// </summary>
    public static readonly int?[] SectorPrizes = { 50, 10, 20, null, 30, 15, 25, null };

    /// <summary>The wheel's centre from the middle of the screen, and the sizes of its parts (reference pixels).</summary>
    public const float WheelY = 80f, FrameSize = 940f, SectorsSize = 836f;
    /// <summary>How far from the centre the pointer's tip reaches into the wheel.</summary>
    public const float TipRadius = 350f;

    public override IEnumerable<string> Pictures => new[]
    {
        ArtNames.WheelFrame, ArtNames.WheelSectors, ArtNames.WheelHub, ArtNames.WheelPointer, ArtNames.WheelSpinButton,
        ArtNames.Coin, ArtNames.CoinPile, ArtNames.Ribbon, ArtNames.PanelDark, ArtNames.ButtonRound, ArtNames.IconClose,
    };

    public override SpinWheelScreen Build(Engine e, Transform canvas)
    {
        var (root, frame, _, card) = PopupCard.Build(e, canvas, "SpinWheelScreen", ArtNames.WheelFrame,
            dim: new Colour(0.04f, 0.02f, 0.08f, 0.86f), dialogPosition: new Vector2(0, WheelY), dialogSize: new Vector2(FrameSize, FrameSize));
        var screen = root.AddComponent<SpinWheelScreen>();
        var backdrop = root.Transform.Find("Dim")!.GameObject;
        int ui = e.Physics.NameToLayer("UI");

        var ribbon = UiKit.Image(e, root.Transform, "WheelRibbon", ArtNames.Ribbon, UiKit.Top, new Vector2(0, -215), new Vector2(600, 140));
        UiKit.Text(e, ribbon.Transform, "Title", "Lucky Spin", 64, UiKit.Centre, new Vector2(0, 8), new Vector2(480, 100));

        // The wheel turns in the frame; its markers, pegs, labels and prize pictures turn with it.
        var wheelImage = UiKit.Image(e, frame.Transform, "Wheel", ArtNames.WheelSectors, UiKit.Centre, Vector2.Zero, new Vector2(SectorsSize, SectorsSize));
        var wheelGo = wheelImage.GameObject;
        wheelGo.Layer = ui;
        wheelGo.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic);
        var wheel = wheelGo.AddComponent<SpinWheel>(w => w.spinWheelScreen = screen);
        var markers = UiKit.Node(e, wheelGo.Transform, "ColiderHolder", UiKit.Centre, Vector2.Zero, Vector2.Zero);
        var rewards = new List<Reward>();
        int n = SectorPrizes.Length;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n; // clockwise from the top
            var along = new Vector2(MathF.Sin(a), MathF.Cos(a));
            int? prize = SectorPrizes[i];
            int number = prize == null ? -1 : rewards.Count;
            UiKit.Node(e, markers.Transform, number.ToString(CultureInfo.InvariantCulture), UiKit.Centre, along * TipRadius, new Vector2(10, 10));
            // A peg on each sector's edge ticks against the pointer as it passes.
            float edge = a + MathF.PI / n;
            var peg = UiKit.Node(e, wheelGo.Transform, "Peg" + i.ToString(CultureInfo.InvariantCulture), UiKit.Centre,
                new Vector2(MathF.Sin(edge), MathF.Cos(edge)) * TipRadius, new Vector2(20, 20));
            peg.Layer = ui;
            peg.AddComponent<CircleCollider2D>(c => { c.Radius = 14f; c.IsTrigger = true; });
            if (prize == null) continue;
            bool jackpot = prize == SectorPrizes.Max();
            // The prize's picture lies over the coin the wheel paints in its sector.
            var picture = UiKit.Image(e, wheelGo.Transform, "Prize" + i.ToString(CultureInfo.InvariantCulture), jackpot ? ArtNames.CoinPile : ArtNames.Coin,
                UiKit.Centre, along * (SectorsSize / 2 * 0.76f), jackpot ? new Vector2(104, 104) : new Vector2(72, 72));
            var label = UiKit.Text(e, wheelGo.Transform, "Label" + i.ToString(CultureInfo.InvariantCulture), prize.Value.ToString(CultureInfo.InvariantCulture), 60,
                UiKit.Centre, along * (SectorsSize / 2 * 0.5f), new Vector2(160, 80), jackpot ? UiKit.Gold : UiKit.Cream);
            rewards.Add(new Reward { imgSprite = picture, txtReward = label, rewardValue = prize.Value });
        }
        UiKit.Image(e, frame.Transform, "Hub", ArtNames.WheelHub, UiKit.Centre, Vector2.Zero, new Vector2(180, 180));

        // The pointer stands over the top of the wheel; its tip is its first child.
        var pointerSize = new Vector2(168, 228);
        var pivot = ArtLibrary.Spec(ArtNames.WheelPointer)?.Pivot ?? new Vector2(0.5f, 0.75f);
        float tipBelow = pivot.Y * pointerSize.Y;
        var pointer = UiKit.Image(e, frame.Transform, "Pointer", ArtNames.WheelPointer, UiKit.Centre, new Vector2(0, TipRadius + tipBelow), pointerSize);
        pointer.RectTransform.Pivot = pivot;
        var tip = UiKit.Node(e, pointer.Transform, "Tip", new Vector2(pivot.X, 0f), Vector2.Zero, new Vector2(10, 10));
        tip.Transform.SetSiblingIndex(0);
        tip.Layer = ui;
        tip.AddComponent<CircleCollider2D>(c => { c.Radius = 28f; c.IsTrigger = true; });
        tip.AddComponent<WheelCollision>(w => w.collisioClip = GameAssets.Clip(e, ClipNames.WheelTick));

        var multiplier = UiKit.Text(e, root.Transform, "MultiplierText", "Prizes x1", 52, UiKit.Bottom, new Vector2(0, 510), new Vector2(700, 80), UiKit.Gold);
        var spin = UiKit.Button(e, root.Transform, "SpinButton", ArtNames.WheelSpinButton, UiKit.Bottom, new Vector2(0, 360), new Vector2(420, 150));
        spin.OnClick.AddListener(wheel.SpinTheWheel);
        spin.OnClick.AddListener(screen.DisableSpinButton);
        spin.BindKeys(Key.Enter, Key.Space);
        UiKit.IconButton(e, root.Transform, "WheelCloseButton", ArtNames.IconClose, UiKit.TopLeft, new Vector2(110, -110), 130, screen.CloseButton);

        // The prize display over the wheel: the winning sector's picture and the coins it pays.
        var holder = UiKit.Image(e, root.Transform, "RewardHolder", ArtNames.PanelDark, UiKit.Centre, new Vector2(0, WheelY), new Vector2(600, 330));
        UiKit.Text(e, holder.Transform, "YouWon", "You won", 50, UiKit.Top, new Vector2(0, -58), new Vector2(500, 70), UiKit.Cream);
        var prizeImage = UiKit.Image(e, holder.Transform, "RewardImage", ArtNames.Coin, UiKit.Centre, new Vector2(-130, -30), new Vector2(150, 150));
        prizeImage.PreserveAspect = true;
        var value = UiKit.Text(e, holder.Transform, "RewardValue", "0", 110, UiKit.Centre, new Vector2(90, -26), new Vector2(300, 140), UiKit.Gold, TextAlign.Left);
        holder.GameObject.SetActive(false);

        var blank = UiKit.Image(e, root.Transform, "BlankMessage", ArtNames.PanelDark, UiKit.Centre, new Vector2(0, WheelY), new Vector2(640, 250));
        UiKit.Text(e, blank.Transform, "Text", "No prize this time.\nCome back tomorrow!", 50, UiKit.Centre, Vector2.Zero, new Vector2(560, 200), UiKit.Cream);
        blank.GameObject.SetActive(false);

        var icon = UiKit.Image(e, root.Transform, "FlyingCoin", ArtNames.Coin, UiKit.Centre, Vector2.Zero, new Vector2(50, 50));
        icon.GameObject.SetActive(false);

        screen.reward = rewards.ToArray();
        screen.worldScreen = backdrop;
        screen.coliderHolder = markers;
        screen.pointer = pointer.GameObject;
        screen.wheelHolder = frame.GameObject;
        screen.rewardHolder = holder.GameObject;
        screen.imgReward = prizeImage;
        screen.txtRewardValue = value;
        screen.spinButton = spin;
        screen.coin = icon.GameObject;
        screen.spinWheel = wheel;
        screen.txtMultiplier = multiplier;
        screen.blankMessage = blank.GameObject;
        card.close = screen.CloseButton;
        card.dismissable = true;
        card.canDismiss = () => screen.CanClose;
        return screen;
    }
}
