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
        SetColor();
    }

    /// <summary>When the sprite next takes the level's blended colour; never while it does not follow it.</summary>
    private float _colourAt = float.PositiveInfinity;

    /// <summary>Gives the sprite the level's blended colour now and then every 0.1 s, until the object is deactivated.</summary>
    public void SetColor()
    {
        if (sr != null && Gameplay.instance != null) sr.Color = Gameplay.instance.blendedColor;
        _colourAt = Time.Time + ColourEvery;
    }

    /// <summary>Seconds between two colour updates of a counted drop.</summary>
    public const float ColourEvery = 0.1f;

    protected override void Update()
    {
        if (Time.Time >= _colourAt) SetColor();
    }

    protected override void OnDisable() => _colourAt = float.PositiveInfinity;
}
