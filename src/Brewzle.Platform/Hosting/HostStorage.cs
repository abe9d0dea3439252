using Microsoft.Data.Sqlite;

namespace Brewzle.Platform;

/// <summary>A failure at start that ends the game: its message is one line for the player, and the exit status is 1.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The data folder's files as a host opens them at start: the debug log and the stored settings.</summary>
public sealed class HostStorage : IDisposable
{
    public const string LogFileName = "brewzle.log";

    private readonly SqlitePrefs _prefs;

    private HostStorage(string folder, Log log, SqlitePrefs prefs) { Folder = folder; Log = log; _prefs = prefs; }

    public string Folder { get; }
    public Log Log { get; }
    public IPrefs Prefs => _prefs;

    /// <summary>
    /// Opens the log and the stored settings in <paramref name="folder"/>. A log file that cannot be opened leaves the
    /// log in memory and says so in one line on <paramref name="errors"/>; any other failure throws a
    /// <see cref="StartupException"/> naming the path. The log's times and the names of moved-aside files are read
    /// from <paramref name="clock"/> (the system's when null).
    /// </summary>
    public static HostStorage Open(string folder, bool verbose, TextWriter? errors, IWallClock? clock = null)
    {
        Func<DateTime>? time = clock != null ? () => clock.Now.DateTime : null;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StartupException($"cannot write to the data folder {folder}: {e.Message}", e);
        }
        var logPath = Path.Combine(folder, LogFileName);
        var log = new Log(logPath, verbose, time);
        if (log.FileProblem != null)
            errors?.WriteLine($"brewzle: cannot open the log file {logPath} ({log.FileProblem}); the log is kept in memory");
        try { return new HostStorage(folder, log, new SqlitePrefs(folder, log, time)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            log.Dispose();
            throw new StartupException($"cannot open the stored settings {Path.Combine(folder, SqlitePrefs.FileName)}: {OneLine(e.Message)}", e);
        }
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    public void Dispose()
    {
        Log.Dispose();
        _prefs.Dispose();
    }
}
