/*
 * Runs the star rating. Each showing starts from OnEnable, which clears the stars; a press calls
 * RateUs, which lights them, stores the rated flag and schedules OpenPlayStore. ClosePopUp leaves
 * without rating, deactivating the object a second after the closing trigger.
 */
using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The rating popup: the stars light up to the rating, then the store page opens.</summary>
public sealed class RatePopUp : Component
{
    /// <summary>
    /// Empty until the builder assigns it, so the loops then do nothing.
    /// </summary>
    public Button[] starButton = Array.Empty<Button>();
    public Animator? animator;

    protected override void OnEnable()
    {
        foreach (var star in starButton)
        {
            if (star == null) continue;
            star.Interactable = true;
            // Child 0 must be the filled picture; the builders put it first.
            if (star.Transform.ChildCount > 0) star.Transform.GetChild(0).GameObject.SetActive(false);
        }
    }

    public void RateUs(int ratingValue)
    {
        // A rating of 3 lights indexes 0 to 2; the length check stops a rating above the star
        // count.
        for (int i = 0; i < ratingValue && i < starButton.Length; i++)
        {
            var star = starButton[i];
            if (star == null) continue;
            star.Interactable = false;
            if (star.Transform.ChildCount > 0) star.Transform.GetChild(0).GameObject.SetActive(true);
        }
        // Leaves the lit stars visible for half a second before the popup goes.
        Invoke(nameof(OpenPlayStore), 0.5f);
        Engine.Prefs.SetInt(Constant.IsRated, 1);
    }

    public void OpenPlayStore()
    {
        GameObject.SetActive(false);
        LinkToast.Open(Engine, Engine.Prefs.GetString(Constant.RateURL, ""));
    }

    public void ClosePopUp()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        animator?.SetTrigger("DisablePopUp");
        Invoke(nameof(DisablePOpUp), 1f);
    }

    public void DisablePOpUp() => GameObject.SetActive(false);
}
