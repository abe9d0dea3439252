using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Sound;

/// <summary>
/// A potion running into the pot: the pour loop plays while its spawner releases drops, swelling in and dying away
/// over a few hundredths of a second rather than starting and stopping dead.
/// </summary>
public sealed class PourSound : Component
{
    public const float FadeInSeconds = 0.06f, FadeOutSeconds = 0.2f;
    public Rillo_Spawner? spawner;
    public AudioSource? source;
    private float _level;

    /// <summary>Whether the spawner is pouring now.</summary>
    public bool Pouring => spawner != null && spawner.CanSpawn && spawner.currIndex < spawner.totatDrops;

    protected override void Update()
    {
        if (source == null) return;
        bool pouring = Pouring;
        if (!pouring && _level <= 0f) return;
        float dt = Time.UnscaledDeltaTime;
        _level = pouring ? MathF.Min(1f, _level + dt / FadeInSeconds) : MathF.Max(0f, _level - dt / FadeOutSeconds);
        source.Volume = _level;
        if (pouring && !source.IsPlaying) source.Play();
        else if (_level <= 0f) source.Stop();
    }

    protected override void OnDisable() => _level = 0f;
}
