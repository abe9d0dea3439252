using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>
/// Esc closes the topmost open popup when it may be dismissed (one that must be answered keeps Esc for itself), and
/// otherwise opens the pause popup during a level.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    public FinalPopUp? pausePopUp;

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        // An advertisement on screen keeps its keys: Esc closes it, not what lies below it.
        if (Engine.Ads?.HoldsInput == true) return;
        if (Popup.Topmost(Engine) is { } top)
        {
            top.Dismiss();
            return;
        }
        var gp = Gameplay.instance;
        var ui = UiManager.instane;
        if (gp != null && gp.GameObject.ActiveInHierarchy && gp.canDo && ui?.gamePlayPanel is { ActiveInHierarchy: true })
            pausePopUp?.Pause();
    }
}
