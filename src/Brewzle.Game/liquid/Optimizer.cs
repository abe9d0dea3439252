/*
 * Watches the level's drop count and, once it passes 120, enables a trigger collider that turns
 * entering water bodies static. DisableThis ends this after 1 s by switching off both the
 * component and the collider.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Once more than 120 particles are counted, freezes the particles inside its area for 1 s, then switches itself off.</summary>
public sealed class Optimizer : Component
{
    private Collider2D? collider2D_;

    protected override void Awake()
    {
        collider2D_ = GetComponent<Collider2D>();
        if (collider2D_ != null) collider2D_.Enabled = false;
    }

    protected override void Update()
    {
        var gp = Gameplay.instance;
        if (gp == null || collider2D_ == null) return;
        // 120 drops do nothing, 121 start it. The Enabled check keeps later frames from scheduling
        // DisableThis again.
        if (gp.activeDrops > 120 && !collider2D_.Enabled)
        {
            collider2D_.Enabled = true;
            Log.Info("Collider Activate");
            Invoke(nameof(DisableThis), 1f);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Layer != Engine.Physics.NameToLayer("Water")) return;
        var rb = other.GameObject.GetComponent<Rigidbody2D>();
        // Nothing in this class undoes this, so the drop stays fixed after the collider is off.
        if (rb != null) rb.BodyType = RigidbodyType2D.Static;
    }

    public void DisableThis()
    {
        Log.Info("Collider Deactivate");
        Enabled = false;
        if (collider2D_ != null) collider2D_.Enabled = false;
    }
}
