using System.Globalization;
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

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
        if (spawner == null || !LiquidSandbox.LookSettings.TryGetValue(look, out var settings)) return;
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
            if (lookButtons[i].TargetGraphic is Image img) img.Sprite = GameAssets.Picture(Engine, LiquidSandbox.Looks[i] == look ? ArtNames.ButtonGreen : ArtNames.ButtonPurple);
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
        if (!alphaPicker.Enabled) spawner.FillColor = spawner.FillColor.WithAlpha(LiquidSandbox.LookSettings[Look].Fill.a);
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
