namespace Brewzle.Platform;

/// <summary>How a material's output is combined with what is already drawn (colours are premultiplied).</summary>
public enum Blend
{
    /// <summary>Premultiplied alpha: out = src + dst × (1 − src.a).</summary>
    Alpha,
    /// <summary>Additive: out = src + dst, alpha included (builds fields and glows).</summary>
    Additive,
}

/// <summary>
/// A shader by name with named float, colour and texture properties, bound to the shader's uniforms of the same
/// names when drawn; properties the material does not set take the shader's defaults.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Colour> _colours = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _textures = new(StringComparer.Ordinal);

    public Material(string shaderName) { ShaderName = shaderName; }

    /// <summary>A copy with the same shader, blending and properties.</summary>
    public Material(Material other)
    {
        ShaderName = other.ShaderName;
        Blend = other.Blend;
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._colours) _colours[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
    }

    public string ShaderName { get; }
    public Blend Blend { get; set; } = Blend.Alpha;
    /// <summary>Changes whenever a property changes (renderers re-bind uniforms then).</summary>
    public int Version { get; private set; }
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Colour> Colours => _colours;
    /// <summary>Texture properties: each value is a <see cref="Texture"/> or a <see cref="RenderTarget"/>.</summary>
    public IReadOnlyDictionary<string, object> Textures => _textures;

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetColor(string name, Colour value) { _colours[name] = value; Version++; }
    public Colour GetColor(string name) => _colours.TryGetValue(name, out var v) ? v : Colour.Clear;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasColor(string name) => _colours.ContainsKey(name);

    public void SetTexture(string name, Texture? texture) => SetTextureObject(name, texture);
    public void SetTexture(string name, RenderTarget? target) => SetTextureObject(name, target);
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    private void SetTextureObject(string name, object? value)
    {
        if (value == null) _textures.Remove(name);
        else _textures[name] = value;
        Version++;
    }

    public override string ToString() => $"Material({ShaderName}, {Blend})";
}
