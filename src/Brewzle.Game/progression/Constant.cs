using System.Reflection;

namespace Brewzle.Game;

/// <summary>Names of stored keys and the fixed links of the build.</summary>
public static class Constant
{
    public const string TotalCoin = "TotalCoin";
    public const string LevelNumber = "LevelNumber";
    public const string SoundVolume = "SoundVolume";
    public const string Vibration = "VibrationState";
    public const string IsRated = "IsRated";
    public const string Tutorial = "Tutorial";
    public const string FirstPotion = "FirstPotion";
    public const string SecondPotion = "SecondPotion";
    public const string MixedColorValue = "MixedColorValue";
    public const string CreatureIndex = "CreatureIndex";
    public const string RequiredPotion = "RequiredPotion";
    public const string Data = "Data";
    public const string PotSelected = "PotSelected";
    public const string AndriodAppId = "AndriodAppId";
    public const string IosAppId = "IosAppId";
    public const string AndriodBanner = "AndriodBanner";
    public const string IosBanner = "IosBanner";
    public const string AndriodInterstitial = "AndriodInterstitial";
    public const string IosInterstitial = "IosInterstitial";
    public const string AndroidRewarded = "AndroidRewarded";
    public const string IosRewarded = "IosRewarded";
    public const string Andriod_UAds = "Andriod_UAds";
    public const string Ios_UAds = "Ios_UAds";
    public const string RateURL = "RateURL";

    /// <summary>The maker's page on a social network (a setting of the build).</summary>
    public static readonly string SocialPageLink = BuildSetting("SocialPageLink", "https://social.tessaroo.example/brewzle");
    /// <summary>The maker's privacy-policy page (a setting of the build).</summary>
    public static readonly string PP = BuildSetting("PrivacyPolicyLink", "https://tessaroo.example/p/privacy-policy.html");
    /// <summary>The maker's developer page in the Android app store (a setting of the build).</summary>
    public static readonly string AndroidMoreGame = BuildSetting("AndroidMoreGameLink", "https://play.google.com/store/apps/developer?id=Tessaroo");

    /// <summary>A value baked into the game assembly at build time (MSBuild item AssemblyMetadata), else the fallback.</summary>
    internal static string BuildSetting(string key, string fallback)
    {
        foreach (var a in typeof(Constant).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key && !string.IsNullOrEmpty(a.Value)) return a.Value;
        return fallback;
    }
}
