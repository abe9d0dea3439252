using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brewzle.Platform.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip is loaded once from its samples (32-bit float, mono); each voice
/// is an alias of that sound, so one-shots of the same clip overlap. A looping voice is a music stream of the clip
/// instead, which runs from its end into its start without a gap (a sound restarted once it has ended would leave
/// one). Volumes arrive already combined (clip scale × source volume × global volume). Finished voices are freed,
/// and looping ones fed, in <see cref="Update"/>. Create it with <see cref="TryCreate"/>, which returns null when
/// there is no device.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Log _log;
    private readonly bool _ownsDevice;
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<int, (Sound Alias, bool Loop)> _voices = new();
    // A looping voice's stream reads its clip's WAV image from unmanaged memory for as long as it plays.
    private readonly Dictionary<int, (Music Music, IntPtr Data)> _loops = new();
    private readonly List<int> _scratch = new();
    private bool _disposed, _failureLogged;

    private RaylibAudioBackend(Log log, bool ownsDevice)
    {
        _log = log;
        _ownsDevice = ownsDevice;
    }

    /// <summary>
    /// Opens the default audio device (or uses the one already open) and returns a backend for it; null, with one
    /// log line, when there is no device. ALSA's own error printing is silenced unless the log is verbose.
    /// </summary>
    public static RaylibAudioBackend? TryCreate(Log log)
    {
        try
        {
            bool owns = false;
            if (!RL.IsAudioDeviceReady())
            {
                if (!log.Verbose) QuietAlsa();
                RL.InitAudioDevice();
                owns = true;
            }
            if (!RL.IsAudioDeviceReady())
            {
                log.Info("No sound device: the game runs silently");
                return null;
            }
            return new RaylibAudioBackend(log, owns);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info($"No sound device ({e.GetType().Name}): the game runs silently");
            return null;
        }
    }

    public bool IsAudible => !_disposed;

    public void Play(in AudioVoiceStart s)
    {
        if (_disposed || s.Clip.Samples.Length == 0) return;
        if (s.Loop && TryPlayLoop(s)) return;
        if (!TryGetSound(s.Clip, out var sound)) return;
        var alias = RL.LoadSoundAlias(sound);
        if (!RL.IsSoundValid(alias))
        {
            LogFailureOnce($"could not make a voice of {s.Clip.Name}");
            return;
        }
        RL.SetSoundVolume(alias, s.Volume);
        RL.SetSoundPitch(alias, s.Pitch);
        RL.PlaySound(alias);
        _voices[s.Voice] = (alias, s.Loop);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Alias, volume);
        else if (_loops.TryGetValue(voice, out var l)) RL.SetMusicVolume(l.Music, volume);
    }

    public void Stop(int voice)
    {
        if (_loops.Remove(voice, out var l)) { UnloadLoop(l); return; }
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Alias);
        RL.UnloadSoundAlias(v.Alias);
    }

    public void Update()
    {
        foreach (var l in _loops.Values) RL.UpdateMusicStream(l.Music);
        if (_voices.Count == 0) return;
        _scratch.Clear();
        foreach (var (id, v) in _voices)
        {
            if (RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else _scratch.Add(id);
        }
        foreach (var id in _scratch)
        {
            if (_voices.Remove(id, out var v)) RL.UnloadSoundAlias(v.Alias);
        }
    }

    /// <summary>Voices the device still holds (for diagnostics).</summary>
    public int VoiceCount => _voices.Count + _loops.Count;

    /// <summary>Starts a looping voice as a music stream; false (nothing started) when the stream cannot be made.</summary>
    private unsafe bool TryPlayLoop(in AudioVoiceStart s)
    {
        var wav = Wav16(s.Clip);
        var data = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, data, wav.Length);
        Music music;
        fixed (byte* type = ".wav\0"u8) music = RL.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, wav.Length);
        if (!RL.IsMusicValid(music))
        {
            Marshal.FreeHGlobal(data);
            LogFailureOnce($"could not make a loop of {s.Clip.Name}");
            return false;
        }
        music.Looping = true;
        RL.SetMusicVolume(music, s.Volume);
        RL.SetMusicPitch(music, s.Pitch);
        RL.PlayMusicStream(music);
        _loops[s.Voice] = (music, data);
        return true;
    }

    private static void UnloadLoop((Music Music, IntPtr Data) l)
    {
        RL.StopMusicStream(l.Music);
        RL.UnloadMusicStream(l.Music);
        Marshal.FreeHGlobal(l.Data);
    }

    /// <summary>A clip as a 16-bit mono PCM WAV image.</summary>
    internal static byte[] Wav16(AudioClip clip)
    {
        var s = clip.Samples;
        var wav = new byte[44 + s.Length * 2];
        void Int(int at, int v) => BitConverter.TryWriteBytes(wav.AsSpan(at, 4), v);
        void Short(int at, short v) => BitConverter.TryWriteBytes(wav.AsSpan(at, 2), v);
        "RIFF"u8.CopyTo(wav); Int(4, 36 + s.Length * 2); "WAVE"u8.CopyTo(wav.AsSpan(8));
        "fmt "u8.CopyTo(wav.AsSpan(12)); Int(16, 16); Short(20, 1); Short(22, 1); Int(24, clip.SampleRate); Int(28, clip.SampleRate * 2); Short(32, 2); Short(34, 16);
        "data"u8.CopyTo(wav.AsSpan(36)); Int(40, s.Length * 2);
        for (int i = 0; i < s.Length; i++) Short(44 + 2 * i, (short)Math.Clamp(MathF.Round(s[i] * 32767f), -32768, 32767));
        return wav;
    }

    private unsafe bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return true;
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = p,
            };
            sound = RL.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        if (!RL.IsSoundValid(sound))
        {
            LogFailureOnce($"could not load {clip.Name}");
            return false;
        }
        _sounds[clip] = sound;
        return true;
    }

    private void LogFailureOnce(string what)
    {
        if (_failureLogged) return;
        _failureLogged = true;
        _log.Warning($"Audio: {what}; further audio failures are not logged");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) { RL.StopSound(v.Alias); RL.UnloadSoundAlias(v.Alias); }
        _voices.Clear();
        foreach (var l in _loops.Values) UnloadLoop(l);
        _loops.Clear();
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
        if (_ownsDevice && RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }

    // ---- ALSA prints its own errors to stderr when there is no card; a no-op handler keeps the console clean ----

    // Setting the handler again is harmless, so no flag is kept.
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return;
            ((delegate* unmanaged<IntPtr, int>)fn)((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsaError);
        }
        catch (Exception) { /* best effort only */ }
    }

    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }
}
