using System.Numerics;

namespace Brewzle.Platform;

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="Color"/>, in sorting order.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Colour Color { get; set; } = Colour.White;
    /// <summary>Larger orders are drawn later (on top).</summary>
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Draw size in world units; the sprite's own size when null.</summary>
    public Vector2? Size { get; set; }
    /// <summary>Optional material (shader and properties); the default sprite drawing when null.</summary>
    public Material? Material { get; set; }

    internal override void EngineEnable() => Engine.Rendering.Add(this);
    internal override void EngineDisable() => Engine.Rendering.Remove(this);
}
