/*
 * Checks scene loading, object building by resource path, and the placement arithmetic of
 * transforms and UI rectangles. A load runs in stages: the scene's Prepare reads what it needs on
 * the calling thread and returns a work delegate, that work runs while frames go on, and a later
 * frame swaps the scenes and marks the operation done. The headless driver does the preparation
 * synchronously unless a test turns that off, which the threading and progress tests do before the
 * first scene. Those two need real-time waits, since stepping frames does not hurry another
 * thread.
 */
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component { }

    [Fact]
    public void Loading_replaces_the_scene_but_keeps_objects_marked_to_survive()
    {
        var game = new TestGame(e =>
        {
            e.CreateObject("scene0-thing");
            var keep = e.CreateObject("keeper");
            keep.AddComponent<Marker>();
            e.DontDestroyOnLoad(keep);
        }).With(1, e => e.CreateObject("scene1-thing"));
        using var d = new GameDriver(game);
        var keeper = d.Engine.Find("keeper")!;
        var op = d.Engine.Scenes.LoadSceneAsync(1);
        // Even with nothing to prepare, the switch waits for a frame, so the old scene is still
        // whole when LoadSceneAsync returns.
        Assert.False(op.IsDone);
        d.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(d.Engine.Find("scene0-thing"));
        Assert.NotNull(d.Engine.Find("scene1-thing"));
        Assert.Same(keeper, d.Engine.Find("keeper"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(1, d.Engine.Scenes.Active!.BuildIndex);
    }

    [Fact]
    public void Progress_follows_preparation_then_holds_at_nine_tenths_until_the_switch()
    {
        // Two pairs of signals hold the worker at known points: it sets halfway and prepared to
        // say where it is, and blocks on gate and finish until the test lets it go on. Progress
        // can then be read without a race.
        var halfway = new ManualResetEventSlim(false);
        var prepared = new ManualResetEventSlim(false);
        var gate = new ManualResetEventSlim(false);
        var finish = new ManualResetEventSlim(false);
        var game = new PreparedGame(halfway, gate, prepared, finish);
        using var d = new GameDriver(game, new HostOptions { BeforeFirstScene = e => e.Scenes.PrepareSynchronously = false });
        var op = d.Engine.Scenes.LoadSceneAsync(1);
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(10)));
        d.Step(3);
        // Preparation fills the first nine tenths of the bar, so half the work reads as 0.5 × 0.9
        // = 0.45.
        Assert.Equal(0.45f, op.Progress, 4);
        gate.Set();
        Assert.True(prepared.Wait(TimeSpan.FromSeconds(10))); // all work reported done, the task not yet ended
        d.Step(3);
        // Reported work is not enough to switch: the old scene stays until the preparation task
        // has ended, and the last tenth comes with the switch.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(d.Engine.Find("old"));
        finish.Set();
        Assert.True(d.RunUntilReal(() => op.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(d.Engine.Find("new"));
        Assert.Null(d.Engine.Find("old"));
    }

    [Fact]
    public void Preparation_reads_what_it_needs_on_the_main_thread_and_does_its_work_off_it()
    {
        int main = Environment.CurrentManagedThreadId, readOn = -1, workOn = -1;
        string? handed = null;
        var game = new TestGame().With(1, e => e.CreateObject("next"));
        using var d = new GameDriver(game, new HostOptions { BeforeFirstScene = e => e.Scenes.PrepareSynchronously = false });
        // Takes the place of the scene already registered under index 1, since the helper's
        // version has no Prepare.
        d.Engine.Scenes.Register(new SceneDefinition
        {
            BuildIndex = 1, Name = "next", Build = e => e.CreateObject("next"),
            Prepare = e =>
            {
                readOn = Environment.CurrentManagedThreadId;
                var data = e.Prefs.GetString("what", "none");
                return _ => { workOn = Environment.CurrentManagedThreadId; handed = data; };
            },
        });
        // Set after registering and before loading, so getting "pictures" rather than "none" shows
        // that Prepare runs at load time.
        d.Engine.Prefs.SetString("what", "pictures");
        var op = d.Engine.Scenes.LoadSceneAsync(1);
        // Holds before any frame is stepped, so Prepare has already run inside LoadSceneAsync on
        // the caller's thread.
        Assert.Equal(main, readOn);
        Assert.True(d.RunUntilReal(() => op.IsDone, TimeSpan.FromSeconds(30)));
        Assert.NotEqual(main, workOn);
        Assert.Equal("pictures", handed);
    }

    [Fact]
    public void The_headless_host_prepares_scenes_at_once_so_loads_take_the_same_frames()
    {
        // One event that is already set serves as both gate and finish. Synchronous preparation
        // runs on this thread, and a closed gate would block it for the full ten seconds with
        // nobody free to open it.
        var open = new ManualResetEventSlim(true);
        using var d = new GameDriver(new PreparedGame(new ManualResetEventSlim(), open, new ManualResetEventSlim(), open));
        var op = d.Engine.Scenes.LoadSceneAsync(1);
        d.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(d.Engine.Find("new"));
    }

    /// <summary>Scene 1 reports half its preparation, waits for <c>gate</c>, reports all of it, then waits for <c>finish</c>.</summary>
    private sealed class PreparedGame(ManualResetEventSlim halfway, ManualResetEventSlim gate, ManualResetEventSlim prepared, ManualResetEventSlim finish) : IGameDefinition
    {
        public string Title => "prepared";
        public void Install(Platform.Engine engine)
        {
            engine.Scenes.Register(new SceneDefinition { BuildIndex = 0, Name = "old", Build = e => e.CreateObject("old") });
            engine.Scenes.Register(new SceneDefinition
            {
                BuildIndex = 1, Name = "new", Build = e => e.CreateObject("new"),
                Prepare = _ => progress =>
                {
                    // The waits have a limit so that a failed test does not leave the worker
                    // blocked for good.
                    progress.Report(0.5f); halfway.Set(); gate.Wait(TimeSpan.FromSeconds(10));
                    progress.Report(1f); prepared.Set(); finish.Wait(TimeSpan.FromSeconds(10));
                },
            });
        }
    }

    [Fact]
    public void Unknown_build_index_is_logged_and_nothing_changes()
    {
        using var d = new GameDriver(new TestGame(e => e.CreateObject("here")));
        var op = d.Engine.Scenes.LoadSceneAsync(9);
        d.Step(2);
        // The operation is returned but does not finish, so code that waits on IsDone alone would
        // go on waiting after a wrong index.
        Assert.False(op.IsDone);
        Assert.NotNull(d.Engine.Find("here"));
        Assert.True(d.Log.Contains("build index 9 is not registered"));
    }

    [Fact]
    public void Resources_build_registered_objects_and_report_missing_paths()
    {
        using var d = new GameDriver(new TestGame());
        // The builder runs once per Instantiate, which is why the two results are different
        // objects.
        d.Engine.Resources.RegisterObject("LoadingScreen/Loading", (e, parent) => e.CreateObject("Loading", parent));
        var a = d.Engine.Resources.Instantiate("LoadingScreen/Loading");
        var b = d.Engine.Resources.Instantiate("LoadingScreen/Loading");
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Assert.Null(d.Engine.Resources.Instantiate("Nope/Missing"));
        Assert.True(d.Log.Contains("Resource not found: Nope/Missing"));
    }
}

public class TransformTests
{
    [Fact]
    public void World_and_local_placement_compose_through_parents()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var parent = e.CreateObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 90);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var child = e.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        // Scale, then rotation, then translation: local (1, 0) doubles to (2, 0), turns by 90° to
        // (0, 2) and moves to (10, 2).
        var p = child.Transform.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        // The same steps undone: (10, -4) less the parent's position is (0, -4), turned back is
        // (-4, 0), and halved is (-2, 0).
        child.Transform.Position = new System.Numerics.Vector3(10, -4, 0);
        Assert.Equal(-2f, child.Transform.LocalPosition.X, 4);
        // Unparenting keeps the world position, so the local one becomes equal to it.
        child.Transform.SetParent(null);
        Assert.Equal(10f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(-4f, child.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// 270 has to come back as 270 and not as the equal turn of -90.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        var back = Mathf.ToEuler(q);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Anchored_position_follows_anchors_in_the_parent_rectangle()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var canvas = e.Ui.CreateCanvas("Canvas");
        var button = e.CreateUiObject("Button", canvas.Transform);
        var rt = (RectTransform)button.Transform;
        rt.SetAnchors(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, 0));
        rt.SizeDelta = new System.Numerics.Vector2(200, 100);
        rt.AnchoredPosition = new System.Numerics.Vector2(150, 80);
        // With both anchors on the parent's lower corner the anchored position is the centre
        // itself. A width of 200 then spans x from 50 to 250, so 240 is inside and 260 is outside.
        var c = rt.WorldCenter;
        Assert.Equal(150f, c.X, 3);
        Assert.Equal(80f, c.Y, 3);
        Assert.True(rt.Contains(new System.Numerics.Vector2(240, 120)));
        Assert.False(rt.Contains(new System.Numerics.Vector2(260, 120)));
    }
}
