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

    /// <summary>
    /// The pictures kept in the cache folder between runs and while the game runs: every picture of the catalogue, so
    /// the splash's are read rather than drawn at a start, and a picture whose copies were let go while it was not
    /// shown is read again when it shows. They are kept by the game's version and build (a rebuilt game draws them
    /// again) and by density.
    /// </summary>
    public static PictureCache PictureCache(string cacheFolder, float density, Log? log) =>
        new(cacheFolder, CacheKey(density), ArtLibrary.Names, log);

    internal static string CacheKey(float density)
    {
        static string Build(System.Reflection.Assembly a) => a.ManifestModule.ModuleVersionId.ToString("N")[..12];
        var game = typeof(GameAssets).Assembly;
        var version = game.GetName().Version?.ToString(3) ?? "0.0.0";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{version}-{Build(game)}-{Build(typeof(Engine).Assembly)}-d{density:0.##}");
    }

    /// <summary>Chooses the picture density of an engine (from its view width unless given).</summary>
    public static void Install(Engine engine, float? density = null)
    {
        float d = density ?? ArtLibrary.DensityFor(engine.Screen.Width);
        engine.Resources.RegisterAsset(DensityKey, () => new Box(ArtFor(d, engine.Log).WithCache(PictureCache(engine.App.TemporaryCachePath, d, engine.Log))));
    }

    /// <summary>
    /// Starts making the splash's pictures (read from the cache folder, or drawn and kept there) and the sounds on
    /// worker threads, before the window is open.
    /// </summary>
    public static void Preload(PreloadInfo info, float? density = null)
    {
        float d = density ?? ArtLibrary.DensityFor(info.ViewWidth);
        var art = ArtFor(d, info.Log).WithCache(PictureCache(info.CacheFolder, d, info.Log));
        var names = SplashScene.Pictures.Concat(SplashScene.ConsentPictures).ToArray();
        // the smaller copies too: the first frame's uploads only hand them over
        Task.Run(() => Parallel.ForEach(names, n =>
        {
            var t = art.Get(n).Texture;
            // read from the cache folder (or drawn) now, not at the first frame
            t.PreparePixels();
            t.PrepareMipmaps();
        }));
    }

    private sealed class Box(ArtLibrary art) { public ArtLibrary Art { get; } = art; }

    /// <summary>The engine's pictures: the shared library of its density, logging to the engine's log.</summary>
    public static ArtLibrary Art(Engine engine) => engine.Resources.Load<Box>(DensityKey)?.Art ?? ArtFor(1f, engine.Log);

    public static Sprite Picture(Engine engine, string name) => Art(engine).Get(name);

    /// <summary>The picture handed to the share sheet: written to a file, not shown, so it keeps its full size (at the
    /// reference density at least) in a small window too.</summary>
    public static Sprite SharePicture(Engine engine) => ArtFor(Math.Max(1f, Art(engine).Density), engine.Log).Get(ArtNames.SharePicture);

    /// <summary>Pictures every scene may show: the shell's, the ad network's and the debug console's.</summary>
    public static IEnumerable<string> Persistent => SplashScene.LaterPictures;

    /// <summary>
    /// The scene being built shows only <paramref name="names"/> (and the <see cref="Persistent"/> pictures): every
    /// other picture made so far lets its pixels and its GPU copy go. One shown again later is made again (on worker
    /// threads by the scene's preparation that names it, else when it is first drawn).
    /// </summary>
    public static void KeepOnly(Engine engine, IEnumerable<string> names) => KeepOnly(engine, Art(engine), names);

    /// <summary>The scene no longer shows <paramref name="names"/> (those made so far let their pixels and GPU copy go),
    /// but for the <see cref="Persistent"/> pictures.</summary>
    public static void LetGo(Engine engine, IEnumerable<string> names)
    {
        var art = Art(engine);
        var keep = new HashSet<string>(Persistent, StringComparer.Ordinal);
        foreach (var name in names)
            if (!keep.Contains(name) && art.IsMade(name)) engine.Rendering.LetGo(art.Get(name).Texture);
    }

    /// <summary><see cref="KeepOnly(Engine, IEnumerable{string})"/> over the pictures of <paramref name="art"/>.</summary>
    public static void KeepOnly(Engine engine, ArtLibrary art, IEnumerable<string> names)
    {
        var keep = new HashSet<string>(names, StringComparer.Ordinal);
        keep.UnionWith(Persistent);
        foreach (var sprite in art.Made)
            if (!keep.Contains(sprite.Name)) engine.Rendering.LetGo(sprite.Texture);
    }

    public static AudioClip Clip(string name) => Sounds.Get(name);

    /// <summary>The named clip, an unknown name logged to the engine's log.</summary>
    public static AudioClip Clip(Engine engine, string name) => Sounds.Get(name, engine.Log);
}
