using System.Diagnostics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;

namespace Brewzle;

/// <summary>The art tools of the command line: the art benchmark and the headless contact sheets.</summary>
internal static class ArtTools
{
    /// <summary>Prints how long the splash's pictures, all pictures (in parallel) and all sounds take to make.</summary>
    public static int Bench(TextWriter stdout)
    {
        var sw = Stopwatch.StartNew();
        var splash = new ArtLibrary();
        splash.WarmUp(new[] { ArtNames.BackdropSplash, ArtNames.TitleLogo });
        double splashMs = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        var all = new ArtLibrary();
        all.WarmUp();
        double allMs = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        var all2 = new ArtLibrary(2f);
        all2.WarmUp();
        double all2Ms = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        var sounds = new SoundLibrary();
        sounds.WarmUp();
        double soundMs = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        var font = StrokeFont.CreateAtlas(48);
        double fontMs = sw.Elapsed.TotalMilliseconds;

        stdout.WriteLine($"art bench: {Environment.ProcessorCount} cores");
        stdout.WriteLine($"  splash pictures (backdrop + title), density 1: {splashMs,8:0.0} ms");
        stdout.WriteLine($"  all {ArtLibrary.Names.Count} pictures in parallel, density 1: {allMs,8:0.0} ms");
        stdout.WriteLine($"  all {ArtLibrary.Names.Count} pictures in parallel, density 2: {all2Ms,8:0.0} ms");
        stdout.WriteLine($"  all {SoundLibrary.Names.Count} sounds:                      {soundMs,8:0.0} ms");
        stdout.WriteLine($"  fallback font atlas at 48 px:                {fontMs,8:0.0} ms");
        return 0;
    }

    /// <summary>The gallery as a game of one scene, for the window host, opening at page <paramref name="startPage"/> (0-based).</summary>
    public static IGameDefinition GalleryGame(float density, int startPage = 0) => new Gallery(density, startPage);

    private sealed class Gallery(float density, int startPage) : IGameDefinition
    {
        public string Title => "Brewzle gallery";
        public void Install(Engine engine)
        {
            var art = new ArtLibrary(density, engine.Log);
            engine.Rendering.FallbackFont = StrokeFont.AtlasFor;
            engine.Scenes.Register(new SceneDefinition { BuildIndex = 0, Name = "Gallery", Build = e => GalleryScene.Build(e, art, startPage) });
        }
    }

    /// <summary>Writes the contact sheets into <paramref name="folder"/>.</summary>
    public static int Sheets(string folder, TextWriter stdout)
    {
        Directory.CreateDirectory(folder);
        var files = GallerySheet.Render(folder, new ArtLibrary());
        foreach (var f in files) stdout.WriteLine(f);
        return 0;
    }
}
