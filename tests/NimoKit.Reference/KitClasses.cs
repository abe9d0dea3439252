/*
 * Mutable data tree rooted at Nimo_Data, whose initialisers build every branch, so a new root can
 * be walked without null checks until a field is reassigned.
 */
namespace NimoKit;

// Field names, types and order are those of the kit's local file.

[Serializable]
public sealed class Nimo_Data
{
    public RemoteSettings_Nimo remoteSettings_Nimo = new();
    public AppsList appsList = new();
    /// <summary>
    /// Distinct from the string creativeGroup inside remoteSettings_Nimo; no code here keeps them
    /// in step.
    /// </summary>
    public CreativeGroup creativeGroup = new();
}

[Serializable]
public sealed class RemoteSettings_Nimo
{
    public string altAdsIOS = "", altAdsGP = "", adnetIOSAppID = "", adnetIOSInterstitial = "", adnetIOSRewarded = "",
        adnetIOSBanner = "", adnetIOSNative = "", adnetGPAppID = "", adnetGPInterstitial = "", adnetGPRewarded = "",
        adnetGPBanner = "", adnetGPNative = "", creativeGroup = "";
}

[Serializable]
public sealed class AppsList
{
    /// <summary>
    /// Entries sit one level down, at appList.gameList.
    /// </summary>
    public List<AppData_Struct> gameList = new();
}

[Serializable]
public sealed class AppData_Struct
{
    public string name = "", playStoreLink = "", appStoreLink = "";
    public List<string> imageUrls = new();
}

[Serializable]
public sealed class CreativeGroup
{
    /// <summary>
    /// Two independent lists, so their lengths may differ.
    /// </summary>
    public List<string> appNames_GP = new(), appNames_IOS = new();
}
