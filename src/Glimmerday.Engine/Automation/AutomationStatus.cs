/*
 * Tells whether an automation run is still going, passed or failed.
 */
namespace Glimmerday.Engine;

public enum AutomationStatus
{
    Running,
    Passed,
    Failed,
}
