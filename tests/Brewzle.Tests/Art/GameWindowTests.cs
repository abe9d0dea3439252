using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Art;
using Brewzle.Platform;
using Brewzle.Platform.Raylib;
using Brewzle.Tests.Rendering;
using StbImageSharp;

namespace Brewzle.Tests.Art;

// One native window at a time: window tests share the sequential "Game" collection.
[Collection("Game")]
public class GameWindowTests
{
    [WindowFact]
    public void The_splash_shows_its_logo_and_texts_in_the_games_own_stroke_font_when_fontconfig_is_off()
    {
        var dir = Directory.CreateTempSubdirectory("brewzle-font-test-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            Engine? engine = null;
            var asked = new List<int>();
            var given = new HashSet<FontAtlas>(ReferenceEqualityComparer.Instance);
            var host = new HostOptions
            {
                Seed = 5,
                DataFolder = dir,
                CacheFolder = Path.Combine(dir, "cache"),
                // wraps the game's own fallback (installed by the game) to see that it is the one asked for glyphs
                BeforeFirstScene = e =>
                {
                    engine = e;
                    var game = e.Rendering.FallbackFont!;
                    e.Rendering.FallbackFont = px => { var a = game(px); lock (asked) { asked.Add(px); given.Add(a); } return a; };
                },
            };
            // the consent dialog's body text is up from the first frame; 0.6 s lets its pop-in settle
            var win = new WindowOptions { Mute = true, Seconds = 0.7f, ScreenshotPath = shot, ScreenshotAt = 0.6f, UseFontconfig = false };
            string source;
            using (var w = new RaylibWindowHost(new BrewzleGame(), host, win))
            {
                w.Run();
                source = w.Engine.Rendering.Stats.FontSource;
                Assert.Equal(shot, w.ScreenshotWritten);
            }
            Assert.Equal("atlas", source);
            Assert.NotEmpty(asked);
            // asked on every text of every frame: one atlas per size, not a new one each time
            Assert.True(asked.Count > given.Count * 5, $"{asked.Count} requests");
            Assert.Equal(asked.Select(StrokeFont.AtlasSize).Distinct().Count(), given.Count);

            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            // the body text's rectangle on screen
            var (x0, y0, x1, y1) = ScreenRect(engine!, img.Height, "Body");
            int dark = 0, light = 0, mid = 0;
            foreach (var (r, g, bl) in Pixels(img, x0, y0, x1, y1))
            {
                int luma = (r * 3 + g * 6 + bl) / 10;
                if (luma < 90) dark++;
                else if (luma > 200) light++;
                else mid++;
            }
            int area = Math.Max(1, (x1 - x0) * (y1 - y0));
            // ink letters on the cream dialog: plenty of both, and soft (anti-aliased) edges, not blocky pixel-font ones
            Assert.True(dark > area / 30, $"only {dark} of {area} pixels of the body text are dark: no text was drawn");
            Assert.True(light > area / 3, $"only {light} of {area} pixels around the body text are cream");
            Assert.True(mid > dark / 4, $"{mid} edge pixels for {dark} ink pixels: the glyphs are not the smooth stroke font");

            // the game's name shows above the dialog once it has popped in (its gold and orange letters)
            var (lx0, ly0, lx1, ly1) = ScreenRect(engine!, img.Height, "TitleLogo");
            // (under the consent popup's dimmer, so darkened)
            int gold = Pixels(img, lx0, ly0, lx1, ly1).Count(p => p.R > 60 && p.R > p.G * 1.15f && p.R > p.B * 1.9f);
            Assert.True(gold > 400, $"only {gold} gold pixels where the title logo is: it is not shown");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A UI object's rectangle in screenshot pixels (the view fills the 540 × 960 window; canvas y runs up).</summary>
    private static (int X0, int Y0, int X1, int Y1) ScreenRect(Engine e, int height, string name)
    {
        var rt = (RectTransform)e.Find(name)!.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var a = e.Ui.CanvasToScreen(new Vector2(corners[0].X, corners[0].Y));
        var b = e.Ui.CanvasToScreen(new Vector2(corners[2].X, corners[2].Y));
        return ((int)a.X, height - (int)b.Y, (int)b.X, height - (int)a.Y);
    }

    private static IEnumerable<(int R, int G, int B)> Pixels(ImageResult img, int x0, int y0, int x1, int y1)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
            {
                int i = (y * img.Width + x) * 4;
                yield return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
            }
    }
}
