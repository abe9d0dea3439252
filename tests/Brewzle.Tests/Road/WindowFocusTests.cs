using Brewzle.Game;
using Brewzle.Game.Scenes;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>The player looks away (the window loses its focus or is minimised): the level pauses, the sound goes quiet.</summary>
[Collection("Game")]
public class WindowFocusTests
{
    private static int MusicVoice(GameDriver d) => d.Engine.Audio.Recording!.Plays(ClipNames.MusicBed).Single().Voice;
    private static float? MusicVolume(GameDriver d) => d.Engine.Audio.Recording!.VolumeOf(MusicVoice(d));

    private static void LookAway(GameDriver d, bool minimise)
    {
        if (minimise) d.Engine.Input.ReportPause(true);
        else d.Engine.Input.ReportFocus(false);
        d.Step();
    }

    private static void ComeBack(GameDriver d, bool minimise)
    {
        if (minimise) d.Engine.Input.ReportPause(false);
        else d.Engine.Input.ReportFocus(true);
        d.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_in_play_pauses_when_the_window_is_out_of_sight_and_its_sound_is_quiet_until_the_window_is_back(bool minimise)
    {
        using var d = RoadDriver.Level(3);
        d.StepSeconds(0.5f);
        Assert.Equal(1f, MusicVolume(d));
        Assert.False(d.Shown("PausePopUp"));

        int clicks = d.Clips().Count(c => c == "Click");
        LookAway(d, minimise);
        Assert.True(d.Shown("PausePopUp"));
        Assert.Equal(clicks, d.Clips().Count(c => c == "Click")); // opened without a click of its own
        Assert.True(d.Engine.Audio.Quiet);
        Assert.Equal(0f, MusicVolume(d));
        AudioManager.AM!.PlayClip(ClipType.Click);
        Assert.Equal(0f, d.Engine.Audio.Recording!.Plays("Click")[^1].Volume);
        Assert.Equal(1f, d.Engine.Audio.GlobalVolume); // the sound setting is the player's, untouched
        // the replay flag is written on a loss of focus, as before
        Assert.Equal(minimise ? 0 : 1, d.Prefs.GetInt(Constant.Data));

        d.StepSeconds(2f);
        ComeBack(d, minimise);
        Assert.False(d.Engine.Audio.Quiet);
        Assert.Equal(1f, MusicVolume(d));
        // the player finds the level paused and resumes it
        Assert.True(d.Shown("PausePopUp"));
        Assert.True(d.PressButton("ResumeButton"));
        d.StepSeconds(1.05f);
        Assert.False(d.Shown("PausePopUp"));
        Assert.True(Gameplay.instance!.canDo);
    }

    [Fact]
    public void The_sound_comes_back_only_when_the_window_is_both_focused_and_restored_and_keeps_the_sound_setting()
    {
        using var d = RoadDriver.Level(3);
        d.StepSeconds(0.5f);
        // the player has switched the sound off, as the settings do: stored, and the volume at 0
        d.Prefs.SetInt("SoundVolume", 0);
        d.Engine.Audio.GlobalVolume = 0f;
        LookAway(d, minimise: false);
        LookAway(d, minimise: true);
        ComeBack(d, minimise: false); // focused again but still minimised
        Assert.True(d.Engine.Audio.Quiet);
        ComeBack(d, minimise: true);
        Assert.False(d.Engine.Audio.Quiet);
        // the sound was off in the settings before: it stays off
        Assert.Equal(0f, d.Engine.Audio.GlobalVolume);
        Assert.Equal(0f, MusicVolume(d));
    }

    [Fact]
    public void Away_across_a_scene_load_stays_quiet_in_the_next_scene_until_the_window_is_back()
    {
        using var d = RoadDriver.Level(3);
        d.StepSeconds(0.5f);
        LookAway(d, minimise: false);
        LoadingScreen.Request(d.Engine, 1);
        Assert.True(d.RunUntilScene(1));
        d.Step(2);
        Assert.True(d.Engine.Audio.Quiet);
        Assert.Equal(0f, MusicVolume(d)); // the music plays on through the load, silent
        ComeBack(d, minimise: false);
        Assert.False(d.Engine.Audio.Quiet);
        Assert.Equal(1f, MusicVolume(d));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("fail popup")]
    [InlineData("overflowing")]
    [InlineData("creature landed")]
    [InlineData("skip popup")]
    public void Where_no_level_is_in_play_or_a_popup_is_open_looking_away_opens_no_pause_but_still_quiets_the_sound(string where)
    {
        using var d = where == "menu" ? RoadDriver.Start(1, p => RoadDriver.Veteran(p, 3)) : RoadDriver.Level(3);
        d.Step(2);
        var gp = Gameplay.instance!;
        switch (where)
        {
            case "fail popup": UiManager.instane!.failPopUp!.SetActive(true); break;
            case "overflowing": gp.StartRoutine(gp.OutOfFlow()); break;
            case "creature landed":
                d.ToCreatureStage();
                gp.MixtureAfterAnimal(gp.animalManager!.requiredCreature!.Name, d.DropZone());
                break;
            case "skip popup": Assert.True(d.PressButton("SkipButton")); break;
        }
        d.Step();
        LookAway(d, minimise: false);
        Assert.False(d.Shown("PausePopUp"));
        Assert.True(d.Engine.Audio.Quiet);
        ComeBack(d, minimise: false);
        Assert.False(d.Engine.Audio.Quiet);
    }
}
