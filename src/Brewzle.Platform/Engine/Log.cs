using System.Globalization;

namespace Brewzle.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log: plain lines to the log file in the data folder, and to stderr when verbose.</summary>
public sealed class Log : IDisposable
{
    private readonly object _lock = new();
    private readonly StreamWriter? _file;
    private readonly List<string> _recent = new();
    private readonly Func<DateTime> _clock;

    public bool Verbose { get; set; }
    /// <summary>How many recent lines are kept in memory for inspection.</summary>
    public int Capacity { get; set; } = 20000;
    public string? FilePath { get; }
    /// <summary>Why the log file could not be opened, or null; the log is then kept in memory only.</summary>
    public string? FileProblem { get; }

    public Log(string? filePath = null, bool verbose = false, Func<DateTime>? clock = null)
    {
        Verbose = verbose;
        FilePath = filePath;
        _clock = clock ?? (() => DateTime.Now);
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
            try { _file?.WriteLine(line); } catch (IOException) { }
            if (Verbose) Console.Error.WriteLine(line);
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>The messages logged so far (most recent <see cref="Capacity"/>), without time and level.</summary>
    public IReadOnlyList<string> Lines { get { lock (_lock) return _recent.ToArray(); } }

    public bool Contains(string fragment)
    {
        lock (_lock) return _recent.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (_lock) _file?.Dispose();
    }
}
