namespace Brewzle.Platform;

/// <summary>
/// Base of everything drawn in the world: a live renderer is drawn by every camera whose culling mask holds its
/// object's layer, in <see cref="SortingOrder"/> (equal orders keep the order in which renderers first appeared).
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Larger orders are drawn later (on top).</summary>
    public int SortingOrder { get; set; }
    /// <summary>Optional material (shader, properties and blending); the default drawing when null.</summary>
    public Material? Material { get; set; }

    internal int registryIndex = -1;
    internal long sequence = -1;

    /// <summary>False when there is nothing to draw this frame (no picture, no points, fully transparent).</summary>
    internal abstract bool HasSomethingToDraw { get; }

    internal override void EngineEnable() => Engine.Rendering.Add(this);
    internal override void EngineDisable() => Engine.Rendering.Remove(this);

    internal override void EngineCloned(Component original)
    {
        registryIndex = -1;
        sequence = -1;
        RendererCloned((Renderer)original);
    }

    /// <summary>Drops per-instance state of a fresh copy.</summary>
    private protected virtual void RendererCloned(Renderer original) { }
}
