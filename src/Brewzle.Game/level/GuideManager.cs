using System.Numerics;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game;

/// <summary>Registers itself; the guide flow does not read its fields.</summary>
public sealed class GuideManager : Component
{
    public static GuideManager? instance;
    public bool isGuideComplete;
    public int particleRange = 40;
    static GuideManager() => GameStatics.OnReset(() => instance = null);
    protected override void Awake() => instance = this;
}
