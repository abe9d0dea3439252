/*
 * Pins down the settings store: exact keys, strict kinds, and what survives reopening, a killed
 * process, two writers or a damaged file. Rules shared by the SQLite and in-memory stores run
 * against both; the rest work on a real prefs.db in a temporary folder. Two kinds of failure are
 * kept apart. A file that is no usable database is moved aside and replaced, while a healthy one
 * that cannot be opened stays untouched and the session runs in memory until it can be written
 * back.
 */
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Brewzle.Tests.Storage;

public class PrefsTests
{
    public static TheoryData<string> Stores => new() { "sqlite", "memory" };

    /// <summary>
    /// The memory store ignores the folder. Callers dispose through a cast to IDisposable, since
    /// the interface returned here is not known to need it.
    /// </summary>
    private static IPrefs Open(string kind, TempDir dir) => kind == "sqlite" ? new SqlitePrefs(dir.Path) : new MemoryPrefs();

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_are_exact_and_kinds_strict(string kind)
    {
        using var dir = new TempDir();
        var p = Open(kind, dir);
        p.SetInt("timeInSec ", 42);
        p.SetString("LeavingTime ", "2026-12-23T10:00:00.0000000+00:00");
        p.SetFloat("MixedColorValue", 0.3333333f);
        Assert.Equal(42, p.GetInt("timeInSec ", -1));
        Assert.Equal(-1, p.GetInt("timeInSec", -1));        // without the trailing space: another key
        Assert.Equal(-1, p.GetInt("TimeInSec ", -1));       // case counts
        Assert.Equal(7, p.GetInt("LeavingTime ", 7));       // a string read as an int gives the default
        Assert.Equal(0.5f, p.GetFloat("timeInSec ", 0.5f)); // an int read as a float too
        Assert.Equal("d", p.GetString("MixedColorValue", "d"));
        Assert.Equal(0.3333333f, p.GetFloat("MixedColorValue", 0f));
        Assert.Equal("", p.GetString("missing"));
        p.SetInt("Data", 5);
        p.SetString("Data", "text"); // a later write of another kind replaces the value
        // The earlier 5 must not show through: a key holds one value of one kind, so the int read
        // falls back to its default.
        Assert.Equal(0, p.GetInt("Data", 0));
        Assert.Equal("text", p.GetString("Data"));
        (p as IDisposable)?.Dispose();
    }

    [Fact]
    public void Values_survive_reopening_and_other_tools_can_read_the_table()
    {
        using var dir = new TempDir();
        using (var p = new SqlitePrefs(dir.Path))
        {
            p.SetInt("LevelNumber", 5);
            // The smallest positive float turns into zero with any loss of precision, so reading
            // it back proves that floats are stored exactly.
            p.SetFloat("MixedColorValue", float.Epsilon);
            p.SetString("RateURL", "https://play.google.com/store/apps/details?id=x&hl=en ünïcode");
        }
        using (var p = new SqlitePrefs(dir.Path))
        {
            Assert.Equal(5, p.GetInt("LevelNumber", 1));
            Assert.Equal(float.Epsilon, p.GetFloat("MixedColorValue", 0));
            Assert.Equal("https://play.google.com/store/apps/details?id=x&hl=en ünïcode", p.GetString("RateURL"));
        }
        // Pooling is off so that disposing the connection really closes the file before the
        // temporary folder is removed; using declarations are disposed in reverse order, the
        // folder last.
        using var conn = new SqliteConnection($"Data Source={dir.File("prefs.db")};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT kind, value FROM prefs WHERE key = 'LevelNumber'";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal("int", r.GetString(0));
        Assert.Equal(5L, r.GetInt64(1));
    }

    [Fact]
    public void A_write_survives_the_process_being_killed_right_after_it()
    {
        using var dir = new TempDir();
        using var child = ChildProcess.Start(ChildProcess.ProbeDll, "write", dir.Path, "TotalCoin", "1234");
        // ReadLine blocks until the child reports, so the kill lands after the write has returned
        // and not in the middle of it.
        var line = child.StandardOutput.ReadLine();
        Assert.Equal("written", line);
        child.Kill(); // SIGKILL: no clean shutdown, no checkpoint
        child.WaitForExit();
        using var p = new SqlitePrefs(dir.Path);
        Assert.Equal(1234, p.GetInt("TotalCoin", 0));
    }

    [Fact]
    public void Two_processes_writing_at_once_do_not_corrupt_the_file()
    {
        using var dir = new TempDir();
        // The database exists before either child starts, so the test is about concurrent writes
        // and not about two processes creating the file.
        using (new SqlitePrefs(dir.Path)) { } // create it first
        using var a = ChildProcess.Start(ChildProcess.ProbeDll, "many", dir.Path, "a", "300");
        using var b = ChildProcess.Start(ChildProcess.ProbeDll, "many", dir.Path, "b", "300");
        Assert.True(a.WaitForExit(60000) && b.WaitForExit(60000));
        Assert.Equal(0, a.ExitCode);
        Assert.Equal(0, b.ExitCode);
        using var p = new SqlitePrefs(dir.Path);
        // Each child uses its own key prefix, so a write lost by either process shows up as -1
        // under its key.
        for (int i = 0; i < 300; i++)
        {
            Assert.Equal(i, p.GetInt("a" + i, -1));
            Assert.Equal(i, p.GetInt("b" + i, -1));
        }
    }

    public static TheoryData<string> BadFiles => new() { "garbage", "empty", "truncated", "folder" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_database_is_moved_aside_and_the_game_starts_on_defaults(string kind)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.db");
        byte[] original;
        switch (kind)
        {
            case "garbage":
                original = new byte[5000];
                // A fixed seed gives the same garbage on each run.
                new Random(3).NextBytes(original);
                File.WriteAllBytes(path, original);
                break;
            case "empty":
                // SQLite itself accepts a zero-length file as a new database, yet the store has to
                // treat it as bad and keep it aside like the others.
                original = Array.Empty<byte>();
                File.WriteAllBytes(path, original);
                break;
            case "folder":
                original = "a file the player put there"u8.ToArray();
                Directory.CreateDirectory(path);
                File.WriteAllBytes(Path.Combine(path, "inside.txt"), original);
                break;
            default:
                using (var p = new SqlitePrefs(dir.Path))
                    for (int i = 0; i < 2000; i++) p.SetString("key" + i, new string('x', 200));
                // Pooled connections keep the file open after Dispose. Clearing the pools closes
                // them, so the bytes read below are the finished database.
                SqliteConnection.ClearAllPools();
                // Leftover journal files could give SQLite back the pages that are about to be cut
                // off. File.Delete does nothing when a file is absent.
                foreach (var side in new[] { "-wal", "-shm" }) File.Delete(path + side);
                var full = File.ReadAllBytes(path);
                // SQLite files consist of whole pages, so half the length plus 100 bytes ends
                // inside a page: the header is intact but much of the data is gone.
                original = full.AsSpan(0, full.Length / 2 + 100).ToArray();
                File.WriteAllBytes(path, original);
                break;
        }
        var log = new Log();
        // The clock is passed in, which makes the time suffix of the moved file predictable.
        using (var prefs = new SqlitePrefs(dir.Path, log, () => new DateTime(2026, 12, 23, 10, 15, 0)))
        {
            Assert.Equal(1, prefs.GetInt("LevelNumber", 1));
            prefs.SetInt("LevelNumber", 2);
            Assert.Equal(2, prefs.GetInt("LevelNumber", 1));
            Assert.NotNull(prefs.MovedAside);
            Assert.EndsWith("prefs.db.bad-20261223-101500", prefs.MovedAside);
            // A folder is moved as a whole, so the player's file has to be found, unchanged,
            // inside the moved one.
            var kept = kind == "folder" ? Path.Combine(prefs.MovedAside!, "inside.txt") : prefs.MovedAside!;
            Assert.Equal(original, File.ReadAllBytes(kept));
        }
        Assert.Single(log.Lines, l => l.StartsWith($"Stored settings file {path} is") && l.Contains($"moved to {dir.Path}/prefs.db.bad-20261223-101500,"));
    }

    [Fact]
    public void A_healthy_database_is_never_moved_aside_when_opening_fails_for_another_reason()
    {
        using var dir = new TempDir();
        using (var p = new SqlitePrefs(dir.Path)) p.SetInt("LevelNumber", 7);
        // Closing the pooled connections lets SQLite finish with its journal, which frees the -wal
        // name for the folder made below and settles the bytes to compare.
        SqliteConnection.ClearAllPools();
        var original = File.ReadAllBytes(dir.File("prefs.db"));
        Directory.CreateDirectory(dir.File("prefs.db-wal")); // the journal cannot be opened
        // The constructor throws here instead of moving the file: failing to open is no proof of
        // damage, and moving it would cost the player good progress.
        Assert.Throws<SqliteException>(() => new SqlitePrefs(dir.Path, new Log()));
        Assert.Equal(original, File.ReadAllBytes(dir.File("prefs.db")));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "prefs.db.bad-*"));
        // the host says so in one line that names the file, and the game plays on what is on disk, kept in memory
        var errors = new StringWriter();
        using (var storage = HostStorage.Open(dir.Path, false, errors))
        {
            Assert.Equal($"brewzle: cannot open the stored settings {dir.File("prefs.db")}: the stored settings file cannot be opened; progress is kept in memory and cannot be saved",
                errors.ToString().TrimEnd());
            Assert.Equal("the stored settings file cannot be opened", storage.SaveProblem);
            // The 7 comes from the file on disk, so the fallback store starts from the saved
            // values and not from defaults.
            Assert.Equal(7, storage.Prefs.GetInt("LevelNumber", 1));
            storage.Prefs.SetInt("LevelNumber", 8);
            Assert.Equal(8, storage.Prefs.GetInt("LevelNumber", 1));
            // The folder still blocks the journal, so writing back fails and reports false; the 8
            // must stay in memory for the next try.
            Assert.False(storage.Prefs.TryWriteBack());
            // once the journal can be made, the file opens and the session's values are written
            Directory.Delete(dir.File("prefs.db-wal"));
            Assert.True(storage.Prefs.TryWriteBack());
            Assert.Null(storage.SaveProblem);
        }
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "prefs.db.bad-*"));
        using var reopened = new SqlitePrefs(dir.Path);
        // Reading 8 from a fresh store shows that the session's value replaced the 7 on disk.
        Assert.Equal(8, reopened.GetInt("LevelNumber", 1));
    }
}
