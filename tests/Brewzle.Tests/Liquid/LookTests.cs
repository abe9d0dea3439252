/*
 * Checks how a release carries a spawner's look, outline and sorting order to whatever shows the
 * liquid, and how two components animate its fill colour. The pouring tests set a spawner up, call
 * Spawn and step frames until drop 0 is active, then read the material, the other spawners, the
 * effect camera or the quad. One of them runs the real level to check the material of its liquid
 * surface. The outline spread is also tested by calling MultiColorManager directly, and the
 * animators by stepping frames and reading FillColor, with no pour.
 */
using System.Globalization;
using System.Numerics;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Rillo;
using static Brewzle.Tests.Liquid.LiquidKit;

namespace Brewzle.Tests.Liquid;

/// <summary>The three liquid looks, the outline and sorting spread by the colour manager, and the colour animators.</summary>
[Collection("Game")]
public class LookTests
{
    /// <summary>
    /// All opaque, so the zero alpha expected on the effect camera's background can be told from a
    /// plain copy of the outline.
    /// </summary>
    private static readonly Colour Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1), Green = new(0, 1, 0, 1), Yellow = new(1, 1, 0, 1);

    /// <summary>
    /// The new material holds only what a release pushes into it, so tests can compare its whole
    /// set of properties. The pour is short and ends by itself: four drops, 0.05 s apart. configure
    /// runs last, so a test's own settings win over these.
    /// </summary>
    private static Rillo_Spawner Emitter(Engine e, string name, string look, Action<Rillo_Spawner>? configure = null) =>
        Spawner(e, name, new Vector3(0, 5, 0), drops: 4, configure: s =>
        {
            s.RilloType = look;
            s.WaterMaterial = new Material("LiquidBlob");
            s.DelayBetweenParticles = 0.05f;
            s.Loop = false;
            configure?.Invoke(s);
        });

    /// <summary>
    /// The expected floats follow from the settings made in the test. Refracting passes Intensity
    /// on as it is and multiplies Distortion and DistortionSpeed by ten: 0.5 becomes _Mag 5 and 0.7
    /// becomes _Speed 7. Toon writes AlphaCutOff under two names, and Regular puts AlphaStroke in
    /// _constant and AlphaCutOff in _botmcut. "Glossy" stands for a name that is no known look,
    /// which must push nothing.
    /// </summary>
    [Theory]
    [InlineData("Refracting", "_AmountOfTintColor=0.3 _Mag=5 _Speed=7", "", true)]
    [InlineData("Toon", "_Cutoff=0.25 __Cutoff=0.25 _Stroke=0.15", "_Color _StrokeColor", false)]
    [InlineData("Regular", "_constant=0.15 _botmcut=0.25", "", true)]
    [InlineData("Glossy", "", "", false)]
    public void A_release_pushes_its_looks_material_properties(string look, string floats, string colours, bool colouredWithFill)
    {
        using var d = NewDriver();
        var e = d.Engine;
        var fill = new Colour(0.2f, 0.6f, 0.9f, 0.8f);
        var stroke = new Colour(0.9f, 0.1f, 0.1f, 1f);
        var s = Emitter(e, "Spout", look, sp =>
        {
            sp.Intensity = 0.3f; sp.Distortion = 0.5f; sp.DistortionSpeed = 0.7f;
            sp.FillColor = fill; sp.StrokeColor = stroke; sp.AlphaCutOff = 0.25f; sp.AlphaStroke = 0.15f;
        });
        // Read before the release, since the release itself may tint the drop.
        var before = s.WaterDropsObjects[0].sr!.Color;
        s.Spawn(0, Vector3.Zero);
        Assert.True(d.FramesUntil(() => s.WaterDropsObjects[0].Active) >= 0);

        var m = s.WaterMaterial!;
        var expected = floats.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('='))
            .ToDictionary(kv => kv[0], kv => float.Parse(kv[1], CultureInfo.InvariantCulture));
        // Comparing the full set of names makes a property pushed by the wrong look fail too, not
        // only a missing one.
        Assert.Equal(expected.Keys.Order(), m.Floats.Keys.Order());
        foreach (var (name, value) in expected) Assert.Equal(value, m.GetFloat(name), 5);
        Assert.Equal(colours.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), m.Colours.Keys.Order());
        if (look == "Toon")
        {
            Assert.Equal(fill, m.GetColor("_Color"));
            Assert.Equal(stroke, m.GetColor("_StrokeColor"));
        }
        // Toon carries its fill in the material, so the drop's sprite keeps its colour; Refracting
        // and Regular tint the sprite instead.
        Assert.Equal(colouredWithFill ? fill : before, s.WaterDropsObjects[0].sr!.Color);
    }

    [Fact]
    public void An_unchanged_outline_reaches_the_other_spawners_and_the_effect_camera_once()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var fx = e.CreateObject("1-EffectCamera").AddComponent<Camera>(c => { c.IsMain = false; c.BackgroundColor = Colour.Clear; });
        var other = Spawner(e, "Other", new Vector3(3, 5, 0), drops: 1);
        var s = Emitter(e, "Spout", "Refracting", sp => sp.StrokeColor = Red);
        s.Spawn(0, Vector3.Zero);
        Assert.True(d.FramesUntil(() => s.WaterDropsObjects[0].Active) >= 0);
        Assert.Equal(Red, other.StrokeColor);
        Assert.Equal(new Colour(1, 0, 0, 0), fx.BackgroundColor);
        Assert.Equal(Red, s._lastStrokeColor);

        // Later releases with the same outline do not spread it again.
        other.StrokeColor = Blue;
        // Blue and green act as markers: one more spread of the red outline would overwrite both.
        fx.BackgroundColor = Green;
        d.Step(30);
        // Shows that the other three drops really were released in these frames, so the markers
        // had the chance to be overwritten.
        Assert.All(s.WaterDropsObjects, p => Assert.True(p.Active));
        Assert.Equal(Blue, other.StrokeColor);
        Assert.Equal(Green, fx.BackgroundColor);

        // A new outline is spread at the next release.
        s.StrokeColor = Yellow;
        // Drop 0 is still active from the first pour, so without taking the drops back the wait
        // below would end before any new release.
        s.Restore();
        s.Spawn(0, Vector3.Zero);
        Assert.True(d.FramesUntil(() => s.WaterDropsObjects[0].Active) >= 0);
        Assert.Equal(Yellow, other.StrokeColor);
        Assert.Equal(new Colour(1, 1, 0, 0), fx.BackgroundColor);
    }

    [Fact]
    public void Spreading_an_outline_colours_every_spawner_and_the_effect_cameras_background_with_alpha_zero()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var fx = e.CreateObject("1-EffectCamera").AddComponent<Camera>(c => { c.IsMain = false; c.BackgroundColor = Colour.Clear; });
        var a = Spawner(e, "A", new Vector3(-3, 5, 0), drops: 1);
        var b = Spawner(e, "B", new Vector3(3, 5, 0), drops: 1);
        MultiColorManager.SetFresnelColor(e, Red);
        Assert.Equal(Red, a.StrokeColor);
        Assert.Equal(Red, b.StrokeColor);
        Assert.Equal(new Colour(1, 0, 0, 0), fx.BackgroundColor);
        MultiColorManager.SetFresnelColor(e, Blue);
        Assert.Equal(Blue, b.StrokeColor);
        // Two spreads must share a single manager object, so a second call may not create another.
        Assert.Single(e.FindObjectsOfType<MultiColorManager>(includeInactive: true));
        Assert.NotNull(e.Find("Rillo_MultiColorManager"));

        // Without the effect camera the spawners still take the colour.
        using var d2 = NewDriver();
        var e2 = d2.Engine;
        var c = Spawner(e2, "C", Vector3.Zero, drops: 1);
        MultiColorManager.SetFresnelColor(e2, Green);
        Assert.Equal(Green, c.StrokeColor);
    }

    [Fact]
    public void A_look_given_to_a_level_spout_reaches_the_liquids_surface_while_the_pour_itself_sets_none()
    {
        using var r = LevelRun.Numbered();
        // The level draws its liquid through this quad, so a look only shows if it arrives in this
        // very material.
        var surface = r.E.Find("EffectQuad")!.GetComponent<QuadRenderer>()!.Material!;
        float cutoff = surface.GetFloat("_Cutoff");
        // An ordinary pour must leave the surface's cutoff alone and add no stroke, or the level's
        // liquid would change its edge as soon as a button is held.
        r.Pour("LeftPourButton", 5);
        Assert.Equal(cutoff, surface.GetFloat("_Cutoff"));
        Assert.False(surface.Floats.ContainsKey("_Stroke"));

        r.Right.RilloType = "Toon";
        r.Right.AlphaCutOff = 0.31f;
        r.Right.AlphaStroke = 0.07f;
        r.Right.DelayBetweenParticles = 0.05f;
        r.Right.Loop = false;
        r.Right.Spawn(0, r.Right.Transform.Position);
        // Two frames are enough here, as the first drop's release already pushes the look.
        r.D.Step(2);
        Assert.Equal(0.31f, surface.GetFloat("_Cutoff"));
        Assert.Equal(0.31f, surface.GetFloat("__Cutoff"));
        Assert.Equal(0.07f, surface.GetFloat("_Stroke"));
    }

    [Fact]
    public void A_changed_sorting_order_moves_the_effect_quad()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var quad = e.CreateObject("EffectQuad").AddComponent<QuadRenderer>(q => q.SortingOrder = 3);
        quad.GameObject.AddComponent<ResizeQuadEffectController>();
        var s = Emitter(e, "Spout", "Toon");
        s.Spawn(0, Vector3.Zero);
        d.Step(30);
        Assert.Equal(3, quad.SortingOrder); // the default 0 is never pushed
        // Only a value other than the default reaches the quad, and again only with a release,
        // hence the restore and the second pour.
        s.Sorting = 7;
        s.Restore();
        s.Spawn(0, Vector3.Zero);
        Assert.True(d.FramesUntil(() => s.WaterDropsObjects[0].Active) >= 0);
        Assert.Equal(7, quad.SortingOrder);
    }

    [Fact]
    public void The_colour_picker_changes_the_fill_colour_every_two_seconds_and_never_without_colours()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var s = Spawner(e, "Spout", Vector3.Zero, drops: 1);
        var idle = Spawner(e, "Idle", Vector3.One, drops: 1);
        s.FillColor = Colour.Black;
        idle.FillColor = Colour.Black;
        // The second picker below gets no Colors and must leave its spawner black.
        e.CreateObject("Picker").AddComponent<ColorPicker>(p => { p.W2D = s; p.Delay = 2f; p.Colors = new[] { Red }; });
        e.CreateObject("IdlePicker").AddComponent<ColorPicker>(p => { p.W2D = idle; p.Delay = 2f; });
        var picks = new List<float>();
        for (int i = 0; i < 60 * 7; i++)
        {
            d.Step();
            // Setting the fill back to black makes the next pick visible, since the only colour to
            // pick is red. At 60 frames a second the loop covers 7 s, so picks near 2, 4 and 6 s
            // give three.
            if (s.FillColor == Red) { picks.Add(e.Time.Time); s.FillColor = Colour.Black; }
        }
        Assert.Equal(3, picks.Count);
        // The timer can only fire on a frame, so an interval may run over 2 s by a few frames
        // (0.05 s is three) but may not fall short.
        for (int i = 1; i < picks.Count; i++) Assert.InRange(picks[i] - picks[i - 1], 2f, 2.05f);
        Assert.Equal(Colour.Black, idle.FillColor);
    }

    [Fact]
    public void The_alpha_picker_swings_the_fill_alpha_by_a_hundredth_per_frame_turning_at_one_and_zero()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var s = Spawner(e, "Spout", Vector3.Zero, drops: 1);
        s.FillColor = new Colour(0.3f, 0.4f, 0.5f, 0.5f);
        var picker = e.CreateObject("Alpha").AddComponent<AlphaChannelPicker>(p => p.WSpawner = s);
        var alphas = new List<float>();
        // Long enough for a full swing: about 50 frames from 0.5 up to 1, 100 down to 0, and at
        // least the 50 rising frames checked after that.
        for (int i = 0; i < 260; i++)
        {
            d.Step();
            alphas.Add(s.FillColor.a);
            Assert.Equal(s.FillColor, picker.Color);
        }
        Assert.Equal(0.51f, alphas[0], 5);
        int top = alphas.FindIndex(a => a >= 1f);
        Assert.InRange(top, 48, 51);
        Assert.InRange(alphas[top], 1f, 1.0101f); // single-precision steps may land just short of 1, then step past it
        int bottom = alphas.FindIndex(top, a => a <= 0f);
        Assert.InRange(bottom - top, 99, 102);
        Assert.InRange(alphas[bottom], -0.0101f, 0f);
        for (int i = 1; i < bottom + 50; i++)
        {
            float step = alphas[i] - alphas[i - 1];
            // The direction turns on the frame after a limit is reached, so the step that arrives
            // at the top still rises and the one that arrives at the bottom still falls.
            bool rising = i <= top || i > bottom;
            Assert.Equal(rising ? 0.01f : -0.01f, step, 4);
        }
        Assert.Equal(0.3f, s.FillColor.r);
    }

    [Fact]
    public void An_alpha_swing_from_an_opaque_fill_steps_past_1_once_then_falls_to_0()
    {
        using var d = NewDriver();
        var e = d.Engine;
        var s = Spawner(e, "Spout", Vector3.Zero, drops: 1);
        s.FillColor = new Colour(0.3f, 0.4f, 0.5f, 1f);
        e.CreateObject("Alpha").AddComponent<AlphaChannelPicker>(p => p.WSpawner = s);
        var alphas = new List<float>();
        for (int i = 0; i < 110; i++) { d.Step(); alphas.Add(s.FillColor.a); }
        // The first step goes up from 1 to 1.01, and each later one takes off 0.01: index 51 gives
        // 1.01 - 0.51 = 0.5, and index 101 gives 1.01 - 1.01 = 0.
        Assert.Equal(1.01f, alphas[0], 5);
        Assert.Equal(0.5f, alphas[51], 3);
        // Rounding may leave index 101 just above 0, which delays the turn by one frame; index 104
        // lies above index 102 in either case.
        Assert.True(alphas[101] <= 0.001f && alphas[104] > alphas[102], string.Join(" ", alphas.Skip(98)));
    }
}
