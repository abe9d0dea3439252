namespace Brewzle.Platform;

/// <summary>
/// Plays clips on its object. <see cref="Play"/> plays <see cref="Clip"/> (restarting it); <see cref="PlayOneShot"/>
/// plays a clip once beside whatever the source plays, so shots overlap. <see cref="Volume"/> applies to every sound
/// of the source, also those still playing. Deactivating or destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f;
    private bool _mute;
    internal int mainVoice;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Plays <see cref="Clip"/> when the source becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0..1; a change reaches the sounds still playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (HasObject) Engine.Audio.SourceChanged(this);
        }
    }

    /// <summary>Silences the source's sounds without stopping them.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            if (HasObject) Engine.Audio.SourceChanged(this);
        }
    }

    /// <summary>Playback speed (and pitch) of sounds started from now on; 0.05..4.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 4f); }

    internal float Gain => _mute ? 0f : _volume;

    /// <summary>True while the clip started by <see cref="Play"/> is playing (one-shots do not count).</summary>
    public bool IsPlaying => mainVoice != 0 && Engine.Audio.IsVoicePlaying(mainVoice);

    /// <summary>Plays <see cref="Clip"/> from its start, stopping the clip this method played before.</summary>
    public void Play()
    {
        if (!CanPlay(Clip, "Play")) return;
        Stop(mainVoice);
        mainVoice = Engine.Audio.StartVoice(this, Clip!, 1f, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> × the source volume, beside what plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot")) return;
        Engine.Audio.StartVoice(this, clip!, volumeScale, loop: false);
    }

    /// <summary>Stops every sound of this source.</summary>
    public void Stop()
    {
        mainVoice = 0;
        if (HasObject) Engine.Audio.StopSource(this);
    }

    private void Stop(int voice)
    {
        if (voice != 0) Engine.Audio.StopVoice(voice);
        mainVoice = 0;
    }

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (clip == null) return false;
        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warning($"AudioSource.{what} on inactive '{Name}': {clip.Name} not played");
            return false;
        }
        return true;
    }

    internal override void EngineEnable()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    internal override void EngineDisable() => Stop();
}
