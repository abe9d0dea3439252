using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// An orthographic camera looking down −z from its object's position. <see cref="OrthographicSize"/> is half the
/// view height in world units; screen points are in view pixels, origin bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Colour BackgroundColor { get; set; } = new(0.1f, 0.08f, 0.15f, 1f);
    /// <summary>Cameras with lower depth draw first.</summary>
    public float Depth { get; set; }
    /// <summary>The camera that <see cref="Main"/> returns: the first live camera with this flag.</summary>
    public bool IsMain { get; set; } = true;
    /// <summary>Draw into this texture instead of the screen (null: the screen). The background may be transparent.</summary>
    public RenderTarget? TargetTexture { get; set; }
    /// <summary>Layers this camera draws: bit n stands for layer n (all layers by default).</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Whether the camera fills its view with <see cref="BackgroundColor"/> before drawing.</summary>
    public bool ClearsBackground { get; set; } = true;
    /// <summary>When set, this camera views what that camera views (its position and size), so their pictures line up.</summary>
    public Camera? FollowCamera { get; set; }

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>World position of the view's centre (the followed camera's, when following one).</summary>
    public Vector3 ViewPosition => FollowCamera is { } f && f != this ? f.Transform.Position : Transform.Position;

    /// <summary>Half the view height in world units (the followed camera's, when following one).</summary>
    public float ViewOrthographicSize => FollowCamera is { } f && f != this ? f.OrthographicSize : OrthographicSize;

    internal override void EngineEnable() => Engine.Rendering.Add(this);
    internal override void EngineDisable() => Engine.Rendering.Remove(this);

    public static Camera? Main(Engine engine) => engine.Rendering.MainCamera;

    private float Aspect => Engine.Screen.Width / (float)Engine.Screen.Height;

    /// <summary>World units per view pixel.</summary>
    public float UnitsPerPixel => ViewOrthographicSize * 2f / Engine.Screen.Height;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = ViewPosition;
        float upp = UnitsPerPixel;
        return new Vector3((world.X - p.X) / upp + Engine.Screen.Width * 0.5f, (world.Y - p.Y) / upp + Engine.Screen.Height * 0.5f, world.Z - p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = ViewPosition;
        float upp = UnitsPerPixel;
        return new Vector3((screen.X - Engine.Screen.Width * 0.5f) * upp + p.X, (screen.Y - Engine.Screen.Height * 0.5f) * upp + p.Y, p.Z + screen.Z);
    }

    /// <summary>Half the view width in world units.</summary>
    public float HalfWidth => ViewOrthographicSize * Aspect;
}

/// <summary>Pixel formats of a <see cref="RenderTarget"/>.</summary>
public enum RenderTargetFormat
{
    /// <summary>8 bits per channel, values clamped to 0..1.</summary>
    Rgba8,
    /// <summary>16-bit floats per channel: sums beyond 1 survive (for accumulation). Falls back to <see cref="Rgba8"/> where unsupported.</summary>
    Rgba16F,
}

/// <summary>
/// A texture that cameras or effects draw into (allocated by the window host). A target made with
/// <see cref="FollowScreen"/> takes the view's size times <see cref="ScreenScale"/> every frame.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, int depthBits = 16, RenderTargetFormat format = RenderTargetFormat.Rgba8)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render target size must be positive");
        Width = width; Height = height; DepthBits = depthBits; Format = format;
    }

    /// <summary>
    /// A target that follows the view's size, scaled by <paramref name="scale"/> (0.5 draws at half resolution) and, when
    /// <paramref name="maxHeight"/> is above 0, never taller than that many pixels (its width in proportion): a large
    /// window then draws it at a smaller share of its size.
    /// </summary>
    public static RenderTarget FollowScreen(float scale = 1f, RenderTargetFormat format = RenderTargetFormat.Rgba8, int depthBits = 0, int maxHeight = 0) =>
        new(1, 1, depthBits, format) { FollowsScreen = true, ScreenScale = Math.Clamp(scale, 0.05f, 4f), MaxHeight = Math.Max(0, maxHeight) };

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int DepthBits { get; }
    /// <summary>The format asked for.</summary>
    public RenderTargetFormat Format { get; }
    /// <summary>The format the GPU gave (known once the target has been drawn into).</summary>
    public RenderTargetFormat? ActualFormat { get; internal set; }
    public bool FollowsScreen { get; private init; }
    public float ScreenScale { get; private init; } = 1f;
    /// <summary>The tallest a target that follows the screen becomes, in pixels (0: no limit).</summary>
    public int MaxHeight { get; private init; }
    /// <summary>Bilinear filtering when the target is drawn scaled (true) or nearest.</summary>
    public bool Smooth { get; set; } = true;
    internal object? gpuHandle;
    internal object? gpuOwner;

    /// <summary>Sets the size of a target that follows the screen to that of a view of the given pixels.</summary>
    internal bool FitToView(int viewWidth, int viewHeight)
    {
        if (!FollowsScreen) return false;
        float scale = ScreenScale;
        if (MaxHeight > 0 && viewHeight * scale > MaxHeight) scale = MaxHeight / (float)viewHeight;
        int w = Math.Max(1, (int)MathF.Round(viewWidth * scale)), h = Math.Max(1, (int)MathF.Round(viewHeight * scale));
        if (w == Width && h == Height) return false;
        Width = w; Height = h;
        return true;
    }

    public override string ToString() => $"RenderTarget({Width}x{Height}, {Format})";
}
