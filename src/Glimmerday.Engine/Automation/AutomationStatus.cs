/*
 * Tracks a run from Running to one final Passed or Failed.
 */
namespace Glimmerday.Engine.Automation;

public enum AutomationStatus
{
    Running,
    Passed,
    Failed,
}
