using System.Reflection;

namespace Brewzle.Game;

/// <summary>
/// Settings of the build: values baked into the game assembly as AssemblyMetadata items (see Brewzle.Game.csproj),
/// each with a default here. Override at build time, e.g. <c>dotnet build -p:BrewzleKitServer=https://kit.example</c>.
/// </summary>
public static class BuildSettings
{
    /// <summary>The maker's page on a social network.</summary>
    public static string SocialPageLink => Get("SocialPageLink", "https://social.tessaroo.example/brewzle");
    /// <summary>The maker's site (scheme and host); the privacy policy lives under it.</summary>
    public static string MakerSite => Get("MakerSite", "https://tessaroo.example");
    /// <summary>The maker's privacy-policy page.</summary>
    public static string PrivacyPolicyLink => Get("PrivacyPolicyLink", MakerSite + "/p/privacy-policy.html");
    /// <summary>The maker's developer page in the Android app store.</summary>
    public static string AndroidMoreGameLink => Get("AndroidMoreGameLink", "https://play.google.com/store/apps/developer?id=Tessaroo");
    /// <summary>Scheme and host of the Android app store (used to read app identifiers out of store links).</summary>
    public static string StoreBase => Get("StoreBase", "https://play.google.com");
    /// <summary>Scheme and host of the kit's web server; empty runs the embedded kit server.</summary>
    public static string KitServer => Get("KitServer", "");

    public static string Get(string key, string fallback)
    {
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key && !string.IsNullOrEmpty(a.Value)) return a.Value;
        return fallback;
    }
}
