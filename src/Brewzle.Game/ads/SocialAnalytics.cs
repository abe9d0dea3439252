/*
 * Writes app activation and level events to one analytics sink held in static fields. The first
 * component to wake creates the sink and reports activation; later instances reuse it, and each
 * resume reports activation again. Level events can be sent from anywhere through the static
 * methods, but are dropped until that first wake.
 */
using Brewzle.Platform;

namespace Brewzle.Game;

public enum SocialEvent : int { Start = 0, Complete = 1, Fail = 2 }

/// <summary>Starts the social service, marks the app as activated, and reports level start, completion and failure.</summary>
public sealed class SocialAnalytics : Component
{
    private static AnalyticsSink? s_sink;
    private static bool s_initialised;

    /// <summary>
    /// Clears both fields together on a game reset, so the next Awake builds a new sink.
    /// </summary>
    static SocialAnalytics() => GameStatics.OnReset(() => { s_sink = null; s_initialised = false; });

    public static bool IsInitialized => s_initialised;
    public static AnalyticsSink? Sink => s_sink;

    protected override void Awake()
    {
        if (Engine.App.IsIOS) Engine.Screen.TargetFrameRate = 60;
        if (!s_initialised)
        {
            s_sink = AnalyticsSink.For(Engine.App.PersistentDataPath, "social.jsonl", Log, Engine.WallClock);
            // Must be set before the callback, which sends nothing while the flag is false.
            s_initialised = true;
            SocialInitCallback();
        }
    }

    public static void SocialInitCallback()
    {
        if (s_initialised) Send("app_activated", Array.Empty<KeyValuePair<string, object>>());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && s_initialised) Send("app_activated", Array.Empty<KeyValuePair<string, object>>());
    }

    public static void SocialLevelEvent(SocialEvent socialEvent, int level)
    {
        if (!s_initialised) return;
        var p = new[] { new KeyValuePair<string, object>("level", level) };
        switch (socialEvent)
        {
            case SocialEvent.Start: Send("LevelStarted", p); break;
            case SocialEvent.Fail: Send("LevelFailed", p); break;
            case SocialEvent.Complete:
                // Completion writes two events: level 7 gives LevelComplete with the number 7,
                // then level_achieved with the text "7".
                Send("LevelComplete", p);
                LogAchieveLevelEvent(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>The service's standard level-achieved event.</summary>
    public static void LogAchieveLevelEvent(string level) =>
        Send("level_achieved", new[] { new KeyValuePair<string, object>("achieved_level", level) });

    private static void Send(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => s_sink?.Write(name, parameters);
}
