/*
 * Opens the rating popup at start if the level, rated flag and stored link allow it, or from a
 * button that skips the first two checks.
 */
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Offers the rating popup every fifth level once this game's store link is known.</summary>
public sealed class RateManager : Component
{
    public GameObject? ratePopUp;

    protected override void Start() => ShowRatePopUp();

    public void ShowRatePopUp()
    {
        var prefs = Engine.Prefs;
        int level = StoredProgress.Level(prefs);
        // Level 10 passes and 11 does not; level 0 passes too, as 0 % 5 is 0.
        if (level % 5 == 0 && prefs.GetInt(Constant.IsRated, 0) == 0 && IsRateLinkAvailable()) ratePopUp?.SetActive(true);
    }

    public void RatePopUpButton()
    {
        if (!IsRateLinkAvailable() && !Engine.App.IsEditor) return;
        AudioManager.AM?.PlayClip(ClipType.Click);
        ratePopUp?.SetActive(true);
    }

    public bool IsRateLinkAvailable() => Engine.Prefs.GetString(Constant.RateURL, "") != "";
}
