using System.Numerics;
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
        if (!canDrop)
        {
            _return = Transform.TweenLocalPosition(startPos, 0.5f);
            return;
        }
        if (rb != null) rb.BodyType = RigidbodyType2D.Dynamic;
        if (collider_ != null) collider_.IsTrigger = false;
        GameObject.Tag = "Metaball_liquid";
        canDrag = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other) { if (other.GameObject.Name == "ItemDroper") canDrop = true; }
    protected override void OnTriggerExit2D(Collider2D other) { if (other.GameObject.Name == "ItemDroper") canDrop = false; }

    protected override void OnCollisionEnter2D(Collision2D collision) => Land(collision);
    protected override void OnCollisionStay2D(Collision2D collision) => Land(collision);

    private void Land(Collision2D collision)
    {
        // Reported once: the first contact with the liquid lands the creature.
        if (_landed || canDrag || collision.GameObject.Tag != "Metaball_liquid") return;
        _landed = true;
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

/// <summary>Turns the pointer into picking, moving and releasing creatures.</summary>
public sealed class DragManager : Component
{
    public Camera? cam;
    public Vector3 lastMousePos;
    public Item? targetObject;

    protected override void Start() => cam = Camera.Main(Engine);

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.PointerDown) MouseDown();
        else if (input.PointerUp) MouseUp();
        else if (IsDragging()) MouseDrag();
    }

    private Vector3 PointerScreen => new(Engine.Input.PointerPosition, 0f);

    public void MouseDown()
    {
        if (cam == null) return;
        // A press on a popup or button is not a press on the table.
        if (Engine.Ui.IsPointerOverUi) return;
        var p = cam.ScreenToWorldPoint(PointerScreen);
        var hit = Engine.Physics.OverlapCircle(new Vector2(p.X, p.Y), 0.01f);
        if (hit == null || Gameplay.instance == null || !Gameplay.instance.canDo) return;
        var item = hit.GameObject.GetComponent<Item>();
        if (item != null && item.canDrag)
        {
            targetObject = item;
            item.OnPicked();
            AudioManager.AM?.PlayClip(ClipType.Click);
        }
    }

    public bool IsDragging()
    {
        bool result = false;
        var current = PointerScreen;
        if (!Mathf.ApproximatelyEqual(lastMousePos, Vector3.Zero))
            result = Vector3.Distance(lastMousePos, current) > 1f;
        lastMousePos = current;
        return result;
    }

    public void MouseDrag()
    {
        if (targetObject == null || targetObject.IsDestroyed) return;
        var main = Camera.Main(Engine);
        if (main == null) return;
        var p = main.ScreenToWorldPoint(PointerScreen);
        targetObject.Transform.Position = new Vector3(p.X, p.Y, 0f);
    }

    public void MouseUp()
    {
        if (targetObject == null) return;
        if (!targetObject.IsDestroyed) targetObject.OnDropItem();
        targetObject = null;
    }
}
