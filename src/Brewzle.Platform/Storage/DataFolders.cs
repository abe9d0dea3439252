namespace Brewzle.Platform;

/// <summary>Where the game keeps its files.</summary>
public static class DataFolders
{
    /// <summary>The data folder: $XDG_DATA_HOME/brewzle (else ~/.local/share/brewzle); the application-data folder on Windows and macOS.</summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "brewzle");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "brewzle");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "brewzle");
    }

    /// <summary>
    /// The cache folder: $XDG_CACHE_HOME/brewzle (else ~/.cache/brewzle); the local application-data folder on Windows,
    /// ~/Library/Caches/brewzle on macOS.
    /// </summary>
    public static string DefaultCacheFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "brewzle", "cache");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "brewzle");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "brewzle");
        return Path.Combine(home, ".cache", "brewzle");
    }

    /// <summary>Makes sure <paramref name="folder"/> exists and can be written; returns the reason when it cannot.</summary>
    public static string? CheckWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
