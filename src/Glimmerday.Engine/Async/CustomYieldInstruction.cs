namespace Glimmerday.Engine.Async;

/// <summary>A wait that the engine polls once per frame (step 4) until <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
