using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// The main scene (build index 1: the menu and numbered levels) and the tutorial scene (build index 2: the guided
/// first level). Both hold one level; the main scene starts on the menu, the tutorial in the level.
/// </summary>
public static class LevelScene
{
    public static IEnumerable<string> Pictures(Engine e, bool tutorial)
    {
        int pot = e.Prefs.GetInt(Constant.PotSelected, 0);
        foreach (var n in LevelBuilder.Pictures(pot)) yield return n;
        foreach (var n in new[] { ArtNames.DialogSuccess, ArtNames.DialogFail, ArtNames.DialogPause, ArtNames.DialogLevelSkip, ArtNames.DialogRating,
            ArtNames.ButtonGreen, ArtNames.ButtonOrange, ArtNames.ButtonPurple, ArtNames.ButtonRoundGreen, ArtNames.Coin, ArtNames.CoinCounter,
            ArtNames.StarEmpty, ArtNames.StarFilled, ArtNames.IconHome, ArtNames.IconRestart, ArtNames.IconNext, ArtNames.IconResume, ArtNames.IconClose,
            ArtNames.IconWatchVideo, ArtNames.LoadingOverlay, ArtNames.LoadingBarFrame, ArtNames.LoadingBarFill, ArtNames.PanelDark, ArtNames.GuidePanel,
            ArtNames.GuideHand, ArtNames.GuideHandDrag })
            yield return n;
        if (!tutorial)
        {
            yield return ArtNames.BackdropMenu;
            yield return ArtNames.TitleLogo;
            yield return PotDesigns.Get(pot).MenuName;
            foreach (var n in new[] { ArtNames.IconPlay, ArtNames.IconShop, ArtNames.IconWheel, ArtNames.IconShare, ArtNames.IconMoreGames, ArtNames.IconSocial,
                ArtNames.IconSettings, ArtNames.ButtonBlue, ArtNames.StarFilled })
                yield return n;
        }
        else yield return ArtNames.BackdropTutorial;
    }

    public static void Build(Engine e, bool tutorial)
    {
        var shell = Shell.Build(e);
        int potIndex = Math.Clamp(e.Prefs.GetInt(Constant.PotSelected, 0), 0, PotDesigns.Count - 1);
        var level = LevelBuilder.Build(e, shell.Canvas.Transform, tutorial, shell.CameraHolder, potIndex);

        // Top bar of the level: pause, the level's number, skip.
        var top = level.GamePlayPanel.Transform;
        var ribbon = UiKit.Image(e, top, "LevelRibbon", ArtNames.Ribbon, UiKit.Top, new Vector2(0, -90), new Vector2(340, 120));
        var label = UiKit.Text(e, ribbon.Transform, "LevelText", "Level 1", 52, UiKit.Centre, new Vector2(0, 8), new Vector2(300, 90));
        label.GameObject.AddComponent<LevelLabel>(l => l.prefix = tutorial ? "Tutorial" : "Level ");

        // HUD: the coin counter.
        var counter = UiKit.Image(e, shell.HudCanvas.Transform, "CoinCounter", ArtNames.CoinCounter, UiKit.TopRight, new Vector2(-190, -90), new Vector2(340, 104));
        // The coin picture over the counter's own painted coin; the digits end before its plus badge.
        var coinIcon = UiKit.Image(e, counter.Transform, "CoinImage", ArtNames.Coin, UiKit.Left, new Vector2(52, 0), new Vector2(104, 104));
        var coinText = UiKit.Text(e, counter.Transform, "TotalCoinText", "00", 58, UiKit.Centre, new Vector2(12, 4), new Vector2(170, 90), UiKit.Cream, TextAlign.Right);
        var currency = counter.GameObject.AddComponent<CurrencyManager>(c => { c.totalCoinText = coinText; c.coinImage = coinIcon; });

        // Popups.
        var popups = shell.PopupCanvas.Transform;
        var success = Popups.Success(e, popups, tutorial);
        // The tutorial always opens in its level; a restart flag set there would open the menu's level later.
        var fail = Popups.Final(e, popups, pause: false, restartFlag: !tutorial);
        var pause = Popups.Final(e, popups, pause: true, restartFlag: !tutorial);
        var skip = Popups.Skip(e, popups);
        e.FindObjectOfType<KeyboardShortcuts>()!.pausePopUp = pause;
        UiKit.IconButton(e, top, "PauseButton", ArtNames.IconPause, UiKit.TopLeft, new Vector2(96, -90), 130, pause.Pause);
        if (!tutorial) UiKit.IconButton(e, top, "SkipButton", ArtNames.IconSkip, UiKit.TopLeft, new Vector2(236, -90), 120, skip.EnableLevelSkipPopUp);

        // Coin flights draw above the popups.
        shell.FlyCanvas.AddComponent<Collector>(c => c.collectClip = GameAssets.Clip(e, Sound.ClipNames.CoinCollect));

        GameObject? mainScreen = null, menuPanel = null;
        if (!tutorial)
        {
            (mainScreen, menuPanel) = Menu.Build(e, shell, potIndex);
            var rate = Popups.Rate(e, popups);
            shell.Canvas.AddComponent<RateManager>(r => r.ratePopUp = rate.GameObject);
        }
        else
        {
            Guide.BuildGameplayGuide(e, shell, level);
        }

        var ui = shell.Canvas.AddComponent<UiManager>(u =>
        {
            u.successPopUp = success;
            u.failPopUp = fail.GameObject;
            u.gamePlayPanel = level.GamePlayPanel;
            u.gamePlayScreen = level.GamePlay;
            u.mainScreen = mainScreen;
            u.menuPanel = menuPanel;
            u.gameplayCanvas = shell.Canvas.Rect();
            u.potionTestButton = level.TestButton;
            u.currencyManager = currency;
        });

        if (!tutorial)
        {
            // The menu shows first unless the restart flag asks for the level.
            level.GamePlay.SetActive(false);
            level.GamePlayPanel.SetActive(false);
            shell.Canvas.AddComponent<SceneStart>(s => s.OnStart = () => UiManager.instane?.Start_());
        }
    }
}

/// <summary>Runs a scene-wired action on the scene's first frame.</summary>
public sealed class SceneStart : Component
{
    public Action? OnStart;
    protected override void Start() => OnStart?.Invoke();
}

/// <summary>Shows the level's number on the top bar.</summary>
public sealed class LevelLabel : Component
{
    public string prefix = "Level ";

    protected override void Start()
    {
        var t = GetComponent<Text>();
        if (t == null) return;
        // The stored level: the level controller may not have read it yet, or be the last scene's.
        int n = StoredProgress.Level(Engine.Prefs);
        t.Value = prefix == "Tutorial" ? "Tutorial" : prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
