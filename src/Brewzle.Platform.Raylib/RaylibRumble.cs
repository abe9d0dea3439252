using Brewzle.Platform;
using RL = Raylib_cs.Raylib;

namespace Brewzle.Platform.Raylib;

/// <summary>The first gamepad's rumble motors, through raylib (called on the window's thread, as the game's loop is).</summary>
public sealed class RaylibRumble : IRumble
{
    public const int Gamepad = 0;

    public bool IsConnected => RL.IsGamepadAvailable(Gamepad);

    public void Rumble(float seconds) => RL.SetGamepadVibration(Gamepad, 1f, 1f, seconds);
}
