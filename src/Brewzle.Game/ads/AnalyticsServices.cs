using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brewzle.Game;

/// <summary>
/// Our stand-in for an analytics back end: every event it receives is appended as one JSON line to its own file
/// under analytics/ in the data folder.
/// </summary>
public sealed class AnalyticsSink
{
    private readonly object _lock = new();
    private readonly Func<DateTime> _clock;

    public AnalyticsSink(string dataFolder, string fileName, Func<DateTime>? clock = null)
    {
        FilePath = Path.Combine(dataFolder, "analytics", fileName);
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }

    /// <summary>Appends {"time", "event", "params"}; a failure to write is returned as the error text (null on success).</summary>
    public string? Write(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        try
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
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                buffer.Position = 0;
                buffer.CopyTo(f);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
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
