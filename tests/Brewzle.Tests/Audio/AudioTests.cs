/*
 * Checks the engine's audio through what reaches its backend. AudioTests plays clips from two
 * sources on one object, and a recording backend keeps the plays, stops and volume changes, so
 * voices can be followed by number without a sound device. Time moves only when the driver steps a
 * frame, taken as 1/60 s, so clip lengths translate into frame counts. RaylibAudioBackendTests
 * tries the real backend where a device exists, and checks the WAV bytes made from a clip.
 */
using System.Numerics;
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Brewzle.Platform.Raylib;

namespace Brewzle.Tests.Audio;

/// <summary>
/// xUnit makes a new instance for each test, so the engine, the sources and the recording start
/// fresh, and Dispose closes the driver afterwards.
/// </summary>
public sealed class AudioTests : IDisposable
{
    private readonly RecordingAudioBackend _rec = new();
    private readonly GameDriver _d;
    private readonly Engine _e;
    private readonly AudioSource _src0, _src1;
    /// <summary>
    /// At 60 frames a second these last 12, 30 and 120 frames; the frame counts in the tests rely
    /// on that.
    /// </summary>
    private static readonly AudioClip Click = Tone("Click", 0.2f), Buzzer = Tone("Buzzer", 0.5f), Dying = Tone("DyingZombie", 2f);

    public AudioTests()
    {
        _d = TestScene.Driver(1, audio: _rec);
        _e = _d.Engine;
        var go = _e.CreateObject("AudioManager");
        _src0 = go.AddComponent<AudioSource>();
        _src1 = go.AddComponent<AudioSource>();
    }

    /// <summary>
    /// The sample count is the rate times the length: 8000 * 0.2 = 1600 samples for a click.
    /// </summary>
    private static AudioClip Tone(string name, float seconds)
    {
        var s = new float[(int)(8000 * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(i * 0.3f);
        return new AudioClip(name, 8000, s);
    }

    public void Dispose() => _d.Dispose();

    private void Frames(int n) => _d.Step(n);

    [Fact]
    public void OneShotsOverlapAndLeaveWhatTheSourcePlays()
    {
        _src0.Clip = Dying;
        _src0.Play();
        _src0.PlayOneShot(Click);
        Frames(2);
        _src0.PlayOneShot(Click);
        // The source's own clip and two one-shots are three separate voices.
        Assert.Equal(3, _e.Audio.PlayingCount);
        Assert.True(_src0.IsPlaying);
        var clicks = _rec.Plays("Click");
        Assert.Equal(2, clicks.Count);
        Assert.NotEqual(clicks[0].Voice, clicks[1].Voice);
        // Two frames were stepped between the clicks, hence 2/60 s.
        Assert.Equal(2f / 60f, clicks[1].Time - clicks[0].Time, 4);
        Assert.DoesNotContain(_rec.Events, ev => ev.Kind == AudioEventKind.Stop);
        Assert.Equal("AudioManager", clicks[0].SourceName);

        Frames(12); // 0.2 s clicks end on their own; the long clip plays on
        Assert.Equal(1, _e.Audio.PlayingCount);
        Assert.True(_src0.IsPlaying);
        // The long clip has now had 2 + 12 + 120 = 134 frames, past its 120.
        Frames(120);
        Assert.False(_src0.IsPlaying);
        Assert.Equal(0, _e.Audio.PlayingCount);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.2f, 1f, 1f, 0.2f)]    // the buzzer at a fifth
    [InlineData(0.2f, 0.5f, 1f, 0.1f)]
    [InlineData(1f, 0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 1f, 0f, 0f)]        // sound off
    public void EffectiveVolumeIsScaleTimesSourceTimesGlobal(float scale, float source, float global, float expected)
    {
        // Both volumes are set before the sound starts, so the product must already be in the
        // start event: 0.2 * 0.5 * 1 = 0.1.
        _e.Audio.GlobalVolume = global;
        _src0.Volume = source;
        _src0.PlayOneShot(Buzzer, scale);
        Assert.Equal(expected, _rec.Plays("Buzzer").Single().Volume, 5);
    }

    [Fact]
    public void GlobalVolumeZeroSilencesPlayingSoundsAndRestoringBringsThemBack()
    {
        _src0.Volume = 0.8f;
        _src0.Clip = Dying;
        _src0.Play();
        _src1.PlayOneShot(Buzzer, 0.2f);
        int a = _rec.Plays("DyingZombie")[0].Voice, b = _rec.Plays("Buzzer")[0].Voice;
        _e.Audio.GlobalVolume = 0f;
        Assert.Equal(0f, _rec.VolumeOf(a));
        Assert.Equal(0f, _rec.VolumeOf(b));
        // A sound started at zero volume still gets a voice. It is not skipped, which is why it
        // can be heard at 0.8 once the volume returns.
        _src0.PlayOneShot(Click);
        Assert.Equal(0f, _rec.Plays("Click")[0].Volume);
        _e.Audio.GlobalVolume = 1f;
        Assert.Equal(0.8f, _rec.VolumeOf(a)!.Value, 5);
        Assert.Equal(0.2f, _rec.VolumeOf(b)!.Value, 5);
        Assert.Equal(0.8f, _rec.VolumeOf(_rec.Plays("Click")[0].Voice)!.Value, 5);
    }

    [Fact]
    public void QuietSilencesEverySoundUntilClearedAndLeavesTheGlobalVolumeAndTheSourcesAsTheyWere()
    {
        _e.Audio.GlobalVolume = 0.5f;
        _src0.Volume = 0.8f;
        _src0.Clip = Dying;
        _src0.Loop = true;
        _src0.Play();
        _src1.PlayOneShot(Buzzer, 0.2f);
        int a = _rec.Plays("DyingZombie")[0].Voice, b = _rec.Plays("Buzzer")[0].Voice;

        _e.Audio.Quiet = true;
        Assert.Equal(0f, _rec.VolumeOf(a));
        Assert.Equal(0f, _rec.VolumeOf(b));
        _src0.PlayOneShot(Click);
        int c = _rec.Plays("Click")[0].Voice;
        Assert.Equal(0f, _rec.Plays("Click")[0].Volume);
        // while quiet, a change of the setting or of a source is kept for later and sends nothing loud
        _e.Audio.GlobalVolume = 1f;
        _src0.Volume = 0.6f;
        Assert.Equal(0f, _rec.VolumeOf(a));
        Frames(3);
        Assert.True(_src0.IsPlaying); // nothing was stopped

        // Clearing Quiet sends volumes worked out from the current settings, not those from
        // before: 1 * 0.6 for the first source's voices and 1 * 0.2 for the buzzer.
        _e.Audio.Quiet = false;
        Assert.Equal(1f, _e.Audio.GlobalVolume);
        Assert.Equal(0.6f, _rec.VolumeOf(a)!.Value, 5);
        Assert.Equal(0.2f, _rec.VolumeOf(b)!.Value, 5);
        Assert.Equal(0.6f, _rec.VolumeOf(c)!.Value, 5);
    }

    [Fact]
    public void SourceVolumeChangeDuringPlayReachesItsPlayingVoicesOnly()
    {
        _src0.Clip = Dying;
        _src0.Play();
        _src0.PlayOneShot(Click, 0.5f);
        _src1.PlayOneShot(Dying);
        // In starting order: 0 is the first source's clip, 1 its click, 2 the second source's
        // clip.
        var plays = _rec.Plays();
        for (int i = 0; i < 30; i++)
        {
            // The last step has i = 29, which leaves 1 - 29/30 = 1/30, the value checked below.
            _src0.Volume = 1f - i / 30f; // a fade over half a second
            Frames(1);
        }
        Assert.Equal(1f / 30f, _rec.VolumeOf(plays[0].Voice)!.Value, 4);
        // A voice number that was never started has no volume, so the recorder answers null.
        Assert.Null(_rec.VolumeOf(plays[2].Voice + 100));
        Assert.Equal(1f, _rec.VolumeOf(plays[2].Voice)); // the other source is untouched
        // The click has ended by now, so its events are searched for a volume change instead of
        // its final level.
        Assert.Contains(_rec.Events, ev => ev.Kind == AudioEventKind.Volume && ev.Voice == plays[1].Voice);
        _src0.Volume = 1f; // restored after the fade: later clicks are heard
        _src0.PlayOneShot(Click);
        Assert.Equal(1f, _rec.Plays("Click")[^1].Volume);
    }

    [Fact]
    public void StopDeactivationAndLoopingVoices()
    {
        _src0.Clip = Click;
        _src0.Loop = true;
        _src0.Play();
        // 60 frames are one second, five times the click's length.
        Frames(60);
        Assert.True(_src0.IsPlaying); // a looping clip does not run out
        _src0.PlayOneShot(Buzzer);
        _src0.Stop();
        Assert.False(_src0.IsPlaying);
        // One stop is for the looping clip and one for the buzzer: Stop ends a source's one-shots
        // too.
        Assert.Equal(2, _rec.Events.Count(ev => ev.Kind == AudioEventKind.Stop));

        _src1.PlayOneShot(Dying);
        // Deactivating the object ends the one-shot that is already playing.
        _src1.GameObject.SetActive(false);
        Assert.Equal(0, _e.Audio.PlayingCount);
        int before = _rec.Plays().Count;
        _src1.PlayOneShot(Click); // an inactive source plays nothing, and says so
        Assert.Equal(before, _rec.Plays().Count);
        Assert.Contains(_e.Log.Lines, l => l.Contains("inactive"));
    }

    [Fact]
    public void OneShotsThatStartAndEndAllocateNothingFromTheFirstOn()
    {
        // A first engine runs the same sounds so that the code is compiled; the second is measured from its start.
        Play(measured: false);
        Assert.Equal(0, Play(measured: true));

        static long Play(bool measured)
        {
            // The null backend is used because a recording one would store events and so add
            // allocations of its own.
            using var d = TestScene.Driver(1, audio: new NullAudioBackend());
            var e = d.Engine;
            var source = e.CreateObject("Source").AddComponent<AudioSource>();
            d.Step(3);
            // This counter covers the current thread alone, so work on other threads does not
            // disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Up to a few clicks at once, each ending within the frames that follow, the first ended voice included.
            for (int frame = 0; frame < 240; frame++)
            {
                // Clicks last 12 frames and start every 5, so up to three overlap. The last starts
                // at frame 195 and the last buzzer at 160; the 40 quiet frames let both run out
                // before the count is checked.
                bool playing = frame < 200; // then the last ones end
                if (playing && frame % 5 == 0) source.PlayOneShot(Click, 0.5f);
                if (playing && frame % 40 == 0) source.PlayOneShot(Buzzer);
                d.Step();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, e.Audio.PlayingCount);
            return measured ? allocated : 0;
        }
    }

    [Fact]
    public void PlayRestartsTheSourceClipAndClipAtPointPlaysWithoutSource()
    {
        _src0.Clip = Dying;
        _src0.Play();
        Frames(10);
        // Playing again stops the running voice and starts a new one, so there is one stop event
        // and still one voice.
        _src0.Play();
        Assert.Single(_rec.Events, ev => ev.Kind == AudioEventKind.Stop);
        Assert.Equal(1, _e.Audio.PlayingCount);

        _e.Audio.GlobalVolume = 0.5f;
        // Without a source, the volume is the call's own times the global one: 0.8 * 0.5 = 0.4,
        // and the recorded source name is empty.
        _e.Audio.PlayClipAtPoint(Click, new Vector3(0, 0, -10), 0.8f);
        var p = _rec.Plays("Click").Single();
        Assert.Equal("", p.SourceName);
        Assert.Equal(0.4f, p.Volume, 5);
        _e.Audio.PlayClipAtPoint(null, Vector3.Zero); // nothing to play: nothing happens
        // The long clip and the click are the two voices; the null clip added none.
        Assert.Equal(2, _e.Audio.PlayingCount);
    }

    [Fact]
    public void HeadlessHostRecordsSoundsAndAnEngineWithoutBackendIsSilent()
    {
        using var driver = new GameDriver(new OneScene());
        Assert.NotNull(driver.Engine.Audio.Recording);
        driver.Engine.FindObjectOfType<AudioSource>()!.PlayOneShot(Click);
        Assert.Single(driver.Engine.Audio.Recording!.Plays("Click"));

        // An engine made without a driver falls back to the null backend, yet still counts its
        // voices, so game code behaves the same without sound.
        var silent = new Engine();
        Assert.IsType<NullAudioBackend>(silent.Audio.Backend);
        var src = silent.CreateObject("S").AddComponent<AudioSource>();
        src.PlayOneShot(Click);
        Assert.Equal(1, silent.Audio.PlayingCount);
    }

    /// <summary>
    /// The smallest game that can be driven: one scene holding one source.
    /// </summary>
    private sealed class OneScene : IGameDefinition
    {
        public string Title => "audio";
        public void Install(Engine engine) => engine.Scenes.Register(new SceneDefinition
        {
            BuildIndex = 0,
            Name = "sound",
            Build = e => e.CreateObject("AudioManager").AddComponent<AudioSource>(),
        });
    }
}

/// <summary>Raylib's audio state is global: this runs alone, never beside a window test.</summary>
[CollectionDefinition("RaylibAudio", DisableParallelization = true)]
public sealed class RaylibAudioCollection { }

[Collection("RaylibAudio")]
public class RaylibAudioBackendTests
{
    /// <summary>
    /// 1600 zero samples at 8000 Hz are 0.2 s of silence, so the test makes no noise with this
    /// clip.
    /// </summary>
    private static readonly AudioClip Click = new("Click", 8000, new float[1600]);

    [Fact]
    public void DeviceBackendIsNullWithoutADeviceAndWorksWithOne()
    {
        var log = new Log();
        // TryCreate returns null where there is no device, and using accepts null. The test then
        // checks only that the log says why.
        using var backend = RaylibAudioBackend.TryCreate(log);
        if (backend == null)
        {
            Assert.Contains(log.Lines, l => l.Contains("No sound device"));
            return;
        }
        // Two voices of the same clip must exist side by side and be stopped separately by number.
        backend.Play(new AudioVoiceStart(1, Click, null, "", 0f, 1f, false, null, 0f));
        backend.Play(new AudioVoiceStart(2, Click, null, "", 0f, 1f, false, null, 0f));
        Assert.Equal(2, backend.VoiceCount);
        backend.SetVolume(1, 0f);
        backend.Stop(1);
        Assert.Equal(1, backend.VoiceCount);

        backend.Stop(2);
        Assert.Equal(0, backend.VoiceCount);

        // A loop is a stream of its clip: it plays on past its end until stopped, and is freed then.
        var tone = new AudioClip("Tone", 8000, Enumerable.Range(0, 800).Select(i => 0.2f * MathF.Sin(i * 0.3f)).ToArray());
        backend.Play(new AudioVoiceStart(3, tone, null, "", 0f, 1f, true, null, 0f));
        // Update is called throughout because a Raylib stream has to be refilled while it plays.
        for (int i = 0; i < 30; i++) { backend.Update(); Thread.Sleep(10); } // three times its 0.1 s
        Assert.Equal(1, backend.VoiceCount);
        backend.SetVolume(3, 0f);
        backend.Stop(3);
        Assert.Equal(0, backend.VoiceCount);
        Assert.DoesNotContain(log.Lines, l => l.Contains("could not"));
    }

    [Fact]
    public void A_loops_stream_reads_its_clip_as_a_16_bit_wav_image()
    {
        var clip = new AudioClip("Tone", 22050, new[] { 0f, 0.5f, -1f, 1f });
        // The offsets are those of a plain 44-byte WAV header: sample rate at 24, bits per sample
        // at 34, data length at 40 and samples from 44. Four samples of two bytes make the length
        // 8.
        var wav = RaylibAudioBackend.Wav16(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        // Samples are scaled by 32767 and rounded, so 0.5 gives 16383.5 and then 16384, and -1
        // gives -32767, not -32768.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)));
    }
}
