namespace Brewzle.Platform;

/// <summary>The 2D physics world of an engine (stepped at the fixed rate by the frame loop).</summary>
public sealed class Physics2D
{
    private readonly Engine _engine;
    internal Physics2D(Engine engine) => _engine = engine;

    internal void Step(float dt) { }
    internal void DispatchContacts() { }
}

/// <summary>A 2D collider (shape, trigger flag, material).</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>A contact reported to both objects of a colliding pair.</summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; internal set; } = null!;
    public Collider2D OtherCollider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
}
