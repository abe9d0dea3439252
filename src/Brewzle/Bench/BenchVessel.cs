using System.Numerics;
using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Bench;

/// <summary>
/// The box the benches pour into: an open rectangle sized to hold every drop of the pour with room to spare, its rim
/// under the level's spouts, its inside an edge named "Collider" (the drops count themselves on it, as on the pot's
/// inside) backed by solid walls, gripping with the pot's own material. Its floor is the level pot's floor unless the
/// box must reach deeper to hold the pour.
/// </summary>
public sealed class BenchVessel
{
    /// <summary>Area a settled drop takes up (the level's own measure: a drop's disc at 78 % packing).</summary>
    public static float AreaPerDrop => MathF.PI * LevelBuilder.ParticleRadius * LevelBuilder.ParticleRadius / 0.78f;
    private const float Wall = 0.5f, MaxWidth = 18f, MinWidth = 4f;

    public required GameObject Root { get; init; }
    public required float HalfWidth { get; init; }
    public required float FloorY { get; init; }
    public required float RimY { get; init; }

    /// <summary>Width and wall height for <paramref name="drops"/> drops: about twice as wide as the pile is high, the walls a third higher than the pile.</summary>
    public static (float Width, float Height) Size(int drops)
    {
        float area = Math.Max(1, drops) * AreaPerDrop;
        float width = Math.Clamp(MathF.Sqrt(2f * area), MinWidth, MaxWidth);
        return (width, area / width * 1.35f + 0.6f);
    }

    /// <summary>Builds the vessel for <paramref name="drops"/> drops under spouts at height <paramref name="spoutY"/>; its floor at <paramref name="floorY"/> or deeper.</summary>
    public static BenchVessel Build(Engine e, Transform? parent, int drops, float spoutY, float floorY)
    {
        var (width, height) = Size(drops);
        float floor = MathF.Min(floorY, spoutY - 0.8f - height);
        float half = width / 2f, top = floor + height;
        var root = e.CreateObject("Collider", parent);
        root.Transform.Position = Vector3.Zero;
        var material = LevelBuilder.PotWallMaterial();
        root.AddComponent<EdgeCollider2D>(c =>
        {
            c.Points = new[] { new Vector2(-half, top), new Vector2(-half, floor), new Vector2(half, floor), new Vector2(half, top) };
            c.SharedMaterial = material;
        });
        // Solid walls behind the edge, so that no drop pressed by the pile slips through it.
        void Solid(Vector2 centre, Vector2 size) =>
            root.AddComponent<BoxCollider2D>(c => { c.Offset = centre; c.Size = size; c.SharedMaterial = material; });
        Solid(new Vector2(0, floor - Wall / 2f), new Vector2(width + 2 * Wall, Wall));
        Solid(new Vector2(-half - Wall / 2f, (floor + top) / 2f), new Vector2(Wall, height));
        Solid(new Vector2(half + Wall / 2f, (floor + top) / 2f), new Vector2(Wall, height));
        return new BenchVessel { Root = root, HalfWidth = half, FloorY = floor, RimY = top };
    }

    /// <summary>Whether a drop centred at <paramref name="p"/> lies inside the vessel.</summary>
    public bool Holds(Vector2 p) => MathF.Abs(p.X) < HalfWidth && p.Y > FloorY - 0.05f && p.Y < RimY;
}
