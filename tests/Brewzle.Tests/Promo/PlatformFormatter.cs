#pragma warning disable SYSLIB0011, SYSLIB0050, SYSLIB0051 // the platform's object formatter, used here only as a reference
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using NimoKit;

namespace Brewzle.Tests.Promo;

// Test-side twins of the kit's classes, for the platform's object formatter. The binder gives them the kit's
// library and class names, so what the formatter writes is what a build with the kit's own library writes.

[Serializable]
public sealed class RefNimoData
{
    public RefRemoteSettings remoteSettings_Nimo = new();
    public RefAppsList appsList = new();
    public RefCreativeGroup creativeGroup = new();
}

[Serializable]
public sealed class RefRemoteSettings
{
    public string altAdsIOS = "", altAdsGP = "", adnetIOSAppID = "", adnetIOSInterstitial = "", adnetIOSRewarded = "",
        adnetIOSBanner = "", adnetIOSNative = "", adnetGPAppID = "", adnetGPInterstitial = "", adnetGPRewarded = "",
        adnetGPBanner = "", adnetGPNative = "", creativeGroup = "";
}

[Serializable]
public sealed class RefAppsList
{
    public List<RefApp> gameList = new();
}

[Serializable]
public sealed class RefApp
{
    public string name = "", playStoreLink = "", appStoreLink = "";
    public List<string> imageUrls = new();
}

[Serializable]
public sealed class RefCreativeGroup
{
    public List<string> appNames_GP = new(), appNames_IOS = new();
}

/// <summary>The platform's object formatter with the kit's names mapped onto the test-side classes.</summary>
public static class PlatformFormatter
{
    public const string Library = "NimoKit, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static readonly (Type Type, string Name)[] s_map =
    {
        (typeof(RefNimoData), "NimoKit.Nimo_Data"),
        (typeof(RefRemoteSettings), "NimoKit.RemoteSettings_Nimo"),
        (typeof(RefAppsList), "NimoKit.AppsList"),
        (typeof(RefApp), "NimoKit.AppData_Struct"),
        (typeof(RefCreativeGroup), "NimoKit.CreativeGroup"),
    };

    private sealed class KitBinder : SerializationBinder
    {
        public override void BindToName(Type type, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            typeName = null;
            foreach (var (t, name) in s_map)
                if (t == type) { assemblyName = Library; typeName = name; }
            if (type == typeof(List<RefApp>))
            {
                assemblyName = Mscorlib;
                typeName = "System.Collections.Generic.List`1[[NimoKit.AppData_Struct, " + Library + "]]";
            }
        }

        public override Type? BindToType(string assemblyName, string typeName)
        {
            foreach (var (t, name) in s_map)
            {
                if (typeName == name) return t;
                if (typeName == name + "[]") return t.MakeArrayType();
            }
            if (typeName.StartsWith("System.Collections.Generic.List`1[[NimoKit.AppData_Struct,", StringComparison.Ordinal)) return typeof(List<RefApp>);
            if (typeName.StartsWith("System.Collections.Generic.List`1[[System.String,", StringComparison.Ordinal)) return typeof(List<string>);
            throw new SerializationException($"unexpected type {typeName} in {assemblyName}");
        }
    }

    public static byte[] Serialize(object graph)
    {
        using var ms = new MemoryStream();
        new BinaryFormatter { Binder = new KitBinder() }.Serialize(ms, graph);
        return ms.ToArray();
    }

    public static object Deserialize(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes);
        return new BinaryFormatter { Binder = new KitBinder() }.Deserialize(ms);
    }

    // ---- conversions between the twins and the kit's classes -----------------------------------------------------

    public static Nimo_Data ToKit(RefNimoData r)
    {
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
        r.creativeGroup.appNames_GP = new List<string>(d.creativeGroup.appNames_GP);
        r.creativeGroup.appNames_IOS = new List<string>(d.creativeGroup.appNames_IOS);
        return r;
    }
}
