using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Keeps a watch-video control available only while a rewarded advertisement is ready: polled every 0.2 s while active.</summary>
public sealed class RewadedButton : Component
{
    /// <summary>How availability is shown.</summary>
    public enum ActionOn : int { SceneObject = 0, Button = 1 }

    public ActionOn actionOn;
    public Button? videoButton;
    public GameObject? _Object;

    protected override void OnEnable() => StartRoutine(Poll());

    private IEnumerator<Wait> Poll()
    {
        var wait = Wait.Seconds(0.2f);
        while (true)
        {
            var ads = AdsManager.AdsM;
            bool available = ads != null && !ads.IsDestroyed && ads.HasRewardedVideo();
            if (actionOn == ActionOn.Button) { if (videoButton != null) videoButton.Interactable = available; }
            else _Object?.SetActive(available);
            yield return wait;
        }
    }
}
