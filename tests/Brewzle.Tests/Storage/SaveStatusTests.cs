using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Storage;

/// <summary>The status line the player sees while progress cannot be saved.</summary>
[Collection("Game")]
public class SaveStatusTests
{
    private static string? StatusLine(GameDriver d) => d.Engine.Find(SaveStatus.ObjectName)?.GetComponentInChildren<Text>()?.Value;

    [Fact]
    public void While_progress_cannot_be_saved_one_status_line_says_why_play_goes_on_and_the_progress_is_saved_once_it_can_be()
    {
        using var dir = new TempDir();
        StorageFaults.RefusingTable(dir.Path);
        var errors = new StringWriter();
        using (var d = new GameDriver(new BrewzleGame(), new HostOptions
        {
            DataFolder = dir.Path,
            FirstScene = 1,
            Errors = errors,
            BeforeFirstScene = e => { RoadDriver.Veteran(e.Prefs, 3); e.Prefs.SetInt("Restart", 1); },
        }))
        {
            d.Step(2);
            Assert.Equal("Progress cannot be saved: writes refused", StatusLine(d));

            // The level is won and left: the next level number is kept in memory and the next scene reads it.
            Gameplay.instance!.colorDifference = 100;
            UiManager.instane!.successPopUp!.GameObject.SetActive(true);
            d.StepSeconds(0.6f);
            int loads = 0;
            d.Engine.Scenes.SceneLoaded += _ => loads++;
            Assert.True(d.PressButton("ClaimButton"));
            Assert.True(d.RunUntil(() => loads == 1 && d.Engine.Scenes.LoadsInFlight == 0, 600));
            d.Step();
            Assert.Equal(4, d.Prefs.GetInt("LevelNumber"));
            Assert.Equal("Progress cannot be saved: writes refused", StatusLine(d)); // in the next scene too

            // The store takes writes again: within a few seconds the line goes and the progress is on disk.
            StorageFaults.AcceptWrites(dir.Path);
            d.StepSeconds(SaveStatus.RetrySeconds + 0.5f);
            Assert.Null(StatusLine(d));
            using var other = new SqlitePrefs(dir.Path);
            Assert.Equal(4, other.GetInt("LevelNumber"));
            Assert.True(other.GetInt("TotalCoin") > 0);
        }
        Assert.Equal($"brewzle: cannot write the stored settings {dir.File("prefs.db")}: writes refused; progress is kept in memory and cannot be saved",
            errors.ToString().TrimEnd());
    }
}
