/*
 * Checks where the game's log and settings end up on disk, and how the log file is kept from
 * growing without limit. The storage tests run a whole GameDriver on a temporary folder, dispose
 * it, and then read the files it left, so they see what was stored and not what was in memory. The
 * rotation tests drive Log directly with lines of known length, which lets them work out which
 * line lands in which file.
 */
using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Storage;

public class HostStorageTests
{
    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_game_running_with_its_log_in_memory()
    {
        using var dir = new TempDir();
        // A folder under the log's name makes opening the file fail whatever rights the test runs
        // with.
        Directory.CreateDirectory(dir.File("brewzle.log"));
        var errors = new StringWriter();
        using (var d = new GameDriver(new TestGame(e => e.CreateObject("here")), new HostOptions { DataFolder = dir.Path, Errors = errors }))
        {
            d.Step(3);
            Assert.NotNull(d.Engine.Find("here"));
            Assert.True(d.Log.Contains("Scene 0 (test0) loaded"));
            d.Prefs.SetInt("TotalCoin", 5);
        }
        // The driver is disposed by now, so the message is complete, and the coin count read below
        // comes from the database file: losing the log must not stop settings from being saved.
        Assert.Equal($"brewzle: cannot open the log file {dir.File("brewzle.log")} (a folder of that name is in the way); the log is kept in memory",
            errors.ToString().TrimEnd());
        using var p = new SqlitePrefs(dir.Path);
        Assert.Equal(5, p.GetInt("TotalCoin"));
    }

    [Fact]
    public void The_log_goes_to_its_own_folder_when_one_is_given_and_else_stays_in_the_data_folder()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var state = dir.File("state/deeper");
        // Neither folder exists yet, and the log folder is two levels deep, so both have to be
        // created on the way.
        using (var d = new GameDriver(new TestGame(), new HostOptions { DataFolder = data, LogFolder = state }))
            d.Step();
        Assert.Contains("Scene 0 (test0) loaded", File.ReadAllText(Path.Combine(state, HostStorage.LogFileName)));
        Assert.False(File.Exists(Path.Combine(data, HostStorage.LogFileName)));
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")));
        // The same data folder is used again without a LogFolder; the log file asserted absent
        // above must now appear there.
        using (var d = new GameDriver(new TestGame(), new HostOptions { DataFolder = data }))
            d.Step();
        Assert.Contains("Scene 0 (test0) loaded", File.ReadAllText(Path.Combine(data, HostStorage.LogFileName)));
    }

    [Theory]
    [InlineData("/x/state", false, "/x/state/brewzle")]
    [InlineData(null, false, "/home/p/.local/state/brewzle")]
    [InlineData("", false, "/home/p/.local/state/brewzle")]
    [InlineData("relative/state", false, "/home/p/.local/state/brewzle")] // the XDG rules ignore a relative path
    [InlineData("/x/state", true, "/data/brewzle")]                        // Windows and macOS: the data folder
    public void The_log_folder_follows_XDG_STATE_HOME_on_Linux_and_the_data_folder_elsewhere(string? xdg, bool windowsOrMac, string expected) =>
        Assert.Equal(expected, DataFolders.StateFolder(xdg, "/home/p", windowsOrMac, () => "/data/brewzle"));
}

public class LogRotationTests
{
    /// <summary>
    /// The number is padded to five digits, so each line has the same length, 71 characters, for
    /// any i below 100,000.
    /// </summary>
    private static string Line(int i) => $"line {i:D5} " + new string('x', 60);

    [Fact]
    public void A_log_that_reaches_its_cap_becomes_the_one_old_file_and_a_new_file_starts()
    {
        using var dir = new TempDir();
        var path = dir.File("brewzle.log");
        var log = new Log(path, maxBytes: 4096);
        int i = 0;
        while (!File.Exists(log.OldFilePath)) log.Info(Line(i++));
        // The loop leaves i one past the last line written. Line i - 1 triggered the rotation and
        // opened the new file, and line i - 2 was the last to fit in the old one.
        int firstRotation = i;
        // the file never passes the cap; the old file ends where the new one begins
        Assert.InRange(new FileInfo(log.OldFilePath!).Length, 4096 - 200, 4096);
        Assert.EndsWith(Line(firstRotation - 2), File.ReadLines(log.OldFilePath!).Last());
        Assert.EndsWith(Line(firstRotation - 1), File.ReadLines(path).First());
        // one old file only: the next rotation replaces it
        for (int k = 0; k < 3 * firstRotation; k++) log.Info(Line(i++));
        // Three times as many lines again force further rotations, so the old file must by now
        // have been replaced and the line it first ended with must be gone.
        Assert.True(new FileInfo(path).Length <= 4096);
        Assert.Equal(new[] { "brewzle.log", "brewzle.log.1" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
        Assert.DoesNotContain(File.ReadLines(log.OldFilePath!), l => l.EndsWith(Line(firstRotation - 2)));
        // The log is closed before the test appends to its file, which the 5000 extra bytes then
        // push past the 4096 cap.
        log.Dispose();
        // a later start that finds the file at its cap moves it aside before its first line
        File.AppendAllText(path, new string('y', 5000));
        using var again = new Log(path, maxBytes: 4096);
        again.Info("fresh");
        Assert.EndsWith("fresh", Assert.Single(File.ReadLines(path)));
        Assert.EndsWith(new string('y', 5000), File.ReadAllText(again.OldFilePath!));
    }

    [Fact]
    public void The_cap_is_one_mebibyte_by_default()
    {
        using var dir = new TempDir();
        using var log = new Log(dir.File("brewzle.log"));
        // The limit of 100,000 lines ends the loop if no rotation comes, and the range check then
        // fails instead of the test hanging.
        int lines = 0;
        while (!File.Exists(dir.File("brewzle.log.1")) && lines < 100_000) log.Info(Line(lines++));
        Assert.InRange(lines * (long)(Line(0).Length + 32), 1L << 20, (1L << 20) + 1000); // rotated once a mebibyte was written
        Assert.InRange(new FileInfo(dir.File("brewzle.log.1")).Length, (1L << 20) - 200, 1L << 20);
    }
}
