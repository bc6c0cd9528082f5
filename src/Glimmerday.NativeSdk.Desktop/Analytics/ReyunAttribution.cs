using System.Text.Json;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.UI;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The attribution answer: some seconds after the attribution side starts, sent to the game's ads object.</summary>
public static class ReyunAttribution
{
    public const string Method = "ReyunAttributionCallback";

    public static void Schedule()
    {
        float delay = DesktopSdkSettings.Number(DesktopSdkSettings.AttributionDelaySeconds, 0f, 3600f);
        SdkHost.Schedule(delay, () => NativeMessages.Send(DesktopAdsManager.Receiver, Method, Text()));
    }

    /// <summary>The configured raw text when there is one (it may be anything, to try the game with), else the result as JSON.</summary>
    public static string Text()
    {
        var raw = DesktopSdkSettings.Text(DesktopSdkSettings.AttributionText);
        return raw.Length > 0 ? raw : Json(DesktopSdkSettings.Text(DesktopSdkSettings.AttributionResult));
    }

    public static string Json(string result) =>
        JsonSerializer.Serialize(new { info = new { result, spreadurl = "", spreadname = "" } });
}
