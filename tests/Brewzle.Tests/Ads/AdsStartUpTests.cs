using Brewzle.Game;
using Brewzle.Platform;
using Brewzle.Tests.Road;
using Brewzle.Tests.Support;
using NimoKit;

namespace Brewzle.Tests.Ads;

/// <summary>Consent, then the kit, then its bridge, then the ads manager: on a first run, and on later runs without a kit server.</summary>
[Collection("Game")]
public class AdsStartUpTests
{
    private static readonly string[] AdKeys =
    {
        "AndriodAppId", "IosAppId", "AndriodBanner", "IosBanner", "AndriodInterstitial", "IosInterstitial", "AndroidRewarded", "IosRewarded",
        "Andriod_UAds", "Ios_UAds",
    };

    private const string StoreLink = "https://play.google.com/store/apps/details?id=com.tessaroo.brewzle";

    /// <summary>A later run whose kit server cannot be reached.</summary>
    private static GameDriver Offline(string folder) =>
        new(new BrewzleGame("http://127.0.0.1:9"), new HostOptions { DataFolder = folder, Seed = 3 });

    private static int Index(IReadOnlyList<string> lines, Func<string, bool> match)
    {
        for (int i = 0; i < lines.Count; i++) if (match(lines[i])) return i;
        return -1;
    }

    [Fact]
    public void The_bridge_switches_advertising_on_after_the_kits_first_download_and_later_runs_copy_from_the_local_file_at_once()
    {
        using var dir = new TempDir();
        using (var d = RoadDriver.Start(dataFolder: dir.Path))
        {
            // In the splash: the ads manager object, inactive beside the inactive kit manager, and the bridge between them.
            var manager = d.Engine.FindObjectOfType<AdsManager>(includeInactive: true)!;
            var kitObject = d.Engine.FindObjectOfType<Nimo_Settings>(includeInactive: true)!.GameObject;
            var bridge = kitObject.GetComponent<Brewzle.Game.Nimo_Ads>()!;
            Assert.Same(manager.GameObject, bridge.adsManager);
            Assert.Same(bridge, manager.nimo_Ads);
            Assert.False(manager.GameObject.ActiveSelf);
            Assert.False(kitObject.ActiveSelf);
            Assert.Null(AdsManager.AdsM);
            Assert.NotNull(Dbug._);

            d.StepSeconds(1.1f);
            Assert.True(d.PressButton("AcceptButton"));
            Assert.True(kitObject.ActiveInHierarchy);
            var kit = kitObject.GetComponent<Nimo_Settings>()!;
            Assert.True(d.RunUntilReal(() => kit.isInitialized, TimeSpan.FromSeconds(30)), "the kit's download did not complete");
            // The frame that saw the kit initialised: nothing copied yet; one frame later the flag; one more, the keys.
            Assert.Equal(0, d.Prefs.GetInt("Initiilzed"));
            d.Step();
            Assert.Equal(1, d.Prefs.GetInt("Initiilzed"));
            Assert.Equal("", d.Prefs.GetString("AndriodBanner"));
            Assert.Equal("", d.Prefs.GetString("RateURL"));
            Assert.Null(AdsManager.AdsM);
            d.Step();
            Assert.All(AdKeys, k => Assert.StartsWith("sample-brewzle-", d.Prefs.GetString(k)));
            Assert.Equal("sample-brewzle-gp-rewarded", d.Prefs.GetString("AndroidRewarded"));
            Assert.Equal(StoreLink, d.Prefs.GetString("RateURL"));
            Assert.Same(manager, AdsManager.AdsM);
            Assert.True(manager.GameObject.ActiveInHierarchy);
            Assert.Equal("sample-brewzle-gp-rewarded", manager.mediationScript!.andriod_Rewarded);
            var lines = d.Log.Lines;
            int rate = Index(lines, l => l == "Rate Link " + StoreLink), banner = Index(lines, l => l == "BannerRequester");
            Assert.True(rate >= 0 && rate < banner, "Rate Link is not logged before BannerRequester");

            // Both objects survive the splash's change of scene.
            Assert.True(d.RunUntil(() => d.Scene() == 2 && d.Engine.Scenes.LoadsInFlight == 0, 600));
            Assert.False(manager.IsDestroyed);
            Assert.False(bridge.IsDestroyed);
        }

        // A later run: the kit server is unreachable; the bridge copies from the local file at once.
        using (var d = Offline(dir.Path))
        {
            Assert.NotNull(AdsManager.AdsM);
            Assert.True(AdsManager.AdsM!.GameObject.ActiveInHierarchy);
            Assert.Contains("Rate Link " + StoreLink, d.Log.Lines);
            Assert.Equal(StoreLink, d.Prefs.GetString("RateURL"));
            Assert.Equal("sample-brewzle-gp-banner", d.Prefs.GetString("AndriodBanner"));
        }

        // Without a local file there are no remote settings: the identifiers and the rate link keep their values.
        File.Delete(NimoKit.Nimo_Ads.FilePath(dir.Path));
        using (var d = Offline(dir.Path))
        {
            Assert.NotNull(AdsManager.AdsM);
            Assert.Contains("Nimo SDK not initialize", d.Log.Lines);
            Assert.Contains("Rate Link " + StoreLink, d.Log.Lines);
            Assert.Equal(StoreLink, d.Prefs.GetString("RateURL"));
            Assert.All(AdKeys, k => Assert.StartsWith("sample-brewzle-", d.Prefs.GetString(k)));
        }
    }

    [Fact]
    public void On_a_first_run_without_a_kit_server_advertising_stays_off()
    {
        using var dir = new TempDir();
        using var d = Offline(dir.Path);
        d.StepSeconds(1.1f);
        Assert.True(d.PressButton("AcceptButton"));
        var kit = d.Engine.FindObjectOfType<Nimo_Settings>()!;
        Assert.True(d.RunUntilReal(() => kit.isInitializing == "false", TimeSpan.FromSeconds(30)));
        d.StepSeconds(3f);
        Assert.Null(AdsManager.AdsM);
        Assert.Equal(0, d.Prefs.GetInt("Initiilzed"));
        Assert.Equal("", d.Prefs.GetString("RateURL"));
    }
}
