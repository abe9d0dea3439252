using Brewzle.Game;
using Brewzle.Platform;

namespace Rillo;

/// <summary>
/// One drop of liquid. It shows and hides its object through <see cref="Active"/>; on its first contact with an
/// object named "Collider" (the pot's inner collider or a counted drop) it counts itself for its spawner, takes that
/// name itself and from then on shows the level's blended colour.
/// </summary>
public sealed class MetaballParticleClass : Component
{
    private static readonly Wait s_colourEvery = Wait.Seconds(0.1f);

    public GameObject? MObject;
    public Rigidbody2D? rb;
    public TrailRenderer? tr;
    public SpriteRenderer? sr;
    public Rillo_Spawner? SpawnerParent;
    public bool canChangeColor = true;
    private bool _active;

    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            if (MObject != null)
            {
                MObject.SetActive(value);
                tr?.Clear();
            }
            if (!value && SpawnerParent != null) SpawnerParent.DropsUsed -= 1;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!canChangeColor || collision.GameObject.Name != "Collider") return;
        if (rb != null) rb.Drag = 0f;
        SpawnerParent?.metaball.Add(this);
        canChangeColor = false;
        GameObject.Name = "Collider";
        if (Gameplay.instance != null) Gameplay.instance.activeDrops += 1;
        StartRoutine(SetColor());
    }

    /// <summary>Keeps the sprite at the level's blended colour, every 0.1 s, until the object is deactivated.</summary>
    public IEnumerator<Wait> SetColor()
    {
        while (true)
        {
            if (sr != null && Gameplay.instance != null) sr.Color = Gameplay.instance.blendedColor;
            yield return s_colourEvery;
        }
    }
}
