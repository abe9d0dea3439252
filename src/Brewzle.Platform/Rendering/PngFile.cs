using StbImageWriteSharp;

namespace Brewzle.Platform;

/// <summary>PNG output through the managed encoder.</summary>
public static class PngFile
{
    /// <summary>Writes straight-alpha RGBA8 pixels (rows from the top) as a PNG file, replacing any earlier file.</summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        var tmp = path + ".tmp";
        using (var s = File.Create(tmp))
            new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, s);
        File.Move(tmp, path, overwrite: true);
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
