using Brewzle.Game.Art;
using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Makes the advertising objects of the game and hands the ad network our pictures.</summary>
public static class AdsSetup
{
    public const string ManagerObjectName = "AdsManager";
    public const string ConsoleObjectName = "Dbug";
    public const int ConsoleOrder = 300;

    /// <summary>The pictures of the ad network's cards and banner, drawn by our art library.</summary>
    public static readonly string[] Pictures =
    {
        ArtNames.AdBanner, ArtNames.AdCard, ArtNames.AdCardRewarded, ArtNames.AdChip, ArtNames.ButtonRound, ArtNames.IconClose,
    };

    /// <summary>Hands the engine's ad network (when the run has one) the pictures it draws.</summary>
    public static void Install(Engine engine)
    {
        if (engine.Ads == null) return;
        engine.Ads.ArtProvider = () => new AdNetworkArt(
            Banner: GameAssets.Picture(engine, ArtNames.AdBanner),
            Interstitial: GameAssets.Picture(engine, ArtNames.AdCard),
            Rewarded: GameAssets.Picture(engine, ArtNames.AdCardRewarded),
            CloseButton: GameAssets.Picture(engine, ArtNames.ButtonRound),
            CloseIcon: GameAssets.Picture(engine, ArtNames.IconClose),
            Badge: GameAssets.Picture(engine, ArtNames.AdChip));
    }

    /// <summary>
    /// The ads manager object: the mediated-ads driver, the reward dispatch, the reward manager and the facade. It
    /// starts inactive unless <paramref name="active"/>; once active it survives scene loads.
    /// </summary>
    public static GameObject CreateManager(Engine e, bool active = false, Nimo_Ads? bridge = null)
    {
        var go = e.CreateObject(ManagerObjectName);
        go.SetActive(false);
        var mediation = go.AddComponent<MediationAdsScript>();
        go.AddComponent<AdRewardManager>();
        go.AddComponent<RewardManager>();
        go.AddComponent<AdsManager>(a => { a.mediationScript = mediation; a.nimo_Ads = bridge; });
        if (active)
        {
            e.DontDestroyOnLoad(go);
            go.SetActive(true);
        }
        return go;
    }

    /// <summary>The testers' console, made once per run: the existing one when there is one.</summary>
    public static Dbug CreateConsole(Engine e)
    {
        if (Dbug._ is { IsDestroyed: false } existing) return existing;
        var go = e.Ui.CreateCanvas(ConsoleObjectName, ConsoleOrder);
        return go.AddComponent<Dbug>(d => d.toggleKey = BuildSettings.Get("DeveloperAids", "") == "on");
    }
}
