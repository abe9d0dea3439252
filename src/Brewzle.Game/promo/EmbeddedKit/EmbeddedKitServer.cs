using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brewzle.Game.Promo;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 (a port the system picks) that serves the embedded kit's files, so that the
/// kit runs its real download path on a machine without the maker's server. It answers GET and HEAD for the exact
/// paths it holds, 404 for others, one request per connection. The files never change, so one server per process
/// serves every engine (<see cref="Shared"/>).
/// </summary>
public sealed class EmbeddedKitServer : IDisposable
{
    private const int MaxRequestHead = 8 * 1024;
    private const int MaxConnections = 64;
    private static readonly object s_lock = new();
    private static EmbeddedKitServer? s_shared;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, KitContent.File> _files;
    private int _connections;

    /// <summary>Scheme, host and port, e.g. "http://127.0.0.1:41234".</summary>
    public string BaseAddress { get; }
    public IReadOnlyCollection<string> Paths => _files.Keys;

    private EmbeddedKitServer(Func<string, Dictionary<string, KitContent.File>> files)
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _files = files(BaseAddress);
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Starts a server with the kit's files (tests start their own; the game uses <see cref="Shared"/>).</summary>
    public static EmbeddedKitServer Start() => new(KitContent.Files);

    /// <summary>Starts a server with other files, given their paths for a base address.</summary>
    public static EmbeddedKitServer Start(Func<string, Dictionary<string, KitContent.File>> files) => new(files);

    /// <summary>The process's embedded kit server, started on first use; null (with the reason) when it cannot listen.</summary>
    public static EmbeddedKitServer? Shared(out string error)
    {
        lock (s_lock)
        {
            error = "";
            if (s_shared != null) return s_shared;
            try { return s_shared = Start(); }
            catch (SocketException e) { error = e.Message; return null; }
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { continue; }
            if (Interlocked.Increment(ref _connections) > MaxConnections)
            {
                Interlocked.Decrement(ref _connections);
                client.Dispose();
                continue;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream, timeout.Token).ConfigureAwait(false);
                if (head == null) { await Respond(stream, 400, "Bad Request", "text/plain", "bad request\n"u8.ToArray(), true, timeout.Token); return; }
                var line = head.Split("\r\n", 2)[0].Split(' ');
                if (line.Length != 3 || !line[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
                {
                    await Respond(stream, 400, "Bad Request", "text/plain", "bad request\n"u8.ToArray(), true, timeout.Token);
                    return;
                }
                bool isHead = line[0] == "HEAD";
                if (line[0] != "GET" && !isHead)
                {
                    await Respond(stream, 405, "Method Not Allowed", "text/plain", "only GET and HEAD\n"u8.ToArray(), true, timeout.Token);
                    return;
                }
                var target = line[1];
                int q = target.IndexOfAny(['?', '#']);
                if (q >= 0) target = target[..q];
                if (_files.TryGetValue(target, out var file))
                    await Respond(stream, 200, "OK", file.ContentType, file.Body, !isHead, timeout.Token);
                else
                    await Respond(stream, 404, "Not Found", "text/plain", "not found\n"u8.ToArray(), !isHead, timeout.Token);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The peer went away or was too slow; nothing to answer.
        }
        finally { Interlocked.Decrement(ref _connections); }
    }

    /// <summary>The request line and headers (up to the blank line), or null when they are too long or cut off.</summary>
    private static async Task<string?> ReadHead(NetworkStream s, CancellationToken ct)
    {
        var buffer = new byte[MaxRequestHead];
        int used = 0;
        while (used < buffer.Length)
        {
            int n = await s.ReadAsync(buffer.AsMemory(used), ct).ConfigureAwait(false);
            if (n == 0) return null;
            used += n;
            int end = buffer.AsSpan(0, used).IndexOf("\r\n\r\n"u8);
            if (end >= 0) return Encoding.ASCII.GetString(buffer, 0, end);
        }
        return null;
    }

    private static async Task Respond(NetworkStream s, int code, string reason, string type, byte[] body, bool withBody, CancellationToken ct)
    {
        var head = $"HTTP/1.1 {code} {reason}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), ct).ConfigureAwait(false);
        if (withBody) await s.WriteAsync(body, ct).ConfigureAwait(false);
        await s.FlushAsync(ct).ConfigureAwait(false);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
