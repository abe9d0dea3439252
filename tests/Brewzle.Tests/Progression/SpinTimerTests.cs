using System.Text.RegularExpressions;
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;
using static Brewzle.Tests.Progression.SpinTimerFixture;

namespace Brewzle.Tests.Progression;

/// <summary>The menu's spin timer and the away time, on the injected wall clock.</summary>
[Collection("Game")]
public class SpinTimerTests
{
    [Fact]
    public void A_fresh_install_shows_Ready_after_the_first_tick_and_stores_0()
    {
        var clock = new SteppedWallClock(T0);
        using var d = new GameDriver(new BrewzleGame(), new HostOptions { FirstScene = 1, WallClock = clock, BeforeFirstScene = e => RoadDriver.Veteran(e.Prefs, 3) });
        d.Step(); // the timer starts: no tick yet, the button takes no presses
        Assert.False(d.WheelReady());
        Assert.Equal(-99, d.StoredSeconds());
        d.Step();
        Assert.Equal("Ready", d.TimerText());
        Assert.True(d.WheelReady());
        Assert.True(d.Shown("TimerAlert"));
        Assert.Equal(0, d.StoredSeconds());
        Assert.Equal(-99, d.Prefs.GetInt("timeInSec", -99)); // the key has its trailing space
        // Ready stays: no more ticks, the stored seconds stay 0.
        d.StepSeconds(3f);
        Assert.False(Away.IsTicking);
        Assert.Equal(0, d.StoredSeconds());
    }

    [Fact]
    public void A_spin_stores_the_counter_and_the_full_wait_and_the_first_tick_shows_23_59_59()
    {
        var clock = new SteppedWallClock(T0);
        using var d = Menu(clock);
        Assert.True(d.PressButton("WheelButton"));
        d.StepSeconds(1f);
        Assert.True(d.PressButton("SpinButton"));
        Assert.Equal(2, d.Prefs.GetInt("DayNubmer", -1));
        d.Step(); // the first tick of the new wait
        Assert.Equal(86400, d.Prefs.GetInt("SpinAvailTime", -1));
        Assert.Equal("23 : 59 : 59", d.TimerText());
        Assert.Equal(86399, d.StoredSeconds());
        Assert.False(d.WheelReady());
        Assert.False(d.Shown("TimerAlert"));
        d.NextTick();
        Assert.Equal("23 : 59 : 58", d.TimerText());
    }

    [Theory]
    // seconds left, seconds away (negative: the clock was set back), seconds left after the next tick; a clock set
    // back by an hour is back by a frame's moment less when it is read, so a whole 3599 s is taken off
    [InlineData(600, 400, 199, false)]
    [InlineData(600, 700, 0, false)]
    [InlineData(7200, -3600, 3600, false)]
    [InlineData(600, 400, 199, true)]
    [InlineData(600, 700, 0, true)]
    [InlineData(7200, -3600, 3600, true)]
    public void Time_away_is_taken_off_the_wait_and_a_clock_set_back_counts_as_time_passed(int left, int away, int after, bool restart)
    {
        var clock = new SteppedWallClock(T0);
        GameDriver d;
        if (restart)
        {
            // The app quit with the seconds left and starts again after the time away.
            d = Menu(clock, Waiting(left, T0 - TimeSpan.FromSeconds(away)));
        }
        else
        {
            d = Menu(clock, Waiting(left + 1, T0));
            Assert.Equal(left, d.StoredSeconds());
            d.Leave();
            clock.Advance(away); // no frames: nothing ticks in the background
            d.ComeBack();
            d.NextTick();
        }
        using (d)
        {
            Assert.Equal(after, d.StoredSeconds());
            Assert.Equal(after == 0 ? "Ready" : $"{after / 3600:00} : {after % 3600 / 60:00} : {after % 60:00}", d.TimerText());
            Assert.Equal(after == 0, d.WheelReady());
            Assert.True(d.Log.Contains($"{(away < 0 ? -away - 1 : away)} s away"));
        }
    }

    [Fact]
    public void Ten_levels_played_while_the_wait_runs_take_off_only_the_time_that_passed()
    {
        // The app was away 100 s before this run: that is taken off once, when the run takes the wait up.
        var clock = new SteppedWallClock(T0);
        using var d = Menu(clock, Waiting(5000, T0 - TimeSpan.FromSeconds(100)));
        Assert.Equal(4899, d.StoredSeconds());
        float start = d.Now();
        for (int level = 0; level < 10; level++)
        {
            Assert.True(d.PressButton("PlayButton"));
            d.StepSeconds(20f);
            LoadingScreen.Request(d.Engine, 1); // the level is left for the menu, as its end does
            Assert.True(d.RunUntilScene(1));
            d.Step();
            // The new menu shows the live seconds at once.
            int live = Away.timeInSec;
            Assert.Equal($"{live / 3600:00} : {live % 3600 / 60:00} : {live % 60:00}", d.TimerText());
        }
        int passed = (int)MathF.Round(d.Now() - start);
        Assert.InRange(d.StoredSeconds(), 4899 - passed - 1, 4899 - passed + 1);
        Assert.Single(d.Log.Lines, l => l.Contains("s away taken off"));
    }

    [Theory]
    [InlineData(true, true)]   // minimised: the window loses focus and pauses
    [InlineData(true, false)]  // another window is in front
    public void A_window_that_keeps_ticking_while_away_does_not_take_the_time_off_twice(bool focus, bool pause)
    {
        var clock = new SteppedWallClock(T0);
        using var d = Menu(clock, Waiting(1001, T0));
        Assert.Equal(1000, d.StoredSeconds());
        if (focus) d.Engine.Input.ReportFocus(false);
        if (pause) d.Engine.Input.ReportPause(true);
        d.Step();
        d.StepSeconds(300f); // the desktop keeps running: the ticks go on and the clock with them
        if (pause) d.Engine.Input.ReportPause(false);
        if (focus) d.Engine.Input.ReportFocus(true);
        d.Step();
        Assert.InRange(Away.timeInSec, 699, 701);
        d.NextTick();
        Assert.InRange(d.StoredSeconds(), 698, 700);
    }

    [Fact]
    public void Every_spin_starts_one_chain_of_ticks_so_the_wait_runs_at_one_second_a_second()
    {
        var clock = new SteppedWallClock(T0);
        using var d = Menu(clock);
        Away.StartAwaySystem();
        Away.StartAwaySystem();
        d.StepSeconds(10f);
        Assert.InRange(d.StoredSeconds(), 86400 - 11, 86400 - 10);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2025-03-10T08:00:00+01:00")] // not the round-trip form the game writes
    [InlineData("2025-13-45T99:00:00.0000000+01:00")]
    public void An_unreadable_leaving_time_is_logged_and_takes_nothing_off(string stored)
    {
        var clock = new SteppedWallClock(T0);
        using var d = Menu(clock, p => { p.SetInt("timeInSec ", 600); p.SetString("LeavingTime ", stored); });
        Assert.Equal(599, d.StoredSeconds());
        Assert.True(d.Log.Contains("the stored leaving time is not a date and time"));
        Assert.False(d.Log.Contains("Exception"));
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    [InlineData("focus")]
    public void Leaving_stores_the_local_time_in_the_round_trip_form_with_its_offset(string how)
    {
        var clock = new SteppedWallClock(T0);
        using var d = Menu(clock, Waiting(600, T0));
        clock.Set(new DateTimeOffset(2025, 7, 1, 22, 30, 15, 250, TimeSpan.FromHours(-4)));
        switch (how)
        {
            case "quit": d.Host.Quit(); break;
            case "pause": d.Engine.Input.ReportPause(true); d.Engine.Loop.RunFrame(0f); break;
            default: d.Engine.Input.ReportFocus(false); d.Engine.Loop.RunFrame(0f); break;
        }
        var text = d.Prefs.GetString("LeavingTime ", "");
        Assert.Equal("2025-07-01T22:30:15.2500000-04:00", text);
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}[+-]\d\d:\d\d$"), text);
    }

    [Fact]
    public void A_window_that_opens_without_focus_keeps_the_stored_leaving_time_until_the_wait_is_taken_up()
    {
        var clock = new SteppedWallClock(T0);
        var left = T0 - TimeSpan.FromSeconds(500);
        using var d = new GameDriver(new BrewzleGame(), new HostOptions
        {
            FirstScene = 1,
            WallClock = clock,
            BeforeFirstScene = e => { RoadDriver.Veteran(e.Prefs, 3); Waiting(900, left)(e.Prefs); },
        });
        d.Engine.Input.ReportFocus(false); // the first frame hears of it before the menu's timer starts
        d.Step();
        Assert.Equal(AwayTimeSystem.Stamp(left), d.Prefs.GetString("LeavingTime ", ""));
        d.Engine.Input.ReportFocus(true);
        d.Step();
        Assert.Equal(399, d.StoredSeconds());
    }

    [Fact]
    public void The_wait_survives_a_restart_with_the_stored_settings_on_disk()
    {
        using var dir = new TempDir();
        var clock = new SteppedWallClock(T0);
        using (var d = Menu(clock, dataFolder: dir.Path))
        {
            Assert.True(d.PressButton("WheelButton"));
            d.StepSeconds(1f);
            Assert.True(d.PressButton("SpinButton"));
            d.StepSeconds(10f);
            d.Host.Quit();
        }
        int stored;
        using (var prefs = new SqlitePrefs(dir.Path, new Log())) stored = prefs.GetInt("timeInSec ", -1);
        Assert.InRange(stored, 86400 - 12, 86400 - 11);
        clock.Advance(TimeSpan.FromHours(2));
        using (var d = Menu(clock, dataFolder: dir.Path))
            Assert.Equal(stored - 7200 - 1, d.StoredSeconds());
    }
}
