using Glimmerday.Engine;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>Registers the device utilities and the activity with the engine's native bridge.</summary>
public static class DesktopPlatformSdk
{
    public static void Register()
    {
        NativeRegistry.Register(DesktopGamePlayer.ClassName, () => new DesktopGamePlayer());
        NativeRegistry.Register(DesktopCommonUtils.ClassName, () => new DesktopCommonUtils());
    }
}
