using Glimmerday.Engine.Platform;


namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The device utilities class: channel, version code and vibration, answered on the desktop.</summary>
public sealed class DesktopCommonUtils
{
    public const string ClassName = "com.wrenfold.tools.CommonUtils";

    public const string ChannelKey = "CHANNEL_NAME";

    /// <summary>Number of vibrations asked for, so a run can tell the request arrived.</summary>
    public int VibrationCount { get; private set; }

    public string getChannelName(object? activity, string channelKey)
    {
        // Only the channel is held in the app's metadata; other keys have no value, as on a phone.
        return channelKey == ChannelKey ? DesktopDeviceSettings.Channel : "";
    }

    public int getVersionCode(object? context) => DesktopDeviceSettings.Version;

    public void vibrator(object? context, long millisecond)
    {
        VibrationCount++;
        Debug.Log("vibrator " + millisecond + " ms");
        ViewShake.Shake();
    }
}
