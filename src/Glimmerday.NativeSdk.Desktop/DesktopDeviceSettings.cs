using Glimmerday.Engine.Platform;


namespace Glimmerday.NativeSdk.Desktop;

/// <summary>What a phone would know about its installed app, taken from the settings on the desktop.</summary>
public static class DesktopDeviceSettings
{
    public const string ChannelName = "ChannelName";
    public const string VersionCode = "VersionCode";
    public const string PackageName = "PackageName";

    public static Settings Current => Application.Options.Settings;

    public static string Channel => Current.GetOr(ChannelName, DesktopSdkSettings.Defaults[ChannelName]);

    public static int Version => Current.GetInt(VersionCode, int.Parse(DesktopSdkSettings.Defaults[VersionCode], System.Globalization.CultureInfo.InvariantCulture));

    public static string Package => Current.GetOr(PackageName, DesktopSdkSettings.Defaults[PackageName]);
}
