/*
 * Turns a condition into a pollable wait: keepWaiting calls it afresh each time and negates it.
 */
namespace Glimmerday.Engine.Async;

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool keepWaiting => !_condition();
}
