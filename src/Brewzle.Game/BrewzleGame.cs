using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The game: registers its scenes, stored objects and art into an engine.</summary>
public sealed class BrewzleGame : IGameDefinition
{
    private readonly string? _kitServer;
    private readonly float? _density;

    /// <param name="kitServer">The kit's server (scheme and host); the build's setting or the embedded server when null.</param>
    /// <param name="density">Picture density; chosen from the view's width when null.</param>
    public BrewzleGame(string? kitServer = null, float? density = null)
    {
        _kitServer = kitServer;
        _density = density;
    }

    public string Title => "Brewzle";

    /// <summary>A start on the splash: its pictures are made while the window opens.</summary>
    public void Preload(PreloadInfo info)
    {
        if (info.FirstScene == Scenes.SceneCatalog.Splash) Scenes.GameAssets.Preload(info, _density);
    }

    public void Install(Engine engine)
    {
        GameStatics.Reset();
        Scenes.GameAssets.Install(engine, _density);
        engine.Rendering.FallbackFont = Art.StrokeFont.AtlasFor;
        Vibration.Attach(engine.Services.Vibrator, engine.Log);
        engine.Attribution.StoreBase = BuildSettings.StoreBase;
        NimoKitSetup.Install(engine, _kitServer);
        AdsSetup.Install(engine);
        Scenes.SceneCatalog.Register(engine);
    }
}

/// <summary>The game's static instances and events, cleared whenever a new engine installs the game.</summary>
public static class GameStatics
{
    private static readonly List<Action> s_resets = new();

    /// <summary>Adds a reset step (each class with static state registers one in its static constructor or here).</summary>
    public static void OnReset(Action reset) { lock (s_resets) s_resets.Add(reset); }

    public static void Reset()
    {
        Gameplay.instance = null;
        lock (s_resets) foreach (var r in s_resets) r();
    }
}
