using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The game's scenes by build index.</summary>
public static class SceneCatalog
{
    public const int Splash = 0;
    public const int Main = 1;
    public const int Tutorial = 2;

    public static void Register(Engine engine)
    {
        engine.Resources.RegisterObject("LoadingScreen/Loading", (e, parent) => Shell.LoadingOverlay(e, parent));
        // The pots the shop stands in the menu (live, in the menu's liquid rig) and in level play, by index.
        for (int k = 0; k < PotDesigns.Count; k++)
        {
            int index = k;
            string key = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            engine.Resources.RegisterObject(Shop.MainMenuPotPath + key,
                (e, parent) => MenuLiquid.Build(e, parent, index, parent?.GameObject.GetComponent<MenuPotHolder>()?.surface));
            engine.Resources.RegisterObject(Shop.GamePlayPotPath + key, (e, parent) => LevelBuilder.BuildGamePlayPot(e, parent, index));
        }
        engine.Scenes.Register(new SceneDefinition
        {
            BuildIndex = Splash, Name = "Splash", Build = SplashScene.Build,
            // the first frame waits for nothing but its own pictures: the sounds are made meanwhile
            Prepare = e => Warm(e, SplashScene.Pictures.Concat(SplashScene.ConsentPictures), waitForSounds: false),
        });
        engine.Scenes.Register(new SceneDefinition
        {
            BuildIndex = Main, Name = "Main", Build = e => Build(e, tutorial: false),
            Prepare = e => Warm(e, LevelScene.Pictures(LevelScene.ChosenPot(e.Prefs), tutorial: false, menu: LevelScene.OpensAtMenu(e.Prefs))),
        });
        engine.Scenes.Register(new SceneDefinition
        {
            BuildIndex = Tutorial, Name = "Tutorial", Build = e => Build(e, tutorial: true),
            Prepare = e => Warm(e, LevelScene.Pictures(LevelScene.ChosenPot(e.Prefs), tutorial: true)),
        });
    }

    /// <summary>Builds the menu and level scene (or the tutorial's); the pictures only other scenes show go.</summary>
    private static void Build(Engine e, bool tutorial)
    {
        // read before the scene's start clears the restart flag
        bool menu = tutorial || LevelScene.OpensAtMenu(e.Prefs);
        LevelScene.Build(e, tutorial);
        int pot = LevelScene.ChosenPot(e.Prefs);
        var shown = LevelScene.Pictures(pot, tutorial, menu).ToList();
        GameAssets.KeepOnly(e, shown);
        if (tutorial)
        {
            // The scene after the tutorial shows the levels' and the menu's own pictures too: they are made during the
            // tutorial, two at a time, rather than all at once while its loading screen shows, where the drawing's
            // scratch and garbage of every core came on top of both scenes' pictures (and the load waited for them).
            var next = LevelScene.Pictures(pot, tutorial: false, menu: LevelScene.OpensAtMenu(e.Prefs)).Except(shown).ToList();
            e.CreateObject("ArtWarmUp").AddComponent<ArtWarmUp>(w => { w.art = GameAssets.Art(e); w.names = next; w.threads = NextSceneThreads; });
        }
    }

    /// <summary>Pictures of the scene after the tutorial drawn at once while the tutorial plays.</summary>
    public const int NextSceneThreads = 2;

    /// <summary>
    /// Reads on the main thread what the scene's preparation needs (its pictures and the art library), and hands back
    /// the work: the pictures and sounds made off the main thread (the work waits for the sounds unless
    /// <paramref name="waitForSounds"/> is false; they are made in the background then).
    /// </summary>
    public static Action<IProgress<float>> Warm(Engine e, IEnumerable<string> pictures, bool waitForSounds = true)
    {
        var names = pictures.Distinct().ToList();
        ArtLibrary art = GameAssets.Art(e);
        return progress =>
        {
            var sounds = Task.Run(GameAssets.Sounds.WarmUp);
            art.WarmUpAsync(names, progress).Wait();
            if (waitForSounds) sounds.Wait();
        };
    }
}
