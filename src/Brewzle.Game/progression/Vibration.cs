using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The game's vibration entry point: vibrates only while vibration is switched on.</summary>
public static class Vibration
{
    private static IVibrator? s_vibrator;

    static Vibration() => GameStatics.OnReset(() => s_vibrator = null);

    /// <summary>Connects the entry point to the engine's vibrator (done when the game is installed).</summary>
    public static void Attach(IVibrator vibrator) => s_vibrator = vibrator;

    public static void Vibrate(long milliseconds)
    {
        if (Setting.vibrationState == 1) s_vibrator?.Vibrate(milliseconds);
    }
}
