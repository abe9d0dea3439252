/*
 * Reads the stored consent each time the popup is enabled; a stored 1 or a press of accept leads
 * to the same step, which enables the splash, activates the kit manager and hides the popup.
 */
using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The consent popup of the first scene: until accepted once, the splash waits and the kit stays off.</summary>
public sealed class ConscentPopup : Component
{
    public Splash? splash;
    public GameObject? acceptButton;
    public GameObject? nimoManager;

    protected override void OnEnable() => InitPopup();

    private void InitPopup()
    {
        Invoke(nameof(EnableAcceptButton), 1f);
        // With nothing stored the value reads as 0, so the popup stays open until accept has
        // written 1.
        if (Engine.Prefs.GetInt("ConsentPopUp", 0) == 1) Proceed();
    }

    private void Proceed()
    {
        if (splash != null) splash.Enabled = true;
        nimoManager?.SetActive(true);
        GameObject.SetActive(false);
    }

    public void EnableAcceptButton() => acceptButton?.SetActive(true);

    public void ConscentAccept()
    {
        Engine.Prefs.SetInt("ConsentPopUp", 1);
        Invoke(nameof(EnableAcceptButton), 1f);
        Proceed();
    }

    public void PrivacyPolicy() => LinkToast.Open(Engine, BuildSettings.PrivacyPolicyLink);
}
