using Brewzle.Game;
using Brewzle.Platform;

namespace NimoKit;

/// <summary>Where the kit's remote files are: the settings asset loaded by the name "Nimo_Settings".</summary>
public sealed class Nimo_Settings_Data
{
    public const string RemoteSettingsPath = "/wp-content/appsremotesettings/";
    public const string CreativesPath = "/wp-content/creatives/";
    public const string AppsListPath = "/wp-content/AppsList.txt";

    /// <summary>This game's name as listed in the kit's lists; also names its remote settings file.</summary>
    public string gameName = "";
    public string urlRemoteSettings;
    public string urlCreativesGroups;
    public string urlllApps;

    /// <summary>Addresses on the build's kit server.</summary>
    public Nimo_Settings_Data() : this(BuildSettings.KitServer) { }

    /// <summary>Addresses on <paramref name="serverBase"/> (scheme and host, optionally a port and a path prefix).</summary>
    public Nimo_Settings_Data(string serverBase)
    {
        var b = (serverBase ?? "").Trim().TrimEnd('/');
        urlRemoteSettings = b + RemoteSettingsPath;
        urlCreativesGroups = b + CreativesPath;
        urlllApps = b + AppsListPath;
    }
}

/// <summary>One game's remote settings: advertising unit identifiers and the creative group to load.</summary>
public sealed class RemoteSettings_Nimo
{
    public string altAdsIOS = "";
    public string altAdsGP = "";
    public string adnetIOSAppID = "";
    public string adnetIOSInterstitial = "";
    public string adnetIOSRewarded = "";
    public string adnetIOSBanner = "";
    public string adnetIOSNative = "";
    public string adnetGPAppID = "";
    public string adnetGPInterstitial = "";
    public string adnetGPRewarded = "";
    public string adnetGPBanner = "";
    public string adnetGPNative = "";
    public string creativeGroup = "";
}

/// <summary>Which games to promote, per platform.</summary>
public sealed class CreativeGroup
{
    public List<string> appNames_GP = new();
    public List<string> appNames_IOS = new();
}

/// <summary>The catalogue of the maker's games.</summary>
public sealed class AppsList
{
    public List<AppData_Struct> gameList = new();
}

/// <summary>One game of the catalogue.</summary>
public sealed class AppData_Struct
{
    public string name = "";
    public string playStoreLink = "";
    public string appStoreLink = "";
    public List<string> imageUrls = new();
}

/// <summary>Everything one download brings: remote settings, apps list and creative group.</summary>
public sealed class Nimo_Data
{
    public RemoteSettings_Nimo remoteSettings_Nimo = new();
    public AppsList appsList = new();
    public CreativeGroup creativeGroup = new();
}

/// <summary>One ready-to-show promotion (kept in memory only).</summary>
public sealed class Ad_Details_Loaded
{
    public string label = "";
    public string appURL = "";
    public Texture? texture;
}
