/*
 * Wraps a native class of static device helpers and builds mail links. Handle opens the class once
 * per engine run and the three native calls go through it, each with its own fallback when the
 * class is missing: an empty channel, version 0, or a logged and skipped vibration. Mail needs no
 * native class and goes through Application.OpenURL.
 */
using Glimmerday.Engine.Native;
using Glimmerday.Engine.Platform;


namespace OrbitKit;

/// <summary>The native SDK's device utilities: channel, version code, vibration, and the contact e-mail.</summary>
public static class CommonUtils
{
    public const string ClassName = "com.wrenfold.tools.CommonUtils";

    public static NativeClass? commonUtils;

    private static bool _bound;

    static CommonUtils()
    {
        Application.detaching += () =>
        {
            _bound = false;
            commonUtils = null;
        };
    }

    /// <summary>
    /// A failed open is remembered as well: the flag is set first, so null is returned without
    /// another attempt until detaching clears both fields.
    /// </summary>
    private static NativeClass? Handle()
    {
        if (!_bound)
        {
            _bound = true;
            commonUtils = NativeClass.Open(ClassName);
        }
        return commonUtils;
    }

    /// <summary>
    /// Returns "" both for a missing class and for a null answer, so callers can compare the result
    /// directly with a channel name.
    /// </summary>
    public static string GetChannelName(string channelKey)
    {
        var cls = Handle();
        if (cls == null) return "";
        return cls.CallStatic<string>("getChannelName", AndroidManager.GetCurrentlyActivity(), channelKey) ?? "";
    }

    public static int GetVerCode()
    {
        var cls = Handle();
        if (cls == null) return 0;
        return cls.CallStatic<int>("getVersionCode", AndroidManager.GetContext());
    }

    public static void Vibrator(long millisecond)
    {
        var cls = Handle();
        if (cls == null)
        {
            Debug.LogError("CommonUtils: no device utilities, vibration skipped");
            return;
        }
        cls.CallStatic("vibrator", AndroidManager.GetContext(), millisecond);
    }

    /// <summary>Opens the mail composer. The parts go in as given: the address and texts are settings, not player input.</summary>
    public static void SendEmail(string recipients, string subjects, string productName)
    {
        Application.OpenURL(BuildMailto(recipients, subjects, productName));
    }

    /// <summary>
    /// The product name fills the mail's body, not its subject.
    /// </summary>
    public static string BuildMailto(string recipients, string subjects, string productName)
        => "mailto:" + recipients + "?subject=" + subjects + "&body=" + productName;
}
