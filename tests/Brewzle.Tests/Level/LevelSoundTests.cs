/*
 * Checks the sounds a level makes outside AudioManager's clips, using real scenes driven by
 * buttons and keys and a backend that records each play. The music and pour tests follow a
 * playback by its voice: its current volume shows it swelling or fading, and null means it has
 * stopped. The music has to outlive a scene change, while a pour ends soon after its spawner stops
 * releasing drops.
 */
using Brewzle.Game;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Brewzle.Tests.Liquid;
using Brewzle.Tests.Road;

namespace Brewzle.Tests.Level;

/// <summary>The level's own sounds beside its clips: the music bed, the pour while a potion flows, the splash of a creature.</summary>
[Collection("Game")]
public class LevelSoundTests
{
    [Fact]
    public void The_music_bed_loops_from_the_menu_into_the_level_and_on_through_the_next_scene_load_under_the_sound_setting()
    {
        using var d = RoadDriver.Start(1, p => RoadDriver.Veteran(p, 3));
        d.Step(2);
        var rec = d.Engine.Audio.Recording!;
        var music = Assert.Single(rec.Plays(ClipNames.MusicBed));
        Assert.True(music.Loop);
        Assert.Equal(MusicBed.ObjectName, music.SourceName);
        Assert.True(d.PressButton("PlayButton"));
        LoadingScreen.Request(d.Engine, 1);
        Assert.True(d.RunUntilScene(1));
        d.Step(2);
        // the same voice plays on: one bed, never restarted
        Assert.Single(rec.Plays(ClipNames.MusicBed));
        Assert.Single(d.Engine.FindObjectsOfType<MusicBed>());
        Assert.Equal(1f, rec.VolumeOf(music.Voice));
        d.Engine.Audio.GlobalVolume = 0f;
        // The setting must act on a voice that is already playing, not just on plays begun later.
        Assert.Equal(0f, rec.VolumeOf(music.Voice));
    }

    [Fact]
    public void A_pour_sounds_while_its_spawner_releases_drops_swelling_in_and_dying_away_and_two_pours_are_two_sounds()
    {
        using var r = LevelRun.Numbered();
        Assert.Empty(r.Audio.Plays(ClipNames.Pour));
        Assert.True(r.D.HoldButton("LeftPourButton"));
        // The sound belongs to released drops, so the test waits for the first drop and not just
        // for the button.
        Assert.True(r.D.RunUntil(() => r.Left.currIndex > 0, 60));
        var pour = Assert.Single(r.Audio.Plays(ClipNames.Pour));
        Assert.True(pour.Loop);
        Assert.True(pour.Volume < 0.5f, $"starts at {pour.Volume}"); // swells in
        r.D.StepSeconds(PourSound.FadeInSeconds + 0.05f);
        Assert.Equal(1f, r.Audio.VolumeOf(pour.Voice));

        r.D.PointerUp();
        r.D.Step(3);
        // A stopped voice has no volume; -1 puts that case outside the range, so a sudden cut
        // fails here.
        Assert.InRange(r.Audio.VolumeOf(pour.Voice) ?? -1f, 0.05f, 0.95f); // dying away, not cut
        r.D.StepSeconds(PourSound.FadeOutSeconds + 0.05f);
        Assert.Null(r.Audio.VolumeOf(pour.Voice)); // stopped
        Assert.Contains(r.Audio.Events, e => e.Kind == AudioEventKind.Stop && e.Voice == pour.Voice);

        // both potions at once: two pour sounds, one from each spawner
        r.E.Input.SetKey(Key.Left, true);
        r.E.Input.SetKey(Key.Right, true);
        r.D.StepSeconds(0.3f);
        // The record keeps finished plays, so the first pour is skipped.
        var both = r.Audio.Plays(ClipNames.Pour).Skip(1).ToList();
        Assert.Equal(2, both.Count);
        // Both sides are sorted because the order in which the two spawners start does not matter.
        Assert.Equal(new[] { r.Left.Name, r.Right.Name }.OrderBy(n => n), both.Select(p => p.SourceName).OrderBy(n => n));
        r.E.Input.SetKey(Key.Left, false);
        r.E.Input.SetKey(Key.Right, false);
        // This wait has to cover the fade-out, since a fading voice still has a volume.
        r.D.StepSeconds(0.4f);
        Assert.All(both, p => Assert.Null(r.Audio.VolumeOf(p.Voice)));
    }

    [Fact]
    public void A_creature_landing_in_the_pot_splashes_once()
    {
        using var d = RoadDriver.Level(3);
        var gp = Gameplay.instance!;
        d.StepSeconds(1.5f);
        Assert.True(d.HoldUntil("LeftPourButton", () => gp.potion[0].potionSpawner.currIndex >= 40));
        Assert.True(d.HoldUntil("RightPourButton", () => gp.potion[1].potionSpawner.currIndex >= 40));
        d.StepSeconds(2f);
        d.ToCreatureStage();
        // At least eighty drops have been poured by now without a splash, so the one counted below
        // comes from the creature.
        Assert.DoesNotContain(ClipNames.Splash, d.Clips());
        Assert.True(d.DropRequired());
        d.StepSeconds(0.5f);
        Assert.Single(d.Clips(), c => c == ClipNames.Splash);
    }
}
