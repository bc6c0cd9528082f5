/*
 * Carries one parsed script line to AutomationRunner; properties that its kind does not use keep
 * their defaults.
 */
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Automation;

/// <summary>One parsed line of an automation script.</summary>
public sealed record AutomationCommand(AutomationCommandKind Kind, int Line, string Source)
{
    public string Path { get; init; } = "";
    /// <summary>
    /// For Scroll this holds wheel notches, for WaitUntilActive the time-out.
    /// </summary>
    public float Seconds { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public Key Key { get; init; }
    public string File { get; init; } = "";
    public string Text { get; init; } = "";
}
