using System.Numerics;
using Brewzle.Game.Scenes;
using Brewzle.Game.Sound;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// A creature on the table: it snaps back home when released away from the drop zone, or falls as a physical body
/// into the pot when released over it, and reports its name to the level controller on touching the liquid.
/// </summary>
public sealed class Item : Component, IPointerClickHandler
{
    public Rigidbody2D? rb;
    public Collider2D? collider_;
    public bool canDrag = true;
    public Vector3 startPos;
    public bool canDrop;
    private bool _landed;
    private Tween? _return;
    private DropFunnel? _funnel;

    protected override void Start() => Init();

    public void Init()
    {
        rb = GetComponent<Rigidbody2D>();
        collider_ = GetComponent<Collider2D>();
        if (collider_ != null) collider_.IsTrigger = true;
        if (rb != null) rb.BodyType = RigidbodyType2D.Kinematic;
        startPos = Transform.LocalPosition;
    }

    public void OnDropItem()
    {
        // Released after another creature has decided the level: it goes home like one released off the pot.
        if (!canDrop || Gameplay.instance is { OutcomeDecided: true })
        {
            _return = Transform.TweenLocalPosition(startPos, 0.5f);
            return;
        }
        // Let go over the pot's body or beside its mouth: put inside its walls first, so it falls in.
        _funnel?.Settle(this);
        if (rb != null) rb.BodyType = RigidbodyType2D.Dynamic;
        if (collider_ != null) collider_.IsTrigger = false;
        GameObject.Tag = "Metaball_liquid";
        canDrag = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Name != "ItemDroper") return;
        canDrop = true;
        _funnel = other.GetComponent<DropFunnel>();
    }
    protected override void OnTriggerExit2D(Collider2D other) { if (other.GameObject.Name == "ItemDroper") canDrop = false; }

    protected override void OnCollisionEnter2D(Collision2D collision) => Land(collision);
    protected override void OnCollisionStay2D(Collision2D collision) => Land(collision);

    private void Land(Collision2D collision)
    {
        // Reported once: the first contact with the liquid lands the creature.
        if (_landed || canDrag || collision.GameObject.Tag != "Metaball_liquid") return;
        _landed = true;
        Engine.Audio.PlayClipAtPoint(GameAssets.Clip(Engine, ClipNames.Splash), Transform.Position);
        Gameplay.instance?.MixtureAfterAnimal(GameObject.Name, Transform.Position);
        Destroy(GameObject);
    }

    /// <summary>Picked again on its way home: the pointer leads from now on, not the return tween.</summary>
    internal void OnPicked()
    {
        _return?.Kill();
        _return = null;
    }

    public void OnClickItem() { }
    public void OnPointerClick(PointerEventData e) { }
}
