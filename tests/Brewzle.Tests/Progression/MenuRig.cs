using Brewzle.Game;
using Brewzle.Platform;
using NimoKit;

namespace Brewzle.Tests.Progression;

/// <summary>
/// The main scene on its menu for a player past the tutorial (at level 3), with the ads manager switched on as the
/// kit's bridge does it, and behind the bridge a kit controller that never downloads: its cache of promotions is
/// filled by the test.
/// </summary>
internal static class MenuRig
{
    public static GameDriver Menu(AdNetworkMode mode = AdNetworkMode.Fill, bool ads = true, bool editor = false, Action<IPrefs>? more = null,
        string? dataFolder = null, SystemServices? services = null, bool level = false, float frameTime = 1f / 60f)
    {
        var d = new GameDriver(new BrewzleGame(), new HostOptions
        {
            Seed = 7,
            FirstScene = 1,
            IsEditor = editor,
            Ads = mode,
            DataFolder = dataFolder,
            Services = services,
            FrameTime = frameTime,
            BeforeFirstScene = e =>
            {
                var p = e.Prefs;
                p.SetInt("ConsentPopUp", 1);
                p.SetInt("Tutorial", 1);
                p.SetInt("LevelNumber", 3);
                if (level) p.SetInt("Restart", 1);
                Brewzle.Tests.Ads.AdsRig.Ids(p);
                more?.Invoke(p);
                if (!ads) return;
                var kitObject = e.CreateObject("TestKit");
                kitObject.SetActive(false);
                var kit = kitObject.AddComponent<Nimo_Settings>();
                var bridgeObject = e.CreateObject("TestBridge");
                bridgeObject.SetActive(false);
                var bridge = bridgeObject.AddComponent<Brewzle.Game.Nimo_Ads>(b => b.Nimo_Settings_instance = kit);
                e.DontDestroyOnLoad(kitObject);
                e.DontDestroyOnLoad(bridgeObject);
                AdsSetup.CreateManager(e, active: true, bridge: bridge);
            },
        });
        d.Step(2);
        return d;
    }

    /// <summary>The kit controller behind the bridge.</summary>
    public static Nimo_Settings Kit(this GameDriver d) => AdsManager.AdsM!.nimo_Ads!.Nimo_Settings_instance!;

    /// <summary>A cached promotion of <paramref name="name"/>, as the kit makes one from a downloaded picture.</summary>
    public static Ad_Details_Loaded Promotion(string name) => new()
    {
        label = name,
        appURL = StoreLink(name),
        texture = new Texture("promo " + name, 4, 4),
    };

    public static string AppId(string name) => "com.tessaroo." + name.Replace(" ", "").ToLowerInvariant();
    public static string StoreLink(string name) => "https://play.google.com/store/apps/details?id=" + AppId(name);


    /// <summary>The toast's body text, or null.</summary>
    public static string? ToastBody(this GameDriver d) => d.Engine.Find("Toast")?.Transform.Find("Text")?.GameObject.GetComponent<Text>()?.Value;
}
