using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Road;

namespace Brewzle.Tests.Progression;

/// <summary>The main scene's menu on a wall clock the test moves, and the spin timer as the menu shows it.</summary>
internal static class SpinTimerFixture
{
    /// <summary>The instant the tests' wall clock starts at, an hour east of UTC.</summary>
    public static readonly DateTimeOffset T0 = new(2025, 3, 10, 9, 0, 0, TimeSpan.FromHours(1));

    /// <summary>The menu of a veteran player, the first tick of the timer done.</summary>
    public static GameDriver Menu(SteppedWallClock clock, Action<IPrefs>? prefs = null, int seed = 7, string? dataFolder = null, int scene = 1)
    {
        var d = new GameDriver(new BrewzleGame(), new HostOptions
        {
            Seed = seed,
            FirstScene = scene,
            DataFolder = dataFolder,
            WallClock = clock,
            BeforeFirstScene = e => { RoadDriver.Veteran(e.Prefs, 3); prefs?.Invoke(e.Prefs); },
        });
        d.Step(2);
        return d;
    }

    /// <summary>Stores a running wait of <paramref name="seconds"/> left at the leaving time <paramref name="left"/>.</summary>
    public static Action<IPrefs> Waiting(int seconds, DateTimeOffset left) => p =>
    {
        p.SetInt("timeInSec ", seconds);
        p.SetString("LeavingTime ", AwayTimeSystem.Stamp(left));
    };

    public static string TimerText(this GameDriver d) => d.Engine.Find("TimerText")!.GetComponent<Text>()!.Value;
    public static int StoredSeconds(this GameDriver d) => d.Prefs.GetInt("timeInSec ", -99);
    public static bool WheelReady(this GameDriver d) => d.Engine.Find("WheelButton")!.GetComponent<Button>()!.Interactable;
    public static AwayTimeSystem Away => AwayTimeSystem.instance!;

    /// <summary>Steps to the next tick of the timer (at most two seconds).</summary>
    public static void NextTick(this GameDriver d)
    {
        bool ticked = false;
        void Seen() => ticked = true;
        AwayTimeSystem.OnUpdateTime += Seen;
        try { Assert.True(d.RunUntil(() => ticked, 130), "no tick within two seconds"); }
        finally { AwayTimeSystem.OnUpdateTime -= Seen; }
    }

    /// <summary>The app leaves the foreground as a phone does: it loses focus and pauses.</summary>
    public static void Leave(this GameDriver d)
    {
        d.Engine.Input.ReportFocus(false);
        d.Engine.Input.ReportPause(true);
        d.Step();
    }

    public static void ComeBack(this GameDriver d)
    {
        d.Engine.Input.ReportPause(false);
        d.Engine.Input.ReportFocus(true);
        d.Step();
    }
}
