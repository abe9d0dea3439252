using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Road;

namespace Brewzle.Tests.Core;

/// <summary>Where the frames allocate: the engine's count of it, and steady frames of the game that allocate nothing.</summary>
public class FrameAllocationTests
{
    private sealed class Allocating : Component
    {
        public static object? kept;
        public int bytes;
        protected override void Update()
        {
            kept = new byte[bytes];
            if (bytes > 0) StartRoutine(Inner());
        }

        private IEnumerator<Wait> Inner()
        {
            kept = new byte[1000];
            yield break;
        }
    }

    private sealed class Quiet : Component
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void A_site_counts_its_own_bytes_those_of_what_it_calls_go_to_the_callee_and_a_chosen_type_is_counted_apart()
    {
        using var d = new GameDriver(new Support.TestGame(e =>
        {
            e.CreateObject("a").AddComponent<Allocating>(a => a.bytes = 5000);
            e.CreateObject("q").AddComponent<Quiet>();
        }));
        d.Step();
        var sites = new AllocationSites { Apart = t => t == typeof(Allocating) };
        d.Engine.Loop.Sites = sites;
        d.Step(3);
        var update = sites.Sites[new AllocationSites.Site("Update", typeof(Allocating), 0)];
        var routine = sites.Sites[new AllocationSites.Site("Routine", typeof(Allocating), 0)];
        // the array of 5000 bytes and the routine (its state and the scheduler's entry), not the inner array of 1000
        Assert.InRange(update.Bytes / 3, 5000, 5000 + 600);
        Assert.InRange(routine.Bytes / 3, 1000, 1100);
        Assert.Equal((3, 3), (update.Frames, update.Calls));
        Assert.DoesNotContain(sites.Sites.Keys, s => s.Type == typeof(Quiet));
        Assert.Equal(update.Bytes + routine.Bytes, sites.TakeApart());
        Assert.Equal(0, sites.TakeApart());
    }

    /// <summary>What a steady frame may allocate in: the physics library's bodies, and the spin timer's tick, which stores the seconds left each
    /// second (a committed write of the stored settings) and shows them.</summary>
    private static bool Allowed(AllocationSites.Site s) => s.Phase == "Physics" || s.Type == typeof(AwayTimeSystem);

    public static TheoryData<string> SteadyCases => new() { "pouring", "settled", "menu" };

    [Theory]
    [MemberData(nameof(SteadyCases))]
    public void Steady_frames_of_the_game_and_engine_allocate_nothing(string what)
    {
        // on the stored settings of a real run (reading them allocates, as a file's reads do)
        using var dir = new Support.TempDir();
        // the wheel was spun an hour ago: its timer ticks
        using var d = what == "menu" ? Menu(dir.Path) : RoadDriver.Level(3, p => p.SetInt(Constant.TimeInSec, 3600), dataFolder: dir.Path);
        Action steady;
        if (what == "menu")
        {
            d.StepSeconds(3f);
            steady = () => d.Step(240);
        }
        else
        {
            // a first play of the level: its pour grows the engine's lists of drops once (the pool outlives the level)
            Pour(d, 60, 15);
            d.StepSeconds(2f);
            d.Prefs.SetInt("Restart", 1);
            d.Engine.Scenes.LoadSceneAsync(SceneCatalog.Main);
            Assert.True(d.RunUntilScene(SceneCatalog.Main));
            d.Step(2);
            // the level again: a first press and pour of each potion
            var (left, _) = Pour(d, 5, 5);
            if (what == "pouring")
            {
                // the press and the start of the pour's sound happen once; the frames of the pour after them are steady
                Assert.True(d.HoldButton("LeftPourButton"));
                d.Step(10);
                steady = () => Assert.True(d.RunUntil(() => left.currIndex >= 45, 900));
            }
            else
            {
                d.StepSeconds(1f);
                steady = () => d.Step(240);
            }
        }
        // every part of a frame is a site but the physics world's own step, whose bytes are the library's
        var sites = new AllocationSites();
        int from = d.Engine.Time.FrameCount;
        d.Engine.Loop.Sites = sites;
        steady();
        d.Engine.Loop.Sites = null;
        Assert.True(d.Engine.Time.FrameCount - from >= 20);
        var offending = sites.Sites.Where(kv => !Allowed(kv.Key)).Select(kv => $"{kv.Key} {kv.Value.Bytes} B in {kv.Value.Frames} frames").ToList();
        Assert.True(offending.Count == 0, $"steady frames ({what}) allocated: " + string.Join("; ", offending));
        // the one allowance is for something that happened
        Assert.Contains(sites.Sites.Keys, s => s.Type == typeof(AwayTimeSystem));
    }

    /// <summary>Waits for the level's pipes, then pours the first potion to <paramref name="first"/> drops and the second to <paramref name="second"/>.</summary>
    private static (Rillo.Rillo_Spawner, Rillo.Rillo_Spawner) Pour(GameDriver d, int first, int second)
    {
        d.StepSeconds(1.5f);
        var gp = Gameplay.instance!;
        var left = gp.potion[0].potionSpawner;
        var right = gp.potion[1].potionSpawner;
        Assert.True(d.HoldUntil("LeftPourButton", () => left.currIndex >= first));
        Assert.True(d.HoldUntil("RightPourButton", () => right.currIndex >= second));
        return (left, right);
    }

    private static GameDriver Menu(string dataFolder)
    {
        var d = RoadDriver.Start(SceneCatalog.Main, p => { RoadDriver.Veteran(p, 3); p.SetInt(Constant.TimeInSec, 3600); }, dataFolder: dataFolder);
        d.Step();
        return d;
    }
}
