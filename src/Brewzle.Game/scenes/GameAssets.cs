using System.Collections.Concurrent;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// The pictures and sounds of the game. They are pure data made by our own code, so one library per picture
/// density serves every engine of the process.
/// </summary>
public static class GameAssets
{
    private static readonly ConcurrentDictionary<float, ArtLibrary> s_art = new();
    private static readonly Lazy<SoundLibrary> s_sounds = new(() => new SoundLibrary(), LazyThreadSafetyMode.ExecutionAndPublication);
    private const string DensityKey = "Brewzle/ArtDensity";

    /// <summary>The shared library of a density, its problems written to <paramref name="log"/>.</summary>
    public static ArtLibrary ArtFor(float density, Log? log = null) => s_art.GetOrAdd(density, d => new ArtLibrary(d)).WithLog(log);
    public static SoundLibrary Sounds => s_sounds.Value;

    /// <summary>Chooses the picture density of an engine (from its view width unless given).</summary>
    public static void Install(Engine engine, float? density = null)
    {
        float d = density ?? ArtLibrary.DensityFor(engine.Screen.Width);
        engine.Resources.RegisterAsset(DensityKey, () => new Box(ArtFor(d, engine.Log)));
    }

    private sealed class Box(ArtLibrary art) { public ArtLibrary Art { get; } = art; }

    /// <summary>The engine's pictures: the shared library of its density, logging to the engine's log.</summary>
    public static ArtLibrary Art(Engine engine) => engine.Resources.Load<Box>(DensityKey)?.Art ?? ArtFor(1f, engine.Log);

    public static Sprite Picture(Engine engine, string name) => Art(engine).Get(name);

    public static AudioClip Clip(string name) => Sounds.Get(name);

    /// <summary>The named clip, an unknown name logged to the engine's log.</summary>
    public static AudioClip Clip(Engine engine, string name) => Sounds.Get(name, engine.Log);
}
