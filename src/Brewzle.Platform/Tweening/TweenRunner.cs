namespace Brewzle.Platform;

/// <summary>Runs the tweens of an engine once per frame.</summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    internal TweenRunner(Engine engine) => _engine = engine;
    internal void Update() { }
}
