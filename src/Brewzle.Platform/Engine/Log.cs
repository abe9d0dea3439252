using System.Globalization;

namespace Brewzle.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log: plain lines to the log file, and to stderr when verbose. It never throws: a log file that cannot be
/// opened, or that fails a write (a full disk), leaves the log in memory, said once on stderr. The file is kept under
/// a size cap: a line that would take it past <see cref="MaxBytes"/> first moves it aside as the one old file
/// (<see cref="OldFilePath"/>, replacing the one before), and the log starts a new file.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _lock = new();
    private StreamWriter? _file;
    private readonly List<string> _recent = new();
    private readonly Func<DateTime> _clock;
    private readonly TextWriter _errors;
    private long _size;

    /// <summary>The size cap of the log file: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1L << 20;

    /// <summary>The size the log file is kept under.</summary>
    public long MaxBytes { get; }

    /// <summary>The old file a full log file is moved to: the file's name with ".1".</summary>
    public string? OldFilePath => FilePath == null ? null : FilePath + ".1";

    public bool Verbose { get; set; }
    /// <summary>How many recent lines are kept in memory for inspection.</summary>
    public int Capacity { get; set; } = 20000;
    public string? FilePath { get; }
    /// <summary>Why the log file could not be opened or written, or null; the log is then kept in memory only.</summary>
    public string? FileProblem { get; private set; }

    /// <param name="errors">Where a log file that stops taking lines is reported, once (stderr when null).</param>
    /// <param name="maxBytes">The size cap of the file (<see cref="DefaultMaxBytes"/>).</param>
    public Log(string? filePath = null, bool verbose = false, Func<DateTime>? clock = null, TextWriter? errors = null, long maxBytes = DefaultMaxBytes)
    {
        Verbose = verbose;
        FilePath = filePath;
        MaxBytes = Math.Max(1, maxBytes);
        _clock = clock ?? (() => SystemWallClock.Shared.Now.DateTime);
        _errors = errors ?? Console.Error;
        if (filePath != null)
        {
            try
            {
                // A file already at its cap is moved aside before the first line.
                if (File.Exists(filePath) && new FileInfo(filePath).Length >= MaxBytes) MoveAside();
                OpenFile();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FileProblem = Directory.Exists(filePath) ? "a folder of that name is in the way" : e.Message;
            }
        }
    }

    private void OpenFile()
    {
        var stream = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = stream.Length;
        _file = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Moves the file over the old one; false when it could not be moved (it is then written on).</summary>
    private bool MoveAside()
    {
        try
        {
            File.Move(FilePath!, OldFilePath!, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The file is full: it becomes the old file and a new one is started (it goes on when it cannot be moved).</summary>
    private void Rotate()
    {
        var file = _file!;
        _file = null;
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { FileFailed(e); return; }
        bool moved = MoveAside();
        try { OpenFile(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { FileFailed(e); return; }
        // Not moved (another program holds it): written on, and tried again a cap later.
        if (!moved) _size = 0;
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
                long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
                if (_size > 0 && _size + bytes > MaxBytes) Rotate();
                try
                {
                    _file?.WriteLine(line);
                    _size += bytes;
                }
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
