using System.Diagnostics;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Holds a real-time run near the display's rate where vertical sync does not (a software renderer, a virtual
/// display), which would otherwise spin at hundreds of frames a second.
/// </summary>
internal sealed class FramePacer
{
    // A little shorter than a 60 Hz refresh, so a synchronised frame is never delayed.
    public const double MinTickSeconds = 1.0 / 62;

    private long _lastTick;

    /// <summary>Waits out the rest of the shortest tick since the last call.</summary>
    public void WaitForTick()
    {
        if (_lastTick != 0)
        {
            double remaining = MinTickSeconds - Stopwatch.GetElapsedTime(_lastTick).TotalSeconds;
            if (remaining > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(remaining));
        }
        _lastTick = Stopwatch.GetTimestamp();
    }
}
