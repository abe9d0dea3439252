using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Road;
using Rillo;

namespace Brewzle.Tests.Liquid;

/// <summary>
/// A level of the real game in play, started by the tests' one game start (<see cref="RoadDriver"/>): the tutorial
/// (scene 2) or a numbered level of the main scene (scene 1, entered straight through the restart flag) of a fresh
/// player, its pipes slid in, with the pouring stage at hand. Pours by holding the pour buttons as a player does.
/// </summary>
public sealed class LevelRun : IDisposable
{
    public GameDriver D { get; }
    public Engine E => D.Engine;
    public Gameplay Gp { get; }
    public Rillo_Spawner Left => Gp.potion[0].potionSpawner;
    public Rillo_Spawner Right => Gp.potion[1].potionSpawner;
    public RecordingAudioBackend Audio => E.Audio.Recording!;

    private LevelRun(GameDriver d)
    {
        D = d;
        D.Step(); // the main scene opens its level on the first frame
        Gp = Gameplay.instance ?? throw new InvalidOperationException("no level controller in the scene");
        Assert.True(Gp.GameObject.ActiveInHierarchy);
        // The pipes and pour buttons slide in over 1 s.
        D.StepSeconds(1.2f);
    }

    /// <summary>The tutorial level, scene 2.</summary>
    public static LevelRun Tutorial(int seed = 12345, Action<Engine>? before = null) =>
        new(RoadDriver.Start(SceneCatalog.Tutorial, seed: seed, setup: before));

    /// <summary>A numbered level of the main scene (level 1 unless <paramref name="before"/> stores another).</summary>
    public static LevelRun Numbered(int seed = 12345, Action<Engine>? before = null) =>
        new(RoadDriver.StartLevel(seed: seed, setup: before));

    /// <summary>Holds a pour button until its spawner has released <paramref name="drops"/> in all, then lets go.</summary>
    public void Pour(string button, int drops)
    {
        var s = button == "LeftPourButton" ? Left : Right;
        Assert.True(D.Shown(button), $"{button} is not on screen");
        Assert.True(D.HoldUntil(button, () => s.currIndex >= drops, 2000), $"{button} poured only {s.currIndex} of {drops}");
    }

    /// <summary>The active object with this name, or null.</summary>
    public GameObject? Visible(string name) => E.Find(name);

    public OutOfFlow Overflow => E.FindObjectOfType<OutOfFlow>()!;

    /// <summary>A point above the overflow ledge right of the pot, where a drop lands on the overflow sensor.</summary>
    public Vector3 AboveRightLedge()
    {
        var ledge = Overflow.GameObject.GetComponents<BoxCollider2D>().OrderByDescending(b => b.Bounds.Center.X).First().Bounds;
        return new Vector3(ledge.Min.X + 0.4f, ledge.Max.Y + 0.4f, 0f);
    }

    /// <summary>Drops an unpoured particle of <paramref name="s"/> at <paramref name="at"/>.</summary>
    public MetaballParticleClass Drop(Rillo_Spawner s, Vector3 at)
    {
        var p = s.WaterDropsObjects.Last(q => !q.Active);
        p.Transform.Position = at;
        p.Active = true;
        p.rb!.Velocity = Vector2.Zero;
        return p;
    }

    /// <summary>The clip the level's audio manager plays for <paramref name="type"/>.</summary>
    public string ClipName(ClipType type) => AudioManager.AM!.clips[(int)type]!.Name;

    /// <summary>Steps until the level allows the test; false when it did not within <paramref name="seconds"/>.</summary>
    public bool SettleToTest(float seconds = 8f) => D.RunUntil(() => Gp.canTest, (int)(seconds * 60));

    public void Dispose() => D.Dispose();
}
