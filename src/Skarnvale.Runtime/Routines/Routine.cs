using System.Collections;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Routines;

/// <summary>A running resumable routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsFinished { get; internal set; }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal long WaitFrame;
    internal double WaitUntil;
    internal object? WaitTarget;
}

internal enum WaitKind { Frame, EndOfFrame, ScaledSeconds, RealSeconds, Operation, Routine, Condition }
