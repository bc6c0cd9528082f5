namespace Glimmerday.Core;

/// <summary>Save keys of the energy clock.</summary>
public static class StaticTimeKey
{
    public static readonly string outTimeKey = "timeOut";
    public static readonly string unlimitedTimeKey = "timeUnlimited";
    public static readonly string currentTimeKey = "currentTime";
}
