using System.Collections;
using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level;

/// <summary>
/// A sky dome drawn by a camera of its own ("SkyboxCamera", behind every other camera and seeing only
/// the dome's layer) that turns with the level's cameras, so the dome looks infinitely far away; the
/// level's cameras draw over it. With <see cref="syncSky"/> the dome slowly turns about the vertical.
/// </summary>
public sealed class RealSky : Behaviour, IContentValidated
{
    public const string SkyCameraName = "SkyboxCamera";
    public const float SkyCameraDepth = -10f;

    public Texture? dayTime;

    /// <summary>Degrees per second about the world's vertical.</summary>
    public float skySpeed;

    public bool syncSky = true;
    public List<Camera?> cameras = new();
    public int skyBoxLayer = 8;
    public SceneObject? skyCamera;

    private Camera? skyView;

    protected override void OnCreate()
    {
        if (skySpeed > 0f)
        {
            if (syncSky) StartRoutine(Turn());
            else Log.Info("The RealSky sky rotation has been disabled because you have syncSky disabled!");
        }
        if (cameras.Count == 0)
        {
            Log.Warning("No cameras are attached to RealSky! Disabling RealSky..");
            Enabled = false;
        }
        SceneObject.Layer = skyBoxLayer;
        skyCamera = SceneObject.Create(Engine, SkyCameraName, Transform.Position, parent: SceneObject);
        skyCamera.Transform.Position = Transform.Position;
        skyView = skyCamera.AddComponent<Camera>();
        skyView.depth = SkyCameraDepth;
        skyView.clearMode = CameraClearMode.SolidColour;
        // Behind the dome: the level's own sky, halfway between its zenith and horizon colours.
        if (Engine.FindComponent<RenderEnvironment>() is { } sky) skyView.backgroundColour = Colour.Lerp(sky.skyTopColour, sky.skyHorizonColour, 0.5f);
        skyView.cullingMask = 1u << skyBoxLayer;
        foreach (var camera in cameras)
            if (camera is { IsDestroyed: false }) camera.clearMode = CameraClearMode.DepthOnly;
        if (!syncSky) Enabled = false;
    }

    protected override void OnStart()
    {
        if (GetComponent<MeshRenderer>() is { } dome) dome.texture = dayTime;
    }

    protected override void OnUpdate()
    {
        if (skyCamera == null || cameras.Count == 0) return;
        foreach (var camera in cameras)
            if (camera is { IsDestroyed: false } && camera.IsActiveAndEnabled) skyCamera.Transform.Rotation = camera.Transform.Rotation;
    }

    private IEnumerator Turn()
    {
        while (true)
        {
            Transform.Rotation = MathEx.AngleAxis(skySpeed * Clock.DeltaTime, Vector3.UnitY) * Transform.Rotation;
            yield return null;
        }
    }

    string? IContentValidated.Validate() =>
        skyBoxLayer is < 0 or > 31 ? $"skyBoxLayer must be a layer from 0 to 31, not {skyBoxLayer}" : null;
}
