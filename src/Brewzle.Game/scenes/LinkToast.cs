using System.Collections.Concurrent;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// Opens the game's links, and tells the player on the scene's toast when one cannot be opened: the address is not
/// a web address (the opener refuses it), or the system could not open it, at once or when its opener gave up
/// later. Every scene's shell carries one, to hear of the late failures.
/// </summary>
public sealed class LinkToast : Component
{
    public const string RefusedTitle = "This link can't be opened";
    public const string FailedTitle = "Couldn't open the link";
    private const int ShownAddress = 60;

    // Late failures arrive from the opener's own thread; they are shown on the main loop.
    private readonly ConcurrentQueue<string> _late = new();

    /// <summary>Opens <paramref name="url"/>; when it cannot be opened the player is told why. True when it was handed on.</summary>
    public static bool Open(Engine e, string? url)
    {
        if (e.Services.Links.Open(url ?? "")) return true;
        if (!LinkPolicy.IsOpenable(url, out var uri)) Toast.Say(e, RefusedTitle, string.IsNullOrWhiteSpace(url) ? "It has no address yet." : "Its address is not a web page.");
        else Toast.Say(e, FailedTitle, FailedBody(uri!.AbsoluteUri));
        return false;
    }

    public static string FailedBody(string address)
    {
        string host = Uri.TryCreate(address, UriKind.Absolute, out var u) ? u.Host : address;
        if (host.Length > ShownAddress) host = host[..ShownAddress] + "\u2026";
        return $"No browser on this computer opened {host}.";
    }

    protected override void Awake()
    {
        if (Engine.Services.Links is SystemLinkOpener opener) opener.Failed += OnFailed;
    }

    protected override void OnDestroy()
    {
        if (Engine.Services.Links is SystemLinkOpener opener) opener.Failed -= OnFailed;
    }

    private void OnFailed(string address) => _late.Enqueue(address);

    protected override void Update()
    {
        while (_late.TryDequeue(out var address)) Toast.Say(Engine, FailedTitle, FailedBody(address));
    }
}
