/*
 * Turns messages into text and passes them to `Log.Current`, looked up anew on each call so that
 * no log is held across `Application.Attach` or `Detach`.
 */
namespace Glimmerday.Engine.Platform;

/// <summary>Game-facing logging. Warnings are information: the log has two levels.</summary>
public static class Debug
{
    /// <summary>
    /// The log type needs its full name because plain `Log` in this class means this method.
    /// </summary>
    public static void Log(object? message) => Glimmerday.Engine.Platform.Log.Current.Info(Format(message));
    public static void LogWarning(object? message) => Glimmerday.Engine.Platform.Log.Current.Info(Format(message));
    public static void LogError(object? message) => Glimmerday.Engine.Platform.Log.Current.Error(Format(message));
    public static void LogException(Exception e) => Glimmerday.Engine.Platform.Log.Current.Error(e.ToString());
    /// <summary>
    /// Invariant culture keeps 1.5 as "1.5" on comma-decimal devices; a placeholder without an
    /// argument throws `FormatException`.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>
    /// A null message, or a `ToString` that returns null, becomes the text "Null".
    /// </summary>
    private static string Format(object? message) => message?.ToString() ?? "Null";
}
