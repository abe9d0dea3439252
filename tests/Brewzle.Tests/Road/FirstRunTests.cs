using Brewzle.Game;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>From the splash to the tutorial and on to the main scene, as a new and as a returning player.</summary>
[Collection("Game")]
public class FirstRunTests
{
    [Fact]
    public void A_new_player_is_held_by_the_consent_popup_then_guided_through_the_tutorial_into_the_main_scene()
    {
        using var d = RoadDriver.Start();
        d.Step();
        Assert.Equal(0, d.Scene());
        Assert.True(d.Shown("ConsentPopUp"));
        Assert.Null(d.Engine.Find("NimoKitManager")); // the kit stays off until consent
        d.StepSeconds(0.95f);
        Assert.False(d.Shown("AcceptButton"));
        d.StepSeconds(0.1f);
        Assert.True(d.Shown("AcceptButton"));

        // Without acceptance the splash never moves on.
        d.StepSeconds(6f);
        Assert.Equal(0, d.Scene());
        Assert.Equal(0, d.Engine.Scenes.LoadsInFlight);

        Assert.True(d.PressButton("AcceptButton"));
        float accepted = d.Now();
        Assert.Equal(1, d.Prefs.GetInt("ConsentPopUp"));
        Assert.False(d.Shown("ConsentPopUp"));
        Assert.True(d.Shown("NimoKitManager"));
        Assert.True(d.RunUntil(() => d.Scene() != 0, 200));
        Assert.InRange(d.Now() - accepted, 1.98f, 2.05f); // the splash waits 2 s
        Assert.Equal(2, d.Scene());

        // The tutorial: pour as guided, test, drop the wanted creature.
        d.PourAsGuided();
        Assert.True(d.TestPotion());
        Assert.True(d.DropRequired());
        float landed = d.Now();
        Assert.True(d.RunUntil(() => d.Shown("SuccessPopUp"), 900));
        Assert.InRange(d.Now() - landed, 9.98f, 10.08f); // 2 + 4 + 2 + 2 s, each wait ending on a frame
        d.Step();
        var popup = d.Get<SuccessPopUp>();
        int reward = popup.rewardValue;
        Assert.InRange(reward, 60, 100);
        d.StepSeconds(0.6f);
        Assert.True(d.PressButton("ClaimButton"));
        Assert.True(d.RunUntilScene(1, 600));

        Assert.Equal(2, d.Prefs.GetInt("LevelNumber"));
        Assert.Equal(1, d.Prefs.GetInt("Tutorial"));
        Assert.Equal(0, d.Prefs.GetInt("Data"));
        Assert.Equal(reward, d.Prefs.GetInt("TotalCoin"));
        d.Step();
        Assert.True(d.Shown("MenuPanel"));
        Assert.True(d.Shown("MenuGuide")); // the first visit of the menu after the tutorial
        Assert.False(d.Shown("GamePlay"));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 2)] // only 1 counts as done
    public void A_returning_player_passes_consent_at_once_and_the_splash_picks_the_scene_by_the_tutorial_flag(int tutorialFlag, int expected)
    {
        using var d = RoadDriver.Start(prefs: p => { p.SetInt("ConsentPopUp", 1); p.SetInt("Tutorial", tutorialFlag); });
        // The popup closed itself in the frame it was shown, and the kit started.
        Assert.False(d.Shown("ConsentPopUp"));
        Assert.True(d.Shown("NimoKitManager"));
        d.StepSeconds(1.95f);
        Assert.Equal(0, d.Scene());
        Assert.True(d.RunUntil(() => d.Scene() != 0, 10));
        Assert.Equal(expected, d.Scene());
        Assert.Equal(tutorialFlag, d.Prefs.GetInt("Tutorial"));
    }
}
