/*
 * Plays a level up to one of its popups, presses a button there and checks the saved prefs, the
 * scene and the screen that follow. Open brings the popup up and waits until it shows; each test
 * counts the scene loads itself, subscribing only once the driver is running, so the loads of its
 * own start-up are left out. The game is reached through statics such as Gameplay.instance, so the
 * "Game" collection matters: xUnit doesn't run test classes of one collection in parallel.
 */
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>What each way out of a level stores, and which scene and screen come next.</summary>
[Collection("Game")]
public class LevelExitTests
{
    /// <summary>
    /// The pause and skip popups are opened by their real buttons, the fail and success popups by
    /// switching their objects on. The 0.6 s wait is game time. A misspelt popup name matches no
    /// case and is caught by the last assertion.
    /// </summary>
    private static void Open(GameDriver d, string popup)
    {
        switch (popup)
        {
            case "FailPopUp": UiManager.instane!.failPopUp!.SetActive(true); break;
            case "SuccessPopUp":
                // Set before the popup is switched on, so the value is already there when the
                // popup comes up.
                Gameplay.instance!.colorDifference = 100;
                UiManager.instane!.successPopUp!.GameObject.SetActive(true);
                break;
            case "PausePopUp": Assert.True(d.PressButton("PauseButton")); break;
            case "LevelSkipPopUp": Assert.True(d.PressButton("SkipButton")); break;
        }
        d.StepSeconds(0.6f);
        Assert.True(d.Shown(popup));
    }

    /// <summary>
    /// After the button come the expected scene, LevelNumber, Data, Tutorial and screen. Home and
    /// Restart keep the level and store Data 1, while Next, Claim and Watch move one level on with
    /// Data 0. In the tutorial, Claim sets the Tutorial flag, but Next after a failure goes to
    /// level 2 and leaves it at 0.
    /// </summary>
    [Theory]
    // main scene, level 3
    [InlineData(1, "FailPopUp", "HomeButton", 1, 3, 1, 1, "menu")]
    [InlineData(1, "FailPopUp", "RestartButton", 1, 3, 1, 1, "level")]
    [InlineData(1, "FailPopUp", "NextButton", 1, 4, 0, 1, "menu")]
    [InlineData(1, "PausePopUp", "HomeButton", 1, 3, 1, 1, "menu")]
    [InlineData(1, "PausePopUp", "RestartButton", 1, 3, 1, 1, "level")]
    [InlineData(1, "SuccessPopUp", "ClaimButton", 1, 4, 0, 1, "menu")]
    [InlineData(1, "LevelSkipPopUp", "WatchButton", 1, 4, 0, 1, "menu")]
    // tutorial scene, level 1
    [InlineData(2, "FailPopUp", "HomeButton", 2, 1, 1, 0, "level")]
    [InlineData(2, "FailPopUp", "RestartButton", 2, 1, 1, 0, "level")]
    [InlineData(2, "FailPopUp", "NextButton", 1, 2, 0, 0, "menu")]
    [InlineData(2, "PausePopUp", "RestartButton", 2, 1, 1, 0, "level")]
    [InlineData(2, "SuccessPopUp", "ClaimButton", 1, 2, 0, 1, "menu")]
    public void Each_exit_stores_level_replay_flag_and_tutorial_flag_and_loads_its_scene(
        int scene, string popup, string button, int nextScene, int level, int data, int tutorial, string screen)
    {
        // The skip's reward is granted at once inside the authoring tool; no ads facade exists yet.
        using var d = scene == 2 ? RoadDriver.Tutorial() : RoadDriver.Level(3, editor: popup == "LevelSkipPopUp");
        Assert.Null(AdsManager.AdsM);
        int loads = 0;
        d.Engine.Scenes.SceneLoaded += _ => loads++;
        Open(d, popup);
        Assert.Equal(0, d.Prefs.GetInt("Data"));
        Assert.True(d.PressButton(button));
        // Waits for the load to finish as well as to be announced; the limit of 600 turns a load
        // that never comes into a failure instead of a hang.
        Assert.True(d.RunUntil(() => loads == 1 && d.Engine.Scenes.LoadsInFlight == 0, 600));
        d.Step();

        Assert.Equal(nextScene, d.Scene());
        Assert.Equal(level, d.Prefs.GetInt("LevelNumber", 1));
        Assert.Equal(data, d.Prefs.GetInt("Data"));
        Assert.Equal(tutorial, d.Prefs.GetInt("Tutorial"));
        Assert.Equal(0, d.Prefs.GetInt("Restart")); // the restart flag is spent by the scene it opened
        Assert.Equal(screen == "level", d.Shown("GamePlay"));
        Assert.Equal(screen == "menu", d.Shown("MenuPanel"));
        Assert.Equal(1f, d.Engine.Time.TimeScale);
    }

    [Fact]
    public void Resume_closes_the_pause_popup_after_its_animation_and_the_level_goes_on()
    {
        using var d = RoadDriver.Level(3);
        Open(d, "PausePopUp");
        int loads = 0;
        d.Engine.Scenes.SceneLoaded += _ => loads++;
        Assert.True(d.PressButton("ResumeButton"));
        // Brackets the closing animation: the popup is still up at 0.9 s and gone at 1.1 s.
        d.StepSeconds(0.9f);
        Assert.True(d.Shown("PausePopUp"));
        d.StepSeconds(0.2f);
        Assert.False(d.Shown("PausePopUp"));
        Assert.Equal(0, loads);
        Assert.True(Gameplay.instance!.canDo);
    }

    [Fact]
    public void Without_the_ads_facade_the_skip_button_outside_the_authoring_tool_does_nothing()
    {
        using var d = RoadDriver.Level(3);
        int loads = 0;
        d.Engine.Scenes.SceneLoaded += _ => loads++;
        Open(d, "LevelSkipPopUp");
        Assert.True(d.PressButton("WatchButton"));
        d.StepSeconds(1f);
        Assert.Equal(0, loads);
        Assert.Equal(3, d.Prefs.GetInt("LevelNumber"));
        // The press leaves the popup open and the level unchanged, so the player can still back
        // out with the close button.
        Assert.True(d.Shown("LevelSkipPopUp"));
        Assert.True(d.PressButton("CloseButton"));
        d.StepSeconds(1.1f);
        Assert.False(d.Shown("LevelSkipPopUp"));
    }
}
