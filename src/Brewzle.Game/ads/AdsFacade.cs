using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>What the ads facade needs of the mediated-ads driver.</summary>
public interface IMediatedAds
{
    bool HasSRewardedVideo();
    bool InterstitialLoaded();
    void ShowInterstitialAd();
    void ShowRewardedVideo();
    void RequestBanner();
    void DestroyBanner();
}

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

/// <summary>Grants or withholds the reward that the asking popup registered, when the rewarded advertisement closes.</summary>
public sealed class AdRewardManager : Component
{
    public enum RewardType : int { None = 0, SkipLevel = 1, GetCoins = 2, _2XReward = 3 }

    public static AdRewardManager? RM;
    public RewardType rewardType;
    public LevelSkip? levelSkip;
    public SuccessPopUp? successPopUp;

    static AdRewardManager() => GameStatics.OnReset(() => RM = null);

    protected override void Awake()
    {
        if (RM == null || RM.IsDestroyed) RM = this;
    }

    public void RewardMananger(bool Rewardstate)
    {
        if (Rewardstate) Rewared();
        else OnRewardedVideoSkip();
        rewardType = RewardType.None;
    }

    public void Rewared()
    {
        switch (rewardType)
        {
            case RewardType.SkipLevel:
                if (levelSkip != null) StartRoutine(levelSkip.SkipLevel());
                break;
            case RewardType._2XReward:
                successPopUp?._2XReward();
                successPopUp?.OnSkipReward();
                break;
        }
    }

    public void OnRewardedVideoSkip()
    {
        switch (rewardType)
        {
            case RewardType.SkipLevel: levelSkip?.ClosePopUp(); break;
            case RewardType._2XReward: successPopUp?.OnSkipReward(); break;
        }
    }
}
