using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>
/// What draws a liquid: the effect camera "1-EffectCamera" that draws the drops of the "Water" layer as soft blobs into
/// a float field, and the effect quad "EffectQuad" that turns the field into the liquid's surface through its own
/// surface material. A liquid's look, outline and sorting are pushed into its rig alone: a screen that shows a
/// liquid of another look (the menu's pot) has a rig of its own, active only while that screen is.
/// </summary>
public sealed class LiquidRig
{
    /// <summary>The tallest the liquid's field is drawn, in pixels (half of a 1280-pixel-high view).</summary>
    public const int FieldMaxHeight = 640;

    public required GameObject EffectCamera { get; init; }
    public required GameObject Quad { get; init; }
    public required Material Surface { get; init; }

    /// <param name="cameraParent">Where the effect camera hangs (it follows <paramref name="main"/> wherever it is).</param>
    /// <param name="quadParent">Where the quad hangs; null for the scene's root.</param>
    public static LiquidRig Build(Engine e, Camera main, Transform cameraParent, Transform? quadParent)
    {
        // Half the view's resolution, at most FieldMaxHeight pixels high: the field is smooth, and the surface is drawn
        // from it at the view's own resolution, so a large window looks the same from a field of fewer pixels.
        var field = RenderTarget.FollowScreen(0.5f, RenderTargetFormat.Rgba16F, maxHeight: FieldMaxHeight);
        var fx = e.CreateObject("1-EffectCamera", cameraParent);
        var surface = Shaders.NewLiquidSurfaceMaterial();
        surface.SetFloat("_Cutoff", 0.42f);
        surface.SetFloat("__Cutoff", 0.42f);
        fx.AddComponent<Camera>(c =>
        {
            c.IsMain = false;
            c.Depth = -1;
            c.FollowCamera = main;
            c.CullingMask = 1 << LevelBuilder.WaterLayer;
            c.TargetTexture = field;
            c.BackgroundColor = Colour.Clear;
        });
        fx.AddComponent<MetaballCameraEffect>(m => m.cutOutMaterial = surface);
        var quad = e.CreateObject("EffectQuad", quadParent);
        quad.AddComponent<QuadRenderer>(q => { q.Source = field; q.Material = surface; q.SortingOrder = 0; });
        quad.AddComponent<ResizeQuadEffectController>();
        return new LiquidRig { EffectCamera = fx, Quad = quad, Surface = surface };
    }

    /// <summary>Hangs the rig under <paramref name="screen"/>, so it draws only while that screen shows.</summary>
    public void MoveUnder(Transform screen)
    {
        EffectCamera.Transform.SetParent(screen, true);
        Quad.Transform.SetParent(screen, true);
    }
}
