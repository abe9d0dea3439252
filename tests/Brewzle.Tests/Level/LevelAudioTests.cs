/*
 * Runs a numbered level and checks AudioManager by the events that the recording backend collects.
 * Each test starts a LevelRun, clears what start-up recorded, plays clips by type and then looks
 * at the recorded plays. One-shots and the dying sound use the first audio source and the ambient
 * laugh the second, so a volume set on one source shows which of them played. Time is advanced
 * through the driver, which lets delays be measured to within a few frames.
 */
using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Liquid;

namespace Brewzle.Tests.Level;

/// <summary>The level's clips through the recording audio backend: one-shots, loudness, the ambient laugh, the dying fade.</summary>
[Collection("Game")]
public class LevelAudioTests
{
    [Theory]
    [InlineData(ClipType.ZombieScream, 1f)]
    [InlineData(ClipType.Click, 1f)]
    [InlineData(ClipType.Success, 1f)]
    [InlineData(ClipType.Balloon, 1f)]
    [InlineData(ClipType.Buzzer, 0.2f)]
    public void A_one_shot_plays_its_clip_on_the_first_source_at_its_loudness(ClipType type, float volume)
    {
        using var r = LevelRun.Numbered();
        var am = AudioManager.AM!;
        am.audioSource[1].Volume = 0.5f; // tells the sources apart
        r.Audio.Clear();
        am.PlayClip(type);
        // This counts events of every kind, so a one-shot that also stopped or re-levelled a voice
        // would fail.
        var play = Assert.Single(r.Audio.Events);
        Assert.Equal(AudioEventKind.Play, play.Kind);
        // The enum value is the index into clips, so the order of the two has to stay in step.
        Assert.Equal(am.clips[(int)type]!.Name, play.ClipName);
        Assert.Equal(volume, play.Volume, 5);
    }

    [Fact]
    public void The_witch_laugh_and_unknown_types_play_nothing_and_the_laugh_comes_from_the_ambient_loop_every_seven_seconds()
    {
        using var r = LevelRun.Numbered();
        var am = AudioManager.AM!;
        am.audioSource[1].Volume = 0.5f;
        r.Audio.Clear();
        am.PlayClip(ClipType.WitchLaugh);
        // Neither 7 nor -1 has a clip, and PlayClip must pass over them without throwing.
        am.PlayClip((ClipType)7);
        am.PlayClip((ClipType)(-1));
        Assert.Empty(r.Audio.Events);

        float started = r.Gp.GameObject.Engine.Time.Time - 1.2f - 1f / 60f; // the scene's first frame
        // The run is taken to be 1.2 s old already, so 13.3 s more ends at 14.5 s: late enough for
        // the laughs at 7 s and 14 s, too early for a third.
        r.D.StepSeconds(14.5f - 1.2f);
        var laughs = r.Audio.Plays(am.clips[1]!.Name);
        Assert.Equal(2, laughs.Count);
        Assert.InRange(laughs[0].Time - started, 7f, 7.05f);
        Assert.InRange(laughs[1].Time - laughs[0].Time, 7f, 7.05f);
        Assert.All(laughs, l => Assert.Equal(0.5f, l.Volume, 5)); // on the second source
    }

    [Fact]
    public void Two_clicks_in_a_row_both_sound_overlapping()
    {
        using var r = LevelRun.Numbered();
        var am = AudioManager.AM!;
        r.Audio.Clear();
        am.PlayClip(ClipType.Click);
        r.D.Step();
        am.PlayClip(ClipType.Click);
        var clicks = r.Audio.Plays(am.clips[3]!.Name);
        Assert.Equal(2, clicks.Count);
        // Separate voices show that the second click did not restart the first.
        Assert.NotEqual(clicks[0].Voice, clicks[1].Voice);
        Assert.DoesNotContain(r.Audio.Events, ev => ev.Kind == AudioEventKind.Stop);
        Assert.True(r.E.Audio.PlayingCount >= 2);
    }

    [Fact]
    public void The_dying_sound_starts_half_a_second_late_fades_its_source_and_gives_the_source_its_volume_back()
    {
        using var r = LevelRun.Numbered();
        var am = AudioManager.AM!;
        var source = am.audioSource[0];
        string dying = am.clips[2]!.Name, click = am.clips[3]!.Name;
        r.Audio.Clear();
        float asked = r.E.Time.Time;
        am.PlayClip(ClipType.DyingZombie);
        Assert.True(r.D.Log.Contains("PlayWithDlay"));
        r.D.StepSeconds(0.45f);
        Assert.Empty(r.Audio.Plays(dying));
        // Ten more frames carry the wait from 0.45 s to about 0.62 s, past the half second.
        Assert.True(r.D.RunUntil(() => r.Audio.Plays(dying).Count == 1, 10));
        var start = r.Audio.Plays(dying)[0];
        Assert.InRange(start.Time - asked, 0.5f, 0.5f + 1.5f / 60f);
        Assert.Equal(1f, start.Volume, 5);

        // A second into the fade the source is at half volume, and so is a click played on it.
        r.D.StepSeconds(1f);
        Assert.InRange(source.Volume, 0.45f, 0.55f);
        am.PlayClip(ClipType.Click);
        Assert.InRange(r.Audio.Plays(click)[^1].Volume, 0.45f, 0.55f);
        // The fade has to reach the voice already playing, not just the volume held by the source.
        Assert.Contains(r.Audio.Events, ev => ev.Kind == AudioEventKind.Volume && ev.Voice == start.Voice && ev.Volume < 0.6f);

        // After about 2 s the fade is over: the source is at full volume again, so the fail popup's clicks sound.
        r.D.StepSeconds(1.1f);
        Assert.Equal(1f, source.Volume);
        am.PlayClip(ClipType.Click);
        Assert.Equal(1f, r.Audio.Plays(click)[^1].Volume, 5);
        // The dying sound itself does not come back loud.
        float? dyingNow = r.Audio.VolumeOf(start.Voice);
        // Null means the voice has ended. If it still plays, it must have stayed near silence
        // although its source is back at 1.
        Assert.True(dyingNow == null || dyingNow < 0.05f, $"the dying sound plays on at {dyingNow} (clip {am.clips[2]!.Length:0.00} s)");
    }

    [Fact]
    public void With_the_sound_switched_off_every_clip_plays_silently()
    {
        using var r = LevelRun.Numbered();
        r.E.Audio.GlobalVolume = 0f;
        r.Audio.Clear();
        AudioManager.AM!.PlayClip(ClipType.Click);
        AudioManager.AM.PlayClip(ClipType.Buzzer);
        // The setting scales the volume instead of suppressing the play, so both plays are still
        // recorded, at 0.
        Assert.Equal(2, r.Audio.Plays().Count);
        Assert.All(r.Audio.Plays(), p => Assert.Equal(0f, p.Volume));
    }
}
