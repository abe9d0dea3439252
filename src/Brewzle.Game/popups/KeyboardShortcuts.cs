using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Game.Sound;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game.Scenes;

/// <summary>Esc opens the pause popup during a level and closes the topmost popup elsewhere.</summary>
public sealed class KeyboardShortcuts : Component
{
    public FinalPopUp? pausePopUp;
    public GameObject? popupCanvas;

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        // The topmost open popup: the last active child of the popup canvas.
        var popups = popupCanvas;
        if (popups != null)
        {
            for (int i = popups.Transform.ChildCount - 1; i >= 0; i--)
            {
                var p = popups.Transform.GetChild(i).GameObject;
                if (!p.ActiveInHierarchy || p.IsDestroyed) continue;
                Close(p);
                return;
            }
        }
        var gp = Gameplay.instance;
        var ui = UiManager.instane;
        if (gp != null && gp.GameObject.ActiveInHierarchy && gp.canDo && ui?.gamePlayPanel is { ActiveInHierarchy: true })
            pausePopUp?.Pause();
    }

    private static void Close(GameObject popup)
    {
        if (popup.GetComponent<FinalPopUp>() is { } f)
        {
            if (f.popUpType != "fail") f.Resume();
            return;
        }
        if (popup.GetComponent<LevelSkip>() is { } s) { s.ClosePopUp(); return; }
        if (popup.GetComponent<RatePopUp>() is { } r) { r.ClosePopUp(); return; }
        if (popup.GetComponent<GuideScreen>() != null) return;
        if (popup.GetComponent<SuccessPopUp>() != null) return; // the reward must be claimed
    }
}
