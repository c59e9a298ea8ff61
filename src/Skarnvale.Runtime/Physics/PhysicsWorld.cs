using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skarnvale.Runtime.Physics;

/// <summary>Whether the physics step uses Jitter's thread pool.</summary>
public enum PhysicsThreading
{
    /// <summary>Threaded when enough bodies are awake for it to pay.</summary>
    Auto,
    SingleThreaded,
    Multithreaded,
}

/// <summary>
/// The engine's physics: one Jitter2 world stepped in each fixed step, after the behaviours'
/// fixed-step hooks. Our components (<see cref="RigidBody"/>, the colliders, <see cref="WheelPhysics"/>)
/// register here when they join an engine and are built into Jitter bodies lazily, before the next
/// step or query. Collision and trigger hooks run on the main thread after each step.
/// Units: metres, seconds, kilograms, newtons; gravity (0, −9.81, 0) m/s² by default.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    /// <summary>
    /// Convex shapes are built this much larger on every side. Jitter rests touching shapes 1 cm
    /// into each other; half of that on each side makes resting surfaces meet where they are drawn.
    /// Ray casts take it back off so hit distances stay true.
    /// </summary>
    internal const float Skin = 0.005f;

    /// <summary>Jitter's advice is steps of at most 1/60 s; longer fixed steps are split.</summary>
    private const float LongestSubstep = 1f / 60f + 1e-4f;

    private readonly Engine engine;
    private readonly World world = new();
    private readonly List<RigidBody> bodies = new();
    private bool shutDown;
    private readonly List<Collider> colliders = new();
    private readonly List<WheelPhysics> wheels = new();

    // The bodies with wheels, found again with every change of structure: each sub-step solves them.
    private readonly List<RigidBody> wheeledBodies = new();
    // Bodies whose pre-step part the next step runs: only those something happened to since the last step.
    private readonly List<RigidBody> preStepBodies = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private bool structureDirty;
    private bool iterationsDirty = true;
    private bool stepping;
    private bool steppingThreaded;

    // Sync is skipped when nothing it looks at has changed: no structure or settings change wanted,
    // and no transform carrying physics moved since the engine's move count was last seen in sync.
    private bool syncWanted = true;
    private int syncedMoves = -1;
    private readonly WheelSolver wheelSolver = new();
    private readonly PairTable pairTable;

    public PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world.Gravity = new Vector3(0, -9.81f, 0);
        pairTable = new PairTable(world.DynamicTree);
        jitterContactFilter = world.NarrowPhaseFilter;
        contactFilter = new ContactFilter(this, jitterContactFilter);
        layerFilter = new LayerFilter(this);
        world.PreStep += OnPreStep;
        world.PreSubStep += OnPreSubStep;
        world.PostStep += OnPostStep;
    }

    /// <summary>The physics of an engine; created with the first physics component.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetSystem<PhysicsWorld>();

    /// <summary>The Jitter world, for benchmarks and tests that compare with it.</summary>
    internal World Jitter => world;

    internal Engine Engine => engine;

    /// <summary>World gravity in m/s².</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            if (!MathEx.IsFinite(value)) { Logging.Log.Error($"Physics gravity {value} refused: not a finite vector."); return; }
            world.Gravity = value;
        }
    }

    /// <summary>
    /// Whether Jitter steps on its thread pool. Measured (physics benchmark): a car alone steps 2.5×
    /// slower threaded, a car with 200 awake boxes about 1.7× faster; so by default the pool is used
    /// from <see cref="ThreadedFromAwakeBodies"/> awake bodies up.
    /// </summary>
    public PhysicsThreading Threading { get; set; } = PhysicsThreading.Auto;

    internal const int ThreadedFromAwakeBodies = 100;

    private int awakeBodies;

    /// <summary>Whether resting bodies may fall asleep (they wake when touched or pushed).</summary>
    public bool AllowSleep
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>The number of fixed steps the world has taken.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Bytes Jitter's own step allocated on this thread so far: its contact and island pools grow when
    /// bodies first meet, its pair table is resized as pairs come and go (<see cref="PairTable"/>). Kept
    /// apart so a test of the game's frame allocations can tell its own from the library's.
    /// </summary>
    public long JitterAllocatedBytes { get; private set; }

    // ----- registration (main thread, from the components' engine hooks) -----

    internal void Add(RigidBody body)
    {
        if (shutDown || bodies.Contains(body)) return;
        body.Transform.WatchedByPhysics = true;
        bodies.Add(body);
        body.CreateJitterBody(world);
        structureDirty = true;
        iterationsDirty = true;
    }

    internal void Remove(RigidBody body)
    {
        if (!bodies.Remove(body)) return;
        foreach (var c in body.AttachedColliders) ForgetShapes(c);
        body.DestroyJitterBody(world);
        structureDirty = true;
        iterationsDirty = true;
        DropTriggerPairsOf(body);
    }

    internal void Add(Collider collider)
    {
        if (shutDown || colliders.Contains(collider)) return;
        collider.Transform.WatchedByPhysics = true;
        colliders.Add(collider);
        structureDirty = true;
    }

    internal void Remove(Collider collider)
    {
        if (!colliders.Remove(collider)) return;
        Detach(collider);
        DropTriggerPairsOf(collider);
    }

    internal void Add(WheelPhysics wheel)
    {
        if (!wheels.Contains(wheel)) wheels.Add(wheel);
        structureDirty = true;
    }

    internal void Remove(WheelPhysics wheel)
    {
        wheels.Remove(wheel);
        structureDirty = true;
    }

    /// <summary>Something changed which bodies own which colliders or wheels; rebuilt before the next step.</summary>
    internal void MarkStructureDirty() => structureDirty = true;

    internal void MarkIterationsDirty() => iterationsDirty = true;

    /// <summary>A body's shapes or settings changed: the next step or query syncs.</summary>
    internal void MarkSyncWanted() => syncWanted = true;

    private bool InSync => !structureDirty && !iterationsDirty && !syncWanted && engine.PhysicsMoves == syncedMoves;

    /// <summary>After our own writes of bodies' poses, which need no sync: still in sync if it was.</summary>
    private void KeepInSync(bool wasInSync)
    {
        if (wasInSync) syncedMoves = engine.PhysicsMoves;
    }

    /// <summary>The collider a shape was built for (any thread, while the world steps or is queried).</summary>
    internal Collider? ColliderOf(RigidBodyShape shape)
    {
        // Most bodies hold one collider: their tag answers without a look-up.
        switch (shape.RigidBody?.Tag)
        {
            case Collider own: return own;
            case RigidBody { SoleCollider: { } sole }: return sole;
        }
        return shapeOwners.TryGetValue(shape.ShapeId, out var c) ? c : null;
    }

    /// <summary>Whether a shape's body has a trigger collider, without a look-up.</summary>
    internal static bool MayBeTrigger(RigidBodyShape shape) => shape.RigidBody?.Tag switch
    {
        Collider own => own.IsTrigger,
        RigidBody body => body.HasTrigger,
        _ => true,
    };

    internal void RememberShape(RigidBodyShape shape, Collider owner) => shapeOwners[shape.ShapeId] = owner;

    internal void ForgetShapes(Collider collider)
    {
        foreach (var s in collider.Shapes) shapeOwners.Remove(s.ShapeId);
    }

    // ----- frame hooks -----

    void IFrameSystem.BeginFrame()
    {
        // Interpolated bodies show a pose between steps while drawn; game code in this frame's
        // fixed steps and updates sees the physics pose again.
        bool inSync = InSync;
        foreach (var b in bodies) b.RestorePhysicsPose();
        KeepInSync(inSync);
    }

    void IFrameSystem.FixedStep(float step) => Step(step);

    void IFrameSystem.BeforeRender()
    {
        float alpha = engine.Clock.FixedStepAlpha;
        bool inSync = InSync;
        foreach (var b in bodies) b.ShowInterpolatedPose(alpha);
        KeepInSync(inSync);
    }

    /// <summary>
    /// Jitter frees its bodies' memory with the world, so every component lets go of its Jitter body
    /// first: a component still reachable afterwards (a kept static, a test's fixture) reads rest and
    /// writes nothing, instead of touching freed memory.
    /// </summary>
    void IFrameSystem.Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        foreach (var b in bodies) b.DestroyJitterBody(world);
        foreach (var c in colliders) c.DestroyStaticBody(world);
        bodies.Clear();
        preStepBodies.Clear();
        colliders.Clear();
        wheels.Clear();
        world.Dispose();
    }

    /// <summary>One physics step of <paramref name="step"/> seconds, then the contact hooks.</summary>
    internal void Step(float step)
    {
        Sync();
        world.SubstepCount = Math.Max(1, (int)MathF.Ceiling(step / LongestSubstep));
        BeginContactStep();
        ChooseFilters();
        stepping = true;
        steppingThreaded = Threading == PhysicsThreading.Multithreaded || (Threading == PhysicsThreading.Auto && awakeBodies >= ThreadedFromAwakeBodies);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        try { world.Step(step, steppingThreaded); }
        finally { stepping = false; }
        pairTable.Trim();
        JitterAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        StepCount++;
        DispatchContacts();
    }

    /// <summary>Brings Jitter up to date with our components: ownership, shapes and moved transforms.</summary>
    internal void Sync()
    {
        // Jitter must not change while it steps; queries from inside the step see the world as it is.
        if (stepping || InSync) return;
        if (structureDirty)
        {
            structureDirty = false;
            anyTrigger = false;
            foreach (var c in colliders)
            {
                Attach(c);
                anyTrigger |= c.Attached && c.IsTrigger;
            }
            foreach (var w in wheels) w.ResolveBody(bodies);
            wheeledBodies.Clear();
            foreach (var b in bodies)
                if (b.Wheels.Count > 0) wheeledBodies.Add(b);
        }
        bool again = false;
        foreach (var b in bodies) again |= b.SyncBeforeStep();
        foreach (var c in colliders) c.SyncStatic(world);
        if (iterationsDirty)
        {
            iterationsDirty = false;
            int solver = 1, relax = 0;
            bool any = false;
            foreach (var b in bodies)
            {
                if (b.IsKinematic) continue;
                any = true;
                solver = Math.Max(solver, b.SolverIterations);
                relax = Math.Max(relax, b.SolverVelocityIterations);
            }
            world.SolverIterations = any ? (solver, relax) : (RigidBody.DefaultSolverIterations, RigidBody.DefaultVelocityIterations);
        }
        syncWanted = again;
        syncedMoves = engine.PhysicsMoves;
    }

    private void Attach(Collider c)
    {
        bool wanted = c.IsActiveAndEnabled;
        var owner = wanted ? c.GetComponentInParent<RigidBody>() : null;
        if (owner != null && (owner.IsDestroyed || !bodies.Contains(owner))) owner = null;
        if (c.Attached == wanted && c.Owner == owner && !c.ShapeDirty) return;
        Detach(c);
        if (!wanted) return;
        c.Attached = true;
        c.Owner = owner;
        if (owner != null)
        {
            owner.AttachedColliders.Add(c);
            owner.MarkShapesDirty();
        }
        else c.MarkStaticDirty();
        c.ShapeDirty = false;
    }

    private void Detach(Collider c)
    {
        ForgetShapes(c);
        if (c.Owner != null)
        {
            c.Owner.AttachedColliders.Remove(c);
            c.Owner.MarkShapesDirty();
            c.Owner = null;
        }
        c.DestroyStaticBody(world);
        c.Shapes.Clear();
        c.Attached = false;
    }

    // ----- step callbacks (main thread, inside world.Step) -----

    private void OnPreStep(TimeStep time)
    {
        foreach (var b in preStepBodies)
        {
            b.PreStepQueued = false;
            b.PreStep(time.StepDt);
        }
        preStepBodies.Clear();
    }

    /// <summary>Puts a body in the next step's pre-step list, once.</summary>
    internal void QueuePreStep(RigidBody body)
    {
        if (body.PreStepQueued || shutDown) return;
        body.PreStepQueued = true;
        preStepBodies.Add(body);
    }

    private void OnPreSubStep(TimeStep time)
    {
        foreach (var b in wheeledBodies) wheelSolver.Solve(this, b, time.SubstepDt);
    }

    // The step's last callback, where Jitter's workers are still awake to share the bodies' part.
    private void OnPostStep(TimeStep time) => AfterStep(time.StepDt, steppingThreaded);

    internal static JBody? JitterBodyOf(Collider c) => c.Owner?.Jitter ?? c.StaticBody;
}
