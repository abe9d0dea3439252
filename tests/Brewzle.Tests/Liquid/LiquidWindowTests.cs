using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Platform.Raylib;
using Brewzle.Tests.Rendering;
using StbImageSharp;

namespace Brewzle.Tests.Liquid;

/// <summary>The level's liquid in a real window: poured, settled and drawn in the blend of the two potions.</summary>
// One native window at a time: window tests share the sequential "Game" collection.
[Collection("Game")]
public class LiquidWindowTests
{
    /// <summary>Pours both potions through their spouts once the pipes are in, and notes what the screen should show.</summary>
    private sealed class Pourer : Component
    {
        public int drops = 56;
        public Colour blend, first, second;
        public (int X, int Y) potInside, aboveLine, wall;

        protected override void Update()
        {
            var gp = Gameplay.instance;
            if (gp == null || gp.IsDestroyed || !gp.GameObject.ActiveInHierarchy || Time.Time < 1.2f) return;
            foreach (var p in gp.potion) p.potionSpawner.SetPointState(p.potionSpawner.currIndex < drops);
            blend = gp.blendedColor;
            first = gp.potion[0].potionColor;
            second = gp.potion[1].potionColor;
            var cam = Camera.Main(Engine)!;
            (int, int) Pixel(Vector3 w) { var s = cam.WorldToScreenPoint(w); return ((int)s.X, Engine.Screen.Height - (int)s.Y); }
            var pot = Brewzle.Game.Art.PotDesigns.Get(0);
            potInside = Pixel(new Vector3(0, LevelBuilder.PotY + pot.InnerBottom + 0.6f, 0));
            aboveLine = Pixel(new Vector3(0, LevelBuilder.PotY + pot.RimHeight + 0.8f, 0));
            wall = Pixel(new Vector3(-3.6f, LevelBuilder.PotY + pot.RimHeight + 1.5f, 0));
        }
    }

    /// <summary>
    /// Pours both potions, and before the pour pushes a look into the level's liquid through its left spawner's look
    /// operation with the sandbox's settings of that look; the colours stay the level spawner's own (a clear fill), so
    /// the look shades the liquid without replacing its colour. Notes where the pot's middle and the target's swatch are
    /// in the window's picture.
    /// </summary>
    private sealed class LookPourer : Component
    {
        public string? look;
        public ViewRect view;
        public Colour blend, target, first, second;
        public (int X, int Y) potMiddle, swatch;
        private bool _pushed;

        protected override void Update()
        {
            var gp = Gameplay.instance;
            if (gp == null || gp.IsDestroyed || !gp.GameObject.ActiveInHierarchy) return;
            var spawner = gp.potion[0].potionSpawner;
            if (!_pushed && look != null)
            {
                var l = LiquidSandbox.LookSettings[look];
                spawner.StrokeColor = l.Stroke;
                switch (look)
                {
                    case "Regular": spawner.SetRegularWaterparams(spawner.FillColor, spawner.StrokeColor, l.AlphaCutOff, l.AlphaStroke); break;
                    case "Toon": spawner.SetToonWaterparams(spawner.FillColor, spawner.StrokeColor, l.AlphaCutOff, l.AlphaStroke); break;
                    case "Refracting": spawner.SetRefractingWaterparams(l.Intensity, l.Distortion, l.DistortionSpeed); break;
                }
            }
            _pushed = true;
            if (Time.Time < 1.2f) return;
            foreach (var p in gp.potion) p.potionSpawner.SetPointState(p.potionSpawner.currIndex < 56);
            blend = gp.blendedColor;
            target = gp.requiredPotionMixture;
            first = gp.potion[0].potionColor;
            second = gp.potion[1].potionColor;
            // View pixels (y up) to the window's picture (y down, the view letterboxed in it).
            (int, int) Picture(Vector2 v) => (view.X + (int)v.X, view.Y + view.H - 1 - (int)v.Y);
            var pot = Brewzle.Game.Art.PotDesigns.Get(0);
            var m = Camera.Main(Engine)!.WorldToScreenPoint(new Vector3(0, LevelBuilder.PotY + pot.InnerBottom + 0.6f, 0));
            potMiddle = Picture(new Vector2(m.X, m.Y));
            var fill = (RectTransform)Engine.Find("ReferenceFill")!.Transform;
            var c = fill.WorldCenter;
            swatch = Picture(Engine.Ui.CanvasToScreen(new Vector2(c.X, c.Y)));
        }
    }

    /// <summary>
    /// The body of the settled liquid is drawn in the level's blend itself, and the swatch of the target in the target
    /// itself, within 3 per channel over a patch, in the scene's own look and in each look a spawner can push, in a
    /// window of the view's size and in a wide window that letterboxes a smaller view.
    /// </summary>
    [WindowTheory]
    [InlineData(null, 540, 960)]
    [InlineData("Regular", 540, 960)]
    [InlineData("Toon", 540, 960)]
    [InlineData("Refracting", 540, 960)]
    [InlineData(null, 1200, 800)]
    public void The_pot_shows_the_blend_and_the_swatch_the_target_in_every_look(string? look, int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("brewzle-liquid-colour-").FullName;
        try
        {
            var path = Path.Combine(dir, "pot.png");
            LookPourer? pourer = null;
            var host = new HostOptions
            {
                Seed = 5, DataFolder = dir, FirstScene = SceneCatalog.Main,
                BeforeFirstScene = e =>
                {
                    e.Prefs.SetInt("Restart", 1); // straight into level 1
                    e.Time.TimeScale = 4f;
                    var go = e.CreateObject("LookPourer");
                    e.DontDestroyOnLoad(go);
                    pourer = go.AddComponent<LookPourer>(p => p.look = look);
                },
            };
            var win = new WindowOptions { Mute = true, Width = width, Height = height, Seconds = 9.1f, ScreenshotPath = path, ScreenshotAt = 9f };
            using (var w = new RaylibWindowHost(new BrewzleGame(), host, win))
            {
                pourer!.view = w.View;
                w.Run();
                Assert.Equal(path, w.ScreenshotWritten);
                Assert.True(Gameplay.instance!.canTest, "the pot did not fill to its line");
            }
            var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            var shot = new Shot { Width = img.Width, Height = img.Height, Rgba = img.Data, FontSource = "", View = default };
            var p = pourer!;
            var blend = Shot.Rgb(p.blend);
            Assert.True(Shot.Distance(blend, Shot.Rgb(p.first)) > 60 && Shot.Distance(blend, Shot.Rgb(p.second)) > 60, "the level's colours do not tell the blend apart");

            // Every pixel of a patch (9 pixels across at 960 pixels high) within 3 of the colour.
            int half = Math.Max(2, p.view.H * 4 / 960);
            void Patch((int X, int Y) at, (int, int, int) colour, string what)
            {
                int n = (2 * half + 1) * (2 * half + 1);
                int near = shot.Count(at.X - half, at.Y - half, at.X + half + 1, at.Y + half + 1, colour, 3);
                Assert.True(near == n, $"{what}: {near} of {n} pixels within 3 of {colour}; the middle is {shot.At(at.X, at.Y)}");
            }
            Patch(p.potMiddle, blend, $"the pot's middle ({look ?? "the scene's look"}, {width}x{height})");
            Patch(p.swatch, Shot.Rgb(p.target), $"the target's swatch ({look ?? "the scene's look"}, {width}x{height})");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [WindowFact]
    public void The_settled_liquid_is_drawn_in_the_pot_in_the_blend_of_the_two_potions()
    {
        var dir = Directory.CreateTempSubdirectory("brewzle-liquid-window-").FullName;
        try
        {
            var path = Path.Combine(dir, "pot.png");
            Pourer? pourer = null;
            var host = new HostOptions
            {
                Seed = 5, DataFolder = dir, FirstScene = SceneCatalog.Main,
                BeforeFirstScene = e =>
                {
                    e.Prefs.SetInt("Restart", 1); // straight into level 1
                    e.Time.TimeScale = 4f; // the pour and the settling take seconds of game time
                    var go = e.CreateObject("Pourer");
                    e.DontDestroyOnLoad(go);
                    pourer = go.AddComponent<Pourer>();
                },
            };
            var win = new WindowOptions { Mute = true, Seconds = 9.1f, ScreenshotPath = path, ScreenshotAt = 9f };
            using (var w = new RaylibWindowHost(new BrewzleGame(), host, win))
            {
                w.Run();
                Assert.Equal(path, w.ScreenshotWritten);
                var gp = Gameplay.instance!;
                Assert.True(gp.canTest, "the pot did not fill to its line");
                Assert.True(gp.activeDrops >= 100, $"only {gp.activeDrops} drops in the pot");
            }
            var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            var shot = new Shot { Width = img.Width, Height = img.Height, Rgba = img.Data, FontSource = "", View = default };
            var p = pourer!;
            var blend = Shot.Rgb(p.blend);
            Assert.True(Shot.Distance(blend, Shot.Rgb(p.first)) > 60 && Shot.Distance(blend, Shot.Rgb(p.second)) > 60, "the level's colours do not tell the blend apart");

            int Near((int, int, int) colour, (int X, int Y) at, int half = 12) =>
                shot.Count(at.X - half, at.Y - half, at.X + half, at.Y + half, colour, 40);
            int area = 24 * 24;
            int inPot = Near(blend, p.potInside);
            Assert.True(inPot > area * 0.8, $"{inPot} of {area} pixels inside the pot near the blend {blend}; centre is {shot.At(p.potInside.X, p.potInside.Y)}");
            Assert.True(Near(Shot.Rgb(p.first), p.potInside) < area / 20, "the pot shows the first potion's pour colour");
            Assert.True(Near(Shot.Rgb(p.second), p.potInside) < area / 20, "the pot shows the second potion's pour colour");
            Assert.True(Near(blend, p.aboveLine) < area / 20, $"liquid above the pot at {p.aboveLine}: {shot.At(p.aboveLine.X, p.aboveLine.Y)}");
            Assert.True(Near(blend, p.wall) < area / 20, "liquid on the wall beside the pot");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
