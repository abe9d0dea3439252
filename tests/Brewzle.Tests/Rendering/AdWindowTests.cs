/*
 * Runs a one-scene game in a real Raylib window and checks, from a screenshot, that a loaded
 * banner sits below the game's view without covering it. Game fills its view with red and adds a
 * BannerAsker, which starts the ad network and loads the banner. The test runs the window to its
 * end, keeps the two rectangles the host reports, then samples the picture inside each of them.
 */
using System.Numerics;
using Brewzle.Platform;
using Brewzle.Platform.Raylib;
using StbImageSharp;

namespace Brewzle.Tests.Rendering;

/// <summary>The sample network's banner in a real window.</summary>
[Collection("Game")]
public class AdWindowTests
{
    /// <summary>Starts the network and loads a banner as soon as the scene starts.</summary>
    private sealed class BannerAsker : Component
    {
        /// <summary>
        /// Stays null until the network's initialisation callback has run.
        /// </summary>
        public BannerView? banner;
        protected override void Start()
        {
            var ads = Engine.Ads!;
            // The banner is made inside the callback, so it is not requested before the network
            // reports that it is ready.
            ads.Initialize(() =>
            {
                banner = ads.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
                banner.LoadAd(new AdRequest.Builder().Build());
            });
        }
    }

    private sealed class Game : IGameDefinition
    {
        public string Title => "Brewzle banner test";
        public void Install(Engine e) => e.Scenes.Register(new SceneDefinition
        {
            BuildIndex = 0,
            Name = "Test",
            Build = engine =>
            {
                // a red view edge to edge: whatever covers any of it shows
                var canvas = engine.Ui.CreateCanvas("Canvas", 10);
                var fill = engine.CreateUiObject("Red", canvas.Transform);
                var rt = (RectTransform)fill.Transform;
                // Anchors at opposite corners with no extra size stretch the image over the whole
                // canvas.
                rt.SetAnchors(Vector2.Zero, Vector2.One);
                rt.SizeDelta = Vector2.Zero;
                fill.AddComponent<Image>(i => i.Color = new Colour(1, 0, 0, 1));
                engine.CreateObject("Asker").AddComponent<BannerAsker>();
            },
        });
    }

    [WindowFact]
    public void A_loaded_banner_is_drawn_in_a_strip_below_the_view_and_covers_none_of_it()
    {
        var dir = Directory.CreateTempSubdirectory("brewzle-banner-test-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var host = new HostOptions { Seed = 5, DataFolder = dir };
            // The picture is taken at 2.5 s, which leaves the banner time to load and the window
            // 0.1 s before it closes.
            var win = new WindowOptions { Mute = true, Seconds = 2.6f, ScreenshotPath = shot, ScreenshotAt = 2.5f };
            ViewRect view;
            ViewRect? banner;
            using (var w = new RaylibWindowHost(new Game(), host, win))
            {
                // Returns when the window's time is up. The rectangles are read straight after,
                // while the host has not yet been disposed.
                w.Run();
                view = w.View;
                banner = w.Banner;
                Assert.NotNull(w.Engine.Ads!.ShownBanner);
            }
            // Four channels are forced because At steps four bytes for each pixel.
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            var b = Assert.IsType<ViewRect>(banner);
            // Y grows downwards, so the banner's top must be at or below the view's bottom edge.
            Assert.True(b.Y >= view.Y + view.H, $"the banner {b} overlaps the view {view}");
            (int R, int G, int B) At(int x, int y) { int i = (y * img.Width + x) * 4; return (img.Data[i], img.Data[i + 1], img.Data[i + 2]); }
            // the whole view is still the game's red; the banner's strip shows the banner (a plain light card without art)
            int red = 0, light = 0;
            for (int y = view.Y + 2; y < view.Y + view.H - 2; y += 7)
                for (int x = view.X + 2; x < view.X + view.W - 2; x += 7)
                    if (At(x, y) is { R: > 200, G: < 40, B: < 40 }) red++;
            // The number of points the loop above visits on each axis, rounded up. For a height of
            // 960, 956 pixels in steps of 7 give (956 + 6) / 7 = 137 rows.
            int samples = ((view.H - 4 + 6) / 7) * ((view.W - 4 + 6) / 7);
            for (int y = b.Y + 2; y < b.Y + b.H - 2; y += 3)
                for (int x = b.X + 2; x < b.X + b.W - 2; x += 3)
                    if (At(x, y) is { R: > 220, G: > 215, B: > 235 }) light++;
            Assert.True(red >= samples - 2, $"{samples - red} of {samples} samples of the view are not the game's");
            // This division rounds down, so it asks for slightly less than 90% of the points
            // visited. A strip 50 high counts 46 / 3 = 15 rows here, while the loop visits 16. The
            // remainder leaves room for text and edges.
            Assert.True(light > ((b.H - 4) / 3) * ((b.W - 4) / 3) * 0.9, "the banner is not drawn in its strip");
        }
        finally
        {
            // A folder that cannot be deleted must not fail the test or hide the assertion that
            // did.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
