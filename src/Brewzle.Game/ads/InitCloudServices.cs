using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// Starts the cloud analytics and push-messaging service and offers <see cref="CloudEvent"/>. The dependency check
/// completes on a worker thread; events sent before it succeeds are dropped.
/// </summary>
public sealed class InitCloudServices : Component
{
    public static volatile bool isCloudInitialized;
    private static AnalyticsSink? s_sink;
    private static Log? s_log;
    private static PushMessaging? s_push;

    private static bool s_checkStarted;

    static InitCloudServices() => GameStatics.OnReset(() => { isCloudInitialized = false; s_sink = null; s_log = null; s_push = null; s_checkStarted = false; });

    /// <summary>What the dependency check reports (a setting; "Available" unless the build says otherwise).</summary>
    public DependencyStatus simulatedStatus = Enum.TryParse<DependencyStatus>(BuildSettings.Get("CloudDependencyStatus", "Available"), out var s) ? s : DependencyStatus.Available;

    /// <summary>The dependency check itself (runs on a worker thread); by default it reports <see cref="simulatedStatus"/>.</summary>
    public Func<DependencyStatus>? dependencyCheck;

    /// <summary>The dependency check this service started; null when an earlier scene's service had started it.</summary>
    public Task? Check { get; private set; }

    /// <summary>The push service, once subscribed (tests deliver messages through it).</summary>
    public static PushMessaging? Push => s_push;
    public static AnalyticsSink? Sink => s_sink;

    protected override void Awake()
    {
        s_log = Log;
        s_sink = AnalyticsSink.For(Engine.App.PersistentDataPath, "cloud.jsonl", Log, Engine.WallClock);
        // Every scene carries the service; its dependency check runs once a run, with no retry after a failure.
        if (s_checkStarted) return;
        s_checkStarted = true;
        var fixedStatus = simulatedStatus;
        var check = dependencyCheck ?? (() => fixedStatus);
        var log = Log;
        // The check completes off the main loop; it only sets the flag and subscribes two handlers.
        Check = Task.Run(() =>
        {
            var status = check();
            if (status == DependencyStatus.Available)
            {
                isCloudInitialized = true;
                InitPushNotification();
            }
            else
            {
                isCloudInitialized = false;
                log.Error($"Could not resolve all cloud dependencies: {status}");
            }
        });
    }

    public static void InitPushNotification()
    {
        var push = new PushMessaging();
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
        s_push = push;
    }

    private static void OnTokenReceived(string token) => s_log?.Info("Received a registration token");

    private static void OnMessageReceived(string from, string body) => s_log?.Info("Received a new message from: " + from);

    /// <summary>Logs one named event with one text parameter through the cloud service; dropped until it is ready.</summary>
    public static void CloudEvent(string name, string parameterName, string parameterValue)
    {
        if (!isCloudInitialized || s_sink == null) return;
        s_sink.Write(name, new[] { new KeyValuePair<string, object>(parameterName, parameterValue) });
    }
}
