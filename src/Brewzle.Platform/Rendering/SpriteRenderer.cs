using System.Numerics;

namespace Brewzle.Platform;

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="Color"/>, in sorting order.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Colour Color { get; set; } = Colour.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Draw size in world units; the sprite's own size when null. With no sprite, a plain quad of this size.</summary>
    public Vector2? Size { get; set; }

    internal override bool HasSomethingToDraw => (Sprite != null || Size != null) && Color.a > 0f;
}
