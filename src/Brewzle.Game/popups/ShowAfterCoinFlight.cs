using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>Shows <see cref="target"/> when a coin flight has sent its last coin, while this object is active.</summary>
public sealed class ShowAfterCoinFlight : Component
{
    public GameObject? target;

    protected override void OnEnable() => Collector.OnCoinAdded += Show;
    protected override void OnDisable() => Collector.OnCoinAdded -= Show;
    private void Show() => target?.SetActive(true);
}
