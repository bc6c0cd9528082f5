/*
 * Names the commands that AutomationScript.ParseLine produces and AutomationRunner.Run carries out
 * in its switch.
 */
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Automation;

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
    Window,
}
