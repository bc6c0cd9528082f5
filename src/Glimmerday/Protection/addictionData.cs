using System.Globalization;
using Glimmerday.Engine.Storage;
using Glimmerday.Sdk;

namespace Glimmerday.Protection;

/// <summary>The certification state, kept straight in the preference store: attempts of the day, the day of the
/// last attempt and the certified adult flag.</summary>
public static class addictionData
{
    public const string VerifyTimeKey = "verifyTime";
    public const string VerifyDateKey = "verifyDate";
    public const string AdultKey = "Adult";

    public static void SetVerifyTime(int count) => PlayerPrefs.SetInt(VerifyTimeKey, count);

    public static int getVerifyTime() => PlayerPrefs.GetInt(VerifyTimeKey, 0);

    public static void saveVerifyDate(string text) => PlayerPrefs.SetString(VerifyDateKey, text);

    /// <summary>The date-time of the last attempt in the device's general format; now when none is stored.</summary>
    public static string getVerifyDate() => PlayerPrefs.GetString(VerifyDateKey, NowText());

    public static string NowText() => DateTime.Now.ToString(CultureInfo.CurrentCulture);

    /// <summary>Stores the adult flag (−1 not certified, 1 adult, 0 minor) and reports it as a user property.</summary>
    public static void setAdult(int adult)
    {
        PlayerPrefs.SetInt(AdultKey, adult);
        PlayerPrefs.Save();
        new TGAUserObject(TGAUserObject.UserLogType.Update).addInt("fcm_chengnian", adult).SentEvent();
    }

    public static int getAdult() => PlayerPrefs.GetInt(AdultKey, -1);
}
