using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// The main scene (build index 1: the menu and numbered levels) and the tutorial scene (build index 2: the guided
/// first level). Both hold one level; the main scene starts on the menu, the tutorial in the level.
/// </summary>
public static class LevelScene
{
    /// <summary>The popups a level scene builds.</summary>
    private sealed class ScenePopups(bool tutorial)
    {
        public readonly SuccessPopUpBuilder Success = new(tutorial);
        // The tutorial always opens in its level; a restart flag set there would open the menu's level later.
        public readonly FinalPopUpBuilder Fail = new(pause: false, restartFlag: !tutorial);
        public readonly FinalPopUpBuilder Pause = new(pause: true, restartFlag: !tutorial);
        public readonly LevelSkipBuilder Skip = new();
        public readonly RatePopUpBuilder? Rate = tutorial ? null : new();
        public readonly SpinWheelScreenBuilder? Wheel = tutorial ? null : new();
        public readonly ShopBuilder? Shop = tutorial ? null : new();
        public readonly GetMoreCoinBuilder? CoinOffer = tutorial ? null : new();
        public readonly SettingsPopUpBuilder? Settings = tutorial ? null : new();

        public IEnumerable<PopupBuilder> All => new PopupBuilder?[] { Success, Fail, Pause, Skip, Rate, Wheel, Shop, CoinOffer, Settings }.OfType<PopupBuilder>();
    }

    /// <summary>Pictures of the level's top bar and the coin counter.</summary>
    private static readonly string[] BarPictures = { ArtNames.Ribbon, ArtNames.CoinCounter, ArtNames.Coin, ArtNames.ButtonRound, ArtNames.IconPause, ArtNames.IconSkip };

    /// <summary>The stored pot choice, within the pots there are.</summary>
    public static int ChosenPot(IPrefs prefs) => Math.Clamp(prefs.GetInt(Constant.PotSelected, 0), 0, PotDesigns.Count - 1);

    /// <summary>
    /// Every picture the scene shows with the pot <paramref name="potIndex"/>: what it prepares while it loads. The
    /// menu's own are left out when the scene opens straight into its level (<paramref name="menu"/> false): the menu
    /// does not show in that visit.
    /// </summary>
    public static IEnumerable<string> Pictures(int potIndex, bool tutorial, bool menu = true)
    {
        var parts = Shell.Pictures.Concat(LevelBuilder.Pictures(potIndex, tutorial)).Concat(BarPictures)
            .Concat(new ScenePopups(tutorial).All.SelectMany(p => p.Pictures))
            .Concat(tutorial ? Guide.GameplayPictures : menu ? Menu.Pictures(potIndex).Concat(Guide.MenuPictures) : Array.Empty<string>());
        return parts.Distinct();
    }

    /// <summary>The pictures only the menu shows (not the level, its bar or the scene's popups).</summary>
    public static IEnumerable<string> MenuOnlyPictures(int potIndex) =>
        Pictures(potIndex, tutorial: false).Except(Pictures(potIndex, tutorial: false, menu: false));

    /// <summary>Whether the main scene opens at its menu (not straight into its level: the stored restart flag).</summary>
    public static bool OpensAtMenu(IPrefs prefs) => prefs.GetInt("Restart", 0) != 1;

    public static void Build(Engine e, bool tutorial)
    {
        var shell = Shell.Build(e);
        int potIndex = ChosenPot(e.Prefs);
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
        var builders = new ScenePopups(tutorial);
        var success = builders.Success.Build(e, popups);
        var fail = builders.Fail.Build(e, popups);
        var pause = builders.Pause.Build(e, popups);
        var skip = builders.Skip.Build(e, popups);
        e.FindObjectOfType<KeyboardShortcuts>()!.pausePopUp = pause;
        e.FindObjectOfType<WindowFocus>()!.pausePopUp = pause;
        UiKit.IconButton(e, top, "PauseButton", ArtNames.IconPause, UiKit.TopLeft, new Vector2(96, -90), 130, pause.Pause);
        if (!tutorial) UiKit.IconButton(e, top, "SkipButton", ArtNames.IconSkip, UiKit.TopLeft, new Vector2(236, -90), 120, skip.EnableLevelSkipPopUp);

        // Sound: the music bed under the menu and the levels, the pour while a potion flows.
        MusicBed.Ensure(e);
        foreach (var (spawner, pitch) in new[] { (level.LeftSpawner, 0.96f), (level.RightSpawner, 1.04f) })
        {
            // Each pour a little higher or lower than the other, so two streams at once sound like two.
            var source = spawner.GameObject.AddComponent<AudioSource>(s => { s.Clip = GameAssets.Clip(e, Sound.ClipNames.Pour); s.Loop = true; s.Pitch = pitch; });
            spawner.GameObject.AddComponent<PourSound>(p => { p.spawner = spawner; p.source = source; });
        }

        // Coin flights draw above the popups.
        shell.FlyCanvas.AddComponent<Collector>(c => c.collectClip = GameAssets.Clip(e, Sound.ClipNames.CoinCollect));

        GameObject? mainScreen = null, menuPanel = null;
        SpinWheelScreen? wheel = null;
        GetMoreCoin? coinOffer = null;
        if (!tutorial)
        {
            // The wait for the next spin is counted across scene loads by one object that survives them.
            e.CreateObject("AwayTimeSystem").AddComponent<AwayTimeSystem>();
            wheel = builders.Wheel!.Build(e, popups);
            // The level's liquid rig draws only while the level shows; the menu's pot has a rig of its own.
            shell.Liquid.MoveUnder(level.GamePlay.Transform);
            GameObject menuPot;
            (mainScreen, menuPanel, menuPot) = Menu.Build(e, shell);
            // The shop stands the chosen pot in the menu and in the level as the scene starts.
            var shop = builders.Shop!.Build(e, popups);
            shop.mainMenuPotHolder = menuPot;
            shop.gamePlayPotHolder = level.GamePlay.Transform.Find("GamePlayPotHolder")!.GameObject;
            var rate = builders.Rate!.Build(e, popups);
            shell.Canvas.AddComponent<RateManager>(r => r.ratePopUp = rate.GameObject);
            coinOffer = builders.CoinOffer!.Build(e, popups);
            builders.Settings!.Build(e, popups);
        }
        else
        {
            Guide.BuildGameplayGuide(e, shell, level);
        }

        var ui = shell.Canvas.AddComponent<UiManager>(u =>
        {
            u.spinWheelScreen = wheel;
            u.getMoreCoin = coinOffer;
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
