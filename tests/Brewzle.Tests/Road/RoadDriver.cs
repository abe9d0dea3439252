using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Tests.Road;

/// <summary>
/// The real game on the one test driver, started where a test needs it (the one place tests start the game), and the
/// few player moves the road tests share. <see cref="Liquid.LevelRun"/> builds on the same starts.
/// </summary>
internal static class RoadDriver
{
    /// <summary>Starts the game at <paramref name="scene"/> with the stored settings <paramref name="prefs"/> writes first.</summary>
    public static GameDriver Start(int scene = 0, Action<IPrefs>? prefs = null, bool editor = false, int seed = 7,
        SystemServices? services = null, string? dataFolder = null, float frameTime = 1f / 60f, Action<Engine>? setup = null)
    {
        return new GameDriver(new BrewzleGame(), new HostOptions
        {
            Seed = seed,
            FrameTime = frameTime,
            FirstScene = scene,
            IsEditor = editor,
            Services = services,
            DataFolder = dataFolder,
            BeforeFirstScene = e => { setup?.Invoke(e); prefs?.Invoke(e.Prefs); },
        });
    }

    /// <summary>
    /// The main scene entered straight into its numbered level through the restart flag (the menu hands over in the
    /// first frame), not yet stepped; the level is the stored one (the first for a fresh player).
    /// </summary>
    public static GameDriver StartLevel(Action<IPrefs>? prefs = null, bool editor = false, int seed = 7, SystemServices? services = null,
        string? dataFolder = null, float frameTime = 1f / 60f, Action<Engine>? setup = null) =>
        Start(SceneCatalog.Main, p => { p.SetInt("Restart", 1); prefs?.Invoke(p); }, editor, seed, services, dataFolder, frameTime, setup);

    /// <summary>A player past the tutorial: consent given, tutorial done, at <paramref name="level"/>.</summary>
    public static void Veteran(IPrefs p, int level)
    {
        p.SetInt("ConsentPopUp", 1);
        p.SetInt("Tutorial", 1);
        p.SetInt("LevelNumber", level);
    }

    /// <summary>Numbered level <paramref name="level"/> of a player past the tutorial, in play.</summary>
    public static GameDriver Level(int level = 3, Action<IPrefs>? more = null, bool editor = false, int seed = 7, SystemServices? services = null,
        string? dataFolder = null, float frameTime = 1f / 60f, Action<Engine>? setup = null)
    {
        var d = StartLevel(p => { Veteran(p, level); more?.Invoke(p); }, editor, seed, services, dataFolder, frameTime, setup);
        d.Step(2); // the menu hands over in the first frame; the level starts in the next
        return d;
    }

    /// <summary>The tutorial scene, in play.</summary>
    public static GameDriver Tutorial(Action<IPrefs>? more = null, int seed = 7, Action<Engine>? setup = null)
    {
        var d = Start(SceneCatalog.Tutorial, p => { p.SetInt("ConsentPopUp", 1); more?.Invoke(p); }, seed: seed, setup: setup);
        d.Step();
        return d;
    }

    public static int Scene(this GameDriver d) => d.Engine.Scenes.Active?.BuildIndex ?? -1;

    public static bool Shown(this GameDriver d, string name) => d.Engine.Find(name) != null;

    public static T Get<T>(this GameDriver d) where T : class =>
        d.Engine.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public static float Now(this GameDriver d) => d.Engine.Time.Time;

    /// <summary>Steps until a scene change to <paramref name="index"/> has completed.</summary>
    public static bool RunUntilScene(this GameDriver d, int index, int maxFrames = 600) =>
        d.RunUntil(() => d.Engine.Scenes.LoadsInFlight == 0 && d.Scene() == index, maxFrames);

    /// <summary>Holds a UI button until <paramref name="until"/> holds (or the frame limit), then releases it.</summary>
    public static bool HoldUntil(this GameDriver d, string button, Func<bool> until, int maxFrames = 900)
    {
        if (!d.HoldButton(button)) return false;
        bool ok = d.RunUntil(until, maxFrames);
        d.PointerUp();
        d.Step();
        return ok;
    }

    /// <summary>Jumps the level to its creature stage as a passed test does, and waits until the table has slid in.</summary>
    public static void ToCreatureStage(this GameDriver d)
    {
        var gp = Gameplay.instance!;
        gp.colorDifference = 100;
        gp.StartRoutine(gp.NextBubble());
        d.StepSeconds(2.9f);
    }

    public static GameObject Slot(this GameDriver d, string creature) =>
        Gameplay.instance!.animalManager!.creatureOnTable.Select(s => s.GameObject).First(g => g.Name == creature);

    public static Vector3 DropZone(this GameDriver d) => d.Engine.Find("ItemDroper")!.Transform.Position;

    /// <summary>Drags a table creature to <paramref name="to"/> in <paramref name="steps"/> moves and lets it go.</summary>
    public static void Drag(this GameDriver d, GameObject item, Vector3 to, int steps = 20)
    {
        var from = item.Transform.Position;
        d.PointerDownAtWorld(from);
        d.Step();
        for (int i = 1; i <= steps; i++)
        {
            d.PointerMoveToWorld(Vector3.Lerp(from, to, i / (float)steps));
            d.Step();
        }
        d.PointerUp();
        d.Step();
    }

    /// <summary>The tutorial's two pours as its guide shows them: each button held until the guide moves on.</summary>
    public static void PourAsGuided(this GameDriver d)
    {
        var guide = d.Get<GameplayGuide>();
        Assert.True(d.RunUntil(() => d.Shown("RightHand"), 300));
        Assert.True(d.HoldUntil("RightPourButton", () => guide.currentState != GameplayGuide.GuideState.RightButton));
        Assert.True(d.RunUntil(() => d.Shown("LeftHand"), 300));
        Assert.True(d.HoldUntil("LeftPourButton", () => guide.currentState != GameplayGuide.GuideState.LeftButton));
    }

    /// <summary>Presses the test button once the pot has settled at its line; true when the creature stage followed.</summary>
    public static bool TestPotion(this GameDriver d)
    {
        var gp = Gameplay.instance!;
        if (!d.RunUntil(() => gp.canTest && d.Shown("TestButton"), 1800)) return false;
        d.PressButton("TestButton");
        return d.RunUntil(() => gp.screen2!.ActiveInHierarchy, 300);
    }

    /// <summary>Drags the required creature into the pot once the table is in place and waits for it to land.</summary>
    public static bool DropRequired(this GameDriver d)
    {
        var gp = Gameplay.instance!;
        d.StepSeconds(1.2f);
        d.Drag(d.Slot(gp.animalManager!.requiredCreature!.Name), d.DropZone());
        return d.RunUntil(() => !gp.canDo, 300);
    }

    public static IEnumerable<string> Clips(this GameDriver d) => d.Engine.Audio.Recording!.Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.ClipName);
}
