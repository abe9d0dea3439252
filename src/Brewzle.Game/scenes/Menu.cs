using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The main menu: the lab backdrop with the chosen pot, the play button and the small buttons.</summary>
public static class Menu
{
    /// <summary>Pictures the menu draws with the pot <paramref name="potIndex"/>, its live pot's included.</summary>
    public static IEnumerable<string> Pictures(int potIndex) => new[]
    {
        ArtNames.BackdropMenu, ArtNames.TitleLogo, ArtNames.ButtonGreen, ArtNames.IconPlay, ArtNames.ButtonRound,
        ArtNames.IconShare, ArtNames.IconMoreGames, ArtNames.IconSocial, ArtNames.StarFilled,
        ArtNames.IconWheel, ArtNames.TimerBadge, ArtNames.TimerAlert,
    }.Concat(MenuLiquid.Pictures(potIndex));

    public static (GameObject mainScreen, GameObject menuPanel) Build(Engine e, Shell shell, int potIndex)
    {
        var art = GameAssets.Art(e);
        var mainScreen = e.CreateObject("MainScreen");
        LevelBuilder.Sprite(e, mainScreen.Transform, "MenuBackdrop", art.Get(ArtNames.BackdropMenu), Vector3.Zero, -100);
        var holder = e.CreateObject("MainMenuPotHolder", mainScreen.Transform);
        // The chosen pot stands on the table, over the cauldron the backdrop paints there (its base at canvas y 280).
        holder.Transform.Position = new Vector3(0, 280f / ArtLibrary.ReferencePixelsPerUnit - 9.24f + 1f, 0);
        // The live pot's liquid has a look of its own: it is drawn by a rig of the menu's, which shows with the menu.
        var rig = LiquidRig.Build(e, shell.Camera, mainScreen.Transform, mainScreen.Transform);
        MenuLiquid.Build(e, holder.Transform, potIndex, rig.Surface);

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

        // The row of round buttons, evenly spaced; the wheel's carries the timer under it.
        var row = UiKit.Node(e, panel.Transform, "SmallButtons", UiKit.Bottom, new Vector2(0, 150), new Vector2(1000, 170));
        SpinWheelButton(e, row.Transform, new Vector2(-360, 0));
        UiKit.IconButton(e, row.Transform, "ShareButton", ArtNames.IconShare, UiKit.Centre, new Vector2(-120, 0), 150, () => ui()?.Share());
        UiKit.IconButton(e, row.Transform, "MoreGamesButton", ArtNames.IconMoreGames, UiKit.Centre, new Vector2(120, 0), 150, () => ui()?.MoreGame());
        UiKit.IconButton(e, row.Transform, "SocialButton", ArtNames.IconSocial, UiKit.Centre, new Vector2(360, 0), 150, () => ui()?.SocialPage());

        // The rate button asks the scene's rating manager (it keeps the rating popup).
        var rate = UiKit.IconButton(e, panel.Transform, "RateButton", ArtNames.StarFilled, UiKit.BottomRight, new Vector2(-110, 460), 130,
            () => e.FindObjectOfType<RateManager>()?.RatePopUpButton(), ArtNames.ButtonRound);

        Guide.BuildMenuGuide(e, shell, panel, play.GameObject, row, rate.GameObject);
        return (mainScreen, panel);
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
}
