using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Scenes;

/// <summary>A loaded scene: its name, build index and root objects in load order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or −1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;
    public ListView<SceneObject> RootObjects => new(roots);

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    public override string ToString() => Name;
}

public enum LoadMode
{
    /// <summary>Replaces every loaded scene; objects kept across loads stay.</summary>
    Single,

    /// <summary>Adds the scene to those already loaded.</summary>
    Additive,
}
