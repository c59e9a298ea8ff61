using System.Collections;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Routines;
using Skarnvale.Runtime.Scenes;

namespace Skarnvale.Runtime.Objects;

/// <summary>
/// A component with an enabled flag and the engine's hooks. Every hook runs on the main thread.
/// Within one phase, behaviours run in scene load order, then creation order.
/// Override only the hooks you need: the engine calls only those a type overrides.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool EnabledNotified;
    internal HookFlags Hooks;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Created) Engine.Behaviours.OnEnabledChanged(this);
        }
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;

    protected Clock Clock => Engine.Clock;
    protected InputState Input => Engine.Input;
    protected SceneManager Scenes => Engine.Scenes;

    /// <summary>When the behaviour is created (its object active); before <see cref="OnEnable"/>.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Each time the behaviour becomes enabled and active, right after creation too.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the behaviour stops being enabled and active, and before it is destroyed.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>At its first frame: the frame after it was created, before that frame's <see cref="OnUpdate"/>.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame, after the fixed steps and the main-thread queue.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Every frame, after every behaviour's <see cref="OnUpdate"/> and the routines.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Every fixed physics step, before the physics world steps.</summary>
    protected internal virtual void OnFixedUpdate() { }

    /// <summary>When the behaviour or its object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>After a physics step, when one of this object's colliders starts touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>After a physics step, when a trigger collider and another collider start overlapping.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>After a physics step, when a trigger overlap ends.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>During the immediate-mode interface pass at the end of the frame.</summary>
    protected internal virtual void OnGui(Interface.ImmediateGui gui) { }

    /// <summary>When a touch was pressed and released over this object's collider or renderer.</summary>
    protected internal virtual void OnTapped() { }

    /// <summary>When the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnAppPause(bool paused) { }

    /// <summary>When the window gains (true) or loses (false) focus.</summary>
    protected internal virtual void OnAppFocus(bool focused) { }

    /// <summary>During rendering, before a camera draws this object's visible renderer.</summary>
    protected internal virtual void OnWillRender() { }

    /// <summary>When the application is about to quit.</summary>
    protected internal virtual void OnAppQuit() { }

    /// <summary>Starts a resumable routine owned by this behaviour; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Engine.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);
}

/// <summary>Which hooks a behaviour type overrides; found once per type.</summary>
[Flags]
internal enum HookFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Gui = 8,
    Start = 16,
    Collision = 32,
    Trigger = 64,
    Tapped = 128,
    AppEvents = 256,
    WillRender = 512,
}
