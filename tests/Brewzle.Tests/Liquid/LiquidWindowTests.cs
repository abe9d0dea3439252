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
