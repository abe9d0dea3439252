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
