using Brewzle.Platform;

namespace Brewzle.Game;

public enum ClipType : int { ZombieScream = 0, WitchLaugh = 1, DyingZombie = 2, Click = 3, Success = 4, Balloon = 5, Buzzer = 6 }

/// <summary>
/// Plays the scene's short clips by type: one-shots on source 0 (the buzzer at a fifth of the loudness), the dying
/// sound after 0.5 s with a fade, and an ambient witch laugh on source 1 every 7 s.
/// </summary>
public sealed class AudioManager : Component
{
    private static readonly Wait s_laughEvery = Wait.Seconds(7f);
    public static AudioManager? AM;
    public AudioSource[] audioSource = Array.Empty<AudioSource>();
    public AudioClip?[] clips = new AudioClip?[7];

    static AudioManager() => GameStatics.OnReset(() => AM = null);

    protected override void Awake() => AM = this;

    protected override void Start() => StartRoutine(RandomAudioPlay());

    public void PlayClip(ClipType clipType)
    {
        switch (clipType)
        {
            case ClipType.ZombieScream:
            case ClipType.Click:
            case ClipType.Success:
            case ClipType.Balloon:
                Shot((int)clipType, 1f);
                break;
            case ClipType.Buzzer:
                Shot(6, 0.2f);
                break;
            case ClipType.DyingZombie:
                StartRoutine(PlayWithDlay());
                break;
            case ClipType.WitchLaugh:
            default:
                break;
        }
    }

    private AudioSource? Source(int i) => i < audioSource.Length ? audioSource[i] : null;
    private AudioClip? Clip(int i) => i < clips.Length ? clips[i] : null;

    private void Shot(int clip, float scale)
    {
        var c = Clip(clip);
        if (c != null) Source(0)?.PlayOneShot(c, scale);
    }

    private IEnumerator<Wait> RandomAudioPlay()
    {
        while (true)
        {
            yield return s_laughEvery;
            var c = Clip(1);
            if (c != null) Source(1)?.PlayOneShot(c, 1f);
        }
    }

    public IEnumerator<Wait> PlayWithDlay()
    {
        Log.Info("PlayWithDlay");
        yield return Wait.Seconds(0.5f);
        Log.Info("PlayWithDlay: playing the dying sound");
        var source = Source(0);
        var c = Clip(2);
        if (source == null) yield break;
        if (c != null) source.PlayOneShot(c, 1f);
        float t = 0f;
        while (t <= 1f)
        {
            t += Time.DeltaTime * 0.5f;
            source.Volume = Mathf.Clamp01(1f - t);
            yield return Wait.EndOfFrame;
        }
        // The fade leaves source 0 silent; the fail popup's clicks play on it, so give it its volume back.
        source.Volume = 1f;
    }
}
