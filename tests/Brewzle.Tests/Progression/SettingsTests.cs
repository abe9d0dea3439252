/*
 * Plays the settings panel through button presses and judges it by what lies behind the buttons:
 * the static `Setting` values, the stored prefs, the recorded sound, buzz and share requests, and
 * the log. Tests on the menu go through `OpenSettings` before they touch a switch, while the pause
 * popup tests start a level. Where a setting has to survive a restart, two drivers run one after
 * the other on the same temporary data folder, and the first is disposed before the second starts.
 */
using Brewzle.Game;
using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Progression;

/// <summary>The settings panel: sound and vibration, on the menu and in the pause popup, and the share of the game's picture.</summary>
[Collection("Game")]
public class SettingsTests
{
    /// <summary>
    /// Waits 0.6 seconds after the press before it looks for the popup, so a panel that failed to
    /// open stops the test here and not at a later switch.
    /// </summary>
    private static void OpenSettings(GameDriver d)
    {
        Assert.True(d.PressButton("SettingsButton"));
        d.StepSeconds(0.6f);
        Assert.True(d.Shown("SettingsPopUp"));
    }

    /// <summary>
    /// Gives null when the object, its image or its sprite is missing, so a comparison with an art
    /// name then fails as an ordinary assertion and does not throw.
    /// </summary>
    private static string? SpriteOf(GameDriver d, string name) => d.Engine.Find(name)?.GetComponent<Image>()?.Sprite?.Name;

    [Fact]
    public void Sound_off_silences_every_clip_at_once_and_a_restart_keeps_it_off_from_the_first_frame()
    {
        using var dir = new TempDir();
        using (var d = MenuRig.Menu(ads: false, dataFolder: dir.Path))
        {
            d.StepSeconds(1f); // the music bed plays
            OpenSettings(d);
            Assert.Equal(ArtNames.ToggleOn, SpriteOf(d, "SoundToggle"));
            Assert.True(d.PressButton("SoundToggle"));
            Assert.Equal(0, Setting.soundState);
            // The fallback is 1, the opposite of the expected value, so a key that was never
            // written fails the check.
            Assert.Equal(0, d.Prefs.GetInt("SoundVolume", 1));
            Assert.Equal(0f, d.Engine.Audio.GlobalVolume);
            Assert.Equal(ArtNames.IconSoundOff, SpriteOf(d, "SoundIcon"));
            Assert.Equal(ArtNames.ToggleOff, SpriteOf(d, "SoundToggle"));
            var rec = d.Engine.Audio.Recording!;
            // Marks the end of the recording so far. The clips started before the switch were
            // audible, and `Skip(from)` keeps them out of the silence check.
            int from = rec.Events.Count;
            Assert.True(d.PressButton("SettingsCloseButton")); // its click, silent
            d.StepSeconds(1.1f);
            Assert.True(d.PressButton("PlayButton"));
            d.StepSeconds(2f);
            var since = rec.Events.Skip(from).Where(e => e.Kind == AudioEventKind.Play).ToList();
            // `Assert.All` passes on an empty list, so this first makes sure that clips were still
            // started, at volume 0, and not simply left out.
            Assert.NotEmpty(since);
            Assert.All(since, e => Assert.Equal(0f, e.Volume));
        }
        // The same data folder is opened by a new driver, so the 0 stored above is what this run
        // starts from. One frame later the volume must already be 0, with no visit to the
        // settings.
        using (var d = RoadDriver.Start(1, p => RoadDriver.Veteran(p, 3), dataFolder: dir.Path))
        {
            d.Step();
            Assert.Equal(0f, d.Engine.Audio.GlobalVolume);
            var plays = d.Engine.Audio.Recording!.Events.Where(e => e.Kind == AudioEventKind.Play).ToList();
            Assert.All(plays, e => Assert.Equal(0f, e.Volume));
            d.Step();
            OpenSettings(d);
            Assert.Equal(ArtNames.ToggleOff, SpriteOf(d, "SoundToggle"));
            Assert.True(d.PressButton("SoundToggle"));
            Assert.Equal(1f, d.Engine.Audio.GlobalVolume);
            // Here the fallback is 0, so the check passes on a stored 1 and not on a missing key.
            Assert.Equal(1, d.Prefs.GetInt("SoundVolume", 0));
        }
    }

    /// <summary>
    /// Each row gives the stored state and the state after one press, so 1 becomes 0 and 0 becomes
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)] // switched off: no buzz
    [InlineData(0, 1)] // switched on: a 500 ms buzz
    public void Switching_vibration_on_buzzes_for_half_a_second_and_logs_it_and_switching_it_off_does_neither(int stored, int after)
    {
        using var d = MenuRig.Menu(ads: false, more: p => p.SetInt("VibrationState", stored));
        OpenSettings(d);
        var vibrator = (RecordingVibrator)d.Services.Vibrator;
        Assert.Equal(stored, Setting.vibrationState);
        Assert.True(d.PressButton("VibrationToggle"));
        Assert.Equal(after, Setting.vibrationState);
        Assert.Equal(after, d.Prefs.GetInt("VibrationState", -1));
        // Compares the whole list of requests: exactly one of 500 after switching on, none after
        // switching off. A repeated buzz would fail as well as a missing one.
        Assert.Equal(after == 1 ? new long[] { 500 } : Array.Empty<long>(), vibrator.Requests);
        Assert.Equal(after == 1 ? 1 : 0, d.Log.Lines.Count(l => l == "Vibrate 500 ms"));
        Assert.Equal(after == 1 ? ArtNames.IconVibrationOn : ArtNames.IconVibrationOff, SpriteOf(d, "VibrationIcon"));
    }

    [Fact]
    public void The_pause_popup_carries_the_same_switches_and_with_vibration_off_the_pour_does_not_buzz()
    {
        using var d = RoadDriver.Level(3);
        var vibrator = (RecordingVibrator)d.Services.Vibrator;
        Assert.True(d.PressButton("PauseButton"));
        d.StepSeconds(0.6f);
        Assert.True(d.Shown("PauseSettings"));
        // One press has to give 0, so this also relies on vibration being on when the level
        // starts.
        Assert.True(d.PressButton("VibrationToggle"));
        Assert.Equal(0, Setting.vibrationState);
        Assert.True(d.PressButton("SoundToggle"));
        Assert.Equal(0f, d.Engine.Audio.GlobalVolume);
        Assert.True(d.PressButton("ResumeButton"));
        d.StepSeconds(1.1f);
        // Drops the requests made so far, so what is counted below comes from the pour alone.
        vibrator.Requests.Clear();
        // Holds the left pour until its spawner's index has reached 10, which gives the pour
        // enough drops to buzz for if the switch were ignored.
        Assert.True(d.HoldUntil("LeftPourButton", () => Gameplay.instance!.potion[0].potionSpawner.currIndex >= 10));
        Assert.Empty(vibrator.Requests);
        Assert.DoesNotContain(d.Log.Lines, l => l.StartsWith("Vibrate 1 ms", StringComparison.Ordinal));
    }

    [Fact]
    public void With_vibration_on_every_drop_of_a_pour_ticks_and_the_log_says_so_once()
    {
        using var d = RoadDriver.Level(3, more: p => p.SetInt("VibrationState", 1));
        var vibrator = (RecordingVibrator)d.Services.Vibrator;
        d.StepSeconds(1.5f);
        vibrator.Requests.Clear();
        Assert.True(d.HoldUntil("LeftPourButton", () => Gameplay.instance!.potion[0].potionSpawner.currIndex >= 10));
        // At least ten, not exactly ten, since the index may pass 10 before the hold ends. On
        // failure the message lists the lengths that were requested.
        Assert.True(vibrator.Requests.Count >= 10 && vibrator.Requests.All(ms => ms == 1), string.Join(",", vibrator.Requests));
        // `Assert.Single` wants exactly one matching line although ten or more ticks were
        // requested, so a log line for every drop would fail.
        Assert.Single(d.Log.Lines, l => l.StartsWith("Vibrate 1 ms", StringComparison.Ordinal));
    }

    /// <summary>
    /// The link is stored as `RateURL` before the first scene and must come back unchanged at the
    /// end of the shared text, after the game's name and a space.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.tessaroo.brewzle")]
    [InlineData("")]
    public void Share_writes_the_picture_as_a_real_PNG_in_the_cache_folder_and_hands_it_on_with_its_subject_and_text(string link)
    {
        using var d = MenuRig.Menu(ads: false, more: p => p.SetString("RateURL", link));
        OpenSettings(d);
        var sheet = (RecordingShareSheet)d.Services.Share;
        Assert.True(d.PressButton("SharePictureButton"));
        var request = Assert.Single(sheet.Requests);
        Assert.Equal("Brewzle " + link, request.Text);
        Assert.Equal("Tessaroo", request.Subject);
        Assert.Equal(Path.Combine(d.Engine.App.TemporaryCachePath, "shared img.png"), request.FilePath);
        var bytes = File.ReadAllBytes(request.FilePath!);
        // Decoding the bytes shows that the file holds a picture and not just the right name. When
        // it fails, `problem` becomes the message of the next assertion.
        var picture = PictureDecoder.Decode(bytes, "shared", 4096, 1 << 24, out var problem);
        Assert.True(picture != null, problem);
        var drawn = ArtLibrary.Spec(ArtNames.SharePicture)!;
        Assert.Equal(drawn.Width, picture!.Width); // the headless run draws at density 1
        Assert.Equal(drawn.Height, picture.Height);
        // The size alone would also fit a blank canvas, so more than half of the pixels must be
        // opaque.
        Assert.True(picture.CountOpaquePixels() > picture.Width * picture.Height / 2);

        // A second press writes the file again and shares it again.
        File.Delete(request.FilePath!);
        // The file was deleted just before, so finding it again below proves that this press wrote
        // it and did not reuse the first one.
        Assert.True(d.PressButton("SharePictureButton"));
        Assert.Equal(2, sheet.Requests.Count);
        Assert.True(File.Exists(request.FilePath));
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_logged_and_shown_and_nothing_is_shared()
    {
        using var d = MenuRig.Menu(ads: false, more: p => p.SetString("RateURL", "https://play.google.com/store/apps/details?id=x"));
        // A file where the cache folder should be.
        var cache = d.Engine.App.TemporaryCachePath;
        // The folder has to go first, with its contents, because a file cannot be written at a
        // path that is a directory.
        if (Directory.Exists(cache)) Directory.Delete(cache, true);
        File.WriteAllText(cache, "in the way");
        OpenSettings(d);
        Assert.True(d.PressButton("SharePictureButton"));
        Assert.Empty(((RecordingShareSheet)d.Services.Share).Requests);
        // Start and end of the line are matched and the middle is left open, since the reason for
        // the failure can vary.
        Assert.Contains(d.Log.Lines, l => l.StartsWith("The shared picture ") && l.EndsWith("nothing was shared"));
        Assert.Equal(ShareButton.FailedTitle, Toast.instance!.Shown);
    }
}
