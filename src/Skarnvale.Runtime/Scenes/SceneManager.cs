using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Scenes;

/// <summary>
/// Loads scenes from the build list, single or additive, synchronous or asynchronous, and keeps the
/// objects marked to survive single loads in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoadOperation> pending = new();
    private readonly Scene kept = new("KeptAcrossLoads", -1);
    private Scene active;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        active = new Scene("Untitled", -1);
        loaded.Add(active);
    }

    /// <summary>The scene that new objects made by code join.</summary>
    public Scene ActiveScene => active;

    /// <summary>Loaded scenes in load order, not counting the scene of kept objects.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public Scene KeptScene => kept;

    /// <summary>Raised on the main thread after a scene has loaded and its objects were created.</summary>
    public event Action<Scene, LoadMode>? SceneLoaded;

    public Scene? GetLoaded(string name)
    {
        foreach (var s in loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Loads a scene now. Returns null (after logging why) when it cannot be loaded.</summary>
    public Scene? Load(string name, LoadMode mode = LoadMode.Single) => Load(name, out _, mode);

    /// <summary>Loads a scene now; null when it cannot be loaded, with why (also logged) in <paramref name="problem"/>.</summary>
    public Scene? Load(string name, out string? problem, LoadMode mode = LoadMode.Single)
    {
        problem = null;
        try { return LoadNow(name, mode); }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            problem = e.Message;
            return null;
        }
    }

    public Scene? Load(int buildIndex, LoadMode mode = LoadMode.Single)
    {
        var name = engine.Content.SceneNameAt(buildIndex);
        if (name == null)
        {
            Log.Error($"No scene at build index {buildIndex} (the build list has {engine.Content.BuildList.Count}).");
            return null;
        }
        return Load(name, mode);
    }

    /// <summary>Starts loading a scene; it is loaded at the start of the next frame.</summary>
    public SceneLoadOperation LoadAsync(string name, LoadMode mode = LoadMode.Additive)
    {
        var op = new SceneLoadOperation(name, mode);
        pending.Add(op);
        return op;
    }

    internal void ProcessPendingLoads()
    {
        if (pending.Count == 0) return;
        var ops = pending.ToArray();
        pending.Clear();
        foreach (var op in ops)
        {
            try { op.Finish(LoadNow(op.SceneName, op.Mode), null); }
            catch (ContentException e)
            {
                Log.Error(e.Message);
                op.Finish(null, e.Message);
            }
        }
    }

    private Scene LoadNow(string name, LoadMode mode)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        int index = engine.Content.BuildIndexOf(name);
        if (index < 0) throw new ContentException($"Scene '{name}' is not in the build list.");
        // Build the whole scene detached first so a faulty file never leaves half a scene behind.
        var roots = engine.Content.BuildScene(name, engine);
        if (mode == LoadMode.Single) UnloadAllForSingleLoad();
        var scene = new Scene(name, index);
        loaded.Add(scene);
        if (mode == LoadMode.Single || active.BuildIndex < 0 && active.RootObjects.Count == 0) active = scene;
        foreach (var root in roots)
        {
            scene.AddRoot(root);
            root.Join(engine, scene);
        }
        foreach (var root in roots) engine.Behaviours.RegisterTree(root);
        Log.Info($"Scene '{name}' loaded ({mode}) in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms.");
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void UnloadAllForSingleLoad()
    {
        foreach (var s in loaded.ToArray()) Unload(s);
        loaded.Clear();
    }

    /// <summary>Destroys a scene's objects and removes it.</summary>
    public void Unload(Scene scene)
    {
        if (scene == kept) return;
        foreach (var root in scene.RootObjects.ToArray()) root.Destroy();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (active == scene) active = loaded.Count > 0 ? loaded[^1] : NewUntitled();
    }

    private Scene NewUntitled()
    {
        var s = new Scene("Untitled", -1);
        loaded.Add(s);
        return s;
    }

    internal void Keep(SceneObject obj)
    {
        if (obj.Transform.Parent != null)
        {
            Log.Warning($"'{obj.Name}' is not a root object; only root objects are kept across loads.");
            return;
        }
        obj.KeepAcrossLoads = true;
        if (obj.Scene == kept) return;
        obj.Scene?.RemoveRoot(obj);
        kept.AddRoot(obj);
        SetScene(obj, kept);
    }

    private static void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Transform.Children) SetScene(c.SceneObject, scene);
    }

    /// <summary>Every root: kept objects first, then each loaded scene in load order.</summary>
    public SceneRoots AllRoots() => new(kept, loaded);

    internal SceneObject? FindActive(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var root in AllRoots())
                if (root.Name == parts[0] && root.ActiveInHierarchy)
                {
                    var t = root.Transform.Find(parts[1]);
                    if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.Children)
        {
            var f = FindIn(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var root in AllRoots())
        {
            var f = FindTagIn(root, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Tag == tag) return obj;
        foreach (var c in obj.Transform.Children)
        {
            var f = FindTagIn(c.SceneObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    internal T? FindComponent<T>() where T : class
    {
        foreach (var root in AllRoots())
        {
            var c = root.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }
}
