/*
 * Lists the ad formats and maps each to the two spellings used in messages to the game: an
 * upper-case event prefix and a lower-case impression type.
 */
namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The ad formats of the simulated network, with the prefix of their event names.</summary>
public enum AdKind { Reward, Interstitial, IntersPage, Splash, Banner, Native }

public static class AdKindNames
{
    /// <summary>
    /// Native falls to the default arm, so a new kind without its own arm would report as NATIVE.
    /// </summary>
    public static string EventPrefix(this AdKind kind) => kind switch
    {
        AdKind.Reward => "REWARD",
        AdKind.Interstitial => "INTERSTITIAL",
        AdKind.IntersPage => "INTERSPAGE",
        AdKind.Splash => "SPLASH",
        AdKind.Banner => "BANNER",
        _ => "NATIVE",
    };

    public static string ImpressionType(this AdKind kind) => kind switch
    {
        AdKind.Reward => "reward",
        AdKind.Interstitial => "interstitial",
        AdKind.IntersPage => "interspage",
        AdKind.Splash => "splash",
        AdKind.Banner => "banner",
        _ => "native",
    };
}
