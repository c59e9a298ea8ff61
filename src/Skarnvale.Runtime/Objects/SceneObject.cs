using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Scenes;

namespace Skarnvale.Runtime.Objects;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// Objects built by code join the engine's active scene at once; objects read from content
/// are built detached and join when their whole scene has been read without error.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private Engine? engine;
    private int layer;
    private bool isStatic;

    /// <summary>Builds a detached object; it joins an engine through <see cref="Engine.Add"/> or a scene load.</summary>
    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    public bool IsRegistered => engine != null && !IsDestroyed;

    /// <summary>Kept when a single-mode scene load replaces the others.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>Merged with other static geometry of the same material by the renderer.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            isStatic = value;
            engine?.FindSystem<RenderSystem>()?.MarkStaticChanged();
        }
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            layer = value;
        }
    }

    public Engine Engine => engine ?? throw new InvalidOperationException($"'{Name}' has not joined an engine.");
    internal Engine? EngineOrNull => engine;

    public ListView<Component> Components => new(components);
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (engine != null) RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        components.Add(component);
        engine?.Behaviours.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsRegistered) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && IsRegistered && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        if (component.IsDestroyed) return;
        if (engine != null) engine.Behaviours.Unregister(component);
        component.IsDestroyed = true;
        components.Remove(component);
    }

    /// <summary>Destroys this object, its components and its children now.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (engine != null) engine.DestroyObject(this);
        else MarkDestroyedDetached();
    }

    /// <summary>Destroys this object after <paramref name="seconds"/> of scaled game time.</summary>
    public void Destroy(float seconds) => Engine.DestroyLater(this, seconds);

    /// <summary>Keeps this object (it must be a root object) when single-mode loads replace the scenes.</summary>
    public void KeepAcrossSceneLoads() => Engine.Scenes.Keep(this);

    /// <summary>
    /// Calls a public parameterless operation by name on this object's components.
    /// "Type.Operation" names the component type; a bare name calls the first component that has it.
    /// Returns false (and logs) when nothing matches.
    /// </summary>
    public bool Invoke(string operation) => OperationInvoker.Invoke(this, operation);

    /// <summary>As <see cref="Invoke"/>, but an operation nothing answers is no error: returns false quietly.</summary>
    public bool TryInvoke(string operation) => OperationInvoker.Invoke(this, operation, reportMissing: false);

    public void SetParent(SceneObject? parent, bool keepWorld = true) => Transform.SetParent(parent?.Transform, keepWorld);

    internal void Join(Engine owner, Scene scene)
    {
        engine = owner;
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.Join(owner, scene);
    }

    /// <summary>Registers every component of this subtree with the engine, then runs creation hooks.</summary>
    internal void RegisterTree(List<Component> created)
    {
        activeInHierarchy = activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject.activeInHierarchy);
        foreach (var c in components) created.Add(c);
        foreach (var child in Transform.Children) child.SceneObject.RegisterTree(created);
    }

    internal void OnParentChanged()
    {
        if (engine == null) return;
        // Roots are what scenes list (finds, unloads): an object that loses its parent becomes one, and stops being one when parented.
        if (Transform.Parent == null) Scene?.AddRoot(this);
        else Scene?.RemoveRoot(this);
        if (Transform.Parent != null && Transform.Parent.SceneObject.Scene != Scene)
            SetSceneRecursive(Transform.Parent.SceneObject.Scene);
        RefreshActive();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject.activeInHierarchy) && !IsDestroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // By index: a hook run here may add a component or a child (a component created at its first
        // activation adding the button it needs); those are visited too, and come up active once.
        for (int i = 0; i < components.Count; i++) engine?.Behaviours.OnActiveChanged(components[i]);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    internal void MarkDestroyedTree(List<SceneObject> order)
    {
        foreach (var child in Transform.Children) child.SceneObject.MarkDestroyedTree(order);
        order.Add(this);
    }

    internal void FinishDestroy()
    {
        IsDestroyed = true;
        activeInHierarchy = false;
        foreach (var c in components) c.IsDestroyed = true;
        Scene = null;
    }

    private void MarkDestroyedDetached()
    {
        var order = new List<SceneObject>();
        MarkDestroyedTree(order);
        foreach (var o in order) o.FinishDestroy();
        Transform.Parent?.DetachChild(Transform);
    }

    /// <summary>Places a new object at a position and rotation, optionally under a parent.</summary>
    public static SceneObject Create(Engine engine, string name, Vector3 position = default, Quaternion? rotation = null, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        engine.Add(obj, parent);
        return obj;
    }

    public override string ToString() => Name;
}
