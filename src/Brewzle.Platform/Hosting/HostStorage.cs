namespace Brewzle.Platform;

/// <summary>A failure at start that ends the game: its message is one line for the player, and the exit status is 1.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The files a host opens at start: the debug log (in the data folder, or a folder of its own) and the stored settings.</summary>
public sealed class HostStorage : IDisposable
{
    public const string LogFileName = "brewzle.log";

    private readonly SqlitePrefs _prefs;

    private HostStorage(string folder, Log log, SqlitePrefs prefs) { Folder = folder; Log = log; _prefs = prefs; }

    public string Folder { get; }
    public Log Log { get; }
    public IPrefs Prefs => _prefs;

    /// <summary>
    /// Opens the stored settings in <paramref name="folder"/> and the log in <paramref name="logFolder"/> (the same
    /// folder when null). Only a data folder that cannot be made throws (a <see cref="StartupException"/> naming the
    /// path). A log file that cannot be opened or written, or a log folder that cannot be made, leaves the log in memory; stored settings that cannot be opened or written keep the session's progress in memory
    /// (<see cref="IPrefs.SaveProblem"/>). Each is said in one line on <paramref name="errors"/>, a store that starts
    /// failing during play too. The log's times and the names of moved-aside files are read from
    /// <paramref name="clock"/> (the system's when null).
    /// </summary>
    public static HostStorage Open(string folder, bool verbose, TextWriter? errors, IWallClock? clock = null, string? logFolder = null)
    {
        Func<DateTime>? time = clock != null ? () => clock.Now.DateTime : null;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StartupException($"cannot write to the data folder {folder}: {e.Message}", e);
        }
        logFolder ??= folder;
        try { Directory.CreateDirectory(logFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { /* the log says so below */ }
        var logPath = Path.Combine(logFolder, LogFileName);
        var log = new Log(logPath, verbose, time, errors ?? TextWriter.Null);
        if (log.FileProblem != null)
            errors?.WriteLine($"brewzle: cannot open the log file {logPath} ({log.FileProblem}); the log is kept in memory");
        var prefs = SqlitePrefs.Open(folder, log, time);
        if (prefs.SaveProblem != null)
            errors?.WriteLine($"brewzle: cannot {(prefs.IsOpen ? "write" : "open")} the stored settings {prefs.Path}: {prefs.SaveProblem}; progress is kept in memory and cannot be saved");
        prefs.SaveFailed += reason =>
            errors?.WriteLine($"brewzle: cannot write the stored settings {prefs.Path}: {reason}; progress is kept in memory until it can be saved");
        return new HostStorage(folder, log, prefs);
    }

    /// <summary>
    /// Why progress of this session is not all on disk, or null. After <see cref="Dispose"/> (which tries a last
    /// write-back) it says whether the session ended with progress unsaved.
    /// </summary>
    public string? SaveProblem => _prefs.SaveProblem;

    public void Dispose()
    {
        _prefs.Dispose();
        Log.Dispose();
    }
}
