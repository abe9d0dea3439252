namespace Brewzle.Platform;

/// <summary>Stored resources by path: factories of objects (made on each load) and assets (made once).</summary>
public sealed class ResourceRegistry
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Func<Engine, Transform?, GameObject>> _objects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _assetFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    internal ResourceRegistry(Engine engine) => _engine = engine;

    public void RegisterObject(string path, Func<Engine, Transform?, GameObject> factory) => _objects[path] = factory;
    public void RegisterAsset<T>(string path, Func<T> factory) where T : class => _assetFactories[path] = factory;
    public bool HasObject(string path) => _objects.ContainsKey(path);
    public IEnumerable<string> ObjectPaths => _objects.Keys;

    /// <summary>Creates the stored object at <paramref name="path"/>; its created callbacks run after it is fully built.</summary>
    public GameObject? Instantiate(string path, Transform? parent = null)
    {
        if (!_objects.TryGetValue(path, out var f))
        {
            _engine.Log.Error($"Resource not found: {path}");
            return null;
        }
        _engine.BeginBatch();
        try { return f(_engine, parent); }
        finally { _engine.EndBatch(); }
    }

    /// <summary>The asset stored at <paramref name="path"/>, made on first use; null (logged) when missing.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (_assets.TryGetValue(path, out var a)) return a as T;
        if (!_assetFactories.TryGetValue(path, out var f))
        {
            _engine.Log.Error($"Resource not found: {path}");
            return null;
        }
        var made = f();
        _assets[path] = made;
        return made as T;
    }
}
