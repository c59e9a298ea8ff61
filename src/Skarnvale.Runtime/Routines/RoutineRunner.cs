using System.Collections;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Routines;

/// <summary>
/// Runs resumable routines: each is resumed in the routine phase of the frame once its wait is over,
/// or after the frame is drawn for end-of-frame waits. A routine ends with its owner (destroyed or
/// deactivated); an exception inside it is logged with the owner's name and ends that routine only.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly Clock clock;
    private readonly List<Routine> running = new();
    private readonly List<Routine> endOfFrame = new();
    private readonly List<Routine> swap = new();

    public RoutineRunner(Clock clock) => this.clock = clock;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner.SceneObject.IsRegistered && !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            r.IsFinished = true;
            return r;
        }
        Advance(r);
        return r;
    }

    public void Stop(Routine r) => r.IsFinished = true;

    public void StopAll(Behaviour owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.IsFinished = true;
        foreach (var r in endOfFrame) if (r.Owner == owner) r.IsFinished = true;
    }

    /// <summary>The routine phase: resumes every routine whose wait is over.</summary>
    public void ResumeWaiting() => Resume(running);

    /// <summary>After the frame is drawn: resumes end-of-frame waits.</summary>
    public void ResumeEndOfFrame() => Resume(endOfFrame);

    /// <summary>Resumes the routines of one list that are ready; the others stay, those whose owner has gone end.</summary>
    private void Resume(List<Routine> waiting)
    {
        if (waiting.Count == 0) return;
        swap.Clear();
        swap.AddRange(waiting);
        waiting.Clear();
        foreach (var r in swap)
        {
            if (r.IsFinished) continue;
            if (OwnerGone(r)) { r.IsFinished = true; continue; }
            if (Ready(r)) Advance(r);
            else waiting.Add(r);
        }
        swap.Clear();
    }

    private static bool OwnerGone(Routine r) => r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy;

    private bool Ready(Routine r) => r.Kind switch
    {
        WaitKind.Frame => clock.FrameCount > r.WaitFrame,
        WaitKind.EndOfFrame => clock.FrameCount >= r.WaitFrame,
        WaitKind.ScaledSeconds => clock.Time >= r.WaitUntil,
        WaitKind.RealSeconds => clock.RealTime >= r.WaitUntil,
        WaitKind.Operation => ((AsyncOperation)r.WaitTarget!).IsDone,
        WaitKind.Routine => ((Routine)r.WaitTarget!).IsFinished,
        WaitKind.Condition => ((UntilWait)r.WaitTarget!).Condition(),
        _ => true,
    };

    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.IsFinished) return;
            IEnumerator top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {r.Owner.GetType().Name} on '{r.Owner.Name}' failed");
                r.IsFinished = true;
                return;
            }
            if (r.IsFinished) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsFinished = true; return; }
                continue;
            }
            object? y = top.Current;
            if (y is IEnumerator nested) { r.Stack.Push(nested); continue; }
            if (!SetWait(r, y)) continue;
            if (r.Kind == WaitKind.EndOfFrame) endOfFrame.Add(r);
            else running.Add(r);
            return;
        }
    }

    /// <summary>Records what the routine waits for; false when the wait is already over.</summary>
    private bool SetWait(Routine r, object? y)
    {
        r.WaitTarget = null;
        switch (y)
        {
            case null:
                r.Kind = WaitKind.Frame;
                r.WaitFrame = clock.FrameCount;
                return true;
            case EndOfFrameWait:
                r.Kind = WaitKind.EndOfFrame;
                r.WaitFrame = clock.FrameCount;
                return true;
            case SecondsWait s:
                r.Kind = s.Scaled ? WaitKind.ScaledSeconds : WaitKind.RealSeconds;
                r.WaitUntil = (s.Scaled ? clock.Time : clock.RealTime) + s.Seconds;
                return true;
            case AsyncOperation op:
                if (op.IsDone) return false;
                r.Kind = WaitKind.Operation;
                r.WaitTarget = op;
                return true;
            case Routine other:
                if (other.IsFinished) return false;
                r.Kind = WaitKind.Routine;
                r.WaitTarget = other;
                return true;
            case UntilWait u:
                r.Kind = WaitKind.Condition;
                r.WaitTarget = u;
                return true;
            default:
                // Anything else waits one frame, as a plain yield does.
                r.Kind = WaitKind.Frame;
                r.WaitFrame = clock.FrameCount;
                return true;
        }
    }
}
