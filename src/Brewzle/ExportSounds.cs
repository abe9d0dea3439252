/*
 * Walks SoundLibrary.Names, fetches each clip from one SoundLibrary, writes its WAV bytes into the
 * folder and reports duration and loudness; the first file or access error ends the export with
 * status 1.
 */
using Brewzle.Game.Sound;

namespace Brewzle;

/// <summary>--export-sounds DIR: writes every synthesised clip as a 16-bit mono WAV file named after the clip.</summary>
internal static class ExportSounds
{
    public static int Run(string folder, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var lib = new SoundLibrary();
            foreach (var name in SoundLibrary.Names)
            {
                var clip = lib.Get(name);
                var path = Path.Combine(folder, name + ".wav");
                File.WriteAllBytes(path, SoundLibrary.ToWav(clip));
                float rms = SoundLibrary.Rms(clip.Samples), peak = SoundLibrary.Peak(clip.Samples);
                // 20 * log10 turns a linear level into decibels: 1.0 gives 0.0, 0.5 gives -6.0,
                // and 0 gives -Infinity without an exception.
                stdout.WriteLine(FormattableString.Invariant($"{path}  {clip.Length:0.000} s  rms {20 * MathF.Log10(rms):0.0} dBFS  peak {20 * MathF.Log10(peak):0.0} dBFS"));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"brewzle: cannot write the sounds into {folder}: {e.Message}");
            return 1;
        }
    }
}
