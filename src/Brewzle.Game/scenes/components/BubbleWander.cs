using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;
using Rillo;
using P = Brewzle.Game.Art.Palette;

namespace Brewzle.Game.Scenes;

/// <summary>Moves a bubbler to another place along the surface after each bubble, and varies the bubble's speed a little.</summary>
public sealed class BubbleWander : Component
{
    public Rillo_Spawner? spawner;
    public float halfWidth = 1.5f;
    private float _speed;

    protected override void Start()
    {
        if (spawner == null) return;
        _speed = spawner.Speed;
        spawner.OnSpawnerEmitingParticle.AddListener((_, _) => Move());
        Move();
    }

    private void Move()
    {
        if (spawner == null) return;
        var p = spawner.Transform.LocalPosition;
        spawner.Transform.LocalPosition = new Vector3(Random.Range(-halfWidth, halfWidth), p.Y, p.Z);
        spawner.Speed = _speed * Random.Range(0.8f, 1.15f);
    }
}
