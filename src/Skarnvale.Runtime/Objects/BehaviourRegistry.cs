/*
 * Takes behaviours through their life, from registration to removal. Create files an active
 * behaviour under the hooks its type overrides, runs OnCreate and OnEnable, and queues it in
 * pendingStart. RunStarts then marks it Started; RunList and RunGui skip it until then, so a new
 * behaviour joins a frame's updates if RunStarts comes first. Later changes go through Notify,
 * which compares them with EnabledNotified. Unregister runs the closing hooks but leaves the list
 * entries for Compact. The lists have no locks, so calls belong on one thread.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Runtime.Objects;

/// <summary>
/// Keeps the engine's behaviours in creation order, one list per hook they override, and calls the hooks.
/// A fault in one hook is logged with the behaviour and its object; the others still run.
/// </summary>
internal sealed class BehaviourRegistry
{
    private static readonly ConcurrentDictionary<Type, HookFlags> HookCache = new();

    private readonly Engine engine;
    private readonly List<Behaviour> update = new();
    private readonly List<Behaviour> lateUpdate = new();
    private readonly List<Behaviour> fixedUpdate = new();
    private readonly List<Behaviour> gui = new();
    private readonly List<Behaviour> appEvents = new();
    private readonly List<Behaviour> willRender = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> startNow = new();
    private readonly List<Component> creating = new();
    private long nextSequence;
    /// <summary>
    /// Set by Unregister instead of removing at once: a removal from inside a hook would shift the
    /// list being walked, and the loop would skip an entry.
    /// </summary>
    private bool needsCompaction;

    public BehaviourRegistry(Engine engine) => this.engine = engine;

    /// <summary>
    /// The live, unfiltered list: entries may be disabled or not yet started, or destroyed until
    /// Compact runs, so a reader has to check them.
    /// </summary>
    internal IReadOnlyList<Behaviour> WillRenderList => willRender;

    /// <summary>Registers a component added to a live object and runs its creation hooks if the object is active.</summary>
    public void Register(Component c)
    {
        c.Sequence = nextSequence++;
        SafeCall(c, "registration", static x => x.OnRegistered());
        if (c is Behaviour b)
        {
            b.Hooks = HooksOf(b.GetType());
            if (b.SceneObject.ActiveInHierarchy) Create(b);
        }
    }

    /// <summary>Registers a freshly loaded subtree: every component first, then creation hooks in order.</summary>
    public void RegisterTree(SceneObject root)
    {
        creating.Clear();
        root.RegisterTree(creating);
        // A hook run below may load another subtree and re-enter this method, which clears the
        // shared list; the array keeps this batch intact.
        var batch = creating.ToArray();
        creating.Clear();
        foreach (var c in batch)
        {
            // Numbered before hooks run, so the batch stays contiguous: three components may get
            // 10, 11 and 12, and one added by an OnCreate then gets 13.
            c.Sequence = nextSequence++;
            if (c is Behaviour b) b.Hooks = HooksOf(b.GetType());
        }
        foreach (var c in batch) SafeCall(c, "registration", static x => x.OnRegistered());
        // An earlier OnCreate may have destroyed, deactivated or activated a later object;
        // activation goes through OnActiveChanged, which may have created the behaviour already.
        foreach (var c in batch)
            if (c is Behaviour b && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy && !b.Created) Create(b);
    }

    private void Create(Behaviour b)
    {
        // Set before the hooks, so an OnCreate that toggles its object reaches Notify through
        // OnActiveChanged instead of creating the behaviour twice.
        b.Created = true;
        // Lists follow the order of Create calls, not Sequence: a behaviour loaded on an inactive
        // object is appended at its first activation, behind those already listed.
        if ((b.Hooks & HookFlags.Update) != 0) update.Add(b);
        if ((b.Hooks & HookFlags.LateUpdate) != 0) lateUpdate.Add(b);
        if ((b.Hooks & HookFlags.FixedUpdate) != 0) fixedUpdate.Add(b);
        if ((b.Hooks & HookFlags.Gui) != 0) gui.Add(b);
        if ((b.Hooks & HookFlags.AppEvents) != 0) appEvents.Add(b);
        if ((b.Hooks & HookFlags.WillRender) != 0) willRender.Add(b);
        // Taps on 3D objects reach their hook through the interface's event system.
        if ((b.Hooks & HookFlags.Tapped) != 0) engine.GetSystem<EventSystem>();
        Call(b, "OnCreate", static x => x.OnCreate());
        if (b.IsDestroyed) return;
        if (b.IsActiveAndEnabled)
        {
            b.EnabledNotified = true;
            Call(b, "OnEnable", static x => x.OnEnable());
            if (!b.Started && !b.IsDestroyed) pendingStart.Add(b);
        }
    }

    public void OnActiveChanged(Component c)
    {
        SafeCall(c, "activation", static x => x.OnActiveChanged());
        if (c is not Behaviour b || b.IsDestroyed) return;
        if (!b.Created)
        {
            if (b.SceneObject.ActiveInHierarchy) Create(b);
            return;
        }
        // Routines stop when the object goes inactive, before OnDisable runs; disabling just the
        // behaviour, through OnEnabledChanged, does not stop them here.
        if (!b.SceneObject.ActiveInHierarchy) engine.Routines.StopAll(b);
        Notify(b);
    }

    public void OnEnabledChanged(Behaviour b) => Notify(b);

    private void Notify(Behaviour b)
    {
        bool now = b.IsActiveAndEnabled;
        // Makes repeated reports harmless: a component added by a hook during
        // SceneObject.RefreshActive is enabled by Register, then visited again by that loop, and
        // stops here.
        if (now == b.EnabledNotified) return;
        b.EnabledNotified = now;
        if (now)
        {
            Call(b, "OnEnable", static x => x.OnEnable());
            // A behaviour switched off and on before RunStarts may still be queued, hence the
            // Contains check; a started one is not queued again.
            if (!b.Started && !pendingStart.Contains(b)) pendingStart.Add(b);
        }
        else Call(b, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>
    /// Order matters: OnDisable if the behaviour was last told it is enabled, OnDestroy if it was
    /// created, then its routines, then OnUnregistered. IsDestroyed is set last, so the hooks don't
    /// yet see the component as destroyed.
    /// </summary>
    public void Unregister(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.EnabledNotified)
            {
                b.EnabledNotified = false;
                Call(b, "OnDisable", static x => x.OnDisable());
            }
            if (b.Created) Call(b, "OnDestroy", static x => x.OnDestroy());
            engine.Routines.StopAll(b);
            needsCompaction = true;
        }
        SafeCall(c, "removal", static x => x.OnUnregistered());
        c.IsDestroyed = true;
    }

    /// <summary>First-frame hooks for the behaviours created before this frame's phase began.</summary>
    public void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Moving the queue aside lets an OnStart create behaviours: they land in pendingStart for
        // the next call and don't change the list under this foreach.
        startNow.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startNow)
        {
            if (b.Started || b.IsDestroyed) continue;
            // Dropped, not kept waiting: Notify queues it again when it is next enabled.
            if (!b.IsActiveAndEnabled) { continue; }
            // Set even without an OnStart override, because the update loops require it, and
            // before the call, so an OnStart that throws is not retried.
            b.Started = true;
            if ((b.Hooks & HookFlags.Start) != 0) Call(b, "OnStart", static x => x.OnStart());
        }
        startNow.Clear();
    }

    public void RunUpdate() => RunList(update, "OnUpdate", static x => x.OnUpdate());
    public void RunLateUpdate() => RunList(lateUpdate, "OnLateUpdate", static x => x.OnLateUpdate());
    public void RunFixedUpdate() => RunList(fixedUpdate, "OnFixedUpdate", static x => x.OnFixedUpdate());

    public void RunGui(ImmediateGui g)
    {
        int count = gui.Count;
        for (int i = 0; i < count; i++)
        {
            var b = gui[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.OnGui(g); }
            catch (Exception e) { Fault(b, "OnGui", e); }
            // Runs after a fault too, so state left in g by one behaviour does not carry over to
            // the next.
            g.ResetState();
        }
    }

    /// <summary>
    /// Does not require Started, so the event can arrive before OnStart. Count is read on each
    /// pass, so a behaviour added by a hook is reached in the same loop.
    /// </summary>
    public void RunAppPause(bool paused)
    {
        for (int i = 0; i < appEvents.Count; i++)
        {
            var b = appEvents[i];
            if (!b.IsDestroyed && b.IsActiveAndEnabled)
            {
                try { b.OnAppPause(paused); } catch (Exception e) { Fault(b, "OnAppPause", e); }
            }
        }
    }

    public void RunAppFocus(bool focused)
    {
        for (int i = 0; i < appEvents.Count; i++)
        {
            var b = appEvents[i];
            if (!b.IsDestroyed && b.IsActiveAndEnabled)
            {
                try { b.OnAppFocus(focused); } catch (Exception e) { Fault(b, "OnAppFocus", e); }
            }
        }
    }

    /// <summary>
    /// Unlike pause and focus, this also reaches disabled and inactive behaviours, provided they
    /// were created.
    /// </summary>
    public void RunAppQuit()
    {
        for (int i = 0; i < appEvents.Count; i++)
        {
            var b = appEvents[i];
            if (!b.IsDestroyed)
            {
                try { b.OnAppQuit(); } catch (Exception e) { Fault(b, "OnAppQuit", e); }
            }
        }
    }

    /// <summary>Sends a collision to the behaviours of an object.</summary>
    /// <summary>Whether an object has an active behaviour with a collision hook (a report is built only for those).</summary>
    public static bool WantsCollision(SceneObject target)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && (b.Hooks & HookFlags.Collision) != 0 && b.IsActiveAndEnabled) return true;
        return false;
    }

    public static void DispatchCollision(SceneObject target, Collision collision)
    {
        foreach (var c in target.Components)
            if (c is Behaviour b && (b.Hooks & HookFlags.Collision) != 0 && b.IsActiveAndEnabled)
            {
                try { b.OnCollisionEnter(collision); } catch (Exception e) { Fault(b, "OnCollisionEnter", e); }
            }
    }

    /// <summary>Sends a trigger entry or exit to the behaviours of an object.</summary>
    public static void DispatchTrigger(SceneObject target, Collider other, bool entered)
    {
        // One flag covers both hooks, so a behaviour that overrides just OnTriggerEnter still gets
        // the exit call, in the inherited method.
        foreach (var c in target.Components)
            if (c is Behaviour b && (b.Hooks & HookFlags.Trigger) != 0 && b.IsActiveAndEnabled)
            {
                try
                {
                    if (entered) b.OnTriggerEnter(other);
                    else b.OnTriggerExit(other);
                }
                catch (Exception e) { Fault(b, entered ? "OnTriggerEnter" : "OnTriggerExit", e); }
            }
    }

    /// <summary>Sends a tap to the behaviours of an object.</summary>
    public static void DispatchTapped(SceneObject target)
    {
        foreach (var c in target.Components)
            if (c is Behaviour b && (b.Hooks & HookFlags.Tapped) != 0 && b.IsActiveAndEnabled)
            {
                try { b.OnTapped(); } catch (Exception e) { Fault(b, "OnTapped", e); }
            }
    }

    /// <summary>Drops destroyed behaviours from the hook lists; once per frame at most.</summary>
    public void Compact()
    {
        // Call this between loops, not from a hook: RunList fixes its count first, so a list
        // shrunk from 5 to 4 midway would be indexed at 4 and throw.
        if (!needsCompaction) return;
        needsCompaction = false;
        update.RemoveAll(static b => b.IsDestroyed);
        lateUpdate.RemoveAll(static b => b.IsDestroyed);
        fixedUpdate.RemoveAll(static b => b.IsDestroyed);
        gui.RemoveAll(static b => b.IsDestroyed);
        appEvents.RemoveAll(static b => b.IsDestroyed);
        willRender.RemoveAll(static b => b.IsDestroyed);
        pendingStart.RemoveAll(static b => b.IsDestroyed);
    }

    private static void RunList(List<Behaviour> list, string hook, Action<Behaviour> call)
    {
        // Behaviours added during the loop are started next frame, so the count is fixed here.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Fault(b, hook, e); }
        }
    }

    /// <summary>
    /// Catching here lets the caller's sequence go on: after a failed OnCreate, Create still runs
    /// OnEnable and queues the start.
    /// </summary>
    private static void Call(Behaviour b, string hook, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Fault(b, hook, e); }
    }

    private static void SafeCall(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.Name}' failed at {what}"); }
    }

    internal static void Fault(Behaviour b, string hook, Exception e) =>
        Log.Exception(e, $"{b.GetType().Name} on '{b.Name}' failed in {hook}");

    /// <summary>
    /// A new hook needs a line here besides its list or dispatcher, or its overrides go unnoticed.
    /// Results are cached per type.
    /// </summary>
    internal static HookFlags HooksOf(Type type) => HookCache.GetOrAdd(type, static t =>
    {
        HookFlags flags = HookFlags.None;
        if (Overrides(t, nameof(Behaviour.OnUpdate))) flags |= HookFlags.Update;
        if (Overrides(t, nameof(Behaviour.OnLateUpdate))) flags |= HookFlags.LateUpdate;
        if (Overrides(t, nameof(Behaviour.OnFixedUpdate))) flags |= HookFlags.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.OnGui))) flags |= HookFlags.Gui;
        if (Overrides(t, nameof(Behaviour.OnStart))) flags |= HookFlags.Start;
        if (Overrides(t, nameof(Behaviour.OnCollisionEnter))) flags |= HookFlags.Collision;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter)) || Overrides(t, nameof(Behaviour.OnTriggerExit))) flags |= HookFlags.Trigger;
        if (Overrides(t, nameof(Behaviour.OnTapped))) flags |= HookFlags.Tapped;
        if (Overrides(t, nameof(Behaviour.OnAppPause)) || Overrides(t, nameof(Behaviour.OnAppFocus)) || Overrides(t, nameof(Behaviour.OnAppQuit)))
            flags |= HookFlags.AppEvents;
        if (Overrides(t, nameof(Behaviour.OnWillRender))) flags |= HookFlags.WillRender;
        return flags;
    });

    /// <summary>
    /// Climbs from t to just below Behaviour, so an override in an intermediate class counts.
    /// GetBaseDefinition leads a real override back to Behaviour; a method that hides the hook with
    /// "new" leads to its own class and is not counted.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        for (var type = t; type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
