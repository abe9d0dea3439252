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

    /// <summary>
    /// Why values written in this session are kept in memory instead of on disk (one short reason, such as "the disk
    /// is full"), or null while every write is kept. The session reads the values kept in memory all the same.
    /// </summary>
    string? SaveProblem => null;

    /// <summary>Tries again to write the values kept in memory; true when nothing is left unsaved.</summary>
    bool TryWriteBack() => true;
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
/// <para>
/// A write that fails (a full disk, a read-only file, a table that refuses it) is kept in memory, where the session
/// reads it, and <see cref="SaveProblem"/> says why; the failure is logged once. Every later write, and
/// <see cref="TryWriteBack"/>, tries again, and once writing works the values kept in memory are written in one
/// transaction. At open the table's layout is checked and a test write made, so a store that cannot be written is
/// known before play starts.
/// </para>
/// </summary>
public sealed class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "prefs.db";
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL CHECK (kind IN ('int','float','string')), value NOT NULL)";
    /// <summary>The key of the test write at open: written and removed in one transaction, never left in the table.</summary>
    private const string CheckKey = "\u0001write check";

    private readonly string _folder;
    private readonly Func<DateTime> _clock;
    private readonly Log? _log;
    private readonly object _lock = new();
    private SqliteConnection? _conn;
    private SqliteCommand? _read, _write;
    private SqliteParameter? _readKey, _writeKey, _writeKind, _writeValue;
    private bool _layoutOk;
    /// <summary>Values written in this session and not on disk yet; read before the file.</summary>
    private readonly Dictionary<string, (string Kind, object Value)> _unsaved = new(StringComparer.Ordinal);
    /// <summary>When the file could not be opened: what a read-only look at it found, so the session reads the progress on disk.</summary>
    private Dictionary<string, (string Kind, object Value)>? _onDisk;

    public string Path { get; }
    /// <summary>Where an unreadable earlier file was moved, if that happened at open.</summary>
    public string? MovedAside { get; private set; }
    /// <summary>Why values are kept in memory instead of on disk, or null while every write reaches the file.</summary>
    public string? SaveProblem { get; private set; }
    /// <summary>Whether the file could be opened at all (else the session runs on what was read of it, in memory).</summary>
    public bool IsOpen => _conn != null;
    /// <summary>How many values are kept in memory, waiting to be written.</summary>
    public int UnsavedCount { get { lock (_lock) return _unsaved.Count; } }
    /// <summary>Raised with the reason when saving starts failing (once, not for every failed write).</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Opens the stored settings in <paramref name="folder"/>; throws when the file cannot be opened.</summary>
    public SqlitePrefs(string folder, Log? log = null, Func<DateTime>? clock = null) : this(folder, log, clock, 0)
    {
        Connect();
    }

    private SqlitePrefs(string folder, Log? log, Func<DateTime>? clock, int _)
    {
        _log = log;
        _folder = folder;
        _clock = clock ?? (() => SystemWallClock.Shared.Now.DateTime);
        Path = System.IO.Path.Combine(folder, FileName);
    }

    /// <summary>
    /// Opens the stored settings for a host, never failing for the file's sake: when the file cannot be opened, the
    /// session runs on what a read-only look at it finds, keeps its writes in memory, and <see cref="SaveProblem"/>
    /// says why; <see cref="TryWriteBack"/> tries to open it again.
    /// </summary>
    public static SqlitePrefs Open(string folder, Log? log = null, Func<DateTime>? clock = null)
    {
        var p = new SqlitePrefs(folder, log, clock, 0);
        try { p.Connect(); }
        catch (Exception e) when (IsStoreFailure(e))
        {
            p._onDisk = p.ReadWithoutOpening();
            p.Fail(p.Reason(e), $"Stored settings file {p.Path} cannot be opened ({OneLine(e.Message)})");
        }
        return p;
    }

    private static bool IsStoreFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException or NotSupportedException;

    /// <summary>Opens the file (moving an unreadable one aside), prepares the statements and checks that it takes writes.</summary>
    private void Connect()
    {
        Directory.CreateDirectory(_folder);
        SqliteConnection conn;
        if (Directory.Exists(Path))
        {
            MovedAside = MoveAside(_folder, _clock(), folderInTheWay: true);
            _log?.Error($"Stored settings file {Path} is a folder, not a database; moved to {MovedAside}, starting on defaults");
            conn = OpenCleanly();
        }
        else
        {
            try { conn = OpenCleanly(); }
            catch (Exception e) when (IsNotADatabase(e))
            {
                MovedAside = MoveAside(_folder, _clock(), folderInTheWay: false);
                _log?.Error($"Stored settings file {Path} is not a readable database ({e.Message}); moved to {MovedAside}, starting on defaults");
                conn = OpenCleanly();
            }
        }
        _conn = conn;
        _onDisk = null;
        _read = _conn.CreateCommand();
        _read.CommandText = "SELECT kind, value FROM prefs WHERE key = $k";
        _readKey = _read.Parameters.Add("$k", SqliteType.Text);
        _write = _conn.CreateCommand();
        _write.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _writeKey = _write.Parameters.Add("$k", SqliteType.Text);
        _writeKind = _write.Parameters.Add("$t", SqliteType.Text);
        _writeValue = _write.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
        CheckWritable();
    }

    /// <summary>
    /// True for a file that holds something other than a healthy database. Any other failure (locked by another
    /// process past the busy timeout, no access, a read-only file) is not the file's fault and is not moved aside.
    /// </summary>
    private static bool IsNotADatabase(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is SqliteNotADb or SqliteCorrupt;

    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoErr = 10, SqliteCorrupt = 11, SqliteFull = 13,
        SqliteCantOpen = 14, SqliteNotADb = 26;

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

    /// <summary>
    /// Opens the file; when that fails, the files the attempt made (an empty prefs.db, a journal begun on a full disk)
    /// are removed again, so a failed open leaves the folder as it found it and a later try starts from there.
    /// </summary>
    private SqliteConnection OpenCleanly()
    {
        var made = new[] { Path, Path + "-wal", Path + "-shm" }.Where(p => !System.IO.Path.Exists(p)).ToArray();
        try { return OpenChecked(Path); }
        catch
        {
            foreach (var p in made)
            {
                try { if (File.Exists(p)) File.Delete(p); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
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
            // Settings change every second while a timer runs: the write-ahead log is folded back into the file every
            // 32 pages and cut back to 128 KiB, so it stays small instead of growing to SQLite's default of 4 MiB.
            Exec(conn, "PRAGMA wal_autocheckpoint = 32");
            Exec(conn, "PRAGMA journal_size_limit = 131072");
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

    /// <summary>
    /// The check at open: the table has the layout the statements need (a key that is the primary key, a kind, a
    /// value), and a test write, made and taken back in one committed transaction, reaches the disk.
    /// </summary>
    private void CheckWritable()
    {
        _layoutOk = LayoutIsRight(out var layout);
        if (!_layoutOk)
        {
            Fail("the stored settings table has another layout", $"Stored settings file {Path}: {layout}");
            return;
        }
        try { TestWrite(); }
        catch (SqliteException e)
        {
            Fail(Reason(e), $"Stored settings file {Path} does not take the test write ({OneLine(e.Message)})");
        }
    }

    /// <summary>Writes a row and takes it back in one committed transaction: the disk sees a write, the table no change.</summary>
    private void TestWrite()
    {
        using var tx = _conn!.BeginTransaction();
        Upsert(tx, CheckKey, "int", 0L);
        using (var del = _conn.CreateCommand())
        {
            del.Transaction = tx;
            del.CommandText = "DELETE FROM prefs WHERE key = $k";
            del.Parameters.AddWithValue("$k", CheckKey);
            del.ExecuteNonQuery();
        }
        tx.Commit();
    }

    private bool LayoutIsRight(out string problem)
    {
        var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using var cmd = _conn!.CreateCommand();
            cmd.CommandText = "PRAGMA table_info(prefs)";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns[r.GetString(1)] = r.GetInt64(5);
        }
        catch (SqliteException e)
        {
            problem = $"its layout cannot be read ({OneLine(e.Message)})";
            return false;
        }
        bool ok = columns.TryGetValue("key", out var keyPk) && keyPk == 1 && columns.ContainsKey("kind") && columns.ContainsKey("value")
            && columns.Values.Count(pk => pk > 0) == 1;
        problem = ok ? "" : $"the table prefs has the columns ({string.Join(", ", columns.Keys)}), not key (the primary key), kind and value";
        return ok;
    }

    private void Upsert(SqliteTransaction? tx, string key, string kind, object value)
    {
        _write!.Transaction = tx;
        try
        {
            _writeKey!.Value = key;
            _writeKind!.Value = kind;
            _writeValue!.Value = value;
            _write.ExecuteNonQuery();
        }
        finally { _write.Transaction = null; }
    }

    /// <summary>
    /// When the file cannot be opened for writing: its values read straight from the file, without its journal, when
    /// it has no journal with unmerged writes that such a look would miss. Null when there is nothing safe to read.
    /// </summary>
    private Dictionary<string, (string, object)>? ReadWithoutOpening()
    {
        try
        {
            if (!File.Exists(Path) || new FileInfo(Path).Length == 0) return null;
            var wal = Path + "-wal";
            if (File.Exists(wal) && new FileInfo(wal).Length > 0) return null;
            var uri = new Uri(System.IO.Path.GetFullPath(Path)).AbsoluteUri + "?immutable=1";
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT key, kind, value FROM prefs";
            using var r = cmd.ExecuteReader();
            var values = new Dictionary<string, (string, object)>(StringComparer.Ordinal);
            while (r.Read()) values[r.GetString(0)] = (r.GetString(1), r.GetValue(2));
            _log?.Info($"Stored settings read from {Path} without opening it for writing ({values.Count} values)");
            return values;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException or UriFormatException)
        {
            _log?.Warning($"Stored settings file {Path} cannot be read either ({OneLine(e.Message)}); starting on defaults");
            return null;
        }
    }

    /// <summary>Saving fails: said once (log and <see cref="SaveFailed"/>) until writing works again.</summary>
    private void Fail(string reason, string detail)
    {
        if (SaveProblem != null) return;
        SaveProblem = reason;
        _log?.Error($"{detail}; progress is kept in memory until it can be written");
        SaveFailed?.Invoke(reason);
    }

    /// <summary>A short reason for the player: what stops the file from taking writes.</summary>
    private string Reason(Exception e)
    {
        if (e is SqliteException s)
        {
            switch (s.SqliteErrorCode & 0xFF)
            {
                case SqliteFull: return "the disk is full";
                case SqliteReadOnly: return "the stored settings file is read-only";
                case SqliteBusy or SqliteLocked: return "the stored settings file is in use by another program";
                case SqliteIoErr or SqliteCantOpen when DiskIsFull(): return "the disk is full";
                case SqliteIoErr: return "the disk cannot be written";
                case SqliteCantOpen: return "the stored settings file cannot be opened";
            }
            return OneLine(s.Message);
        }
        if (e is IOException io && (DataFolders.IsDiskFull(io) || DiskIsFull())) return "the disk is full";
        if (e is UnauthorizedAccessException) return "the stored settings file may not be written";
        return OneLine(e.Message);
    }

    private bool DiskIsFull()
    {
        try { return new DriveInfo(_folder).AvailableFreeSpace < 64 * 1024; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>One line of an error message, without the wrapper the SQLite driver puts around SQLite's own text.</summary>
    private static string OneLine(string s)
    {
        s = s.ReplaceLineEndings(" ").Trim();
        int q = s.IndexOf(": '", StringComparison.Ordinal);
        if (s.StartsWith("SQLite Error ", StringComparison.Ordinal) && q > 0 && s.EndsWith("'.", StringComparison.Ordinal))
            s = s[(q + 3)..^2];
        return s;
    }

    private bool TryRead(string key, string kind, out object? value)
    {
        lock (_lock)
        {
            if (_unsaved.TryGetValue(key, out var kept) || _conn == null && _onDisk != null && _onDisk.TryGetValue(key, out kept))
            {
                value = kept.Kind == kind ? kept.Value : null;
                return value != null;
            }
            if (_conn != null && _layoutOk)
            {
                try
                {
                    _readKey!.Value = key;
                    using var r = _read!.ExecuteReader();
                    if (r.Read() && r.GetString(0) == kind)
                    {
                        value = r.GetValue(1);
                        return true;
                    }
                }
                catch (SqliteException e) { _log?.Error($"Reading stored setting '{key}' failed: {OneLine(e.Message)}"); }
            }
        }
        value = null;
        return false;
    }

    private void Write(string key, string kind, object value)
    {
        lock (_lock)
        {
            if (SaveProblem == null && _conn != null)
            {
                try
                {
                    Upsert(null, key, kind, value);
                    return;
                }
                catch (SqliteException e)
                {
                    _unsaved[key] = (kind, value);
                    Fail(Reason(e), $"Writing stored setting '{key}' to {Path} failed ({OneLine(e.Message)})");
                    return;
                }
            }
            _unsaved[key] = (kind, value);
            if (_conn != null && _layoutOk) WriteBack();
        }
    }

    /// <summary>Writes every value kept in memory in one transaction; on success saving works again.</summary>
    private bool WriteBack()
    {
        try
        {
            int n = _unsaved.Count;
            if (n == 0) TestWrite();
            else
            {
                using var tx = _conn!.BeginTransaction();
                foreach (var (key, (kind, value)) in _unsaved) Upsert(tx, key, kind, value);
                tx.Commit();
                _unsaved.Clear();
            }
            SaveProblem = null;
            _log?.Info($"Stored settings file {Path} takes writes again; {n} value{(n == 1 ? "" : "s")} kept in memory written");
            return true;
        }
        catch (SqliteException) { return false; }
    }

    public bool TryWriteBack()
    {
        lock (_lock)
        {
            if (SaveProblem == null) return true;
            if (_conn == null)
            {
                try { Connect(); }
                catch (Exception e) when (IsStoreFailure(e))
                {
                    DisposeConnection();
                    return false;
                }
                if (SaveProblem == null) return true;
            }
            if (!_layoutOk)
            {
                // A table that went away is made again; one of another layout is left as it is.
                try { Exec(_conn!, Schema); }
                catch (SqliteException) { return false; }
                if (!(_layoutOk = LayoutIsRight(out _))) return false;
            }
            return WriteBack();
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
            if (_unsaved.ContainsKey(key)) return true;
            if (_conn == null) return _onDisk?.ContainsKey(key) ?? false;
            if (!_layoutOk) return false;
            try
            {
                using var cmd = _conn.CreateCommand();
                cmd.CommandText = "SELECT 1 FROM prefs WHERE key = $k";
                cmd.Parameters.AddWithValue("$k", key);
                return cmd.ExecuteScalar() != null;
            }
            catch (SqliteException e)
            {
                _log?.Error($"Reading stored setting '{key}' failed: {OneLine(e.Message)}");
                return false;
            }
        }
    }

    private void DisposeConnection()
    {
        _read?.Dispose();
        _write?.Dispose();
        _conn?.Dispose();
        (_read, _write, _conn) = (null, null, null);
    }

    /// <summary>Closes the file after a last try to write what is kept in memory; what still cannot be written is logged.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (SaveProblem != null && !TryWriteBack() && _unsaved.Count > 0)
                _log?.Error($"{_unsaved.Count} stored setting{(_unsaved.Count == 1 ? "" : "s")} of this session could not be written to {Path} ({SaveProblem})");
            DisposeConnection();
        }
    }
}
