using System.Globalization;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;

namespace Glimmerday.Core;

/// <summary>Typed saves over the preference store. Nothing is cached: every get reads the store.</summary>
public static class PlayerSaving
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    public static readonly CultureInfo TimeCulture = CultureInfo.GetCultureInfo("en-us");

    // The writes store what a save object's Save would, without making one: the clock writes every frame.
    public static void setString(string key, string value) => PlayerPrefs.SetString(key, value ?? "");

    // The reads ask the store what a save object's getValue would, without making one: sounds and counters read
    // their settings on every tap.
    public static string getString(string key, string defaultValue) =>
        PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key, defaultValue) : defaultValue;

    public static void setInteger(string key, int value) => PlayerPrefs.SetInt(key, value);

    public static int getInteger(string key, int defaultValue) =>
        PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key, defaultValue) : defaultValue;

    public static void setFloat(string key, float value) => PlayerPrefs.SetFloat(key, value);

    public static float getFLoat(string key, float defaultValue) =>
        PlayerPrefs.HasKey(key) ? PlayerPrefs.GetFloat(key, defaultValue) : defaultValue;

    public static void setTime(string key, DateTime value) => setString(key, FormatTime(value));

    public static DateTime getTime(string key, DateTime defaultValue)
    {
        var text = getString(key, "");
        if (string.IsNullOrEmpty(text)) return defaultValue;
        if (TryParseTime(text, out var parsed)) return parsed;
        Debug.LogError($"PlayerSaving: \"{key}\" holds \"{text}\", not a date-time; the default is used");
        return defaultValue;
    }

    public static void setDictionary<T>(string key, Dictionary<string, T> value) => new SaveObjDic<T>(key, value).Save();

    public static Dictionary<string, T>? getDictionary<T>(string key, Dictionary<string, T>? defaultValue)
    {
        var obj = new SaveObjDic<T>(key, defaultValue);
        obj.getValue();
        return obj.value;
    }

    public static void setList<T>(string key, List<T> value) => new SaveObjList<T>(key, value).Save();

    public static List<T>? getList<T>(string key, List<T>? defaultValue)
    {
        var obj = new SaveObjList<T>(key, defaultValue);
        obj.getValue();
        return obj.value;
    }

    public static string FormatTime(DateTime value) => value.ToString(TimeFormat, TimeCulture);

    public static bool TryParseTime(string text, out DateTime value)
        => DateTime.TryParse(text, TimeCulture, DateTimeStyles.None, out value);
}
