using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Rendering;

/// <summary>
/// Something a camera draws. Enabling or disabling it shows or hides it; <see cref="IsVisible"/> says
/// whether any enabled camera saw it in the last rendered frame.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>Seen by at least one enabled camera last frame (frustum, culling mask, per-layer distance).</summary>
    public bool IsVisible => VisibleCameras != 0;

    /// <summary>
    /// One bit per camera of the last frame's depth-sorted list that sees this renderer, worked out
    /// when first asked after that frame's cameras were set (where the renderer is then) and kept for
    /// the rest of the frame. Only drawing and about-to-render hooks ask, so a frame with no window
    /// tests nothing, and the merged standing scenery is never tested piece by piece.
    /// </summary>
    public uint VisibleCameras
    {
        get
        {
            if (system != null && visibilityFrame != system.VisibilityFrame)
            {
                visibleCameras = system.CamerasSeeing(this);
                visibilityFrame = system.VisibilityFrame;
            }
            return visibleCameras;
        }
        internal set
        {
            visibleCameras = value;
            visibilityFrame = system?.VisibilityFrame ?? 0;
        }
    }

    private uint visibleCameras;
    private int visibilityFrame = int.MinValue;

    /// <summary>The axis-aligned world box it draws in; empty when it draws nothing.</summary>
    public abstract Bounds WorldBounds { get; }

    internal int SystemIndex = -1;

    private RenderSystem? system;

    internal override void OnRegistered()
    {
        system = Engine.GetSystem<RenderSystem>();
        system.Add(this);
    }

    internal override void OnUnregistered()
    {
        system?.Remove(this);
        system = null;
    }

    protected internal override void OnEnable() => ChangedShown();

    protected internal override void OnDisable()
    {
        VisibleCameras = 0;
        ChangedShown();
    }

    private void ChangedShown()
    {
        if (SceneObject.IsStatic) SceneObject.EngineOrNull?.FindSystem<RenderSystem>()?.MarkStaticChanged();
    }
}
