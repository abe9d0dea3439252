using Brewzle.Platform;
using NimoKit;

namespace Brewzle.Game;

/// <summary>
/// The game-side bridge to the cross-promotion kit, on the kit manager object (not the kit's file class
/// <see cref="NimoKit.Nimo_Ads"/>). On the first run it waits for the kit's first complete download, then copies the
/// advertising unit identifiers and this game's store link into the stored settings and switches the ads manager
/// object on; on later runs it copies from the kit's local file at once.
/// </summary>
public sealed class Nimo_Ads : Component
{
    /// <summary>Stored flag: 1 once a first complete download has been copied.</summary>
    public const string InitializedKey = "Initiilzed";

    public Nimo_Settings? Nimo_Settings_instance;
    /// <summary>The remote settings last copied.</summary>
    public RemoteSettings_Nimo remote_set_ = new();
    /// <summary>The ads manager object, inactive until the identifiers are stored.</summary>
    public GameObject? adsManager;

    protected override void Awake()
    {
        Engine.DontDestroyOnLoad(GameObject);
        if (adsManager != null) Engine.DontDestroyOnLoad(adsManager);
        if (Engine.Prefs.GetInt(InitializedKey, 0) == 0) StartRoutine(LoadData());
        else
        {
            GetRemoteSettings();
            adsManager?.SetActive(true);
        }
    }

    /// <summary>First run: waits for the kit's first complete download (for ever without one), then copies and switches advertising on.</summary>
    public IEnumerator<Wait> LoadData()
    {
        bool noted;
        do
        {
            noted = Nimo_Settings_instance != null && Nimo_Settings_instance.isInitialized;
            yield return Wait.EndOfFrame;
        } while (!noted);
        Engine.Prefs.SetInt(InitializedKey, 1);
        yield return Wait.EndOfFrame;
        GetRemoteSettings();
        adsManager?.SetActive(true);
    }

    /// <summary>
    /// Copies the advertising identifiers and this game's store link. Without remote settings (no local file yet) the
    /// stored identifiers and the stored link keep their values.
    /// </summary>
    public void GetRemoteSettings()
    {
        string link;
        if (GetRemoteValues() && Nimo_Settings_instance != null)
        {
            link = Nimo_Settings_instance.GetRateGameLink();
            Engine.Prefs.SetString(Constant.RateURL, link);
        }
        else link = Engine.Prefs.GetString(Constant.RateURL, "");
        Log.Info("Rate Link " + link);
    }

    /// <summary>Writes the ten advertising keys from the kit's remote settings; false (nothing written) when there are none.</summary>
    public bool GetRemoteValues()
    {
        var settings = Nimo_Settings_instance?.GetRemoteSettings();
        if (settings == null) return false;
        remote_set_ = settings;
        var p = Engine.Prefs;
        p.SetString(Constant.AndriodAppId, settings.adnetGPAppID ?? "");
        p.SetString(Constant.IosAppId, settings.adnetIOSAppID ?? "");
        p.SetString(Constant.AndriodBanner, settings.adnetGPBanner ?? "");
        p.SetString(Constant.IosBanner, settings.adnetIOSBanner ?? "");
        p.SetString(Constant.AndriodInterstitial, settings.adnetGPInterstitial ?? "");
        p.SetString(Constant.IosInterstitial, settings.adnetIOSInterstitial ?? "");
        p.SetString(Constant.AndroidRewarded, settings.adnetGPRewarded ?? "");
        p.SetString(Constant.IosRewarded, settings.adnetIOSRewarded ?? "");
        p.SetString(Constant.Andriod_UAds, settings.altAdsGP ?? "");
        p.SetString(Constant.Ios_UAds, settings.altAdsIOS ?? "");
        return true;
    }

    /// <summary>The store link of the new game the kit promotes, or "".</summary>
    public string NewGameLink() => Nimo_Settings_instance?.GetNewGameAdLink() ?? "";

    /// <summary>Opens the new game's store page once the kit has completed a download in this run.</summary>
    public void ShowNewGameAd()
    {
        if (Nimo_Settings_instance is { isInitialized: true } kit) kit.ShowNewGameAd();
    }
}
