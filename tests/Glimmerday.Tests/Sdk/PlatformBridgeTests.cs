/*
 * Exercises the game's platform wrappers while the desktop SDK's native classes stand behind them.
 * Each test starts its own GameTestHost, whose settings or registration decide what the wrappers
 * find, then calls them and checks the returned values, the log, the opened addresses or the calls
 * the desktop activity recorded. Calls and counts are read back by class and member name through
 * NativeClass, while the host is still alive.
 */
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Tests.Game;
using OrbitKit;
using Glimmerday.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Storage;
using Glimmerday.Sdk;

namespace Glimmerday.Tests.Sdk;

public class PlatformBridgeTests
{
    /// <summary>
    /// The list is looked up by class name on each call, so it belongs to the activity current at
    /// that moment. With the class unregistered this throws instead of giving an empty list.
    /// </summary>
    private static List<string> ActivityCalls() =>
        NativeClass.Open(DesktopGamePlayer.ClassName)!.GetStatic<NativeObject>("currentActivity")!.Get<List<string>>("Calls")!;

    [Fact]
    public void DeviceFacts_ComeFromTheSettings_ThroughTheNativeBridge()
    {
        using var game = new GameTestHost(new Dictionary<string, string>
        {
            ["ChannelName"] = "Xiaomi",
            ["VersionCode"] = "12",
            ["PackageName"] = "com.example.glimmer",
        });
        Assert.Equal("Xiaomi", CommonUtils.GetChannelName("CHANNEL_NAME"));
        // The channel is set, yet another key answers an empty string: the key is checked as well
        // as the setting.
        Assert.Equal("", CommonUtils.GetChannelName("OTHER_KEY"));
        Assert.Equal(12, CommonUtils.GetVerCode());
        Assert.Equal(12, AndroidNativeCode.GetVersionCode());
        Assert.Equal("com.example.glimmer", AndroidNativeCode.getPackageName());
        Assert.NotNull(AndroidManager.GetCurrentlyActivity());
        Assert.NotNull(AndroidManager.GetContext());
    }

    [Fact]
    public void ActivityEntryPoints_ReachTheActivity_AndXiaomiConsentOnlyOnThatChannel()
    {
        using (var game = new GameTestHost(new Dictionary<string, string> { ["ChannelName"] = "Huawei" }))
        {
            // On Huawei this leaves no entry, which is why the expected list starts with
            // onPermissionGranted.
            AndroidNativeCode.SeekerXiaoMiAgree();
            AndroidNativeCode.PermissionGranted();
            AndroidNativeCode.WeChatLogin();
            AndroidNativeCode.SetChannel("test");
            Assert.Equal(new[] { "onPermissionGranted", "WechatLogin: no social login on the desktop", "setChannel test" }, ActivityCalls());
            Assert.True(game.Logged("Activity onPermissionGranted"));
        }
        // The channel is fixed when the host is built, so the second case needs a new one. Its
        // list holds one entry, so nothing carries over from the Huawei run.
        using (var game = new GameTestHost(new Dictionary<string, string> { ["ChannelName"] = "Xiaomi" }))
        {
            AndroidNativeCode.SeekerXiaoMiAgree();
            Assert.Equal(new[] { "onUserAgreed" }, ActivityCalls());
        }
    }

    [Fact]
    public void WithoutTheNativeClasses_AnswersAreEmpty_NotNull()
    {
        using var game = new GameTestHost(registerSdk: false);
        // Both names are removed explicitly, so the lookups below have no class to find.
        NativeRegistry.Unregister(DesktopCommonUtils.ClassName);
        NativeRegistry.Unregister(DesktopGamePlayer.ClassName);
        Assert.Equal("", CommonUtils.GetChannelName("CHANNEL_NAME"));
        Assert.Equal(0, CommonUtils.GetVerCode());
        Assert.Equal(0, AndroidNativeCode.GetVersionCode());
        Assert.Equal("", AndroidNativeCode.getPackageName());
        // These two return nothing; the test is that they do not throw, and that the second leaves
        // a log line.
        CommonUtils.Vibrator(1);
        AndroidNativeCode.PermissionGranted();
        Assert.True(game.Logged("no activity for onPermissionGranted"));
    }

    [Fact]
    public void SendEmail_JoinsThePartsAsGiven_AndOpensThemThroughThePlatform()
    {
        using var game = new GameTestHost();
        CommonUtils.SendEmail("help@example.org", "", "Glimmerday");
        // The empty subject still appears as "subject=", and the last argument becomes the body.
        Assert.Equal(new[] { "mailto:help@example.org?subject=&body=Glimmerday" }, game.OpenedUrls);
    }

    [Fact]
    public void Vibration_ShakesTheViewBriefly_AndPutsItBack()
    {
        using var game = new GameTestHost();
        var ui = game.CreatePanelCanvas();
        var layer = ui.panelLayers["PopUp"].layer.transform;
        var before = layer.localPosition;
        AudioMgrVibrate();
        game.Host.Step(3);
        // Three frames in, the layer must be off its place; half a second later it must be exactly
        // back, with no offset left over.
        Assert.NotEqual(before, layer.localPosition);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(before, layer.localPosition);
        Assert.Equal(1, NativeClass.Open(DesktopCommonUtils.ClassName)!.GetStatic<int>("VibrationCount"));

        PlayerPrefs.SetInt("vibrate_on", 0);
        AudioMgrVibrate();
        // With the preference at 0 the count stays at 1, so the native class was not asked a
        // second time.
        Assert.Equal(1, NativeClass.Open(DesktopCommonUtils.ClassName)!.GetStatic<int>("VibrationCount"));
    }

    private static void AudioMgrVibrate()
    {
        var audio = AudioMgr.Instance ?? new GameObject("AudioMgr").AddComponent<AudioMgr>();
        audio.Vibrate();
    }
}
