namespace Glimmerday.Engine.Async;

/// <summary>Waits the given seconds of real time (unscaled steps when time is stepped).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
