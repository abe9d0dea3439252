/*
 * Update routes the pointer to one step a frame: a press stores the Item under it in targetObject,
 * movement carries it, and a release hands it to Item.OnDropItem, which lets it fall or sends it
 * home. CreaturePicker sets targetObject and calls MouseUp itself to drop by the same path.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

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

    /// <summary>
    /// Also stores the position for the next call, so a second call in the same frame would measure
    /// no movement and return false.
    /// </summary>
    public bool IsDragging()
    {
        bool result = false;
        var current = PointerScreen;
        // A stored position of zero means no earlier sample, so the first call reports no drag.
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
        // A creature destroyed while held gets no drop, but the reference is still cleared.
        if (!targetObject.IsDestroyed) targetObject.OnDropItem();
        targetObject = null;
    }
}
