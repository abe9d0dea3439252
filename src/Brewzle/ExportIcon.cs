using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle;

/// <summary>The game's icon as pixels for the window, and <c>--export-icon FILE [--size N]</c>: the icon as a PNG file.</summary>
internal static class ExportIcon
{
    public const int DefaultSize = 256;
    public const int MinSize = 16, MaxSize = 1024;

    /// <summary>The icon drawn <paramref name="size"/> pixels square, straight-alpha RGBA rows from the top.</summary>
    public static byte[] Pixels(int size)
    {
        var spec = ArtLibrary.Spec(ArtNames.AppIcon)!;
        var canvas = ArtLibrary.Render(spec, size / (float)spec.Width);
        var rgba = canvas.ToStraightRgba();
        if (canvas.Width == size && canvas.Height == size) return rgba;
        // the canvas rounds its size up; keep the top-left size x size pixels
        var cut = new byte[size * size * 4];
        for (int y = 0; y < size; y++) Buffer.BlockCopy(rgba, y * canvas.Width * 4, cut, y * size * 4, size * 4);
        return cut;
    }

    public static int Run(string file, int size, TextWriter stdout, TextWriter stderr)
    {
        var path = Path.GetFullPath(file);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            PngFile.Write(path, size, size, Pixels(size));
            stdout.WriteLine($"{path}  {size}x{size}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"brewzle: cannot write the icon {path}: {e.Message}");
            return 1;
        }
    }
}
