namespace Brewzle.Platform;

/// <summary>
/// A GLSL program by name: a fragment shader (#version 330) that runs beside the renderer's standard vertex shader
/// (inputs <c>fragTexCoord</c>, <c>fragColor</c> premultiplied; uniforms <c>texture0</c>, <c>colDiffuse</c>), and
/// the values of its uniforms when a material does not set them. Every shader may also declare the uniforms the
/// renderer fills: <c>_Time</c> (game seconds), <c>_TexelSize</c> (1/w, 1/h, w, h of texture0),
/// <c>_ScreenParams</c> (w, h, 1/w, 1/h of the view drawn: a camera's view or the UI's) and
/// <c>_PixelsPerTexel</c> (view pixels per texel of texture0 for a <see cref="QuadRenderer"/>; 1 otherwise).
/// </summary>
public sealed class ShaderSource
{
    public ShaderSource(string name, string fragment, IReadOnlyDictionary<string, float>? floatDefaults = null,
        IReadOnlyDictionary<string, Colour>? colourDefaults = null)
    {
        Name = name;
        Fragment = fragment;
        FloatDefaults = floatDefaults ?? new Dictionary<string, float>();
        ColourDefaults = colourDefaults ?? new Dictionary<string, Colour>();
    }

    public string Name { get; }
    public string Fragment { get; }
    public IReadOnlyDictionary<string, float> FloatDefaults { get; }
    public IReadOnlyDictionary<string, Colour> ColourDefaults { get; }
}

/// <summary>The shaders materials can name. The built-in ones are in <see cref="Shaders"/>; games may add their own.</summary>
public sealed class ShaderLibrary
{
    private readonly Dictionary<string, ShaderSource> _shaders = new(StringComparer.Ordinal);

    public ShaderLibrary()
    {
        Register(Shaders.LiquidBlobSource);
        Register(Shaders.LiquidSurfaceSource);
    }

    /// <summary>Adds or replaces a shader.</summary>
    public void Register(ShaderSource shader) => _shaders[shader.Name] = shader;

    public ShaderSource? Find(string name) => _shaders.TryGetValue(name, out var s) ? s : null;

    public IEnumerable<string> Names => _shaders.Keys;
}
