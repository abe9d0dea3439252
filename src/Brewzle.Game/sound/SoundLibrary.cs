using System.Collections.Concurrent;
using Brewzle.Platform;

namespace Brewzle.Game.Sound;

/// <summary>The names of the synthesised clips.</summary>
public static class ClipNames
{
    public const string ZombieScream = "ZombieScream";
    public const string WitchLaugh = "WitchLaugh";
    public const string DyingZombie = "DyingZombie";
    public const string Click = "Click";
    public const string Success = "Success";
    public const string Balloon = "Balloon";
    public const string Buzzer = "Buzzer";
    public const string CoinCollect = "CoinCollect";
    public const string Purchase = "Purchase";
    public const string WheelTick = "WheelTick";
    public const string PageSwipe = "PageSwipe";
    public const string ButtonClick = "ButtonClick";
    public const string Splash = "Splash";
    public const string Pour = "Pour";
    public const string MusicBed = "MusicBed";

    /// <summary>The seven clips indexed by clip type value (0..6).</summary>
    public static readonly IReadOnlyList<string> ByClipType = new[] { ZombieScream, WitchLaugh, DyingZombie, Click, Success, Balloon, Buzzer };

    public static readonly IReadOnlyList<string> All = new[]
    {
        ZombieScream, WitchLaugh, DyingZombie, Click, Success, Balloon, Buzzer, CoinCollect, Purchase, WheelTick, PageSwipe, ButtonClick,
        Splash, Pour, MusicBed,
    };

    /// <summary>The clips that are played looping: they join seamlessly end to start and have no fades.</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string>(StringComparer.Ordinal) { Pour, MusicBed };

    /// <summary>The voices and jingles: the loudest clips, the level everything else is set under.</summary>
    public static readonly IReadOnlyList<string> Voices = new[] { ZombieScream, WitchLaugh, DyingZombie, Success, Balloon };

    /// <summary>The interface's clips: presses, ticks, swipes, coins and purchases.</summary>
    public static readonly IReadOnlyList<string> Interface = new[] { Click, ButtonClick, PageSwipe, WheelTick, CoinCollect, Purchase };
}

/// <summary>
/// Every sound of the game, synthesised on first use (thread-safe) into 44.1 kHz mono PCM, each set to the loudness
/// of its kind (<see cref="LevelDb"/>): the voices and jingles loudest, the interface's clips 8 dB under them, the
/// pour and the music bed quieter still. Peaks stay below −1 dBFS; one-shots have short fades at both ends, loops
/// join end to start without any.
/// </summary>
public sealed class SoundLibrary
{
    public const int SampleRate = 44100;
    /// <summary>RMS level of the voices and jingles (dBFS).</summary>
    public const float VoiceDb = -17f;
    /// <summary>RMS level of the interface's clips: 8 dB under the voices and jingles.</summary>
    public const float InterfaceDb = VoiceDb - 8f;
    /// <summary>
    /// The buzzer is always played at a fifth of full loudness (−14 dB), so it is made hotter: it sounds at about
    /// −24 dBFS, with the interface's clips.
    /// </summary>
    public const float BuzzerDb = -10f;
    /// <summary>A creature landing in the pot: an event of the level, a little under the jingles.</summary>
    public const float SplashDb = VoiceDb - 2f;
    /// <summary>The pour, looping for as long as a potion flows.</summary>
    public const float PourDb = VoiceDb - 10f;
    /// <summary>The music bed under everything.</summary>
    public const float MusicDb = VoiceDb - 13f;
    /// <summary>Peak ceiling (−1.5 dBFS).</summary>
    public const float PeakCeiling = 0.84f;

    /// <summary>The RMS level (dBFS) a clip is made at.</summary>
    public static float LevelDb(string name) => name switch
    {
        ClipNames.Buzzer => BuzzerDb,
        ClipNames.Splash => SplashDb,
        ClipNames.Pour => PourDb,
        ClipNames.MusicBed => MusicDb,
        _ when ClipNames.Interface.Contains(name) => InterfaceDb,
        _ => VoiceDb,
    };

    public static float DbToLinear(float db) => MathF.Pow(10f, db / 20f);

    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> _clips = new(StringComparer.Ordinal);
    private readonly Log? _log;

    public SoundLibrary(Log? log = null) => _log = log;

    public static IReadOnlyList<string> Names => ClipNames.All;

    /// <summary>The named clip; an unknown name is logged and gives a short silent clip.</summary>
    public AudioClip Get(string name) => Get(name, _log);

    /// <summary>The named clip, an unknown name logged to <paramref name="log"/>.</summary>
    public AudioClip Get(string name, Log? log)
    {
        if (!Synth.Recipes.ContainsKey(name))
        {
            log?.Error($"Unknown sound: {name}");
            return new AudioClip(name, SampleRate, new float[SampleRate / 100]);
        }
        return _clips.GetOrAdd(name, n => new Lazy<AudioClip>(() => Make(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>The clip of a clip type value 0..6, or null for any other value.</summary>
    public AudioClip? ForClipType(int value) => value >= 0 && value < ClipNames.ByClipType.Count ? Get(ClipNames.ByClipType[value]) : null;

    /// <summary>The seven clips in clip type order.</summary>
    public AudioClip[] ClipTypeClips() => ClipNames.ByClipType.Select(Get).ToArray();

    public void WarmUp() => Parallel.ForEach(Names, n => Get(n));

    private AudioClip Make(string name)
    {
        float[] s;
        try { s = Synth.Recipes[name](); }
        catch (Exception e)
        {
            _log?.Error($"Sound {name} could not be made: {e.Message}");
            s = new float[SampleRate / 100];
        }
        if (ClipNames.Loops.Contains(name)) MasterLoop(s, DbToLinear(LevelDb(name)));
        else Master(s, 0.02f, DbToLinear(LevelDb(name)));
        return new AudioClip(name, SampleRate, s);
    }

    /// <summary>Fades, loudness to <paramref name="targetRms"/> and peak limit.</summary>
    internal static void Master(float[] s, float fadeOut, float targetRms)
    {
        if (s.Length == 0) return;
        RemoveDc(s);
        Fade(s, 0.004f, fadeOut);
        Level(s, targetRms);
        Fade(s, 0.004f, fadeOut);
    }

    /// <summary>
    /// A loop's master: no fades and no filter that starts from silence, so the last sample still runs into the
    /// first; the mean is taken out, then the loudness and the peak limit as for a one-shot.
    /// </summary>
    internal static void MasterLoop(float[] s, float targetRms)
    {
        if (s.Length == 0) return;
        double mean = 0;
        foreach (var v in s) mean += v;
        float m = (float)(mean / s.Length);
        for (int i = 0; i < s.Length; i++) s[i] -= m;
        Level(s, targetRms);
    }

    private static void Level(float[] s, float targetRms)
    {
        for (int pass = 0; pass < 6; pass++)
        {
            float rms = Rms(s);
            if (rms < 1e-6f) return;
            float g = targetRms / rms;
            for (int i = 0; i < s.Length; i++)
            {
                float x = s[i] * g;
                // soft knee above 0.6, hard ceiling below full scale
                float ax = MathF.Abs(x);
                if (ax > 0.6f) x = MathF.Sign(x) * (0.6f + (PeakCeiling - 0.6f) * MathF.Tanh((ax - 0.6f) / (PeakCeiling - 0.6f)));
                s[i] = x;
            }
            if (MathF.Abs(Rms(s) - targetRms) / targetRms < 0.03f) break;
        }
    }

    private static void RemoveDc(float[] s)
    {
        // one-pole high-pass at ~20 Hz
        float prevX = 0, prevY = 0, r = 1f - 2f * MathF.PI * 20f / SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float y = s[i] - prevX + r * prevY;
            prevX = s[i]; prevY = y; s[i] = y;
        }
    }

    private static void Fade(float[] s, float inSec, float outSec)
    {
        int nIn = Math.Min(s.Length / 2, (int)(inSec * SampleRate)), nOut = Math.Min(s.Length / 2, (int)(outSec * SampleRate));
        for (int i = 0; i < nIn; i++) s[i] *= i / (float)nIn;
        for (int i = 0; i < nOut; i++) s[s.Length - 1 - i] *= i / (float)nOut;
    }

    public static float Rms(float[] s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    public static float Peak(float[] s)
    {
        float p = 0;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>A clip as a 16-bit mono WAV file.</summary>
    public static byte[] ToWav(AudioClip clip)
    {
        var s = clip.Samples;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataLen = s.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataLen); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(clip.SampleRate); w.Write(clip.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataLen);
        foreach (var v in s) w.Write((short)Math.Clamp(MathF.Round(v * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
