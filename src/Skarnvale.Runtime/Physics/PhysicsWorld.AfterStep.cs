using Skarnvale.Runtime.Objects;
using Parallel = Jitter2.Parallelization.Parallel;
using ThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Skarnvale.Runtime.Physics;

/// <summary>What writing a body's pose back did.</summary>
internal enum PoseWrite : byte
{
    Asleep,
    Awake,
    /// <summary>Not done on a worker thread: left for the main thread.</summary>
    Serial,
}

/// <summary>
/// The bodies' part of the end of each step: drag and speed limits, lifts out of height fields, and
/// writing every moved body's pose back into its transform. In a threaded step with many bodies it
/// runs on Jitter's workers, still awake inside the step's last callback, in batches of bodies; what a
/// worker may not do is left for the main thread, which then does it body by body in list order, each
/// stage for every body before the next, as when all of it runs on the main thread. So the result is
/// the same: a worker changes only its own bodies' data and transforms (see <see cref="WritesAlone"/>),
/// their physics moves are added up into the engine's count afterwards, and whatever logs or goes
/// through the Jitter world (a refused result, a lift out of the ground, the end of a kinematic move)
/// happens on the main thread in the order it always did. Sharing the step's first callback (pushes,
/// kinematic moves, sweeps) the same way was measured too and saved nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// With fewer bodies the main thread does it all: handing out batches costs about 3 µs. Measured
    /// (physics step pair, threaded): at 200 boxes sharing saved 1–9 µs of about 550, at 800 about 30–40 µs.
    /// </summary>
    internal const int SharedFromBodies = 128;

    /// <summary>
    /// The fewest bodies in a batch; with many bodies there is one batch per thread. Measured (physics
    /// step pair, 800 boxes, the end of the step): 64 bodies a batch took 38 µs, 128 took 47 µs, 256 took 66 µs.
    /// </summary>
    private const int LeastBatch = 64;

    /// <summary>How far a worker took a body; the main thread does the rest.</summary>
    private enum Left : byte
    {
        Nothing,
        PostStep,
        Lift,
        PoseWrite,
    }

    /// <summary>Whether workers share the end of the step: unless set (by tests), in threaded steps with enough bodies.</summary>
    internal bool? ShareAfterStep { get; set; }

    private Action<Parallel.Batch>? afterStepBatch;
    private Left[] left = [];
    private float afterStepDt;
    private int batchesAwake, batchesMoves;

    /// <summary>After the step's solving: each body's <see cref="RigidBody.PostStep"/>, the lift out of height fields, the pose write-back.</summary>
    private void AfterStep(float dt, bool threaded)
    {
        bool inSync = InSync;
        int count = bodies.Count, moves = 0, awake = 0;
        if (ShareAfterStep ?? (threaded && count >= SharedFromBodies))
        {
            if (left.Length < count) left = new Left[count * 2];
            afterStepDt = dt;
            batchesAwake = batchesMoves = 0;
            // One batch per thread, this one taking its share; it returns when all are done.
            int batches = Math.Min(ThreadPool.Instance.ThreadCount, (count + LeastBatch - 1) / LeastBatch);
            Parallel.ForBatch(0, count, batches, afterStepBatch ??= AfterStepOnWorker, execute: true);
            moves = batchesMoves;
            awake = batchesAwake;
            for (int i = 0; i < count; i++)
                if (left[i] == Left.PostStep) bodies[i].PostStep(dt, onWorker: false);
            if (heightFields.Count > 0)
                for (int i = 0; i < count; i++)
                    if (left[i] is Left.PostStep or Left.Lift) KeepAboveHeightFields(bodies[i], onWorker: false);
            for (int i = 0; i < count; i++)
                if (left[i] != Left.Nothing && bodies[i].AfterStep(onWorker: false, ref moves) == PoseWrite.Awake) awake++;
        }
        else
        {
            foreach (var b in bodies) b.PostStep(dt, onWorker: false);
            if (heightFields.Count > 0)
                foreach (var b in bodies) KeepAboveHeightFields(b, onWorker: false);
            foreach (var b in bodies)
                if (b.AfterStep(onWorker: false, ref moves) == PoseWrite.Awake) awake++;
        }
        engine.PhysicsMoves += moves;
        awakeBodies = awake;
        KeepInSync(inSync);
    }

    private void AfterStepOnWorker(Parallel.Batch batch)
    {
        int moves = 0, awake = 0;
        bool fields = heightFields.Count > 0;
        for (int i = batch.Start; i < batch.End; i++)
        {
            var b = bodies[i];
            if (!b.PostStep(afterStepDt, onWorker: true)) left[i] = Left.PostStep;
            else if (fields && !KeepAboveHeightFields(b, onWorker: true)) left[i] = Left.Lift;
            else
            {
                var done = b.AfterStep(onWorker: true, ref moves);
                left[i] = done == PoseWrite.Serial ? Left.PoseWrite : Left.Nothing;
                if (done == PoseWrite.Awake) awake++;
            }
        }
        Interlocked.Add(ref batchesMoves, moves);
        Interlocked.Add(ref batchesAwake, awake);
    }

    /// <summary>
    /// Whether writing a body's transform touches nothing another body's write touches: no body above
    /// it or below it, and its parent's world pose worked out already, so that reading it writes nothing.
    /// </summary>
    internal static bool WritesAlone(Transform t)
    {
        if (!t.ParentPoseCurrent) return false;
        for (var a = t.Parent; a != null; a = a.Parent)
            if (CarriesBody(a)) return false;
        return !AnyBodyBelow(t);
    }

    private static bool AnyBodyBelow(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (CarriesBody(c) || AnyBodyBelow(c)) return true;
        }
        return false;
    }

    private static bool CarriesBody(Transform t) => t.WatchedByPhysics && t.SceneObject.GetComponent<RigidBody>() != null;
}
