using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// What the game does while the player looks away, the window having lost its focus or been minimised: every sound
/// goes quiet until the window is back (the sound setting itself is left alone), and a level in play opens its
/// pause popup, so the player comes back to a paused level. Every scene's shell carries one; the level scenes give
/// it their pause popup. Whether the player is away is kept across scene loads.
/// </summary>
public sealed class WindowFocus : Component
{
    public FinalPopUp? pausePopUp;
    private static bool s_unfocused, s_minimised;

    static WindowFocus() => GameStatics.OnReset(() => { s_unfocused = false; s_minimised = false; });

    /// <summary>The window has lost its focus or is minimised.</summary>
    public static bool Away => s_unfocused || s_minimised;

    protected override void OnApplicationFocus(bool focused)
    {
        s_unfocused = !focused;
        Apply();
    }

    protected override void OnApplicationPause(bool paused)
    {
        s_minimised = paused;
        Apply();
    }

    private void Apply()
    {
        Engine.Audio.Quiet = Away;
        if (Away) PauseLevel();
    }

    /// <summary>Opens the pause popup when a level is in play and no popup is open.</summary>
    private void PauseLevel()
    {
        if (pausePopUp == null || pausePopUp.GameObject.ActiveSelf) return;
        var gp = Gameplay.instance;
        if (gp == null || !gp.GameObject.ActiveInHierarchy || !gp.canDo || gp.IsPotionOverFlow) return;
        if (UiManager.instane?.gamePlayPanel is not { ActiveInHierarchy: true }) return;
        if (Popup.Topmost(Engine) != null) return;
        Log.Info("The window is out of sight: the level is paused");
        pausePopUp.GameObject.SetActive(true);
    }
}
