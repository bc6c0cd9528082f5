/*
 * Drives the desktop ad and analytics SDK through the native-call bridge, inside a GameTestHost
 * that the tests step forward by frames or seconds. An SdkReceiver records what the SDK sends
 * back, and Of returns the messages of one callback in order. Start sets up host, receiver and SDK
 * and waits for the first ads to load. The tests then show an ad, find its overlay by path, click
 * on it and compare the messages with what is on screen.
 */
using System.Text.Json;
using Glimmerday.NativeSdk.Desktop;
using Glimmerday.Tests.Game;
using Glimmerday.Engine.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.UI;

namespace Glimmerday.Tests.Sdk;

public class DesktopAdsTests
{
    private static NativeObject Ads() => NativeClass.Open(DesktopAdsManager.ClassName)!.CallStatic<NativeObject>("instance")!;

    /// <summary>
    /// The receiver is created before initAds so that the first messages are not missed, and 1.5
    /// seconds are enough for both ad kinds to load or fail. The caller owns the returned game and
    /// must dispose it.
    /// </summary>
    private static (GameTestHost game, SdkReceiver ads, NativeObject sdk) Start(Dictionary<string, string>? settings = null)
    {
        var game = new GameTestHost(settings);
        var receiver = SdkReceiver.Create(DesktopAdsManager.Receiver);
        var sdk = Ads();
        // A bare null would be taken as the whole argument array; wrapping it passes one argument
        // that is null.
        sdk.Call("initAds", new object?[] { null });
        game.Host.StepSeconds(1.5f);
        return (game, receiver, sdk);
    }

    /// <summary>
    /// Fails with the path when the target is missing. The three frames afterwards let the click
    /// take effect before the caller looks.
    /// </summary>
    private static void Click(GameTestHost game, string path)
    {
        var target = game.Host.FindPath(path) ?? throw new Xunit.Sdk.XunitException("no " + path);
        game.Host.Click(target.rectTransform!.GetCanvasCenter());
        game.Host.Step(3);
    }

    [Theory]
    [InlineData("en-GB", "Reward in 5 s", "Reward earned!", "Ad", "Learn more")]
    [InlineData("zh-CN", "5 秒后获得奖励", "已获得奖励！", "广告", "了解详情")]
    public void TheVideosCountdownAndButtons_SpeakTheDevicesLanguage(string culture, string counting, string earned, string tag, string more)
    {
        // The UI culture outlives the test on this thread, so it is kept here and put back in the
        // finally block, even after a failed assertion.
        var was = System.Globalization.CultureInfo.CurrentUICulture;
        System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            var (game, _, sdk) = Start();
            using var _ = game;
            sdk.Call("showRewardVideo", null, "spirit");
            game.Host.Step();
            string Label(string path) => game.Host.FindPath("//AdOverlay/" + path)!.GetComponent<Text>()!.text;
            Assert.Equal(new[] { counting, tag, more }, new[] { Label("countdown/label"), Label("creative/adTag/label"), Label("creative/learnMoreBtn/label") });
            // Just past the 5 second countdown, when the label changes from counting to earned.
            game.Host.StepSeconds(5.1f);
            Assert.Equal(earned, Label("countdown/label"));
        }
        finally { System.Globalization.CultureInfo.CurrentUICulture = was; }
    }

    [Fact]
    public void RewardedVideo_ClosedEarlyEarnsNothing_WatchedToTheEndCompletes_AndTheNextOneLoadsByItself()
    {
        var (game, ads, sdk) = Start();
        using var _ = game;
        // Both kinds are requested before either is loaded. INTERSPAGE messages are left out, as
        // their place in the order is not at issue.
        Assert.Equal(new[] { "INIT_SUCCEED", "REWARD_REQUESTING", "INTERSTITIAL_REQUESTING", "REWARD_LOADED", "INTERSTITIAL_LOADED" },
            ads.Of("Callback").Where(m => !m.StartsWith("INTERSPAGE", StringComparison.Ordinal)));
        Assert.Matches("^[0-9a-f]{32}$", ads.Of("GetIDCallback").Single());
        Assert.True(sdk.Call<bool>("hasRewardVideo", new object?[] { null }));

        sdk.Call("showRewardVideo", null, "spirit");
        // Showing the video uses up the loaded one, so none is ready while it plays.
        Assert.False(sdk.Call<bool>("hasRewardVideo", new object?[] { null }));
        game.Host.Step();
        Assert.True(SdkCover.IsCovering);
        Assert.Equal("Reward in 5 s", game.Host.FindPath("//AdOverlay/countdown/label")!.GetComponent<Text>()!.text);
        // Closed after 2 of the 5 seconds, too early for the reward.
        game.Host.StepSeconds(2f);
        Click(game, "//AdOverlay/closeBtn");
        Assert.False(SdkCover.IsCovering);
        Assert.Null(game.Host.FindPath("//AdOverlay"));
        var events = ads.Of("Callback").ToList();
        // The filter would let REWARD_COMPLETE through, so its absence from the expected list
        // proves that nothing was earned.
        Assert.Equal(new[] { "REWARD_OPEN", "REWARD_CLOSE" }, events.Where(e => e is "REWARD_OPEN" or "REWARD_CLOSE" or "REWARD_COMPLETE"));
        Assert.Contains("\"placement\":\"spirit\"", ads.Of("ImpressionCallback").Single());

        // Time for the next video to load with no request from the game.
        game.Host.StepSeconds(1.2f);
        Assert.True(sdk.Call<bool>("hasRewardVideo", new object?[] { null }));
        // Cleared so that the last assertion can compare the complete list for the second video.
        ads.Messages.Clear();
        sdk.Call("showRewardVideo", null, "getdiamond");
        game.Host.StepSeconds(5.1f);
        Assert.Equal("Reward earned!", game.Host.FindPath("//AdOverlay/countdown/label")!.GetComponent<Text>()!.text);
        Click(game, "//AdOverlay/closeBtn");
        // A video watched to its end reports REWARD_COMPLETE and no REWARD_CLOSE, then asks for
        // the next one.
        Assert.Equal(new[] { "REWARD_OPEN", "REWARD_COMPLETE", "REWARD_REQUESTING" }, ads.Of("Callback"));
    }

    [Fact]
    public void Interstitial_CanBeClosedOnlyAfterItsCountdown_AndCoversTheGameMeanwhile()
    {
        var (game, ads, sdk) = Start(new() { ["InterstitialCloseSeconds"] = "2" });
        using var _ = game;
        var canvas = game.CreatePanelCanvas();
        int gameClicks = 0;
        var button = new GameObject("gameButton", typeof(RectTransform));
        button.transform.SetParent(canvas.transform, false);
        // Large enough that a click at (720, 300) hits the button unless the ad lies over it.
        button.rectTransform!.sizeDelta = new System.Numerics.Vector2(1440, 4000);
        button.AddComponent<Image>();
        button.AddComponent<Button>().onClick.AddListener(() => gameClicks++);
        var music = new GameObject("music").AddComponent<AudioSource>();
        // 4410 samples at 44100 Hz last 0.1 s, so the clip must loop to be still playing during
        // the ad.
        music.clip = AudioClip.Create("loop", new short[4410], 1, 44100);
        music.loop = true;
        music.volume = 0.8f;
        music.Play();
        game.Host.Step();

        Assert.True(sdk.Call<bool>("hasInterstitial", new object?[] { null }));
        sdk.Call("showInterstitial", null, "");
        game.Host.Step();
        // The close button exists from the start but stays inactive until the 2 seconds set above
        // have passed.
        Assert.False(game.Host.FindPath("//AdOverlay/closeBtn")!.activeSelf);
        // The music drops from 0.8 to 0.2 under the ad and must be back at 0.8 once it is closed.
        Assert.Equal(0.2f, music.volume, 3);
        game.Host.Click(new System.Numerics.Vector2(720, 300));
        game.Host.Step(3);
        Assert.Equal(0, gameClicks);

        game.Host.StepSeconds(2.1f);
        Click(game, "//AdOverlay/closeBtn");
        Assert.Equal(new[] { "INTERSTITIAL_OPEN", "INTERSTITIAL_CLOSE" }, ads.Of("Callback").Where(e => e.StartsWith("INTERSTITIAL_OPEN") || e.StartsWith("INTERSTITIAL_CLOSE")));
        Assert.Equal(0.8f, music.volume, 3);
        game.Host.Click(new System.Numerics.Vector2(720, 300));
        game.Host.Step(3);
        // The same click now arrives, which shows that the earlier 0 was due to the ad and not to
        // a badly placed button.
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void FillRateZero_MakesEveryAdNotReady_AndAShowThenPlaysNothing()
    {
        var (game, ads, sdk) = Start(new() { ["AdFillRate"] = "0" });
        using var _ = game;
        Assert.Contains("REWARD_FAILED", ads.Of("Callback"));
        Assert.Contains("INTERSTITIAL_FAILED", ads.Of("Callback"));
        Assert.False(sdk.Call<bool>("hasRewardVideo", new object?[] { null }));
        Assert.False(sdk.Call<bool>("hasInterstitial", new object?[] { null }));
        // With nothing loaded the call does nothing: no overlay and no REWARD_OPEN.
        sdk.Call("showRewardVideo", null, "spirit");
        game.Host.Step(2);
        Assert.Null(game.Host.FindPath("//AdOverlay"));
        Assert.DoesNotContain("REWARD_OPEN", ads.Of("Callback"));
    }

    [Theory]
    [InlineData("", "organic")]
    [InlineData("not json {", null)]
    public void Attribution_ArrivesAfterTheConfiguredDelay_AsJsonOrAsTheConfiguredRawText(string raw, string? result)
    {
        using var game = new GameTestHost(new Dictionary<string, string> { ["AttributionDelaySeconds"] = "2", ["AttributionText"] = raw });
        var ads = SdkReceiver.Create(DesktopAdsManager.Receiver);
        NativeClass.Open(DesktopAnalytics.ClassName)!.CallStatic<NativeObject>("instance")!.Call("initReyun", null, "key", "desktop");
        // 1.5 of the 2 configured seconds, so nothing may have arrived; one second more makes 2.5.
        game.Host.StepSeconds(1.5f);
        Assert.Empty(ads.Of("ReyunAttributionCallback"));
        game.Host.StepSeconds(1f);
        var text = ads.Of("ReyunAttributionCallback").Single();
        // A null result marks the row whose configured text must come through unchanged, although
        // it is not valid JSON.
        if (result == null) Assert.Equal(raw, text);
        else Assert.Equal(result, JsonDocument.Parse(text).RootElement.GetProperty("info").GetProperty("result").GetString());
    }
}
