using System.Globalization;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The only code that talks to the advertising network. It initialises the network, keeps one interstitial and one
/// rewarded advertisement loaded (a check every 5 s once the network is ready requests each format that is not
/// loaded), places the banner at the bottom on request, builds every request with the game's targeting, logs every
/// event of the network, and passes the outcome of a rewarded advertisement to <see cref="AdRewardManager"/>. The
/// unit identifiers come from the stored settings, where the kit's bridge wrote them before this object was
/// switched on.
/// </summary>
public sealed class MediationAdsScript : Component
{
    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    /// <summary>The player earned the reward of the rewarded advertisement now showing.</summary>
    public bool rewardState;
    public string android_Banner = "";
    public string ios_Banner = "";
    public string andriod_Interstitial = "";
    public string ios_Interstitial = "";
    public string andriod_Rewarded = "";
    public string ios_Rewarded = "";
    /// <summary>Seconds to the next reload check.</summary>
    public float adCashDelay = 5f;
    /// <summary>The network has reported that its initialisation completed; reload checks run only after that.</summary>
    public bool isMediatedInterstitialLoaded;

    /// <summary>Our own test devices: the network's simulator and two fixed devices.</summary>
    public static readonly string[] TestDevices = { AdRequest.TestDeviceSimulator, "3F2A9C1B7D4E6F80A1B2C3D4E5F60718", "9E8D7C6B5A4938271605F4E3D2C1B0A9" };
    public const string Keyword = "game";
    public static readonly DateOnly Birthday = new(1985, 1, 1);
    public const string BackgroundColourExtra = "bgcolor";
    public const string BackgroundColour = "9B30FF";

    private AdNetwork? Sdk => Engine.Ads;

    protected override void Awake()
    {
        var p = Engine.Prefs;
        android_Banner = p.GetString(Constant.AndriodBanner, "");
        ios_Banner = p.GetString(Constant.IosBanner, "");
        andriod_Interstitial = p.GetString(Constant.AndriodInterstitial, "");
        ios_Interstitial = p.GetString(Constant.IosInterstitial, "");
        andriod_Rewarded = p.GetString(Constant.AndroidRewarded, "");
        ios_Rewarded = p.GetString(Constant.IosRewarded, "");
        var sdk = Sdk;
        if (sdk == null)
        {
            Log.Info("No advertising network in this run: no advertisement is loaded or shown");
            return;
        }
        sdk.Initialize(() => isMediatedInterstitialLoaded = true);
        sdk.SetiOSAppPauseOnBackground(true);
        sdk.Mediation.InitializeAlder();
    }

    protected override void Update()
    {
        if (!isMediatedInterstitialLoaded) return;
        adCashDelay -= Time.DeltaTime;
        if (adCashDelay >= 0f) return;
        LoadRewardedVideo_();
        adCashDelay = 5f;
    }

    public void LoadRewardedVideo_()
    {
        if (rewardedAd == null || !rewardedAd.IsLoaded()) CreateAndLoadRewardedAd();
        if (interstitial == null || !interstitial.IsLoaded()) RequestInterstitial();
    }

    // ---- asked by the facade ------------------------------------------------------------------------------------

    public bool HasSRewardedVideo() => rewardedAd != null && rewardedAd.IsLoaded();
    public bool InterstitialLoaded() => interstitial != null && interstitial.IsLoaded();

    public void ShowInterstitialAd()
    {
        if (interstitial != null) ShowInterstitial();
    }

    public void ShowRewardedVideo()
    {
        if (rewardedAd != null) ShowRewardedAd();
    }

    // ---- for controls the scene may bind --------------------------------------------------------------------------

    /// <summary>A rewarded advertisement when one is loaded, else an interstitial.</summary>
    public void ShowFreeModeAd()
    {
        if (rewardedAd == null || !rewardedAd.IsLoaded()) ShowInterstitial();
        else ShowRewardedAd();
    }

    public void Show_More_Apps() { }

    /// <summary>Passes the player's consent to the mediation networks.</summary>
    public void Consent(bool value)
    {
        var m = Sdk?.Mediation;
        if (m == null) return;
        m.SetAlderDataProtectionConsent(value);
        m.SetBirchHasUserConsent(value);
        m.SetCedarConsent(value);
        m.UpdateRowanConsent(new Dictionary<string, string>
        {
            [AdMediation.RowanConsentAvailableKey] = value ? "true" : "false",
            [AdMediation.RowanDataProtectionKey] = value ? "1" : "0",
        });
    }

    public void RestrictAge(bool value) => Sdk?.Mediation.SetBirchAgeRestrictedUser(value);

    // ---- the formats ----------------------------------------------------------------------------------------------

    public void CreateAndLoadRewardedAd()
    {
        var sdk = Sdk;
        if (sdk == null || andriod_Rewarded == "") return;
        rewardedAd = sdk.CreateRewarded(andriod_Rewarded);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
        Log.Info("CreateAndLoadRewardedAd");
    }

    public void RequestInterstitial()
    {
        var sdk = Sdk;
        if (sdk == null || andriod_Interstitial == "") return;
        interstitial?.Destroy();
        interstitial = sdk.CreateInterstitial(andriod_Interstitial);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(CreateAdRequest());
    }

    public void RequestBanner()
    {
        var sdk = Sdk;
        if (sdk == null || android_Banner == "") return;
        bannerView?.Destroy();
        bannerView = sdk.CreateBanner(android_Banner, AdSize.Banner, AdPosition.Bottom);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        Console()?.Log("RequestBanner " + android_Banner);
        bannerView.LoadAd(CreateAdRequest());
    }

    public void DestroyBanner() => bannerView?.Destroy();

    /// <summary>Every request of the game: its test devices and the game's targeting.</summary>
    public AdRequest CreateAdRequest()
    {
        var b = new AdRequest.Builder();
        foreach (var d in TestDevices) b.AddTestDevice(d);
        return b.AddKeyword(Keyword)
            .SetGender(AdGender.Male)
            .SetBirthday(Birthday)
            .TagForChildDirectedTreatment(false)
            .AddExtra(BackgroundColourExtra, BackgroundColour)
            .Build();
    }

    public void ShowInterstitial()
    {
        Console()?.Log("ShowInterstitial");
        if (interstitial == null || !interstitial.IsLoaded())
        {
            Log.Info("Interstitial is not ready yet");
            return;
        }
        Console()?.Log("ShowInterstitial" + new string('-', 43));
        Log.Info("Interstitial is ready, showing it");
        interstitial.Show();
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
        else Log.Info("Rewarded ad is not ready yet");
    }

    private static Dbug? Console() => Dbug._ is { IsDestroyed: false } d ? d : null;

    // ---- events ---------------------------------------------------------------------------------------------------

    public void HandleAdLoaded() => Log.Info("HandleAdLoaded event received");
    public void HandleAdFailedToLoad(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);
    public void HandleAdOpened() => Log.Info("HandleAdOpened event received");
    public void HandleAdClosed() => Log.Info("HandleAdClosed event received");
    public void HandleAdLeftApplication() => Log.Info("HandleAdLeftApplication event received");

    public void HandleInterstitialLoaded() => Log.Info("HandleInterstitialLoaded event received");
    public void HandleInterstitialFailedToLoad(string message) => Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
    public void HandleInterstitialOpened() => Log.Info("HandleInterstitialOpened event received");
    public void HandleInterstitialClosed() => Log.Info("HandleInterstitialClosed event received");
    public void HandleInterstitialLeftApplication() => Log.Info("HandleInterstitialLeftApplication event received");

    public void HandleRewardedAdLoaded() => Log.Info("HandleRewardedAdLoaded event received");
    public void HandleRewardedAdFailedToLoad(string message) => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + message);
    public void HandleRewardedAdOpening() => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(string message)
    {
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);
        // Nothing will close for this showing: the request it was for is not waiting any more.
        AdRewardManager.RM?.ShowFailed();
    }

    public void HandleUserEarnedReward(AdReward reward)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        rewardState = true;
    }

    public void HandleRewardedAdClosed()
    {
        Log.Info("HandleRewardedAdClosed event received");
        var rm = AdRewardManager.RM;
        if (rm == null || rm.IsDestroyed) Log.Warning("No reward manager to settle the rewarded advertisement: nothing is granted");
        else rm.RewardMananger(rewardState);
        rewardState = false;
    }
}
