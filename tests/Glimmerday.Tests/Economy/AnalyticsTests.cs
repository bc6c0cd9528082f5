/*
 * Checks the analytics path from the event builders to the native class. TGAEventObject and
 * TGAUserObject collect members, SentEvent writes them as compact JSON, and RecordingAnalytics
 * keeps what arrives. The last test removes the native class and expects calls to do nothing.
 */
using Glimmerday.Tests.Game;
using OrbitKit;
using Glimmerday.Engine.Native;
using Glimmerday.Engine.UI;
using Glimmerday.Sdk;
using Plinth;

namespace Glimmerday.Tests.Economy;

public class AnalyticsTests
{
    /// <summary>
    /// The tilde is kept while U+007F, the next character, is escaped. A character beyond 16 bits
    /// is written as its two surrogates, so the emoji gives two escapes.
    /// </summary>
    [Theory]
    [InlineData("中", "\"\\u4e2d\"")]
    [InlineData("a\"b\\c", "\"a\\\"b\\\\c\"")]
    [InlineData("\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"")]
    [InlineData("\u0001 ~\u007f\u00e9", "\"\\u0001 ~\\u007f\\u00e9\"")]
    [InlineData("😀", "\"\\ud83d\\ude00\"")]
    public void Strings_keep_printable_ascii_and_escape_everything_else(string value, string json)
    {
        var sb = new System.Text.StringBuilder();
        AnalyticsJson.AppendString(sb, value);
        Assert.Equal(json, sb.ToString());
    }

    [Fact]
    public void Events_reach_the_native_class_as_compact_json_and_an_empty_name_is_dropped()
    {
        using var game = new GameTestHost();
        var rec = RecordingAnalytics.Install();
        new TGAEventObject("level_start").addInt("sequence", 12).addString("who", "中").SentEvent();
        new TGAEventObject("task_pageclick").SentEvent();
        new TGAEventObject("").addInt("x", 1).SentEvent();
        var dup = new TGAEventObject("store_buy").addString("id", "a");
        // A repeated key keeps its first value, so the event below carries "a".
        dup.addString("id", "b");
        dup.SentEvent();
        Assert.Equal(new[]
        {
            ("level_start", """{"sequence":12,"who":"\u4e2d"}"""),
            ("task_pageclick", "{}"),
            ("store_buy", """{"id":"a"}"""),
        }, rec.Events);

        // The log type picks the native method: Update goes to UserProperty, Add to UserAdd and
        // Once to UserOnce.
        new TGAUserObject(TGAUserObject.UserLogType.Update).addString("last_login", "2026-12-24 03:00:00").SentEvent();
        new TGAUserObject(TGAUserObject.UserLogType.Add).addInt("level_count", 1).SentEvent();
        new TGAUserObject(TGAUserObject.UserLogType.Once).addInt("first", 1).SentEvent();
        Assert.Equal(new[] { """{"last_login":"2026-12-24 03:00:00"}""" }, rec.UserCalls("setThinkingDataUserProperty"));
        Assert.Equal(new[] { """{"level_count":1}""" }, rec.UserCalls("setThinkingDataUserAdd"));
        Assert.Equal(new[] { """{"first":1}""" }, rec.UserCalls("setThinkingDataUserOnce"));
        Assert.Equal("distinct-1", Analytics.getThinkDataDistinctId());
    }

    [Fact]
    public void Without_the_native_class_every_call_is_skipped()
    {
        using var game = new GameTestHost(registerSdk: false);
        NativeRegistry.Unregister(Analytics.ClassName);
        new TGAEventObject("level_start").addInt("sequence", 1).SentEvent();
        Analytics.InitShuShuSDK("id");
        Plinth.PlinthAnalytics.InitPlinthAnalytics("app", "id", "https://example.invalid/");
        Assert.Equal("", Analytics.getThinkDataDistinctId());
        // The calls are skipped before they reach the native layer, so not even a missing-method
        // error is logged.
        Assert.Equal(0, game.CountErrors("no such method"));
    }
}
