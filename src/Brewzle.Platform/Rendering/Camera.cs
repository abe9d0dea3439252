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
    /// <summary>Draw into this texture instead of the screen (null: the screen).</summary>
    public RenderTarget? TargetTexture { get; set; }

    internal override void EngineEnable() => Engine.Rendering.Add(this);
    internal override void EngineDisable() => Engine.Rendering.Remove(this);

    public static Camera? Main(Engine engine) => engine.Rendering.MainCamera;

    private float Aspect => Engine.Screen.Width / (float)Engine.Screen.Height;

    /// <summary>World units per view pixel.</summary>
    public float UnitsPerPixel => OrthographicSize * 2f / Engine.Screen.Height;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float upp = UnitsPerPixel;
        return new Vector3((world.X - p.X) / upp + Engine.Screen.Width * 0.5f, (world.Y - p.Y) / upp + Engine.Screen.Height * 0.5f, world.Z - p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        float upp = UnitsPerPixel;
        return new Vector3((screen.X - Engine.Screen.Width * 0.5f) * upp + p.X, (screen.Y - Engine.Screen.Height * 0.5f) * upp + p.Y, p.Z + screen.Z);
    }

    /// <summary>Half the view width in world units.</summary>
    public float HalfWidth => OrthographicSize * Aspect;
}

/// <summary>A texture that cameras or effects draw into (allocated by the window host).</summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, int depthBits = 16) { Width = width; Height = height; DepthBits = depthBits; }
    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    internal object? gpuHandle;
}
