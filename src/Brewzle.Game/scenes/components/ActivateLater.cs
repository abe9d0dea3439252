using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>Shows an object a fixed time after this one first becomes active.</summary>
public sealed class ActivateLater : Component
{
    public GameObject? target;
    public float delay;

    protected override void Start() => Invoke(nameof(Show), delay);

    public void Show() => target?.SetActive(true);
}
