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

    /// <summary>The seven clips indexed by clip type value (0..6).</summary>
    public static readonly IReadOnlyList<string> ByClipType = new[] { ZombieScream, WitchLaugh, DyingZombie, Click, Success, Balloon, Buzzer };

    public static readonly IReadOnlyList<string> All = new[]
    {
        ZombieScream, WitchLaugh, DyingZombie, Click, Success, Balloon, Buzzer, CoinCollect, Purchase, WheelTick, PageSwipe, ButtonClick,
    };
}

/// <summary>
/// Every sound of the game, synthesised on first use (thread-safe) into 44.1 kHz mono PCM: loudness matched to
/// one RMS level, peaks below −1 dBFS, short fades at both ends.
/// </summary>
public sealed class SoundLibrary
{
    public const int SampleRate = 44100;
    /// <summary>Target RMS of every clip (about −17 dBFS).</summary>
    public const float TargetRms = 0.14f;
    /// <summary>Peak ceiling (−1.5 dBFS).</summary>
    public const float PeakCeiling = 0.84f;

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
        Master(s, 0.02f);
        return new AudioClip(name, SampleRate, s);
    }

    /// <summary>Fades, loudness match and peak limit.</summary>
    internal static void Master(float[] s, float fadeOut)
    {
        if (s.Length == 0) return;
        RemoveDc(s);
        Fade(s, 0.004f, fadeOut);
        for (int pass = 0; pass < 6; pass++)
        {
            float rms = Rms(s);
            if (rms < 1e-6f) return;
            float g = TargetRms / rms;
            for (int i = 0; i < s.Length; i++)
            {
                float x = s[i] * g;
                // soft knee above 0.6, hard ceiling below full scale
                float ax = MathF.Abs(x);
                if (ax > 0.6f) x = MathF.Sign(x) * (0.6f + (PeakCeiling - 0.6f) * MathF.Tanh((ax - 0.6f) / (PeakCeiling - 0.6f)));
                s[i] = x;
            }
            if (MathF.Abs(Rms(s) - TargetRms) / TargetRms < 0.03f) break;
        }
        Fade(s, 0.004f, fadeOut);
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
