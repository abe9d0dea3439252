using Brewzle.Platform;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Storage;

public class HostStorageTests
{
    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_game_running_with_its_log_in_memory()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("brewzle.log"));
        var errors = new StringWriter();
        using (var d = new GameDriver(new TestGame(e => e.CreateObject("here")), new HostOptions { DataFolder = dir.Path, Errors = errors }))
        {
            d.Step(3);
            Assert.NotNull(d.Engine.Find("here"));
            Assert.True(d.Log.Contains("Scene 0 (test0) loaded"));
            d.Prefs.SetInt("TotalCoin", 5);
        }
        Assert.Equal($"brewzle: cannot open the log file {dir.File("brewzle.log")} (a folder of that name is in the way); the log is kept in memory",
            errors.ToString().TrimEnd());
        using var p = new SqlitePrefs(dir.Path);
        Assert.Equal(5, p.GetInt("TotalCoin"));
    }
}
