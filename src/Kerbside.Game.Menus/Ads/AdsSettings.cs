/*
 * Gives the ad unit identifier that matches the running operating system and lists the identifiers
 * for the provider to serve.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>The ad unit identifiers, one pair per operating system.</summary>
public static class AdsSettings
{
    /// <summary>
    /// LocalAdService compares units by exact ordinal match, so an identifier missing from the list
    /// it is given fails with "no ad unit".
    /// </summary>
    public const string LinuxInterstitial = "kerbside-house/linux/interstitial", LinuxBanner = "kerbside-house/linux/banner";
    public const string WindowsInterstitial = "kerbside-house/windows/interstitial", WindowsBanner = "kerbside-house/windows/banner";
    public const string MacInterstitial = "kerbside-house/macos/interstitial", MacBanner = "kerbside-house/macos/banner";

    /// <summary>
    /// Any system other than Windows and macOS gets the Linux unit, so the switch has an answer for
    /// every value.
    /// </summary>
    public static string InterstitialUnit => App.Os switch
    {
        OsKind.Windows => WindowsInterstitial,
        OsKind.MacOS => MacInterstitial,
        _ => LinuxInterstitial,
    };

    public static string BannerUnit => App.Os switch
    {
        OsKind.Windows => WindowsBanner,
        OsKind.MacOS => MacBanner,
        _ => LinuxBanner,
    };

    /// <summary>Every unit the game's own provider serves.</summary>
    public static readonly IReadOnlyList<string> AllUnits =
        [LinuxInterstitial, LinuxBanner, WindowsInterstitial, WindowsBanner, MacInterstitial, MacBanner];
}
