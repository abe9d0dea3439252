using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// On the level's pot (the one object the level is played against: its pictures, walls, fill line, freezing trigger
/// and overflow ledges): which pot it is. As it comes into play it fits the level's pieces over its mouth to itself.
/// </summary>
public sealed class GamePlayPot : Component
{
    public int index;
    public PotDesign? design;

    protected override void Start()
    {
        if (design != null) Transform.Parent?.GameObject.GetComponent<PotFittings>()?.Fit(design, Transform);
    }
}

/// <summary>
/// On the holder of the level's pot: the pieces of the level that stand over the pot's mouth, fitted to the pot that
/// comes into the holder (a pot chosen in the shop has its own rim and opening): the drop zone and its glow, the
/// celebration's burst and the paddle's start.
/// </summary>
public sealed class PotFittings : Component
{
    public BoxCollider2D? dropZone;
    public DropFunnel? funnel;
    public SpriteRenderer? dropGlow;
    public Transform? partyPop;
    public PotionPresser? presser;

    /// <summary>The design the pieces were last fitted to.</summary>
    public PotDesign? FittedTo { get; private set; }

    public void Fit(PotDesign pot, Transform potRoot)
    {
        FittedTo = pot;
        float rim = potRoot.Position.Y + pot.RimHeight;
        if (dropZone != null)
        {
            dropZone.Transform.Position = new System.Numerics.Vector3(0, rim + 1.6f, 0);
            var (size, offset) = DropFunnel.Zone(pot, heightAboveRim: 3.2f, centreAboveRim: 1.6f);
            dropZone.Size = size;
            dropZone.Offset = offset;
        }
        if (funnel != null) { funnel.pot = pot; funnel.potRoot = potRoot; }
        if (dropGlow != null) dropGlow.Size = new System.Numerics.Vector2(pot.OpeningHalfWidth * 2.2f, 2.4f);
        if (partyPop != null) partyPop.Position = new System.Numerics.Vector3(0, rim + 0.5f, 0);
        if (presser != null)
        {
            presser.Transform.Position = new System.Numerics.Vector3(0.6f, rim + 1.4f, 0);
            presser.presserPosition = presser.Transform.LocalPosition;
        }
    }
}
