/*
 * Compares what the player sees with the values behind it: colour codes, a level's tinted
 * displays, the creature sign and the loading bar. The colour code and the bar's fill are checked
 * as plain functions. The display and sign tests start level 3 through RoadDriver and look objects
 * up by name, so renaming a scene object breaks them. The overlay test registers two small scenes
 * of its own and holds one load half done.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>The level's value displays and the loading overlay's bar.</summary>
[Collection("Game")]
public class ValueDisplayTests
{
    /// <summary>
    /// Each channel is scaled to 0..255 and rounded: 0.5 gives 127.5, hence 128 or 80, and 0.9999
    /// gives 254.97, hence FF. The alpha of 0.3 leaves no trace in the code.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0f, "80FF00")]
    [InlineData(0.9999f, 0f, 0f, "FF0000")]
    [InlineData(0f, 0f, 0f, "000000")]
    [InlineData(-0.2f, 1.5f, 0.25f, "00FF40")] // clamped; 63.75 rounds to 64
    public void The_colour_code_is_six_upper_case_hex_digits(float r, float g, float b, string code)
    {
        Assert.Equal(code, InitObject.HexCode(new Colour(r, g, b, 0.3f)));
    }

    [Fact]
    public void A_tenth_of_a_second_into_the_level_every_display_shows_the_level_s_choices()
    {
        // Level returns after two frames, early enough to add the swatch before the displays are
        // filled; the 0.15 s step below then carries the level past that moment.
        using var d = RoadDriver.Level(3);
        var gp = Gameplay.instance!;
        // A colour-code display that colours an image keeps the scene's own colour: that type fetches only the text.
        var own = new Colour(0.1f, 0.2f, 0.3f, 1f);
        var extra = d.Engine.CreateUiObject("CodeSwatch", d.Engine.Find("GamePlayPanel")!.Transform);
        var swatch = extra.AddComponent<Image>();
        var init = extra.AddComponent<InitObject>(i => { i.objectType = ObjectType.ColorCode; i.actionOn = ActionOn.ImageColor; i.requiredColor = own; });
        d.StepSeconds(0.15f);

        Assert.Equal(gp.requiredPotionMixture, d.Engine.Find("ReferenceFill")!.GetComponent<Image>()!.Color);
        Assert.Equal(InitObject.HexCode(gp.requiredPotionMixture), d.Engine.Find("ColorCode")!.GetComponent<Text>()!.Value);
        Assert.Equal(gp.potion[0].potionColor, d.Engine.Find("LeftPipe")!.GetComponentInChildren<InitObject>()!.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(gp.potion[1].potionColor, d.Engine.Find("RightPipe")!.GetComponentInChildren<InitObject>()!.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(own, swatch.Color);
        Assert.Equal(InitObject.HexCode(gp.requiredPotionMixture), init.requiredString);

        // The sign of the creature stage fills itself once that stage is shown.
        d.ToCreatureStage();
        Assert.Same(gp.animalManager!.requiredCreature, d.Engine.Find("WantedCreature")!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(gp.animalManager.requiredCreature!.Name, d.Engine.Find("NeedsName")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_wanted_creatures_name_on_the_sign_is_at_least_16_pixels_high_in_a_540_by_960_view_and_fits_its_plate()
    {
        using var d = RoadDriver.Level(3);
        Assert.Equal((540, 960), (d.Engine.Screen.Width, d.Engine.Screen.Height));
        var name = d.Engine.Find("NeedsName")!.GetComponent<Text>()!;
        // Pixels per canvas unit, taken over 1000 units upwards from the canvas origin. At a scale
        // of 0.5, for example, the font size would have to be at least 32 to reach 16 pixels.
        float perCanvasUnit = d.Engine.Ui.CanvasToScreen(new Vector2(0, 1000)).Y / 1000f;
        Assert.True(name.FontSize * perCanvasUnit >= 16f, $"{name.FontSize * perCanvasUnit:0.0} px");
        var box = ((RectTransform)name.Transform).Size;
        foreach (var creature in Brewzle.Game.Art.ArtNames.Creatures)
        {
            // Measured on one line without a width limit, so a long name shows its full width
            // instead of wrapping to fit. All creature names are tried because the level started
            // here wants just one of them.
            var size = d.Engine.Rendering.MeasureText(creature, name.FontSize, float.MaxValue, wrap: false, bold: name.Bold);
            Assert.True(size.X <= box.X, $"{creature} is {size.X:0} wide on a {box.X:0} plate");
        }
    }

    /// <summary>
    /// The rows follow progress / 0.9 capped at 1: 0.45 gives 0.5, and 1 would give 1.11 but stays
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_loading_bar_is_full_from_progress_0_9(float progress, float fill)
    {
        Assert.Equal(fill, LoadingScreen.BarFill(progress), 5);
    }

    [Fact]
    public void The_loading_overlay_shows_the_progress_of_a_scene_being_prepared_and_goes_with_the_old_scene()
    {
        // Keeps the preparation waiting at 0.5 so the bar can be observed there. It is declared
        // before the driver and therefore disposed after it.
        using var gate = new ManualResetEventSlim();
        using var d = new GameDriver(new BrewzleGame(), new HostOptions
        {
            Seed = 1,
            FirstScene = 8,
            BeforeFirstScene = en =>
            {
                // The preparation must run beside the frame loop; run synchronously, it would
                // block on the gate that this same thread opens later.
                en.Scenes.PrepareSynchronously = false;
                en.Scenes.Register(new SceneDefinition
                {
                    BuildIndex = 9, Name = "slow", Build = s => s.CreateObject("SlowScene"),
                    Prepare = _ => p => { p.Report(0.5f); gate.Wait(TimeSpan.FromSeconds(20)); },
                });
                en.Scenes.Register(new SceneDefinition { BuildIndex = 8, Name = "first", Build = _ => { } });
            },
        });
        var e = d.Engine;
        try
        {
            LoadingScreen.Request(e, 9);
            var overlay = e.Find("Loading");
            Assert.NotNull(overlay);
            var bar = e.Find("BarFill")!.GetComponent<Image>()!;
            Assert.Equal(FillMethod.Horizontal, bar.FillMethod);
            // Waits in real time, because the report comes from work that does not advance with
            // the game's frames.
            Assert.True(d.RunUntilReal(() => bar.FillAmount >= 0.49f, TimeSpan.FromSeconds(10)), "the bar never showed the preparation's progress");
            Assert.Equal(0.5f, bar.FillAmount, 3);
            // Further frames must neither creep the bar forward nor complete the load while the
            // gate is closed.
            d.Step(5);
            Assert.Equal(0.5f, bar.FillAmount, 3);
            Assert.Equal(1, e.Scenes.LoadsInFlight);
        }
        finally { gate.Set(); }
        // The finally block has opened the gate even if an assertion failed, so the preparation is
        // not left waiting out its 20 seconds. Now the load can finish, and the overlay must
        // vanish with the scene it was created in.
        Assert.True(d.RunUntilReal(() => e.Scenes.LoadsInFlight == 0, TimeSpan.FromSeconds(10)), "the prepared scene never replaced the old one");
        Assert.Null(e.Find("Loading"));
        Assert.NotNull(e.Find("SlowScene"));
    }
}
