using Skarnvale.Runtime.Routines;

namespace Skarnvale.Runtime.Scenes;

/// <summary>An asynchronous scene load; it completes at the start of the next frame.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string name, LoadMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadMode Mode { get; }

    /// <summary>The loaded scene once done; null when the load failed.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Set when the scene could not be loaded (it is done all the same, so nobody waits for ever).</summary>
    public string? Error { get; private set; }

    internal void Finish(Scene? scene, string? error)
    {
        Scene = scene;
        Error = error;
        Complete();
    }
}
