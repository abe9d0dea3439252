using System.Globalization;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The game's vibration entry point: vibrates only while vibration is switched on, and logs each vibration with its
/// duration. On the desktop the engine's vibrator rumbles a connected gamepad.
/// </summary>
public static class Vibration
{
    private static IVibrator? s_vibrator;
    private static Log? s_log;

    static Vibration() => GameStatics.OnReset(() => { s_vibrator = null; s_log = null; });

    /// <summary>Connects the entry point to the engine's vibrator and log (done when the game is installed).</summary>
    public static void Attach(IVibrator vibrator, Log? log = null)
    {
        s_vibrator = vibrator;
        s_log = log;
    }

    public static void Vibrate(long milliseconds)
    {
        if (Setting.vibrationState != 1) return;
        s_log?.Info("Vibrate " + milliseconds.ToString(CultureInfo.InvariantCulture) + " ms");
        s_vibrator?.Vibrate(milliseconds);
    }
}
