using System.Numerics;

namespace Brewzle.Platform;

/// <summary>
/// Audio of an engine: the voices that play, the global (listener) volume, and the backend they go to. A voice's
/// volume is its clip scale × its source's volume × the global volume (0 while <see cref="Quiet"/>), and follows
/// changes of either while it plays. A voice plays for its clip's length ÷ pitch of unscaled time, or until stopped when it loops.
/// </summary>
public sealed class AudioSystem
{
    private sealed class Voice
    {
        public int id;
        public AudioSource? source;
        public AudioClip clip = null!;
        public float scale, endTime, sent;
        public bool loop;
    }

    /// <summary>Voices made up front: the pool and the list of playing voices grow only past this many at once.</summary>
    internal const int PooledVoices = 32;

    private readonly Engine _engine;
    private readonly List<Voice> _voices = new(PooledVoices);
    private readonly Stack<Voice> _pool = new(PooledVoices);
    private float _global = 1f;
    private bool _quiet;
    private int _nextVoice = 1;

    internal AudioSystem(Engine engine, IAudioBackend? backend = null)
    {
        _engine = engine;
        Backend = backend ?? new NullAudioBackend();
        for (int i = 0; i < PooledVoices; i++) _pool.Push(new Voice());
        if (Backend is RecordingAudioBackend rec) rec.SetClock(() => _engine.Time.Time);
    }

    public IAudioBackend Backend { get; }

    /// <summary>The recording backend, when that is the one in use (tests and the headless host).</summary>
    public RecordingAudioBackend? Recording => Backend as RecordingAudioBackend;

    /// <summary>The listener volume, 0..1: 0 silences every sound at once; a change reaches the sounds still playing.</summary>
    public float GlobalVolume
    {
        get => _global;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _global) return;
            _global = v;
            Prune();
            foreach (var voice in _voices) Resend(voice);
        }
    }

    /// <summary>
    /// Silences every sound while true, without stopping any and without touching <see cref="GlobalVolume"/> (the
    /// player's sound setting); sounds started meanwhile start silent. Cleared, every voice has its volume back.
    /// </summary>
    public bool Quiet
    {
        get => _quiet;
        set
        {
            if (value == _quiet) return;
            _quiet = value;
            Prune();
            foreach (var voice in _voices) Resend(voice);
        }
    }

    /// <summary>Voices playing now.</summary>
    public int PlayingCount { get { Prune(); return _voices.Count; } }

    /// <summary>Plays a clip once, on no source, at <paramref name="volume"/> × the global volume. The position is kept for the record only (sound is not placed).</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        Start(null, clip, volume, loop: false, position);
    }

    internal int StartVoice(AudioSource source, AudioClip clip, float scale, bool loop) => Start(source, clip, scale, loop, null);

    private int Start(AudioSource? source, AudioClip clip, float scale, bool loop, Vector3? position)
    {
        Prune();
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.id = _nextVoice++;
        v.source = source;
        v.clip = clip;
        v.scale = float.IsNaN(scale) ? 0f : Math.Max(0f, scale);
        v.loop = loop && clip.Length > 0f;
        float pitch = source?.Pitch ?? 1f;
        v.endTime = _engine.Time.UnscaledTime + clip.Length / pitch;
        v.sent = Effective(v);
        _voices.Add(v);
        try
        {
            Backend.Play(new AudioVoiceStart(v.id, clip, source, source?.Name ?? "", v.sent, pitch, v.loop, position, _engine.Time.Time));
        }
        catch (Exception e) { _engine.Log.Exception(e, $"playing {clip.Name}"); }
        return v.id;
    }

    internal bool IsVoicePlaying(int id)
    {
        Prune();
        foreach (var v in _voices) if (v.id == id) return true;
        return false;
    }

    internal void StopVoice(int id)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].id != id) continue;
            Remove(i, stop: true);
            return;
        }
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].source == source) Remove(i, stop: true);
    }

    internal void SourceChanged(AudioSource source)
    {
        Prune();
        foreach (var v in _voices) if (v.source == source) Resend(v);
    }

    /// <summary>Stops every sound.</summary>
    public void StopAll()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) Remove(i, stop: true);
    }

    /// <summary>Frame step: drops voices that have ended and lets the backend tidy up.</summary>
    internal void Update()
    {
        Prune();
        try { Backend.Update(); }
        catch (Exception e) { _engine.Log.Exception(e, "audio backend update"); }
    }

    private float Effective(Voice v) => _quiet ? 0f : v.scale * (v.source?.Gain ?? 1f) * _global;

    private void Resend(Voice v)
    {
        float now = Effective(v);
        if (now == v.sent) return;
        v.sent = now;
        try { Backend.SetVolume(v.id, now); }
        catch (Exception e) { _engine.Log.Exception(e, "setting a sound's volume"); }
    }

    private void Prune()
    {
        float now = _engine.Time.UnscaledTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.loop && now >= v.endTime) Remove(i, stop: false);
        }
    }

    private void Remove(int index, bool stop)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        if (stop)
        {
            try { Backend.Stop(v.id); }
            catch (Exception e) { _engine.Log.Exception(e, "stopping a sound"); }
        }
        v.source = null;
        v.clip = null!;
        _pool.Push(v);
    }
}
