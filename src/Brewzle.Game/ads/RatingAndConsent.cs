/*
 * Gates the first scene on a stored consent flag and runs the rating popup. Accepting consent, or
 * finding it already stored, leads to the same step that enables the splash and hides the popup.
 * The rating side shares state only through preferences: one component checks the rated flag
 * before offering the popup, and the popup sets that flag when a rating is given.
 */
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
        // Stored consent skips the wait for the button: the popup closes as soon as it is enabled.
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

    public void PrivacyPolicy() => Engine.Services.Links.Open(BuildSettings.PrivacyPolicyLink);
}

/// <summary>Offers the rating popup every fifth level once this game's store link is known.</summary>
public sealed class RateManager : Component
{
    public GameObject? ratePopUp;

    protected override void Start() => ShowRatePopUp();

    public void ShowRatePopUp()
    {
        var prefs = Engine.Prefs;
        int level = StoredProgress.Level(prefs);
        if (level % 5 == 0 && prefs.GetInt(Constant.IsRated, 0) == 0 && IsRateLinkAvailable()) ratePopUp?.SetActive(true);
    }

    public void RatePopUpButton()
    {
        // The editor may open the popup without a stored link, so it can be tried there.
        if (!IsRateLinkAvailable() && !Engine.App.IsEditor) return;
        AudioManager.AM?.PlayClip(ClipType.Click);
        ratePopUp?.SetActive(true);
    }

    public bool IsRateLinkAvailable() => Engine.Prefs.GetString(Constant.RateURL, "") != "";
}

/// <summary>The rating popup: the stars light up to the rating, then the store page opens.</summary>
public sealed class RatePopUp : Component
{
    public Button[] starButton = Array.Empty<Button>();
    public Animator? animator;

    /// <summary>
    /// RateUs leaves stars lit and locked, so each opening has to reset them.
    /// </summary>
    protected override void OnEnable()
    {
        foreach (var star in starButton)
        {
            if (star == null) continue;
            star.Interactable = true;
            if (star.Transform.ChildCount > 0) star.Transform.GetChild(0).GameObject.SetActive(false);
        }
    }

    public void RateUs(int ratingValue)
    {
        // A rating of 3 lights indexes 0 to 2; a rating above the array length stops at the last
        // star.
        for (int i = 0; i < ratingValue && i < starButton.Length; i++)
        {
            var star = starButton[i];
            if (star == null) continue;
            star.Interactable = false;
            if (star.Transform.ChildCount > 0) star.Transform.GetChild(0).GameObject.SetActive(true);
        }
        Invoke(nameof(OpenPlayStore), 0.5f);
        // Set for any rating value and before the delayed store call, so later automatic offers
        // stop even if the store never opens.
        Engine.Prefs.SetInt(Constant.IsRated, 1);
    }

    public void OpenPlayStore()
    {
        GameObject.SetActive(false);
        Engine.Services.Links.Open(Engine.Prefs.GetString(Constant.RateURL, ""));
    }

    public void ClosePopUp()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        animator?.SetTrigger("DisablePopUp");
        // The rated flag is untouched here, so a closed popup can be offered again.
        Invoke(nameof(DisablePOpUp), 1f);
    }

    public void DisablePOpUp() => GameObject.SetActive(false);
}
