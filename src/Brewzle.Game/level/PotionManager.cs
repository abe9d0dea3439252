using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The two potion colours of one table level.</summary>
public struct PotionColor
{
    public Colour firstColor;
    public Colour secondColor;

    public PotionColor(Colour first, Colour second) { firstColor = first; secondColor = second; }
}

/// <summary>
/// Colour rules of a level: chooses (or replays) the two potion colours and the target, blends the pot's colour
/// from the two particle counts, and measures how far a blend is from the target.
/// </summary>
public sealed class PotionManager : Component
{
    public PotionColor[] potionColors = Array.Empty<PotionColor>();
    public Vector2 potionMurgRange = new(0.2f, 0.9f);
    public float colorCompairAccuracy = 3f;

    public void SetPotionColor(ref Colour firstColor, ref Colour secondColor, ref Colour requiredColor)
    {
        var prefs = Engine.Prefs;
        float ratio;
        bool replay = BooleanParser.BoolParse(prefs.GetInt(Constant.Data, 0));
        if (replay && TryReplay(out var first, out var second, out ratio))
        {
            firstColor = first;
            secondColor = second;
        }
        else
        {
            FreshChoice(out firstColor, out secondColor, out ratio);
        }
        float t = BooleanParser.BoolParse(prefs.GetInt(Constant.Tutorial, 0)) ? ratio : 0.5f;
        requiredColor = Colour.Lerp(firstColor, secondColor, t);
    }

    private bool TryReplay(out Colour first, out Colour second, out float ratio)
    {
        var prefs = Engine.Prefs;
        var a = prefs.GetString(Constant.FirstPotion, "");
        var b = prefs.GetString(Constant.SecondPotion, "");
        ratio = prefs.GetFloat(Constant.MixedColorValue, 0f);
        second = default;
        if (!ColourText.TryParse(a, out first) || !ColourText.TryParse(b, out second))
        {
            Log.Warning($"Replay asked for, but the stored potion colours are missing or unreadable (\"{a}\", \"{b}\"); choosing new colours");
            return false;
        }
        return true;
    }

    private void FreshChoice(out Colour first, out Colour second, out float ratio)
    {
        var prefs = Engine.Prefs;
        int n = (Gameplay.instance?.levelNumber ?? 1) - 1;
        if (n >= 0 && n < potionColors.Length)
        {
            first = potionColors[n].firstColor;
            second = potionColors[n].secondColor;
        }
        else
        {
            first = new Colour(Random.Range(0f, 1f), Random.Range(0f, 1f), Random.Range(0f, 1f), 1f);
            second = new Colour(Random.Range(0f, 1f), Random.Range(0f, 1f), Random.Range(0f, 1f), 1f);
        }
        prefs.SetString(Constant.FirstPotion, ColourText.Format(first));
        prefs.SetString(Constant.SecondPotion, ColourText.Format(second));
        ratio = Random.Range(potionMurgRange.X, potionMurgRange.Y);
        prefs.SetFloat(Constant.MixedColorValue, ratio);
    }

    /// <summary>
    /// The colour of a pot holding these numbers of particles of each potion; <paramref name="index_"/> tells which
    /// dominates (1 the first, 0 the second, −1 neither). With no particles at all it is the even mix.
    /// </summary>
    public Colour BlendColor(Colour firstColor, int firstColorAmount, Colour secondColor, int secondColorAmount, ref int index_)
    {
        int total = firstColorAmount + secondColorAmount;
        if (total == 0)
        {
            index_ = -1;
            return Colour.Lerp(firstColor, secondColor, 0.5f);
        }
        float share1 = firstColorAmount / (float)total;
        float share2 = secondColorAmount / (float)total;
        if (share1 > share2)
        {
            index_ = 1;
            return Colour.Lerp(secondColor, firstColor, share1);
        }
        if (share1 == share2)
        {
            index_ = -1;
            return Colour.Lerp(firstColor, secondColor, 0.5f);
        }
        index_ = 0;
        return Colour.Lerp(firstColor, secondColor, share2);
    }

    /// <summary>The mean r, g, b difference in percent when it is below 5, else −1.</summary>
    public float GetColorDifference(Colour currentColor, Colour requiredColor)
    {
        float dr = MathF.Abs(requiredColor.r - currentColor.r) * 100f;
        float dg = MathF.Abs(requiredColor.g - currentColor.g) * 100f;
        float db = MathF.Abs(requiredColor.b - currentColor.b) * 100f;
        float mean = (dr + dg + db) / 3f;
        return mean < 5f ? mean : -1f;
    }

    /// <summary>True only when every channel differs by less than <see cref="colorCompairAccuracy"/> on the 0..255 scale.</summary>
    public bool CompairColor(Colour currentColor, Colour requiredColor)
    {
        return MathF.Abs(requiredColor.r - currentColor.r) * 255f < colorCompairAccuracy
            && MathF.Abs(requiredColor.g - currentColor.g) * 255f < colorCompairAccuracy
            && MathF.Abs(requiredColor.b - currentColor.b) * 255f < colorCompairAccuracy
            && MathF.Abs(requiredColor.a - currentColor.a) * 255f < colorCompairAccuracy;
    }
}
