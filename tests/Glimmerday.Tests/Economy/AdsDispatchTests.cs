/*
 * Checks how AdsManager turns the SDK's text messages into calls on its public delegate slots. One
 * theory fills the parameterless slots with recording listeners, delivers a message by object and
 * method name, and compares which slots fired. The facts cover the initialised flag, the callbacks
 * that carry data, a missing native class and a second component. A GameTestHost has to exist
 * before any GameObject is made.
 */
using System.Reflection;
using Glimmerday.Tests.Game;
using OrbitKit;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Native;

namespace Glimmerday.Tests.Economy;

public class AdsDispatchTests
{
    /// <summary>
    /// The second column is the slot's field name, compared letter for letter with what reflection
    /// reports, so onRewardLoadFialed must stay spelled like the field. REWARD_CLOSE belongs to
    /// onRewardInterrupt, not to a slot named after closing. An empty slot means that nothing may
    /// fire.
    /// </summary>
    public static TheoryData<string, string> Table => new()
    {
        { "INIT_SUCCEED", "onInitAdsSucceed" }, { "INIT_FAIL", "onInitAdsFailed" },
        { "SPLASH_REQUEST", "onSplashRequest" }, { "SPLASH_LOADED", "onSplashLoaded" },
        { "SPLASH_FAILED", "onSplashLoadedFailed" }, { "SPLASH_IMPRESSION", "onSplashImpression" },
        { "BANNER_IMPRESSION", "onBannerImpression" }, { "BANNER_CLICK", "onBannerClick" }, { "BANNER_FAILED", "onBannerLoadedFailed" },
        { "INTERSTITIAL_REQUESTING", "onInterstitialRequest" }, { "INTERSTITIAL_LOADED", "onInterstitialLoaded" },
        { "INTERSTITIAL_FAILED", "onInterstitialLoadedFailed" }, { "INTERSTITIAL_OPEN", "onInterstitialOpen" },
        { "INTERSTITIAL_CLOSE", "onInterstitialClose" }, { "INTERSTITIAL_CLICK", "onInterstitialClick" },
        { "INTERSPAGE_LOADED", "onIntersPageLoaded" }, { "INTERSPAGE_FAILED", "onIntersPageLoadedFailed" },
        { "INTERSPAGE_OPEN", "onIntersPageOpen" }, { "INTERSPAGE_CLOSE", "onIntersPageClose" }, { "INTERSPAGE_CLICK", "onIntersPageClick" },
        { "NATIVE_LOADED", "onNativeLoaded" }, { "NATIVE_FAILED", "onNativeLoadedFailed" }, { "NATIVE_OPEN", "onNativeOpen" },
        { "NATIVE_CLOSE", "onNativeClose" }, { "NATIVE_CLICK", "onNativeClick" },
        { "REWARD_REQUESTING", "onRewardRequest" }, { "REWARD_LOADED", "onRewardLoaded" }, { "REWARD_FAILED", "onRewardLoadFialed" },
        { "REWARD_OPEN", "onRewardOpen" }, { "REWARD_CLICK", "onRewardClick" }, { "REWARD_PLAY_ERROR", "onRewardPlayError" },
        { "REWARD_COMPLETE", "onRewardComplete" }, { "REWARD_CLOSE", "onRewardInterrupt" },
        // Not in the table: another letter case, the consent notice, a near miss and nothing at all.
        { "reward_complete", "" }, { "Reward_Complete", "" }, { "NEED_SHOW_GDPR", "" }, { "REWARD_COMPLETE ", "" }, { "", "" },
    };

    /// <summary>
    /// Finds the slots by reflection, so a new public Action field is watched without a change
    /// here. The returned list fills later, as messages arrive.
    /// </summary>
    private static List<string> Wire(AdsManager ads)
    {
        var fired = new List<string>();
        foreach (var f in typeof(AdsManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Slots that take a string have another delegate type and are skipped; a separate test
            // covers them.
            if (f.FieldType != typeof(Action)) continue;
            string name = f.Name;
            // Two listeners on each slot: every listener of a slot is called.
            f.SetValue(ads, (Action)(() => fired.Add(name)) + (() => fired.Add(name)));
        }
        return fired;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_event_text_calls_exactly_its_own_slot(string message, string slot)
    {
        using var game = new GameTestHost();
        var ads = new GameObject(AdsManager.ObjectName).AddComponent<AdsManager>();
        var fired = Wire(ads);
        NativeMessages.Deliver(AdsManager.ObjectName, "Callback", message);
        // The slot's name twice and nothing else proves both that its two listeners ran and that
        // no other slot was touched.
        Assert.Equal(slot == "" ? Array.Empty<string>() : new[] { slot, slot }, fired);
    }

    [Fact]
    public void The_initialised_flag_follows_the_last_result_even_without_listeners_and_data_messages_reach_their_slots()
    {
        using var game = new GameTestHost();
        var ads = new GameObject(AdsManager.ObjectName).AddComponent<AdsManager>();
        // A null message is ignored and leaves the flag false.
        ads.Callback(null!);
        Assert.False(ads.IsAdsInitSucceed());
        ads.Callback("INIT_SUCCEED");
        Assert.True(ads.IsAdsInitSucceed());
        ads.Callback("INIT_FAIL");
        // The flag is no latch: a failure after a success clears it, although no listener is
        // attached.
        Assert.False(ads.IsAdsInitSucceed());
        Assert.Equal("", ads.GetIOSIDFA());

        var got = new List<string>();
        ads.onGetAdvertismentID += s => got.Add("id " + s);
        ads.onImpressionDataCallback += s => got.Add("impression " + s);
        ads.onAnalyticsCallback += s => got.Add("network " + s);
        ads.onReyunAttributionCallback += s => got.Add("attribution " + s);
        ads.onRewardSecretKeyCallback += s => got.Add("key " + s);
        // The messages go out in the order of the subscriptions above, and the expected list
        // relies on that order.
        foreach (var m in new[] { "GetIDCallback", "ImpressionCallback", "AnalyticsCallback", "ReyunAttributionCallback", "RewardSecretKeyCallback" })
            NativeMessages.Deliver(AdsManager.ObjectName, m, "x");
        Assert.Equal(new[] { "id x", "impression x", "network x", "attribution x", "key x" }, got);
    }

    [Fact]
    public void Init_without_the_native_class_logs_and_stops_and_a_second_copy_leaves_the_first_in_place()
    {
        using var game = new GameTestHost(registerSdk: false);
        // With the class gone from the registry, Init has nothing to call; it must log the problem
        // and return, not throw.
        NativeRegistry.Unregister(AdsManager.ClassName);
        var first = new GameObject(AdsManager.ObjectName).AddComponent<AdsManager>();
        first.Init();
        Assert.True(game.Logged("聚合初始化异常"));
        var second = new GameObject("AdsManager copy").AddComponent<AdsManager>();
        // The static instance stays with the component that came first, even while a second one
        // exists on another object.
        Assert.Same(first, AdsManager.instance);
        Assert.NotSame(first, second);
    }
}
