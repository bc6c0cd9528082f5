using Glimmerday.Core;

namespace Glimmerday.Economy;

/// <summary>
/// The display rule the energy button and panel share: which state the energy is in, and when a layout is due.
/// A layout is applied only while the flag is up; a state change raises it for the next refresh.
/// </summary>
internal static class StrengthDisplay
{
    public static float UnlimitedLeft()
    {
        var timer = TimerSystem.Instance;
        return timer != null ? timer.GetUnlimitedTime() : 0f;
    }

    public static string NextPointText()
    {
        var timer = TimerSystem.Instance;
        return timer != null ? timer.GetLastTime(timer.GetRemainTime()) : TimerSystem.FormatMinutes(0f);
    }

    public static string UnlimitedText(float left)
    {
        var timer = TimerSystem.Instance;
        return timer != null ? timer.GetUnlimitedTime(left) : TimerSystem.FormatMinutes(left);
    }

    /// <summary>The countdown said as what it counts to: "Next heart in 12:34".</summary>
    public static string NextHeartText() => Phrase("EnergyNext", "Next heart in {0}", NextPointText());

    /// <summary>An unlimited period said as the gift it is, with its time left: "Gift: 29:59 left".</summary>
    public static string GiftText(float left) => Phrase("EnergyGift", "Gift: {0} left", UnlimitedText(left));

    private static string Phrase(string key, string fallback, string value)
    {
        var format = Localized(key);
        if (!format.Contains("{0}")) format = fallback;
        return format.Replace("{0}", value);
    }

    public static strengthStateType Current(out float unlimitedLeft)
    {
        unlimitedLeft = UnlimitedLeft();
        if (unlimitedLeft > 0f) return strengthStateType.Unlimited;
        return StrengthData.Strength < StrengthData.MaxStrength ? strengthStateType.StrengthNeedAdd : strengthStateType.StrengthFull;
    }

    /// <summary>After a refresh: a new state raises the flag for the next one, the same state lowers it.</summary>
    public static void Settle(strengthStateType state, ref strengthStateType stateType, ref bool currentStateHasUpdate)
    {
        if (state != stateType)
        {
            stateType = state;
            currentStateHasUpdate = true;
        }
        else
        {
            currentStateHasUpdate = false;
        }
    }

    public static string Localized(string key) => LanaguageManager.Instance?.GetLocalizedValue(key) ?? "";
}
