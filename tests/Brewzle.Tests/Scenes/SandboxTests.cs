/*
 * Runs the developer sandboxes on a GameDriver with a fixed seed and checks what they show:
 * spawner state, material values, label texts and the effect of buttons and keys. The sandbox
 * scene tests each build a Run, which owns the driver and gathers error lines from the log. They
 * step game time, read the scene through Run's lookups and end by asserting that no error was
 * logged. The command-line test builds no Run: it calls Program.Run on a temporary data folder and
 * reads the exit code, the log file and the written output.
 */
using Brewzle.Game;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Rillo;

namespace Brewzle.Tests.Scenes;

/// <summary>The developer sandboxes: they run by themselves, and their buttons do what they say.</summary>
[Collection("Game")]
public class SandboxTests
{
    /// <summary>
    /// Owns one driver for one test, so it has to be disposed. Its scene properties search again on
    /// each access and assume that the object exists; a missing one fails the test with a null
    /// reference.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly GameDriver D;
        public readonly List<string> Errors = new();

        public Run(string sandbox)
        {
            // The log handler is attached before the first scene, so errors logged while the
            // sandbox loads are caught too. The lock keeps the list whole if lines are written
            // from more than one thread.
            D = new GameDriver(Sandboxes.Game(sandbox)!, new HostOptions
            {
                Seed = 5,
                BeforeFirstScene = e => e.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(line); },
            });
        }

        public Engine E => D.Engine;
        public LiquidSandboxControls Controls => E.FindObjectOfType<LiquidSandboxControls>()!;
        public Rillo_Spawner Spawner => Controls.spawner!;
        public Material Surface => E.Find("EffectQuad")!.GetComponent<QuadRenderer>()!.Material!;
        public string Text(string name) => E.Find(name)!.GetComponent<Text>()!.Value;
        public void Dispose() => D.Dispose();
    }

    /// <summary>
    /// A bare "liquid" gives the Regular look, and the part after the colon picks another. The
    /// third row shows that letter case is ignored on both sides of the colon.
    /// </summary>
    [Theory]
    [InlineData("liquid", "Regular")]
    [InlineData("liquid:toon", "Toon")]
    [InlineData("Liquid:REFRACTING", "Refracting")]
    public void The_liquid_sandbox_fills_the_pot_and_keeps_pouring_with_no_error(string name, string look)
    {
        using var r = new Run(name);
        // Seven seconds is long enough for all 100 drops of the pool to leave the spout, which the
        // counts below rely on.
        r.D.StepSeconds(7f);
        Assert.Empty(r.Errors);
        Assert.Equal(look, r.Controls.Look);
        Assert.Equal(look, r.Spawner.RilloType);
        Assert.StartsWith($"{look} \u2014 Iron Cauldron (1 of {PotDesigns.Count})", r.Text("LookAndPot"));
        // the pool is out, and held by the pot (its inside runs from y −6.04 to the rim at −3.3)
        var drops = r.Spawner.WaterDropsObjects;
        Assert.Equal(100, drops.Length);
        // The bounds are slightly wider than the pot's inside, and up to 15 of the 100 drops may
        // be elsewhere, for instance still falling.
        Assert.True(drops.Count(p => p.Active && p.Transform.Position.Y is > -6.2f and < -3f) >= 85);
        // over a full pot the oldest drops come back to the spout: releases go on
        int released = 0;
        // The listener is added only after the fill, so it counts the releases of the next second
        // alone. With every drop already used, each release has to reuse one.
        r.Spawner.OnSpawnerEmitingParticle.AddListener((_, _) => released++);
        r.D.StepSeconds(1f);
        Assert.InRange(released, 10, 21);
        Assert.True(r.Spawner.IsSpawning);
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void Switching_the_look_pushes_that_looks_values_and_nothing_of_the_last_one()
    {
        using var r = new Run("liquid");
        r.D.StepSeconds(3f);
        var m = r.Surface;
        // Read before any switch, so that the check after Toon (which sets 0.42) can prove the
        // scene's own value came back, without a number written here.
        float sceneCutoff = m.GetFloat("_Cutoff");
        Assert.Equal(1f, m.GetFloat("_constant"));
        Assert.Equal(0.42f, m.GetFloat("_botmcut"), 4);

        Assert.True(r.D.PressButton("ToonLookButton"));
        // A new look is checked after a short run of frames, which gives its values time to reach
        // the material.
        r.D.StepSeconds(0.2f);
        var toon = LiquidSandbox.LookSettings["Toon"];
        Assert.Equal(toon.Fill, m.GetColor("_Color"));
        Assert.Equal(toon.Stroke, m.GetColor("_StrokeColor"));
        Assert.Equal(0.6f, m.GetFloat("_Stroke"), 4);
        Assert.Equal(0.42f, m.GetFloat("_Cutoff"), 4);
        // The name with two underscores is a separate material property, and Toon has to set both.
        Assert.Equal(0.42f, m.GetFloat("__Cutoff"), 4);
        Assert.StartsWith("Toon \u2014", r.Text("LookAndPot"));

        r.D.PressKey(Key.Three);
        r.D.StepSeconds(0.2f);
        Assert.Equal(0.3f, m.GetFloat("_AmountOfTintColor"), 4);
        Assert.Equal(15f, m.GetFloat("_Mag"), 4);
        Assert.Equal(5f, m.GetFloat("_Speed"), 4);
        // Toon's outline and fill are gone
        Assert.Equal(0f, m.GetFloat("_Stroke"));
        Assert.Equal(0f, m.GetColor("_Color").a);
        Assert.Equal(sceneCutoff, m.GetFloat("_Cutoff"));
        // its outline colour lights the effect camera's field (alpha 0)
        var fx = r.E.Find("1-EffectCamera")!.GetComponent<Camera>()!;
        Assert.Equal(LiquidSandbox.LookSettings["Refracting"].Stroke.WithAlpha(0f), fx.BackgroundColor);
        // the running pour keeps pushing the spawner's values
        r.Spawner.Distortion = 0.5f;
        // _Mag falls from 15 to 5, which proves that the spawner's field reaches the material: 0.5
        // arrives there as 5, ten times the field.
        r.Spawner.DistortionSpeed = 0.5f;
        r.D.StepSeconds(0.2f);
        Assert.Equal(5f, m.GetFloat("_Mag"), 4);
        Assert.Equal(5f, m.GetFloat("_Speed"), 4);

        r.D.PressKey(Key.One);
        r.D.StepSeconds(0.2f);
        Assert.Equal(1f, m.GetFloat("_AmountOfTintColor"));
        Assert.Equal(0f, m.GetFloat("_Mag"));
        Assert.Equal(1f, m.GetFloat("_constant"));
        Assert.Equal(LiquidSandbox.LookSettings["Regular"].Stroke.WithAlpha(0f), fx.BackgroundColor);
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void The_next_pot_button_steps_through_every_pot_and_is_gone_on_the_last()
    {
        using var r = new Run("liquid");
        r.D.StepSeconds(1f);
        var pots = r.E.FindObjectOfType<potswitch>()!.pot;
        Assert.Equal(PotDesigns.Count, pots.Length);
        // Pot 0 shows at the start, so the first press must lead to pot 1, and the last press
        // leaves no button behind.
        for (int i = 1; i < pots.Length; i++)
        {
            Assert.True(r.D.PressButton("NextPotButton"), $"no next pot button on pot {i}");
            r.D.Step(1);
            Assert.Equal(i, r.Controls.Pot);
            // Compares the full list of active indexes, so it fails both when the old pot stays on
            // and when the new one stays off.
            Assert.Equal(new[] { i }, Enumerable.Range(0, pots.Length).Where(k => pots[k].ActiveSelf));
        }
        // Pot indexes count from zero but the label counts from one, so the last pot reads as "n
        // of n".
        int last = PotDesigns.Count - 1;
        Assert.Contains($"{PotDesigns.Get(last).Title} ({last + 1} of {last + 1})", r.Text("LookAndPot"));
        Assert.Null(r.E.Find("NextPotButton"));
        // On the last pot both ways of stepping forward must leave the index alone, neither
        // wrapping round nor running past the array.
        r.Controls.NextPot();
        r.E.FindObjectOfType<potswitch>()!.@switch();
        Assert.Equal(last, r.Controls.Pot);
        Assert.True(pots[last].ActiveSelf);

        // the last pot still holds its liquid
        r.D.StepSeconds(6f);
        Assert.True(r.Spawner.WaterDropsObjects.Count(p => p.Active && p.Transform.Position.Y > -6.7f) >= 85);

        // N, like the button in the next pot's place, goes back to the first pot
        r.D.PressKey(Key.N);
        // The test takes no step of its own after the key, so the change of pot must be complete
        // when PressKey returns.
        Assert.Equal(0, r.Controls.Pot);
        Assert.True(pots[0].ActiveSelf && !pots[last].ActiveSelf);
        Assert.NotNull(r.E.Find("NextPotButton"));
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void The_pour_button_stops_and_restarts_the_pour_and_the_switches_run_the_colour_animators()
    {
        using var r = new Run("liquid");
        r.D.StepSeconds(1f);
        Assert.True(r.D.PressButton("PourButton"));
        // A few frames let the stop take effect before the drops are counted.
        r.D.Step(5);
        Assert.False(r.Spawner.IsSpawning);
        Assert.Equal("Pour (P)", r.E.Find("PourButton")!.GetComponentInChildren<Text>()!.Value);
        // The pool is only partly used after this short pour, so the active count shows the pour
        // directly: it stands still while stopped and grows by more than 10 after a second of
        // pouring.
        int out1 = r.Spawner.WaterDropsObjects.Count(p => p.Active);
        r.D.StepSeconds(1f);
        Assert.Equal(out1, r.Spawner.WaterDropsObjects.Count(p => p.Active));
        r.D.PressKey(Key.P);
        r.D.StepSeconds(1f);
        Assert.True(r.Spawner.IsSpawning);
        Assert.True(r.Spawner.WaterDropsObjects.Count(p => p.Active) > out1 + 10);

        // Both colours of every level row go into one set, because the test checks only that the
        // picker's colour comes from the table, not which one it takes.
        var table = LevelBuilder.Table.SelectMany(t => new[] { t.firstColor, t.secondColor }).ToHashSet();
        r.D.PressKey(Key.C);
        Assert.True(r.Spawner.GetComponent<ColorPicker>()!.Enabled);
        r.D.StepSeconds(1.5f);
        Assert.Contains(r.Spawner.FillColor, table);
        // The picker is switched off again before the alpha animator is measured, so that only one
        // of them is changing the fill.
        r.D.PressKey(Key.C);

        r.D.PressKey(Key.A);
        var alphas = new List<float>();
        // Alpha is sampled in each of 30 frames, but only the last sample is judged; the whole
        // list is the failure message.
        for (int i = 0; i < 30; i++) { r.D.Step(1); alphas.Add(r.Spawner.FillColor.a); }
        // from the opaque fill it swings down
        Assert.True(alphas[^1] < 0.8f, string.Join(" ", alphas));
        // switched off, the fill is opaque again
        r.D.PressKey(Key.A);
        Assert.Equal(1f, r.Spawner.FillColor.a);
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void The_colour_sandbox_colours_its_pictures_from_the_sliders_and_shows_the_code()
    {
        using var r = new Run("colours");
        r.D.Step(2);
        var hue = r.E.Find("HueSlider")!.GetComponent<Slider>()!;
        var sat = r.E.Find("SaturationSlider")!.GetComponent<Slider>()!;
        var val = r.E.Find("ValueSlider")!.GetComponent<Slider>()!;
        // The range must be 0 to 1, since the slider values go straight into HSVToRGB.
        Assert.All(new[] { hue, sat, val }, s => Assert.Equal((0f, 1f), (s.MinValue, s.MaxValue)));

        // a press in the middle of the hue bar: cyan at the starting saturation and value
        r.D.PointerDownAtCanvas(r.D.UiCentre("HueSlider")!.Value);
        r.D.Step(1);
        r.D.PointerUp();
        r.D.Step(2);
        Assert.Equal(0.5f, hue.Value, 2);
        // Computed from the sliders' actual values, as the press lands on 0.5 only to two decimals
        // while the colours must match exactly.
        var expected = Colour.HSVToRGB(hue.Value, sat.Value, val.Value);
        Assert.Equal(expected, r.E.Find("ReferenceFill")!.GetComponent<Image>()!.Color);
        Assert.Equal(expected, r.E.Find("PotionFill")!.GetComponent<Image>()!.Color);
        Assert.Equal("#" + InitObject.HexCode(expected), r.Text("ColorCode"));
        Assert.Equal("0.50", r.E.Find("HueSliderRow")!.Transform.Find("Value")!.GameObject.GetComponent<Text>()!.Value);

        // Value 0 is black at any hue and saturation, so the code is known without computing it.
        // It also shows that a value set from code updates the label.
        val.Value = 0f;
        r.D.Step(1);
        Assert.Equal("#000000", r.Text("ColorCode"));
        r.D.StepSeconds(2f);
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void The_command_line_runs_a_sandbox_headless()
    {
        using var dir = new TempDir();
        var o = new StringWriter();
        var err = new StringWriter();
        // A real run of half a second; on a non-zero exit code the error output becomes the
        // failure message.
        int code = Program.Run(CommandLine.Parse(new[] { "--sandbox", "colours", "--headless", "--seconds", "0.5", "--data-dir", dir.Path }), o, err);
        Assert.True(code == 0, err.ToString());
        Assert.Contains("(Sandbox colours) loaded", File.ReadAllText(dir.File("brewzle.log")));
        // the sandboxes report nothing to analytics
        Assert.False(Directory.Exists(dir.File("analytics")));

        // with no name: the list
        code = Program.Run(CommandLine.Parse(new[] { "--sandbox", "--data-dir", dir.Path }), o, err);
        Assert.Equal(0, code);
        Assert.All(Sandboxes.All, s => Assert.Contains(s.Usage, o.ToString()));
        // Without the option Sandbox is null, and a name may also be joined to it with an equals
        // sign.
        Assert.Null(CommandLine.Parse(new[] { "--headless" }).Sandbox);
        Assert.Equal("liquid:toon", CommandLine.Parse(new[] { "--sandbox=liquid:toon", "--headless" }).Sandbox);
    }
}
