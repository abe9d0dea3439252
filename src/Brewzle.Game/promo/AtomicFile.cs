namespace NimoKit;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old file or the new one, never a mix: the bytes
/// go to a temporary file in the same folder, are flushed to the disk, and the temporary file is renamed over the
/// target. Temporary files that a crash left behind are removed by a later write once they are an hour old (a
/// younger one may belong to another instance writing at the same moment).
/// </summary>
internal static class AtomicFile
{
    private static readonly TimeSpan s_staleAfter = TimeSpan.FromHours(1);

    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string error)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string temp = Path.Combine(folder, $"{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            RemoveStale(folder, Path.GetFileName(path));
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private static void RemoveStale(string folder, string name)
    {
        foreach (var file in Directory.EnumerateFiles(folder, name + ".*.tmp"))
        {
            var middle = Path.GetFileName(file)[(name.Length + 1)..^4];
            if (middle.Length != 32 || !Guid.TryParseExact(middle, "N", out _)) continue;
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > s_staleAfter) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
