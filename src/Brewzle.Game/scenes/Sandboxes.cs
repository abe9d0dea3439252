using System.Globalization;
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>
/// Small runnable scenes for looking at one part of the game by itself, built from the game's own scene code:
/// "liquid" (a pot of the game under a spout, its three looks, the colour animators and the pots one after another)
/// and "colours" (hue, saturation and value sliders colouring a picture).
/// </summary>
public static class Sandboxes
{
    public sealed record Entry(string Name, string Usage, string About);

    public static readonly IReadOnlyList<Entry> All = new[]
    {
        new Entry("liquid", "liquid[:regular|toon|refracting]", "a pot of the game under a spout: its three looks (keys 1-3), colour animators (C, A), next pot (N), pour (P)"),
        new Entry("colours", "colours", "hue, saturation and value sliders colouring a picture, with its colour code"),
    };

    /// <summary>The liquid's looks, in the order of their buttons and keys.</summary>
    public static readonly string[] Looks = { "Regular", "Toon", "Refracting" };

    /// <summary>
    /// Reads a sandbox's name with its option ("liquid:toon"); false when there is no such sandbox or option. The
    /// liquid's option is the look it starts in (Regular when none is given).
    /// </summary>
    public static bool TryParse(string text, out string name, out string option)
    {
        int colon = text.IndexOf(':');
        name = (colon < 0 ? text : text[..colon]).Trim().ToLowerInvariant();
        var rest = colon < 0 ? "" : text[(colon + 1)..].Trim();
        option = "";
        switch (name)
        {
            case "liquid":
                if (rest.Length == 0) { option = Looks[0]; return true; }
                var look = Array.Find(Looks, l => l.Equals(rest, StringComparison.OrdinalIgnoreCase));
                if (look == null) return false;
                option = look;
                return true;
            case "colours":
                return rest.Length == 0;
            default:
                return false;
        }
    }

    /// <summary>The sandbox as a game of one scene; null when <paramref name="text"/> names none.</summary>
    public static IGameDefinition? Game(string text, float? density = null) =>
        TryParse(text, out var name, out var option) ? new SandboxGame(name, option, density) : null;

    private sealed class SandboxGame(string name, string option, float? density) : IGameDefinition
    {
        public string Title => "Brewzle sandbox: " + name;

        public void Install(Engine engine)
        {
            GameStatics.Reset();
            GameAssets.Install(engine, density);
            engine.Rendering.FallbackFont = StrokeFont.AtlasFor;
            Vibration.Attach(engine.Services.Vibrator);
            bool liquid = name == "liquid";
            engine.Scenes.Register(new SceneDefinition
            {
                BuildIndex = 0,
                Name = "Sandbox " + name,
                Build = e => { if (liquid) BuildLiquid(e, option); else BuildColours(e); },
                Prepare = e => { var art = GameAssets.Art(e); var names = (liquid ? LiquidPictures : ColourPictures).ToList(); return p => art.WarmUpAsync(names, p).Wait(); },
            });
        }
    }

    // ---- liquid ---------------------------------------------------------------------------------------------------

    /// <summary>The spawner's settings of each look: what it pushes into the liquid's surface when it releases a drop.</summary>
    public sealed record LiquidLook(string Name, Colour Fill, Colour Stroke, float AlphaCutOff, float AlphaStroke,
        float Intensity = 0.5f, float Distortion = 0.5f, float DistortionSpeed = 0.5f)
    {
        public void ApplyTo(Rillo_Spawner s)
        {
            s.RilloType = Name;
            s.FillColor = Fill;
            s.StrokeColor = Stroke;
            s.AlphaCutOff = AlphaCutOff;
            s.AlphaStroke = AlphaStroke;
            s.Intensity = Intensity;
            s.Distortion = Distortion;
            s.DistortionSpeed = DistortionSpeed;
        }
    }

    public static readonly IReadOnlyDictionary<string, LiquidLook> LookSettings = new Dictionary<string, LiquidLook>
    {
        // the menu pot's bubbles: the game's own look
        ["Regular"] = new("Regular", Colour.Hex("#B88CFF"), Colour.Hex("#1B102A"), 0.42f, 1f),
        // a flat fill with an ink outline, like the game's drawings
        ["Toon"] = new("Toon", Colour.Hex("#7BE36B"), Colour.Hex("#2A1838"), 0.42f, 0.6f),
        // see-through and rippling, its edges lit by the outline colour
        ["Refracting"] = new("Refracting", Colour.Hex("#2E9BFF"), Colour.Hex("#3A6E8C"), 0.42f, 0.2f, Intensity: 0.3f, Distortion: 1.5f, DistortionSpeed: 0.5f),
    };

    public const string SpawnerName = "SandboxSpawner";

    internal static IEnumerable<string> LiquidPictures =>
        new[] { ArtNames.BackdropLevelPour, ArtNames.PipeLeft, ArtNames.BottleRound, ArtNames.BottleRoundLiquid, ArtNames.LiquidParticle, ArtNames.Ribbon,
            ArtNames.PanelDark, ArtNames.ButtonPurple, ArtNames.ButtonGreen, ArtNames.ButtonOrange, ArtNames.ButtonBlue, ArtNames.ToggleOn, ArtNames.ToggleOff }
        .Concat(PotDesigns.All.SelectMany(p => new[] { p.LevelName, p.LevelBackName }));

    /// <summary>
    /// The liquid sandbox: the level's pour backdrop, its six pots (one shown at a time through a
    /// <see cref="potswitch"/>), the level's left pipe and bottle over the pot with a spawner that pours with
    /// <see cref="Rillo_Spawner.DynamicChanges"/> on, so every release pushes the chosen look, and the buttons.
    /// </summary>
    public static void BuildLiquid(Engine e, string look)
    {
        var shell = Shell.Build(e, services: false);
        var art = GameAssets.Art(e);
        var world = e.CreateObject("LiquidSandbox");
        LevelBuilder.Sprite(e, world.Transform, "Backdrop", art.Get(ArtNames.BackdropLevelPour), Vector3.Zero, -100);

        var pots = new GameObject[PotDesigns.Count];
        for (int i = 0; i < pots.Length; i++)
        {
            pots[i] = LevelBuilder.BuildPot(e, world.Transform, "Pot" + i, PotDesigns.Get(i), new Vector3(0, LevelBuilder.PotY, 0));
            pots[i].SetActive(i == 0);
        }
        var switcher = world.AddComponent<potswitch>(p => p.pot = pots);

        var (pipe, spout, bottle) = LevelBuilder.BuildPipe(e, world.Transform, "Pipe", isLeft: true, art);
        pipe.Transform.Position = new Vector3(-3.1f, LevelBuilder.SpoutY, 0);

        var go = e.CreateObject(SpawnerName, spout.Transform);
        go.Transform.LocalPosition = new Vector3(0, -0.15f, 0);
        var blob = Shaders.NewLiquidBlobMaterial();
        var template = LevelBuilder.DropTemplate(e, go.Transform, art, blob, LookSettings["Regular"].Fill, trailWidth: 0.32f);
        var surface = e.Find("EffectQuad")?.GetComponent<QuadRenderer>()?.Material;
        var spawner = go.AddComponent<Rillo_Spawner>(s =>
        {
            s.DropObject = template;
            s.DropCount = 100;
            s.size = LevelBuilder.ParticleScale;
            s.WaterMaterial = surface;
            s.DynamicChanges = true;
            s.Loop = true;
            s.DelayBetweenParticles = 0.05f;
            // what the release re-applies, as the level's drops have it
            s.ColliderSize = LevelBuilder.ParticleRadius / LevelBuilder.ParticleScale;
            s.PhysicMat = new PhysicsMaterial2D { Friction = 0f, Bounciness = 0f };
            s.FreezeRotation = true;
            // the pool's drag: released without it, a drop falls fast enough to pass through some pots' floors
            s.LinearDrag = 2.6f;
            s.TrailStartSize = 0.32f;
            s.TrailEndSize = 0.1f;
            s.TrailDelay = 0.08f;
        });
        var colours = go.AddComponent<ColorPicker>(p =>
        {
            p.W2D = spawner;
            p.Delay = 1.2f;
            p.Colors = LevelBuilder.Table.SelectMany(t => new[] { t.firstColor, t.secondColor }).ToArray();
            p.Enabled = false;
        });
        var alpha = go.AddComponent<AlphaChannelPicker>(p => { p.WSpawner = spawner; p.Enabled = false; });
        var recycler = go.AddComponent<DropRecycler>(r => { r.spawner = spawner; r.floorY = -10.5f; });
        bottle.AddComponent<ShowFillColour>(b => b.spawner = spawner);
        world.AddComponent<AdoptPools>(a => a.spawners = new[] { spawner });

        // ---- the panel ----
        var canvas = shell.Canvas.Transform;
        var controls = world.AddComponent<LiquidSandboxControls>(c =>
        {
            c.spawner = spawner;
            c.switcher = switcher;
            c.recycler = recycler;
            c.colorPicker = colours;
            c.alphaPicker = alpha;
            c.fxCamera = e.Find("1-EffectCamera")?.GetComponent<Camera>();
            c.startLook = look;
        });
        var bar = UiKit.Image(e, canvas, "TopBar", ArtNames.PanelDark, UiKit.Top, new Vector2(0, -120), new Vector2(1000, 200));
        controls.label = UiKit.Text(e, bar.Transform, "LookAndPot", "", 50, UiKit.Centre, new Vector2(0, 40), new Vector2(940, 70));
        controls.counter = UiKit.Text(e, bar.Transform, "DropCount", "", 34, UiKit.Centre, new Vector2(0, -30), new Vector2(940, 50), UiKit.Gold);

        controls.lookButtons = new Button[Looks.Length];
        var keys = new[] { Key.One, Key.Two, Key.Three };
        for (int i = 0; i < Looks.Length; i++)
        {
            string name = Looks[i];
            var b = UiKit.Button(e, canvas, name + "LookButton", ArtNames.ButtonPurple, UiKit.TopRight, new Vector2(-170, -330 - i * 135), new Vector2(300, 120),
                () => controls.SetLook(name), label: $"{i + 1} {name}", labelSize: 44);
            b.BindKeys(keys[i]);
            controls.lookButtons[i] = b;
        }

        controls.colourToggle = Toggle(e, canvas, "ColourPickerToggle", "Colour picker (C)", new Vector2(-170, 1000), controls.ToggleColorPicker, Key.C);
        controls.alphaToggle = Toggle(e, canvas, "AlphaPickerToggle", "Alpha swing (A)", new Vector2(-170, 810), controls.ToggleAlphaPicker, Key.A);

        controls.pourButton = UiKit.Button(e, canvas, "PourButton", ArtNames.ButtonGreen, UiKit.Bottom, new Vector2(-270, 110), new Vector2(440, 150),
            controls.Pour, label: "Stop (P)", labelSize: 52);
        controls.pourButton.BindKeys(Key.P);
        controls.nextPotButton = UiKit.Button(e, canvas, "NextPotButton", ArtNames.ButtonOrange, UiKit.Bottom, new Vector2(270, 110), new Vector2(440, 150),
            controls.NextPot, label: "Next pot (N)", labelSize: 52);
        controls.nextPotButton.BindKeys(Key.N);
        controls.firstPotButton = UiKit.Button(e, canvas, "FirstPotButton", ArtNames.ButtonBlue, UiKit.Bottom, new Vector2(270, 110), new Vector2(440, 150),
            controls.FirstPot, label: "First pot (N)", labelSize: 52);
        controls.firstPotButton.BindKeys(Key.N);
        controls.firstPotButton.GameObject.SetActive(false);
    }

    /// <summary>An on/off switch with its caption over it, anchored at the right edge.</summary>
    private static Image Toggle(Engine e, Transform canvas, string name, string caption, Vector2 pos, Action onClick, Key key)
    {
        var node = UiKit.Node(e, canvas, name, UiKit.BottomRight, pos, new Vector2(300, 190));
        UiKit.Text(e, node.Transform, "Caption", caption, 36, UiKit.Top, new Vector2(0, -25), new Vector2(300, 50));
        var b = UiKit.Button(e, node.Transform, "Switch", ArtNames.ToggleOff, UiKit.Bottom, new Vector2(0, 60), new Vector2(200, 110), onClick);
        b.BindKeys(key);
        return (Image)b.TargetGraphic!;
    }

    // ---- colours --------------------------------------------------------------------------------------------------

    internal static IEnumerable<string> ColourPictures =>
        new[] { ArtNames.BackdropLevelPour, ArtNames.ReferenceFrame, ArtNames.ReferenceFill, ArtNames.ProgressBarFrame, ArtNames.ProgressBarFill,
            ArtNames.ButtonRound, ArtNames.PanelDark, ArtNames.PourButtonLeft, ArtNames.PourButtonLeftFill };

    /// <summary>
    /// The colour sandbox: three sliders (hue, saturation, value) read by <see cref="TestClass"/>, which colours the
    /// level's reference picture and a pour button's potion, with the colour's code on the picture's plate.
    /// </summary>
    public static void BuildColours(Engine e)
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

/// <summary>The liquid sandbox's buttons: the look, the colour animators, the pour and the pots.</summary>
public sealed class LiquidSandboxControls : Component
{
    /// <summary>The surface properties a look may set; each look starts from the scene's values of all of them.</summary>
    public static readonly string[] LookFloats = { "_AmountOfTintColor", "_Mag", "_Speed", "_Cutoff", "__Cutoff", "_Stroke", "_constant", "_botmcut" };
    public static readonly string[] LookColours = { "_Color", "_StrokeColor" };

    public Rillo_Spawner? spawner;
    public potswitch? switcher;
    public DropRecycler? recycler;
    public ColorPicker? colorPicker;
    public AlphaChannelPicker? alphaPicker;
    public Camera? fxCamera;
    public string startLook = "Regular";
    public Text? label, counter;
    public Button[] lookButtons = Array.Empty<Button>();
    public Image? colourToggle, alphaToggle;
    public Button? pourButton, nextPotButton, firstPotButton;

    private readonly Dictionary<string, float> _sceneFloats = new();
    private readonly Dictionary<string, Colour> _sceneColours = new();

    public string Look { get; private set; } = "";
    public int Pot => switcher?.currpot ?? 0;

    protected override void Start()
    {
        var m = spawner?.WaterMaterial;
        if (m != null)
        {
            var shader = Engine.Rendering.Shaders.Find(m.ShaderName);
            foreach (var n in LookFloats)
                _sceneFloats[n] = m.HasFloat(n) ? m.GetFloat(n) : shader?.FloatDefaults.GetValueOrDefault(n) ?? 0f;
            foreach (var n in LookColours)
                _sceneColours[n] = m.HasColor(n) ? m.GetColor(n) : shader?.ColourDefaults.GetValueOrDefault(n) ?? Colour.Clear;
        }
        SetLook(startLook);
        StartPour();
    }

    protected override void Update()
    {
        if (counter != null && spawner != null)
        {
            int inPot = 0;
            foreach (var p in spawner.WaterDropsObjects) if (p.Active) inPot++;
            counter.Value = $"{inPot} of {spawner.totatDrops} drops in play" + (spawner.IsSpawning ? ", pouring" : "");
        }
    }

    /// <summary>
    /// Gives the spawner the look's settings and puts the liquid's surface back to the scene's values, so nothing of
    /// the last look stays. The spawner pushes the look itself when it next releases a drop; while it pours, one drop
    /// is taken back at once so that happens even over a full pot.
    /// </summary>
    public void SetLook(string look)
    {
        if (spawner == null || !Sandboxes.LookSettings.TryGetValue(look, out var settings)) return;
        Look = look;
        var m = spawner.WaterMaterial;
        if (m != null)
        {
            foreach (var (n, v) in _sceneFloats) m.SetFloat(n, v);
            foreach (var (n, c) in _sceneColours) m.SetColor(n, c);
        }
        if (fxCamera != null) fxCamera.BackgroundColor = Colour.Clear;
        settings.ApplyTo(spawner);
        // forget the outline last spread, so this look spreads its own
        spawner._lastStrokeColor = Colour.Clear;
        if (spawner.IsSpawning) recycler?.TakeBackOne();
        for (int i = 0; i < lookButtons.Length; i++)
            if (lookButtons[i].TargetGraphic is Image img) img.Sprite = GameAssets.Picture(Engine, Sandboxes.Looks[i] == look ? ArtNames.ButtonGreen : ArtNames.ButtonPurple);
        Relabel();
    }

    public void ToggleColorPicker()
    {
        if (colorPicker == null) return;
        colorPicker.Enabled = !colorPicker.Enabled;
        if (colourToggle != null) colourToggle.Sprite = GameAssets.Picture(Engine, colorPicker.Enabled ? ArtNames.ToggleOn : ArtNames.ToggleOff);
    }

    public void ToggleAlphaPicker()
    {
        if (alphaPicker == null || spawner == null) return;
        alphaPicker.Enabled = !alphaPicker.Enabled;
        // switched off, the fill is opaque again
        if (!alphaPicker.Enabled) spawner.FillColor = spawner.FillColor.WithAlpha(Sandboxes.LookSettings[Look].Fill.a);
        if (alphaToggle != null) alphaToggle.Sprite = GameAssets.Picture(Engine, alphaPicker.Enabled ? ArtNames.ToggleOn : ArtNames.ToggleOff);
    }

    /// <summary>Stops the pour, or starts it again.</summary>
    public void Pour()
    {
        if (spawner == null) return;
        if (spawner.IsSpawning) spawner.StopSpawning();
        else StartPour();
        RelabelPour();
    }

    /// <summary>Empties the pot, shows the next pot and pours again; there is no next pot after the last one.</summary>
    public void NextPot()
    {
        if (switcher == null || switcher.currpot + 1 >= switcher.pot.Length) return;
        spawner?.Restore();
        switcher.@switch();
        StartPour();
        Relabel();
    }

    /// <summary>Back from the last pot to the first (the pot switcher only goes forwards).</summary>
    public void FirstPot()
    {
        if (switcher == null || switcher.pot.Length == 0) return;
        spawner?.Restore();
        switcher.pot[switcher.currpot].SetActive(false);
        switcher.currpot = 0;
        switcher.pot[0].SetActive(true);
        StartPour();
        Relabel();
    }

    private void StartPour()
    {
        if (spawner == null) return;
        // a little later than the stopped routine's next release, which is when it notices it was stopped
        spawner.Spawn(0, spawner.Transform.Position, Vector2.Zero, spawner.DelayBetweenParticles + 0.15f);
        RelabelPour();
    }

    private void Relabel()
    {
        bool last = switcher == null || switcher.currpot + 1 >= switcher.pot.Length;
        nextPotButton?.GameObject.SetActive(!last);
        firstPotButton?.GameObject.SetActive(last);
        if (label != null)
        {
            var pot = PotDesigns.Get(Pot);
            label.Value = string.Create(CultureInfo.InvariantCulture, $"{Look} \u2014 {pot.Title} ({Pot + 1} of {PotDesigns.Count})");
        }
    }

    private void RelabelPour()
    {
        if (pourButton?.GetComponentInChildren<Text>() is { } t) t.Value = spawner is { IsSpawning: true } ? "Stop (P)" : "Pour (P)";
    }
}

/// <summary>Colours a bottle's liquid with the fill colour its spawner pours.</summary>
public sealed class ShowFillColour : Component
{
    public Rillo_Spawner? spawner;

    protected override void LateUpdate()
    {
        if (spawner != null && GetComponent<SpriteRenderer>() is { } sr) sr.Color = spawner.FillColor.WithAlpha(1f);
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
