using System.Globalization;
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary><c>--sandbox colours</c>: hue, saturation and value sliders colouring a picture, with its colour code.</summary>
public sealed class ColourSandbox : Sandbox
{
    public override string Name => "colours";
    public override string About => "hue, saturation and value sliders colouring a picture, with its colour code";

    public override IEnumerable<string> Pictures =>
        new[] { ArtNames.BackdropLevelPour, ArtNames.ReferenceFrame, ArtNames.ReferenceFill, ArtNames.ProgressBarFrame, ArtNames.ProgressBarFill,
            ArtNames.ButtonRound, ArtNames.PanelDark, ArtNames.PourButtonLeft, ArtNames.PourButtonLeftFill };

    public override void Build(Engine e, string option) => BuildScene(e);

    /// <summary>
    /// The colour sandbox: three sliders (hue, saturation, value) read by <see cref="TestClass"/>, which colours the
    /// level's reference picture and a pour button's potion, with the colour's code on the picture's plate.
    /// </summary>
    public static void BuildScene(Engine e)
    {
        var shell = Shell.Build(e, services: false);
        var art = GameAssets.Art(e);
        LevelBuilder.Sprite(e, e.CreateObject("ColourSandbox").Transform, "Backdrop", art.Get(ArtNames.BackdropLevelPour), Vector3.Zero, -100);
        var canvas = shell.Canvas.Transform;
        var bar = UiKit.Image(e, canvas, "TopBar", ArtNames.PanelDark, UiKit.Top, new Vector2(0, -110), new Vector2(1000, 160));
        UiKit.Text(e, bar.Transform, "Title", "Hue, saturation, value", 56, UiKit.Centre, new Vector2(0, 4), new Vector2(940, 80));

        // the level's target picture, twice its size, with the code on its ribbon plate
        var reference = UiKit.Node(e, canvas, "ReferencePicture", UiKit.Top, new Vector2(-200, -560), new Vector2(460, 460));
        UiKit.Image(e, reference.Transform, "ReferenceFrame", ArtNames.ReferenceFrame, UiKit.Centre, Vector2.Zero, new Vector2(460, 460));
        var fill = UiKit.Image(e, reference.Transform, "ReferenceFill", ArtNames.ReferenceFill, UiKit.Centre, Vector2.Zero, new Vector2(460, 460));
        var code = UiKit.Text(e, reference.Transform, "ColorCode", "", 52, UiKit.Centre, new Vector2(0, -170), new Vector2(248, 68));
        var potion = UiKit.Image(e, canvas, "PotionButton", ArtNames.PourButtonLeft, UiKit.Top, new Vector2(290, -560), new Vector2(320, 320));
        var potionFill = UiKit.Image(e, potion.Transform, "PotionFill", ArtNames.PourButtonLeftFill, UiKit.Centre, Vector2.Zero, new Vector2(320, 320));

        var panel = UiKit.Image(e, canvas, "SliderPanel", ArtNames.PanelDark, UiKit.Bottom, new Vector2(0, 420), new Vector2(1000, 700));
        Slider Row(string name, string caption, float y, float value)
        {
            var row = UiKit.Node(e, panel.Transform, name + "Row", UiKit.Top, new Vector2(0, y), new Vector2(900, 180));
            UiKit.Text(e, row.Transform, "Caption", caption, 44, UiKit.TopLeft, new Vector2(150, -30), new Vector2(300, 60), UiKit.Cream, TextAlign.Left);
            var frame = UiKit.Image(e, row.Transform, name, ArtNames.ProgressBarFrame, UiKit.Bottom, new Vector2(0, 55), new Vector2(820, 80), raycast: true);
            var barFill = UiKit.Image(e, frame.Transform, "Fill", ArtNames.ProgressBarFill, UiKit.Centre, Vector2.Zero, new Vector2(820, 80));
            barFill.FillMethod = FillMethod.Horizontal;
            // the knob shows the colour the slider gives
            var handle = UiKit.Image(e, frame.Transform, "Handle", ArtNames.ButtonRound, UiKit.Left, Vector2.Zero, new Vector2(110, 110));
            UiKit.Image(e, handle.Transform, "Swatch", ArtNames.ReferenceFill, UiKit.Centre, new Vector2(0, 3), new Vector2(62, 62));
            var slider = frame.GameObject.AddComponent<Slider>(s => { s.Fill = barFill; s.Handle = handle.RectTransform; });
            slider.Value = value;
            var valueText = UiKit.Text(e, row.Transform, "Value", "", 44, UiKit.TopRight, new Vector2(-150, -30), new Vector2(300, 60), UiKit.Gold, TextAlign.Right);
            row.AddComponent<SliderReadout>(r => { r.slider = slider; r.text = valueText; });
            return slider;
        }
        var hue = Row("HueSlider", "Hue", -110, 0.9f);
        var saturation = Row("SaturationSlider", "Saturation", -320, 0.7f);
        var value = Row("ValueSlider", "Value", -530, 1f);
        foreach (var target in new[] { fill, potionFill })
        {
            target.GameObject.AddComponent<TestClass>(t =>
            {
                t.m_SliderHue = hue; t.m_SliderSaturation = saturation; t.m_SliderValue = value; t.m_Renderer = target;
            });
        }
        code.GameObject.AddComponent<ColourCodeOf>(c => c.image = fill);
        panel.GameObject.AddComponent<HsvKnobs>(t => { t.hue = hue; t.saturation = saturation; t.value = value; });
    }
}

/// <summary>Shows a slider's value with two decimals.</summary>
public sealed class SliderReadout : Component
{
    public Slider? slider;
    public Text? text;

    protected override void LateUpdate()
    {
        if (slider != null && text != null) text.Value = slider.Value.ToString("0.00", CultureInfo.InvariantCulture);
    }
}

/// <summary>Writes the code (RRGGBB) of an image's colour into this object's text.</summary>
public sealed class ColourCodeOf : Component
{
    public Image? image;

    protected override void LateUpdate()
    {
        if (image != null && GetComponent<Text>() is { } t) t.Value = "#" + InitObject.HexCode(image.Color);
    }
}

/// <summary>
/// Colours the knobs of the three sliders with what moving each gives: the hue's knob at full saturation and value,
/// the saturation's at the chosen hue, the value's at the chosen hue and saturation.
/// </summary>
public sealed class HsvKnobs : Component
{
    public Slider? hue, saturation, value;

    protected override void LateUpdate()
    {
        if (hue == null || saturation == null || value == null) return;
        Paint(hue, Colour.HSVToRGB(hue.Value, 1f, 1f));
        Paint(saturation, Colour.HSVToRGB(hue.Value, saturation.Value, 1f));
        Paint(value, Colour.HSVToRGB(hue.Value, saturation.Value, value.Value));
    }

    private static void Paint(Slider s, Colour c)
    {
        if (s.Handle?.Find("Swatch")?.GameObject.GetComponent<Image>() is { } swatch) swatch.Color = c;
    }
}
