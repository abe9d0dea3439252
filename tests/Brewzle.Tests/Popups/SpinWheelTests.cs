/*
 * Plays the prize wheel from the menu and compares what it shows with what it pays. A typical run
 * is Open, Aim, SpinToStop, then waiting for CanClose and a little longer, because coins are still
 * landing when closing becomes possible. Aim works because a spin comes to rest on the sector it
 * started from, so a test picks its prize by turning the still wheel beforehand. The clock is
 * stepped by hand, so the day-long wait between spins costs no real time. The last tests leave the
 * menu out and check the choice of sector on a few hand-placed markers.
 */
using System.Numerics;
using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;
using static Brewzle.Tests.Progression.SpinTimerFixture;

namespace Brewzle.Tests.Popups;

/// <summary>The prize wheel's screen: the multiplier, the sector under the pointer, paying, and closing.</summary>
[Collection("Game")]
public class SpinWheelTests
{
    /// <summary>
    /// Looked up afresh at each use through the UiManager of the running game, so it may be used
    /// only after a test has created its menu.
    /// </summary>
    private static SpinWheelScreen Screen => UiManager.instane!.spinWheelScreen!;
    private static SpinWheel Wheel => Screen.spinWheel!;

    /// <summary>Opens the wheel from the menu and waits for the screen's fade.</summary>
    private static void Open(GameDriver d)
    {
        // The wheel must be ready before this is called; a test that spins repeatedly has to let a
        // day pass first.
        Assert.True(d.WheelReady());
        Assert.True(d.PressButton("WheelButton"));
        Assert.True(d.Shown("SpinWheelScreen"));
        d.StepSeconds(1f);
    }

    /// <summary>Turns the still wheel so that <paramref name="sector"/> (clockwise from the top) stands under the pointer and will stay there.</summary>
    private static void Aim(int sector)
    {
        Wheel.rotSpeed = 0f;
        // Eight sectors of 45 degrees each. A positive angle turns the wheel counter-clockwise,
        // which brings up a sector lying clockwise from the top: sector 2 lies 90 degrees
        // clockwise and needs a turn of 90.
        Wheel.Transform.LocalEulerAngles = new Vector3(0, 0, sector * 45f);
    }

    /// <summary>Spins and steps until the wheel has stopped.</summary>
    private static void SpinToStop(GameDriver d)
    {
        Assert.True(d.PressButton("SpinButton"));
        // RewardHolder appearing is the sign of a stopped wheel, for blanks as well as prizes.
        Assert.True(d.RunUntil(() => d.Shown("RewardHolder"), 400), "the wheel did not stop");
    }

    /// <summary>
    /// A missing entry counts as no coins, as in a menu started without a set balance.
    /// </summary>
    private static int Coins(GameDriver d) => d.Prefs.GetInt("TotalCoin", 0);
    /// <summary>
    /// Finds the label by its object name. Callers ask only for sectors that carry a prize.
    /// </summary>
    private static string Label(GameDriver d, int sector) => d.Engine.Find("Label" + sector)!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_multiplier_over_ten_spins_runs_1_to_7_then_1_1_2_and_each_pays_its_label()
    {
        var clock = new SteppedWallClock(T0);
        using var d = Menu(clock);
        // The multiplier for each value of the stored day count from 1 to 10: counts 1 to 7 give
        // themselves, 8 and 9 give 1, and 10 gives 2.
        int[] expected = { 1, 2, 3, 4, 5, 6, 7, 1, 1, 2 };
        int sector = 0;
        for (int spin = 0; spin < expected.Length; spin++)
        {
            Open(d);
            Assert.Equal(expected[spin], Screen.rewardMuliplier);
            Assert.Equal($"Prizes x{expected[spin]}", d.Engine.Find("MultiplierText")!.GetComponent<Text>()!.Value);
            for (int s = 0; s < SpinWheelScreenBuilder.SectorPrizes.Length; s++)
                if (SpinWheelScreenBuilder.SectorPrizes[s] is int prize)
                    Assert.Equal((prize * expected[spin]).ToString(), Label(d, s));
            Aim(sector = (sector + 1) % 3); // a prize each time: sectors 1, 2, 0, ...
            // Read before the spin, so the payment is compared with the figure the player saw and
            // not with a sum worked out again here.
            string label = Label(d, sector);
            int before = Coins(d);
            SpinToStop(d);
            // The count has already moved on when the wheel stops, before the prize is paid: after
            // the first spin (index 0) it is 2.
            Assert.Equal(spin + 2, d.Prefs.GetInt("DayNubmer", -1));
            Assert.True(d.RunUntil(() => Screen.CanClose, 200));
            d.StepSeconds(0.6f); // the last coins land
            Assert.Equal(int.Parse(label), Coins(d) - before);
            Assert.True(d.PressButton("WheelCloseButton"));
            Assert.False(d.Shown("SpinWheelScreen"));
            // A day away makes the wheel ready again.
            d.Leave();
            // The time has to pass between leaving and coming back, so that the return sees a full
            // day gone.
            clock.Advance(TimeSpan.FromDays(1));
            d.ComeBack();
            Assert.True(d.RunUntil(() => d.WheelReady(), 130));
        }
    }

    [Theory]
    // sector clockwise from the top, its reward number (-1: a blank), its base prize
    [InlineData(0, 0, 50)]
    [InlineData(1, 1, 10)]
    [InlineData(2, 2, 20)]
    [InlineData(3, -1, 0)]
    [InlineData(4, 3, 30)]
    [InlineData(5, 4, 15)]
    [InlineData(6, 5, 25)]
    [InlineData(7, -1, 0)]
    public void The_sector_under_the_pointer_pays_exactly_its_label_or_on_a_blank_shakes_and_buzzes(int sector, int number, int prize)
    {
        // A count of 3 gives a multiplier of 3, so paying the base prize by mistake would be
        // noticed: sector 0 must pay 50 * 3 = 150.
        using var d = Menu(new SteppedWallClock(T0), p => p.SetInt("DayNubmer", 3));
        Open(d);
        Aim(sector);
        var label = prize > 0 ? Label(d, sector) : null;
        int before = Coins(d);
        var holder = Screen.wheelHolder!.Transform;
        // Remembered before the spin, to show later that the shake ends exactly where it began.
        var rest = holder.LocalPosition;
        SpinToStop(d);
        // The reward number is not the sector number: the blank at sector 3 shifts the rest, so
        // sector 4 gives reward 3.
        Assert.Equal(number, Screen.LastReward);
        if (number < 0)
        {
            // A blank has nothing to pay, so the screen may be closed as soon as the wheel stops.
            Assert.True(Screen.CanClose);
            Assert.Contains("Buzzer", d.Clips());
            Assert.True(d.Shown("BlankMessage"));
            d.StepSeconds(0.3f);
            Assert.NotEqual(rest, holder.LocalPosition); // shaking
            d.StepSeconds(1f);
            Assert.Equal(rest, holder.LocalPosition);
            Assert.Equal(before, Coins(d));
            return;
        }
        Assert.Equal(prize * 3, Screen.gainRewardValue);
        Assert.Equal(label, Screen.txtRewardValue!.Value);
        // The picture must be taken by reward number; taking it by sector would go wrong from
        // sector 4 on.
        Assert.Same(Screen.reward[number].imgSprite!.Sprite, Screen.imgReward!.Sprite);
        Assert.DoesNotContain("Buzzer", d.Clips());
        Assert.True(d.RunUntil(() => Screen.CanClose, 200));
        d.StepSeconds(0.6f);
        Assert.Equal(prize * 3, Coins(d) - before);
    }

    [Fact]
    public void Closing_is_refused_while_the_wheel_turns_and_while_its_prize_is_paid()
    {
        using var d = Menu(new SteppedWallClock(T0));
        Open(d);
        Aim(1);
        Assert.True(d.PressButton("SpinButton"));
        d.StepSeconds(2f);
        Assert.True(Wheel.IsTurning);
        // The press reaches the button, hence True, but the screen has to stay.
        Assert.True(d.PressButton("WheelCloseButton"));
        d.PressKey(Key.Escape);
        Assert.True(d.Shown("SpinWheelScreen"));
        // Stopped on a prize: refused until the coin flight has sent its last coin.
        Assert.True(d.RunUntil(() => d.Shown("RewardHolder"), 300));
        Assert.False(Wheel.IsTurning);
        d.StepSeconds(0.8f);
        // The wheel is at rest and the prize is still on its way, so standing still alone must not
        // allow closing.
        Assert.False(Screen.CanClose);
        d.PressKey(Key.Escape);
        Assert.True(d.PressButton("WheelCloseButton"));
        Assert.True(d.Shown("SpinWheelScreen"));
        Assert.True(d.RunUntil(() => Screen.CanClose, 200));
        d.PressKey(Key.Escape);
        Assert.False(d.Shown("SpinWheelScreen"));
        d.StepSeconds(0.6f); // the last coins land after the screen has gone
        // Sector 1 has a base prize of 10 and the first spin multiplies by 1. The whole prize
        // arrives although the screen was closed before the last coins landed.
        Assert.Equal(10, Coins(d));
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("keys")]
    [InlineData("calls")]
    public void A_second_press_while_the_spin_button_shrinks_starts_no_second_spin(string how)
    {
        using var d = Menu(new SteppedWallClock(T0));
        Open(d);
        Aim(2);
        switch (how)
        {
            case "pointer":
                Assert.True(d.PressButton("SpinButton"));
                d.StepSeconds(0.1f);
                // The shrinking button can still be hit by the pointer, so it is the second spin
                // that has to be refused.
                Assert.True(d.PressButton("SpinButton"));
                break;
            case "keys":
                d.PressKey(Key.Enter);
                d.PressKey(Key.Space);
                d.PressKey(Key.Enter);
                break;
            default:
                var spin = d.Engine.Find("SpinButton")!.GetComponent<Button>()!;
                // Calling the click handlers directly goes round pointer and key handling, so the
                // handler itself must ignore the second call.
                spin.OnClick.Invoke();
                spin.OnClick.Invoke();
                break;
        }
        Assert.False(Screen.spinButton!.Interactable);
        // One spin takes the count from 1 to 2; a second would have made it 3.
        Assert.Equal(2, d.Prefs.GetInt("DayNubmer", -1));
        Assert.True(d.RunUntil(() => d.Shown("RewardHolder"), 400));
        Assert.True(d.RunUntil(() => Screen.CanClose, 200));
        d.StepSeconds(2f);
        // Sector 2 pays 20 once; paying twice would give 40.
        Assert.Equal(20, Coins(d));
        Assert.Single(d.Log.Lines, l => l.StartsWith("Spin wheel: stopped"));
        // The next opening gives the button back.
        Assert.True(d.PressButton("WheelCloseButton"));
        // Activated directly, because the wheel has just been spun and the menu's button is not
        // the way in during the wait.
        Screen.GameObject.SetActive(true);
        d.Step();
        Assert.True(Screen.spinButton.Interactable);
        Assert.Equal(Vector3.One, Screen.spinButton.Transform.LocalScale);
    }

    [Fact]
    public void The_W_key_opens_a_ready_wheel_and_Esc_closes_it_and_while_the_wait_runs_W_does_nothing()
    {
        using var d = Menu(new SteppedWallClock(T0));
        d.PressKey(Key.W);
        Assert.True(d.Shown("SpinWheelScreen"));
        d.PressKey(Key.Escape);
        Assert.False(d.Shown("SpinWheelScreen"));
        // Starts the wait by hand, without a spin, and the steps after it let the menu take notice
        // before the key is tried.
        Away.StartAwaySystem();
        d.Step(2);
        d.PressKey(Key.W);
        Assert.False(d.Shown("SpinWheelScreen"));
    }

    [Fact]
    public void The_pegs_tick_against_the_pointer_while_the_wheel_turns_and_not_after()
    {
        using var d = Menu(new SteppedWallClock(T0));
        Open(d);
        // Counts the ticks played since the start of the game, so the test works with differences.
        int Ticks() => d.Clips().Count(c => c == "WheelTick");
        int before = Ticks();
        Assert.True(d.PressButton("SpinButton"));
        Assert.True(d.RunUntil(() => d.Shown("RewardHolder"), 400));
        int during = Ticks() - before;
        Assert.InRange(during, 10, 60); // about five turns past eight pegs; the fastest passes may slip between steps
        d.StepSeconds(2f);
        // Two seconds after the stop the count is unchanged.
        Assert.Equal(during, Ticks() - before);
    }

    // ---- the sector under the pointer, on a small fixture ------------------------------------------------------

    /// <summary>A screen with markers at the given places and names, and the pointer's tip at (0, 100).</summary>
    private static SpinWheelScreen Fixture(Engine e, params (string name, float x, float y)[] markers)
    {
        var screenGo = e.CreateObject("Screen");
        screenGo.SetActive(false);
        var screen = screenGo.AddComponent<SpinWheelScreen>();
        // Three slots, so markers 0 to 2 have a reward and 7 lies outside the range.
        screen.reward = new Reward[3];
        var holder = e.CreateObject("ColiderHolder", screenGo.Transform);
        foreach (var (name, x, y) in markers)
            e.CreateObject(name, holder.Transform).Transform.LocalPosition = new Vector3(x, y, 0);
        var pointer = e.CreateObject("Pointer", screenGo.Transform);
        pointer.Transform.LocalPosition = new Vector3(0, 150, 0);
        // The tip lies 50 below the pointer's origin at 150, which gives the height of 100 that
        // marker distances are measured from.
        e.CreateObject("Tip", pointer.Transform).Transform.LocalPosition = new Vector3(0, -50, 0);
        // A second child of the pointer, so the tip has to be told apart from its sibling.
        e.CreateObject("Head", pointer.Transform);
        screen.coliderHolder = holder;
        screen.pointer = pointer;
        return screen;
    }

    /// <summary>
    /// Each row holds the markers, the expected reward number and a piece of the expected log text,
    /// or null for none. In the first row marker 1 is 10 from the tip and marker 2 about 71. In the
    /// tie rows both candidates are 50 away (30 across, 40 down), and swapping their order swaps
    /// the winner.
    /// </summary>
    public static TheoryData<(string, float, float)[], int, string?> Markers => new()
    {
        { new[] { ("0", 0f, -100f), ("1", 0f, 90f), ("2", 50f, 50f) }, 1, null },                  // the nearest
        { new[] { ("2", -30f, 60f), ("1", 30f, 60f), ("0", 0f, -100f) }, 2, null },                // a tie: the earlier
        { new[] { ("1", 30f, 60f), ("2", -30f, 60f) }, 1, null },
        { new[] { ("-1", 0f, 100f), ("0", 0f, -100f) }, -1, null },                                 // a blank sector
        { new[] { ("prize", 0f, 100f), ("0", 0f, -100f) }, -1, "'prize' is not a reward number" },   // a name that is no number
        { new[] { ("7", 0f, 100f), ("0", 0f, -100f) }, -1, "the marker 7 has no reward" },          // no such reward
        { Array.Empty<(string, float, float)>(), -1, "no markers" },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void The_marker_nearest_the_pointer_s_tip_decides_the_sector_and_a_bad_one_is_a_logged_blank((string, float, float)[] markers, int expected, string? logged)
    {
        using var d = new GameDriver(new TestGame());
        var screen = Fixture(d.Engine, markers);
        Assert.Equal(expected, screen.RewardNumber());
        // A blank sector and a bad marker both give -1, so the log is what tells them apart: a
        // proper blank must leave no message from the screen.
        if (logged != null) Assert.True(d.Log.Contains(logged));
        else Assert.DoesNotContain(d.Log.Lines, l => l.Contains("SpinWheelScreen"));
    }
}
