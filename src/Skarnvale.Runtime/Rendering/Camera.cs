using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Rendering;

public enum CameraClearMode { Sky, SolidColour, DepthOnly }

/// <summary>
/// A view of the world from its object, looking along the object's forward (z) axis with y up.
/// Cameras draw in order of <see cref="depth"/> (lowest first) into the window's 3D view.
/// </summary>
public sealed class Camera : Behaviour, IContentValidated
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float near = 0.3f;
    public float far = 1000f;
    public float depth;
    public CameraClearMode clearMode = CameraClearMode.Sky;
    public Colour backgroundColour = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public uint cullingMask = uint.MaxValue;

    /// <summary>Per layer, the distance beyond which its objects are not drawn; 0 uses <see cref="far"/>.</summary>
    public float[] layerCullDistances = new float[32];

    internal override void OnRegistered() => Engine.GetSystem<RenderSystem>().Add(this);

    internal override void OnUnregistered() => SceneObject.EngineOrNull?.FindSystem<RenderSystem>()?.Remove(this);

    /// <summary>The part of the window this camera draws into, in pixels with y up.</summary>
    public ScreenRect PixelRect => SceneObject.EngineOrNull?.FindSystem<RenderSystem>()?.Viewport ?? RenderSystem.DefaultViewport;

    public float Aspect => PixelRect.Height > 0 ? PixelRect.Width / PixelRect.Height : 16f / 9f;

    /// <summary>World to camera space: x right, y up, z forward (the world's own handedness).</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    internal float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathEx.Deg2Rad / 2);

    /// <summary>The ray from the near plane through a window point (pixels, y up from the bottom).</summary>
    public Ray ScreenPointToRay(Vector2 screenPixelsYUp)
    {
        var r = PixelRect;
        float nx = (screenPixelsYUp.X - r.X) / MathF.Max(r.Width, 1) * 2 - 1;
        float ny = (screenPixelsYUp.Y - r.Y) / MathF.Max(r.Height, 1) * 2 - 1;
        float t = TanHalfFov;
        var local = new Vector3(nx * t * Aspect, ny * t, 1);
        var direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position + Vector3.Transform(local * near, Transform.Rotation), direction);
    }

    /// <summary>Window pixels (y up) of a world point; z is its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, ViewMatrix);
        var r = PixelRect;
        float t = TanHalfFov;
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        float nx = c.X / (z * t * Aspect), ny = c.Y / (z * t);
        return new Vector3(r.X + (nx + 1) / 2 * r.Width, r.Y + (ny + 1) / 2 * r.Height, c.Z);
    }

    /// <summary>True when a box on a layer passes this camera's mask, layer distance and view volume.</summary>
    public bool CanSee(Bounds bounds, int layer) => View.Sees(bounds, layer);

    /// <summary>What the view test needs, worked out again only when the camera has changed.</summary>
    internal CameraView View
    {
        get
        {
            var rect = PixelRect;
            var key = (Transform.Version, fieldOfView, near, far, cullingMask, rect);
            if (!hasView || key != viewKey)
            {
                view = new CameraView(this, rect);
                viewKey = key;
                hasView = true;
            }
            return view;
        }
    }

    private CameraView view;
    private bool hasView;
    private (int, float, float, float, uint, ScreenRect) viewKey;

    string? IContentValidated.Validate()
    {
        if (!float.IsFinite(fieldOfView) || fieldOfView is <= 0 or >= 180) return $"fieldOfView must be between 0 and 180 degrees, not {fieldOfView}";
        if (!(near > 0) || !(far > near) || !float.IsFinite(far)) return $"near ({near}) must be above 0 and below far ({far})";
        if (layerCullDistances.Length > 32) return "layerCullDistances has one entry per layer, at most 32";
        foreach (var d in layerCullDistances)
            if (!float.IsFinite(d) || d < 0) return $"layer culling distances must be at least 0, not {d}";
        return null;
    }
}

/// <summary>
/// A camera's view test for one frame: mask, distances and view volume with everything that does
/// not depend on the tested box worked out up front.
/// </summary>
internal readonly struct CameraView
{
    private readonly Matrix4x4 view;
    private readonly Vector3 position;
    private readonly uint mask;
    private readonly float[] layerDistances;
    private readonly float near, far, tx, ty, invX, invY;

    public CameraView(Camera camera, ScreenRect pixels)
    {
        view = camera.ViewMatrix;
        position = camera.Transform.Position;
        mask = camera.cullingMask;
        layerDistances = camera.layerCullDistances;
        near = camera.near;
        far = camera.far;
        ty = camera.TanHalfFov;
        tx = ty * (pixels.Height > 0 ? pixels.Width / pixels.Height : 16f / 9f);
        invX = 1 / MathF.Sqrt(1 + tx * tx);
        invY = 1 / MathF.Sqrt(1 + ty * ty);
    }

    public bool Sees(in Bounds bounds, int layer)
    {
        if (bounds.IsEmpty || (mask & (1u << layer)) == 0) return false;
        float limit = layer < layerDistances.Length && layerDistances[layer] > 0 ? MathF.Min(layerDistances[layer], far) : far;
        if (bounds.DistanceTo(position) > limit) return false;
        // A sphere around the box against the view volume, in camera space.
        Vector3 c = Vector3.Transform(bounds.Center, view);
        float radius = bounds.Extents.Length();
        if (c.Z + radius < near || c.Z - radius > far) return false;
        if ((c.X - c.Z * tx) * invX > radius || (-c.X - c.Z * tx) * invX > radius) return false;
        if ((c.Y - c.Z * ty) * invY > radius || (-c.Y - c.Z * ty) * invY > radius) return false;
        return true;
    }
}
