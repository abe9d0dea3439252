/*
 * Loses level 3 and wins level 4 in one run, then reads back what the three sinks recorded and
 * compares events, level numbers and order. The Level and Time helpers pull the comparable values
 * out of a JSON line. The last checks match the services' lines by index, so the filtering of the
 * social list has to keep its first four entries in step with the other two.
 */
using System.Text.Json;
using Brewzle.Game;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Road;

/// <summary>The analytics lines a player's levels leave in the three services' files.</summary>
[Collection("Game")]
public class LevelReportTests
{
    /// <summary>
    /// Returns the value as text whether it was written as a number or a string, so 3 and "3"
    /// compare equal. A missing key throws.
    /// </summary>
    private static string Level(JsonElement line, string key)
    {
        var p = line.GetProperty("params").GetProperty(key);
        return p.ValueKind == JsonValueKind.Number ? p.GetInt32().ToString() : p.GetString()!;
    }

    private static DateTime Time(JsonElement line) => line.GetProperty("time").GetDateTime();

    [Fact]
    public void A_failed_then_a_won_level_report_start_fail_start_complete_to_each_service_in_order()
    {
        // The restart flag opens the scene on level 3 itself instead of the menu, so its start is
        // reported without a press on Play.
        using var d = RoadDriver.Start(1, p => { RoadDriver.Veteran(p, 3); p.SetInt("Restart", 1); });
        // The level start is reported in the first frames; let the cloud service's check finish before.
        Assert.True(SpinWait.SpinUntil(() => InitCloudServices.isCloudInitialized, TimeSpan.FromSeconds(10)));
        d.Step(2);

        UiManager.instane!.failPopUp!.SetActive(true);
        d.StepSeconds(0.6f);
        int loads = 0;
        d.Engine.Scenes.SceneLoaded += _ => loads++;
        Assert.True(d.PressButton("NextButton"));
        Assert.True(d.RunUntil(() => loads == 1, 300));
        d.Step();
        // Next led to the menu, so level 4 starts only with this press.
        Assert.True(d.PressButton("PlayButton"));
        d.Step();
        Assert.Equal(4, Gameplay.instance!.levelNumber);
        Gameplay.instance.colorDifference = 100;
        UiManager.instane!.successPopUp!.GameObject.SetActive(true);
        d.Step();
        // The pause popup reports nothing.
        Assert.True(d.PressButton("PauseButton"));
        d.Step(2);

        var cloud = InitCloudServices.Sink!.ReadAll();
        Assert.Equal(new[] { "LevelStart 3", "LevelFail 3", "LevelStart 4", "LevelComplete 4" },
            cloud.Select(l => $"{l.GetProperty("event").GetString()} {Level(l, "LevelNumber")}"));
        var progress = AnalyticsManager.Sink!.ReadAll();
        Assert.Equal(new[] { "start 3", "fail 3", "start 4", "complete 4" },
            progress.Select(l => $"{l.GetProperty("params").GetProperty("status").GetString()} {Level(l, "progression02")}"));
        Assert.All(progress, l => Assert.Equal(0, l.GetProperty("params").GetProperty("score").GetInt32()));
        // Activation lines belong to no level and would shift the indexes compared below.
        var social = SocialAnalytics.Sink!.ReadAll().Where(l => l.GetProperty("event").GetString() != "app_activated").ToList();
        // A win leaves two lines here, and level_achieved keeps its level under another key, so
        // the key is picked by which one exists.
        Assert.Equal(new[] { "LevelStarted 3", "LevelFailed 3", "LevelStarted 4", "LevelComplete 4", "level_achieved 4" },
            social.Select(l => $"{l.GetProperty("event").GetString()} {Level(l, l.GetProperty("params").TryGetProperty("level", out _) ? "level" : "achieved_level")}"));
        // Checked apart because Level would hide a number written as a string.
        Assert.All(social.Where(l => l.GetProperty("event").GetString() != "level_achieved"),
            l => Assert.Equal(JsonValueKind.Number, l.GetProperty("params").GetProperty("level").ValueKind));

        // Each report goes to cloud analytics, then the analytics service, then the social service.
        for (int i = 0; i < 4; i++)
        {
            // Equal times are allowed, since two writes can fall on the same clock tick. The fifth
            // social line, level_achieved, has no partner and is left out.
            Assert.True(Time(cloud[i]) <= Time(progress[i]));
            Assert.True(Time(progress[i]) <= Time(social[i]));
        }
        // The three files live under analytics/ in the data folder.
        var folder = Path.Combine(d.Engine.App.PersistentDataPath, "analytics");
        // Sorted because GetFiles promises no order; an extra file would fail the check too.
        Assert.Equal(new[] { "analytics.jsonl", "cloud.jsonl", "social.jsonl" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }
}
