using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The settings popup of the menu: the sound and vibration switches, the picture share, close.</summary>
public sealed class SettingsPopUp : Component
{
    public Animator? animator;

    /// <summary>The menu's settings button.</summary>
    public void Open()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        CancelInvoke(nameof(DisablePOpUp));
        GameObject.SetActive(true);
    }

    public void ClosePopUp()
    {
        if (!GameObject.ActiveInHierarchy || IsInvoking(nameof(DisablePOpUp))) return;
        AudioManager.AM?.PlayClip(ClipType.Click);
        animator?.SetTrigger("DisablePopUp");
        Invoke(nameof(DisablePOpUp), 1f);
    }

    public void DisablePOpUp() => GameObject.SetActive(false);
}
