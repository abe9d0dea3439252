using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Rillo;

namespace Brewzle.Tests.Liquid;

/// <summary>
/// Small liquid scenes built on a bare scene of the test driver: a level controller, spouts whose pools are copied
/// from the level's own drop template, floors.
/// </summary>
public static class LiquidKit
{
    public const int Water = LevelBuilder.WaterLayer;
    /// <summary>World radius of a drop: the level's (its collider's radius times the pool's scale).</summary>
    public const float DropRadius = LevelBuilder.ParticleRadius;
    /// <summary>
    /// Frames of 1/60 s between two drops of a held pour: the first frame on which the pour's wait has ended (a wait of a
    /// whole number of frames may, by rounding, end on the frame before).
    /// </summary>
    public static int FramesPerPourDrop => (int)MathF.Floor(Rillo_Spawner.PourInterval * 60f) + 1;

    /// <summary>A bare scene on the test driver, stepped at 60 frames per second, with the game's static instances cleared.</summary>
    public static GameDriver NewDriver(int seed = 3)
    {
        GameStatics.Reset();
        return TestScene.Driver(seed);
    }

    /// <summary>A level controller that only holds state (it is created but never runs its level start or blend).</summary>
    public static Gameplay Controller(Engine e, GameObject? firstBubble = null)
    {
        var go = e.CreateObject("LevelManagers");
        var gp = go.AddComponent<Gameplay>(g => g.Enabled = false);
        gp.firstBubble = firstBubble ?? go;
        return gp;
    }

    /// <summary>
    /// A spout at <paramref name="position"/> with a pool of <paramref name="drops"/> particles, made as the level makes
    /// its spouts (<see cref="LevelSpout"/>); <paramref name="gravityScale"/> is the drops' gravity.
    /// </summary>
    public static Rillo_Spawner Spawner(Engine e, string name, Vector3 position, int drops = 10, Action<Rillo_Spawner>? configure = null,
        float gravityScale = 1f) =>
        LevelSpout.Build(e, name, position, drops, configure: s =>
        {
            s.DropObject!.GetComponent<Rigidbody2D>()!.GravityScale = gravityScale;
            configure?.Invoke(s);
        });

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
}

/// <summary>Notes the physics step of every collision or trigger entry its object hears.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<(GameObject Other, int Step)> Entered = new();

    protected override void OnCollisionEnter2D(Collision2D collision) => Entered.Add((collision.GameObject, Engine.Physics.StepCount));
    protected override void OnTriggerEnter2D(Collider2D other) => Entered.Add((other.GameObject, Engine.Physics.StepCount));
}
