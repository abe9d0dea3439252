using System.Numerics;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Rillo;

namespace Brewzle.Tests.Liquid;

/// <summary>Small liquid scenes built straight on a bare engine: a level controller, spouts with pools, floors.</summary>
public static class LiquidKit
{
    public const int Water = 4;
    /// <summary>World radius of a drop (collider radius × the pool's 0.45 scale).</summary>
    public const float DropRadius = 0.11f;
    /// <summary>Frames of 1/60 s between two drops of a held pour: the first frame on which the pour's wait has ended.</summary>
    public static int FramesPerPourDrop => (int)MathF.Ceiling(Rillo_Spawner.PourInterval * 60f - 1e-3f);

    /// <summary>A bare engine stepped at 60 frames per second, with the game's static instances cleared.</summary>
    public static Engine NewEngine(int seed = 3)
    {
        GameStatics.Reset();
        return TestEngine.Create(seed);
    }

    /// <summary>A level controller that only holds state (it is created but never runs its level start or blend).</summary>
    public static Gameplay Controller(Engine e, GameObject? firstBubble = null)
    {
        var go = e.CreateObject("LevelManagers");
        var gp = go.AddComponent<Gameplay>(g => g.Enabled = false);
        gp.firstBubble = firstBubble ?? go;
        return gp;
    }

    /// <summary>A particle template as the level makes one: tagged, on the water layer, body, circle, sprite, trail.</summary>
    public static GameObject Template(Engine e, float gravityScale = 1f)
    {
        var t = e.CreateObject("DropTemplate");
        t.SetActive(false);
        t.Tag = "Metaball_liquid";
        t.Layer = Water;
        var sr = t.AddComponent<SpriteRenderer>(r => r.Size = new Vector2(0.8f, 0.8f));
        var rb = t.AddComponent<Rigidbody2D>(r => { r.Mass = 0.05f; r.GravityScale = gravityScale; r.Constraints = RigidbodyConstraints2D.FreezeRotation; });
        t.AddComponent<CircleCollider2D>(c => { c.Radius = DropRadius / 0.45f; c.SharedMaterial = new PhysicsMaterial2D { Friction = 0.05f }; });
        var tr = t.AddComponent<TrailRenderer>();
        t.AddComponent<MetaballParticleClass>(m => { m.sr = sr; m.rb = rb; m.tr = tr; });
        t.GetComponent<MetaballParticleClass>()!.MObject = t;
        return t;
    }

    /// <summary>A spout at <paramref name="position"/> with a pool of <paramref name="drops"/> particles.</summary>
    public static Rillo_Spawner Spawner(Engine e, string name, Vector3 position, int drops = 10, Action<Rillo_Spawner>? configure = null,
        float gravityScale = 1f)
    {
        var go = e.CreateObject(name);
        go.Transform.Position = position;
        var template = Template(e, gravityScale);
        return go.AddComponent<Rillo_Spawner>(s =>
        {
            s.DropObject = template;
            s.DropCount = drops;
            configure?.Invoke(s);
        });
    }

    /// <summary>A static box collider (no body) named <paramref name="name"/>.</summary>
    public static BoxCollider2D Box(Engine e, string name, Vector2 centre, Vector2 size, bool trigger = false)
    {
        var go = e.CreateObject(name);
        go.Transform.Position = new Vector3(centre, 0);
        return go.AddComponent<BoxCollider2D>(c => { c.Size = size; c.IsTrigger = trigger; });
    }

    /// <summary>Shows pool particle <paramref name="i"/> at <paramref name="at"/>, at rest, as the spawner's pour would.</summary>
    public static MetaballParticleClass Place(Rillo_Spawner s, int i, Vector2 at)
    {
        var p = s.WaterDropsObjects[i];
        p.Transform.Position = new Vector3(at, 0);
        p.Active = true;
        p.rb!.Velocity = Vector2.Zero;
        return p;
    }

    /// <summary>Steps whole physics steps (0.02 s each, driven by frames of the same length).</summary>
    public static void PhysicsSteps(this Engine e, int steps)
    {
        for (int i = 0; i < steps; i++) e.Loop.RunFrame(0.02f);
    }

    /// <summary>Frames until <paramref name="condition"/> holds; the number of frames taken, or -1.</summary>
    public static int FramesUntil(this Engine e, Func<bool> condition, int max = 600)
    {
        for (int i = 0; i <= max; i++)
        {
            if (condition()) return i;
            e.Frames();
        }
        return -1;
    }
}

/// <summary>Notes the physics step of every collision or trigger entry its object hears.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<(GameObject Other, int Step)> Entered = new();

    protected override void OnCollisionEnter2D(Collision2D collision) => Entered.Add((collision.GameObject, Engine.Physics.StepCount));
    protected override void OnTriggerEnter2D(Collider2D other) => Entered.Add((other.GameObject, Engine.Physics.StepCount));
}
