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
    /// <summary>The prize wheel's spin counter, spelt as stored.</summary>
    public const string DayNubmer = "DayNubmer";
    /// <summary>Seconds left until the next spin; the key ends with one space.</summary>
    public const string TimeInSec = "timeInSec ";
    /// <summary>The full wait of the last spin in seconds.</summary>
    public const string SpinAvailTime = "SpinAvailTime";
    /// <summary>When the app last left the foreground; the key ends with one space.</summary>
    public const string LeavingTime = "LeavingTime ";
    /// <summary>
    /// The colour codes assist (a flag, off unless 1): the pot's live colour code and closeness beside the target's,
    /// and hints that name the potion to add. A key of this desktop game's own.
    /// </summary>
    public const string ColourCodes = "ColourCodes";

    /// <summary>The maker's page on a social network (a setting of the build).</summary>
    public static string SocialPageLink => BuildSettings.SocialPageLink;
    /// <summary>The maker's privacy-policy page (a setting of the build).</summary>
    public static string PP => BuildSettings.PrivacyPolicyLink;
    /// <summary>The maker's developer page in the Android app store (a setting of the build).</summary>
    public static string AndroidMoreGame => BuildSettings.AndroidMoreGameLink;
}
