using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The one advertising facade of the game. It lives on the ads manager object, which the kit's bridge activates
/// once the advertising identifiers are stored; until then <see cref="AdsM"/> is null and callers skip advertising.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager? AdsM;
    public IMediatedAds? mediationScript;
    public bool canShowAds = true;

    static AdsManager() => GameStatics.OnReset(() => AdsM = null);

    protected override void Awake()
    {
        Engine.DontDestroyOnLoad(GameObject);
        if (AdsM == null || AdsM.IsDestroyed) AdsM = this;
    }

    private bool CanShowAds()
    {
        bool tutorialDone = Engine.Prefs.GetInt(Constant.Tutorial, 0) == 1;
        Log.Info($"{(tutorialDone ? "True" : "False")} {(canShowAds ? "True" : "False")}");
        return tutorialDone && canShowAds;
    }

    public bool HasRewardedVideo() => mediationScript?.HasSRewardedVideo() ?? false;
    public bool HasMediatedRewardedVideo() => HasRewardedVideo();

    public void ShowRewardedVideo()
    {
        if (mediationScript != null && mediationScript.HasSRewardedVideo() && CanShowAds()) mediationScript.ShowRewardedVideo();
    }

    public void ShowMediatedRewardedVideo() => mediationScript?.ShowRewardedVideo();

    public void ShowInterstitial()
    {
        if (mediationScript == null || !mediationScript.InterstitialLoaded())
        {
            Log.Info("Interstitial Not Loaded Yet");
            return;
        }
        if (!CanShowAds()) return;
        StartRoutine(ShowInterstitialWithDelay());
    }

    private IEnumerator<Wait> ShowInterstitialWithDelay()
    {
        yield return Wait.Seconds(0.5f);
        mediationScript?.ShowInterstitialAd();
    }

    public void RequestBanner() => mediationScript?.RequestBanner();
    public void DestroyBanner() => mediationScript?.DestroyBanner();
}
