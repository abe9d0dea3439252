using System.Numerics;
using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The creature table for a player without a pointer: Left and Right (the d-pad, the stick) choose among the creatures
/// that can be dragged, from left to right, and Enter, Space or the gamepad's A drops the chosen one into the pot by
/// the path a drag takes: it is carried over the drop zone and let go there (through <see cref="DragManager"/>), so it
/// falls in as a creature dragged there does. The chosen creature wears the focus ring. It acts on the creature stage
/// once the table has come in, while no popup is open; a player who uses keys finds the first creature chosen. Taking
/// the focus to a button (Tab, Up, Down) or using the pointer gives the choice up.
/// </summary>
public sealed class CreaturePicker : Component, IKeyUser
{
    public AnimalManager? animalManager;
    public DragManager? dragManager;
    /// <summary>Where a carried creature is let go: the drop zone over the pot's mouth.</summary>
    public Transform? dropZone;
    /// <summary>Seconds the table takes to come in, and a carry over the pot.</summary>
    public float settleSeconds = 1.2f, carrySeconds = 0.35f;

    private Item? _chosen;
    private readonly List<Item> _items = new();
    private bool _carrying, _offered;
    private float _stageTime = -1f;

    /// <summary>The creature chosen now, or null.</summary>
    public Item? Chosen => _chosen;
    public bool IsCarrying => _carrying;

    private static readonly Key[] s_next = { Key.Right, Key.PadRight }, s_previous = { Key.Left, Key.PadLeft };
    private static readonly Key[] s_drop = { Key.Enter, Key.Space };

    /// <summary>Whether the table takes keys now: the creature stage in play, the table in, no popup over it.</summary>
    public bool Active
    {
        get
        {
            if (Gameplay.instance is not { canDo: true, OutcomeDecided: false } gp || gp.screen2 is not { ActiveInHierarchy: true }) return false;
            if (_stageTime < 0f || Time.Time - _stageTime < settleSeconds) return false;
            return Popup.Topmost(Engine) == null && Engine.Ads?.HoldsInput != true;
        }
    }

    public bool UsesKey(Key key)
    {
        if (!Active) return false;
        if (Array.IndexOf(s_next, key) >= 0 || Array.IndexOf(s_previous, key) >= 0) return true;
        return (_chosen != null || _carrying) && Array.IndexOf(s_drop, key) >= 0;
    }

    protected override void Update()
    {
        bool onStage = Gameplay.instance?.screen2 is { ActiveInHierarchy: true };
        if (!onStage) { _stageTime = -1f; _offered = false; }
        else if (_stageTime < 0f) _stageTime = Time.Time;
        if (_carrying) return;
        var focus = Engine.Ui.Focus;
        if (!Active) { Choose(null); return; }
        if (_chosen != null && !CanTake(_chosen))
        {
            // Taken out of play (the tutorial's guide leaves only the wanted creature): another is offered.
            Choose(null);
            _offered = false;
        }
        if (_chosen != null && (!focus.InUse || focus.Focused != null)) Choose(null);
        var input = Engine.Input;
        bool next = input.AnyKeyDown(s_next), previous = input.AnyKeyDown(s_previous);
        bool offer = !_offered && _chosen == null && focus.InUse;
        var items = next || previous || offer ? Items() : _items;
        if (next) Step(items, 1);
        else if (previous) Step(items, -1);
        else if (_chosen != null && input.AnyKeyDown(s_drop)) { StartRoutine(Carry(_chosen)); return; }
        else if (offer && items.Count > 0)
        {
            // A player on the keys finds a creature chosen when the table comes in.
            _offered = true;
            Choose(items[0]);
        }
        _offered |= _chosen != null;
    }

    private void Step(List<Item> items, int delta)
    {
        if (items.Count == 0) return;
        int i = _chosen != null ? items.IndexOf(_chosen) : -1;
        int next = i < 0 ? (delta > 0 ? 0 : items.Count - 1) : Math.Clamp(i + delta, 0, items.Count - 1);
        if (items[next] != _chosen) AudioManager.AM?.PlayClip(ClipType.Click);
        Choose(items[next]);
    }

    private void Choose(Item? item)
    {
        if (item == _chosen) { if (item != null) Engine.Ui.Focus.Clear(); return; }
        _chosen = item;
        var ring = FocusRing.Of(Engine);
        if (ring != null) ring.worldTarget = item?.Transform;
        // The keys act on the table now: no button shows the focus meanwhile.
        if (item != null) Engine.Ui.Focus.Clear();
    }

    /// <summary>The creatures that can be taken, from left to right.</summary>
    private List<Item> Items()
    {
        var list = _items;
        list.Clear();
        if (animalManager == null) return list;
        foreach (var slot in animalManager.creatureOnTable)
            if (slot != null && !slot.IsDestroyed && slot.GetComponent<Item>() is { } item && CanTake(item)) list.Add(item);
        list.Sort((a, b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X));
        return list;
    }

    private static bool CanTake(Item item) =>
        !item.IsDestroyed && item.GameObject.ActiveInHierarchy && item.canDrag && item.collider_ is { Enabled: true };

    /// <summary>Carries the creature over the drop zone and lets it go there as a drag's release does.</summary>
    private IEnumerator<Wait> Carry(Item item)
    {
        _carrying = true;
        AudioManager.AM?.PlayClip(ClipType.Click);
        item.OnPicked();
        item.canDrag = false;
        var from = item.Transform.Position;
        var to = dropZone != null ? dropZone.Position : from;
        to.Z = from.Z;
        float t = 0f;
        while (t < 1f && !item.IsDestroyed)
        {
            t = carrySeconds > 0f ? MathF.Min(1f, t + Time.DeltaTime / carrySeconds) : 1f;
            item.Transform.Position = Vector3.Lerp(from, to, Mathf.SmoothStep01(t));
            yield return Wait.NextFrame;
        }
        // The drop zone notices the creature in a physics step.
        for (int i = 0; i < 10 && !item.IsDestroyed && !item.canDrop; i++) yield return Wait.FixedStep;
        if (!item.IsDestroyed)
        {
            item.canDrag = true;
            if (dragManager != null)
            {
                dragManager.targetObject = item;
                dragManager.MouseUp();
            }
            else item.OnDropItem();
        }
        _carrying = false;
        Choose(null);
    }
}
