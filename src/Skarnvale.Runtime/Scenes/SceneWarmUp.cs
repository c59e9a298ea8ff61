using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Scenes;

/// <summary>
/// Builds a scene once on a background thread, apart from the running game, so that its first real
/// load finds the loading code compiled and the scene's generated meshes made. The scene's objects
/// are built detached; their behaviours are dropped (no game code runs), but for the renderers and
/// those the caller names as safe to run apart (ones that only build objects under their own, in
/// their own engine), and what is left — renderers, colliders, bodies, wheels — joins an engine of
/// its own whose physics takes a few steps. Nothing of it reaches the running game, its scenes or
/// its renderer.
/// </summary>
public static class SceneWarmUp
{
    private const int PhysicsFrames = 10;

    /// <summary>Starts warming <paramref name="scene"/> on a low-priority background thread; the task ends when it is done.</summary>
    public static Task Start(ContentLibrary content, string scene, Func<Type, bool>? runsApart = null)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { Run(content, scene, runsApart ?? (static _ => false)); }
            catch (Exception e) { Log.Warning($"Warming up scene '{scene}' failed ({e.GetType().Name}: {e.Message}); its first load is only slower."); }
            done.SetResult();
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Scene warm-up",
        };
        thread.Start();
        return done.Task;
    }

    internal static void Run(ContentLibrary content, string scene, Func<Type, bool> runsApart)
    {
        List<SceneObject> roots;
        using var engine = Engine.Apart(content);
        // Jitter's thread pool is one per process and the game's own step may be using it at this moment.
        PhysicsWorld.Of(engine).Threading = PhysicsThreading.SingleThreaded;
        // A scene that does not build is left to its real load to report.
        try { roots = content.BuildScene(scene, engine); }
        catch (ContentException) { return; }
        foreach (var root in roots)
        {
            DropBehaviours(root, runsApart);
            engine.Add(root);
        }
        for (int i = 0; i < PhysicsFrames; i++) engine.Tick(HeadlessHost.FrameTime);
    }

    /// <summary>Every behaviour but the renderers and those that run apart: what is left runs no game code.</summary>
    private static void DropBehaviours(SceneObject obj, Func<Type, bool> runsApart)
    {
        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is Behaviour and not Renderer && !runsApart(components[i].GetType())) obj.RemoveComponent(components[i]);
        foreach (var child in obj.Transform.Children) DropBehaviours(child.SceneObject, runsApart);
    }
}
