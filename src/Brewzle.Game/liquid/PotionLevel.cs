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

    private static bool IsCountedLiquid(Collider2D other) =>
        other.GameObject.Tag == "Metaball_liquid" && other.GameObject.Name == "Collider";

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
        if (rb != null) rb.BodyType = RigidbodyType2D.Static;
    }

    public void DisableThis()
    {
        Log.Info("Collider Deactivate");
        Enabled = false;
        if (collider2D_ != null) collider2D_.Enabled = false;
    }
}

/// <summary>A presser that descends into the pot while a control holds it and withdraws once liquid touches it.</summary>
public sealed class PotionPresser : Component
{
    public float movementSpeed = 1f;
    public float pressRange = 3f;
    public float disableDelayWhilePressing = 0.2f;
    public float delayOnEnable = 1f;
    public Vector3 presserPosition;
    public BoxCollider2D? boxCollider;
    private bool IsPressing;
    private bool canActivate;

    public bool Pressing => IsPressing;
    public bool CanActivate => canActivate;

    public void ActivePresser()
    {
        if (!canActivate) return;
        GameObject.SetActive(true);
        if (boxCollider != null) boxCollider.Enabled = false;
        canActivate = false;
        StartRoutine(Presspotion());
    }

    public IEnumerator<Wait> Presspotion()
    {
        yield return Wait.Seconds(delayOnEnable);
        if (boxCollider != null) boxCollider.Enabled = true;
        IsPressing = true;
        Transform.LocalPosition = presserPosition;
        float t = 0f;
        var start = Transform.Position;
        var end = start - new Vector3(0f, pressRange, 0f);
        while (true)
        {
            t += Time.DeltaTime;
            Transform.Position = Vector3.Lerp(start, end, movementSpeed <= 0f ? 1f : Mathf.Clamp01(t / movementSpeed));
            yield return Wait.EndOfFrame;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Tag != "Metaball_liquid" || !IsPressing) return;
        IsPressing = false;
        StartRoutine(DisablePresser_());
    }

    public IEnumerator<Wait> DisablePresser_()
    {
        yield return Wait.Seconds(disableDelayWhilePressing);
        GameObject.SetActive(false);
        canActivate = true;
    }

    public void DisablePresser()
    {
        if (canActivate) return;
        canActivate = true;
        GameObject.SetActive(false);
    }
}
