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
    /// The folder of the log: $XDG_STATE_HOME/brewzle (else ~/.local/state/brewzle); on Windows and macOS the data
    /// folder, which the platform keeps such files in.
    /// </summary>
    public static string DefaultStateFolder() =>
        StateFolder(Environment.GetEnvironmentVariable("XDG_STATE_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), DefaultDataFolder);

    /// <summary>The log's folder for these surroundings; a relative XDG_STATE_HOME is ignored, as the XDG rules ask.</summary>
    internal static string StateFolder(string? xdgStateHome, string home, bool windowsOrMac, Func<string> dataFolder)
    {
        if (windowsOrMac) return dataFolder();
        if (!string.IsNullOrEmpty(xdgStateHome) && Path.IsPathRooted(xdgStateHome)) return Path.Combine(xdgStateHome, "brewzle");
        return Path.Combine(home, ".local", "state", "brewzle");
    }

    /// <summary>
    /// The temporary cache folder: $XDG_CACHE_HOME/brewzle (else ~/.cache/brewzle); the platform's own elsewhere
    /// (~/Library/Caches/brewzle on macOS, the local application-data folder's brewzle\Cache on Windows).
    /// </summary>
    public static string DefaultCacheFolder() =>
        CacheFolder(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    /// <summary>The cache folder for these surroundings; a relative XDG_CACHE_HOME is ignored, as the XDG rules ask.</summary>
    internal static string CacheFolder(string? xdgCacheHome, string home, bool windows, bool mac)
    {
        if (windows) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "brewzle", "Cache");
        if (mac) return Path.Combine(home, "Library", "Caches", "brewzle");
        if (!string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathRooted(xdgCacheHome)) return Path.Combine(xdgCacheHome, "brewzle");
        return Path.Combine(home, ".cache", "brewzle");
    }

    /// <summary>
    /// Makes sure <paramref name="folder"/> exists and files can be made in it; returns the reason when they cannot.
    /// The check makes an empty file and removes it again, whatever happens. A full disk is not the folder's fault
    /// and passes: the stored settings then keep the session's progress in memory and say so.
    /// </summary>
    public static string? CheckWritable(string folder)
    {
        string? probe = null;
        try
        {
            Directory.CreateDirectory(folder);
            probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            return null;
        }
        catch (IOException e) when (IsDiskFull(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
        finally
        {
            if (probe != null)
            {
                try { File.Delete(probe); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>True for the failure of a write that found no room: a full disk, or a full quota.</summary>
    public static bool IsDiskFull(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 0x27 or 0x70; // handle-disk-full, disk-full
        int errno = e.HResult;
        return errno == 28 || errno == (OperatingSystem.IsMacOS() ? 69 : 122); // ENOSPC, EDQUOT
    }
}
