using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The overflow sensor outside the pot: the first liquid that reaches it fails the level; every drop is removed 2 s later.</summary>
public sealed class OutOfFlow : Component
{
    private bool isWaterOutOfFlow;
    public bool IsWaterOutOfFlow => isWaterOutOfFlow;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var drop = collision.GameObject;
        if (drop.Tag != "Metaball_liquid" || drop.Name == "OutOfFlowDrop") return;
        drop.Name = "OutOfFlowDrop";
        if (!isWaterOutOfFlow && Gameplay.instance != null) StartRoutine(Gameplay.instance.OutOfFlow());
        isWaterOutOfFlow = true;
        StartRoutine(DisablePotionDrop(drop));
    }

    public IEnumerator<Wait> DisablePotionDrop(GameObject drop)
    {
        yield return Wait.Seconds(2f);
        if (!drop.IsDestroyed) drop.SetActive(false);
    }
}
