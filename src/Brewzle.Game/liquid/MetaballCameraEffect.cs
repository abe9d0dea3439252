using Brewzle.Platform;

namespace Rillo;

/// <summary>
/// Composes the liquid over the background: the background camera renders into a screen-sized texture and the
/// cut-out material turns the liquid's layer into its surface. Switches itself off where the shader is unsupported.
/// </summary>
public sealed class MetaballCameraEffect : Component
{
    public Material? cutOutMaterial;
    public Camera? bgCamera;
    private RenderTarget? bgTargetTexture;

    public RenderTarget? BackgroundTarget => bgTargetTexture;

    protected override void Awake()
    {
        if (cutOutMaterial != null && !Engine.Rendering.IsShaderSupported(cutOutMaterial.ShaderName))
        {
            Log.Warning($"MetaballCameraEffect: shader {cutOutMaterial.ShaderName} is not supported; the liquid is drawn without its surface");
            // Draw the drops as plain sprites through the main camera instead.
            var main = Camera.Main(Engine);
            if (main != null) main.CullingMask |= 1 << Engine.Physics.NameToLayer("Water");
            var quad = Engine.Find("EffectQuad")?.GetComponent<QuadRenderer>();
            if (quad != null) quad.Enabled = false;
            Enabled = false;
        }
    }

    protected override void OnEnable() => Restart();

    public void Restart()
    {
        if (Engine.Screen.Width < 1 || Engine.Screen.Height < 1) return;
        bgTargetTexture = new RenderTarget(Engine.Screen.Width, Engine.Screen.Height, 16);
        if (bgCamera != null) bgCamera.TargetTexture = bgTargetTexture;
    }
}
