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

    private static Settings? Current => EngineContext.CurrentOrNull?.Options.Settings;

    public static string Text(string name, string fallback) => Current?.Get(name) ?? fallback;

    /// <summary>A number setting; an unreadable or out-of-range value is logged once per read and the fallback used.</summary>
    public static float Number(string name, float fallback, float min, float max)
        => (float)Settings.Number(name, Current?.Get(name), fallback, min, max, clamp: false);
}
