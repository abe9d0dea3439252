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

    public static ArtLibrary ArtFor(float density, Log? log = null) => s_art.GetOrAdd(density, d => new ArtLibrary(d, log));
    public static SoundLibrary Sounds => s_sounds.Value;

    /// <summary>Chooses the picture density of an engine (from its view width unless given).</summary>
    public static void Install(Engine engine, float? density = null)
    {
        float d = density ?? ArtLibrary.DensityFor(engine.Screen.Width);
        engine.Resources.RegisterAsset(DensityKey, () => new Box(d));
    }

    private sealed class Box(float value) { public float Value { get; } = value; }

    public static ArtLibrary Art(Engine engine) => ArtFor(engine.Resources.Load<Box>(DensityKey)?.Value ?? 1f, engine.Log);

    public static Sprite Picture(Engine engine, string name) => Art(engine).Get(name);

    public static AudioClip Clip(string name) => Sounds.Get(name);
}
