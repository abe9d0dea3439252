using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;
using Rillo;
using Rillo.Extentions;

namespace Brewzle.Game.Scenes;

/// <summary>
/// Keeps the menu pot's liquid with the menu: the pools' containers (which would outlive the scene) move under the
/// pot, so they hide with the menu and go with the scene.
/// </summary>
public sealed class AdoptPools : Component
{
    public Rillo_Spawner[] spawners = Array.Empty<Rillo_Spawner>();

    protected override void Start()
    {
        foreach (var s in spawners)
        {
            var container = Engine.Find(s.Name + "Water");
            container?.Transform.SetParent(Transform, worldPositionStays: true);
        }
    }
}
