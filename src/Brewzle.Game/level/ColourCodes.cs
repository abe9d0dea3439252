using System.Globalization;
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// What the colour codes assist says about a level's colours, so colour is never the only cue: the pot's code, how
/// close the pot is to the target (in the test's own measure), which potion the pot is short of, and a colour's name.
/// </summary>
public static class ColourCodes
{
    /// <summary>The match in percent the test passes above (a mean channel difference below 5 %).</summary>
    public const float PassMatch = 95f;

    /// <summary>100 minus the mean red, green and blue difference in percent, as the test and the success popup count.</summary>
    public static float Match(Colour pot, Colour target)
    {
        float d = (MathF.Abs(pot.r - target.r) + MathF.Abs(pot.g - target.g) + MathF.Abs(pot.b - target.b)) / 3f * 100f;
        return Math.Clamp(100f - d, 0f, 100f);
    }

    /// <summary>Where <paramref name="c"/> lies between the two potions: 0 the first, 1 the second (its nearest point on the mix).</summary>
    public static float ShareOfSecond(Colour first, Colour second, Colour c)
    {
        var ab = new Vector3(second.r - first.r, second.g - first.g, second.b - first.b);
        float len = ab.LengthSquared();
        if (len < 1e-8f) return 0.5f;
        return Math.Clamp(Vector3.Dot(new Vector3(c.r - first.r, c.g - first.g, c.b - first.b), ab) / len, 0f, 1f);
    }

    /// <summary>
    /// Which potion to add for the target: true for the second (right), false for the first (left), null when the pot
    /// holds none yet or is already on the target's share.
    /// </summary>
    public static bool? AddSecond(Colour first, Colour second, Colour target, int firstCount, int secondCount)
    {
        int total = firstCount + secondCount;
        if (total == 0) return null;
        float want = ShareOfSecond(first, second, target), have = secondCount / (float)total;
        if (MathF.Abs(want - have) < 0.5f / total) return null;
        return want > have;
    }

    /// <summary>The miss hint that names the potion to add, or null when there is nothing to name.</summary>
    public static string? MissHint(Gameplay gp)
    {
        var first = gp.potion[0].potionColor;
        var second = gp.potion[1].potionColor;
        int a = gp.potion[0].potionSpawner?.metaball.Count ?? 0, b = gp.potion[1].potionSpawner?.metaball.Count ?? 0;
        if (AddSecond(first, second, gp.requiredPotionMixture, a, b) is not { } addSecond) return null;
        var (colour, side) = addSecond ? (second, "right") : (first, "left");
        return $"Not quite! Add more of the {Name(colour)} potion on the {side}.";
    }

    /// <summary>A plain name of a colour, from its hue, lightness and saturation.</summary>
    public static string Name(Colour c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float l = (max + min) / 2f, chroma = max - min;
        if (chroma < 0.12f) return l > 0.8f ? "white" : l < 0.2f ? "black" : "grey";
        float h;
        if (max == c.r) h = 60f * (((c.g - c.b) / chroma) % 6f);
        else if (max == c.g) h = 60f * ((c.b - c.r) / chroma + 2f);
        else h = 60f * ((c.r - c.g) / chroma + 4f);
        if (h < 0f) h += 360f;
        if (l < 0.3f && h is >= 15f and < 50f) return "brown";
        return h switch
        {
            < 12f => "red",
            < 42f => "orange",
            < 68f => "yellow",
            < 150f => "green",
            < 172f => "teal",
            < 200f => "cyan",
            < 255f => "blue",
            < 290f => "purple",
            < 350f => "pink",
            _ => "red",
        };
    }

    /// <summary>A colour code as the target's is written: RRGGBB.</summary>
    public static string Code(Colour c) => InitObject.HexCode(c);

    internal static string Percent(float match) => match.ToString("0", CultureInfo.InvariantCulture) + "%";
}

/// <summary>
/// On the target's picture of a level: while the colour codes assist is on and the pour goes on, the pot's live code
/// under the target's code and a gauge of how close the pot is, with the match in figures and the test's pass mark;
/// hidden with the assist off.
/// </summary>
public sealed class ColourReadout : Component
{
    public GameObject? readout;
    public Text? potCode;
    public Text? matchText;
    public Image? gaugeFill;
    /// <summary>The gauge's width in reference pixels; its fill grows from the left.</summary>
    public float gaugeWidth = 150f;
    /// <summary>The match the gauge's left end stands for (its right end is 100 %).</summary>
    public const float GaugeFrom = 75f;

    public static readonly Colour Short = Colour.Hex("#FFB23E"), Passing = Colour.Hex("#6FD66B");

    /// <summary>The pot's match now, or null before a drop is in.</summary>
    public float? Match { get; private set; }

    // the setting as last read (read again when a panel switches it), and the texts shown with what they show
    private int _codesRead = -1;
    private bool _codesOn;
    private int _codeShown = -1, _percentShown = -1;

    private bool CodesOn()
    {
        if (_codesRead != Setting.colourCodesChanges)
        {
            _codesRead = Setting.colourCodesChanges;
            _codesOn = Setting.ColourCodes(Engine.Prefs);
        }
        return _codesOn;
    }

    protected override void OnEnable() => _codesRead = -1;

    protected override void LateUpdate()
    {
        var gp = Gameplay.instance;
        bool on = gp != null && CodesOn() && gp.screen1 is { ActiveInHierarchy: true } && !gp.IsPotionBlended;
        if (readout != null && readout.ActiveSelf != on) readout.SetActive(on);
        if (!on || gp == null) { Match = null; return; }
        int drops = (gp.potion[0].potionSpawner?.metaball.Count ?? 0) + (gp.potion[1].potionSpawner?.metaball.Count ?? 0);
        if (drops == 0)
        {
            Match = null;
            Set(potCode, "Pot ------");
            Set(matchText, "--");
            _codeShown = _percentShown = -1;
            if (gaugeFill != null) gaugeFill.RectTransform.SizeDelta = new Vector2(0f, gaugeFill.RectTransform.SizeDelta.Y);
            return;
        }
        float match = ColourCodes.Match(gp.blendedColor, gp.requiredPotionMixture);
        Match = match;
        int rgb = InitObject.HexRgb(gp.blendedColor), percent = (int)MathF.Floor(match);
        if (rgb != _codeShown) { _codeShown = rgb; Set(potCode, "Pot " + ColourCodes.Code(gp.blendedColor)); }
        if (percent != _percentShown) { _percentShown = percent; Set(matchText, ColourCodes.Percent(percent)); }
        if (gaugeFill != null)
        {
            float k = Math.Clamp((match - GaugeFrom) / (100f - GaugeFrom), 0f, 1f);
            gaugeFill.RectTransform.SizeDelta = new Vector2(gaugeWidth * k, gaugeFill.RectTransform.SizeDelta.Y);
            gaugeFill.Color = match > ColourCodes.PassMatch ? Passing : Short;
        }
    }

    private static void Set(Text? t, string s) { if (t != null && t.Value != s) t.Value = s; }
}

/// <summary>On the miss hint: with the colour codes assist on, it names the potion to add.</summary>
public sealed class ColourHint : Component
{
    public Text? text;
    private string? _plain;

    protected override void OnEnable()
    {
        if (text == null) return;
        _plain ??= text.Value;
        string? named = Setting.ColourCodes(Engine.Prefs) && Gameplay.instance is { } gp ? ColourCodes.MissHint(gp) : null;
        text.Value = named ?? _plain;
    }
}
