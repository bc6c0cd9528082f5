using Glimmerday.Engine.Platform;


namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The game's activity on the desktop: each entry point logs what it was asked.</summary>
public sealed class DesktopActivity
{
    private readonly DesktopApplicationContext _context = new();
    private string? _channelOverride;

    public List<string> Calls { get; } = new();

    public DesktopApplicationContext getApplicationContext() => _context;

    public void WechatLogin() => Record("WechatLogin: no social login on the desktop");

    public void qqLogin() => Record("qqLogin: no social login on the desktop");

    public void DouYinLogin() => Record("DouYinLogin: no social login on the desktop");

    public int getVersionCode(object? context) => DesktopDeviceSettings.Version;

    public void startAppShop() => Record("startAppShop: no app store on the desktop");

    public void onUserAgreed() => Record("onUserAgreed");

    public void onPermissionGranted() => Record("onPermissionGranted");

    /// <summary>The back key, offered to the SDK's views first: true when an ad or the payment sheet took it.</summary>
    public bool dispatchBackKey() => SdkCover.TakeBackKey();

    /// <summary>True while an ad or the payment sheet covers the game.</summary>
    public bool isCovering() => SdkCover.IsCovering;

    public string getPackageName() => DesktopDeviceSettings.Package;

    public void setChannel(string channel)
    {
        _channelOverride = channel;
        Record("setChannel " + channel);
    }

    public string Channel => _channelOverride ?? DesktopDeviceSettings.Channel;

    private void Record(string line)
    {
        Calls.Add(line);
        Debug.Log("Activity " + line);
    }
}
