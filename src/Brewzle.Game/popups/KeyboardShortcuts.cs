using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// Esc (and the gamepad's B) closes the topmost open popup when it may be dismissed (one that must be answered keeps
/// Esc for itself), and otherwise opens the pause popup during a level. The gamepad's Start pauses a level in play and
/// resumes it from the pause popup.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    public FinalPopUp? pausePopUp;

    protected override void Update()
    {
        var input = Engine.Input;
        bool esc = input.GetKeyDown(Key.Escape), start = input.GetKeyDown(Key.PadStart);
        if (!esc && !start) return;
        // An advertisement on screen keeps its keys: Esc closes it, not what lies below it.
        if (Engine.Ads?.HoldsInput == true) return;
        if (Popup.Topmost(Engine) is { } top)
        {
            if (esc || top.GameObject == pausePopUp?.GameObject) top.Dismiss();
            return;
        }
        var gp = Gameplay.instance;
        var ui = UiManager.instane;
        if (gp != null && gp.GameObject.ActiveInHierarchy && gp.canDo && ui?.gamePlayPanel is { ActiveInHierarchy: true })
            pausePopUp?.Pause();
    }
}
