using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;


namespace Glimmerday.Config;

/// <summary>
/// The game's settings: every URL, address, key and product name, read from the engine's layered settings
/// (assets/settings.json, settings.json in the data folder, --settings, GLIMMERDAY_&lt;NAME&gt; variables). The
/// defaults here hold when even the shipped file lacks a name; they point at the content server on 127.0.0.1.
/// </summary>
public static class GameSettings
{
    public const string ProductName = "ProductName";
    public const string LevelProductName = "LevelProductName";
    public const string PackageName = "PackageName";
    public const string ChannelName = "ChannelName";
    public const string VersionCode = "VersionCode";
    public const string ContactEmail = "ContactEmail";
    public const string ContentServerUrl = "ContentServerUrl";
    public const string KeyEventUrl = "KeyEventUrl";
    public const string ADConfUrl = "ADConfUrl";
    public const string LevelMaxUrl = "LevelMaxUrl";
    public const string FCMUrl = "FCMUrl";
    public const string LanguageUrl = "LanguageUrl";
    public const string LanguageCheckTimeout = "LanguageCheckTimeout";
    public const string MonetaryUrl = "MonetaryUrl";
    public const string StagePriceUrl = "StagePriceUrl";
    public const string GameStoreUrl = "GameStoreUrl";
    public const string StorePictureUrl = "StorePictureUrl";
    public const string LevelMapUrl = "LevelMapUrl";
    public const string AssetBundleUrl = "AssetBundleUrl";
    public const string BGTextureUrl = "BGTextureUrl";
    public const string PrivacyPolicyUrl = "PrivacyPolicyUrl";
    public const string PrivacySummaryUrl = "PrivacySummaryUrl";
    public const string PermissionsUrl = "PermissionsUrl";
    public const string SdkListUrl = "SdkListUrl";
    public const string ChildrenPrivacyUrl = "ChildrenPrivacyUrl";
    public const string UserAgreementUrl = "UserAgreementUrl";
    public const string ServicePolicyUrl = "ServicePolicyUrl";
    public const string CertificationPrivacyUrl = "CertificationPrivacyUrl";
    public const string WebTimeUrl = "WebTimeUrl";
    public const string HolidayServiceUrl = "HolidayServiceUrl";
    public const string IdentityCheckUrl = "IdentityCheckUrl";
    public const string IdentityPackageName = "IdentityPackageName";
    /// <summary>The identity check's signing key. Deliberately without a default here: it comes from the settings file.</summary>
    public const string IdentitySignKey = "IdentitySignKey";
    public const string AnalyticsCollectionUrl = "AnalyticsCollectionUrl";
    // The desktop SDK's simulated ad network, purchase service and analytics recorder.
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
    public const string AnalyticsBatchSize = "AnalyticsBatchSize";
    public const string MaxDocumentBytes = "MaxDocumentBytes";
    public const string MaxPictureBytes = "MaxPictureBytes";
    public const string MaxPicturePixels = "MaxPicturePixels";
    public const string MaxBundleBytes = "MaxBundleBytes";
    public const string MaxBundleUnpackedBytes = "MaxBundleUnpackedBytes";
    public const string ThinkingDataAppId = "ThinkingDataAppId";
    public const string ReyunAppKey = "ReyunAppKey";
    public const string PageAnalyticsAppName = "PageAnalyticsAppName";
    public const string PageAnalyticsUrl = "PageAnalyticsUrl";
    public const string DebugKeys = "debugKeys";
    /// <summary>Seconds without a tap before the level's hint glows; 0 turns the hint off.</summary>
    public const string HintDelaySeconds = "HintDelaySeconds";

    private const string Server = "http://127.0.0.1:8765/";

    /// <summary>Settings that deliberately have no value in code (keys): they come only from the settings layers.</summary>
    public static readonly IReadOnlySet<string> WithoutDefault = new HashSet<string> { IdentitySignKey };

    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>
    {
        [ProductName] = "Glimmerday",
        [LevelProductName] = "Glimmerday Match",
        [PackageName] = "com.wrenfold.glimmerday",
        [ChannelName] = "desktop",
        [VersionCode] = "1",
        [ContactEmail] = "support@glimmerday.example",
        [ContentServerUrl] = Server,
        [KeyEventUrl] = Server + "config/KeyEvent.db",
        [ADConfUrl] = Server + "config/ADConf.db",
        [LevelMaxUrl] = Server + "config/LevelMax.db",
        [FCMUrl] = Server + "config/FCM.db",
        [LanguageUrl] = Server + "language/",
        [LanguageCheckTimeout] = "2",
        [MonetaryUrl] = Server + "config/Monetary.db",
        [StagePriceUrl] = Server + "config/stage.db",
        [GameStoreUrl] = Server + "config/GameStore.db",
        [StorePictureUrl] = Server + "store/",
        [LevelMapUrl] = Server + "maps/",
        [AssetBundleUrl] = Server + "bundles/",
        [BGTextureUrl] = Server + "pictures/background/",
        [PrivacyPolicyUrl] = Server + "pages/privacy.html",
        [PrivacySummaryUrl] = Server + "pages/privacy-summary.html",
        [PermissionsUrl] = Server + "pages/permissions.html",
        [SdkListUrl] = Server + "pages/sdk-list.html",
        [ChildrenPrivacyUrl] = Server + "pages/children-privacy.html",
        [UserAgreementUrl] = Server + "pages/user-agreement.html",
        [ServicePolicyUrl] = Server + "pages/service-policy.html",
        [CertificationPrivacyUrl] = Server + "pages/certification-privacy.html",
        [WebTimeUrl] = Server,
        [HolidayServiceUrl] = "http://127.0.0.1:8765",
        [IdentityCheckUrl] = "http://127.0.0.1:8765",
        [IdentityPackageName] = "com.glimmerday.story.cn",
        [AnalyticsCollectionUrl] = "",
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
        [AnalyticsBatchSize] = "100",
        [MaxDocumentBytes] = "4194304",
        [MaxPictureBytes] = "16777216",
        [MaxPicturePixels] = "16777216",
        [MaxBundleBytes] = "67108864",
        [MaxBundleUnpackedBytes] = "268435456",
        [ThinkingDataAppId] = "5f0c3a9e7b2d4c61a8e9f1b0d3c7a254",
        [ReyunAppKey] = "c81e728d9d4c2f636f067f89cc14862c",
        [PageAnalyticsAppName] = "glimmer",
        [PageAnalyticsUrl] = Server + "thinking/",
        [DebugKeys] = "false",
        [HintDelaySeconds] = "8",
    };

    /// <summary>The setting's value, else the given fallback, else the default listed here, else "".</summary>
    public static string Get(string name, string? fallback = null)
    {
        var value = EngineContext.CurrentOrNull?.Options.Settings.Get(name);
        return value ?? fallback ?? (Defaults.TryGetValue(name, out var d) ? d : "");
    }

    public static bool GetBool(string name) => string.Equals(Get(name).Trim(), "true", StringComparison.OrdinalIgnoreCase) || Get(name).Trim() == "1";

    public static int GetInt(string name, int fallback)
        => int.TryParse(Get(name), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static float GetFloat(string name, float fallback)
        => float.TryParse(Get(name), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    /// <summary>
    /// A number setting kept inside [min, max]: a value out of range is clamped and one that is no number gives the
    /// fallback, each with a log line, so a typo in a settings file cannot overflow a time-out or disable a limit.
    /// </summary>
    public static double GetClamped(string name, double fallback, double min, double max)
        => Settings.Number(name, Get(name), fallback, min, max, clamp: true);
}
