/*
 * Lists the tagged objects now inside the trigger and compares their number with the filler's
 * inside points. Each accepted entry or exit fires onTrue or onFalse, even if the answer is the
 * same as before. Awake fires onFalse, so listeners start from the unfilled state.
 */
using Brewzle.Platform;
using Rillo;

namespace Rillo.Extentions;

/// <summary>Counts tagged objects inside its trigger area and reports whether they reach its filler's point count.</summary>
public sealed class ColliderTrigger : Component
{
    public ColliderFiller? colliderFiller;
    public List<string> tags = new() { "Metaball_liquid" };
    public bool check;
    public UiEvent onTrue = new();
    public UiEvent onFalse = new();
    public List<GameObject>? inArea = new();

    protected override void Awake()
    {
        inArea ??= new List<GameObject>();
        onFalse.Invoke();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // An object already listed is ignored, so it counts once.
        if (!check || !tags.Contains(other.GameObject.Tag) || inArea!.Contains(other.GameObject)) return;
        inArea.Add(other.GameObject);
        Apply(CheckFilled());
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!check || !tags.Contains(other.GameObject.Tag) || !inArea!.Contains(other.GameObject)) return;
        inArea.Remove(other.GameObject);
        Apply(CheckFilled());
    }

    /// <summary>
    /// While the filler has no points the target is 0, which an empty list already meets.
    /// </summary>
    public bool CheckFilled() => colliderFiller != null && inArea != null && inArea.Count >= colliderFiller.InsidePointsCount;

    public void Apply(bool active)
    {
        if (active) onTrue.Invoke();
        else onFalse.Invoke();
    }
}
