/*
 * Checks the splash screen's cauldron in two ways. The first test renders the backdrop and the
 * separate front picture and compares them channel by channel, since the front is laid over the
 * backdrop and must not show a seam. The second runs the real splash scene for 240 frames and
 * watches two spawners, the resting pool and the bubbler, together with the one material that
 * draws their liquid.
 */
using Brewzle.Game;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Rillo;

namespace Brewzle.Tests.Scenes;

/// <summary>The splash cauldron's live brew and the cauldron's front drawn over it.</summary>
[Collection("Game")]
public class SplashBrewTests
{
    // the densities the game draws at
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_cauldrons_front_is_the_backdrops_own_texels_where_it_lies(float density)
    {
        var backdrop = ArtLibrary.Render(ArtLibrary.Spec(ArtNames.BackdropSplash)!, density);
        var front = ArtLibrary.Render(ArtLibrary.Spec(ArtNames.SplashCauldronFront)!, density);
        var at = Backdrops.SplashFront;
        // The position is given in units of density 1, so at density 2 both the corner and the
        // size double in pixels.
        int x0 = (int)(at.X * density), y0 = (int)(at.Y * density);
        Assert.Equal(((int)(at.Width * density), (int)(at.Height * density)), (front.Width, front.Height));
        int off = 0, worst = 0;
        for (int y = 0; y < front.Height; y++)
            for (int x = 0; x < front.Width * 4; x++)
            {
                // x counts channels, four to a pixel, so the backdrop's pixel index is multiplied
                // by 4 before x is added.
                int d = Math.Abs(front.Pixels[y * front.Width * 4 + x] - backdrop.Pixels[((y0 + y) * backdrop.Width + x0) * 4 + x]);
                if (d > 2) off++;
                worst = Math.Max(worst, d);
            }
        // Allows for rounding between two separate renders: one channel in 2000 may differ by more
        // than 2, and none by more than 12.
        Assert.True(off <= front.Pixels.Length / 2000 && worst <= 12, $"{off} channels differ by more than 2, the worst by {worst}");
        // opaque throughout: the brew behind it does not show through
        Assert.Equal(front.Width * front.Height, front.ToTexture("front").CountOpaquePixels(254));
    }

    [Fact]
    public void The_brew_shows_the_toon_look_from_the_first_frame_and_keeps_bubbling_over_the_rim()
    {
        var errors = new List<string>();
        using var d = new GameDriver(new BrewzleGame(), new HostOptions
        {
            FirstScene = SceneCatalog.Splash,
            BeforeFirstScene = e => e.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); },
        });
        d.Step(1);
        var surface = d.Engine.Find("EffectQuad")!.GetComponent<QuadRenderer>()!.Material!;
        Assert.Equal(0.3f, surface.GetFloat("_Stroke"), 4);
        Assert.Equal(Palette.Ink, surface.GetColor("_StrokeColor"));
        var pool = d.Engine.Find("SplashBrewPool")!.GetComponent<Rillo_Spawner>()!;
        var bubbler = d.Engine.Find("SplashBubbler")!.GetComponent<Rillo_Spawner>()!;
        // Counted after a single frame, so the pool must be laid at once and not poured in; the
        // same number is expected at the end.
        int laid = pool.WaterDropsObjects.Count(p => p.Active);
        Assert.InRange(laid, 20, SplashBrew.FillDrops);

        int bubbles = 0, over = 0;
        float least = 1f, most = 0f;
        bubbler.OnSpawnerEmitingParticle.AddListener((_, _) => bubbles++);
        for (int i = 0; i < 240; i++)
        {
            d.Step(1);
            // Counts frames with at least one bubble above the rim, not bubbles.
            if (bubbler.WaterDropsObjects.Any(p => p.Active && p.Transform.Position.Y > SplashBrew.RimTop + 0.5f)) over++;
            float a = surface.GetColor("_Color").a;
            (least, most) = (Math.Min(least, a), Math.Max(most, a));
        }
        // 4 s: a bubble every 0.3 s, flying over the rim, and the pool stays in the cauldron's mouth
        Assert.InRange(bubbles, 10, 14);
        Assert.True(over > 60, $"bubbles over the rim in {over} of 240 frames");
        // Equality with the first count means that no pool drop was lost, added or pushed out of
        // this band.
        Assert.Equal(laid, pool.WaterDropsObjects.Count(p => p.Active && p.Transform.Position.Y is > -4.2f and < -2.9f));
        // the fill swings, and each bubble takes it to the surface
        Assert.True(most - least > 0.5f, $"the fill's alpha stayed within {least}..{most}");
        Assert.Empty(errors);
    }
}
