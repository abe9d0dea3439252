namespace Brewzle.Platform;

/// <summary>Shapes of a tween's progress over time.</summary>
public enum Ease
{
    Linear,
    QuadIn, QuadOut, QuadInOut,
    CubicIn, CubicOut, CubicInOut,
    SineInOut,
    /// <summary>Overshoots the end a little, then settles.</summary>
    BackOut,
    /// <summary>Pulls back below the start a little, then goes.</summary>
    BackIn,
    /// <summary>Springs past the end and rings out.</summary>
    ElasticOut,
    /// <summary>Falls to the end and bounces on it.</summary>
    BounceOut,
}

/// <summary>Pure easing functions: progress 0..1 in, eased progress out; 0 maps to 0 and 1 to 1 exactly.</summary>
public static class Easing
{
    private const float BackC1 = 1.70158f, BackC3 = BackC1 + 1f;

    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return 1f - (1f - t) * (1f - t);
            case Ease.QuadInOut: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.CubicIn: return t * t * t;
            case Ease.CubicOut: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.CubicInOut: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.SineInOut: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case Ease.BackIn: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.BackOut: { float u = t - 1f; return 1f + BackC3 * u * u * u + BackC1 * u * u; }
            case Ease.ElasticOut:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.BounceOut: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
