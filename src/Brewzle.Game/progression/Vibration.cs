using System.Globalization;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The game's vibration entry point: vibrates only while vibration is switched on, and logs each vibration with its
/// duration. The pour's tick of a millisecond a drop is logged once a run, not once a drop. On the desktop the
/// engine's vibrator rumbles a connected gamepad.
/// </summary>
public static class Vibration
{
    private static IVibrator? s_vibrator;
    private static Log? s_log;
    private static bool s_tickLogged;

    /// <summary>Vibrations shorter than this are ticks: logged the first time only.</summary>
    public const long TickMilliseconds = 10;

    static Vibration() => GameStatics.OnReset(() => { s_vibrator = null; s_log = null; s_tickLogged = false; });

    /// <summary>Connects the entry point to the engine's vibrator and log (done when the game is installed).</summary>
    public static void Attach(IVibrator vibrator, Log? log = null)
    {
        s_vibrator = vibrator;
        s_log = log;
    }

    public static void Vibrate(long milliseconds)
    {
        if (Setting.vibrationState != 1) return;
        bool tick = milliseconds < TickMilliseconds;
        if (!tick || !s_tickLogged)
            s_log?.Info("Vibrate " + milliseconds.ToString(CultureInfo.InvariantCulture) + " ms" + (tick ? " (ticks this short are not logged again this run)" : ""));
        s_tickLogged |= tick;
        s_vibrator?.Vibrate(milliseconds);
    }
}
