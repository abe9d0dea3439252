using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>Shows how much potion is left in a bottle: the liquid sinks towards the mouth as the spawner pours.</summary>
public sealed class BottleLevel : Component
{
    public Rillo_Spawner? spawner;
    private SpriteRenderer? _renderer;
    private BottleFill? _fill;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer?.Sprite != null) _fill = new BottleFill(_renderer.Sprite);
    }

    protected override void Update()
    {
        if (spawner == null || spawner.totatDrops == 0 || _fill == null) return;
        float left = 1f - spawner.currIndex / (float)spawner.totatDrops;
        // the neck stays full: the pipe below it is fed to the last drop
        _renderer!.Sprite = _fill.For(0.08f + 0.92f * left);
    }
}
