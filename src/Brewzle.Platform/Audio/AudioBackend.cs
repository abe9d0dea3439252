using System.Numerics;

namespace Brewzle.Platform;

/// <summary>What a backend is told when a voice starts.</summary>
public readonly record struct AudioVoiceStart(
    int Voice, AudioClip Clip, AudioSource? Source, string SourceName, float Volume, float Pitch, bool Loop, Vector3? Position, float Time);

/// <summary>
/// Where the engine's sounds go. The engine keeps the bookkeeping (which voices play, their volumes, when they end);
/// a backend only renders: it starts a numbered voice, changes its volume, stops it. Voices that end by themselves
/// are the backend's to clean up. Volumes are effective (clip scale × source volume × global volume).
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound reaches a device.</summary>
    bool IsAudible { get; }
    void Play(in AudioVoiceStart start);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
    /// <summary>Frame step: restarts looping voices that ran out, frees finished ones.</summary>
    void Update();
}

/// <summary>Plays nothing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsAudible => false;
    public void Play(in AudioVoiceStart start) { }
    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) { }
    public void Update() { }
    public void Dispose() { }
}

public enum AudioEventKind { Play, Volume, Stop }

/// <summary>One thing a <see cref="RecordingAudioBackend"/> was asked to do.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string ClipName, string SourceName, float Volume, bool Loop, float Time);

/// <summary>
/// Plays nothing and writes down every start (clip name, source, effective volume, game time), volume change and
/// stop, for tests; it also keeps the current volume of each voice it was told about.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = new();
    private readonly Dictionary<int, (string Clip, string Source, bool Loop)> _voices = new();
    private readonly Dictionary<int, float> _volumes = new();
    private readonly Queue<int> _order = new();
    private const int VoicesKept = 4096;
    private Func<float> _clock = static () => 0f;

    public bool IsAudible => false;
    public IReadOnlyList<AudioEvent> Events => _events;
    public int Capacity { get; set; } = 100_000;

    internal void SetClock(Func<float> clock) => _clock = clock;

    public void Play(in AudioVoiceStart s)
    {
        _voices[s.Voice] = (s.Clip.Name, s.SourceName, s.Loop);
        _volumes[s.Voice] = s.Volume;
        // voices that end by themselves are never stopped: forget the oldest so a long run stays small
        _order.Enqueue(s.Voice);
        while (_order.Count > VoicesKept)
        {
            int old = _order.Dequeue();
            _voices.Remove(old);
            _volumes.Remove(old);
        }
        Add(new AudioEvent(AudioEventKind.Play, s.Voice, s.Clip.Name, s.SourceName, s.Volume, s.Loop, s.Time));
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        _volumes[voice] = volume;
        Add(new AudioEvent(AudioEventKind.Volume, voice, v.Clip, v.Source, volume, v.Loop, _clock()));
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        _volumes.Remove(voice);
        Add(new AudioEvent(AudioEventKind.Stop, voice, v.Clip, v.Source, 0f, v.Loop, _clock()));
    }

    public void Update() { }
    public void Dispose() { }

    private void Add(AudioEvent e)
    {
        if (_events.Count >= Capacity) _events.RemoveRange(0, _events.Count / 2);
        _events.Add(e);
    }

    /// <summary>The starts, in order.</summary>
    public List<AudioEvent> Plays(string? clipName = null) =>
        _events.FindAll(e => e.Kind == AudioEventKind.Play && (clipName == null || e.ClipName == clipName));

    /// <summary>The last volume sent to a voice (its start volume when never changed); null when stopped or unknown
    /// (only the latest few thousand voices are remembered).</summary>
    public float? VolumeOf(int voice) => _volumes.TryGetValue(voice, out var v) ? v : null;

    public void Clear() => _events.Clear();
}
