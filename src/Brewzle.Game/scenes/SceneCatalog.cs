using System.Numerics;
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
        engine.Scenes.Register(new SceneDefinition
        {
            BuildIndex = Splash, Name = "Splash", Build = SplashScene.Build,
            Prepare = (e, p) => Warm(e, SplashScene.Pictures.Concat(SplashScene.ConsentPictures), p),
        });
        engine.Scenes.Register(new SceneDefinition
        {
            BuildIndex = Main, Name = "Main", Build = e => LevelScene.Build(e, tutorial: false),
            Prepare = (e, p) => Warm(e, LevelScene.Pictures(e, tutorial: false), p),
        });
        engine.Scenes.Register(new SceneDefinition
        {
            BuildIndex = Tutorial, Name = "Tutorial", Build = e => LevelScene.Build(e, tutorial: true),
            Prepare = (e, p) => Warm(e, LevelScene.Pictures(e, tutorial: true), p),
        });
    }

    private static void Warm(Engine e, IEnumerable<string> names, IProgress<float> progress)
    {
        var sounds = Task.Run(GameAssets.Sounds.WarmUp);
        GameAssets.Art(e).WarmUpAsync(names.ToList(), progress).Wait();
        sounds.Wait();
    }
}
