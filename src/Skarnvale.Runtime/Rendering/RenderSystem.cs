using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Rendering;

/// <summary>
/// The renderer-independent half of drawing: knows every renderer, camera, light and environment,
/// simulates particles, and before each frame is drawn takes each enabled camera's view, against
/// which a renderer's visibility (view volume, culling mask, per-layer distance) is worked out when
/// asked, and calls the about-to-render hooks of the objects seen. A window backend draws from it;
/// headless it runs all the same.
/// </summary>
public sealed class RenderSystem : IFrameSystem, IPickSource
{
    public static readonly ScreenRect DefaultViewport = new(0, 0, 1280, 720);

    private readonly Engine engine;
    private readonly List<Renderer> renderers = new();
    private readonly List<ParticleEmitter> particles = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Camera> sortedCameras = new();
    private readonly List<Light> lights = new();
    private readonly List<RenderEnvironment> environments = new();
    private readonly List<Behaviour> willRender = new();
    private readonly RenderEnvironment fallbackEnvironment = new();
    private static readonly Comparison<Camera> ByDepth = (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.Sequence.CompareTo(b.Sequence);

    public RenderSystem(Engine engine) => this.engine = engine;

    /// <summary>The window's 3D view in pixels (y up); the host sets it when the window changes.</summary>
    public ScreenRect Viewport { get; set; } = DefaultViewport;

    /// <summary>Every renderer of the engine, in creation order of registration.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Enabled, active cameras of the last frame, lowest depth first (at most 32 are drawn).</summary>
    public IReadOnlyList<Camera> Cameras => sortedCameras;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The first enabled camera tagged "MainCamera", else the enabled camera drawn last (highest depth).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? top = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == "MainCamera") return c;
                if (top == null || ByDepth(c, top) > 0) top = c;
            }
            return top;
        }
    }

    /// <summary>The brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in lights)
                if (l.lightType == LightType.Directional && l.IsActiveAndEnabled && (best == null || l.intensity > best.intensity)) best = l;
            return best;
        }
    }

    public RenderEnvironment Environment
    {
        get
        {
            foreach (var e in environments) if (e.IsActiveAndEnabled) return e;
            return fallbackEnvironment;
        }
    }

    /// <summary>Changes whenever the set of shown static renderers changes; a backend re-merges then.</summary>
    public int StaticVersion { get; private set; }

    internal void MarkStaticChanged() => StaticVersion++;

    internal void Add(Renderer r)
    {
        r.SystemIndex = renderers.Count;
        renderers.Add(r);
        if (r is ParticleEmitter p) particles.Add(p);
        if (r.SceneObject.IsStatic) MarkStaticChanged();
    }

    internal void Remove(Renderer r)
    {
        int i = r.SystemIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        // Swap-remove keeps removal cheap; the order only matters for merging, which re-sorts.
        var last = renderers[^1];
        renderers[i] = last;
        last.SystemIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.SystemIndex = -1;
        if (r is ParticleEmitter p) particles.Remove(p);
        r.VisibleCameras = 0;
        if (r.SceneObject.IsStatic) MarkStaticChanged();
    }

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(RenderEnvironment e) => environments.Add(e);
    internal void Remove(RenderEnvironment e) => environments.Remove(e);

    void IFrameSystem.Update()
    {
        float dt = engine.Clock.FrameDeltaTime;
        for (int i = 0; i < particles.Count; i++)
            if (particles[i].SceneObject.ActiveInHierarchy) particles[i].Simulate(dt);
    }

    void IFrameSystem.BeforeRender()
    {
        SortCameras();
        StartVisibilityFrame();
        CallWillRender();
    }

    private void SortCameras()
    {
        sortedCameras.Clear();
        foreach (var c in cameras)
            if (c.IsActiveAndEnabled) sortedCameras.Add(c);
        sortedCameras.Sort(ByDepth);
        if (sortedCameras.Count > 32) sortedCameras.RemoveRange(32, sortedCameras.Count - 32);
    }

    /// <summary>Counts rendered frames; camera views and on-demand visibility belong to one.</summary>
    internal int VisibilityFrame { get; private set; }

    private CameraView[] views = new CameraView[4];

    /// <summary>Starts a frame's visibility: takes this frame's camera views; each renderer's bits are worked out when asked.</summary>
    public void StartVisibilityFrame()
    {
        VisibilityFrame++;
        int cameraCount = sortedCameras.Count;
        if (views.Length < cameraCount) views = new CameraView[cameraCount];
        for (int c = 0; c < cameraCount; c++) views[c] = sortedCameras[c].View;
    }

    /// <summary>The bits of this frame's cameras that see a renderer.</summary>
    internal uint CamerasSeeing(Renderer r)
    {
        int cameraCount = sortedCameras.Count;
        if (cameraCount == 0 || !r.IsActiveAndEnabled) return 0;
        uint seen = 0;
        var bounds = r.WorldBounds;
        int layer = r.SceneObject.Layer;
        for (int c = 0; c < cameraCount; c++)
            if (views[c].Sees(bounds, layer)) seen |= 1u << c;
        return seen;
    }

    private void CallWillRender()
    {
        var list = engine.Behaviours.WillRenderList;
        willRender.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Started && b.IsActiveAndEnabled && HasVisibleRenderer(b.SceneObject)) willRender.Add(b);
        }
        // Collected first: a hook may enable, disable or destroy renderers and behaviours.
        foreach (var b in willRender)
        {
            if (!b.IsActiveAndEnabled) continue;
            try { b.OnWillRender(); }
            catch (Exception e) { BehaviourRegistry.Fault(b, "OnWillRender", e); }
        }
        willRender.Clear();
    }

    private static bool HasVisibleRenderer(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer { IsVisible: true, IsDestroyed: false }) return true;
        return false;
    }

    bool IPickSource.TryGetRay(Vector2 windowPoint, out Vector3 origin, out Vector3 direction)
    {
        var cam = MainCamera;
        if (cam == null)
        {
            origin = direction = Vector3.Zero;
            return false;
        }
        var ray = cam.ScreenPointToRay(windowPoint);
        origin = ray.Origin;
        direction = ray.Direction;
        return true;
    }

    bool IPickSource.TryGetBounds(SceneObject obj, out Vector3 min, out Vector3 max)
    {
        var b = Bounds.Empty;
        foreach (var c in obj.Components)
            if (c is Renderer r && r.IsActiveAndEnabled) b = b.Encapsulate(r.WorldBounds);
        min = b.Min;
        max = b.Max;
        return !b.IsEmpty;
    }
}
