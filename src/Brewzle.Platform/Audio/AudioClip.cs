namespace Brewzle.Platform;

/// <summary>A sound in memory: mono samples in −1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>The audio device's handle for this clip (set by the device backend).</summary>
    internal object? deviceHandle;

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
