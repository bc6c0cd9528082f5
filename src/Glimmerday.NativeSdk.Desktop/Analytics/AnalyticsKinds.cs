/*
 * Constants written verbatim as each line's "kind" in the events file; the recorder also branches
 * on three of them to manage super properties.
 */
namespace Glimmerday.NativeSdk.Desktop;

/// <summary>The "kind" of a recorded analytics line: which call of the SDK made it.</summary>
public static class AnalyticsKinds
{
    /// <summary>
    /// The only kind that gains stored super properties; the call's own value wins a name clash.
    /// </summary>
    public const string Track = "track";
    public const string UserSet = "user_set";
    public const string UserAdd = "user_add";
    public const string UserSetOnce = "user_set_once";
    /// <summary>
    /// Merged by name into memory only, so a restart forgets them.
    /// </summary>
    public const string SuperSet = "super_set";
    /// <summary>
    /// The call's name, not its properties, picks the entry removed.
    /// </summary>
    public const string SuperUnset = "super_unset";
    public const string TimeEvent = "time_event";
    public const string Login = "login";
    public const string Logout = "logout";
    public const string UserDelete = "user_delete";
    public const string Launch = "launch";
    public const string PageBegin = "page_begin";
    public const string PageEnd = "page_end";
    public const string Click = "click";
    public const string Show = "show";
    public const string Task = "task";
    public const string UserProperty = "user_property";
    public const string Attribution = "attribution";
}
