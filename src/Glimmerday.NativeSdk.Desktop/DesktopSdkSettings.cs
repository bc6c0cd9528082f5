using System.Globalization;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;


namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The knobs of the simulated ad network, purchase service and analytics recorder, read from the settings.</summary>
public static class DesktopSdkSettings
{
    public const string AdFillRate = "AdFillRate";
    public const string AdLoadSeconds = "AdLoadSeconds";
    public const string AdRetrySeconds = "AdRetrySeconds";
    public const string RewardVideoSeconds = "RewardVideoSeconds";
    public const string InterstitialCloseSeconds = "InterstitialCloseSeconds";
    public const string AttributionDelaySeconds = "AttributionDelaySeconds";
    public const string AttributionResult = "AttributionResult";
    public const string AttributionText = "AttributionText";
    public const string PurchaseInitSeconds = "PurchaseInitSeconds";
    public const string PurchaseInitResult = "PurchaseInitResult";
    public const string PurchaseDefaultPrice = "PurchaseDefaultPrice";
    public const string AnalyticsCollectionUrl = "AnalyticsCollectionUrl";
    public const string AnalyticsBatchSize = "AnalyticsBatchSize";

    /// <summary>
    /// What each setting the SDK reads is when no settings layer names it. The game lists the same settings with
    /// the same defaults (a test compares the two lists), as both read the one settings file.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>
    {
        [AdFillRate] = "1.0",
        [AdLoadSeconds] = "1",
        [AdRetrySeconds] = "10",
        [RewardVideoSeconds] = "5",
        [InterstitialCloseSeconds] = "3",
        [AttributionDelaySeconds] = "3",
        [AttributionResult] = "organic",
        [AttributionText] = "",
        [PurchaseInitSeconds] = "0.5",
        [PurchaseInitResult] = "",
        [PurchaseDefaultPrice] = "$0.99",
        [AnalyticsCollectionUrl] = "",
        [AnalyticsBatchSize] = "100",
        [DesktopDeviceSettings.PackageName] = "com.wrenfold.glimmerday",
        [DesktopDeviceSettings.ChannelName] = "desktop",
        [DesktopDeviceSettings.VersionCode] = "1",
    };

    private static Settings? Current => EngineContext.CurrentOrNull?.Options.Settings;

    public static string Text(string name) => Current?.Get(name) ?? Defaults[name];

    /// <summary>A number setting; an unreadable or out-of-range value is logged once per read and the default used.</summary>
    public static float Number(string name, float min, float max)
        => (float)Settings.Number(name, Current?.Get(name), double.Parse(Defaults[name], CultureInfo.InvariantCulture), min, max, clamp: false);
}
