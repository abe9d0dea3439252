namespace Brewzle.Platform;

/// <summary>
/// Draws a render target (or a texture) over the whole view of the camera that draws it, through
/// <see cref="Renderer.Material"/>, at its sorting order among the world's renderers. Effects compose an
/// offscreen picture (such as the liquid's field) over the scene with it.
/// </summary>
public sealed class QuadRenderer : Renderer
{
    public RenderTarget? Source { get; set; }
    /// <summary>Drawn when <see cref="Source"/> is null.</summary>
    public Texture? Texture { get; set; }
    public Colour Color { get; set; } = Colour.White;

    internal override bool HasSomethingToDraw => (Source != null || Texture != null) && Color.a > 0f;
}
