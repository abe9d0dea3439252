using System.Numerics;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Physics;

/// <summary>A bare engine scene on the test driver, stepped one physics step per frame, with helpers to build bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;
    public GameDriver Driver { get; }
    public Engine Engine => Driver.Engine;
    public Physics2D Physics => Engine.Physics;
    public List<string> Events { get; } = new();

    public PhysicsScene()
    {
        Driver = TestScene.Driver(seed: 7, frameTime: Step);
        // The frame after a scene load is at most 1/60 s long (the loop resets the elapsed time): it takes no step,
        // and from the next frame on each frame takes exactly one.
        Driver.Step();
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Run(int steps = 1) => Driver.Step(steps);

    public void Dispose() => Driver.Dispose();

    public GameObject Ball(string name, Vector2 at, float radius = 0.5f, RigidbodyType2D type = RigidbodyType2D.Dynamic, bool trigger = false)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>().BodyType = type;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>A box without a body (a static collider).</summary>
    public GameObject StaticBox(string name, Vector2 at, Vector2 size, bool trigger = false)
    {
        var go = Engine.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var b = go.AddComponent<BoxCollider2D>();
        b.Size = size;
        b.IsTrigger = trigger;
        return go;
    }

    /// <summary>A 10-wide ground whose top is at y = 0.</summary>
    public GameObject Ground(string name = "Ground") => StaticBox(name, new Vector2(0, -0.5f), new Vector2(10, 1));

    public Recorder Record(GameObject go) => go.AddComponent<Recorder>(r => r.Events = Events);

    public static Vector2 XY(GameObject go) { var p = go.Transform.Position; return new Vector2(p.X, p.Y); }

    /// <summary>Runs until the event appears; false when it did not within <paramref name="maxSteps"/>.</summary>
    public bool RunUntil(string evt, int maxSteps = 300)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (Events.Contains(evt)) return true;
            Run();
        }
        return Events.Contains(evt);
    }
}

/// <summary>Writes every contact and trigger callback as "object:Kind:other", and keeps the pairs it is in.</summary>
internal class Recorder : Component
{
    public List<string> Events = new();
    public readonly HashSet<string> Touching = new();
    public readonly List<string> Faults = new();
    public Vector2 LastNormal, LastRelativeVelocity;
    public int LastContactCount;
    public GameObject? LastOtherObject;
    public Collider2D? LastOwnCollider, LastOtherCollider;
    public bool LogFrames;

    private void Add(string kind, Collider2D other) => Events.Add($"{Name}:{kind}:{other.Name}");

    private void Began(string kind, Collider2D other)
    {
        if (!Touching.Add(kind + other.GetHashCode())) Faults.Add($"{Name}: second {kind} with {other.Name}");
        Add(kind + "Enter", other);
    }

    private void Ended(string kind, Collider2D other)
    {
        if (!Touching.Remove(kind + other.GetHashCode())) Faults.Add($"{Name}: {kind} exit without enter from {other.Name}");
        Add(kind + "Exit", other);
    }

    private void Keep(Collision2D c)
    {
        LastOtherObject = c.GameObject;
        LastOwnCollider = c.OtherCollider;
        LastOtherCollider = c.Collider;
        LastContactCount = c.ContactCount;
        LastNormal = c.ContactCount > 0 ? c.GetContact(0).Normal : Vector2.Zero;
        LastRelativeVelocity = c.RelativeVelocity;
    }

    protected override void FixedUpdate() { if (LogFrames) Events.Add($"{Name}:FixedUpdate"); }
    protected override void Update() { if (LogFrames) Events.Add($"{Name}:Update"); }
    protected override void OnDisable() => Touching.Clear();
    protected override void OnCollisionEnter2D(Collision2D c) { Keep(c); Began("Collision", c.Collider); }
    protected override void OnCollisionStay2D(Collision2D c) { Keep(c); Add("CollisionStay", c.Collider); }
    protected override void OnCollisionExit2D(Collision2D c) { Keep(c); Ended("Collision", c.Collider); }
    protected override void OnTriggerEnter2D(Collider2D other) => Began("Trigger", other);
    protected override void OnTriggerStay2D(Collider2D other) => Add("TriggerStay", other);
    protected override void OnTriggerExit2D(Collider2D other) => Ended("Trigger", other);
}
