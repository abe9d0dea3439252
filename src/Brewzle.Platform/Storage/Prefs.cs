using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Brewzle.Platform;

/// <summary>
/// The stored settings: string keys, each holding one integer, float or string. Keys are exact. A key that was
/// never written, or that holds another kind, reads as the default the reader passes.
/// </summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
}

/// <summary>Stored settings in memory only (tests and tools).</summary>
public sealed class MemoryPrefs : IPrefs
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
}

/// <summary>
/// Stored settings in SQLite: one table <c>prefs(key, kind, value)</c> in <c>prefs.db</c>. Every write is its own
/// committed transaction (WAL, synchronous=FULL), so a crash or kill right after a write loses nothing; several
/// processes may share the file. A file that is not a readable database, or a folder standing in its place, is moved
/// aside and a new one is started.
/// </summary>
public sealed class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "prefs.db";
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('int','float','string')), value NOT NULL)";

    private readonly SqliteConnection _conn;
    private readonly SqliteCommand _read, _write;
    private readonly SqliteParameter _readKey, _writeKey, _writeKind, _writeValue;
    private readonly Log? _log;
    private readonly object _lock = new();

    public string Path { get; }
    /// <summary>Where an unreadable earlier file was moved, if that happened at open.</summary>
    public string? MovedAside { get; }

    public SqlitePrefs(string folder, Log? log = null, Func<DateTime>? clock = null)
    {
        _log = log;
        Directory.CreateDirectory(folder);
        Path = System.IO.Path.Combine(folder, FileName);
        clock ??= () => DateTime.Now;
        SqliteConnection conn;
        if (Directory.Exists(Path))
        {
            MovedAside = MoveAside(folder, clock(), folderInTheWay: true);
            log?.Error($"Stored settings file {Path} is a folder, not a database; moved to {MovedAside}, starting on defaults");
            conn = OpenChecked(Path);
        }
        else
        {
            try { conn = OpenChecked(Path); }
            catch (Exception e) when (IsNotADatabase(e))
            {
                MovedAside = MoveAside(folder, clock(), folderInTheWay: false);
                log?.Error($"Stored settings file {Path} is not a readable database ({e.Message}); moved to {MovedAside}, starting on defaults");
                conn = OpenChecked(Path);
            }
        }
        _conn = conn;
        _read = _conn.CreateCommand();
        _read.CommandText = "SELECT kind, value FROM prefs WHERE key = $k";
        _readKey = _read.Parameters.Add("$k", SqliteType.Text);
        _write = _conn.CreateCommand();
        _write.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _writeKey = _write.Parameters.Add("$k", SqliteType.Text);
        _writeKind = _write.Parameters.Add("$t", SqliteType.Text);
        _writeValue = _write.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
    }

    /// <summary>
    /// True for a file that holds something other than a healthy database. Any other failure (locked by another
    /// process past the busy timeout, no access, a read-only file) is not the file's fault and is not moved aside.
    /// </summary>
    private static bool IsNotADatabase(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is SqliteNotADb or SqliteCorrupt;

    private const int SqliteCorrupt = 11, SqliteNotADb = 26;

    /// <summary>Moves the unreadable prefs.db (and its journal files) to a dated name that is not taken yet.</summary>
    private string MoveAside(string folder, DateTime now, bool folderInTheWay)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = System.IO.Path.Combine(folder, $"prefs.db.bad-{stamp}");
        for (int n = 1; System.IO.Path.Exists(aside) || System.IO.Path.Exists(aside + "-wal") || System.IO.Path.Exists(aside + "-shm"); n++)
            aside = System.IO.Path.Combine(folder, $"prefs.db.bad-{stamp}-{n}");
        SqliteConnection.ClearAllPools();
        if (folderInTheWay) Directory.Move(Path, aside);
        else File.Move(Path, aside);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(Path + side)) File.Move(Path + side, aside + side);
        return aside;
    }

    private static SqliteConnection OpenChecked(string path)
    {
        if (File.Exists(path) && new FileInfo(path).Length == 0)
            throw new InvalidDataException("the file is empty");
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString());
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA busy_timeout = 10000");
            Exec(conn, "PRAGMA journal_mode = WAL");
            Exec(conn, "PRAGMA synchronous = FULL");
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var r = check.ExecuteScalar() as string;
                if (r != "ok") throw new InvalidDataException($"integrity check failed: {r}");
            }
            Exec(conn, Schema);
            return conn;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private bool TryRead(string key, string kind, out object? value)
    {
        lock (_lock)
        {
            try
            {
                _readKey.Value = key;
                using var r = _read.ExecuteReader();
                if (r.Read() && r.GetString(0) == kind)
                {
                    value = r.GetValue(1);
                    return true;
                }
            }
            catch (SqliteException e) { _log?.Error($"Reading stored setting '{key}' failed: {e.Message}"); }
        }
        value = null;
        return false;
    }

    private void Write(string key, string kind, object value)
    {
        lock (_lock)
        {
            try
            {
                _writeKey.Value = key;
                _writeKind.Value = kind;
                _writeValue.Value = value;
                _write.ExecuteNonQuery();
            }
            catch (SqliteException e) { _log?.Error($"Writing stored setting '{key}' failed: {e.Message}"); }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, "int", out var v) && v is long l && l >= int.MinValue && l <= int.MaxValue ? (int)l : defaultValue;

    public void SetInt(string key, int value) => Write(key, "int", (long)value);

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryRead(key, "float", out var v) ? v switch { double d => (float)d, long l => l, _ => defaultValue } : defaultValue;

    public void SetFloat(string key, float value) => Write(key, "float", (double)value);

    public string GetString(string key, string defaultValue = "") =>
        TryRead(key, "string", out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Write(key, "string", value ?? "");

    public bool HasKey(string key)
    {
        lock (_lock)
        {
            using var cmd = _conn.CreateCommand();
            cmd.CommandText = "SELECT 1 FROM prefs WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar() != null;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _read.Dispose();
            _write.Dispose();
            _conn.Dispose();
        }
    }
}
