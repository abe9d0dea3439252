namespace Brewzle.Platform;

/// <summary>A colour at a time (0..1) of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientColorKey(Colour Color, float Time);

/// <summary>An alpha at a time (0..1) of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend,
    /// <summary>The value of the next key at or after the time, without blending.</summary>
    Fixed,
}

/// <summary>
/// Colour over a 0..1 span, from colour keys and separate alpha keys. Before the first key the first key holds,
/// after the last the last; with no keys the colour is white and the alpha 1.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = Array.Empty<GradientColorKey>();
    private GradientAlphaKey[] _alphaKeys = Array.Empty<GradientAlphaKey>();

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    /// <summary>Colour keys, sorted by time (a copy is kept).</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = SortedCopy(value, static k => k.Time);
    }

    /// <summary>Alpha keys, sorted by time (a copy is kept).</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = SortedCopy(value, static k => k.Time);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    /// <summary>A copy with the same keys and mode.</summary>
    public Gradient Clone() => new() { _colorKeys = _colorKeys, _alphaKeys = _alphaKeys, Mode = Mode };

    /// <summary>The colour at <paramref name="time"/>, clamped to 0..1 (NaN counts as 0).</summary>
    public Colour Evaluate(float time)
    {
        float t = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        var c = EvaluateColour(t);
        c.a = EvaluateAlpha(t);
        return c;
    }

    private Colour EvaluateColour(float t)
    {
        var k = _colorKeys;
        if (k.Length == 0) return Colour.White;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            if (Mode == GradientMode.Fixed) return k[i].Color;
            float span = k[i].Time - k[i - 1].Time;
            return span <= 0f ? k[i].Color : Colour.LerpUnclamped(k[i - 1].Color, k[i].Color, (t - k[i - 1].Time) / span);
        }
        return k[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var k = _alphaKeys;
        if (k.Length == 0) return 1f;
        if (t <= k[0].Time) return k[0].Alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            if (Mode == GradientMode.Fixed) return k[i].Alpha;
            float span = k[i].Time - k[i - 1].Time;
            return span <= 0f ? k[i].Alpha : k[i - 1].Alpha + (k[i].Alpha - k[i - 1].Alpha) * (t - k[i - 1].Time) / span;
        }
        return k[^1].Alpha;
    }

    private static T[] SortedCopy<T>(T[]? keys, Func<T, float> time)
    {
        if (keys == null || keys.Length == 0) return Array.Empty<T>();
        var copy = (T[])keys.Clone();
        // Insertion sort: stable, so keys at the same time keep their given order.
        for (int i = 1; i < copy.Length; i++)
        {
            var x = copy[i];
            int j = i - 1;
            while (j >= 0 && time(copy[j]) > time(x)) { copy[j + 1] = copy[j]; j--; }
            copy[j + 1] = x;
        }
        return copy;
    }
}
