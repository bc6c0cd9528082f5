namespace Glimmerday.Engine.Desktop;

/// <summary>
/// When the run ends and with what code: asked to (a script, the game quitting, a signal), after a number of
/// presented frames, or closed from outside. A failure code once asked for is never turned back into 0.
/// </summary>
public sealed class ExitPolicy
{
    private readonly int _frameLimit;
    private int? _requested;

    public ExitPolicy(int frameLimit) => _frameLimit = frameLimit;

    /// <summary>The code the run was asked to end with, or null while it goes on.</summary>
    public int? Requested => _requested;

    public void Request(int exitCode)
    {
        if (_requested == null || exitCode != 0) _requested = exitCode;
    }

    /// <summary>Called once a frame was presented; a frame limit reached asks for an ordinary end.</summary>
    public void FramePresented(int presented)
    {
        if (_frameLimit > 0 && presented >= _frameLimit) Request(0);
    }
}
