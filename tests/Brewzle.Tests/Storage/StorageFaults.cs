using Brewzle.Platform;
using Microsoft.Data.Sqlite;

namespace Brewzle.Tests.Storage;

/// <summary>A test that needs a small file system to fill up; skipped where one cannot be mounted.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> s_whyNot = new(() =>
    {
        using var disk = SmallDisk.TryMount(64, out var whyNot);
        return disk == null ? whyNot : null;
    });

    public FullDiskFactAttribute()
    {
        if (s_whyNot.Value is { } why) Skip = "needs a small file system to fill: " + why;
    }
}

/// <summary>Ways to make the stored settings refuse writes, and undo it.</summary>
internal static class StorageFaults
{
    /// <summary>A prefs.db in <paramref name="folder"/> holding <paramref name="values"/>, whose table then refuses every write.</summary>
    public static void RefusingTable(string folder, params (string Key, int Value)[] values)
    {
        using (var p = new SqlitePrefs(folder))
            foreach (var (k, v) in values) p.SetInt(k, v);
        Sql(folder, "CREATE TRIGGER refuse_insert BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'writes refused'); END;"
            + "CREATE TRIGGER refuse_update BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'writes refused'); END;");
    }

    public static void AcceptWrites(string folder) => Sql(folder, "DROP TRIGGER refuse_insert; DROP TRIGGER refuse_update;");

    /// <summary>Runs <paramref name="sql"/> on the stored settings file in <paramref name="folder"/>, behind the game's back.</summary>
    public static void Sql(string folder, string sql)
    {
        using var conn = new SqliteConnection($"Data Source={Path.Combine(folder, SqlitePrefs.FileName)};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Makes <paramref name="path"/> (a file or a folder) read-only even for the super-user (the immutable flag), or by
    /// its mode for anyone else; disposing undoes it. Null when neither works here.
    /// </summary>
    public static IDisposable? ReadOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        if (Environment.IsPrivilegedProcess)
        {
            if (SmallDisk.Tool("chattr", "+i", path).Code != 0) return null;
            return new Undo(() => SmallDisk.Tool("chattr", "-i", path));
        }
        if (SmallDisk.Tool("chmod", "a-w", path).Code != 0) return null;
        return new Undo(() => SmallDisk.Tool("chmod", "u+w", path));
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>A test that needs a file made read-only for this user; skipped where that cannot be done.</summary>
public sealed class ReadOnlyFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> s_whyNot = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("brewzle-ro-").FullName;
        var file = Path.Combine(dir, "probe");
        File.WriteAllText(file, "x");
        try
        {
            using var undo = StorageFaults.ReadOnly(file);
            if (undo == null) return "no way to make a file read-only here";
            try { File.AppendAllText(file, "y"); return "a read-only file still takes writes for this user"; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        finally { Directory.Delete(dir, true); }
    });

    public ReadOnlyFactAttribute()
    {
        if (s_whyNot.Value is { } why) Skip = why;
    }
}
