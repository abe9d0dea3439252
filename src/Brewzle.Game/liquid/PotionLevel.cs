/*
 * Puts the fill line at a random height and sets canTest on the level once counted liquid has
 * stayed there long enough. The trigger callbacks set isStaying, and Update runs or resets the
 * timer by it, then disables the component when done.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The pot's fill line: once counted liquid has rested at it for more than 0.5 s, the test is allowed.</summary>
public sealed class PotionLevel : Component
{
    private float timeValue;
    private bool isStaying;
    public float maxHeight, minHeight;

    protected override void Awake()
    {
        Transform.LocalPosition = new Vector3(0f, Random.Range(minHeight, maxHeight), 0f);
    }

    /// <summary>
    /// A drop takes this name on its first contact with the pot or a counted drop, so liquid still
    /// falling is ignored.
    /// </summary>
    private static bool IsCountedLiquid(Collider2D other) =>
        other.GameObject.Tag == "Metaball_liquid" && other.GameObject.Name == "Collider";

    /// <summary>
    /// One drop entering or leaving clears the flag even while others rest here, until the next
    /// stay callback sets it.
    /// </summary>
    protected override void OnTriggerEnter2D(Collider2D other) { if (IsCountedLiquid(other)) isStaying = false; }
    protected override void OnTriggerStay2D(Collider2D other) { if (IsCountedLiquid(other)) isStaying = true; }
    protected override void OnTriggerExit2D(Collider2D other) { if (IsCountedLiquid(other)) isStaying = false; }

    protected override void Update()
    {
        if (!isStaying) { timeValue = 0f; return; }
        timeValue += Time.DeltaTime;
        if (timeValue > 0.5f)
        {
            if (Gameplay.instance != null) Gameplay.instance.canTest = true;
            Enabled = false;
        }
    }

    public float TimeValue => timeValue;
    public bool IsStaying => isStaying;
}
