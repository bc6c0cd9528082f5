using System.Globalization;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Storage;
using Glimmerday.Sdk;
using Glimmerday.Core;

namespace Glimmerday.Protection;

/// <summary>The certification state, kept straight in the preference store: attempts of the day, the day of the
/// last attempt and the certified adult flag.</summary>
public static class addictionData
{
    public static string VerifyTimeKey => SaveKeys.VerifyTime.Name;
    public static string VerifyDateKey => SaveKeys.VerifyDate.Name;
    public static string AdultKey => SaveKeys.Adult.Name;

    public static void SetVerifyTime(int count) => SaveKeys.VerifyTime.Set(count);

    public static int getVerifyTime() => SaveKeys.VerifyTime.Get();

    public static void saveVerifyDate(string text) => SaveKeys.VerifyDate.Set(text);

    /// <summary>How the date-time of the last attempt is stored: the same text whatever the computer's language and
    /// region settings, in China's time with its offset.</summary>
    public const string VerifyDateFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'sszzz";

    /// <summary>The stored date-time of the last attempt; now when none is stored.</summary>
    public static string getVerifyDate() => SaveKeys.VerifyDate.TryGet(out var text) ? text : NowText();

    public static string NowText() => FormatVerifyDate(ChinaTime.Now);

    public static string FormatVerifyDate(DateTimeOffset moment) =>
        moment.ToOffset(ChinaTime.Offset).ToString(VerifyDateFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored attempt date: the invariant form, or the computer's general format in its own zone
    /// that earlier versions stored (read with the current settings, then the invariant ones).</summary>
    public static bool TryReadVerifyDate(string text, out DateTimeOffset moment)
    {
        if (DateTimeOffset.TryParseExact(text, VerifyDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment)) return true;
        foreach (var culture in new[] { CultureInfo.CurrentCulture, CultureInfo.InvariantCulture })
        {
            if (DateTime.TryParse(text, culture, DateTimeStyles.None, out var local))
            {
                var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
                moment = new DateTimeOffset(unspecified, Clock.LocalZone.GetUtcOffset(unspecified));
                return true;
            }
        }
        moment = default;
        return false;
    }

    /// <summary>Stores the adult flag (−1 not certified, 1 adult, 0 minor) and reports it as a user property.</summary>
    public static void setAdult(int adult)
    {
        SaveKeys.Adult.Set(adult);
        PlayerPrefs.Save();
        new TGAUserObject(TGAUserObject.UserLogType.Update).addInt("fcm_chengnian", adult).SentEvent();
    }

    public static int getAdult() => SaveKeys.Adult.Get();
}
