namespace NimoKit;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old file or the new one, never a mix: the bytes
/// go to a temporary file in the same folder, held open for this process alone while they are written and flushed to
/// the disk, and the temporary file is renamed over the target. Temporary files that a crash or kill left behind are
/// removed by the next write, and when the kit starts: any of that name that no process holds open (one held open
/// belongs to another instance writing at this moment).
/// </summary>
internal static class AtomicFile
{
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string error)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string temp = Path.Combine(folder, $"{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            RemoveLeftovers(path);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
                // Renamed while still held where the system allows it, so no one takes it for a leftover meanwhile.
                if (!OperatingSystem.IsWindows()) File.Move(temp, path, overwrite: true);
            }
            if (OperatingSystem.IsWindows()) File.Move(temp, path, overwrite: true);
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

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> ("NAME.GUID.tmp" beside it) that no process holds open;
    /// returns how many went. A writer holds its temporary file open for itself alone, so a file that opens the same
    /// way here is one whose writer is gone. Nothing else in the folder is touched; a file that cannot be removed stays.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string name = Path.GetFileName(path);
        int removed = 0;
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(folder, name + ".*.tmp").ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var file in files)
        {
            var middle = Path.GetFileName(file)[(name.Length + 1)..^4];
            if (middle.Length != 32 || !Guid.TryParseExact(middle, "N", out _)) continue;
            try
            {
                // Held open by a writer: this open fails, and the file is left to it.
                using var held = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }
}
