namespace Brewzle.Platform;

/// <summary>The one seeded generator. Integer ranges exclude the upper end; float ranges include both ends.</summary>
public sealed class GameRandom
{
    private Random _rng;
    private const int FloatSteps = 1 << 24;

    public GameRandom(int seed) { Seed = seed; _rng = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _rng = new Random(seed); }

    /// <summary>An integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => _rng.Next(0, FloatSteps + 1) / (float)FloatSteps;
}
