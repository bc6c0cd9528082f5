/*
 * Checks when the ad policy lets an interstitial or rewarded video through, and what it reports.
 * Each test builds an EconomyHost, sets the stored level and the addUpLevel counter, moves the
 * host clock, then calls the policy and reads the recorded ad calls and analytics events. SDK
 * answers go back in by name through the wrapper, so a full path runs from request to recorded
 * call, delivered message, event and callback. The limits and callbacks are static members of
 * ADSStateManager, so they are not tied to one policy object.
 */
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Storage;
using Glimmerday.Sdk;
using OrbitKit;


namespace Glimmerday.Tests.Economy;

public class AdPolicyTests
{
    /// <summary>
    /// Each refused row breaks a single rule and satisfies the others, so a dropped check fails on
    /// its own row. The limits in force are start level 2, a pause of 30 seconds and an interval of
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 31f, true, false)]     // below the start level
    [InlineData(2, 1, 31f, true, false)]     // too few levels since the last one
    [InlineData(2, 2, 29f, true, false)]     // inside the pause of the run's first 30 s
    [InlineData(2, 2, 31f, false, false)]    // none ready
    [InlineData(2, 2, 31f, true, true)]
    [InlineData(5, 9, 31f, true, true)]
    public void An_interstitial_shows_only_when_every_rule_allows(int level, int addUp, float seconds, bool ready, bool shown)
    {
        using var eco = new EconomyHost();
        eco.Ads.interstitialReady = ready;
        PlayerPrefs.SetInt("zenMatchLevel", level);
        PlayerPrefs.SetInt("addUpLevel", addUp);
        // The pause also counts from the start of the run: 29 s is refused and 31 s passes with no
        // earlier ad.
        eco.Host.StepSeconds(seconds);
        eco.Policy.ShowInterisitalAd("complete");
        // A recorded call is the method name, a space and its argument; the argument is empty
        // here, so the trailing space is part of the match.
        Assert.Equal(shown, eco.Ads.Calls.Contains("showInterstitial "));
        // Showing resets the counter to 0 and a refusal leaves it alone. The fallback of -1 tells
        // a missing key from a stored 0.
        Assert.Equal(shown ? 0 : addUp, PlayerPrefs.GetInt("addUpLevel", -1));
        Assert.Equal(shown ? new[] { ("interstitial_request", """{"position":"complete"}""") } : [], eco.Events);
        Assert.Equal(shown ? new[] { """{"interstitial_frequency":1}""" } : [], eco.Analytics.UserCalls("setThinkingDataUserAdd"));
    }

    [Fact]
    public void A_rewarded_request_starts_the_pause_and_a_shown_interstitial_needs_two_new_level_starts()
    {
        using var eco = new EconomyHost();
        PlayerPrefs.SetInt("zenMatchLevel", 3);
        PlayerPrefs.SetInt("addUpLevel", 2);
        eco.Host.StepSeconds(40f);
        eco.Policy.ShowRewardAd("gift", () => { });
        eco.Host.StepSeconds(10f);
        eco.Policy.ShowInterisitalAd("complete");          // the video was asked for 10 s ago
        Assert.DoesNotContain("showInterstitial ", eco.Ads.Calls);

        // 10 + 21 = 31 s since the video request, just past the pause.
        eco.Host.StepSeconds(21f);
        eco.Policy.ShowInterisitalAd("complete");
        Assert.Contains("showInterstitial ", eco.Ads.Calls);

        eco.Host.StepSeconds(31f);
        // The interstitial above set the counter back to 0. The pause has run out again, so a
        // counter of 1 is the only thing that refuses the next call.
        PlayerPrefs.SetInt("addUpLevel", 1);
        eco.Policy.ShowInterisitalAd("exit");
        Assert.Single(eco.Ads.Calls, c => c.StartsWith("showInterstitial"));
        PlayerPrefs.SetInt("addUpLevel", 2);
        eco.Policy.ShowInterisitalAd("exit");
        Assert.Equal(2, eco.Ads.Calls.Count(c => c.StartsWith("showInterstitial")));

        // The closing report names the placement of the last request.
        eco.Sdk("INTERSTITIAL_CLOSE");
        Assert.Equal(("interstitial_show", """{"position":"exit"}"""), eco.Events[^1]);
    }

    [Fact]
    public void A_configuration_without_pause_or_interval_allows_every_offer_from_the_start_level()
    {
        using var eco = new EconomyHost();
        // With an interval of 0 the counter that each show resets to 0 still passes, and with a
        // pause of 0 calls one frame apart pass too. The unknown member is ignored.
        ADSStateManager.SetVariable("""{"interstitial_start_level":4,"interstitial_CD":0,"interstitial_interval":0,"other":"x"}""");
        PlayerPrefs.SetInt("zenMatchLevel", 3);
        eco.Policy.ShowInterisitalAd("complete");
        Assert.Empty(eco.Ads.Calls);
        PlayerPrefs.SetInt("zenMatchLevel", 4);
        for (int i = 0; i < 3; i++)
        {
            eco.Policy.ShowInterisitalAd("complete");
            eco.Host.Step();
        }
        Assert.Equal(3, eco.Ads.Calls.Count(c => c.StartsWith("showInterstitial")));
    }

    /// <summary>
    /// The last row is valid JSON whose member has the wrong type; it must leave the limits as
    /// untouched as broken text does.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[2]")]
    [InlineData("")]
    [InlineData("""{"interstitial_CD":"soon"}""")]
    public void An_unreadable_configuration_keeps_the_limits(string text)
    {
        using var eco = new EconomyHost();
        ADSStateManager.SetVariable(text);
        Assert.Equal((2, 30, 2), (ADSStateManager.interstitial_start_level, ADSStateManager.interstitial_CD, ADSStateManager.interstitial_interval));
    }

    [Fact]
    public void A_value_over_32_bits_is_kept_in_32()
    {
        using var eco = new EconomyHost();
        // 4294967326 is 2^32 + 30, so keeping the low 32 bits gives 30.
        ADSStateManager.SetVariable("""{"interstitial_CD":4294967326}""");
        Assert.Equal(30, ADSStateManager.interstitial_CD);
    }

    [Fact]
    public void A_rewarded_video_grants_only_on_completion_and_each_completion_report_grants_again()
    {
        using var eco = new EconomyHost();
        int granted = 0, closed = 0;
        ADSStateManager.RewardedClosedCallBack += () => closed++;

        eco.Ads.rewardReady = false;
        eco.Policy.ShowRewardAd("spirit", () => granted++);
        Assert.True(eco.PanelUp("AdNotReadyPanel"));
        Assert.Empty(eco.Ads.Calls);
        Assert.Empty(eco.Events);
        eco.Sdk("REWARD_COMPLETE");
        Assert.Equal(0, granted);             // the not-ready request registered nothing
        Assert.Equal(new[] { ("reward_show", """{"position":""}""") }, eco.Events);
        // Drops the report made without a request, so the event list below starts at the next
        // request.
        eco.Analytics.Calls.Clear();

        eco.Ads.rewardReady = true;
        eco.Policy.ShowRewardAd("spirit", () => granted++);
        Assert.Equal(new[] { "showRewardVideo spirit" }, eco.Ads.Calls);
        eco.Sdk("REWARD_OPEN");
        eco.Sdk("REWARD_CLOSE");
        // Closing runs the closed callback but grants nothing; the grant hangs on REWARD_COMPLETE
        // alone.
        Assert.Equal((0, 1), (granted, closed));

        eco.Sdk("REWARD_COMPLETE");
        eco.Sdk("REWARD_COMPLETE");
        Assert.Equal(2, granted);
        Assert.Equal(new[]
        {
            ("reward_request", """{"position":"spirit"}"""),
            ("reward_show", """{"position":"spirit"}"""),
            ("reward_show", """{"position":"spirit"}"""),
        }, eco.Events);
        Assert.Equal(2, eco.Analytics.UserCalls("setThinkingDataUserAdd").Count(j => j == """{"reward_frequency":1}"""));

        // A later request replaces the completion step.
        eco.Policy.ShowRewardAd("gift", () => granted += 100);
        eco.Sdk("REWARD_COMPLETE");
        // 2 + 100: had the earlier step stayed registered as well, the total would be 103.
        Assert.Equal(102, granted);
    }

    /// <summary>
    /// A null in the second column means nothing is stored or handed on. An empty string means the
    /// info object was there without a result, which is stored and handed on as empty.
    /// </summary>
    [Theory]
    [InlineData("""{"info":{"result":"organic","spreadurl":"","spreadname":""}}""", "organic")]
    [InlineData("""{"info":{"spreadname":"x"}}""", "")]
    [InlineData("""{"nothing":1}""", null)]
    [InlineData("not json {", null)]
    [InlineData("", null)]
    public void The_attribution_is_stored_once_and_handed_on(string text, string? stored)
    {
        using var eco = new EconomyHost();
        var told = new List<string>();
        ADSStateManager.CheckFCM = told.Add;
        try
        {
            NativeMessages.Deliver(OrbitKit.AdsManager.ObjectName, "ReyunAttributionCallback", text);
            Assert.Equal(stored != null, PlayerPrefs.HasKey("fcmNetWork"));
            Assert.Equal(stored != null ? new[] { stored } : [], told);
            NativeMessages.Deliver(OrbitKit.AdsManager.ObjectName, "ReyunAttributionCallback", """{"info":{"result":"paid"}}""");
            // An empty result leaves the attribution open for a later answer.
            Assert.Equal(string.IsNullOrEmpty(stored) ? "paid" : stored, PlayerPrefs.GetString("fcmNetWork", ""));
        }
        finally
        {
            // The hook is static and would outlive this test, still adding to its list, so it is
            // cleared even when an assertion fails.
            ADSStateManager.CheckFCM = null;
        }
    }
}
