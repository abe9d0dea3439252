/*
 * Checks what the log and the stored settings do when writes fail: values stay readable in memory,
 * the reason is reported, and a later write can bring them to the file. StorageFaults causes the
 * refusals through triggers, a table of another layout or a read-only flag, while SmallDisk
 * supplies a file system that can be filled. Where a test lifts the fault, it reads the folder
 * through a second SqlitePrefs, so the values must come from the file and not from the first
 * store's memory. The read-only and full-disk tests are skipped where the machine cannot produce
 * their fault.
 */
using Brewzle.Platform;
using Brewzle.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Brewzle.Tests.Storage;

/// <summary>Writes that fail (a full disk, a read-only file, a table that refuses them) cost the player nothing.</summary>
public class SaveProblemTests
{
    [Fact]
    public void The_log_on_a_full_disk_keeps_its_lines_in_memory_says_so_once_and_never_throws()
    {
        var errors = new StringWriter();
        var log = new Log("/dev/full", errors: errors); // every write there fails with "No space left on device"
        log.Info("first");
        log.Error("second");
        log.Dispose(); // what is left in its buffer is not flushed again
        log.Info("third");
        Assert.Equal(new[] { "first", "second", "third" }, log.Lines);
        // Comparing the whole error text, not a part of it, proves that three lines and a dispose
        // gave one message.
        Assert.Equal("brewzle: cannot write the log file /dev/full (No space left on device : '/dev/full'); the log is kept in memory",
            errors.ToString().TrimEnd());
        Assert.StartsWith("No space left on device", log.FileProblem);
    }

    /// <summary>
    /// The test branches on each string twice, to cause the fault and to lift it, and any value but
    /// "refusing table" takes the second branch. A new kind of refusal needs its own branch in both
    /// places.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "refusing table", "other layout" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_store_that_refuses_writes_is_known_at_open_keeps_the_session_in_memory_and_writes_it_back_when_it_can(string refusal)
    {
        using var dir = new TempDir();
        string reason;
        if (refusal == "refusing table")
        {
            StorageFaults.RefusingTable(dir.Path, ("TotalCoin", 100));
            reason = "writes refused";
        }
        else
        {
            // No prefs.db exists yet, so this connection creates it, and the store then opens on a
            // table it did not make.
            StorageFaults.Sql(dir.Path, "CREATE TABLE prefs(name TEXT, kind TEXT, value); INSERT INTO prefs VALUES('TotalCoin', 'int', 100)");
            reason = "the stored settings table has another layout";
        }
        var log = new Log();
        var prefs = new SqlitePrefs(dir.Path, log);
        Assert.Equal(reason, prefs.SaveProblem); // known before the first write

        // Writes 190, 280 and 370 over the stored 100, so the later checks for 370 also show that
        // the last value wins.
        for (int win = 1; win <= 3; win++) prefs.SetInt("TotalCoin", 100 + 90 * win);
        Assert.Equal(370, prefs.GetInt("TotalCoin"));        // the session reads what it wrote
        Assert.Single(log.Lines, l => l.Contains("progress is kept in memory")); // said once, not for every write
        Assert.False(prefs.TryWriteBack());

        // Dropping the triggers leaves the table and its old 100 in place. Dropping the table
        // leaves nothing, so there the write-back has to make the table again before it can store
        // 370.
        if (refusal == "refusing table") StorageFaults.AcceptWrites(dir.Path);
        else StorageFaults.Sql(dir.Path, "DROP TABLE prefs");
        Assert.True(prefs.TryWriteBack());
        Assert.Null(prefs.SaveProblem);
        prefs.Dispose();
        using var reopened = new SqlitePrefs(dir.Path);
        Assert.Equal(370, reopened.GetInt("TotalCoin"));
        Assert.Null(reopened.SaveProblem);
        Assert.False(reopened.HasKey("\u0001write check")); // the test write at open leaves no key behind
    }

    [Fact]
    public void A_store_that_starts_refusing_during_play_keeps_the_writes_and_the_next_write_that_works_saves_them_all()
    {
        using var dir = new TempDir();
        var log = new Log();
        using var prefs = new SqlitePrefs(dir.Path, log);
        var failures = new List<string>();
        prefs.SaveFailed += failures.Add;
        prefs.SetInt("LevelNumber", 4);
        // Adds the triggers over another connection while prefs is still open, after LevelNumber 4
        // has been stored normally.
        StorageFaults.RefusingTable(dir.Path);
        prefs.SetInt("LevelNumber", 5);
        prefs.SetString("FirstPotion", "1-0-0-1");
        prefs.SetFloat("MixedColorValue", 0.25f);
        // Three writes were refused, yet the event came once: it marks the change to failing, not
        // each failed write.
        Assert.Equal(new[] { "writes refused" }, failures);
        Assert.Equal(5, prefs.GetInt("LevelNumber"));
        Assert.Equal("1-0-0-1", prefs.GetString("FirstPotion"));
        Assert.Equal(0, prefs.GetInt("FirstPotion", 0)); // a value kept in memory keeps its kind
        // LevelNumber, FirstPotion and MixedColorValue are waiting; the earlier LevelNumber 4
        // reached the file and is not counted.
        Assert.Equal(3, prefs.UnsavedCount);

        StorageFaults.AcceptWrites(dir.Path);
        // TryWriteBack is not called here: this ordinary write carries the three waiting values
        // with it, which makes the 4 values named in the log line below.
        prefs.SetInt("TotalCoin", 90);
        Assert.Null(prefs.SaveProblem);
        Assert.Equal(0, prefs.UnsavedCount);
        using var other = new SqlitePrefs(dir.Path);
        Assert.Equal((5, "1-0-0-1", 0.25f, 90), (other.GetInt("LevelNumber"), other.GetString("FirstPotion"), other.GetFloat("MixedColorValue"), other.GetInt("TotalCoin")));
        Assert.Contains(log.Lines, l => l.Contains("takes writes again; 4 values kept in memory written"));
    }

    [ReadOnlyFact]
    public void A_read_only_prefs_db_is_reported_at_open_and_left_as_it_was()
    {
        using var dir = new TempDir();
        using (var p = new SqlitePrefs(dir.Path)) p.SetInt("LevelNumber", 6);
        var db = dir.File(SqlitePrefs.FileName);
        // Taken after the first store is disposed, so the bytes are those of a closed database and
        // can be compared at the end.
        var bytes = File.ReadAllBytes(db);
        var errors = new StringWriter();
        // The inner using ends first, so the storage is also closed while the file is read-only;
        // its closing must not change the file either.
        using (StorageFaults.ReadOnly(db))
        {
            using var storage = HostStorage.Open(dir.Path, false, errors);
            Assert.Equal("the stored settings file is read-only", storage.SaveProblem);
            Assert.Equal(6, storage.Prefs.GetInt("LevelNumber"));
            storage.Prefs.SetInt("LevelNumber", 7);
            Assert.Equal(7, storage.Prefs.GetInt("LevelNumber"));
        }
        Assert.Equal($"brewzle: cannot write the stored settings {db}: the stored settings file is read-only; progress is kept in memory and cannot be saved",
            errors.ToString().TrimEnd());
        Assert.Equal(bytes, File.ReadAllBytes(db));
    }

    [FullDiskFact]
    public void On_a_full_disk_the_game_starts_on_the_progress_there_and_saves_the_session_once_there_is_room()
    {
        // A mount that fails here throws with its reason, so the test cannot pass without having
        // filled a disk.
        using var disk = SmallDisk.TryMount(256, out var whyNot) ?? throw new InvalidOperationException(whyNot);
        using (var p = new SqlitePrefs(disk.Path)) p.SetInt("LevelNumber", 4);
        disk.Fill();

        Assert.Null(DataFolders.CheckWritable(disk.Path)); // a full disk is no reason to refuse the folder
        Assert.Empty(Directory.GetFiles(disk.Path, ".write-test-*"));

        var errors = new StringWriter();
        using (var storage = HostStorage.Open(disk.Path, false, errors))
        {
            // Gives the log something to write, which brings out the log file message expected in
            // the error text below.
            storage.Log.Info("a line the log file has no room for");
            Assert.Equal("the disk is full", storage.SaveProblem);
            Assert.Equal(4, storage.Prefs.GetInt("LevelNumber", 1)); // read from the file all the same
            storage.Prefs.SetInt("LevelNumber", 5);
            Assert.Equal(5, storage.Prefs.GetInt("LevelNumber", 1));
            Assert.False(storage.Prefs.TryWriteBack());
            // The same call is made on both sides of this line, so the freed space alone turns the
            // write-back from false to true.
            disk.Free();
            Assert.True(storage.Prefs.TryWriteBack());
        }
        // Log and settings each report their own problem to the same writer, so the lines are
        // searched one by one and their order is left open.
        var lines = errors.ToString().TrimEnd().Split('\n');
        Assert.Contains(lines, l => l.StartsWith($"brewzle: cannot write the log file {disk.Path}/brewzle.log (No space left on device"));
        Assert.Contains($"brewzle: cannot open the stored settings {disk.Path}/prefs.db: the disk is full; progress is kept in memory and cannot be saved", lines);
        using var reopened = new SqlitePrefs(disk.Path);
        Assert.Equal(5, reopened.GetInt("LevelNumber", 1));
    }

    [FullDiskFact]
    public void A_store_that_cannot_be_made_on_a_full_disk_leaves_nothing_behind_however_often_it_is_tried()
    {
        using var disk = SmallDisk.TryMount(64, out var whyNot) ?? throw new InvalidOperationException(whyNot);
        // A folder of its own lets the last check demand no entries at all, whatever else lies on
        // the disk. It is made before the disk is filled, since a new folder can need space too.
        var folder = Path.Combine(disk.Path, "fresh");
        Directory.CreateDirectory(folder);
        disk.Fill();
        using (var prefs = SqlitePrefs.Open(folder))
        {
            Assert.Equal("the disk is full", prefs.SaveProblem);
            prefs.SetInt("TotalCoin", 90);
            // Each try may begin creating the database again, so several failures in a row show
            // that no attempt leaves a file for the next one to trip over.
            for (int i = 0; i < 3; i++) Assert.False(prefs.TryWriteBack());
            Assert.Equal(90, prefs.GetInt("TotalCoin"));
        }
        Assert.Empty(Directory.GetFileSystemEntries(folder)); // no empty prefs.db, no journal, nothing moved aside
    }
}
