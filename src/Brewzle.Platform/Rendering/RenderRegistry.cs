using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// What there is to draw: the renderers and cameras registered by live components, the shaders materials can
/// name, the fallback font and the draw statistics of the last frame.
/// </summary>
public sealed class RenderRegistry
{
    private readonly Engine _engine;
    private readonly List<Renderer> _renderers = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<Camera> _cameras = new();
    private long _nextSequence;
    internal RenderRegistry(Engine engine) => _engine = engine;

    /// <summary>Every live world renderer, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public ShaderLibrary Shaders { get; } = new();

    /// <summary>
    /// Glyphs to draw text with when no system font is available: called with the pixel size wanted, returns an atlas
    /// (drawn scaled when its size differs). When null, the renderer's built-in pixel font is used.
    /// </summary>
    public Func<int, FontAtlas>? FallbackFont { get; set; }

    /// <summary>The window's text measure (the fonts it draws with); null without a window.</summary>
    internal Func<string, float, float, bool, bool, Vector2>? textMeasurer;
    private readonly List<TextLine> _measureLines = new();

    /// <summary>
    /// The size in reference pixels of <paramref name="text"/> laid out <paramref name="fontSize"/> reference pixels
    /// high in a box <paramref name="maxWidth"/> wide (wrapped when asked): the widest line and the height of all
    /// lines, as the window would draw it; without a window, as the fallback font would (a rough guess without one).
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize, float maxWidth, bool wrap = true, bool bold = true)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return Vector2.Zero;
        if (textMeasurer != null) return textMeasurer(text, fontSize, maxWidth, wrap, bold);
        FontAtlas? atlas = null;
        try { atlas = FallbackFont?.Invoke(Math.Max(1, (int)MathF.Ceiling(fontSize))); }
        catch (Exception e) { _engine.Log.Exception(e, "fallback font"); }
        if (atlas == null)
        {
            // No glyphs at all: half an em per letter, lines 1.2 em apart.
            float widest = 0f;
            int count = 0;
            foreach (var line in text.Split('\n'))
            {
                float w = line.Length * fontSize * 0.55f;
                int wrapped = wrap && maxWidth > 0f ? Math.Max(1, (int)MathF.Ceiling(w / maxWidth)) : 1;
                widest = Math.Max(widest, wrap && maxWidth > 0f ? Math.Min(w, maxWidth) : w);
                count += wrapped;
            }
            return new Vector2(widest, count * fontSize * 1.2f);
        }
        float width = TextLayout.Layout(text, new AtlasMetrics(atlas), fontSize, maxWidth, wrap, _measureLines);
        return new Vector2(width, _measureLines.Count * atlas.LineHeight * fontSize / atlas.PixelSize);
    }

    /// <summary>A colour laid over everything, the UI included (a fade); nothing when its alpha is 0.</summary>
    public Colour OverlayColor { get; set; } = Colour.Clear;

    internal Func<string, bool>? shaderProbe;

    /// <summary>
    /// Whether the named shader can be used here: it compiles on this GPU in a window; without one, whether it is
    /// known at all.
    /// </summary>
    public bool IsShaderSupported(string name) => shaderProbe?.Invoke(name) ?? Shaders.Find(name) != null;

    /// <summary>Figures of the last frame drawn (filled by the window host).</summary>
    public RenderStats Stats { get; } = new();

    private readonly List<(string Path, int Scale)> _captures = new();
    private static readonly List<(string Path, int Scale)> s_noCaptures = new();

    /// <summary>
    /// Asks for a PNG of the next drawn frame at <paramref name="scale"/> times the view's size. Without a window
    /// (headless) nothing is drawn, so nothing is written; the request is dropped at the end of the frame.
    /// </summary>
    public void RequestCapture(string path, int scale = 1) => _captures.Add((path, Math.Clamp(scale, 1, 4)));

    /// <summary>The captures asked for since the last frame (the window host takes them after drawing).</summary>
    internal List<(string Path, int Scale)> TakeCaptures()
    {
        if (_captures.Count == 0) return s_noCaptures;
        var list = new List<(string, int)>(_captures);
        _captures.Clear();
        return list;
    }

    private readonly List<Texture> _letGo = new();
    private readonly List<Texture> _letGoTaken = new();

    /// <summary>
    /// The picture is not needed for now (e.g. its scene is no longer shown): its pixels go at once and the renderer
    /// lets its GPU copy go before the next frame is drawn. Drawn again, it is uploaded again, its pixels made again
    /// by its source first (see <see cref="Texture.PreparePixels"/> to do that beforehand). Only pictures that can make
    /// their pixels again are let go; others are left as they are.
    /// </summary>
    public void LetGo(Texture texture)
    {
        if (texture.Source == null) return;
        texture.ReleasePixels();
        if (texture.gpuHandle != null) _letGo.Add(texture);
    }

    /// <summary>The pictures let go since the last frame (the window's renderer unloads them before drawing).</summary>
    internal List<Texture> TakeLetGo()
    {
        _letGoTaken.Clear();
        _letGoTaken.AddRange(_letGo);
        _letGo.Clear();
        return _letGoTaken;
    }

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.IsMain && c.TargetTexture == null) return c;
            foreach (var c in _cameras) if (c.TargetTexture == null) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        if (r.sequence < 0) r.sequence = _nextSequence++;
        r.registryIndex = _renderers.Count;
        _renderers.Add(r);
        if (r is SpriteRenderer s) _sprites.Add(s);
    }

    internal void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            var moved = _renderers[last];
            _renderers[i] = moved;
            moved.registryIndex = i;
        }
        _renderers.RemoveAt(last);
        r.registryIndex = -1;
        if (r is SpriteRenderer s) _sprites.Remove(s);
    }

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);

    /// <summary>
    /// Fills <paramref name="into"/> with what <paramref name="camera"/> draws, in draw order: live renderers with
    /// something to draw on a layer the camera sees, by sorting order, then by first appearance.
    /// </summary>
    public void CollectFor(Camera camera, List<Renderer> into)
    {
        into.Clear();
        var list = _renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled || !camera.SeesLayer(r.GameObject.Layer) || !r.HasSomethingToDraw) continue;
            into.Add(r);
        }
        into.Sort(s_drawOrder);
    }

    private static readonly Comparison<Renderer> s_drawOrder = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };

    /// <summary>Cameras in the order they draw: those with a target texture first, then the screen's, each by depth.</summary>
    public void CollectCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in _cameras) if (c.IsActiveAndEnabled) into.Add(c);
        into.Sort(s_cameraOrder);
    }

    private static readonly Comparison<Camera> s_cameraOrder = static (a, b) =>
    {
        int ta = a.TargetTexture != null ? 0 : 1, tb = b.TargetTexture != null ? 0 : 1;
        if (ta != tb) return ta.CompareTo(tb);
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.GameObject.InstanceId.CompareTo(b.GameObject.InstanceId);
    };
}

/// <summary>Figures of the last frame drawn.</summary>
public sealed class RenderStats
{
    public int Renderers { get; internal set; }
    public int Sprites { get; internal set; }
    public int Particles { get; internal set; }
    public int UiGraphics { get; internal set; }
    public int ShaderSwitches { get; internal set; }
    /// <summary>Where text glyphs came from: "system", "atlas" or "builtin".</summary>
    public string FontSource { get; internal set; } = "";
    /// <summary>The system font file in use, when there is one.</summary>
    public string? FontFile { get; internal set; }
}
