using System.Collections;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.Async;

/// <summary>A running routine of a behaviour; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Custom, Routine, Task }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal int YieldFrame;
    internal object? WaitOn;

    internal Coroutine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    /// <summary>True once the routine has ended, was stopped, or its owner went away.</summary>
    public bool isFinished { get; private set; }

    internal static Coroutine Finished(Behaviour owner) => new(owner) { isFinished = true };

    internal void Stop()
    {
        if (isFinished) return;
        isFinished = true;
        Stack.Clear();
        WaitOn = null;
        Owner.RunningCoroutines = Math.Max(0, Owner.RunningCoroutines - 1);
    }
}
