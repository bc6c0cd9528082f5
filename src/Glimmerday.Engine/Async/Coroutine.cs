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

    public Behaviour Owner { get; private set; }

    /// <summary>Started without a handle (<see cref="Behaviour.RunRoutine"/>): reused once it has ended.</summary>
    internal bool Pooled { get; private set; }

    /// <summary>A reused routine record, handed out again for a routine of <paramref name="owner"/>.</summary>
    internal void Reuse(Behaviour owner)
    {
        Owner = owner;
        Pooled = true;
        isFinished = false;
        Wait = WaitKind.None;
        WaitOn = null;
        WaitUntilTime = 0;
        YieldFrame = 0;
    }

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
