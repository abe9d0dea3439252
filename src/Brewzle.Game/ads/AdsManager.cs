using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The one advertising facade of the game. It lives on the ads manager object, which the kit's bridge activates
/// once the advertising identifiers are stored, and survives scene loads from then on; until then
/// <see cref="AdsM"/> is null and callers skip advertising. It decides whether an advertisement may be shown at all
/// (the first level completed), delays interstitials by half a second, requests the banner and forwards to the
/// mediated-ads driver.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager? AdsM;
    public MediationAdsScript? mediationScript;
    /// <summary>The bridge to the cross-promotion kit; only read by others.</summary>
    public Nimo_Ads? nimo_Ads;
    /// <summary>Main switch of every format; no code changes it.</summary>
    public bool canShowAds = true;

    /// <summary>What the player reads when a rewarded advertisement was asked for and none can be shown.</summary>
    public const string NoVideoTitle = "No video right now";
    public const string NoVideoText = "Try again in a little while.";

    static AdsManager() => GameStatics.OnReset(() => AdsM = null);

    protected override void Awake()
    {
        Engine.DontDestroyOnLoad(GameObject);
        if (AdsM == null || AdsM.IsDestroyed) AdsM = this;
        StartRoutine(BannerRequester());
    }

    private bool CanShowAds()
    {
        bool tutorialDone = Engine.Prefs.GetInt(Constant.Tutorial, 0) == 1;
        Log.Info($"{(tutorialDone ? "True" : "False")} {(canShowAds ? "True" : "False")}");
        return tutorialDone && canShowAds;
    }

    /// <summary>Requests the banner once per run: no sooner than 10 s after the facade, then as soon as the gate opens.</summary>
    private IEnumerator<Wait> BannerRequester()
    {
        Log.Info("BannerRequester");
        yield return Wait.Seconds(10f);
        Log.Info("BannerRequester " + (CanShowAds() ? "True" : "False"));
        while (true)
        {
            if (CanShowAds())
            {
                Log.Info("BannerRequester");
                mediationScript?.RequestBanner();
                yield break;
            }
            yield return Wait.Seconds(1f);
        }
    }

    public bool HasRewardedVideo() => mediationScript != null && mediationScript.HasSRewardedVideo();
    public bool HasMediatedRewardedVideo() => HasRewardedVideo();

    /// <summary>
    /// Shows a rewarded advertisement when one is loaded and the gate is open; otherwise nothing happens. True when it
    /// was shown: its close then settles the reward the asking screen registered in <see cref="AdRewardManager.RM"/>.
    /// </summary>
    public bool ShowRewardedVideo()
    {
        var rm = AdRewardManager.RM is { IsDestroyed: false } live ? live : null;
        if (mediationScript != null && mediationScript.HasSRewardedVideo() && CanShowAds())
        {
            rm?.RequestShown();
            mediationScript.ShowRewardedVideo();
            return true;
        }
        rm?.RequestRefused();
        return false;
    }

    /// <summary>Shows a rewarded advertisement without any check. Its close settles no reward: no screen asked for it.</summary>
    public void ShowMediatedRewardedVideo() => mediationScript?.ShowRewardedVideo();

    /// <summary>Shows an interstitial half a second later when one is loaded and the gate is open.</summary>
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

    /// <summary>Tells the player that no rewarded advertisement can be shown now, so the button that asked is never a dead end.</summary>
    public static void SayNoVideo(Engine engine) => Toast.Say(engine, NoVideoTitle, NoVideoText, Toast.Kind.Notice);
}
