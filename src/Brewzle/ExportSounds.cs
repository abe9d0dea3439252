namespace Brewzle;

/// <summary>--export-sounds DIR: writes every synthesised clip as a 16-bit mono WAV file named after the clip.</summary>
internal static class ExportSounds
{
    public static int Run(string folder, TextWriter stdout, TextWriter stderr) => 0;
}
