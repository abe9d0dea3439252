namespace Brewzle.Platform;

/// <summary>Turns the pointer into UI pointer events.</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    internal UiSystem(Engine engine) => _engine = engine;
    /// <summary>Width of the canvas in reference pixels.</summary>
    public const float ReferenceWidth = 1080f;
    /// <summary>Height of the canvas in reference pixels.</summary>
    public const float ReferenceHeight = 1920f;

    internal void ProcessPointer() { }
}
