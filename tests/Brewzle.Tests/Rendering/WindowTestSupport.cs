using Brewzle.Platform;
using Brewzle.Platform.Raylib;
using Brewzle.Tests.Support;
using StbImageSharp;

namespace Brewzle.Tests.Rendering;

/// <summary>A test that opens a window: skipped with the reason when there is no display (run under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run the tests under Xvfb (xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test)";
    }
}

/// <summary>A table of window cases: skipped with the reason when there is no display (run under Xvfb).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run the tests under Xvfb (xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test)";
    }
}

/// <summary>The picture of a window and what the renderer reported for it.</summary>
public sealed class Shot
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Rgba { get; init; }
    public required string FontSource { get; init; }
    public required ViewRect View { get; init; }
    /// <summary>World sprites and interface graphics the renderer drew in the run's last frame.</summary>
    public int Sprites { get; init; }
    public int UiGraphics { get; init; }

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>Pixels in the rectangle within <paramref name="tolerance"/> of <paramref name="colour"/> on every channel.</summary>
    public int Count(int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (Distance(At(x, y), colour) <= tolerance) n++;
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += 4) set.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return set.Count;
    }

    public static (int, int, int) Rgb(Colour c) => ((int)(c.r * 255 + 0.5f), (int)(c.g * 255 + 0.5f), (int)(c.b * 255 + 0.5f));
}

public static class WindowRun
{
    /// <summary>Opens a 540 × 960 window on the scene, takes a screenshot at 0.2 s and returns it (text outlines drawn
    /// in one pass, their coverage made when first needed, so every shot is drawn the same way).</summary>
    internal static Shot Scene(Action<Engine> build, bool useFontconfig = true, Action<Engine>? beforeScene = null, IGameDefinition? game = null,
        OutlineDrawing outlines = OutlineDrawing.OnePassAtOnce)
    {
        var dir = Directory.CreateTempSubdirectory("brewzle-window-test-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var host = new HostOptions { Seed = 5, DataFolder = dir, BeforeFirstScene = beforeScene };
            var win = new WindowOptions { Mute = true, Seconds = 0.25f, ScreenshotPath = shot, ScreenshotAt = 0.2f, UseFontconfig = useFontconfig, Outlines = outlines };
            string font;
            ViewRect view;
            int sprites, ui;
            using (var w = new RaylibWindowHost(game ?? new TestGame(build), host, win))
            {
                w.Run();
                font = w.Engine.Rendering.Stats.FontSource;
                sprites = w.Engine.Rendering.Stats.Sprites;
                ui = w.Engine.Rendering.Stats.UiGraphics;
                view = w.View;
                Assert.Equal(shot, w.ScreenshotWritten);
            }
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            return new Shot { Width = img.Width, Height = img.Height, Rgba = img.Data, FontSource = font, View = view, Sprites = sprites, UiGraphics = ui };
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
