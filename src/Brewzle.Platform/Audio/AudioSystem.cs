namespace Brewzle.Platform;

/// <summary>Audio of an engine: clips, sources and the global volume.</summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    internal AudioSystem(Engine engine) => _engine = engine;
    public float GlobalVolume { get; set; } = 1f;
}
