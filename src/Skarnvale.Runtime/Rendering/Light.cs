using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light. A directional light (the sun) shines along its object's forward axis; a point light
/// shines from its position out to <see cref="range"/> metres.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType lightType = LightType.Directional;
    public Colour colour = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public float range = 10f;

    internal override void OnRegistered() => Engine.GetSystem<RenderSystem>().Add(this);

    internal override void OnUnregistered() => SceneObject.EngineOrNull?.FindSystem<RenderSystem>()?.Remove(this);
}
