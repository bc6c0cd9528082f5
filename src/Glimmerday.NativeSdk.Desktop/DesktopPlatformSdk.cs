/*
 * Ends the state shared by a previous run, then pairs SDK class names with the factories that the
 * native bridge builds their objects from.
 */
using Glimmerday.Engine.Native;


namespace Glimmerday.NativeSdk.Desktop;

/// <summary>Registers every class of the desktop SDK with the engine's native bridge.</summary>
public static class DesktopPlatformSdk
{
    public static void Register()
    {
        DesktopSdkRuntime.End();
        NativeRegistry.Register(DesktopGamePlayer.ClassName, () => new DesktopGamePlayer());
        NativeRegistry.Register(DesktopCommonUtils.ClassName, () => new DesktopCommonUtils());
        // This factory also stores the manager it makes in DesktopSdkRuntime.Ads, which End sets
        // back to null.
        NativeRegistry.Register(DesktopAdsManager.ClassName, () => DesktopSdkRuntime.Ads = new DesktopAdsManager());
        NativeRegistry.Register(DesktopAnalytics.ClassName, () => new DesktopAnalytics());
        NativeRegistry.Register(DesktopThinkingManager.ClassName, () => new DesktopThinkingManager());
        NativeRegistry.Register(DesktopPurchaseService.ClassName, () => new DesktopPurchaseService());
    }
}
