using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brewzle.Tests.Net;

/// <summary>
/// A loopback HTTP server for tests whose answer per path is scripted, faults included: error statuses, bodies cut
/// short, answers slower than the client's timeout, bodies over a size cap, redirects. It records the paths asked for
/// in order. Unknown paths get 404. Every connection serves one request and is closed.
/// </summary>
public sealed class FaultServer : IDisposable
{
    public delegate Task Reply(NetworkStream stream, CancellationToken ct);

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Reply> _replies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();

    public string BaseAddress { get; }

    public FaultServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The paths requested so far, in order of arrival.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    public string Url(string path) => BaseAddress + path;

    public void Set(string path, Reply reply) => _replies[path] = reply;

    public void Remove(string path) => _replies.TryRemove(path, out _);

    /// <summary>An address on which nothing listens (connection refused).</summary>
    public static string ClosedAddress()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream, _stop.Token);
                if (head == null) return;
                var target = head.Split("\r\n")[0].Split(' ') is { Length: >= 2 } parts ? parts[1] : "";
                _requests.Enqueue(target);
                var reply = _replies.TryGetValue(target, out var r) ? r : Status(404, "Not Found");
                await reply(stream, _stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    private static async Task<string?> ReadHead(NetworkStream s, CancellationToken ct)
    {
        var buffer = new byte[16 * 1024];
        int used = 0;
        while (used < buffer.Length)
        {
            int n = await s.ReadAsync(buffer.AsMemory(used), ct);
            if (n == 0) return null;
            used += n;
            int end = buffer.AsSpan(0, used).IndexOf("\r\n\r\n"u8);
            if (end >= 0) return Encoding.ASCII.GetString(buffer, 0, end);
        }
        return null;
    }

    private static Task Send(NetworkStream s, string head, CancellationToken ct) => s.WriteAsync(Encoding.ASCII.GetBytes(head), ct).AsTask();

    private static string Head(int code, string reason, string contentType, long? length, string extra = "") =>
        $"HTTP/1.1 {code} {reason}\r\nContent-Type: {contentType}\r\n{(length is long n ? $"Content-Length: {n}\r\n" : "")}{extra}Connection: close\r\n\r\n";

    // ---- replies ------------------------------------------------------------------------------------------------

    public static Reply Ok(byte[] body, string contentType = "application/octet-stream") => async (s, ct) =>
    {
        await Send(s, Head(200, "OK", contentType, body.Length), ct);
        await s.WriteAsync(body, ct);
    };

    public static Reply Ok(string text) => Ok(Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");

    public static Reply Status(int code, string reason, string body = "error\n") => async (s, ct) =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        await Send(s, Head(code, reason, "text/plain", bytes.Length), ct);
        await s.WriteAsync(bytes, ct);
    };

    /// <summary>Announces the whole body but sends only its first <paramref name="sent"/> bytes, then closes.</summary>
    public static Reply Truncated(byte[] body, int sent) => async (s, ct) =>
    {
        await Send(s, Head(200, "OK", "application/octet-stream", body.Length), ct);
        await s.WriteAsync(body.AsMemory(0, sent), ct);
    };

    /// <summary>Waits before answering at all.</summary>
    public static Reply Delayed(TimeSpan delay, Reply then) => async (s, ct) =>
    {
        await Task.Delay(delay, ct);
        await then(s, ct);
    };

    /// <summary>Sends the headers and part of the body, then stalls until the server stops.</summary>
    public static Reply StalledBody(int announced, int sent) => async (s, ct) =>
    {
        await Send(s, Head(200, "OK", "text/plain", announced), ct);
        await s.WriteAsync(new byte[sent], ct);
        await Task.Delay(Timeout.Infinite, ct);
    };

    /// <summary>A body of <paramref name="size"/> bytes without a length, sent in chunks.</summary>
    public static Reply Chunked(int size) => async (s, ct) =>
    {
        await Send(s, Head(200, "OK", "text/plain", null, "Transfer-Encoding: chunked\r\n"), ct);
        var chunk = Enumerable.Repeat((byte)'a', 4096).ToArray();
        for (int left = size; left > 0; left -= chunk.Length)
        {
            int n = Math.Min(left, chunk.Length);
            await Send(s, $"{n:x}\r\n", ct);
            await s.WriteAsync(chunk.AsMemory(0, n), ct);
            await Send(s, "\r\n", ct);
        }
        await Send(s, "0\r\n\r\n", ct);
    };

    /// <summary>Announces <paramref name="announced"/> bytes and sends a few.</summary>
    public static Reply Announcing(long announced) => async (s, ct) =>
    {
        await Send(s, Head(200, "OK", "text/plain", announced), ct);
        await s.WriteAsync(new byte[16], ct);
    };

    public static Reply Redirect(int code, string location) => async (s, ct) =>
        await Send(s, Head(code, "Redirect", "text/plain", 0, $"Location: {location}\r\n"), ct);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
