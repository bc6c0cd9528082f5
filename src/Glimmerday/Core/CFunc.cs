using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Storage;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Core;

/// <summary>Conversions, the game's text encodings, MD5, local paths and file operations that never throw.</summary>
public static class CFunc
{
    /// <summary>
    /// Must stay above randomn: static fields initialise in textual order, and the seed would
    /// otherwise be computed from zero.
    /// </summary>
    public static readonly long tick = Clock.Now.Ticks;
    public static readonly Random randomn = new((int)((uint)tick | (uint)(tick >> 32)));
    public const string filelink = "file://";

    private const string UrlSafe = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_~.";

    /// <summary>
    /// The upper bound is excluded: myRandom(0, 3) gives 0, 1 or 2. A min greater than max throws.
    /// </summary>
    public static int myRandom(int min, int max) => randomn.Next(min, max);

    public static string ObjToStr(object? value) => value == null ? "" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    public static short ObjToInt16(object? value)
        => short.TryParse(ObjToStr(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (short)0;

    /// <summary>
    /// Only whole-number text parses, so "12" gives 12 while "12.5", null and out-of-range values
    /// give 0. An argument typed as double takes the rounding overload instead.
    /// </summary>
    public static int ObjToInt32(object? value)
        => int.TryParse(ObjToStr(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static int ObjToInt32(double value)
    {
        // Ties go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The range is checked after
        // rounding, so 2147483647.4 is still accepted.
        var rounded = Math.Round(value, MidpointRounding.ToEven);
        return double.IsNaN(rounded) || rounded < int.MinValue || rounded > int.MaxValue ? 0 : (int)rounded;
    }

    public static long ObjToInt64(object? value)
    {
        if (value == null) return 0;
        // Converts the value directly rather than through text, so a boxed 2.7 rounds to 3, while
        // the string "2.7" is a format error and gives 0.
        try { return Convert.ToInt64(value, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return 0; }
    }

    /// <summary>
    /// Exponents are accepted but group separators are not: "1e3" gives 1000 and "1,000" gives 0.
    /// </summary>
    public static double ObjToDouble(object? value)
        => double.TryParse(ObjToStr(value), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static float ObjToFloat(object? value)
        => float.TryParse(ObjToStr(value), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    // Callers pass single-precision amounts (0.29 of a price); widening first would floor 28.999999165 to 28.
    public static int FloatToInt100(float value, float t)
    {
        float product = value * t;
        // Floor goes towards negative infinity, so -1.5 gives -2. The cast selects the double
        // overload, which turns NaN and out-of-range products into 0.
        return ObjToInt32((double)MathF.Floor(product));
    }

    public static string CommonMD5(string text)
    {
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(text ?? ""));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>
    /// Swaps the three Base64 symbols for characters outside that alphabet, which lets DecodeBase64
    /// reverse it without ambiguity: "a" becomes "YQ==" and then "YQ@@". A null text ends in the
    /// catch and is returned as null.
    /// </summary>
    public static string EncodeBase64(string text)
    {
        try
        {
            return Convert.ToBase64String(Encoding.UTF8.GetBytes(text)).Replace("/", "|").Replace("+", "_").Replace("=", "@");
        }
        catch (Exception e) when (e is ArgumentException or EncoderFallbackException)
        {
            return text;
        }
    }

    public static string DecodeBase64(string text)
    {
        var substituted = (text ?? "").Replace("|", "/").Replace("_", "+").Replace("@", "=");
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(substituted));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            // Text that isn't Base64 comes back with the symbols already swapped: "a_b" returns
            // "a+b".
            return substituted;
        }
    }

    public static int getLayerID(string name)
    {
        // Removes the words wherever they occur, so "line12" gives 12 and "block3" gives 3; a
        // remainder that isn't a whole number gives 0.
        var rest = (name ?? "").Replace("line", "").Replace("block", "");
        return int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public static string JsonFormat(string json) => (json ?? "").Replace("\r\n", "");

    public static string DateTime2Str(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>The n-th decimal digit counted from the end of the text (n ≤ 1: the last one); 0 when there are fewer.</summary>
    public static int Get_EndNumber(string text, int n)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int wanted = Math.Max(1, n);
        int seen = 0;
        for (int i = text.Length - 1; i >= 0; i--)
        {
            // Other characters are skipped without counting: for "a1b2" and n = 2 the result is 1.
            if (text[i] < '0' || text[i] > '9') continue;
            if (++seen == wanted) return text[i] - '0';
        }
        return 0;
    }

    public static string GetLocalPath => filelink + Application.persistentDataPath;

    public static string GetLocalAssetsPath => filelink + Application.streamingAssetsPath;

    public static string ReplaceFileStart(string path)
    {
        if (path == null) return "";
        return path.StartsWith(filelink, StringComparison.Ordinal) ? path.Replace(filelink, "") : path;
    }

    public static string GetFileDirectory(string path)
    {
        // Backslashes are unified first so one search finds the last separator: "a\b\c.txt" gives
        // "a/b". A bare file name gives "".
        var clean = ReplaceFileStart((path ?? "").Replace('\\', '/'));
        var slash = clean.LastIndexOf('/');
        return slash < 0 ? "" : clean[..slash];
    }

    public static string FileGetExtension(string path) => Path.GetExtension(ReplaceFileStart(path));

    public static bool FileExists(string path) => File.Exists(ReplaceFileStart(path));

    public static bool FileCopy(string from, string to)
    {
        var source = ReplaceFileStart(from);
        if (!File.Exists(source)) return false;
        var target = ReplaceFileStart(to);
        try
        {
            var dir = Path.GetDirectoryName(target);
            // File.Copy doesn't create missing folders, so the target's folder has to exist
            // beforehand.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.Copy(source, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
        return true;
    }

    public static void FileDelete(string path)
    {
        try { File.Delete(ReplaceFileStart(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }

    /// <summary>
    /// Replaces the file with the bytes. The bytes go to a temporary file that is renamed over the target, so
    /// a crash mid-write leaves the old copy rather than half a document that readers would prefer.
    /// </summary>
    public static void StreamWriter(string path, byte[] bytes)
    {
        var target = ReplaceFileStart(path);
        string? temp = null;
        try
        {
            var dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The temporary file sits beside the target, so the move is a rename within one
            // folder; the process id keeps two running processes from sharing it.
            temp = target + "." + Environment.ProcessId + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes ?? []);
                // The bytes must reach the disk before the rename, or a power loss could leave the
                // new name on incomplete content. The using block then closes the stream, whose
                // exclusive handle could block the move.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            // Null tells the finally block that the move succeeded; otherwise it deletes the
            // leftover temporary file.
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("文件写入失败:" + path + " Error:" + e.Message);
        }
        finally
        {
            if (temp != null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    public static void StreamWriter(string path, string text) => StreamWriter(path, Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>
    /// A missing or unreadable file gives "", which callers can't tell from an empty one.
    /// </summary>
    public static string StreamReader(string path)
    {
        try
        {
            var file = ReplaceFileStart(path);
            return File.Exists(file) ? File.ReadAllText(file) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "";
        }
    }

    public static void PPSetString(string key, string value) => PlayerPrefs.SetString(key, value);

    public static string PPGetString(string key) => PlayerPrefs.GetString(key, "");

    public static string WSQUrlEncode(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length * 2);
        foreach (var c in text)
        {
            // Writes the UTF-16 code unit in unpadded hex, not UTF-8 bytes: a space becomes "%20"
            // and "中" becomes "%4E2D".
            if (UrlSafe.Contains(c)) sb.Append(c);
            else sb.Append('%').Append(((int)c).ToString("X", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static bool IsIphoneXAbove() => false;

    public static string ListToStr<T>(List<T>? items) => items == null ? "" : string.Join(",", items);

    public static string ArrToStr<T>(T[]? items) => items == null ? "" : string.Join(",", items);

    /// <summary>
    /// Null gives an empty list, but "" gives a list holding one empty string, so an empty list
    /// doesn't survive a round trip through ListToStr. Items containing commas come back split.
    /// </summary>
    public static List<string> strToList(string? text) => text == null ? new List<string>() : new List<string>(text.Split(','));

    public static string[] strToArr(string? text) => text == null ? [] : text.Split(',');
}
