using Brewzle.Platform;

namespace Rillo;

/// <summary>The effect quad that composes the liquid's layer over the scene; its sorting order places the liquid.</summary>
public sealed class ResizeQuadEffectController : Component
{
    public QuadRenderer? quad;

    protected override void Awake() => quad ??= GetComponent<QuadRenderer>();

    public void SetSorting(int id)
    {
        if (quad != null) quad.SortingOrder = id;
    }
}
