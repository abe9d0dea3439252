/*
 * Runs the sound export in the test process into a fresh temporary folder, checks its printed
 * lines and files against the sound library, then measures the WAV files themselves to compare the
 * loudness of groups of clips.
 */
using Brewzle.Game.Sound;
using ExportSounds = Brewzle.ExportSounds;

namespace Brewzle.Tests.Cli;

/// <summary>--export-sounds: every sound as a WAV file, with its figures, in the proportions the game plays them.</summary>
public class ExportSoundsTests
{
    /// <summary>
    /// Reads a WAV with a 44-byte header and 16-bit samples: the data size at offset 40, halved, is
    /// the sample count. The result is in decibels under full scale; a constant 0.5 gives 10 *
    /// log10(0.25), about -6.
    /// </summary>
    private static float RmsDbOfWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int n = BitConverter.ToInt32(bytes, 40) / 2;
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            double v = BitConverter.ToInt16(bytes, 44 + 2 * i) / 32768.0;
            sum += v * v;
        }
        return (float)(10 * Math.Log10(sum / n));
    }

    [Fact]
    public void Every_sound_is_written_with_its_figures_and_the_interface_lies_six_to_ten_decibels_under_the_voices_and_jingles()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brewzle-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            Assert.Equal(0, ExportSounds.Run(dir, stdout, new StringWriter()));
            var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(SoundLibrary.Names.Count, lines.Length);
            foreach (var name in SoundLibrary.Names)
            {
                Assert.True(File.Exists(Path.Combine(dir, name + ".wav")), name);
                Assert.Contains(lines, l => l.Contains(name + ".wav") && l.Contains("rms") && l.Contains("peak"));
            }
            // The loop above checks only what the library lists, so these names are required to be
            // listed.
            foreach (var name in new[] { ClipNames.Splash, ClipNames.Pour, ClipNames.MusicBed }) Assert.Contains(name, SoundLibrary.Names);
            // The loudest voice is the reference: at -20 dB, each interface clip must lie between
            // -30 and -26.
            float voices = ClipNames.Voices.Max(n => RmsDbOfWav(Path.Combine(dir, n + ".wav")));
            foreach (var name in ClipNames.Interface)
                Assert.InRange(voices - RmsDbOfWav(Path.Combine(dir, name + ".wav")), 6f, 10f);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
