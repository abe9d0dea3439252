namespace Brewzle.Platform;

/// <summary>What there is to draw: the renderers and cameras registered by live components.</summary>
public sealed class RenderRegistry
{
    private readonly Engine _engine;
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<Camera> _cameras = new();
    internal RenderRegistry(Engine engine) => _engine = engine;

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    public IReadOnlyList<Camera> Cameras => _cameras;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.IsMain && c.TargetTexture == null) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(SpriteRenderer r) => _sprites.Add(r);
    internal void Remove(SpriteRenderer r) => _sprites.Remove(r);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
}
