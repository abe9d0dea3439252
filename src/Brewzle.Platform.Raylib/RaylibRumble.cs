using Brewzle.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brewzle.Platform.Raylib;

/// <summary>
/// The first gamepad's rumble motors, through raylib (called on the window's thread, as the game's loop is). A raylib
/// built without gamepad motors answers each request with a warning of its own; only the first is let through.
/// </summary>
public sealed class RaylibRumble(TraceLogLevel logLevel = TraceLogLevel.Warning) : IRumble
{
    public const int Gamepad = 0;
    private bool _asked;

    public bool IsConnected => RL.IsGamepadAvailable(Gamepad);

    public void Rumble(float seconds)
    {
        if (_asked) RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetGamepadVibration(Gamepad, 1f, 1f, seconds);
        if (_asked) RL.SetTraceLogLevel(logLevel);
        _asked = true;
    }
}
