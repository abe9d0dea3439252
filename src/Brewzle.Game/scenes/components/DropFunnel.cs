using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// On the creature stage's drop zone ("ItemDroper"): the zone covers the pot's mouth and the room above it and the
/// pot's body in front, and a creature let go anywhere in it is first put inside the pot's walls at that height,
/// so it falls into the pot (onto the liquid, or straight into it) instead of onto the rim or through a wall.
/// </summary>
public sealed class DropFunnel : Component
{
    /// <summary>Clearance between a creature and the walls it is put between (world units).</summary>
    private const float Clearance = 0.03f;

    public PotDesign? pot;
    /// <summary>The pot's root: its pivot, at the bottom centre of the pot's picture.</summary>
    public Transform? potRoot;

    /// <summary>
    /// The zone's box for a zone object placed <paramref name="centreAboveRim"/> over the rim: from
    /// <paramref name="heightAboveRim"/> over the rim down to the bottom of the pot's bowl, as wide as the body's
    /// outside. Size and offset from the zone object.
    /// </summary>
    public static (Vector2 size, Vector2 offset) Zone(PotDesign pot, float heightAboveRim, float centreAboveRim)
    {
        float halfWidth = pot.InnerOutline.Max(p => MathF.Abs(p.X)) + pot.WallThickness;
        float top = pot.RimHeight + heightAboveRim, bottom = pot.InnerBottom - pot.WallThickness;
        float centre = (top + bottom) / 2f;
        return (new Vector2(halfWidth * 2f, top - bottom), new Vector2(0f, centre - (pot.RimHeight + centreAboveRim)));
    }

    /// <summary>
    /// Where a round body of <paramref name="radius"/> let go at <paramref name="at"/> is put to fall into the pot:
    /// above the rim, over the mouth; lower down, between the walls at its height and above the bottom.
    /// </summary>
    public Vector3 Inside(Vector3 at, float radius)
    {
        if (pot == null || potRoot == null) return at;
        var origin = potRoot.Position;
        float x = at.X - origin.X, y = at.Y - origin.Y;
        float half;
        if (y >= pot.RimHeight) half = pot.OpeningHalfWidth;
        else
        {
            y = MathF.Max(y, pot.InnerBottom + radius + Clearance);
            // the narrowest inside across the body's height
            half = float.MaxValue;
            for (int i = -4; i <= 4; i++)
            {
                float yi = MathF.Min(pot.RimHeight, y + radius * i / 4f);
                half = MathF.Min(half, LevelBuilder.OpeningWidthAt(pot, yi) / 2f);
            }
        }
        float room = MathF.Max(0f, half - radius - Clearance);
        x = Math.Clamp(x, -room, room);
        return new Vector3(origin.X + x, origin.Y + y, at.Z);
    }

    /// <summary>Puts a released creature inside the pot's walls (see <see cref="Inside"/>).</summary>
    public void Settle(Item item)
    {
        float radius = item.collider_ is CircleCollider2D c
            ? c.Radius * MathF.Max(MathF.Abs(item.Transform.LossyScale.X), MathF.Abs(item.Transform.LossyScale.Y))
            : 0f;
        item.Transform.Position = Inside(item.Transform.Position, radius);
    }
}
