using System.Globalization;
using Glimmerday.Engine;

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
    {
        var raw = Current?.Get(name);
        if (string.IsNullOrWhiteSpace(raw)) return fallback;
        if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max)
            return v;
        Debug.LogError($"setting {name}={raw} is not a number from {min} to {max}; using {fallback}");
        return fallback;
    }
}
