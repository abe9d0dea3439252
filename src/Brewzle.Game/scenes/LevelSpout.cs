using System.Numerics;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>A spout as the level makes one, placed anywhere: a spawner whose pool is copied from the level's drop template.</summary>
public static class LevelSpout
{
    /// <summary>
    /// A spout named <paramref name="name"/> at <paramref name="position"/> with a pool of <paramref name="drops"/>
    /// particles at the level's scale, pouring at the level's speed; <paramref name="configure"/> sets the spawner up
    /// before it makes its pool.
    /// </summary>
    public static Rillo_Spawner Build(Engine e, string name, Vector3 position, int drops, Material? surface = null, Transform? parent = null,
        Action<Rillo_Spawner>? configure = null)
    {
        var go = e.CreateObject(name, parent);
        go.Transform.Position = position;
        var template = LevelBuilder.DropTemplate(e, go.Transform, GameAssets.Art(e), Shaders.NewLiquidBlobMaterial(), Colour.White, trailWidth: LevelBuilder.TrailWidth);
        return go.AddComponent<Rillo_Spawner>(s =>
        {
            s.DropObject = template;
            s.DropCount = drops;
            s.size = LevelBuilder.ParticleScale;
            s.WaterMaterial = surface;
            s.Speed = LevelBuilder.PourSpeed;
            configure?.Invoke(s);
        });
    }
}
