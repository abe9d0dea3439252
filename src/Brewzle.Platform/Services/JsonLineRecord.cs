using System.Text.Json;

namespace Brewzle.Platform;

/// <summary>
/// A simulated service's record of its calls: one JSON line {"frame", "time", "event", ...} appended per call, stamped
/// with the engine's frame and unscaled time. A file that cannot be written is logged once and its lines dropped.
/// </summary>
internal sealed class JsonLineRecord(Engine engine, string what, Func<string> path)
{
    private bool _failureLogged;

    public void Append(string evt, Action<Utf8JsonWriter> fields)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", engine.Time.FrameCount);
            w.WriteNumber("time", Math.Round(engine.Time.UnscaledTime, 3));
            w.WriteString("event", evt);
            fields(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        var file = path();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using var f = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_failureLogged) return;
            _failureLogged = true;
            engine.Log.Error($"{what} record {file} cannot be written ({ex.Message}); its lines are dropped");
        }
    }
}
