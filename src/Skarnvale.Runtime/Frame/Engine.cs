using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Routines;
using Skarnvale.Runtime.Scenes;

namespace Skarnvale.Runtime.Frame;

/// <summary>
/// The engine: objects, scenes, clock, input, routines, the main-thread queue and the frame systems.
/// One frame (<see cref="Tick"/>): read input; fixed steps; drain the main-thread queue; first-frame
/// hooks; frame hooks; routines; after-frame hooks; render (about-to-render hooks, cameras, widgets,
/// immediate-mode interface); end-of-frame routines.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>Counts moves of transforms that carry physics, so physics can tell when nothing moved.</summary>
    internal int PhysicsMoves;

    private readonly List<IFrameSystem> systems = new();
    private readonly Dictionary<Type, IFrameSystem> systemsByType = new();
    // Per phase, only the systems that do something in it: most leave most phases to the empty default.
    private readonly List<IFrameSystem> beginFrame = new(), fixedStep = new(), update = new(), beforeRender = new();
    private readonly List<(SceneObject obj, double at)> destroyQueue = new();
    private readonly List<SceneObject> destroyOrder = new();
    private Thread? mainThread;

    public Engine(ContentLibrary? content = null, EngineServices? services = null) : this(content, services, becomeCurrent: true)
    {
    }

    private Engine(ContentLibrary? content, EngineServices? services, bool becomeCurrent)
    {
        Content = content ?? ContentLibrary.Empty;
        Services = services ?? new EngineServices();
        Clock = new Clock();
        Input = new InputState();
        MainThread = new MainThreadQueue();
        Behaviours = new BehaviourRegistry(this);
        Routines = new RoutineRunner(Clock);
        Scenes = new SceneManager(this);
        Gui = new ImmediateGui(this);
        if (becomeCurrent) Current = this;
        mainThread = Thread.CurrentThread;
    }

    /// <summary>
    /// An engine of its own, for work on another thread that must never reach the running game:
    /// it does not become <see cref="Current"/>, so static game code keeps finding the game's engine.
    /// </summary>
    internal static Engine Apart(ContentLibrary content) => new(content, null, becomeCurrent: false);

    /// <summary>The most recently created engine (not counting engines made apart); static game code reaches the engine through it.</summary>
    public static Engine? Current { get; private set; }

    public Clock Clock { get; }
    public InputState Input { get; }
    public MainThreadQueue MainThread { get; }
    public SceneManager Scenes { get; }
    public ContentLibrary Content { get; }
    public EngineServices Services { get; }
    public ImmediateGui Gui { get; }

    /// <summary>Messages for the player drawn over every scene.</summary>
    public NoticeBoard Notices => Services.Notices;
    internal BehaviourRegistry Behaviours { get; }
    internal RoutineRunner Routines { get; }

    /// <summary>Fills <see cref="Input"/> at the start of each frame (the window, or a script headless).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws each frame; absent headless.</summary>
    public IRenderer? Renderer { get; set; }

    public bool QuitRequested { get; private set; }
    public bool IsMainThread => Thread.CurrentThread == mainThread;

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Quit requested.");
    }

    /// <summary>Gets the frame system of a type, creating and adding it on first use.</summary>
    public T GetSystem<T>() where T : class, IFrameSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = (T)Activator.CreateInstance(typeof(T), this)!;
        systemsByType[typeof(T)] = created;
        systems.Add(created);
        var phases = typeof(T).GetInterfaceMap(typeof(IFrameSystem));
        for (int i = 0; i < phases.InterfaceMethods.Length; i++)
        {
            // A phase the type leaves to the interface's empty default maps to the interface's own method.
            if (phases.TargetMethods[i].DeclaringType == typeof(IFrameSystem)) continue;
            var phase = phases.InterfaceMethods[i].Name switch
            {
                nameof(IFrameSystem.BeginFrame) => beginFrame,
                nameof(IFrameSystem.FixedStep) => fixedStep,
                nameof(IFrameSystem.Update) => update,
                nameof(IFrameSystem.BeforeRender) => beforeRender,
                _ => null,
            };
            phase?.Add(created);
        }
        return created;
    }

    public T? FindSystem<T>() where T : class, IFrameSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame that advanced <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Tick(float unscaledDelta)
    {
        mainThread = Thread.CurrentThread;
        Input.BeginFrame();
        InputSource?.Poll(Input, Clock);
        Input.AdvanceAxes(unscaledDelta);
        int steps = Clock.BeginFrame(unscaledDelta);
        Scenes.ProcessPendingLoads();
        for (int i = 0; i < beginFrame.Count; i++)
        {
            try { beginFrame[i].BeginFrame(); }
            catch (Exception e) { Failed(beginFrame[i], e); }
        }

        Clock.InFixedStep = true;
        for (int step = 0; step < steps; step++)
        {
            Behaviours.RunFixedUpdate();
            float dt = Clock.FixedDeltaTime;
            for (int i = 0; i < fixedStep.Count; i++)
            {
                try { fixedStep[i].FixedStep(dt); }
                catch (Exception e) { Log.Exception(e, $"{fixedStep[i].GetType().Name} failed in its fixed step"); }
            }
        }
        Clock.InFixedStep = false;

        MainThread.Drain();
        Behaviours.RunStarts();
        Behaviours.RunUpdate();
        Routines.ResumeWaiting();
        for (int i = 0; i < update.Count; i++)
        {
            try { update[i].Update(); }
            catch (Exception e) { Failed(update[i], e); }
        }
        RunDelayedDestroys();
        Behaviours.RunLateUpdate();

        for (int i = 0; i < beforeRender.Count; i++)
        {
            try { beforeRender[i].BeforeRender(); }
            catch (Exception e) { Failed(beforeRender[i], e); }
        }
        Gui.BeginFrame();
        Behaviours.RunGui(Gui);
        Notices.Draw(Gui, FindSystem<EventSystem>(), Clock.RealTime);
        Renderer?.RenderFrame(this);
        Routines.ResumeEndOfFrame();
        Behaviours.Compact();
    }

    private static void Failed(IFrameSystem system, Exception e) => Log.Exception(e, $"{system.GetType().Name} failed");

    /// <summary>Adds a detached object (and its children) to the active scene, optionally under a parent.</summary>
    public void Add(SceneObject obj, SceneObject? parent = null)
    {
        var scene = parent?.Scene ?? Scenes.ActiveScene;
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorld: true);
        else scene.AddRoot(obj);
        obj.Join(this, scene);
        Behaviours.RegisterTree(obj);
    }

    /// <summary>Makes a new object from a template at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var obj = template.Build(this);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        Add(obj, parent);
        if (parent != null)
        {
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
        }
        return obj;
    }

    public SceneObject Instantiate(Template template) => Instantiate(template, template.DefaultPosition, template.DefaultRotation);

    /// <summary>Finds an active object by name (or by a path "Root/Child") among the loaded scenes.</summary>
    public SceneObject? Find(string name) => Scenes.FindActive(name);

    public SceneObject? FindWithTag(string tag) => Scenes.FindWithTag(tag);

    /// <summary>Finds the first active component of a type in the loaded scenes.</summary>
    public T? FindComponent<T>() where T : class => Scenes.FindComponent<T>();

    internal void DestroyObject(SceneObject obj)
    {
        destroyOrder.Clear();
        obj.MarkDestroyedTree(destroyOrder);
        var order = destroyOrder.ToArray();
        destroyOrder.Clear();
        foreach (var o in order)
            foreach (var c in o.Components.ToArray())
                if (!c.IsDestroyed) Behaviours.Unregister(c);
        obj.Transform.Parent?.DetachChild(obj.Transform);
        obj.Scene?.RemoveRoot(obj);
        foreach (var o in order) o.FinishDestroy();
    }

    internal void DestroyLater(SceneObject obj, float seconds) => destroyQueue.Add((obj, Clock.Time + Math.Max(0, seconds)));

    private void RunDelayedDestroys()
    {
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
        {
            var (obj, at) = destroyQueue[i];
            if (obj.IsDestroyed) { destroyQueue.RemoveAt(i); continue; }
            if (Clock.Time >= at)
            {
                destroyQueue.RemoveAt(i);
                obj.Destroy();
            }
        }
    }

    /// <summary>The host reports the app paused (true) or resumed (false).</summary>
    public void NotifyPause(bool paused) => Behaviours.RunAppPause(paused);

    /// <summary>The host reports the window gained (true) or lost (false) focus.</summary>
    public void NotifyFocus(bool focused) => Behaviours.RunAppFocus(focused);

    /// <summary>Calls the quit hooks and shuts the systems down.</summary>
    public void Dispose()
    {
        Behaviours.RunAppQuit();
        foreach (var s in systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Failed(s, e); }
        }
        Services.Dispose();
        if (Current == this) Current = null;
    }
}
