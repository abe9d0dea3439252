using RL = Raylib_cs.Raylib;

namespace Brewzle.Platform.Raylib;

/// <summary>The sound output of the window host. Playback code checks <see cref="IsReady"/> before it plays.</summary>
public interface IAudioDevice
{
    /// <summary>True once the device is open and can play.</summary>
    bool IsReady { get; }
    /// <summary>Why there is no sound, when there is none (muted, no device found, the device failed to open).</summary>
    string? Problem { get; }
    /// <summary>Opens the device unless it is open already or there is clearly none; returns <see cref="IsReady"/>.</summary>
    bool Open();
    void Close();
}

/// <summary>
/// raylib's audio device. On Linux it is not opened when the machine clearly has no sound device (no ALSA card and
/// no PulseAudio or PipeWire socket), so that ALSA prints nothing to stderr on such machines.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly bool _muted;
    private readonly Func<bool> _probe;

    public RaylibAudioDevice(bool muted, Func<bool>? probe = null)
    {
        _muted = muted;
        _probe = probe ?? SoundDeviceProbe.LooksAvailable;
    }

    public bool IsReady { get; private set; }
    public string? Problem { get; private set; }

    public bool Open()
    {
        if (IsReady) return true;
        if (_muted) { Problem = "muted"; return false; }
        if (!_probe()) { Problem = "no sound device"; return false; }
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
        Problem = IsReady ? null : "the sound device could not be opened";
        return IsReady;
    }

    public void Close()
    {
        if (!IsReady) return;
        RL.CloseAudioDevice();
        IsReady = false;
    }
}

/// <summary>Tells whether a machine has something to play sound on, without opening anything.</summary>
public static class SoundDeviceProbe
{
    /// <summary>On Linux: an ALSA card, or a PulseAudio/PipeWire server to talk to. Elsewhere: assumed present.</summary>
    public static bool LooksAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        string? cards = null;
        try { cards = File.ReadAllText("/proc/asound/cards"); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return LooksAvailable(cards, Environment.GetEnvironmentVariable("PULSE_SERVER"), SoundServerSockets(), File.Exists);
    }

    /// <summary>
    /// The decision itself: <paramref name="asoundCards"/> is the text of /proc/asound/cards (null when missing),
    /// <paramref name="pulseServer"/> the PULSE_SERVER variable, <paramref name="sockets"/> the sound-server
    /// sockets to look for.
    /// </summary>
    public static bool LooksAvailable(string? asoundCards, string? pulseServer, IEnumerable<string> sockets, Func<string, bool> exists)
    {
        if (HasAlsaCard(asoundCards)) return true;
        if (!string.IsNullOrWhiteSpace(pulseServer)) return true;
        foreach (var s in sockets) if (exists(s)) return true;
        return false;
    }

    /// <summary>Whether /proc/asound/cards lists a card (its lines start with the card number).</summary>
    public static bool HasAlsaCard(string? asoundCards)
    {
        if (string.IsNullOrWhiteSpace(asoundCards)) return false;
        foreach (var raw in asoundCards.Split('\n'))
        {
            var line = raw.TrimStart();
            if (line.Length > 0 && char.IsAsciiDigit(line[0])) return true;
        }
        return false;
    }

    private static IEnumerable<string> SoundServerSockets()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime))
        {
            try { runtime = $"/run/user/{GetUid()}"; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { runtime = null; }
        }
        if (!string.IsNullOrEmpty(runtime))
        {
            yield return Path.Combine(runtime, "pulse", "native");
            yield return Path.Combine(runtime, "pipewire-0");
        }
        yield return "/run/pulse/native";
        yield return "/var/run/pulse/native";
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getuid")]
    private static extern uint GetUid();
}
