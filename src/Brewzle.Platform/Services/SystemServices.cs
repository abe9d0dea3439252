namespace Brewzle.Platform;

/// <summary>Opens links in the system's browser or store.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="url"/> when it is an absolute http or https address; returns whether it was handed on.</summary>
    bool Open(string url);
}

/// <summary>What the game asks the system share sheet to share.</summary>
public sealed record ShareRequest(string? Text, string? Subject, string? FilePath);

public interface IShareSheet
{
    void Share(ShareRequest request);
}

public interface IVibrator
{
    void Vibrate(long milliseconds);
}

/// <summary>A gamepad's rumble motors; the window host supplies the device's.</summary>
public interface IRumble
{
    /// <summary>Whether a gamepad that could rumble is connected now.</summary>
    bool IsConnected { get; }
    /// <summary>Runs the motors at full strength for <paramref name="seconds"/>.</summary>
    void Rumble(float seconds);
}

public interface IClipboard
{
    void SetText(string text);
}

/// <summary>The system services behind the game: links, share sheet, vibrator, clipboard.</summary>
public sealed class SystemServices
{
    public required ILinkOpener Links { get; init; }
    public required IShareSheet Share { get; init; }
    public required IVibrator Vibrator { get; init; }
    public required IClipboard Clipboard { get; init; }

    /// <summary>
    /// The desktop's services: the system link opener, a share sheet that shows and copies, and a vibrator that rumbles
    /// a connected gamepad through <paramref name="rumble"/> (none: requests are only counted).
    /// </summary>
    public static SystemServices Desktop(Log log, IClipboard clipboard, IRumble? rumble = null) => new()
    {
        Links = new SystemLinkOpener(log),
        Share = new DesktopShareSheet(clipboard, log),
        Vibrator = new GamepadVibrator(rumble),
        Clipboard = clipboard,
    };

    /// <summary>Services that only record what was asked (headless runs and tests).</summary>
    public static SystemServices Recording() => new()
    {
        Links = new RecordingLinkOpener(),
        Share = new RecordingShareSheet(),
        Vibrator = new RecordingVibrator(),
        Clipboard = new RecordingClipboard(),
    };
}

/// <summary>Accepts only absolute http and https addresses.</summary>
public static class LinkPolicy
{
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}

public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public List<string> Refused { get; } = new();
    public bool Open(string url)
    {
        if (!LinkPolicy.IsOpenable(url, out var u)) { Refused.Add(url); return false; }
        Opened.Add(u!.AbsoluteUri);
        return true;
    }
}

public sealed class RecordingShareSheet : IShareSheet
{
    public List<ShareRequest> Requests { get; } = new();
    public void Share(ShareRequest request) => Requests.Add(request);
}

public sealed class RecordingVibrator : IVibrator
{
    public List<long> Requests { get; } = new();
    public void Vibrate(long milliseconds) => Requests.Add(milliseconds);
}

public sealed class RecordingClipboard : IClipboard
{
    public string? Text { get; private set; }
    public void SetText(string text) => Text = text;
}
