using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Draws each frame's list at the engine's draw step, so a renderer failure is the engine's to log and the
/// window goes on. A failure that repeats frame after frame is logged once, with a line when drawing works again.
/// </summary>
public sealed class FramePresenter
{
    private readonly Action _render;
    private int _failedFrames;

    public FramePresenter(Action render) => _render = render;

    /// <summary>Frames whose drawing failed since the last one that worked.</summary>
    public int FailedFrames => _failedFrames;

    public void Present()
    {
        try
        {
            _render();
        }
        catch (Exception) when (_failedFrames++ > 0)
        {
            // Already reported at the first failure of this run of failures.
            return;
        }
        if (_failedFrames > 0)
        {
            Debug.Log($"drawing works again after {_failedFrames} failed frames");
            _failedFrames = 0;
        }
    }
}
