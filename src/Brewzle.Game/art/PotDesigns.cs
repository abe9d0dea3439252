using System.Numerics;

namespace Brewzle.Game.Art;

/// <summary>
/// The geometry of one level pot, in world units relative to the level sprite's pivot (its bottom centre, y up).
/// <see cref="InnerOutline"/> is the open polyline of the inside wall from the top-left rim to the top-right rim,
/// the surface the liquid rests on (it may be concave); colliders are built from it. <see cref="RimHeight"/> is
/// the height of the rim's top edge (liquid above it overflows); <see cref="FillLineMin"/>..<see cref="FillLineMax"/>
/// is a suggested range for the level line.
/// </summary>
public sealed class PotDesign
{
    public required int Index { get; init; }
    public required string Title { get; init; }
    /// <summary>"cauldron" or "jar".</summary>
    public required string Kind { get; init; }
    /// <summary>A suggested shop price in coins (the shop's own table decides).</summary>
    public required int SuggestedCost { get; init; }
    public required IReadOnlyList<Vector2> InnerOutline { get; init; }
    public required float RimHeight { get; init; }
    public required float FillLineMin { get; init; }
    public required float FillLineMax { get; init; }
    /// <summary>Thickness of the wall drawn outside the inner outline, world units.</summary>
    public required float WallThickness { get; init; }
    /// <summary>Size of the level sprites in world units.</summary>
    public required Vector2 LevelSize { get; init; }
    /// <summary>Lowest point of the inside (the bottom the liquid lands on).</summary>
    public float InnerBottom => InnerOutline.Min(p => p.Y);
    /// <summary>Half the width of the opening at the rim.</summary>
    public float OpeningHalfWidth => InnerOutline[^1].X;

    /// <summary>How the pot is drawn (<see cref="Pots"/>).</summary>
    internal PotLook Look { get; init; } = null!;

    public string LevelName => ArtNames.PotLevel(Index);
    public string LevelBackName => ArtNames.PotLevelBack(Index);
    public string MenuName => ArtNames.PotMenu(Index);
}

/// <summary>
/// The pots of the shop, in page order: one entry each, with its shape and how it is drawn. A pot's place in the list
/// is its index, which names its pictures and is what the stored selection holds; a new pot goes at the end.
/// </summary>
public static class PotDesigns
{
    public static readonly IReadOnlyList<PotDesign> All = Build(
        Pot("Iron Cauldron", "cauldron", 0, rim: 3.3f, wall: 0.3f, Pots.IronCauldron,
            1.85f, 3.3f, 1.95f, 2.9f, 2.12f, 2.3f, 2.15f, 1.8f, 2.02f, 1.3f, 1.7f, 0.9f, 1.2f, 0.68f, 0.6f, 0.58f, 0f, 0.56f),
        Pot("Glass Jar", "jar", 150, rim: 3.5f, wall: 0.2f, Pots.GlassJar,
            1.8f, 3.5f, 1.8f, 3.2f, 1.82f, 1.1f, 1.74f, 0.72f, 1.5f, 0.5f, 1.0f, 0.42f, 0f, 0.4f),
        Pot("Copper Pot", "cauldron", 300, rim: 3.0f, wall: 0.28f, Pots.CopperPot,
            2.25f, 3.0f, 2.18f, 2.4f, 2.05f, 1.7f, 1.82f, 1.15f, 1.45f, 0.78f, 0.85f, 0.56f, 0f, 0.52f),
        Pot("Crystal Flask", "jar", 500, rim: 3.6f, wall: 0.2f, Pots.CrystalFlask,
            1.78f, 3.6f, 1.78f, 3.15f, 2.05f, 2.75f, 2.3f, 2.1f, 2.25f, 1.45f, 1.95f, 0.9f, 1.4f, 0.56f, 0.7f, 0.42f, 0f, 0.4f),
        Pot("Pumpkin Cauldron", "cauldron", 750, rim: 3.15f, wall: 0.3f, Pots.Pumpkin,
            1.8f, 3.15f, 2.0f, 2.75f, 2.25f, 2.1f, 2.28f, 1.55f, 2.1f, 1.0f, 1.7f, 0.62f, 1.0f, 0.45f, 0f, 0.42f),
        Pot("Moon Bowl", "jar", 1000, rim: 3.35f, wall: 0.28f, Pots.MoonBowl,
            2.2f, 3.35f, 2.12f, 2.7f, 1.95f, 2.05f, 1.62f, 1.55f, 1.15f, 1.22f, 0.6f, 1.08f, 0f, 1.04f));

    public static int Count => All.Count;

    public static PotDesign Get(int index) => All[Math.Clamp(index, 0, All.Count - 1)];

    /// <summary>A pot without its index (its place in the list gives it).</summary>
    private sealed record Entry(string Title, string Kind, int Cost, float Rim, float Wall, PotLook Look, float[] HalfProfile);

    /// <param name="halfProfile">The inside wall's right half, points (x, y) from the rim down to the bottom centre.</param>
    private static Entry Pot(string title, string kind, int cost, float rim, float wall, PotLook look, params float[] halfProfile) =>
        new(title, kind, cost, rim, wall, look, halfProfile);

    private static IReadOnlyList<PotDesign> Build(params Entry[] entries) => entries.Select(Make).ToArray();

    private static PotDesign Make(Entry e, int index)
    {
        var right = new List<Vector2>();
        for (int i = 0; i + 1 < e.HalfProfile.Length; i += 2) right.Add(new Vector2(e.HalfProfile[i], e.HalfProfile[i + 1]));
        var outline = new List<Vector2>();
        for (int i = 0; i < right.Count; i++) outline.Add(new Vector2(-right[i].X, right[i].Y));
        for (int i = right.Count - 1; i >= 0; i--)
        {
            if (right[i].X == 0 && i == right.Count - 1) continue; // the bottom centre appears once
            outline.Add(right[i]);
        }
        float bottom = right[^1].Y;
        return new PotDesign
        {
            Index = index, Title = e.Title, Kind = e.Kind, SuggestedCost = e.Cost, Look = e.Look,
            InnerOutline = outline, RimHeight = e.Rim, WallThickness = e.Wall,
            FillLineMin = bottom + (e.Rim - bottom) * 0.55f, FillLineMax = bottom + (e.Rim - bottom) * 0.75f,
            LevelSize = new Vector2(5.2f, 4.2f),
        };
    }
}
