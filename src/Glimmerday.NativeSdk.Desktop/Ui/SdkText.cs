using Glimmerday.Engine.Platform;

namespace Glimmerday.NativeSdk.Desktop;

/// <summary>
/// The SDK's own words on its overlays (the payment sheet, an ad's countdown and buttons), in the device's language
/// as a platform's sheet and an ad network's player show them: Simplified Chinese, else English. The game's texts
/// are not read here.
/// </summary>
public static class SdkText
{
    private static readonly Dictionary<string, (string English, string Chinese)> Words = new(StringComparer.Ordinal)
    {
        ["sheetHeader"] = ("Desktop payment · no money is taken", "桌面版支付 · 不会扣款"),
        ["buy"] = ("Buy", "购买"),
        ["payLater"] = ("Pay later", "稍后支付"),
        ["cancel"] = ("Cancel", "取消"),
        ["ad"] = ("Ad", "广告"),
        ["learnMore"] = ("Learn more", "了解详情"),
        ["open"] = ("Open", "打开"),
        ["rewardIn"] = ("Reward in {0} s", "{0} 秒后获得奖励"),
        ["rewardEarned"] = ("Reward earned!", "已获得奖励！"),
        ["skipIn"] = ("Skip in {0}", "{0} 秒后跳过"),
        ["closeIn"] = ("Close in {0} s", "{0} 秒后可关闭"),
        // The creatives' lines (their brand names are names and stay as they are).
        ["adPetal"] = ("Send a bouquet in two taps", "轻点两下，送出一束花"),
        ["adAtlas"] = ("Map the night sky from your sofa", "坐在沙发上，认识满天星座"),
        ["adCove"] = ("Decorate a seaside home, room by room", "一间一间，布置海边小屋"),
        ["adTempo"] = ("Run, jump and collect the beat", "奔跑、跳跃，收集节拍"),
        ["adBanner"] = ("Petal Post · flowers in two taps", "Petal Post · 轻点两下送花"),
    };

    /// <summary>True when the device's language is Simplified Chinese (the --language choice counts as the device's).</summary>
    public static bool Chinese => Application.isAttached && Application.systemLanguage == SystemLanguage.ChineseSimplified;

    /// <summary>The words of <paramref name="key"/> in the device's language, with {0} filled in when given.</summary>
    public static string Get(string key, string? value = null)
    {
        var (english, chinese) = Words[key];
        var text = Chinese ? chinese : english;
        return value == null ? text : text.Replace("{0}", value, StringComparison.Ordinal);
    }
}
