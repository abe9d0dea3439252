using System.Diagnostics;

namespace Brewzle.Platform;

/// <summary>
/// Opens links with the desktop's opener (xdg-open, open, or the Windows shell), passing the address as one
/// argument and never through a shell command line. Only absolute http and https addresses are opened. An opener
/// that starts but then gives up (it ends with an error: no browser, nothing to handle the address) is reported
/// through <see cref="Failed"/>, from the thread that saw it end.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly Log _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the opener (tests record it instead); the system's process start when null.</param>
    public SystemLinkOpener(Log log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartProcess;
    }

    public List<string> Opened { get; } = new();

    /// <summary>An address whose opener started and then ended with an error; raised on the opener's thread.</summary>
    public event Action<string>? Failed;

    /// <summary>The opener of <paramref name="address"/> has ended with <paramref name="exitCode"/>.</summary>
    internal void OpenerEnded(string address, int exitCode)
    {
        if (exitCode == 0) return;
        _log.Warning($"The link opener could not open {address} (exit code {exitCode})");
        Failed?.Invoke(address);
    }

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
            if (!_start(StartInfo(address, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS()))) return false;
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

    /// <summary>
    /// How the address is handed to the system: on Windows the shell's own start of the address (no command line),
    /// elsewhere xdg-open or open with the address as their one argument.
    /// </summary>
    internal static ProcessStartInfo StartInfo(string address, bool windows, bool mac)
    {
        if (windows) return new ProcessStartInfo(address) { UseShellExecute = true };
        var psi = new ProcessStartInfo(mac ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(address);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        return psi;
    }

    private bool StartProcess(ProcessStartInfo psi)
    {
        var p = Process.Start(psi);
        if (p == null) return true; // handed to an already running shell
        if (psi.RedirectStandardOutput)
        {
            // The opener's chatter is drained, not shown; the process is let go once it ends.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }
        string address = psi.ArgumentList.Count > 0 ? psi.ArgumentList[0] : psi.FileName;
        int ended = 0;
        void End(Process proc)
        {
            // Exited may be raised while HasExited is being checked below: the end is handled once.
            if (Interlocked.Exchange(ref ended, 1) != 0) return;
            int code = 0;
            try { code = proc.ExitCode; }
            catch (InvalidOperationException) { }
            proc.Dispose();
            OpenerEnded(address, code);
        }
        p.EnableRaisingEvents = true;
        p.Exited += (sender, _) => End((Process)sender!);
        if (p.HasExited) End(p);
        return true;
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

/// <summary>
/// Vibration on the desktop, which has no vibrator of its own: a connected gamepad rumbles for the time asked;
/// without one (or without a rumble device) the request is only counted.
/// </summary>
public sealed class GamepadVibrator(IRumble? rumble) : IVibrator
{
    public long Requests { get; private set; }
    public long TotalMilliseconds { get; private set; }
    /// <summary>Requests handed to a connected gamepad.</summary>
    public long Rumbled { get; private set; }

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        Requests++;
        TotalMilliseconds += milliseconds;
        if (rumble == null || !rumble.IsConnected) return;
        Rumbled++;
        rumble.Rumble(milliseconds / 1000f);
    }
}
