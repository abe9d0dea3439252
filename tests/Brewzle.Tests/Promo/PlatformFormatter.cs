/*
 * Writes and reads the kit's data with BinaryFormatter and converts between the kit's classes and
 * the reference classes. A kit object goes through FromKit and then Serialize; bytes come back
 * through Deserialize, a cast to RefNimoData and ToKit. The extern alias keeps the two sets of
 * equally named types apart, and the global usings make the Ref names available throughout the
 * test project.
 */
#pragma warning disable SYSLIB0011 // the platform's object formatter, used here only as a reference
extern alias NimoKitReference;
global using RefNimoData = NimoKitReference::NimoKit.Nimo_Data;
global using RefRemoteSettings = NimoKitReference::NimoKit.RemoteSettings_Nimo;
global using RefAppsList = NimoKitReference::NimoKit.AppsList;
global using RefApp = NimoKitReference::NimoKit.AppData_Struct;
global using RefCreativeGroup = NimoKitReference::NimoKit.CreativeGroup;
using System.Runtime.Serialization.Formatters.Binary;
using NimoKit;

namespace Brewzle.Tests.Promo;

// The reference classes carry the kit's own library identity and class names (the NimoKit.Reference project), so
// what the formatter writes here is what a build with the kit's own library writes, and it reads what that build reads.

/// <summary>The platform's object formatter on the reference classes.</summary>
public static class PlatformFormatter
{
    public static byte[] Serialize(object graph)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }

    /// <summary>
    /// The bytes, not the caller, decide which type is built, so the result has to be cast.
    /// </summary>
    public static object Deserialize(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        return new BinaryFormatter().Deserialize(ms);
    }

    // ---- conversions between the reference classes and the kit's classes -------------------------------------------

    public static Nimo_Data ToKit(RefNimoData r)
    {
        // Nested objects and lists must not be null, or the copy throws; texts are carried over as
        // they are. A member added to the data classes must be added here and in FromKit, or it is
        // silently lost in conversion.
        var s = r.remoteSettings_Nimo;
        return new Nimo_Data
        {
            remoteSettings_Nimo = new RemoteSettings_Nimo
            {
                altAdsIOS = s.altAdsIOS, altAdsGP = s.altAdsGP, adnetIOSAppID = s.adnetIOSAppID, adnetIOSInterstitial = s.adnetIOSInterstitial,
                adnetIOSRewarded = s.adnetIOSRewarded, adnetIOSBanner = s.adnetIOSBanner, adnetIOSNative = s.adnetIOSNative,
                adnetGPAppID = s.adnetGPAppID, adnetGPInterstitial = s.adnetGPInterstitial, adnetGPRewarded = s.adnetGPRewarded,
                adnetGPBanner = s.adnetGPBanner, adnetGPNative = s.adnetGPNative, creativeGroup = s.creativeGroup,
            },
            appsList = new AppsList
            {
                gameList = r.appsList.gameList.Select(a => new AppData_Struct
                {
                    name = a.name, playStoreLink = a.playStoreLink, appStoreLink = a.appStoreLink, imageUrls = new List<string>(a.imageUrls),
                }).ToList(),
            },
            creativeGroup = new CreativeGroup
            {
                appNames_GP = new List<string>(r.creativeGroup.appNames_GP),
                appNames_IOS = new List<string>(r.creativeGroup.appNames_IOS),
            },
        };
    }

    public static RefNimoData FromKit(Nimo_Data d)
    {
        var s = d.remoteSettings_Nimo;
        // The app list and creative group are filled in place, so this relies on a new RefNimoData
        // already holding both; the remote settings are replaced whole.
        var r = new RefNimoData();
        r.remoteSettings_Nimo = new RefRemoteSettings
        {
            altAdsIOS = s.altAdsIOS, altAdsGP = s.altAdsGP, adnetIOSAppID = s.adnetIOSAppID, adnetIOSInterstitial = s.adnetIOSInterstitial,
            adnetIOSRewarded = s.adnetIOSRewarded, adnetIOSBanner = s.adnetIOSBanner, adnetIOSNative = s.adnetIOSNative,
            adnetGPAppID = s.adnetGPAppID, adnetGPInterstitial = s.adnetGPInterstitial, adnetGPRewarded = s.adnetGPRewarded,
            adnetGPBanner = s.adnetGPBanner, adnetGPNative = s.adnetGPNative, creativeGroup = s.creativeGroup,
        };
        r.appsList.gameList = d.appsList.gameList.Select(a => new RefApp
        {
            name = a.name, playStoreLink = a.playStoreLink, appStoreLink = a.appStoreLink, imageUrls = new List<string>(a.imageUrls),
        }).ToList();
        // BinaryFormatter writes a list's backing array, so spare capacity would show in the
        // bytes. Copying from a list makes the capacity equal to the count: three names give an
        // array of three, while three Add calls would leave room for four.
        r.creativeGroup.appNames_GP = new List<string>(d.creativeGroup.appNames_GP);
        r.creativeGroup.appNames_IOS = new List<string>(d.creativeGroup.appNames_IOS);
        return r;
    }
}
