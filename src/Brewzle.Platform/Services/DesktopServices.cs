using System.Diagnostics;

namespace Brewzle.Platform;

/// <summary>
/// Opens links with the desktop's opener (xdg-open, open, or the Windows shell), passing the address as one
/// argument and never through a shell command line. Only absolute http and https addresses are opened.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly Log _log;
    public SystemLinkOpener(Log log) => _log = log;

    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!LinkPolicy.IsOpenable(url, out var uri))
        {
            _log.Warning($"Link not opened (not an absolute http or https address): {Shorten(url)}");
            return false;
        }
        var address = uri!.AbsoluteUri;
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(address) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(address);
                psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            }
            using var p = Process.Start(psi);
            Opened.Add(address);
            _log.Info($"Opened link {address}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"Could not open link {address}: {e.Message}");
            return false;
        }
    }

    private static string Shorten(string? s) => s == null ? "(null)" : s.Length > 200 ? s[..200] + "…" : s;
}

/// <summary>
/// The desktop share sheet: it writes nothing of its own; it hands the request to whoever shows it to the player
/// (<see cref="Shown"/>) and puts the text on the clipboard.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly IClipboard _clipboard;
    private readonly Log _log;

    public DesktopShareSheet(IClipboard clipboard, Log log) { _clipboard = clipboard; _log = log; }

    /// <summary>Raised with every request, for the game to show what was shared.</summary>
    public event Action<ShareRequest>? Shown;
    public List<ShareRequest> Requests { get; } = new();

    public void Share(ShareRequest request)
    {
        Requests.Add(request);
        if (!string.IsNullOrEmpty(request.Text)) _clipboard.SetText(request.Text);
        _log.Info($"Shared: text \"{request.Text}\"{(request.FilePath != null ? $", picture {request.FilePath}" : "")}");
        Shown?.Invoke(request);
    }
}

/// <summary>A clipboard behind a delegate (the window host supplies the system clipboard).</summary>
public sealed class DelegateClipboard(Action<string> set) : IClipboard
{
    public void SetText(string text) => set(text);
}

/// <summary>Vibration on the desktop, which has no vibrator: requests are counted only.</summary>
public sealed class CountingVibrator : IVibrator
{
    public long Requests { get; private set; }
    public long TotalMilliseconds { get; private set; }
    public void Vibrate(long milliseconds) { Requests++; TotalMilliseconds += milliseconds; }
}
