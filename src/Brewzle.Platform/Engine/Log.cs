using System.Globalization;

namespace Brewzle.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log: plain lines to the log file in the data folder, and to stderr when verbose. It never throws: a log
/// file that cannot be opened, or that fails a write (a full disk), leaves the log in memory, said once on stderr.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _lock = new();
    private StreamWriter? _file;
    private readonly List<string> _recent = new();
    private readonly Func<DateTime> _clock;
    private readonly TextWriter _errors;

    public bool Verbose { get; set; }
    /// <summary>How many recent lines are kept in memory for inspection.</summary>
    public int Capacity { get; set; } = 20000;
    public string? FilePath { get; }
    /// <summary>Why the log file could not be opened or written, or null; the log is then kept in memory only.</summary>
    public string? FileProblem { get; private set; }

    /// <param name="errors">Where a log file that stops taking lines is reported, once (stderr when null).</param>
    public Log(string? filePath = null, bool verbose = false, Func<DateTime>? clock = null, TextWriter? errors = null)
    {
        Verbose = verbose;
        FilePath = filePath;
        _clock = clock ?? (() => SystemWallClock.Shared.Now.DateTime);
        _errors = errors ?? Console.Error;
        if (filePath != null)
        {
            try
            {
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
                { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FileProblem = Directory.Exists(filePath) ? "a folder of that name is in the way" : e.Message;
            }
        }
    }

    /// <summary>Raised for every line (message without the prefix), on the thread that logged it.</summary>
    public event Action<LogLevel, string>? LineWritten;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e}");

    public void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        string line = string.Create(CultureInfo.InvariantCulture, $"{_clock():yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}");
        lock (_lock)
        {
            _recent.Add(message);
            if (_recent.Count > Capacity) _recent.RemoveRange(0, _recent.Count - Capacity);
            if (_file != null)
            {
                try { _file.WriteLine(line); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { FileFailed(e); }
            }
            if (Verbose) Console.Error.WriteLine(line);
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>
    /// The file took no more lines: it is let go (its unwritten buffer with it, so closing it cannot fail the same way
    /// again) and the log goes on in memory. Said once on stderr.
    /// </summary>
    private void FileFailed(Exception e)
    {
        var file = _file;
        _file = null;
        FileProblem = e.Message;
        try { file?.BaseStream.Dispose(); }
        catch (Exception) { /* a stream that fails its last flush is closed all the same */ }
        try { _errors.WriteLine($"brewzle: cannot write the log file {FilePath} ({OneLine(e.Message)}); the log is kept in memory"); }
        catch (Exception) { /* nowhere left to say it */ }
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    /// <summary>The messages logged so far (most recent <see cref="Capacity"/>), without time and level.</summary>
    public IReadOnlyList<string> Lines { get { lock (_lock) return _recent.ToArray(); } }

    public bool Contains(string fragment)
    {
        lock (_lock) return _recent.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_file == null) return;
            try
            {
                _file.Dispose();
                _file = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { FileFailed(e); }
        }
    }
}
