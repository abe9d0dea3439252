using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Holds a reference to the level controller.</summary>
public sealed class GameManager : Component
{
    public static GameManager? GM;
    public Gameplay? gameplay;
    static GameManager() => GameStatics.OnReset(() => GM = null);
    protected override void Awake() => GM = this;
}
