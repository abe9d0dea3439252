/*
 * Appends level progress to analytics.jsonl: Start stores the app version and a sink in static
 * fields, and the static LogProgress then writes through them without needing an instance.
 */
using Brewzle.Platform;

namespace Brewzle.Game;

public enum ProgressEvent : int { None = 0, Started = 1, Failed = 2, Completed = 3 }

/// <summary>Starts the analytics service and reports one progression event per level.</summary>
public sealed class AnalyticsManager : Component
{
    private static AnalyticsSink? s_sink;
    private static string s_version = "";

    /// <summary>
    /// After a reset, events are dropped until the next Start fetches a sink again.
    /// </summary>
    static AnalyticsManager() => GameStatics.OnReset(() => { s_sink = null; s_version = ""; });

    public static bool IsInitialized => s_sink != null;
    public static AnalyticsSink? Sink => s_sink;

    protected override void Start()
    {
        s_version = Engine.App.Version;
        // For keeps one sink per path, so a repeated Start gets the same one.
        s_sink = AnalyticsSink.For(Engine.App.PersistentDataPath, "analytics.jsonl", Log, Engine.WallClock);
    }

    public static void LogProgress(ProgressEvent progressEvent, string parameterValue)
    {
        if (s_sink == null) return;
        // None and undefined values become null and write nothing.
        string? status = progressEvent switch
        {
            ProgressEvent.Started => "start",
            ProgressEvent.Completed => "complete",
            ProgressEvent.Failed => "fail",
            _ => null,
        };
        if (status == null) return;
        // Completed with "12" writes status "complete", progression02 "12" and a numeric score of
        // 0.
        s_sink.Write("progression", new[]
        {
            new KeyValuePair<string, object>("status", status),
            new KeyValuePair<string, object>("progression01", s_version),
            new KeyValuePair<string, object>("progression02", parameterValue),
            new KeyValuePair<string, object>("score", 0),
        });
    }
}
