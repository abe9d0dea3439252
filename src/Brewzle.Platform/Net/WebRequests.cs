using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brewzle.Platform;

/// <summary>
/// The outcome of one web request. <see cref="Error"/> is empty on success; otherwise it says what went wrong in
/// one line (a network failure, an error status, a timeout, a body over the size cap, a refused address).
/// The task of a request never faults: every failure ends up here.
/// </summary>
public sealed class WebResult
{
    public string Url { get; init; } = "";
    /// <summary>Empty when the request succeeded.</summary>
    public string Error { get; init; } = "";
    /// <summary>The server's status code, or 0 when no response arrived.</summary>
    public int StatusCode { get; init; }
    /// <summary>The body decoded as UTF-8 text (text requests only).</summary>
    public string Text { get; init; } = "";
    /// <summary>The decoded picture (picture requests only); null when the body holds no acceptable picture.</summary>
    public Texture? Texture { get; init; }
    /// <summary>Why a successful picture response gave no <see cref="Texture"/>.</summary>
    public string PictureProblem { get; init; } = "";

    public bool Succeeded => Error.Length == 0;

    internal static WebResult Fail(string url, string error, int status = 0) => new() { Url = url, Error = error, StatusCode = status };
}

/// <summary>
/// GET requests for text and pictures on one shared HttpClient. Each request has a timeout covering the whole
/// exchange, a size cap checked against the announced length and again while the body streams in, accepts only
/// http and https, and follows a bounded number of redirects that keep the scheme. Pictures are checked and decoded
/// by <see cref="PictureDecoder"/> off the caller's thread, at most <see cref="MaxConcurrentDecodes"/> at once.
/// Results are tasks that complete on worker threads; the game polls them from its main loop.
/// </summary>
public sealed class WebRequests
{
    private static readonly HttpClient s_client = CreateClient();
    private readonly SemaphoreSlim _decodeSlots = new(MaxConcurrentDecodes, MaxConcurrentDecodes);
    private int _inFlight, _decoding, _waitingToDecode;

    /// <summary>Time allowed for one request, from sending to the last byte of the body.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);
    /// <summary>Largest text body accepted (bytes).</summary>
    public int MaxTextBytes { get; set; } = 1 << 20;
    /// <summary>Largest picture body accepted (bytes).</summary>
    public int MaxPictureBytes { get; set; } = 8 << 20;
    /// <summary>Largest picture width and height accepted (pixels); promotional pictures are 512 x 512.</summary>
    public int MaxPictureSide { get; set; } = 2048;
    /// <summary>Largest picture accepted, in pixels (width times height): a bound on what one decode allocates.</summary>
    public long MaxPicturePixels { get; set; } = 16L << 20;
    /// <summary>Pictures decoded at the same time, at most; more wait their turn (each decode holds its whole picture).</summary>
    public const int MaxConcurrentDecodes = 2;
    public int MaxRedirects { get; set; } = 5;

    /// <summary>Requests started and not yet finished.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);
    /// <summary>Pictures being decoded now.</summary>
    public int Decoding => Volatile.Read(ref _decoding);
    /// <summary>Downloaded pictures waiting for a decode slot.</summary>
    public int WaitingToDecode => Volatile.Read(ref _waitingToDecode);
    /// <summary>Called inside each decode slot before the decode (tests hold decodes here to see them queue).</summary>
    internal Action? DecodeStarting { get; set; }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            MaxResponseHeadersLength = 64,
            Proxy = new LoopbackDirectProxy(),
        };
        var c = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        c.DefaultRequestHeaders.UserAgent.ParseAdd("Brewzle/" + (typeof(WebRequests).Assembly.GetName().Version?.ToString(3) ?? "0"));
        return c;
    }

    /// <summary>
    /// The system's proxy (from the environment) for outside hosts; loopback addresses, where the embedded kit server
    /// listens, are always reached directly, since a proxy cannot reach this machine's loopback.
    /// </summary>
    private sealed class LoopbackDirectProxy : IWebProxy
    {
        public ICredentials? Credentials
        {
            get => HttpClient.DefaultProxy.Credentials;
            set => HttpClient.DefaultProxy.Credentials = value;
        }

        public Uri? GetProxy(Uri destination) => IsBypassed(destination) ? destination : HttpClient.DefaultProxy.GetProxy(destination);

        public bool IsBypassed(Uri host) => host.IsLoopback || HttpClient.DefaultProxy.IsBypassed(host);
    }

    /// <summary>GETs <paramref name="url"/> as UTF-8 text.</summary>
    public Task<WebResult> GetText(string url) => Run(url, async () =>
    {
        var (body, status, error) = await FetchAsync(url, MaxTextBytes).ConfigureAwait(false);
        if (error != null) return WebResult.Fail(url, error, status);
        return new WebResult { Url = url, StatusCode = status, Text = DecodeText(body!) };
    });

    /// <summary>GETs <paramref name="url"/> as a picture: checked, decoded and premultiplied off the caller's thread.</summary>
    public Task<WebResult> GetPicture(string url) => Run(url, async () =>
    {
        var (body, status, error) = await FetchAsync(url, MaxPictureBytes).ConfigureAwait(false);
        if (error != null) return WebResult.Fail(url, error, status);
        Interlocked.Increment(ref _waitingToDecode);
        await _decodeSlots.WaitAsync().ConfigureAwait(false);
        Interlocked.Decrement(ref _waitingToDecode);
        Interlocked.Increment(ref _decoding);
        try
        {
            DecodeStarting?.Invoke();
            var texture = PictureDecoder.Decode(body!, PictureName(url), MaxPictureSide, MaxPicturePixels, out var problem);
            return new WebResult { Url = url, StatusCode = status, Texture = texture, PictureProblem = problem };
        }
        finally
        {
            Interlocked.Decrement(ref _decoding);
            _decodeSlots.Release();
        }
    });

    private Task<WebResult> Run(string url, Func<Task<WebResult>> work)
    {
        Interlocked.Increment(ref _inFlight);
        return Task.Run(async () =>
        {
            try { return await work().ConfigureAwait(false); }
            catch (Exception e)
            {
                // Nothing above is meant to throw; an unexpected failure still ends as a failed request.
                return WebResult.Fail(url, "Request failed: " + OneLine(e.Message));
            }
            finally { Interlocked.Decrement(ref _inFlight); }
        });
    }

    /// <summary>Checks an address: absolute, http or https, with a host.</summary>
    public static bool TryParseAddress(string? url, out Uri? uri, out string error)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 8192 || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u))
        {
            error = "Invalid address";
            return false;
        }
        if (u.IsFile && !url.TrimStart().StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            // A bare path reads as a file address on some systems; it is not an address of any server.
            error = "Invalid address";
            return false;
        }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)
        {
            error = $"Only http and https addresses are allowed (got {u.Scheme})";
            return false;
        }
        if (string.IsNullOrEmpty(u.Host))
        {
            error = "Invalid address";
            return false;
        }
        uri = u;
        error = "";
        return true;
    }

    private async Task<(byte[]? body, int status, string? error)> FetchAsync(string url, int cap)
    {
        if (!TryParseAddress(url, out var uri, out var bad)) return (null, 0, bad);
        using var cts = new CancellationTokenSource(Timeout);
        var current = uri!;
        for (int hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, current);
            HttpResponseMessage response;
            try
            {
                response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested) { return (null, 0, TimeoutText()); }
            catch (HttpRequestException e) { return (null, 0, Describe(e)); }

            using (response)
            {
                int code = (int)response.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308)
                {
                    var location = response.Headers.Location;
                    if (location == null) return (null, code, StatusText(response));
                    if (hop >= MaxRedirects) return (null, code, "Too many redirects");
                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (next.Scheme != current.Scheme)
                        return (null, code, $"Redirect to another scheme refused ({current.Scheme} to {next.Scheme})");
                    if (string.IsNullOrEmpty(next.Host)) return (null, code, "Invalid redirect address");
                    current = next;
                    continue;
                }
                if (code < 200 || code > 299) return (null, code, StatusText(response));
                if (response.Content.Headers.ContentLength is long announced && announced > cap)
                    return (null, code, $"Response is larger than the limit of {cap} bytes ({announced} bytes announced)");
                try
                {
                    var body = await ReadCapped(response, cap, cts.Token).ConfigureAwait(false);
                    if (body == null) return (null, code, $"Response is larger than the limit of {cap} bytes");
                    return (body, code, null);
                }
                catch (OperationCanceledException) when (cts.IsCancellationRequested) { return (null, code, TimeoutText()); }
                catch (HttpRequestException e) { return (null, code, Describe(e)); }
                catch (IOException) { return (null, code, "Connection closed before the response was complete"); }
            }
        }
    }

    /// <summary>Reads the body, giving up (null) as soon as it passes <paramref name="cap"/> bytes.</summary>
    private static async Task<byte[]?> ReadCapped(HttpResponseMessage response, int cap, CancellationToken ct)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        long announced = response.Content.Headers.ContentLength ?? -1;
        using var buffer = new MemoryStream(announced >= 0 ? (int)announced : 16 * 1024);
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private string TimeoutText() => $"Request timeout (no complete response within {Timeout.TotalSeconds:0.###} s)";

    private static string StatusText(HttpResponseMessage r)
    {
        var reason = OneLine(r.ReasonPhrase ?? "");
        if (reason.Length == 0) reason = DefaultReason((int)r.StatusCode);
        return $"HTTP/{r.Version.Major}.{r.Version.Minor} {(int)r.StatusCode}{(reason.Length > 0 ? " " + reason : "")}";
    }

    private static string DefaultReason(int code) => code switch
    {
        400 => "Bad Request", 401 => "Unauthorized", 403 => "Forbidden", 404 => "Not Found", 410 => "Gone",
        429 => "Too Many Requests", 500 => "Internal Server Error", 502 => "Bad Gateway", 503 => "Service Unavailable",
        504 => "Gateway Timeout", _ => "",
    };

    private static string Describe(HttpRequestException e)
    {
        var socket = FindInner<SocketException>(e);
        string detail = socket?.SocketErrorCode switch
        {
            SocketError.ConnectionRefused => " (connection refused)",
            SocketError.ConnectionReset => " (connection reset)",
            SocketError.HostUnreachable or SocketError.NetworkUnreachable => " (unreachable)",
            SocketError.TimedOut => " (timed out)",
            _ => "",
        };
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => "Cannot resolve destination host",
            HttpRequestError.ConnectionError => "Cannot connect to destination host" + detail,
            HttpRequestError.SecureConnectionError => "Unable to complete a secure connection",
            HttpRequestError.ResponseEnded => "Connection closed before the response was complete",
            HttpRequestError.InvalidResponse => "Received an invalid response",
            HttpRequestError.ConfigurationLimitExceeded => "Response headers are too large",
            _ => "Request failed: " + OneLine(e.Message),
        };
    }

    private static T? FindInner<T>(Exception e) where T : Exception
    {
        for (Exception? x = e; x != null; x = x.InnerException)
            if (x is T t) return t;
        return null;
    }

    /// <summary>UTF-8 text of a body, without a byte-order mark; malformed bytes become replacement characters.</summary>
    public static string DecodeText(byte[] body)
    {
        ReadOnlySpan<byte> s = body;
        if (s.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) s = s[3..];
        return Encoding.UTF8.GetString(s);
    }

    private static string PictureName(string url)
    {
        var path = url;
        int q = path.IndexOfAny(['?', '#']);
        if (q >= 0) path = path[..q];
        int slash = path.LastIndexOf('/');
        var name = slash >= 0 ? path[(slash + 1)..] : path;
        return name.Length == 0 ? "picture" : name.Length > 80 ? name[..80] : name;
    }

    /// <summary>A text from outside made safe for one log line: control characters dropped, length bounded.</summary>
    public static string OneLine(string s)
    {
        var sb = new StringBuilder(Math.Min(s.Length, 200));
        foreach (var ch in s)
        {
            if (sb.Length >= 200) { sb.Append('…'); break; }
            sb.Append(char.IsControl(ch) ? ' ' : ch);
        }
        return sb.ToString().Trim();
    }
}
