/*
 * Exercises the game's three reporting services by adding them as components to objects in a test
 * scene, sending events through their static methods and reading the written events back through
 * their static Sink. The constructor gives a test its own data folder and resets the game's
 * statics before the scene is made. The cloud service runs its dependency check on another thread,
 * so tests that need its outcome wait for it with SpinUntil or through its Check task.
 */
using Brewzle.Game;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Ads;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. These tests read and
/// change statics (Sink, Push, isCloudInitialized) that a test running alongside would disturb.
/// </summary>
[Collection("Game")]
public sealed class AnalyticsTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Platform.GameDriver _d;

    public AnalyticsTests()
    {
        // Must come before the waits below it can mean anything: with a Push or an
        // isCloudInitialized left from an earlier test, SpinUntil would return at once, before
        // this test's check had finished.
        GameStatics.Reset();
        _d = TestScene.Driver(1, dataFolder: _dir.Path);
    }

    public void Dispose()
    {
        // The driver goes first because its engine has its data folder inside _dir.
        _d.Dispose();
        _dir.Dispose();
    }

    private static void ReportLevelStart(int level)
    {
        // The level goes out as a string to the cloud and progress services but as an int to the
        // social one; the tests read it back with GetString and GetInt32 accordingly.
        var n = level.ToString();
        InitCloudServices.CloudEvent("LevelStart", "LevelNumber", n);
        AnalyticsManager.LogProgress(ProgressEvent.Started, n);
        SocialAnalytics.SocialLevelEvent(SocialEvent.Start, level);
    }

    [Fact]
    public void Events_before_the_cloud_check_completes_reach_the_other_services_only()
    {
        var e = _d.Engine;
        // Holds the dependency check open, so that level 3 is certainly reported while the check
        // is pending. The check's own 10 s limit keeps a failing test from leaving its thread
        // blocked.
        var gate = new ManualResetEventSlim();
        e.CreateObject("analytics").AddComponent<AnalyticsManager>();
        e.CreateObject("social").AddComponent<SocialAnalytics>();
        e.CreateObject("cloud").AddComponent<InitCloudServices>(c => c.dependencyCheck = () => { gate.Wait(TimeSpan.FromSeconds(10)); return DependencyStatus.Available; });
        _d.Step(1);
        ReportLevelStart(3);
        gate.Set();
        // The check completes on its own thread some time after the gate opens. Without this wait
        // level 4 could be reported too early and be dropped as well.
        SpinUntil(() => InitCloudServices.isCloudInitialized);
        ReportLevelStart(4);

        // Level 3 was dropped, not queued: the sink holds level 4 alone even though the check has
        // since succeeded.
        var cloud = InitCloudServices.Sink!.ReadAll();
        Assert.Single(cloud);
        Assert.Equal("LevelStart", cloud[0].GetProperty("event").GetString());
        Assert.Equal("4", cloud[0].GetProperty("params").GetProperty("LevelNumber").GetString());

        var progress = AnalyticsManager.Sink!.ReadAll();
        Assert.Equal(new[] { "3", "4" }, progress.Select(p => p.GetProperty("params").GetProperty("progression02").GetString()));
        Assert.All(progress, p => Assert.Equal("start", p.GetProperty("params").GetProperty("status").GetString()));
        Assert.All(progress, p => Assert.Equal(e.App.Version, p.GetProperty("params").GetProperty("progression01").GetString()));

        // Filtered by name because this sink also receives events of the service's own, such as
        // app_activated.
        var social = SocialAnalytics.Sink!.ReadAll().Where(x => x.GetProperty("event").GetString() == "LevelStarted").ToList();
        Assert.Equal(new[] { 3, 4 }, social.Select(s => s.GetProperty("params").GetProperty("level").GetInt32()));
    }

    [Fact]
    public void Progress_none_sends_nothing_and_completion_adds_the_level_achieved_event()
    {
        var e = _d.Engine;
        e.CreateObject("analytics").AddComponent<AnalyticsManager>();
        e.CreateObject("social").AddComponent<SocialAnalytics>();
        _d.Step(1);
        AnalyticsManager.LogProgress(ProgressEvent.None, "7");
        Assert.Empty(AnalyticsManager.Sink!.ReadAll());
        SocialAnalytics.SocialLevelEvent(SocialEvent.Complete, 7);
        var events = SocialAnalytics.Sink!.ReadAll().Select(x => x.GetProperty("event").GetString()).ToList();
        // Completing a level writes two events after the activation one, so lines[1] and lines[2]
        // below are the completion and the achievement. The level is a JSON number in the first
        // and a string in the second.
        Assert.Equal(new[] { "app_activated", "LevelComplete", "level_achieved" }, events);
        var lines = SocialAnalytics.Sink.ReadAll();
        Assert.Equal(System.Text.Json.JsonValueKind.Number, lines[1].GetProperty("params").GetProperty("level").ValueKind);
        Assert.Equal("7", lines[2].GetProperty("params").GetProperty("achieved_level").GetString());
        Assert.StartsWith(Path.Combine(_dir.Path, "analytics"), SocialAnalytics.Sink.FilePath);
    }

    [Fact]
    public void Events_are_stamped_from_the_engines_wall_clock()
    {
        var e = _d.Engine;
        ((Platform.SteppedWallClock)e.WallClock).Set(new DateTimeOffset(2031, 5, 6, 7, 8, 9, TimeSpan.FromHours(2)));
        e.CreateObject("analytics").AddComponent<AnalyticsManager>();
        _d.Step(1);
        AnalyticsManager.LogProgress(ProgressEvent.Started, "2");
        var line = Assert.Single(AnalyticsManager.Sink!.ReadAll());
        // 07:08:09 at an offset of two hours is 05:08:09 in UTC, so the stamp is converted and not
        // written in local time.
        Assert.StartsWith("2031-05-06T05:08:09", line.GetProperty("time").GetString());
    }

    [Fact]
    public async Task A_failed_dependency_check_logs_its_status_and_drops_cloud_events()
    {
        var e = _d.Engine;
        var first = e.CreateObject("cloud").AddComponent<InitCloudServices>(c => c.simulatedStatus = DependencyStatus.UnavailableMissing);
        // Check is already set when AddComponent returns, which is why the status is supplied
        // through the callback and not assigned afterwards.
        await first.Check!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(e.Log.Contains("UnavailableMissing"));
        // The next scene's service does not check again: one error a run.
        int checks = 0;
        // Counted with Interlocked because a check runs off the test's thread. A null Check
        // together with a count of zero shows that none was started.
        var second = e.CreateObject("cloud 2").AddComponent<InitCloudServices>(c => c.dependencyCheck = () => { Interlocked.Increment(ref checks); return DependencyStatus.Available; });
        Assert.Null(second.Check);
        Assert.Equal(0, checks);
        Assert.Single(e.Log.Lines, l => l.Contains("cloud dependencies"));
        InitCloudServices.CloudEvent("LevelStart", "LevelNumber", "1");
        Assert.False(InitCloudServices.isCloudInitialized);
        Assert.Empty(InitCloudServices.Sink!.ReadAll());
        Assert.Null(InitCloudServices.Push);
    }

    [Fact]
    public void Push_handlers_log_the_sender_but_never_the_token()
    {
        var e = _d.Engine;
        e.CreateObject("cloud").AddComponent<InitCloudServices>();
        // Push appears once the check has succeeded; after the failed check in the test above it
        // stays null.
        SpinUntil(() => InitCloudServices.Push != null);
        InitCloudServices.Push!.DeliverToken("SECRET-TOKEN-123");
        InitCloudServices.Push.DeliverMessage("maker@example", "hello");
        Assert.DoesNotContain(e.Log.Lines, l => l.Contains("SECRET-TOKEN-123"));
        Assert.Contains("Received a registration token", e.Log.Lines);
        Assert.Contains("Received a new message from: maker@example", e.Log.Lines);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_a_run_and_written_again_as_soon_as_it_can_be()
    {
        var e = _d.Engine;
        var errors = new List<string>();
        e.Log.LineWritten += (level, line) => { if (level == Platform.LogLevel.Error) errors.Add(line); };
        var file = Path.Combine(_dir.Path, "analytics", "analytics.jsonl");
        // A directory standing at the file's path makes opening the file for writing fail, without
        // needing file permissions.
        Directory.CreateDirectory(file); // a folder of the file's name
        e.CreateObject("analytics").AddComponent<AnalyticsManager>();
        _d.Step(1);
        for (int i = 0; i < 3; i++) AnalyticsManager.LogProgress(ProgressEvent.Started, "3");
        // The next scene's service writes to the same file and knows of the failure.
        e.CreateObject("analytics 2").AddComponent<AnalyticsManager>();
        _d.Step(1);
        AnalyticsManager.LogProgress(ProgressEvent.Failed, "3");
        // Four failed writes through two components give one error, so the memory of the failure
        // outlives a single component.
        Assert.Single(errors);
        Assert.Contains(file, errors[0]);
        Assert.True(AnalyticsManager.Sink!.IsFailing);

        Directory.Delete(file);
        AnalyticsManager.LogProgress(ProgressEvent.Started, "4");
        Assert.False(AnalyticsManager.Sink.IsFailing);
        // Events lost while the file could not be written are not sent again: level 4 is the sole
        // entry.
        Assert.Equal(new[] { "4" }, AnalyticsManager.Sink.ReadAll().Select(p => p.GetProperty("params").GetProperty("progression02").GetString()));

        // Failing again later in the run stays quiet.
        File.Delete(file);
        Directory.CreateDirectory(file);
        AnalyticsManager.LogProgress(ProgressEvent.Completed, "4");
        Assert.True(AnalyticsManager.Sink.IsFailing);
        Assert.Single(errors);
    }

    private static void SpinUntil(Func<bool> condition)
    {
        // Blocks the test's thread and steps no frames, so it suits conditions that another thread
        // fulfils, not ones that need the engine to advance.
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)));
    }
}
