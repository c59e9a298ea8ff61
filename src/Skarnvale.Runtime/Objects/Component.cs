using Skarnvale.Runtime.Frame;

namespace Skarnvale.Runtime.Objects;

/// <summary>
/// A part of a scene object. Plain components hold data (colliders, renderers); behaviours
/// (<see cref="Behaviour"/>) also receive the engine's hooks.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    /// <summary>The object this component belongs to. Set when it is added.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;
    public string Name => sceneObject?.Name ?? GetType().Name;
    public Engine Engine => SceneObject.Engine;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Creation order, used to keep hooks in a stable order.</summary>
    internal long Sequence { get; set; }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    /// <summary>True when the component exists and its object is active in the hierarchy.</summary>
    public virtual bool IsActiveAndEnabled => !IsDestroyed && sceneObject is { ActiveInHierarchy: true };

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called by the engine when the component joins a registered object (before any behaviour hook).</summary>
    internal virtual void OnRegistered() { }

    /// <summary>Called by the engine when the component or its object is destroyed.</summary>
    internal virtual void OnUnregistered() { }

    /// <summary>Called when the owning object's effective active state changes.</summary>
    internal virtual void OnActiveChanged() { }

    /// <summary>Destroys this component (not its object).</summary>
    public void DestroySelf() => SceneObject.RemoveComponent(this);

    public override string ToString() => $"{GetType().Name} on '{Name}'";
}
