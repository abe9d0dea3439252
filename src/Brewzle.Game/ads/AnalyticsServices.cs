using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brewzle.Game;

/// <summary>
/// Our stand-in for an analytics back end: every event it receives is appended as one JSON line to its own file
/// under analytics/ in the data folder. One sink serves a file for the whole run, so a file that cannot be written
/// is logged once, at its first failure; later events keep trying and are written again as soon as it can be.
/// </summary>
public sealed class AnalyticsSink
{
    private static readonly Dictionary<string, AnalyticsSink> s_sinks = new();

    static AnalyticsSink() => GameStatics.OnReset(() => { lock (s_sinks) s_sinks.Clear(); });

    private readonly object _lock = new();
    private readonly Func<DateTime> _clock;
    private Platform.Log? _log;
    private bool _failureLogged, _failing;

    public AnalyticsSink(string dataFolder, string fileName, Func<DateTime>? clock = null, Platform.Log? log = null)
    {
        FilePath = Path.Combine(dataFolder, "analytics", fileName);
        _clock = clock ?? (() => Platform.SystemWallClock.Shared.Now.UtcDateTime);
        _log = log;
    }

    /// <summary>
    /// The run's sink of <paramref name="fileName"/> in <paramref name="dataFolder"/>, logging to <paramref name="log"/>
    /// and stamping its lines from the engine's wall clock <paramref name="clock"/>.
    /// </summary>
    public static AnalyticsSink For(string dataFolder, string fileName, Platform.Log log, Platform.IWallClock clock)
    {
        var path = Path.Combine(dataFolder, "analytics", fileName);
        lock (s_sinks)
        {
            if (!s_sinks.TryGetValue(path, out var sink)) s_sinks[path] = sink = new AnalyticsSink(dataFolder, fileName, () => clock.Now.UtcDateTime, log);
            sink._log = log;
            return sink;
        }
    }

    public string FilePath { get; }

    /// <summary>Whether the last write failed.</summary>
    public bool IsFailing => _failing;

    /// <summary>Appends {"time", "event", "params"}; false when the file could not be written.</summary>
    public bool Write(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _clock().ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            foreach (var (k, v) in parameters)
            {
                switch (v)
                {
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    case double d: w.WriteNumber(k, d); break;
                    default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (_lock)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                buffer.Position = 0;
                buffer.CopyTo(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failing = true;
                if (!_failureLogged)
                {
                    _failureLogged = true;
                    _log?.Error($"Analytics file {FilePath} cannot be written ({e.Message}); its events are dropped until it can be");
                }
                return false;
            }
            if (_failing)
            {
                _failing = false;
                _log?.Info($"Analytics file {FilePath} is written again");
            }
            return true;
        }
    }

    /// <summary>The lines written so far (tests and tools).</summary>
    public IReadOnlyList<JsonElement> ReadAll()
    {
        if (!File.Exists(FilePath)) return Array.Empty<JsonElement>();
        var list = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(FilePath, Encoding.UTF8))
            if (line.Length > 0) list.Add(JsonDocument.Parse(line).RootElement.Clone());
        return list;
    }
}

/// <summary>Our push-messaging stand-in: a registration token and message events (nothing sends messages on the desktop).</summary>
public sealed class PushMessaging
{
    public event Action<string>? TokenReceived;
    public event Action<string, string>? MessageReceived;

    public void DeliverToken(string token) => TokenReceived?.Invoke(token);
    public void DeliverMessage(string from, string body) => MessageReceived?.Invoke(from, body);
}

/// <summary>Outcome of the cloud service's dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableOther }
