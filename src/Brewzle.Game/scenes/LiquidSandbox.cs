using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>
/// <c>--sandbox liquid[:regular|toon|refracting]</c>: a pot of the game under a spout, its three looks (keys 1-3), the
/// colour and alpha animators (C, A), the pots one after another (N) and the pour (P). The drawing benchmark and the
/// window's drawing test run the same scene.
/// </summary>
public sealed class LiquidSandbox(int drops = LiquidSandbox.DefaultDrops) : Sandbox
{
    /// <summary>The spawner's pool.</summary>
    public const int DefaultDrops = 100;

    public override string Name => "liquid";
    public override string Usage => "liquid[:regular|toon|refracting]";
    public override string About => "a pot of the game under a spout: its three looks (keys 1-3), colour animators (C, A), next pot (N), pour (P)";

    /// <summary>The option is the look the sandbox starts in (Regular when none is given).</summary>
    public override bool TryOption(string text, out string option)
    {
        option = text.Length == 0 ? Looks[0] : Array.Find(Looks, l => l.Equals(text, StringComparison.OrdinalIgnoreCase)) ?? "";
        return option.Length > 0;
    }

    public override IEnumerable<string> Pictures =>
        new[] { ArtNames.BackdropLevelPour, ArtNames.PipeLeft, ArtNames.BottleRound, ArtNames.BottleRoundLiquid, ArtNames.LiquidParticle, ArtNames.Ribbon,
            ArtNames.PanelDark, ArtNames.ButtonPurple, ArtNames.ButtonGreen, ArtNames.ButtonOrange, ArtNames.ButtonBlue, ArtNames.ToggleOn, ArtNames.ToggleOff }
        .Concat(PotDesigns.All.SelectMany(p => new[] { p.LevelName, p.LevelBackName }));

    public override void Build(Engine e, string option) => BuildScene(e, option, drops);

    /// <summary>The liquid's looks, in the order of their buttons and keys.</summary>
    public static readonly string[] Looks = { "Regular", "Toon", "Refracting" };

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

    /// <summary>
    /// The liquid sandbox: the level's pour backdrop, its pots (one shown at a time through a <see cref="potswitch"/>),
    /// the level's left pipe and bottle over the pot with a spawner of <paramref name="drops"/> drops that pours with
    /// <see cref="Rillo_Spawner.DynamicChanges"/> on, so every release pushes the chosen look, and the buttons.
    /// </summary>
    public static void BuildScene(Engine e, string look, int drops = DefaultDrops)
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
        var template = LevelBuilder.DropTemplate(e, go.Transform, art, blob, LookSettings["Regular"].Fill, trailWidth: LevelBuilder.TrailWidth);
        var surface = e.Find("EffectQuad")?.GetComponent<QuadRenderer>()?.Material;
        var spawner = go.AddComponent<Rillo_Spawner>(s =>
        {
            s.DropObject = template;
            s.DropCount = drops;
            s.size = LevelBuilder.ParticleScale;
            s.WaterMaterial = surface;
            s.DynamicChanges = true;
            s.Loop = true;
            s.DelayBetweenParticles = 0.05f;
            s.Speed = LevelBuilder.PourSpeed;
            // what the release re-applies, as the level's drops have it
            s.ColliderSize = LevelBuilder.ParticleRadius / LevelBuilder.ParticleScale;
            s.PhysicMat = new PhysicsMaterial2D { Friction = 0f, Bounciness = 0f };
            s.FreezeRotation = true;
            // the pool's drag: released without it, a drop falls fast enough to pass through some pots' floors
            s.LinearDrag = 2.6f;
            s.TrailStartSize = LevelBuilder.TrailWidth;
            s.TrailEndSize = LevelBuilder.TrailWidth * 0.55f;
            s.TrailDelay = LevelBuilder.TrailTime;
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
