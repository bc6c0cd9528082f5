namespace Glimmerday.Engine.Async;

/// <summary>Waits the given seconds of game time; the routine resumes on the first frame at or past that time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
