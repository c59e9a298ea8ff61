using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Motion;

/// <summary>
/// Draws an object that game code moves in fixed steps (a chase camera rig) between its last two
/// stepped poses, as interpolated rigid bodies are, so it does not judder against them when frames
/// and steps do not line up. Game code always sees the stepped pose.
/// </summary>
public sealed class FixedStepSmoothing : Component
{
    private Vector3 previousPosition;
    private Vector3 currentPosition;
    private Quaternion previousRotation = Quaternion.Identity;
    private Quaternion currentRotation = Quaternion.Identity;
    private bool showingBetween;
    private bool hasPose;
    private int recordedVersion;
    private int shownVersion;

    internal override void OnRegistered() => Engine.GetSystem<FixedStepSmoothingSystem>().Add(this);

    internal override void OnUnregistered() => SceneObject.EngineOrNull?.FindSystem<FixedStepSmoothingSystem>()?.Remove(this);

    /// <summary>After each fixed step: the pose game code left the object in.</summary>
    internal void Record()
    {
        previousPosition = currentPosition;
        previousRotation = currentRotation;
        currentPosition = Transform.Position;
        currentRotation = Transform.Rotation;
        recordedVersion = Transform.Version;
    }

    /// <summary>At the start of a frame, before any step: back to the stepped pose.</summary>
    internal void Restore()
    {
        if (!hasPose)
        {
            // The first pose is where the scene or its code placed the object.
            Jump();
            hasPose = true;
            return;
        }
        if (!showingBetween) return;
        showingBetween = false;
        // Moved by code since it was drawn: that move stands, and smoothing starts again from there.
        if (Transform.Version != shownVersion)
        {
            Jump();
            return;
        }
        Transform.SetPositionAndRotation(currentPosition, currentRotation);
        recordedVersion = Transform.Version;
    }

    /// <summary>Before drawing: the pose <paramref name="alpha"/> of the way from the previous step to the last.</summary>
    internal void ShowBetween(float alpha)
    {
        if (!hasPose || !SceneObject.ActiveInHierarchy) return;
        if (Transform.Version != recordedVersion)
        {
            // Placed outside the steps (a reset): shown where it was put, not slid there.
            Jump();
            return;
        }
        Transform.SetPositionAndRotation(Vector3.Lerp(previousPosition, currentPosition, alpha), Quaternion.Slerp(previousRotation, currentRotation, alpha));
        shownVersion = Transform.Version;
        showingBetween = true;
    }

    private void Jump()
    {
        previousPosition = currentPosition = Transform.Position;
        previousRotation = currentRotation = Transform.Rotation;
        recordedVersion = Transform.Version;
    }
}

/// <summary>Records, shows and restores the poses of every <see cref="FixedStepSmoothing"/>.</summary>
public sealed class FixedStepSmoothingSystem : IFrameSystem
{
    private readonly Engine engine;
    private readonly List<FixedStepSmoothing> items = new();

    public FixedStepSmoothingSystem(Engine engine) => this.engine = engine;

    internal void Add(FixedStepSmoothing item) => items.Add(item);
    internal void Remove(FixedStepSmoothing item) => items.Remove(item);

    void IFrameSystem.BeginFrame()
    {
        for (int i = 0; i < items.Count; i++) items[i].Restore();
    }

    void IFrameSystem.FixedStep(float step)
    {
        for (int i = 0; i < items.Count; i++) items[i].Record();
    }

    void IFrameSystem.BeforeRender()
    {
        float alpha = engine.Clock.FixedStepAlpha;
        for (int i = 0; i < items.Count; i++) items[i].ShowBetween(alpha);
    }
}
