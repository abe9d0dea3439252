/*
 * Checks how the engine counts game time: routines that yield waits, calls delayed by method name,
 * the seeded random source, and the limit on how far one frame may move the clock. Tests put a
 * component on a fresh driver, start something on it, run frames by hand and compare the outcome
 * with a frame count. Many expected counts rest on the driver's default frame of 1/60 s, so a
 * change to that length moves them. xUnit makes a new RoutineTests for each test and disposes it
 * afterwards, so its driver field is not shared between tests.
 */
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private sealed class Host : Component { }

    private readonly GameDriver _d = TestScene.Driver();

    public void Dispose() => _d.Dispose();

    private (Platform.Engine, Host) Make()
    {
        var e = _d.Engine;
        var h = e.CreateObject("host").AddComponent<Host>();
        _d.Step(1);
        return (e, h);
    }

    /// <summary>
    /// 0.99 s takes 60 frames because 59 make only 0.983 s; 0.04 s falls between two frames (0.033
    /// s) and three (0.05 s).
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]     // waiting 0 s still waits for the next frame
    [InlineData(0.04f, 3)]
    [InlineData(0.035f, 3)] // checked once per frame: two frames are 0.033 s, so the third
    [InlineData(0.99f, 60)]
    public void Seconds_count_scaled_game_time_per_frame(float seconds, int frames)
    {
        var (e, h) = Make();
        int resumedAt = -1;
        h.StartRoutine(Body());
        // Read with no frame run since StartRoutine, so the difference counts only frames the
        // routine waited through.
        int start = e.Time.FrameCount;
        for (int i = 0; i < 200 && resumedAt < 0; i++) _d.Step(1);
        Assert.Equal(frames, resumedAt - start);

        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(seconds);
            resumedAt = e.Time.FrameCount;
        }
    }

    [Fact]
    public void Time_scale_slows_waits_and_zero_stops_them()
    {
        var (e, h) = Make();
        bool done = false;
        h.StartRoutine(Body());
        e.Time.TimeScale = 0.5f;
        _d.Step(59);
        Assert.False(done);
        e.Time.TimeScale = 0f;
        _d.Step(200);
        Assert.False(done);
        e.Time.TimeScale = 1f;
        // 59 frames at half speed gave 0.492 s, the frozen 200 gave nothing, and these 31 add
        // 0.517 s for 1.008 s in all. With 30 the wait would still be short, at 0.992 s.
        _d.Step(31);
        Assert.True(done);

        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(1f);
            done = true;
        }
    }

    [Fact]
    public void A_routine_waiting_for_another_resumes_when_it_ends()
    {
        var (e, h) = Make();
        var order = new List<string>();
        h.StartRoutine(Outer());
        _d.Step(10);
        Assert.Equal(new[] { "outer", "inner", "inner-done", "outer-done" }, order);

        IEnumerator<Wait> Outer()
        {
            order.Add("outer");
            yield return h.StartRoutine(Inner());
            order.Add("outer-done");
        }
        IEnumerator<Wait> Inner()
        {
            order.Add("inner");
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            order.Add("inner-done");
        }
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed_not_when_disabled()
    {
        var (e, h) = Make();
        int ticks = 0;
        h.StartRoutine(Tick());
        _d.Step(3);
        // One tick a frame from the very first, so the body must reach its first yield before that
        // frame resumes it.
        Assert.Equal(3, ticks);
        h.Enabled = false;
        _d.Step(2);
        Assert.Equal(5, ticks);
        h.GameObject.SetActive(false);
        _d.Step(3);
        // Activating again does not bring the routine back: the count of 0 below shows it was
        // removed, not paused.
        h.GameObject.SetActive(true);
        _d.Step(3);
        Assert.Equal(5, ticks);
        Assert.Equal(0, e.Routines.Count);

        var h2 = e.CreateObject("h2").AddComponent<Host>();
        h2.StartRoutine(Tick());
        e.Destroy(h2.GameObject);
        _d.Step(3);
        Assert.Equal(5, ticks);

        IEnumerator<Wait> Tick()
        {
            while (true) { yield return Wait.NextFrame; ticks++; }
        }
    }

    [Fact]
    public void Unknown_yield_stops_the_routine_and_is_logged()
    {
        var (e, h) = Make();
        bool after = false;
        h.StartRoutine(Bad());
        _d.Step(3);
        Assert.False(after);
        Assert.True(e.Log.Contains("unknown wait"));

        IEnumerator<Wait> Bad()
        {
            // The scheduler receives a real null here and must end the routine with a log line
            // instead of throwing out of the frame.
            yield return null!;
            after = true;
        }
    }

    [Fact]
    public void Starting_on_an_inactive_object_does_nothing()
    {
        var (e, h) = Make();
        h.GameObject.SetActive(false);
        bool ran = false;
        // A handle comes back even though nothing starts, so a caller can read IsRunning without a
        // null check.
        var r = h.StartRoutine(Body());
        Assert.False(ran);
        Assert.False(r.IsRunning);

        IEnumerator<Wait> Body() { ran = true; yield break; }
    }
}

public class InvokeTests
{
    private sealed class Target : Component
    {
        public List<int> Calls = new();
        public void Ping() => Calls.Add(Engine.Time.FrameCount);
    }

    [Fact]
    public void Once_repeating_cancel_and_pending()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var t = e.CreateObject("t").AddComponent<Target>();
        d.Step(1);
        t.Invoke(nameof(Target.Ping), 0.49f);
        Assert.True(t.IsInvoking(nameof(Target.Ping)));
        // 29 frames are 0.483 s, just short of 0.49 s; the thirtieth makes 0.5 s.
        d.Step(29);
        Assert.Empty(t.Calls);
        d.Step(1);
        Assert.Single(t.Calls);
        Assert.False(t.IsInvoking(nameof(Target.Ping)));

        t.Calls.Clear();
        t.InvokeRepeating(nameof(Target.Ping), 0f, 0.25f);
        // 61 frames are 1.017 s, past the fifth call at 1.0 s and well short of a sixth at 1.25 s.
        d.Step(61);
        Assert.Equal(5, t.Calls.Count); // at 0, 0.25, 0.5, 0.75, 1.0 s
        t.CancelInvoke(nameof(Target.Ping));
        Assert.False(t.IsInvoking());
        d.Step(30);
        Assert.Equal(5, t.Calls.Count);
    }

    [Fact]
    public void Unknown_method_is_logged_and_destroyed_targets_are_dropped()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var t = e.CreateObject("t").AddComponent<Target>();
        // The name is looked up during Invoke itself: the log line is there before any frame has
        // run.
        t.Invoke("NoSuchMethod", 0f);
        Assert.True(e.Log.Contains("has no method 'NoSuchMethod'"));
        t.Invoke(nameof(Target.Ping), 0.1f);
        e.Destroy(t.GameObject);
        d.Step(20);
        Assert.Empty(t.Calls);
    }

    [Fact]
    public void Delayed_calls_keep_running_while_the_object_is_inactive()
    {
        using var d = TestScene.Driver();
        var e = d.Engine;
        var t = e.CreateObject("t").AddComponent<Target>();
        t.Invoke(nameof(Target.Ping), 0.1f);
        // Unlike a routine, a delayed call outlives deactivation; the 10 frames make 0.167 s, past
        // the 0.1 s delay.
        t.GameObject.SetActive(false);
        d.Step(10);
        Assert.Single(t.Calls);
    }
}

public class RandomTests
{
    [Fact]
    public void Ranges_include_the_right_ends_and_are_seeded()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seenInt = new HashSet<int>();
        float min = 1, max = 0;
        for (int i = 0; i < 20000; i++)
        {
            int x = a.Range(0, 3);
            Assert.Equal(x, b.Range(0, 3));
            seenInt.Add(x);
            float f = a.Range(0f, 1f);
            Assert.Equal(f, b.Range(0f, 1f));
            Assert.InRange(f, 0f, 1f);
            min = Math.Min(min, f); max = Math.Max(max, f);
        }
        // Whole-number ranges leave out the upper end, so Range(0, 3) gives 0, 1 and 2, while a
        // range with equal ends gives that value.
        Assert.Equal(new[] { 0, 1, 2 }, seenInt.OrderBy(v => v));
        Assert.True(min < 0.001f && max > 0.999f);
        Assert.Equal(5, a.Range(5, 5));
    }
}

public class FrameTimeTests
{
    private sealed class Stepper : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void A_long_stall_advances_at_most_a_tenth_of_a_second_and_a_scene_load_resets_the_elapsed_time()
    {
        using var d = new GameDriver(new TestGame(e => e.CreateObject("s").AddComponent<Stepper>()).With(1, e => e.CreateObject("s").AddComponent<Stepper>()));
        var e = d.Engine;
        d.Step();
        var s = e.Find("s")!.GetComponent<Stepper>()!;
        float t0 = e.Time.Time;
        int steps0 = s.Steps;
        // The clock takes 0.1 s of the 3 s and the fixed steps are cut to match, so a stall sets
        // off no long burst of catch-up steps.
        e.Loop.RunFrame(3f); // a three-second stall
        Assert.Equal(0.1f, e.Time.Time - t0, 4);
        Assert.Equal(5, s.Steps - steps0);
        Assert.Equal(5, e.Loop.LastFixedSteps);

        e.Scenes.LoadSceneAsync(1);
        d.Step();
        t0 = e.Time.Time;
        // The first frame after a load counts as 1/60 s whatever it is handed: 0.1 s moves the
        // clock by 0.0167 s, and no fixed step falls due.
        e.Loop.RunFrame(0.1f); // the building frame's time is not replayed
        Assert.Equal(1f / 60f, e.Time.Time - t0, 4);
        Assert.Equal(0, e.Loop.LastFixedSteps);
    }
}
