using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The controller of one level.</summary>
public sealed class Gameplay : Component
{
    public static Gameplay? instance;

    /// <summary>The current level, from 1.</summary>
    public int levelNumber = 1;

    protected internal override void Awake() => instance = this;
}
