namespace Brewzle.Platform;

/// <summary>A shader by name with named float and colour properties, bound to the shader's uniforms when drawn.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Colour> _colours = new(StringComparer.Ordinal);

    public Material(string shaderName) { ShaderName = shaderName; }

    public string ShaderName { get; }
    /// <summary>Changes whenever a property changes (renderers re-bind uniforms then).</summary>
    public int Version { get; private set; }
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Colour> Colours => _colours;

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetColor(string name, Colour value) { _colours[name] = value; Version++; }
    public Colour GetColor(string name) => _colours.TryGetValue(name, out var v) ? v : Colour.Clear;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasColor(string name) => _colours.ContainsKey(name);
}
