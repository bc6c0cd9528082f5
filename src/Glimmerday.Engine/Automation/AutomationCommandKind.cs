/*
 * Names the steps that AutomationRunner.Run switches on to drive its host.
 */
namespace Glimmerday.Engine;

public enum AutomationCommandKind
{
    Wait,
    WaitUntilActive,
    Click,
    Tap,
    Key,
    Screenshot,
    ExpectActive,
    ExpectText,
    Quit,
    Scroll,
    Hover,
    Type,
}
